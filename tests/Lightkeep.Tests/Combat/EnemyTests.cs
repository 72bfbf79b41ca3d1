/*
 * Follows one enemy through hits, taps, zones, the finish line and its walk, using the fight built
 * by CombatWorld. Creating the world resets the static state, so resources, clock values and event
 * handlers are set after it. With runClock the clock advances with the frames; without it a test
 * writes TimeController.Seconds by hand to choose when a second passes. Results are read from the
 * enemy, from the events and from the queue of hit numbers, whose entries are a kind letter
 * followed by the amount.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Progression;
using Lightkeep.Waves;

namespace Lightkeep.Tests.Combat;

/// <summary>
/// Resources, clock and events are static, so these tests must not run beside others that use them.
/// </summary>
[Collection("Statics")]
public sealed class EnemyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(50f)]
    [InlineData(100f)]
    public void Projectile_hits_roll_the_engines_random_against_the_critical_chance(float chance)
    {
        const int seed = 11;
        var world = new CombatWorld(seed, runClock: false);
        // A hundred hits of at most 12 take no more than 1,200, so the enemy survives them all.
        var enemy = world.AddEnemy(0, 0, health: 1_000_000);
        ResourceController.CriticalChance = chance;
        ResourceController.CriticalDamage = 120;
        // Shares the engine's seed, so it predicts the rolls as long as a hit draws exactly one
        // number and nothing else draws in between; an extra draw would shift the later results.
        var twin = new GameRandom(seed);

        var expected = new List<string>();
        for (int i = 0; i < 100; i++)
        {
            // The roll runs from 0 to 99 and the comparison is strict: chance 0 never wins, even
            // against a roll of 0, and chance 100 beats 99.
            expected.Add(chance > twin.Range(0, 100) ? "c12" : "n10");
            enemy.TakeDamage(10);
        }

        Assert.Equal(expected, enemy.PendingHitPopups);
        if (chance == 0) Assert.All(expected, e => Assert.Equal("n10", e));
        if (chance == 100) Assert.All(expected, e => Assert.Equal("c12", e));
        // Guards against a seed that would let the even case pass without a single critical hit.
        if (chance == 50) Assert.Contains("c12", expected);
    }

    /// <summary>
    /// 7 at 120 percent is 8.4 and becomes 9; 5 at 250 percent is 12.5 and becomes 13; 10 at 120
    /// percent must stay 12 and not be pushed to 13 by float error.
    /// </summary>
    [Theory]
    [InlineData(10, 120f, 12)]
    [InlineData(7, 120f, 9)]
    [InlineData(5, 250f, 13)]
    public void Critical_hit_rounds_up(int damage, float criticalDamage, int dealt)
    {
        var world = new CombatWorld(runClock: false);
        var enemy = world.AddEnemy(0, 0, health: 100);
        ResourceController.CriticalChance = 100;
        ResourceController.CriticalDamage = criticalDamage;
        var hits = new List<int>();
        EventHub.OnEnemyHit += (_, amount) => hits.Add(amount);

        enemy.TakeDamage(damage);

        Assert.Equal(new[] { dealt }, hits);
        Assert.Equal(100 - dealt, enemy.Health);
        Assert.Equal("c" + dealt, Assert.Single(enemy.PendingHitPopups));
    }

    [Fact]
    public void Tap_deals_the_whole_part_of_tap_damage()
    {
        var world = new CombatWorld(runClock: false);
        var enemy = world.AddEnemy(0, 0, health: 50);
        // The fraction is dropped, not rounded: 2.9 deals 2 and leaves 48 of 50.
        ResourceController.TapDamage = 2.9f;

        enemy.TakeDamageByTap();

        Assert.Equal(48, enemy.Health);
        Assert.Equal("t2", Assert.Single(enemy.PendingHitPopups));
    }

    [Fact]
    public void Killing_hit_announces_death_once_then_the_enemy_is_removed_a_second_later()
    {
        var world = new CombatWorld();
        var enemy = world.AddEnemy(1, 2, health: 13);
        world.Frames(1);
        ResourceController.CriticalChance = 0;
        var log = new List<string>();
        EventHub.OnEnemyDead += p => log.Add($"dead {p.X},{p.Y}");
        EventHub.OnEnemyHit += (_, amount) => log.Add($"hit {amount}");
        var bar = enemy._enemyHealth!;
        var fill = enemy._hpBar!;
        var animator = enemy.GameObject.Child(0).GetComponent<SpriteAnimator>()!;
        // The bar stays hidden until the first damage, and is hidden again by death.
        Assert.False(bar.ActiveSelf);

        enemy.TakeDamage(10);
        Assert.Equal(3, enemy.Health);
        Assert.True(bar.ActiveSelf);
        // Only x follows the health left, 3 of 13; y keeps the 0.2 the bar was built with.
        Assert.Equal(new Vector3(3f / 13f, 0.2f, 1), fill.Transform.LocalScale);
        Assert.Equal(new[] { "hit 10" }, log);

        enemy.TakeDamage(10);
        enemy.TakeDamage(10);
        enemy.TakeDamageByTap();
        // Death is announced before the hit that caused it, and that hit reports its full 10
        // although only 3 health was left. The third hit and the tap reach a dead enemy and add
        // nothing.
        Assert.Equal(new[] { "hit 10", "dead 1,2", "hit 10" }, log);
        Assert.True(enemy.IsDead());
        Assert.False(bar.ActiveSelf);
        Assert.Equal("die", animator.State);
        Assert.Equal(MonsterActing.Die, enemy.GameObject.Child(0).GetComponent<MonsterAnimation>()!.MonsterActing);
        Assert.Single(world.Played, p => p.ClipName == Enemy.DeathSound);

        // a dead enemy ignores zones and keeps showing its queued numbers
        var popups = new List<(int, char)>();
        EventHub.OnDamagePopup += (_, amount, type) => popups.Add((amount, type));
        world.AddArea("Spikes", 1, 2);
        world.Run(0.9f);
        Assert.False(enemy.GameObject.IsDestroyed);
        // The killing hit still shows its number, while the two ignored hits queued none.
        Assert.Equal(new[] { (10, 'n'), (10, 'n') }, popups);
        Assert.Equal(new[] { "hit 10", "dead 1,2", "hit 10" }, log);
        // Brings the time since death to about 1.1 seconds, so removal has to fall between 0.9 and
        // 1.1.
        world.Run(0.2f);
        Assert.True(enemy.GameObject.IsDestroyed);
    }

    [Fact]
    public void Queued_hit_numbers_come_out_in_order_more_than_a_fifth_of_a_second_apart()
    {
        var world = new CombatWorld();
        var enemy = world.AddEnemy(0, 0, health: 100);
        ResourceController.CriticalChance = 0;
        ResourceController.TapDamage = 3;
        world.Frames(1);
        var shown = new List<(string Entry, float Clock)>();
        // The amount is made a string first, because adding a char to an int would give a number
        // instead of "n10".
        EventHub.OnDamagePopup += (_, amount, type) => shown.Add((type + amount.ToString(), TimeController.DeltaTimeCounter));

        enemy.TakeDamage(10);
        enemy.TakeDamageByTap();
        enemy.TakeDamage(4);
        world.Run(1f);

        Assert.Equal(new[] { "n10", "t3", "n4" }, shown.Select(s => s.Entry));
        // The first number waits as well; it does not appear at the moment of the hit.
        Assert.True(shown[0].Clock > 0.2f);
        for (int i = 1; i < shown.Count; i++)
        {
            float gap = shown[i].Clock - shown[i - 1].Clock;
            Assert.True(gap > 0.2f, $"gap {gap}");
            // The queue moves on at frame ends, so a gap can overshoot by up to one frame; the
            // extra half frame leaves room for float error.
            Assert.True(gap < 0.2f + 1.5f * CombatWorld.Frame, $"gap {gap}");
        }
        Assert.Empty(enemy.PendingHitPopups);
    }

    [Fact]
    public void Poison_adds_up_per_zone_entered_and_ticks_once_per_new_clock_second_for_life()
    {
        var world = new CombatWorld(runClock: false);
        ResourceController.PoisonDamage = 2.6f;
        var enemy = world.AddEnemy(0, 0, health: 100);
        world.AddArea("Poison", 0, 0);
        // Overlaps the first zone, so the enemy stands in both and its poison count becomes 2.
        world.AddArea("Poison", 0.2f, 0);
        var effects = 0;
        EventHub.OnPoisonEffect += _ => effects++;
        var hits = new List<int>();
        EventHub.OnEnemyHit += (_, amount) => hits.Add(amount);

        world.Frames(3);
        Assert.Equal(2, enemy.PoisonedCount);
        Assert.Equal(2, effects);
        Assert.Empty(hits); // still the second of the last tick (0)

        TimeController.Seconds = 1;
        world.Frames(3);
        // Each zone adds its whole part: 2.6 becomes 2, twice is 4. Summing first would give 5.2
        // and a hit of 5. Three frames within the same second bring one tick.
        Assert.Equal(new[] { 4 }, hits);

        // leaving the zones does not cure it
        enemy.Transform.Position = new Vector3(0, 5, 0);
        TimeController.Seconds = 2;
        world.Frames(3);
        Assert.Equal(new[] { 4, 4 }, hits);
        Assert.Equal(92, enemy.Health);
        // Both numbers are still queued because no clock runs to let them out.
        Assert.Equal(new[] { "p4", "p4" }, enemy.PendingHitPopups);
    }

    [Fact]
    public void Frost_holds_the_enemy_until_more_than_the_frost_duration_has_passed()
    {
        var world = new CombatWorld(runClock: false);
        // Frozen at second 10 with duration 1: at 11 exactly 1 has passed, which is not more than
        // 1, so it holds; at 12 it thaws.
        ResourceController.FrostDuration = 1;
        TimeController.Seconds = 10;
        var enemy = world.AddEnemy(0, 0, health: 100, speed: 0.45f);
        world.AddArea("Frost", 0, 0);
        var effects = 0;
        EventHub.OnFrostEffect += _ => effects++;
        var frozen = enemy._frostView!;

        world.Frames(5);
        Assert.True(enemy.IsFrost);
        Assert.True(frozen.ActiveSelf);
        Assert.Equal(1, effects);
        // Exactly zero, so the frost takes hold before the first step is made.
        Assert.Equal(0f, enemy.Transform.Position.Y);

        TimeController.Seconds = 11;
        world.Frames(5);
        Assert.True(enemy.IsFrost);
        Assert.Equal(0f, enemy.Transform.Position.Y);

        TimeController.Seconds = 12;
        world.Frames(1);
        Assert.False(enemy.IsFrost);
        Assert.False(frozen.ActiveSelf);
        Assert.Equal(0f, enemy.Transform.Position.Y); // no step in the thawing frame

        // The enemy still touches the zone here, yet walks on: frost takes hold on entering, not
        // for as long as contact lasts.
        world.Frames(1);
        Assert.True(enemy.Transform.Position.Y < 0);
    }

    /// <summary>
    /// 10.7 deals 10. With 25 health that leaves 15; with 8 it leaves -2, so health is not held at
    /// zero. The spikes event comes last in both cases.
    /// </summary>
    [Theory]
    [InlineData(25, new[] { "hit 10", "spikes" })]
    [InlineData(8, new[] { "dead", "hit 10", "spikes" })]
    public void Spikes_hurt_once_per_contact(int health, string[] expected)
    {
        var world = new CombatWorld(runClock: false);
        ResourceController.SpikesDamage = 10.7f;
        var enemy = world.AddEnemy(0, 0, health: health);
        world.AddArea("Spikes", 0, 0);
        var log = new List<string>();
        EventHub.OnEnemyDead += _ => log.Add("dead");
        EventHub.OnEnemyHit += (_, amount) => log.Add($"hit {amount}");
        EventHub.OnSpikesEffect += _ => log.Add("spikes");

        world.Frames(5);

        Assert.Equal(expected, log);
        Assert.Equal(health - 10, enemy.Health);
        Assert.Equal("s10", Assert.Single(enemy.PendingHitPopups));
    }

    [Fact]
    public void At_the_finish_line_it_stops_and_hurts_the_base_every_two_clock_seconds()
    {
        var world = new CombatWorld();
        var enemy = world.AddEnemy(0, -1.9f, health: 100, speed: 0.45f);
        // The area spans y from -2.1 to -1.9, so the enemy touches it from the start and must not
        // move at all.
        world.AddArea("Finish", 0, -2f, width: 9f, height: 0.2f);
        var attacks = new List<(int Damage, int Second)>();
        EventHub.OnDamageReceived += damage => attacks.Add((damage, TimeController.Seconds));

        // Ends shortly after second 10, so five attacks fit and the one due at 12 does not.
        world.Run(10.3f);

        Assert.Equal(new[] { 2, 4, 6, 8, 10 }, attacks.Select(a => a.Second));
        Assert.All(attacks, a => Assert.Equal(Enemy.BaseDamage, a.Damage));
        Assert.True(enemy.IsAttacking);
        Assert.Equal(0f, enemy.Speed);
        Assert.Equal(-1.9f, enemy.Transform.Position.Y);
        Assert.False(enemy.IsDead());
    }

    /// <summary>
    /// Distance over the second is 1.8 times speed times time scale: 0.45 gives 0.81, and 1.62 at
    /// double time. In LevelUp the state alone stops the walk, though time still runs at scale 1.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 1f, GameState.Play, 0.81f)]
    [InlineData(0.35f, 1f, GameState.Play, 0.63f)]
    [InlineData(0.25f, 1f, GameState.Play, 0.45f)]
    [InlineData(0.45f, 2f, GameState.Play, 1.62f)]
    [InlineData(0.45f, 1f, GameState.LevelUp, 0f)]
    public void Walks_down_at_its_speed_times_the_scaled_frame_time(float speed, float timeScale, GameState state, float expected)
    {
        var world = new CombatWorld();
        var enemy = world.AddEnemy(0, 6, health: 100, speed: speed);
        world.Engine.Time.TimeScale = timeScale;
        GameController.CurrentGameState = state;

        world.Run(1f);

        Assert.Equal(0f, enemy.Transform.Position.X);
        // Walking down lowers y, so the distance is start minus end; the tolerance absorbs float
        // error summed over the frames.
        Assert.Equal(expected, 6f - enemy.Transform.Position.Y, 0.001f);
    }
}
