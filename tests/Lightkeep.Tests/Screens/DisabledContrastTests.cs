using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Tests.Engine;
using Lightkeep.Player;
using Lightkeep.Tests.Game;

namespace Lightkeep.Tests.Screens;

/// <summary>
/// A greyed-out button still says what it is: its label keeps a contrast of at least 3:1 against the face behind it,
/// as the game draws both (the engine's disabled colours over the backing the button carries).
/// </summary>
[Collection("Statics")]
public sealed class DisabledContrastTests
{
    [Theory]
    [InlineData("BuyButton")]
    [InlineData("ClaimButton")]
    public void A_disabled_buttons_label_keeps_three_to_one_against_its_face(string name)
    {
        using var host = TestGame.Start(seed: 3);
        host.UseScript(new InputScript());
        host.Open(SceneIndex.Game);
        // the skill cards are built when the panel first opens; a fresh save can pay for nothing and claim nothing
        host.Engine.Find("UpgradeButton")!.GetComponent<UiButton>()!.Press();
        host.RunFrames(30);
        var button = host.Engine.Find(name)!.GetComponent<UiButton>()!;
        Assert.False(button.Interactable, name + " should be disabled on a fresh save");
        var label = button.GameObject.Transform.GetChild(0).GameObject.GetComponent<UiText>()!;

        var paint = new PaintRecorder();
        Draw(button.GameObject, paint);
        Draw(label.GameObject, paint);
        var text = paint.Texts[^1];
        var area = label.GetComponent<UiRect>()!.ScreenRect;
        float band = label.FontSize * label.GameObject.Transform.LossyScale.Y * 0.35f;
        double worst = new[] { -band, 0, band }
            .Select(dy => Contrast(text, paint.GroundAt(area.Center + new Vector2(0, dy))))
            .Min();
        Assert.True(worst >= 3.0, $"{name}: label {text} on its face reaches only {worst:0.00}:1");
    }

    /// <summary>Draws the graphics of one object as the interface does for a control that is not interactable.</summary>
    private static void Draw(GameObject go, IRenderer r)
    {
        var ctx = new UiDrawContext(r, go.GetComponent<UiRect>()!.ScreenRect, 1f, disabled: true, pressed: false, time: 0,
            MathF.Abs(go.Transform.LossyScale.Y));
        var graphics = new List<UiGraphic>();
        go.GetComponents(graphics);
        foreach (var g in graphics.Where(g => g.Visible)) g.DrawUi(ctx);
    }

    /// <summary>The contrast ratio of two colours by their relative luminance in sRGB.</summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Linear(byte v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    /// <summary>Keeps the filled rectangles in drawing order and the colours of the texts, to mix what lies under a point.</summary>
    private sealed class PaintRecorder : StubRenderer
    {
        private readonly List<(RectF Rect, Color Top, Color Bottom)> _fills = [];
        public List<Color> Texts { get; } = [];
        public override int DrawCalls => _fills.Count + Texts.Count;

        /// <summary>
        /// The colour under a point: the fills that cover it blended in order, over white where nothing opaque lies
        /// beneath (the palest ground a button can stand on).
        /// </summary>
        public Color GroundAt(Vector2 p)
        {
            var (r, g, b) = (255.0, 255.0, 255.0);
            foreach (var (rect, top, bottom) in _fills)
            {
                if (!rect.Contains(p)) continue;
                var c = Color.Lerp(top, bottom, rect.Height <= 0 ? 0 : (p.Y - rect.Y) / rect.Height);
                double a = c.A / 255.0;
                (r, g, b) = (r + (c.R - r) * a, g + (c.G - g) * a, b + (c.B - b) * a);
            }
            return new Color((byte)Math.Round(r), (byte)Math.Round(g), (byte)Math.Round(b));
        }

        public override void FillRect(RectF rect, Color color) => _fills.Add((rect, color, color));
        public override void FillRectGradientV(RectF rect, Color top, Color bottom) => _fills.Add((rect, top, bottom));
        public override void FillRoundedRect(RectF rect, float radius, Color color) => _fills.Add((rect, color, color));
        public override void DrawText(FontKind font, string text, Vector2 position, float size, Color color) => Texts.Add(color);
    }
}
