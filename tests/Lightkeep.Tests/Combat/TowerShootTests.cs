/*
 * Covers how a tower picks a target, turns its turret and fires. Tests place enemies and a tower
 * in a CombatWorld, run frames and read the tower's target, its turret rotation or the shots
 * recorded by the projectile template's callback. Firing is timed against the clock in
 * TimeController, so tests about shots let the world run that clock, while pure targeting tests
 * switch it off.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Progression;
using Lightkeep.Towers;

namespace Lightkeep.Tests.Combat;

[Collection("Statics")]
public sealed class TowerShootTests
{
    [Fact]
    public void Targets_the_nearest_enemy_shape_within_reach_on_the_enemy_layer()
    {
        var world = new CombatWorld(runClock: false);
        var template = CombatWorld.ProjectileTemplate();
        world.AddEnemy(0, 4);
        var nearest = world.AddEnemy(1, 1.5f);
        // At distance 0.5 this one would win if layers were ignored. The expected target is about
        // 1.8 away, against 4 for the first enemy.
        world.AddEnemy(0, 0.5f, layer: "Default");
        world.AddEnemy(0, -7f);
        var (_, shoot) = world.AddTower(0, 0, template);

        world.Frames(1);

        Assert.Same(nearest.GameObject, shoot.Target);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tie_in_distance_goes_to_the_enemy_the_query_lists_first(bool leftFirst)
    {
        var world = new CombatWorld(runClock: false);
        // Both enemies are 3 units away. Swapping which side is created first shows that list
        // order, not position, settles the tie.
        var first = world.AddEnemy(leftFirst ? -3 : 3, 0);
        world.AddEnemy(leftFirst ? 3 : -3, 0);
        var (_, shoot) = world.AddTower(0, 0, CombatWorld.ProjectileTemplate());

        world.Frames(1);

        Assert.Same(first.GameObject, shoot.Target);
    }

    [Fact]
    public void Keeps_its_target_out_of_reach_until_it_dies()
    {
        var world = new CombatWorld(runClock: false);
        var other = world.AddEnemy(0, 4);
        var target = world.AddEnemy(0, 2);
        var (_, shoot) = world.AddTower(0, 0, CombatWorld.ProjectileTemplate());
        world.Frames(1);
        Assert.Same(target.GameObject, shoot.Target);

        // The new spot is far out of reach while the other enemy is still near, so holding on to
        // the target is a real choice.
        target.Transform.Position = new Vector3(20, 20, 0);
        world.Frames(20);
        Assert.Same(target.GameObject, shoot.Target);
        // Zero rotation points up and clockwise is negative, so a target up and to the right at
        // (20, 20) gives -45 degrees.
        Assert.Equal(-45f, shoot.Turret!.Rotation, 0.5f);

        target.DamageRegister(1000, 'n');
        world.Frames(1);
        Assert.Same(other.GameObject, shoot.Target);
    }

    /// <summary>
    /// The rows fit a reload time of 120 divided by attack speed: 1.2 for 100 and 0.8 for 150. For
    /// 2000 that would be 0.06, which is held at the minimum of 0.1.
    /// </summary>
    [Theory]
    [InlineData(100f, 1.2f)]
    [InlineData(150f, 0.8f)]
    [InlineData(2000f, 0.1f)]
    public void Fires_each_time_more_than_the_reload_time_has_passed_on_the_clock(float attackSpeed, float reload)
    {
        var world = new CombatWorld();
        ResourceController.AttackSpeed = attackSpeed;
        var shots = new List<float>();
        // The callback runs when a projectile is made, so it notes the clock time of each shot.
        var template = CombatWorld.ProjectileTemplate(_ => shots.Add(TimeController.DeltaTimeCounter));
        // The huge health keeps the target alive, so no pause for finding a new one distorts the
        // gaps.
        world.AddEnemy(0, 3, health: 1_000_000);
        world.AddTower(0, 0, template);

        world.Run(4f);

        Assert.Equal(reload, TowerShoot.GetRechargeSpeed(), 0.0001f);
        Assert.True(shots.Count >= 3, $"{shots.Count} shots");
        Assert.True(shots[0] > reload);
        for (int i = 1; i < shots.Count; i++)
        {
            float gap = shots[i] - shots[i - 1];
            // Shots can fall only on frames, so a gap may overshoot the reload time slightly; 2.5
            // frames is the slack allowed.
            Assert.True(gap > reload && gap < reload + 2.5f * CombatWorld.Frame, $"gap {gap}");
        }
        Assert.Equal(shots.Count, world.Played.Count(p => p.ClipName == TowerShoot.ShootSound));
    }

    [Fact]
    public void A_dragged_tower_keeps_turning_but_fires_only_once_dropped()
    {
        var world = new CombatWorld();
        int shots = 0;
        world.AddEnemy(3, 0, health: 1_000_000);
        var (settings, shoot) = world.AddTower(0, 0, CombatWorld.ProjectileTemplate(_ => shots++));
        settings.SetEnabledToShoot(false);

        world.Run(2f);
        Assert.Equal(0, shots);
        Assert.Equal(-90f, shoot.Turret!.Rotation, 0.5f);

        settings.SetEnabledToShoot(true);
        // The reload time kept running during the two seconds of dragging, so the first frame
        // after the drop fires.
        world.Frames(1);
        Assert.Equal(1, shots);
    }

    [Fact]
    public void Outside_play_a_tower_neither_searches_nor_fires()
    {
        var world = new CombatWorld();
        int shots = 0;
        world.AddEnemy(0, 3, health: 1_000_000);
        var (_, shoot) = world.AddTower(0, 0, CombatWorld.ProjectileTemplate(_ => shots++));
        GameController.CurrentGameState = GameState.Pause;
        // Ten seconds on the clock is far more than a reload, leaving the paused state as the
        // thing that holds fire.
        TimeController.DeltaTimeCounter = 10;

        world.Run(1f);

        Assert.Null(shoot.Target);
        Assert.Equal(0, shots);
    }

    [Fact]
    public void The_shot_is_aimed_and_loaded_from_the_tower()
    {
        var world = new CombatWorld();
        Projectile? fired = null;
        // Keeps the first projectile and ignores later ones. Its values are read after the run,
        // once the tower has loaded it.
        var template = CombatWorld.ProjectileTemplate(go => fired ??= go.GetComponent<Projectile>());
        world.AddEnemy(3, 4, health: 1_000_000);
        world.AddTower(0, 0, template, damage: 7, speed: 3);

        world.Run(1.5f);

        Assert.NotNull(fired);
        // The direction is the plain offset from tower to enemy, not scaled to length 1.
        Assert.Equal(new Vector3(3, 4, 0), fired!.Direction);
        Assert.Equal(3f, fired.Speed);
        Assert.Equal(7, fired.GetDamage());
    }
}
