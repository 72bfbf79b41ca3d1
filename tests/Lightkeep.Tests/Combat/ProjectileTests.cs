/*
 * Exercises a projectile from launch to removal: damage rounding, flight, hits, and passing
 * through the dead. A test builds a CombatWorld, instantiates the projectile template, loads it
 * through its setters and runs simulated time. Damage and hit results also depend on static values
 * in ResourceController and GameController, so tests set those they rely on after the world is
 * built. The shared collection keeps these tests from running in parallel with others that touch
 * the same statics.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Progression;
using Lightkeep.Towers;

namespace Lightkeep.Tests.Combat;

[Collection("Statics")]
public sealed class ProjectileTests
{
    [Theory]
    [InlineData(5, 0f, 5)]
    [InlineData(5, 10f, 6)]  // 5.5 goes to the even 6
    [InlineData(5, 30f, 6)]  // 6.5 goes to the even 6
    [InlineData(5, 50f, 8)]  // 7.5 goes to the even 8
    [InlineData(12, 25f, 15)]
    public void Damage_is_raised_by_the_bonus_and_rounded_half_to_even(int damage, float increase, int expected)
    {
        var world = new CombatWorld(runClock: false);
        var shot = world.Engine.Instantiate(CombatWorld.ProjectileTemplate(), Vector3.Zero).GetComponent<Projectile>()!;
        shot.SetDamage(damage);
        // The increase is a percentage and is set after the damage, so GetDamage has to apply it
        // when read: 12 at 25 gives exactly 15.
        ResourceController.DamageIncrease = increase;

        Assert.Equal(expected, shot.GetDamage());
    }

    [Fact]
    public void Flies_straight_in_every_state_and_is_gone_after_three_seconds()
    {
        var world = new CombatWorld(runClock: false);
        // A state other than Play shows that flight and expiry do not wait for play.
        GameController.CurrentGameState = GameState.LevelUp;
        var go = world.Engine.Instantiate(CombatWorld.ProjectileTemplate(), new Vector3(1, 1, 0));
        var shot = go.GetComponent<Projectile>()!;
        shot.SetSpeed(2);
        // The length of 50 must not matter: the direction reduces to (0.6, 0.8). The expected
        // shift of (1.8, 2.4) is 3 units in one second at speed 2.
        shot.SetDirection(new Vector3(30, 40, 0));

        world.Run(1f);
        Assert.Equal(1.8f + 1, go.Transform.Position.X, 0.001f);
        Assert.Equal(2.4f + 1, go.Transform.Position.Y, 0.001f);

        // This brings the age to about 2.9 seconds, just short of the limit, and the next 0.2
        // seconds carry it past 3.
        world.Run(1.9f);
        Assert.False(go.IsDestroyed);
        world.Run(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_hit_deals_the_raised_damage_and_uses_the_projectile_up()
    {
        var world = new CombatWorld(runClock: false);
        // With no critical chance the damage is predictable: 5 raised by 10 percent is 5.5, which
        // rounds to 6 and leaves 94 of 100 health.
        ResourceController.CriticalChance = 0;
        ResourceController.DamageIncrease = 10;
        var enemy = world.AddEnemy(0, 1, health: 100);
        var go = world.Engine.Instantiate(CombatWorld.ProjectileTemplate(), new Vector3(0, -1, 0));
        var shot = go.GetComponent<Projectile>()!;
        shot.SetDamage(5);
        shot.SetSpeed(4);
        shot.SetDirection(new Vector3(0, 2, 0));
        var hits = new List<int>();
        EventHub.OnEnemyHit += (_, amount) => hits.Add(amount);

        world.Run(1f);

        Assert.Equal(new[] { 6 }, hits);
        Assert.Equal(94, enemy.Health);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_projectile_passes_through_dead_enemies()
    {
        var world = new CombatWorld(runClock: false);
        var dead = world.AddEnemy(0, 1, health: 1);
        // The enemy has a single health point, so the tap kills it before the projectile exists.
        dead.TakeDamageByTap();
        var go = world.Engine.Instantiate(CombatWorld.ProjectileTemplate(), new Vector3(0, -1, 0));
        var shot = go.GetComponent<Projectile>()!;
        shot.SetDamage(5);
        shot.SetSpeed(4);
        shot.SetDirection(new Vector3(0, 1, 0));

        world.Run(0.5f);

        Assert.False(go.IsDestroyed);
        // The projectile must still carry its damage after crossing the body. The height check
        // below shows it got beyond the enemy's centre at y = 1 and did not stop there.
        Assert.True(shot.IsDamage());
        Assert.True(go.Transform.Position.Y > 1.5f);
    }

    [Fact]
    public void A_killing_bolt_is_spent_and_never_hits_a_second_enemy()
    {
        var world = new CombatWorld(runClock: false);
        GameController.CurrentGameState = GameState.Play;
        ResourceController.CriticalChance = 0;
        // the enemies are older than the bolt, so their side of each contact runs first
        var first = world.AddEnemy(0, 1, health: 5);
        // The second enemy stands just 0.6 units behind the first, in the line of fire, so a bolt
        // that outlived its kill would reach it well within the run.
        var second = world.AddEnemy(0, 1.6f, health: 100);
        var go = world.Engine.Instantiate(CombatWorld.ProjectileTemplate(), new Vector3(0, -1, 0));
        var shot = go.GetComponent<Projectile>()!;
        shot.SetDamage(5);
        shot.SetSpeed(4);
        shot.SetDirection(new Vector3(0, 1, 0));
        var hits = new List<int>();
        EventHub.OnEnemyHit += (_, amount) => hits.Add(amount);

        world.Run(1.5f);

        Assert.True(first.IsDead());
        Assert.False(second.IsDead());
        // One entry of 5 proves a single hit, since a second contact would add another amount to
        // the list.
        Assert.Equal(new[] { 5 }, hits);
        Assert.True(go.IsDestroyed);
    }
}
