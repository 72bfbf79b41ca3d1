using System.Numerics;
using Lightkeep.Art;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Player;
using Lightkeep.Scenes;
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
                Assert.Equal(now.Width, now.Height, 3);
                Assert.True(bar.Contains(new Vector2(now.X, now.Y)) && bar.Contains(new Vector2(now.Right, now.Bottom)),
                    $"the heart {now} leaves the HUD bar {bar}");
            }
        }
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
    /// A run played by the built-in player through the first waves, with the four zones laid at its start: every
    /// creature (with its health bar and frozen shell), bolt and zone, as drawn from its first frame on, stays clear
    /// of every HUD element shown in play. The boss waves are left out: a boss is three times a creature's size and
    /// rises past the top edge where it appears.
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
        foreach (var zone in new[] { "frost", ResourceController.PoisonZone, ResourceController.SpikesZone, "frost" })
            EventHub.ZoneAdded(zone);
        var cam = host.Engine.MainCamera!;
        var canvas = host.Engine.Find("GameCanvas")!;
        var bounds = new DrawnBounds();
        var seen = new HashSet<string>();
        while (LevelController.Level <= FirstWavesChecked)
        {
            host.RunFrames(2);
            if (GameController.CurrentGameState != GameState.Play || LevelController.IsBossWave) continue;
            var hud = ShownRects(canvas).ToList();
            Assert.Contains(hud, h => h.Name == "WaveLabel");
            foreach (var tag in MovingTags)
                foreach (var thing in host.Engine.FindGameObjectsWithTag(tag))
                {
                    var drawn = bounds.Of(thing, cam);
                    if (drawn is not { } rect) continue;
                    seen.Add(tag);
                    foreach (var (name, shown) in hud)
                        Assert.False(shown.Overlaps(rect), $"{name} {shown} covers {thing.Name} {rect} in wave {LevelController.Level}");
                }
        }
        Assert.Equal(MovingTags.Length, seen.Count);
    }

    private const int FirstWavesChecked = 3;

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
        var bar = enemy.GetComponentsInChildren<HealthBarVisual>(includeInactive: true).Single();
        host.RunFrames(1);
        // the bar shows from the first hit on
        bar.GameObject.SetActive(true);
        host.RunFrames(1);
        var drawn = new DrawnBounds().Of(bar.GameObject, host.Engine.MainCamera!)!.Value;
        Assert.InRange(drawn.Y, 0, drawn.Bottom);
        if (!EnemyVisual.IsBoss(kind)) Assert.Equal(Vector2.Zero, bar.Offset);
    }
    private static readonly string[] MovingTags = { Tags.Enemy, Tags.Projectile, Tags.Frost, Tags.Poison, Tags.Spikes };

    /// <summary>
    /// Where a spot shows on screen: its pad and the level badge of the tallest tower that can stand on it
    /// (the badge sits further out the higher the level).
    /// </summary>
    internal static RectF SpotFootprint(Camera cam, Vector3 spot)
    {
        float ppu = cam.PixelsPerUnit;
        var centre = cam.WorldToScreen(spot);
        var pad = RectF.FromCenter(centre + new Vector2(0, 0.04f * ppu),
            new Vector2(2 * SpotPadView.Radius * 1.04f, 2 * SpotPadView.Radius * 0.96f) * ppu);
        float r = TowerBadge.Radius + TowerBadge.Rim;
        var badge = RectF.FromCenter(cam.WorldToScreen(spot + new Vector3(TowerBadge.Offset(TowerService.MaxLevel), 0)), new Vector2(2 * r * ppu));
        return pad.Union(badge);
    }

    /// <summary>Every drawn interface element of a canvas that is shown now, with its name (an empty label draws nothing).</summary>
    internal static IEnumerable<(string Name, RectF Rect)> ShownRects(GameObject root)
    {
        if (!root.ActiveSelf) yield break;
        var rect = root.GetComponent<UiRect>();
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
    private float _x0, _y0, _x1, _y1;
    private readonly List<Drawable> _drawables = [];

    public RectF? Of(GameObject thing, Camera cam)
    {
        _x0 = _y0 = float.MaxValue;
        _x1 = _y1 = float.MinValue;
        thing.GetComponentsInChildren(_drawables);
        foreach (var d in _drawables)
            if (d.Visible && d.GameObject.ActiveInHierarchy)
                d.Draw(new DrawContext(this, cam, d.Transform, Color.White, thing.Engine.Time.TotalTime));
        return _x1 < _x0 ? null : new RectF(_x0, _y0, _x1 - _x0, _y1 - _y0);
    }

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
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => Add(rect.Inflate(thickness / 2));
    public void FillCircle(Vector2 center, float radius, Color color) => Add(center, radius);
    public void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer) => Add(center, radius);
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Add(center, radius + thickness / 2);
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) => Add(RectF.FromCenter(center, new Vector2(2 * radiusX, 2 * radiusY)));
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Add(a); Add(b); Add(c); }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { foreach (var p in points) Add(p); }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { Add(a, thickness / 2); Add(b, thickness / 2); }
    public void DrawTexture(Texture texture, RectF dest, float rotation, Color tint) => Add(dest);
    public void DrawText(FontKind font, string text, Vector2 position, float size, Color color) => Add(new RectF(position.X, position.Y, MeasureText(font, text, size).X, size));
    public Vector2 MeasureText(FontKind font, string text, float size) => new(text.Length * size * 0.6f, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}

internal static class RectMath
{
    public static bool Overlaps(this RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    public static RectF Union(this RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
