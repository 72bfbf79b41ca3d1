using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Audio;
using Lightkeep.Waves;

namespace Lightkeep.Towers;

/// <summary>
/// The player's own attack: a tap inside the playfield shows a strike and hurts the nearest living enemy within
/// reach of it. Every accepted tap counts, hit or miss, so quests and the tutorial hear about it either way.
/// </summary>
public sealed class TapAttackController : Behaviour
{
    /// <summary>How far from the tap an enemy can be and still be struck, in world units.</summary>
    public const float TapReach = 6f;
    /// <summary>The strike is drawn in front of the playfield.</summary>
    public const float StrikeEffectDepth = 5f;
    public const float StrikeEffectLifetime = 2f;
    public const string TapSound = SoundNames.TapAttack;

    // Set by the scene builder: the strike effect and the four markers whose x or y bound the tappable area.
    // A missing marker leaves that side open.
    public Template _strikeEffectTemplate = null!;
    public Transform _minXPosition = null!;
    public Transform _maxXPosition = null!;
    public Transform _minYPosition = null!;
    public Transform _maxYPosition = null!;

    public override void Update()
    {
        if (GameController.CurrentGameState != GameState.Play || !Input.PrimaryPressed) return;

        var p = Input.WorldPosition;
        if (!IsInsideArea(p)) return;

        EventHub.MagicTap();
        var strike = Engine.Instantiate(_strikeEffectTemplate, new Vector3(p.X, p.Y, StrikeEffectDepth));
        Engine.Destroy(strike, StrikeEffectLifetime);
        var target = FindEnemyInRadius(p, TapReach);
        AudioController.Instance?.Play(TapSound, false);
        target?.GetComponent<Enemy>()?.TakeDamageByTap();
    }

    /// <summary>Points on the edges count as inside.</summary>
    private bool IsInsideArea(Vector3 p)
    {
        if (p.X < _minXPosition.Position.X) return false;
        if (p.X > _maxXPosition.Position.X) return false;
        if (p.Y < _minYPosition.Position.Y) return false;
        if (p.Y > _maxYPosition.Position.Y) return false;
        return true;
    }

    // a list kept between taps: the built-in player and a fast finger tap many times a second
    private readonly List<GameObject> _candidates = new();

    /// <summary>
    /// The nearest living enemy within <paramref name="radius"/> of the point (on the playfield plane). Of two at
    /// the same distance, the one the tag search lists later wins.
    /// </summary>

    public GameObject? FindEnemyInRadius(Vector3 clickPosition, float radius)
    {
        var point = new Vector2(clickPosition.X, clickPosition.Y);
        GameObject? best = null;
        float reach = radius;
        Engine.FindGameObjectsWithTag(Tags.Enemy, _candidates);
        foreach (var candidate in _candidates)
        {
            float distance = Vector2.Distance(point, candidate.Transform.Position2D);
            if (distance > reach) continue;
            var enemy = candidate.GetComponent<Enemy>();
            if (enemy == null || enemy.IsDead()) continue;
            best = candidate;
            reach = distance;
        }
        _candidates.Clear();
        return best;
    }
}
