/*
 * Checks, on the real game scene, that the play HUD leaves the field readable. Each test begins
 * with PlayingGame, drives the run by events, spawned creatures or the built-in player, and
 * compares two sets of screen rectangles. ShownRects walks a canvas and gives the HUD's side;
 * SpotFootprint and DrawnBounds give the field's side, the latter by posing as a renderer and
 * recording where drawables paint. RectMath supplies the overlap and union arithmetic. The game's
 * controllers and event hub are static, so the class shares the "Statics" collection, whose tests
 * xUnit does not run in parallel.
 */
using System.Numerics;
using Lightkeep.Art;
using Lightkeep.Core;
using Lightkeep.Desktop;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Player;
using Lightkeep.Scenes;
using Lightkeep.Screens;
using Lightkeep.Services;
using Lightkeep.Tests.Game;
using Lightkeep.Towers;
using Lightkeep.Progression;
using Lightkeep.Waves;

namespace Lightkeep.Tests.Screens;

/// <summary>The play HUD on the real game scene: the heart's bounce and the field's spots kept clear.</summary>
[Collection("Statics")]
public sealed class HudLayoutTests
{
    /// <summary>
    /// Returns a live host that the caller must dispose. The tutorial flag is stored before the
    /// scene opens, so the run starts as it does for a player who has finished the tutorial. The
    /// closing assert makes a failed start show up here and not as a puzzling layout failure in a
    /// test.
    /// </summary>
    internal static GameHost PlayingGame()
    {
        var host = TestGame.Start(seed: 3);
        GameServices.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        host.UseScript(new InputScript());
        host.Open(SceneIndex.Game);
        host.Engine.Find("StartButton")!.GetComponent<UiButton>()!.Press();
        host.RunFrames(60);
        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        return host;
    }

    [Fact]
    public void The_heart_bounces_between_half_and_one_and_a_half_times_its_size_inside_the_HUD()
    {
        using var host = PlayingGame();
        var heart = host.Engine.Find("HpIcon")!.GetComponent<UiRect>()!;
        var bar = host.Engine.Find("TopBar")!.GetComponent<UiRect>()!.ScreenRect;
        // Taken before the first hit: the ratios below are relative to it, and the heart must come
        // back to exactly this rectangle.
        var rest = heart.ScreenRect;
        float smallest = float.MaxValue, largest = 0;
        for (int hit = 0; hit < 3; hit++)
        {
            EventHub.DamageReceived(5);
            for (int frame = 0; frame < 40; frame++)
            {
                host.RunFrames(1);
                var now = heart.ScreenRect;
                smallest = MathF.Min(smallest, now.Width / rest.Width);
                largest = MathF.Max(largest, now.Width / rest.Width);
                // Equal sides to three decimals mean the heart scales evenly, so the width alone
                // can stand for its size.
                Assert.Equal(now.Width, now.Height, 3);
                Assert.True(bar.Contains(new Vector2(now.X, now.Y)) && bar.Contains(new Vector2(now.Right, now.Bottom)),
                    $"the heart {now} leaves the HUD bar {bar}");
            }
        }
        // Both ends of each range matter. A heart that never moved would give 1.0 for smallest and
        // largest and fail both checks, while one that bounces too far breaks 0.5 or 1.5.
        Assert.InRange(smallest, 0.5f, 0.9f);
        Assert.InRange(largest, 1.1f, 1.5f);
        Assert.Equal(rest, heart.ScreenRect);
    }

    [Fact]
    public void No_HUD_element_shown_in_play_covers_any_of_the_fifteen_spots_or_their_badges()
    {
        using var host = PlayingGame();
        var cam = host.Engine.MainCamera!;
        var spots = host.Engine.FindGameObjectsWithTag(Tags.Spot);
        Assert.Equal(TowerSpotsBuilder.SpotCount, spots.Count);
        var hud = ShownRects(host.Engine.Find("GameCanvas")!).ToList();
        // Guards against an empty pass: if the walk over the canvas found nothing, the overlap
        // loop below would succeed without comparing anything.
        Assert.Contains(hud, h => h.Name == "BuildButton");
        Assert.Contains(hud, h => h.Name == "PauseButton");

        foreach (var spot in spots)
        {
            var footprint = SpotFootprint(cam, spot.Transform.Position);
            foreach (var (name, rect) in hud)
                Assert.False(rect.Overlaps(footprint), $"{name} {rect} covers {spot.Name} {footprint}");
        }
    }

    /// <summary>
    /// A run played by the built-in player through the first waves and the first boss wave, with the four zones
    /// laid at its start: every creature (with its health bar and frozen shell), the boss, bolt and zone, as drawn
    /// from its first frame on, stays clear of every HUD element shown in play, the boss's row included.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1600)]
    public void Nothing_that_moves_in_play_passes_under_a_HUD_element(int width, int height)
    {
        using var host = PlayingGame();
        host.Engine.ScreenWidth = width;
        host.Engine.ScreenHeight = height;
        host.UseInput(new AutoPlayer(host.Engine));
        // Four zones of three kinds, with frost laid twice, so that the frost, poison and spikes
        // tags all have something to show during the run.
        foreach (var zone in new[] { "frost", ResourceController.PoisonZone, ResourceController.SpikesZone, "frost" })
            EventHub.ZoneAdded(zone);
        var cam = host.Engine.MainCamera!;
        var canvas = host.Engine.Find("GameCanvas")!;
        var bounds = new DrawnBounds();
        var seen = new HashSet<string>();
        while (LevelController.Level <= WavesChecked)
        {
            host.RunFrames(2);
            // Besides checking the player survives, this ends the loop on a lost run, where the
            // level might never pass WavesChecked.
            Assert.NotEqual(GameState.GameOver, GameController.CurrentGameState);
            // The promise covers play only; in other states different screens may lie over the
            // field, so those frames are not measured.
            if (GameController.CurrentGameState != GameState.Play) continue;
            // Collected afresh on each pass because the HUD changes during the run: the boss's row
            // comes and goes and the panel grows with it.
            var hud = ShownRects(canvas).ToList();
            Assert.Contains(hud, h => h.Name == "WaveLabel");
            if (hud.Any(h => h.Name == "BossFill")) seen.Add("boss row");
            foreach (var tag in MovingTags)
                foreach (var thing in host.Engine.FindGameObjectsWithTag(tag))
                {
                    var drawn = bounds.Of(thing, cam);
                    if (drawn is not { } rect) continue;
                    // A boss is filed under its own name and not under the enemy tag, so a boss
                    // alone cannot stand in for ordinary enemies in the final count.
                    seen.Add(thing.GetComponent<BossTitle>() != null ? "boss" : tag);
                    foreach (var (name, shown) in hud)
                        Assert.False(shown.Overlaps(rect), $"{name} {shown} covers {thing.Name} {rect} in wave {LevelController.Level}");
                }
        }
        // Proves the run really showed everything: the five tags plus "boss" and "boss row" make
        // 7. A missing projectile or zone would leave 6 and fail, even though no overlap was
        // found.
        Assert.Equal(MovingTags.Length + 2, seen.Count);
    }

    /// <summary>The first four waves and the first boss wave.</summary>
    private const int WavesChecked = 5;

    [Theory]
    [InlineData(EnemyKind.BossHorned, "Gloomhorn")]
    [InlineData(EnemyKind.BossCrowned, "Duskcrown")]
    public void While_a_boss_lives_the_left_panel_shows_its_name_and_health_and_folds_away_after_its_death(EnemyKind kind, string title)
    {
        using var host = PlayingGame();
        var canvas = host.Engine.Find("GameCanvas")!;
        RectF Rect(string name) => host.Engine.Find(name)!.GetComponent<UiRect>()!.ScreenRect;
        // The panel and the day label as they stand without a boss; both must return to exactly
        // these rectangles once the row has folded away.
        var panel = Rect("TopBar");
        var day = Rect("GameDayLabel");
        Assert.DoesNotContain(ShownRects(canvas), h => h.Name.StartsWith("Boss", StringComparison.Ordinal));

        var area = GameSceneBuilder.Data.Spawn;
        var boss = host.Engine.Instantiate(GameTemplates.Enemy(kind), new Vector3(0, (area.MinY + area.MaxY) / 2, 0)).GetComponent<Enemy>()!;
        // A round maximum makes the expected fill easy to work out, whatever health the template
        // gives this kind of boss.
        boss.SetMaxHealth(1000);
        host.RunFrames(30);
        var name = host.Engine.Find("BossName")!.GetComponent<UiText>()!;
        var fill = host.Engine.Find("BossFill")!.GetComponent<UiImage>()!;
        Assert.Equal(title, name.Text);
        Assert.Equal(1f, fill.FillAmount);
        // the name reads at its own size, with its outline, inside its line of the panel
        Assert.True(TextMetrics.Shared.Measure(name.Font, title, name.FontSize).X + 2 * name.OutlineWidth <= Rect("BossName").Width, $"{title} is too wide");

        // 380 off 1000 leaves 620, so the bar must read 620 / 1000 = 0.62.
        boss.DamageRegister(380, HitKinds.Normal);
        host.RunFrames(3);
        Assert.Equal(0.62f, fill.FillAmount, 3);
        // the row is inside the grown panel, on the grass beside the road, with the day's name below it
        var grown = Rect("TopBar");
        Assert.Equal(panel.Y, grown.Y, 3);
        Assert.Equal(panel.Bottom + PlayHud.BossRowHeight, grown.Bottom, 3);
        foreach (var (part, rect) in ShownRects(host.Engine.Find("BossRow")!))
            Assert.True(grown.Contains(new Vector2(rect.X, rect.Y)) && grown.Contains(new Vector2(rect.Right, rect.Bottom)), $"{part} {rect} leaves the panel {grown}");
        // Screen x runs from 0 to VirtualWidth, so this is the left edge of the central column
        // that is kept open for the creatures. The panel may grow downwards but must not reach
        // into that column.
        Assert.True(grown.Right <= Camera.VirtualWidth / 2 - PlayHud.ClearHalfWidth);
        Assert.True(Rect("GameDayLabel").Y > grown.Bottom, "the day's name is not below the boss's row");

        // The hit is larger than the 620 left, so the fill must stop at 0 and not go negative. The
        // row is given 50 more frames to fold away before the resting layout is compared.
        boss.DamageRegister(1000, HitKinds.Normal);
        host.RunFrames(10);
        Assert.Equal(0f, fill.FillAmount);
        host.RunFrames(50);
        Assert.DoesNotContain(ShownRects(canvas), h => h.Name.StartsWith("Boss", StringComparison.Ordinal));
        Assert.Equal(panel, Rect("TopBar"));
        Assert.Equal(day, Rect("GameDayLabel"));
        Assert.Equal(0f, PlayHud.LeftCornerDrop);
    }

    [Theory]
    [InlineData(EnemyKind.BossHorned)]
    [InlineData(EnemyKind.BossCrowned)]
    public void A_boss_walking_frozen_or_dying_stays_inside_the_column_the_HUD_leaves_open(EnemyKind kind)
    {
        using var host = PlayingGame();
        var cam = host.Engine.MainCamera!;
        var area = GameSceneBuilder.Data.Spawn;
        var boss = host.Engine.Instantiate(GameTemplates.Enemy(kind), new Vector3(0, (area.MinY + area.MaxY) / 2, 0));
        var bounds = new DrawnBounds();
        // Measures after every single frame, since a sway or a death animation could leave the
        // column for one frame only. The text in how names the phase in the failure message.
        void Walk(int frames, string how)
        {
            for (int i = 0; i < frames; i++)
            {
                host.RunFrames(1);
                // A frame in which the boss draws nothing has no rectangle to check and is
                // skipped, which can happen once it is dying.
                if (bounds.Of(boss, cam) is not { } drawn) continue;
                Assert.True(drawn.X >= Camera.VirtualWidth / 2 - PlayHud.ClearHalfWidth && drawn.Right <= Camera.VirtualWidth / 2 + PlayHud.ClearHalfWidth,
                    $"{how}, frame {i}: {drawn.X:0}..{drawn.Right:0}");
            }
        }
        Walk(120, "walking");
        boss.Find("Frozen")!.SetActive(true);
        Walk(60, "frozen");
        boss.GetComponent<Enemy>()!.DamageRegister(int.MaxValue / 2, HitKinds.Normal);
        Walk(60, "dying");
    }

    [Theory]
    [InlineData(EnemyKind.BossHorned)]
    [InlineData(EnemyKind.BossCrowned)]
    [InlineData(EnemyKind.Wraith)]
    public void A_creature_s_health_bar_is_on_the_screen_when_it_is_hit_where_it_appears(EnemyKind kind)
    {
        using var host = PlayingGame();
        var area = GameSceneBuilder.Data.Spawn;
        // bosses appear in the middle of the spawn area, the others anywhere in it
        float y = EnemyVisual.IsBoss(kind) ? (area.MinY + area.MaxY) / 2 : area.MaxY;
        var enemy = host.Engine.Instantiate(GameTemplates.Enemy(kind), new Vector3(0, y, 0));
        // The search has to include inactive objects because the bar stays hidden until the
        // creature is first hit. Single also fails the test if a creature carries no bar or more
        // than one.
        var bar = enemy.GetComponentsInChildren<HealthBarVisual>(includeInactive: true).Single();
        host.RunFrames(1);
        // the bar shows from the first hit on
        bar.GameObject.SetActive(true);
        host.RunFrames(1);
        var drawn = new DrawnBounds().Of(bar.GameObject, host.Engine.MainCamera!)!.Value;
        // Screen y grows downwards from 0, so the lower limit catches a bar that sticks out above
        // the top of the screen.
        Assert.InRange(drawn.Y, 0, drawn.Bottom);
        // Ordinary creatures must fit without moving the bar from its usual place; for bosses a
        // shift is accepted.
        if (!EnemyVisual.IsBoss(kind)) Assert.Equal(Vector2.Zero, bar.Offset);
    }
    /// <summary>
    /// Drives both the search for moving things and the expected count of kinds seen, so a tag
    /// added here must also turn up during the checked waves.
    /// </summary>
    private static readonly string[] MovingTags = { Tags.Enemy, Tags.Projectile, Tags.Frost, Tags.Poison, Tags.Spikes };

    /// <summary>
    /// Where a spot shows on screen: its pad and the level badge of the tallest tower that can stand on it
    /// (the badge sits further out the higher the level).
    /// </summary>
    internal static RectF SpotFootprint(Camera cam, Vector3 spot)
    {
        // World lengths become pixels by this factor. The pad's centre is moved 0.04 units down
        // the screen, and its box is slightly wider (1.04) and flatter (0.96) than the circle of
        // its radius.
        float ppu = cam.PixelsPerUnit;
        var centre = cam.WorldToScreen(spot);
        var pad = RectF.FromCenter(centre + new Vector2(0, 0.04f * ppu),
            new Vector2(2 * SpotPadView.Radius * 1.04f, 2 * SpotPadView.Radius * 0.96f) * ppu);
        // The rim lies outside the badge's radius, so both count towards its reach. The offset is
        // added in world space and then projected, which leaves the direction of the axes to the
        // camera.
        float r = TowerBadge.Radius + TowerBadge.Rim;
        var badge = RectF.FromCenter(cam.WorldToScreen(spot + new Vector3(TowerBadge.Offset(TowerService.MaxLevel), 0)), new Vector2(2 * r * ppu));
        return pad.Union(badge);
    }

    /// <summary>Every drawn interface element of a canvas that is shown now, with its name (an empty label draws nothing).</summary>
    internal static IEnumerable<(string Name, RectF Rect)> ShownRects(GameObject root)
    {
        // An inactive object hides its whole subtree, so the walk stops here. Only the object's
        // own flag is read: a root whose parent is inactive would still be listed.
        if (!root.ActiveSelf) yield break;
        var rect = root.GetComponent<UiRect>();
        // A container without a graphic yields nothing itself, but its children are still visited
        // below.
        bool drawn = root.Components.Any(c => c is UiGraphic { Visible: true } and not UiText { Text: "" });
        if (rect != null && drawn) yield return (root.Name, rect.ScreenRect);
        foreach (var child in root.Transform.Children)
            foreach (var shown in ShownRects(child.GameObject))
                yield return shown;
    }
}

/// <summary>The screen rectangle that everything an object and its shown children draw covers.</summary>
internal sealed class DrawnBounds : IRenderer
{
    /// <summary>
    /// The box gathered so far, as left, top, right and bottom in screen pixels. It is shared by
    /// the Add methods and restarted by Of, so an instance measures one object at a time.
    /// </summary>
    private float _x0, _y0, _x1, _y1;
    private readonly List<Drawable> _drawables = [];

    public RectF? Of(GameObject thing, Camera cam)
    {
        // Starts inside out, so the first point added sets all four edges.
        _x0 = _y0 = float.MaxValue;
        _x1 = _y1 = float.MinValue;
        thing.GetComponentsInChildren(_drawables);
        foreach (var d in _drawables)
            if (d.Visible && d.GameObject.ActiveInHierarchy)
                d.Draw(new DrawContext(this, cam, d.Transform, Color.White, thing.Engine.Time.TotalTime));
        // If nothing was drawn the box is still inside out and the result is null. A single point
        // gives a rectangle of zero size, which is not null.
        return _x1 < _x0 ? null : new RectF(_x0, _y0, _x1 - _x0, _y1 - _y0);
    }

    /// <summary>
    /// Widens the box by a square around the point: (100, 50) with r = 8 reaches from 92 to 108
    /// across and from 42 to 58 down.
    /// </summary>
    private void Add(Vector2 p, float r = 0)
    {
        _x0 = MathF.Min(_x0, p.X - r); _y0 = MathF.Min(_y0, p.Y - r);
        _x1 = MathF.Max(_x1, p.X + r); _y1 = MathF.Max(_y1, p.Y + r);
    }

    private void Add(RectF r)
    {
        Add(new Vector2(r.X, r.Y));
        Add(new Vector2(r.Right, r.Bottom));
    }

    public int DrawCalls => 0;
    public void FillRect(RectF rect, Color color) => Add(rect);
    public void FillRectGradientV(RectF rect, Color top, Color bottom) => Add(rect);
    public void FillRoundedRect(RectF rect, float radius, Color color) => Add(rect);
    /// <summary>
    /// A stroke is centred on its outline, so half its thickness lies outside.
    /// </summary>
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => Add(rect.Inflate(thickness / 2));
    public void FillCircle(Vector2 center, float radius, Color color) => Add(center, radius);
    public void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer) => Add(center, radius);
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Add(center, radius + thickness / 2);
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) => Add(RectF.FromCenter(center, new Vector2(2 * radiusX, 2 * radiusY)));
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Add(a); Add(b); Add(c); }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { foreach (var p in points) Add(p); }
    /// <summary>
    /// Padding both ends by half the thickness in each direction can slightly overstate a slanted
    /// line, but does not understate it.
    /// </summary>
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { Add(a, thickness / 2); Add(b, thickness / 2); }
    public void DrawTexture(Texture texture, RectF dest, float rotation, Color tint) => Add(dest);
    public void DrawText(FontKind font, string text, Vector2 position, float size, Color color) => Add(new RectF(position.X, position.Y, MeasureText(font, text, size).X, size));
    /// <summary>
    /// A fixed estimate that needs no font: 0.6 of the size per character, so "Wave" at size 20
    /// measures 48 by 20.
    /// </summary>
    public Vector2 MeasureText(FontKind font, string text, float size) => new(text.Length * size * 0.6f, size);
    /// <summary>
    /// Clips are ignored. They only hide drawing, so the box may come out too large but not too
    /// small.
    /// </summary>
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}

internal static class RectMath
{
    /// <summary>
    /// Strict comparisons let rectangles touch: one ending at x = 10 and another starting at 10 do
    /// not overlap.
    /// </summary>
    public static bool Overlaps(this RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// The smallest rectangle around both, including any gap between them: spans 0..10 and 20..30
    /// give 0..30.
    /// </summary>
    public static RectF Union(this RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
