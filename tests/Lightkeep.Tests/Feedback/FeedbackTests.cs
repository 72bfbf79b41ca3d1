/*
 * Runs damage numbers and the coins and gems that fly from a kill to the HUD in a small game
 * scene, advanced by hand in steps of an eighth of a second. Most scene tests call Start, which
 * resets the static state, builds the scene and begins counting payment events; they then spawn a
 * popup or raise EventHub.EnemyDead and check the state after a set number of frames. The
 * placement tests also ask DamageNumberSpread directly where a number should go. Balances, rewards
 * and event handlers are static, so Start has to come before a test reads or changes them.
 */
using Lightkeep.Tests.Game;
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Screens;
using Lightkeep.Waves;

namespace Lightkeep.Tests.Feedback;

/// <summary>
/// xunit runs the classes of one collection one after another, which these tests need because they
/// write static members and subscribe to static events.
/// </summary>
[Collection("Statics")]
public sealed class FeedbackTests
{
    // a power of two, so that the half-second steps of the animations add up exactly
    private const float Frame = 0.125f;
    /// <summary>
    /// In world units, with X and Y different and neither zero, so that swapped or dropped axes
    /// would show.
    /// </summary>
    private static readonly Vector2 Kill = new(1.5f, 3f);
    /// <summary>
    /// The counters' places on screen. They are far enough apart that a fly-out heading for the
    /// wrong one misses the landing check by hundreds of units.
    /// </summary>
    private static readonly Vector2 GoldCounterScreen = new(200f, 100f);
    private static readonly Vector2 GemCounterScreen = new(520f, 100f);

    private sealed class Fixture
    {
        /// <summary>
        /// This and the object fields below are null until Start has run the scene's builder.
        /// </summary>
        public GameEngine Engine = null!;
        public Camera Camera = null!;
        public GameObject GoldCounter = null!;
        public GameObject GemCounter = null!;
        public GoldEffectController Effects = null!;
        /// <summary>
        /// Counts events raised since the end of Start, whatever amount each one carried.
        /// </summary>
        public int GoldRaises;
        public int GemRaises;

        public void Frames(int count)
        {
            // Eight frames make one second, so a count divided by eight is the time that has
            // passed.
            for (int i = 0; i < count; i++) Engine.Frame(Frame);
        }

        /// <summary>
        /// Looks the scene up afresh on each call, so an array taken earlier does not follow later
        /// spawns or removals.
        /// </summary>
        public GameObject[] FlyOuts() =>
            Engine.ActiveScene.RootObjects.Where(r => r.GetComponent<EnemyGoldView>() != null).ToArray();
    }

    /// <summary>A game scene cut down to the feedback: camera, HUD counters, resources and the coin controller.</summary>
    private static Fixture Start()
    {
        // Comes before the engine and scene are made, so that balances and handlers left by an
        // earlier test do not reach this one.
        StaticState.ResetAll();
        var f = new Fixture { Engine = new GameEngine(1) };
        f.Engine.RegisterScene(1, "game", e =>
        {
            f.Camera = e.CreateObject("Main Camera").AddComponent<Camera>();
            var canvas = e.CreateObject("HUD");
            canvas.AddComponent<Canvas>();
            f.GoldCounter = Counter(e, canvas, "GoldIcon", GoldCounterScreen);
            f.GemCounter = Counter(e, canvas, "GemIcon", GemCounterScreen);
            e.CreateObject("Resources").AddComponent<ResourceController>(r =>
            {
                r.GoldIcon = f.GoldCounter;
                r.GemIcon = f.GemCounter;
                StandInWiring.Fill(r, e);
            });
            // The effects fly to the same two counter objects that ResourceController holds as its
            // icons, so the landing place and the punched icon can be checked on one object.
            f.Effects = e.CreateObject("GoldEffect").AddComponent<GoldEffectController>(g =>
            {
                g._goldTarget = f.GoldCounter.Transform;
                g._gemTarget = f.GemCounter.Transform;
                g._enemyCoinTemplate = FeedbackTemplates.Coin();
                g._enemyGemTemplate = FeedbackTemplates.Gem();
            });
        });
        // An empty scene to leave for, used by the test that abandons a fly-out in mid-air.
        f.Engine.RegisterScene(0, "menu", _ => { });
        f.Engine.LoadSceneNow(1);
        f.Frames(1);
        // Attached only after the load and a first frame, so events raised while the scene starts
        // up are not counted.
        EventHub.OnGoldAmountChanged += _ => f.GoldRaises++;
        EventHub.OnGemsAmountChanged += _ => f.GemRaises++;
        return f;
    }

    /// <summary>
    /// Makes a HUD icon under the canvas. Its transform position is given in screen units, not in
    /// world units.
    /// </summary>
    private static GameObject Counter(GameEngine e, GameObject canvas, string name, Vector2 at)
    {
        var go = e.CreateObject(name, canvas.Transform);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<UiRect>(r => r.Size = new Vector2(72, 72));
        return go;
    }

    /// <summary>
    /// Turns channels from 0 to 1 into bytes by rounding, not by cutting off: 0.34 * 255 = 86.7
    /// becomes 87.
    /// </summary>
    private static Color Unit(float r, float g, float b) =>
        new((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255));

    // ----- hit numbers -----

    public static TheoryData<char, int, Color, float> HitLooks => new()
    {
        { 'n', 12, Color.White, 0f },
        { 'c', 37, Unit(1f, 0.34f, 0.08f), 1f },
        { 'p', 4, Unit(1f, 0.59f, 0.06f), 1f },
        { 's', 10, Unit(1f, 0.03f, 0f), 1.4f },
        { 't', 2, Unit(0.2f, 1f, 0.24f), 0f },
        { 'x', -5, Color.White, 0f },
    };

    /// <summary>
    /// The last number of a row is the growth in font points over the template, converted to world
    /// units in the size check. The 'x' row expects the same look as 'n', and its -5 shows that the
    /// sign is printed.
    /// </summary>
    [Theory]
    [MemberData(nameof(HitLooks))]
    public void A_hit_number_takes_the_colour_and_size_of_its_kind(char type, int damage, Color color, float sizePoints)
    {
        var f = Start();
        var popup = f.Engine.Instantiate(FeedbackTemplates.DamagePopup(), new Vector3(0.5f, 2f, 0f));
        var label = popup.RequireComponent<TextRenderer>();
        // Read before Init, which changes the label's size for some kinds.
        float templateSize = label.FontSize;

        popup.RequireComponent<DamagePopup>().Init(damage, type);

        Assert.Equal(damage.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.Equal(color, label.Color);
        Assert.Equal(templateSize + sizePoints * DamagePopup.WorldUnitsPerFontPoint, label.FontSize, 5);
        Assert.Equal(FontKind.Title, label.Font);
    }

    [Fact]
    public void An_engine_left_with_numbers_showing_is_let_go()
    {
        // The engine is made in a separate method so that no local variable here keeps it
        // reachable during the collection.
        var gone = ShowNumbersInAnEngineAndLeaveIt();
        // The second collection picks up objects that could be freed only after their finalizers
        // had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.TryGetTarget(out _));
    }

    /// <summary>
    /// If this were inlined, its engine variable could live on in the test's own frame and the
    /// engine would never be collected.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<GameEngine> ShowNumbersInAnEngineAndLeaveIt()
    {
        // as a simulated run ends: its engine is dropped, never unloaded, with numbers still in the air
        var engine = Lightkeep.Tests.Engine.EngineKit.Start(_ => { });
        for (int i = 0; i < 3; i++)
            engine.Instantiate(FeedbackTemplates.DamagePopup(), new Vector3(0.5f, 2f, 0f)).RequireComponent<DamagePopup>().Init(10 + i, 'n');
        // A weak reference does not keep its target alive, so whatever still holds the engine
        // after this is a real leftover reference.
        return new WeakReference<GameEngine>(engine);
    }

    /// <summary>
    /// Follows one popup along its timeline: swollen to one and a half times at 0.25 s, 0.55 units
    /// higher at 0.5 s, transparent at 0.75 s and destroyed at 1 s.
    /// </summary>
    [Fact]
    public void A_critical_number_grows_rises_fades_and_is_gone_after_one_second()
    {
        var f = Start();
        var popup = f.Engine.Instantiate(FeedbackTemplates.DamagePopup(), new Vector3(0.5f, 2f, 0f));
        var label = popup.RequireComponent<TextRenderer>();
        popup.RequireComponent<DamagePopup>().Init(37, 'c');

        f.Frames(2); // 0.25 s
        Assert.Equal(new Vector3(1.5f), popup.Transform.LocalScale);
        Assert.True(label.Color.A > 0);
        f.Frames(2); // 0.5 s
        Assert.Equal(2.55f, popup.Transform.Position.Y, 5);
        Assert.Equal(0.5f, popup.Transform.Position.X, 5);
        f.Frames(2); // 0.75 s
        // Only the alpha has gone; the other channels keep the critical colour.
        Assert.Equal(Unit(1f, 0.34f, 0.08f) with { A = 0 }, label.Color);
        f.Frames(1); // 0.875 s
        // Already invisible but still in the scene, which pins the removal to the eighth frame and
        // not to the end of the fade.
        Assert.False(popup.IsDestroyed);
        f.Frames(1); // 1.0 s
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void numbers_released_on_one_spot_are_drawn_apart_the_same_way_every_time_while_their_objects_stay_put()
    {
        // Starts a new scene on each call, so the second run repeats the first from the same state
        // and its offsets can be compared exactly.
        List<Vector2> Release()
        {
            var f = Start();
            var labels = new List<TextRenderer>();
            for (int i = 0; i < 5; i++)
            {
                var popup = f.Engine.Instantiate(FeedbackTemplates.DamagePopup(), new Vector3(0.5f, 2f, 0f));
                popup.RequireComponent<DamagePopup>().Init(100 + i, 'n');
                // The spreading goes into the label's Offset and leaves the transform at the
                // release point.
                Assert.Equal(new Vector3(0.5f, 2f, 0f), popup.Transform.Position);
                labels.Add(popup.RequireComponent<TextRenderer>());
            }
            return labels.Select(l => l.Offset).ToList();
        }

        var offsets = Release();
        // The numbers run from 100 to 104, all three characters long, so one size serves for the
        // five.
        var size = NumberSize("100");
        Assert.Equal(Vector2.Zero, offsets[0]);
        // Two boxes of equal size overlap only when their centres are closer than the width across
        // and also closer than the height upwards. A gap on one axis is enough, and all ten pairs
        // are checked.
        for (int a = 0; a < offsets.Count; a++)
            for (int b = a + 1; b < offsets.Count; b++)
                Assert.False(MathF.Abs(offsets[a].X - offsets[b].X) < size.X && MathF.Abs(offsets[a].Y - offsets[b].Y) < size.Y, $"{a} and {b} overlap");
        Assert.Equal(offsets, Release());
    }

    /// <summary>
    /// The size depends on the number of characters, not on which digits they are. GrowScale is
    /// included because a number swells after its release.
    /// </summary>
    private static Vector2 NumberSize(string text) =>
        DamageNumberSpread.Size(text.Length, FeedbackTemplates.DamageFontSize, (0.05f + FeedbackTemplates.DamageHaloWidth) * DamagePopup.GrowScale);

    [Fact]
    public void a_number_far_from_the_others_is_drawn_where_it_was_released()
    {
        var size = NumberSize("12");
        // Two numbers, one above the other, both young enough to hold their spots. A release at
        // (3, -1) is clear of them, while one at (0.6, 2.1) falls between them and has to move.
        var others = new[] { new ShownNumber(new(0.5f, 2f), Vector2.Zero, size, 0.1f), new ShownNumber(new(0.5f, 2.4f), Vector2.Zero, size, 0f) };
        Assert.Equal(Vector2.Zero, DamageNumberSpread.Choose(new Vector2(3f, -1f), size, others));
        Assert.NotEqual(Vector2.Zero, DamageNumberSpread.Choose(new Vector2(0.6f, 2.1f), size, others));
        // one that has faded past reading no longer keeps the spot
        Assert.Equal(Vector2.Zero, DamageNumberSpread.Choose(new Vector2(0.5f, 2f), size, [others[0] with { Age = DamageNumberSpread.ReadableFor }]));
    }

    /// <summary>Release points by a HUD corner, beside the road, at the screen's edges and at its top.</summary>
    [Theory]
    [InlineData(2.6f, 5.0f)]
    [InlineData(-2.6f, 5.3f)]
    [InlineData(4.3f, 1.0f)]
    [InlineData(-4.4f, -1.5f)]
    [InlineData(0.8f, 7.6f)]
    public void a_number_is_drawn_only_where_it_is_seen_whole_for_its_whole_rise(float x, float y)
    {
        // Releases twelve numbers on the same point, each seeing all those before it, so the
        // nearest places run out and the later ones are pushed towards the edges and the HUD.
        var f = Start();
        var size = NumberSize("1200");
        var shown = new List<ShownNumber>();
        for (int i = 0; i < 12; i++)
        {
            var at = new Vector2(x, y);
            var place = DamageNumberSpread.Choose(at, size, shown.ToArray(), f.Camera);
            var c = at + place;
            // The rise is added to the top edge only, so the rectangle spans everything the number
            // passes through from release to its highest point. World Y grows upwards and screen Y
            // downwards, so the higher world corner is the top left.
            var topLeft = f.Camera.WorldToScreen(new Vector3(c.X - size.X / 2, c.Y + DamagePopup.Rise.Y + size.Y / 2, 0));
            var bottomRight = f.Camera.WorldToScreen(new Vector3(c.X + size.X / 2, c.Y - size.Y / 2, 0));
            var rect = new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
            // The left, right and top edges are checked; the lower edge is not.
            Assert.True(rect.X >= 0 && rect.Right <= Camera.VirtualWidth && rect.Y >= 0, $"number {i} runs off the screen: {rect}");
            Assert.True(PlayHud.ClearanceOf(rect) > 0, $"number {i} passes under the HUD: {rect}");
            // Entered with age 0, so no earlier number fades out and frees its place during the
            // loop.
            shown.Add(new ShownNumber(at, place, size, 0f));
        }
    }

    [Fact]
    public void in_a_crowd_of_hit_numbers_hardly_any_is_more_than_half_covered_by_another()
    {
        var f = Start();
        // Three points within about a unit of each other, used in turn, as when a tight group of
        // enemies is hit together.
        var spots = new[] { new Vector3(0f, 3f, 0f), new Vector3(0.4f, 3.3f, 0f), new Vector3(-0.5f, 2.6f, 0f) };
        var kinds = new[] { 'n', 'c', 'p', 's', 't' };
        var bounds = new Lightkeep.Tests.Screens.DrawnBounds();
        int worst = 0, released = 0;
        for (int frame = 0; frame < 12; frame++)
        {
            // Six numbers in each of the first six frames make 36; the other six frames only let
            // them rise and fade.
            if (frame < 6)
                for (int i = 0; i < 6; i++, released++)
                {
                    var popup = f.Engine.Instantiate(FeedbackTemplates.DamagePopup(), spots[released % spots.Length]);
                    // Every fourth number has three digits and the rest have two, so the boxes
                    // differ in width as well as in kind.
                    popup.RequireComponent<DamagePopup>().Init(released % 4 == 0 ? 125 + released : 10 + released, kinds[released % kinds.Length]);
                }
            f.Frames(1);
            // Numbers faded below a quarter of full alpha are left out, both as covered and as
            // covering.
            var drawn = f.Engine.ActiveScene.RootObjects
                .Where(r => r.GetComponent<DamagePopup>() != null && r.RequireComponent<TextRenderer>().Color.Alpha >= 0.25f)
                .Select(r => bounds.Of(r, f.Camera)!.Value).ToList();
            // Counts the numbers that have more than half their area under one single other
            // number; partial covers by several are not added up.
            int buried = Enumerable.Range(0, drawn.Count).Count(a => Enumerable.Range(0, drawn.Count).Any(b => a != b && Covered(drawn[a], drawn[b]) > 0.5f));
            // Keeps the worst single frame, so a brief pile-up is not averaged away.
            worst = Math.Max(worst, buried);
        }
        Assert.Equal(36, released);
        Assert.InRange(worst, 0, 2);
    }

    /// <summary>
    /// Gives the share of a that lies under b, so the order matters: a small box inside a large one
    /// is covered by 1, the large one by much less. Boxes that only touch give 0, and an empty a
    /// returns 0 before the division.
    /// </summary>
    private static float Covered(RectF a, RectF b)
    {
        float w = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
        return w <= 0 || h <= 0 ? 0 : w * h / (a.Width * a.Height);
    }

    // ----- coins and gems -----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kill_pays_only_when_its_fly_out_lands_on_the_counter(bool bossWave)
    {
        var f = Start();
        // Decides the currency: a kill pays gems in a boss wave and gold otherwise.
        LevelController.IsBossWave = bossWave;
        ResourceController.GoldPerEnemy = 25;
        ResourceController.ExtraGoldPerEnemy = 3;
        ResourceController.GemsPerBoss = 6;
        ResourceController.ExtraGemsPerBoss = 1;
        // Balances are read before the kill, so the checks below are about the change and not
        // about the starting amount.
        float gold = ResourceController.Gold, gems = ResourceController.Gems;
        var counter = bossWave ? f.GemCounter : f.GoldCounter;
        var other = bossWave ? f.GoldCounter : f.GemCounter;
        Vector3? landedAt = null;
        GameObject flyOut = null!;
        // Runs while the payment event is being raised, which is the last chance to read the
        // position before the fly-out is destroyed. It reads flyOut at that moment, so assigning
        // the variable after subscribing is fine.
        void Landed(bool shake) => landedAt = flyOut.Transform.Position;
        if (bossWave) EventHub.OnGemsAmountChanged += Landed;
        else EventHub.OnGoldAmountChanged += Landed;

        EventHub.EnemyDead(Kill);

        flyOut = Assert.Single(f.FlyOuts());
        Assert.Equal(bossWave ? FeedbackTemplates.GemName : FeedbackTemplates.CoinName, flyOut.Name);
        Assert.Equal(bossWave, flyOut.RequireComponent<EnemyGoldView>().IsGems);
        f.Frames(4); // 0.5 s: it has rested at the enemy
        Assert.Equal(new Vector3(Kill, 0f), flyOut.Transform.Position);
        // the statistics count as they are on arrival, not at the kill
        ResourceController.ExtraGoldPerEnemy = 5;
        ResourceController.ExtraGemsPerBoss = 2;
        f.Frames(3); // 0.875 s: still in the air
        // At seven of eight frames neither balance has moved and no event has been raised.
        Assert.Equal((gold, gems, 0, 0), (ResourceController.Gold, ResourceController.Gems, f.GoldRaises, f.GemRaises));
        Assert.False(f.Engine.Tweens.IsTweening(counter, "punch"));

        f.Frames(1); // 1.0 s: landed
        // 25 + 5 = 30 gold, or 6 + 2 = 8 gems: the extras set during the flight count, not the 3
        // and 1 in force at the kill.
        Assert.Equal(bossWave ? gold : gold + 30, ResourceController.Gold);
        Assert.Equal(bossWave ? gems + 8 : gems, ResourceController.Gems);
        Assert.True(flyOut.IsDestroyed);
        Assert.True(f.Engine.Tweens.IsTweening(counter, "punch"));
        Assert.False(f.Engine.Tweens.IsTweening(other, "punch"));
        // The fly-out moves in world space and the counter sits in screen space, so the landing
        // point is projected before the two are compared.
        var onScreen = f.Camera.WorldToScreen(landedAt!.Value);
        var expected = bossWave ? GemCounterScreen : GoldCounterScreen;
        Assert.True(Vector2.Distance(expected, onScreen) < 0.01f, $"landed at {onScreen}, counter at {expected}");

        // Two more seconds show that the payment is made once and that no fly-out is left over.
        f.Frames(16);
        Assert.Equal((bossWave ? 0 : 1, bossWave ? 1 : 0), (f.GoldRaises, f.GemRaises));
        Assert.Empty(f.FlyOuts());
    }

    /// <summary>
    /// Both kills come before any frame runs, so the two fly-outs share their whole flight and land
    /// in the same frame.
    /// </summary>
    [Fact]
    public void Two_kills_in_one_frame_pay_twice()
    {
        var f = Start();
        float gold = ResourceController.Gold;
        EventHub.EnemyDead(Kill);
        EventHub.EnemyDead(-Kill);
        Assert.Equal(2, f.FlyOuts().Length);
        f.Frames(12);
        // Counts GoldPerEnemy alone, so it relies on the reset in Start leaving no extra gold per
        // enemy.
        Assert.Equal(gold + 2 * ResourceController.GoldPerEnemy, ResourceController.Gold);
        Assert.Equal(2, f.GoldRaises);
    }

    /// <summary>
    /// The frames stand for 0.25 s and 0.75 s, both short of the landing at 1 s.
    /// </summary>
    [Theory]
    [InlineData(2)] // resting at the enemy
    [InlineData(6)] // flying to the counter
    public void A_fly_out_in_the_air_when_the_scene_is_left_never_pays(int framesBeforeLeaving)
    {
        var f = Start();
        float gold = ResourceController.Gold;
        EventHub.EnemyDead(Kill);
        var flyOut = Assert.Single(f.FlyOuts());
        f.Frames(framesBeforeLeaving);

        f.Engine.LoadScene(0);
        // Even the later case has then run only seven frames, so the fly-out was removed by the
        // scene change and not by landing.
        f.Frames(1);
        Assert.True(flyOut.IsDestroyed);
        // Runs well past the moment it would have landed, so a payment still pending would show up
        // here.
        f.Frames(16);

        Assert.Equal(gold, ResourceController.Gold);
        Assert.Equal(0, f.GoldRaises);
    }

    [Fact]
    public void Kills_while_the_controller_is_inactive_send_no_fly_out()
    {
        var f = Start();
        f.Effects.GameObject.SetActive(false);
        EventHub.EnemyDead(Kill);
        Assert.Empty(f.FlyOuts());
        f.Effects.GameObject.SetActive(true);
        EventHub.EnemyDead(Kill);
        // Exactly one: the controller responds again, and the kill it missed is not made up for.
        Assert.Single(f.FlyOuts());
    }

    [Fact]
    public void The_effect_retirer_switches_itself_off_after_a_second_and_keeps_its_object()
    {
        var f = Start();
        var effect = f.Engine.CreateObject("Effect");
        var retirer = effect.AddComponent<DestroyAfter2Sec>();
        // Seven frames are 0.875 s and the eighth completes the second, which is when the
        // component disables itself, whatever its name suggests.
        f.Frames(7);
        Assert.True(retirer.Enabled);
        f.Frames(1);
        Assert.False(retirer.Enabled);
        Assert.True(effect.IsAlive);
    }
}
