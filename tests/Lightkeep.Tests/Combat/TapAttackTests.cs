/*
 * Tests tapping the screen to strike enemies, from pointer input to damage, sound and event.
 * TapRig builds a world with a scripted pointer, a camera and a tap controller, and records the
 * strikes and magic taps that result. Most tests send a press and release through the rig and then
 * read those records, while the target-choice test calls the search directly. The rig is built
 * first in a test, and game state or tap damage is changed afterwards.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Progression;
using Lightkeep.Tests.Engine;
using Lightkeep.Towers;

namespace Lightkeep.Tests.Combat;

[Collection("Statics")]
public sealed class TapAttackTests
{
    // the tappable area's edges as virtual-screen coordinates (x −4.3…4.3, y −2.2…6.9 in world units)
    private const float LeftEdge = 24, RightEdge = 1056, TopEdge = 132, BottomEdge = 1224;

    /// <summary>
    /// Gathers what a tap touches in one place. Strikes fills from the template's callback and
    /// MagicTaps from the event, so a test can tell which of the two effects happened.
    /// </summary>
    private sealed class TapRig
    {
        public readonly CombatWorld World;
        public readonly ScriptedInput Pointer = new();
        public readonly Camera Camera;
        public readonly TapAttackController Tap;
        public readonly List<GameObject> Strikes = new();
        public int MagicTaps;

        public TapRig()
        {
            World = new CombatWorld(runClock: false);
            var engine = World.Engine;
            engine.Input.Source = Pointer;
            Camera = engine.CreateObject("Camera").AddComponent<Camera>();
            // Edges are given in screen pixels and converted by the same camera that later handles
            // the taps, so a tap on an edge pixel lands on the marker's world position.
            Transform Marker(float screenX, float screenY)
            {
                var marker = engine.CreateObject("Edge");
                marker.Transform.Position = Camera.ScreenToWorld(new Vector2(screenX, screenY));
                return marker.Transform;
            }
            var strike = new Template("Strike", go => Strikes.Add(go));
            Tap = engine.CreateObject("Tap").AddComponent<TapAttackController>(t =>
            {
                t._strikeEffectTemplate = strike;
                // Only one coordinate of a marker matters for its edge; 900 and 540 just keep the
                // other inside the area. The minimum world y comes from BottomEdge because screen
                // y grows downwards while world y grows upwards.
                t._minXPosition = Marker(LeftEdge, 900);
                t._maxXPosition = Marker(RightEdge, 900);
                t._minYPosition = Marker(540, BottomEdge);
                t._maxYPosition = Marker(540, TopEdge);
            });
            EventHub.OnMagicTap += () => MagicTaps++;
            // One frame lets the new components start before the first tap arrives.
            World.Frames(1);
        }

        /// <summary>
        /// Holds the pointer down for one frame and up for the next. Ending released means a
        /// following call is seen as a new press.
        /// </summary>
        public void TapScreen(Vector2 screen)
        {
            Pointer.Set(screen, true);
            World.Frames(1);
            Pointer.Set(screen, false);
            World.Frames(1);
        }

        public void TapWorld(float x, float y) => TapScreen(Camera.WorldToScreen(new Vector3(x, y, 0)));
    }

    /// <summary>
    /// Each edge is tried on its exact pixel and one pixel outside, so the limits are inclusive on
    /// all four sides.
    /// </summary>
    [Theory]
    [InlineData(LeftEdge, 900f, true)]
    [InlineData(LeftEdge - 1, 900f, false)]
    [InlineData(RightEdge, 900f, true)]
    [InlineData(RightEdge + 1, 900f, false)]
    [InlineData(540f, TopEdge, true)]
    [InlineData(540f, TopEdge - 1, false)]
    [InlineData(540f, BottomEdge, true)]
    [InlineData(540f, BottomEdge + 1, false)]
    public void Taps_on_the_edges_count_and_beyond_them_do_nothing(float x, float y, bool accepted)
    {
        var rig = new TapRig();

        rig.TapScreen(new Vector2(x, y));

        // Event, strike and sound must agree: a rejected tap may not leave even one of them
        // behind.
        int expected = accepted ? 1 : 0;
        Assert.Equal(expected, rig.MagicTaps);
        Assert.Equal(expected, rig.Strikes.Count);
        Assert.Equal(expected, rig.World.Played.Count(p => p.ClipName == TapAttackController.TapSound));
    }

    [Fact]
    public void A_tap_with_no_enemy_near_still_strikes_sounds_and_counts()
    {
        var rig = new TapRig();
        // The enemy is 8.5 units from the tap at y = -2, beyond the reach of about 6, so it must
        // keep its full health.
        var far = rig.World.AddEnemy(0, 6.5f);
        rig.World.Frames(1);

        rig.TapWorld(0, -2);

        Assert.Equal(1, rig.MagicTaps);
        var strike = Assert.Single(rig.Strikes);
        // The strike appears at the tapped x and y but at depth 5. The tolerance absorbs rounding
        // from the trip to screen coordinates and back.
        Assert.Equal(new Vector3(0, -2, 5), strike.Transform.Position, new ApproxVector(0.001f));
        var sound = Assert.Single(rig.World.Played, p => p.ClipName == TapAttackController.TapSound);
        Assert.Equal(1f, sound.Pitch);
        Assert.Equal(100, far.Health);

        // The strike effect has to clean itself up; a little over two seconds is enough for it to
        // be gone.
        rig.World.Run(2.1f);
        Assert.True(strike.IsDestroyed);
    }

    [Fact]
    public void A_tap_strikes_the_nearest_living_enemy_with_the_whole_part_of_tap_damage()
    {
        var rig = new TapRig();
        // The fraction is dropped, not rounded: 2.9 deals 2, leaving 98 of 100 health and a popup
        // text of "t2".
        ResourceController.TapDamage = 2.9f;
        // Both enemies are within reach, at distances 5 and 2, so the choice rests on distance.
        // The farther one is added first, which rules out a plain first-found pick.
        var far = rig.World.AddEnemy(5, 2);
        var near = rig.World.AddEnemy(2, 2);
        rig.World.Frames(1);

        rig.TapWorld(0, 2);

        Assert.Equal(98, near.Health);
        Assert.Equal(100, far.Health);
        Assert.Equal("t2", Assert.Single(near.PendingHitPopups));
    }

    [Fact]
    public void Taps_count_only_in_play()
    {
        var rig = new TapRig();
        var enemy = rig.World.AddEnemy(0, 2);
        // The enemy stands right under the tap, so the state alone can explain why nothing
        // happens.
        GameController.CurrentGameState = GameState.Tutorial;

        rig.TapWorld(0, 2);

        Assert.Equal(0, rig.MagicTaps);
        Assert.Empty(rig.Strikes);
        Assert.Equal(100, enemy.Health);
    }

    /// <summary>
    /// Pairs a row of enemies along the x axis with the index of the one to be found; -1 means none
    /// qualifies.
    /// </summary>
    public static TheoryData<(float X, bool Dead)[], int> Choices => new()
    {
        { new[] { (2f, false), (5f, false) }, 0 },   // nearest
        { new[] { (5f, false), (2f, false) }, 1 },
        { new[] { (1f, true), (4f, false) }, 1 },    // the dead are never chosen
        { new[] { (3f, false), (-3f, false) }, 1 },  // a tie goes to the later listed
        { new[] { (-3f, false), (3f, false) }, 1 },
        { new[] { (6f, false), (6.01f, false) }, 0 }, // reach is inclusive
        { new[] { (6.01f, false), (0.5f, true) }, -1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Finds_the_nearest_living_enemy_within_reach((float X, bool Dead)[] enemies, int expected)
    {
        var rig = new TapRig();
        // ToList makes the lazy query create the enemies now, in listed order. Without it they
        // would not exist when the search runs, and the tie cases depend on that order.
        var made = enemies.Select(e =>
        {
            var enemy = rig.World.AddEnemy(e.X, 0, health: 10);
            // Damage equal to the full health of 10 kills the enemy while its object stays in the
            // world, where the search has to skip it.
            if (e.Dead) enemy.DamageRegister(10, 'n');
            return enemy.GameObject;
        }).ToList();

        var found = rig.Tap.FindEnemyInRadius(Vector3.Zero, TapAttackController.TapReach);

        Assert.Same(expected < 0 ? null : made[expected], found);
    }

    /// <summary>
    /// Compares positions by distance. Nearly equal vectors must share a hash code, and a constant
    /// is the simple way to guarantee that.
    /// </summary>
    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
