using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Audio;
using Lightkeep.Engine.Physics;
using Lightkeep.Engine.Rendering;
using Lightkeep.Towers;
using Lightkeep.Audio;
using Lightkeep.Waves;
using AuthoredSound = Lightkeep.Audio.Sound;

namespace Lightkeep.Tests.Combat;

/// <summary>
/// A small fight built in code on a fresh engine: an optional running clock, a sound player with silent clips,
/// and helpers to add enemies, zones and towers shaped like the game's templates.
/// </summary>
internal sealed class CombatWorld
{
    public const float Frame = Time.FixedStep;
    private static readonly string[] SoundKeys = { Enemy.DeathSound, TowerShoot.ShootSound, TapAttackController.TapSound };

    public CombatWorld(int seed = 1, bool runClock = true)
    {
        StaticState.ResetAll();
        Engine = new GameEngine(seed);
        GameController.CurrentGameState = GameState.Play;
        if (runClock) Engine.CreateObject("Clock").AddComponent<TimeController>();
        Engine.CreateObject("Sound").AddComponent<AudioController>(a =>
            a._sounds = SoundKeys.Select(k => new AuthoredSound { Key = k, Clip = new AudioClip(k, new short[1]) }).ToArray());
    }

    public GameEngine Engine { get; }

    public IEnumerable<PlayedSound> Played => ((SilentSoundBackend)Engine.Sound).Played;

    public void Frames(int count, float dt = Frame)
    {
        for (int i = 0; i < count; i++) Engine.Frame(dt);
    }

    /// <summary>Runs whole frames for about this many seconds of real time.</summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>An enemy as the templates build it: shape, tag and layer, animated child 0, health bar, frozen look.</summary>
    public Enemy AddEnemy(float x, float y, int health = 100, float speed = 0f, string layer = "Enemy")
    {
        Enemy enemy = null!;
        Engine.Build(() =>
        {
            var go = Engine.CreateObject("Enemy");
            go.Tag = Tags.Enemy;
            go.Layer = layer;
            go.Transform.Position = new Vector3(x, y, 0);
            go.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);

            var body = Engine.CreateObject("Body", go.Transform);
            var animator = body.AddComponent<SpriteAnimator>();
            foreach (var name in MonsterAnimation.StateNames) animator.AddState(name, 0.5f, loop: name != "die");
            body.AddComponent<MonsterAnimation>();

            var bar = Engine.CreateObject("Health", go.Transform);
            var fill = Engine.CreateObject("Fill", bar.Transform);
            fill.Transform.LocalScale = new Vector3(1, 0.2f, 1);
            var frozen = Engine.CreateObject("Frozen", go.Transform);
            frozen.SetActive(false);

            enemy = go.AddComponent<Enemy>(e =>
            {
                e._enemyHealth = bar;
                e._hpBar = fill;
                e._frostView = frozen;
            });
            enemy.SetMaxHealth(health);
            enemy.SetSpeed(speed);
        });
        return enemy;
    }

    /// <summary>A trigger box with a tag: a zone, the finish line, or anything else enemies react to.</summary>
    public GameObject AddArea(string tag, float x, float y, float width = 1f, float height = 1f)
    {
        var go = Engine.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = new Vector3(x, y, 0);
        go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(width, height));
        return go;
    }

    /// <summary>A projectile template like the towers': tag "Fire", a small trigger and the behaviour.</summary>
    public static Template ProjectileTemplate(Action<GameObject>? onCreated = null) => new("Shot", go =>
    {
        go.Tag = Tags.Projectile;
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.1f);
        go.AddComponent<Projectile>();
        onCreated?.Invoke(go);
    });

    /// <summary>A tower with its base as child 0 and its turret as child 1.</summary>
    public (TowerSettings Settings, TowerShoot Shoot) AddTower(float x, float y, Template projectile, int damage = 5, int speed = 4)
    {
        TowerSettings settings = null!;
        TowerShoot shoot = null!;
        Engine.Build(() =>
        {
            var go = Engine.CreateObject("Tower");
            go.Transform.Position = new Vector3(x, y, 0);
            Engine.CreateObject("Base", go.Transform);
            Engine.CreateObject("Turret", go.Transform);
            settings = go.AddComponent<TowerSettings>(s =>
            {
                s.level = 1;
                s.projectile = projectile;
                s.projectileDamage = damage;
                s.projectileSpeed = speed;
            });
            shoot = go.AddComponent<TowerShoot>();
        });
        return (settings, shoot);
    }
}
