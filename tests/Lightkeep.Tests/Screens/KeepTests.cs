using System.Numerics;
using Lightkeep.Art;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Tests.Engine;

namespace Lightkeep.Tests.Screens;

/// <summary>The keep at the foot of the field, on the real game scene: where it stands and how it shows its hits.</summary>
[Collection("Statics")]
public sealed class KeepTests
{
    private static (GameHost Host, GameObject Keep) PlayingGame()
    {
        var host = HudLayoutTests.PlayingGame();
        return (host, host.Engine.Find("FinishLine")!);
    }

    /// <summary>
    /// Battered nearly down and in the middle of a hit (shaken, cracked, smoking), the keep still covers none of
    /// the fifteen spots, their badges or the BUILD button, and its battlements span the road at the finish line.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1600)]
    public void The_keep_under_attack_covers_no_spot_and_not_the_build_button(int width, int height)
    {
        var (host, keep) = PlayingGame();
        using var _ = host;
        host.Engine.ScreenWidth = width;
        host.Engine.ScreenHeight = height;
        var cam = host.Engine.MainCamera!;
        var build = host.Engine.Find("BuildButton")!.GetComponent<UiRect>()!.ScreenRect;
        var bounds = new DrawnBounds();
        for (int hit = 0; hit < 6; hit++)
        {
            ResourceController.HP = ResourceController.MAX_HP * (0.6f - hit * 0.1f);
            for (int frame = 0; frame < 12; frame++)
            {
                host.RunFrames(1);
                var drawn = bounds.Of(keep, cam)!.Value;
                Assert.False(drawn.Overlaps(build), $"the keep {drawn} covers BUILD {build}");
                foreach (var spot in host.Engine.FindGameObjectsWithTag(Tags.Spot))
                {
                    var footprint = HudLayoutTests.SpotFootprint(cam, spot.Transform.Position);
                    Assert.False(drawn.Overlaps(footprint), $"the keep {drawn} covers {spot.Name} {footprint} at {width}x{height}");
                }
                var finish = cam.WorldToScreen(keep.Transform.Position);
                Assert.InRange(finish.Y, drawn.Y, drawn.Bottom);
            }
        }
    }

    [Fact]
    public void Cracks_run_longer_as_the_health_falls_and_a_hit_flashes_the_stone_for_a_moment()
    {
        var (host, keep) = PlayingGame();
        using var _ = host;
        var visual = keep.GetComponent<KeepVisual>()!;
        var cam = host.Engine.MainCamera!;
        var paint = new Paint();
        void Draw()
        {
            paint.Clear();
            visual.Draw(new DrawContext(paint, cam, visual.Transform, Color.White, host.Engine.Time.TotalTime));
        }

        var lengths = new List<float>();
        foreach (float health in new[] { 1f, 0.8f, 0.5f, 0.2f, 0.05f })
        {
            // the keep sees a hit when it is next drawn, and has stopped flashing half a second later
            ResourceController.HP = ResourceController.MAX_HP * health;
            Draw();
            host.RunFrames(30);
            Draw();
            lengths.Add(paint.CrackLength);
        }
        Assert.Equal(0, lengths[0]);
        for (int i = 1; i < lengths.Count; i++)
            Assert.True(lengths[i] > lengths[i - 1], $"cracks at step {i}: {string.Join(", ", lengths)}");

        Assert.Contains(Palette.KeepStone, paint.Fills);
        ResourceController.HP -= 1;
        host.RunFrames(1);
        Draw();
        Assert.DoesNotContain(Palette.KeepStone, paint.Fills);
        host.RunFrames((int)(KeepVisual.HitSeconds * 60) + 2);
        Draw();
        Assert.Contains(Palette.KeepStone, paint.Fills);
    }

    /// <summary>Keeps the fill colours drawn and adds up the length of the crack lines.</summary>
    private sealed class Paint : StubRenderer
    {
        public HashSet<Color> Fills { get; } = [];
        public float CrackLength { get; private set; }

        public void Clear()
        {
            Fills.Clear();
            CrackLength = 0;
        }

        public override void FillRect(RectF rect, Color color) => Fills.Add(color);
        public override void FillRectGradientV(RectF rect, Color top, Color bottom) => Fills.Add(top);
        public override void FillRoundedRect(RectF rect, float radius, Color color) => Fills.Add(color);
        public override void FillCircle(Vector2 center, float radius, Color color) => Fills.Add(color);
        public override void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) => Fills.Add(color);
        public override void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Fills.Add(color);
        public override void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Fills.Add(color);
        public override void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
        {
            if (color == KeepVisual.Crack) CrackLength += Vector2.Distance(a, b);
        }
    }
}
