using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Waves;

namespace Lightkeep.Screens;

/// <summary>
/// Sends a coin from every killed enemy to the gold counter (a gem to the gem counter in a boss wave). The coin
/// pays the reward itself when it lands, so a kill is worth nothing until its coin arrives.
/// </summary>
public sealed class GoldEffectController : Behaviour
{
    // ----- scene data -----
    /// <summary>The HUD gold counter coins fly to (an interface node, or a world node).</summary>
    public Transform _goldTarget = null!;
    /// <summary>The HUD gem counter gems fly to.</summary>
    public Transform _gemTarget = null!;
    public Template _enemyCoinTemplate = null!;
    public Template _enemyGemTemplate = null!;

    public override void OnEnable() => EventHub.OnEnemyDead += EnemyDead;

    public override void OnDisable() => EventHub.OnEnemyDead -= EnemyDead;

    /// <summary>Drops the fly-out at the killed enemy and points it at its counter, as the counter is now.</summary>
    public void EnemyDead(Vector2 enemyPosition)
    {
        bool isGems = LevelController.IsBossWave;
        var template = isGems ? _enemyGemTemplate : _enemyCoinTemplate;
        var target = isGems ? _gemTarget : _goldTarget;
        var flyOut = Engine.Instantiate(template, new Vector3(enemyPosition.X, enemyPosition.Y, 0f));
        var view = flyOut.RequireComponent<EnemyGoldView>();
        view.SetIsGems(isGems);
        view.SetTargetPosition(WorldPointOf(target));
    }

    /// <summary>
    /// Where a node sits in the world. The counters live on the interface, in virtual screen units, so they are
    /// mapped through the main camera onto the playfield point drawn beneath them.
    /// </summary>
    public Vector2 WorldPointOf(Transform node)
    {
        var p = node.Position;
        var camera = Engine.MainCamera;
        if (camera == null || node.GameObject.GetComponentInParent<Canvas>() == null) return new Vector2(p.X, p.Y);
        var world = camera.ScreenToWorld(new Vector2(p.X, p.Y));
        return new Vector2(world.X, world.Y);
    }
}
