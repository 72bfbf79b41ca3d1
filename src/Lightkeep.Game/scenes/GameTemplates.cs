using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Physics;
using Lightkeep.Engine.Rendering;
using Lightkeep.Towers;
using Lightkeep.Art;
using Lightkeep.Screens;
using Lightkeep.Waves;

namespace Lightkeep.Scenes;

/// <summary>
/// The game scene's object templates: enemies of the four tiers and the bosses, towers of levels 1 to 9 with
/// their bolts, the three zones and the short-lived effects. Identity numbers of the enemy templates come from
/// their lists, so they never collide across waves.
/// </summary>
public static class GameTemplates
{
    /// <summary>
    /// An enemy uses three orders from here: 20 for the figure, 21 for the ice shell and 22 for the
    /// health bar. Bolts start at 30, so there is room for a few more layers.
    /// </summary>
    public const int EnemyOrder = 20;
    public const int ProjectileOrder = 30;
    public const int ZoneOrder = -5;
    public const int EffectOrder = 40;

    /// <summary>Every monster plays the same states; one table serves them all.</summary>
    private static readonly SpriteAnimationStates MonsterStates = BuildMonsterStates();

    /// <summary>
    /// Runs once, when the class is initialised, and gives each name in MonsterAnimation.StateNames
    /// a length in seconds and a loop flag. Only idle, walk and run repeat; a name without its own
    /// case plays once for 0.6.
    /// </summary>
    private static SpriteAnimationStates BuildMonsterStates()
    {
        var states = new SpriteAnimationStates();
        foreach (var state in MonsterAnimation.StateNames)
        {
            (float duration, bool loop) = state switch
            {
                "idle" or "walk" or "run" => (0.7f, true),
                "die" => (0.9f, false),
                "hurt" or "hit" => (0.15f, false),
                _ => (0.6f, false),
            };
            states.Add(state, duration, loop);
        }
        return states;
    }

    /// <summary>
    /// Indexed from zero, so the first tier, Slime and Bat, is Tiers[0].
    /// </summary>
    public static readonly EnemyKind[][] Tiers =
    {
        new[] { EnemyKind.Slime, EnemyKind.Bat },
        new[] { EnemyKind.Imp, EnemyKind.Beetle },
        new[] { EnemyKind.Wolf, EnemyKind.Wraith },
        new[] { EnemyKind.Golem, EnemyKind.Knight },
    };

    public static readonly EnemyKind[] Bosses = { EnemyKind.BossHorned, EnemyKind.BossCrowned };

    /// <summary>What a boss is called in the HUD while it lives.</summary>
    public static string BossName(EnemyKind kind) => kind switch
    {
        EnemyKind.BossHorned => "Gloomhorn",
        EnemyKind.BossCrowned => "Duskcrown",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "only a boss has a name"),
    };

    // ----- enemies -----

    // The templates copied during play (enemies, bolts, effects) set their components' fields right after adding
    // them rather than through AddComponent's configure callback: a copy is built in one batch, so Awake still
    // runs after every field is set, and no closure is made for each copy.
    public static Template Enemy(EnemyKind kind) => new("enemy_" + kind.ToString().ToLowerInvariant(), root =>
    {
        var engine = root.Engine;
        bool boss = EnemyVisual.IsBoss(kind);
        float size = EnemyVisual.DefaultSize(kind);
        root.Tag = Tags.Enemy;
        root.Layer = Tags.EnemyLayer;
        root.AddComponent<CircleCollider2D>().Radius = size * 0.42f;

        var figure = engine.CreateObject("Figure", root.Transform);
        var animator = figure.AddComponent<SpriteAnimator>();
        animator.UseStates(MonsterStates);
        animator.Play("idle");
        figure.AddComponent<MonsterAnimation>();
        var look = figure.AddComponent<EnemyVisual>();
        look.Kind = kind;
        look.Size = size;
        look.SortingOrder = EnemyOrder;

        var health = engine.CreateObject("Health", root.Transform);
        health.Transform.LocalPosition = new Vector3(0, size * 0.62f + 0.12f, 0);
        var bar = health.AddComponent<HealthBarVisual>();
        bar.Width = boss ? HealthBarVisual.BossWidth : HealthBarVisual.NormalWidth;
        bar.Height = boss ? 0.2f : 0.14f;
        bar.SortingOrder = EnemyOrder + 2;
        var fill = engine.CreateObject("Fill", health.Transform);
        var shown = health.AddComponent<EnemyHealthBar>();
        shown.Bar = bar;
        shown.Fill = fill.Transform;

        var frozen = engine.CreateObject("Frozen", root.Transform);
        var shell = frozen.AddComponent<FrozenShellVisual>();
        // a boss's shell keeps to the road's width, clear of the HUD beside it
        shell.Radius = size * (boss ? 0.55f : 0.6f);
        shell.SortingOrder = EnemyOrder + 1;
        frozen.SetActive(false);

        var enemy = root.AddComponent<Waves.Enemy>();
        enemy._enemyHealth = health;
        enemy._hpBar = fill;
        enemy._frostView = frozen;
        if (boss) root.AddComponent<BossTitle>().Name = BossName(kind);
    });

    /// <summary>
    /// Makes new templates on each call, so keep the list if the same templates are needed again. A
    /// tier outside 0 to 3 throws.
    /// </summary>
    public static List<Template> TierList(int tier) => Tiers[tier].Select(Enemy).ToList();
    public static List<Template> BossList() => Bosses.Select(Enemy).ToList();

    // ----- towers -----

    /// <summary>Registers tower templates "prefabs/towers/tower_1" to "tower_9" with the tuned values.</summary>
    public static void RegisterTowers(GameEngine engine, IReadOnlyList<TowerLevel> table)
    {
        // The key is the path prefix plus the level, so two rows with the same level would compete
        // for one path.
        foreach (var row in table)
            engine.Templates.Register(TowerService.TemplatePathPrefix + row.Level, Tower(row));
    }

    /// <summary>
    /// Builds a tower from one row of the table. Body, turret, badge and number take four
    /// successive orders from RestingOrder, so the number is always on top within the tower.
    /// </summary>
    public static Template Tower(TowerLevel row) => new("tower_" + row.Level, root =>
    {
        var engine = root.Engine;
        int level = row.Level;
        float grow = TowerPalette.SizeFactor(level);
        root.Tag = Tags.Tower;
        // The same at every level, so a tower that looks larger does not take up more room for
        // collisions.
        root.AddComponent<CircleCollider2D>(c => c.Radius = 0.42f);

        var body = engine.CreateObject("Body", root.Transform);
        body.AddComponent<TowerVisual>(v => { v.Level = level; v.SortingOrder = TowerSortingGroup.RestingOrder; });

        var turret = engine.CreateObject("Turret", root.Transform);
        turret.Transform.LocalPosition = new Vector3(TowerVisual.TurretOffset(level), 0);
        turret.AddComponent<TurretVisual>(v => { v.Level = level; v.SortingOrder = TowerSortingGroup.RestingOrder + 1; });

        var badge = engine.CreateObject("Badge", root.Transform);
        badge.Transform.LocalPosition = new Vector3(TowerBadge.Offset(level), 0);
        badge.AddComponent<ShapeRenderer>(s =>
        {
            s.Shape = ShapeKind.Circle;
            // One argument fills both axes, and the size is a diameter: a radius of 0.18 gives
            // 0.36 by 0.36.
            s.Size = new Vector2(2 * TowerBadge.Radius);
            s.Fill = Palette.Panel;
            s.Outline = Palette.Rim;
            s.OutlineWidth = TowerBadge.Rim;
            s.SortingOrder = TowerSortingGroup.RestingOrder + 2;
        });
        // Kept in a variable because TowerMerge needs it further down to reach the number on the
        // badge.
        var label = badge.AddComponent<TextRenderer>(t =>
        {
            t.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.FontSize = 0.3f;
            t.Offset = new Vector2(0, 0.02f);
            t.SortingOrder = TowerSortingGroup.RestingOrder + 3;
        });

        root.AddComponent<TowerSettings>(s =>
        {
            s.level = level;
            // Runs inside the build action, so each tower built makes its own bolt template for
            // its level.
            s.projectile = Projectile(level);
            s.projectileDamage = row.ProjectileDamage;
            s.projectileSpeed = row.ProjectileSpeed;
            s.distanceOfAware = 6;
        });
        root.AddComponent<TowerShoot>();
        root.AddComponent<TowerMerge>(m => m._levelValueView = label);
    });

    public static Template Projectile(int level) => new("bolt_" + level, root =>
    {
        root.Tag = Tags.Projectile;
        root.AddComponent<CircleCollider2D>(static c => c.Radius = 0.12f);
        var look = root.AddComponent<ProjectileVisual>();
        look.Color = TowerPalette.ColorFor(level);
        look.Prismatic = level >= TowerTable.MaxLevel;
        look.Size = 0.16f + 0.015f * level;
        look.ClearanceOf = PlayHud.ClearanceOf;
        look.SortingOrder = ProjectileOrder;
        root.AddComponent<Projectile>();
    });

    // ----- zones -----

    public static Template FrostZone() => Zone("zone_frost", Tags.Frost, go => go.AddComponent<FrostZoneVisual>(v => v.SortingOrder = ZoneOrder));
    public static Template PoisonZone() => Zone("zone_poison", Tags.Poison, go => go.AddComponent<PoisonZoneVisual>(v => v.SortingOrder = ZoneOrder));
    public static Template SpikesZone() => Zone("zone_spikes", Tags.Spikes, go =>
    {
        // The visual is kept so that SpikesJab can drive it. Both sit on the root beside the
        // collider, where the trigger call arrives.
        var visual = go.AddComponent<SpikesZoneVisual>(v => v.SortingOrder = ZoneOrder);
        go.AddComponent<SpikesJab>(j => j.Visual = visual);
    });

    /// <summary>
    /// The common part of the three zones: same collider radius, different tag. The look action
    /// runs last and adds what is special to the zone.
    /// </summary>
    private static Template Zone(string name, string tag, Action<GameObject> look) => new(name, root =>
    {
        root.Tag = tag;
        root.AddComponent<CircleCollider2D>(c => c.Radius = 0.9f);
        look(root);
    });

    // ----- effects -----

    public static Template HitEffect() => Effect<HitSparkVisual>("hit_spark", 0.45f);
    public static Template FrostEffect() => Effect<FrostBurstVisual>("frost_burst", 0.8f);
    public static Template PoisonEffect() => Effect<PoisonBurstVisual>("poison_burst", 0.8f);
    public static Template SpikesEffect() => Effect<SpikesBurstVisual>("spikes_burst", 0.8f);
    public static Template TapStrike() => Effect<TapStrikeVisual>("tap_strike", 1.1f);

    /// <summary>
    /// The common part of the effects: one visual on the root and an EffectClock pointed at it. The
    /// type parameter picks the visual and radius sets its size, so a new effect needs only a name,
    /// a visual class and a radius.
    /// </summary>
    private static Template Effect<T>(string name, float radius) where T : EffectVisual, new() => new(name, root =>
    {
        var visual = root.AddComponent<T>();
        visual.Radius = radius;
        visual.SortingOrder = EffectOrder;
        // The only templates here that choose a sorting layer; the others leave it at its default.
        visual.SortingLayer = Drawable.UiLayer;
        root.AddComponent<EffectClock>().Target = visual;
    });
}

/// <summary>Where a tower's level badge sits and how large it is, in world units from the tower's origin.</summary>
public static class TowerBadge
{
    public const float Radius = 0.18f;
    public const float Rim = 0.04f;

    /// <summary>Low on the tower's right, moving out as the tower grows.</summary>
    public static Vector2 Offset(int level) => new(0.4f * TowerPalette.SizeFactor(level), -0.32f);
}

/// <summary>
/// Shows the enemy's health: the bar follows the fill object whose x scale the enemy sets. A creature tall enough
/// to rise past the top edge where it appears (a boss) keeps its bar pinned just inside the edge until it has
/// walked far enough down for the bar to show in its own place.
/// </summary>
public sealed class EnemyHealthBar : Behaviour
{
    /// <summary>How far inside the top edge a pinned bar is drawn, in world units.</summary>
    public const float TopMargin = 0.12f;

    [Wired] public HealthBarVisual Bar = null!;
    [Wired] public Transform Fill = null!;

    public override void Update()
    {
        Bar.Fraction = Math.Clamp(Fill.LocalScale.X, 0f, 1f);
        if (Engine.MainCamera is not { } cam) return;
        float limit = cam.Transform.Position.Y + cam.OrthographicSize - TopMargin - Bar.Height;
        float over = Transform.Position.Y - limit;
        Bar.Offset = new Vector2(0, over > 0 ? -over : 0);
    }
}

/// <summary>Makes a spikes zone's thorns jab whenever an enemy steps in.</summary>
public sealed class SpikesJab : Behaviour
{
    [Wired] public SpikesZoneVisual Visual = null!;

    public override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.CompareTag(Tags.Enemy)) Visual.Jab();
    }
}
