using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>
/// A place to build: a soft round stone pad with a dashed ring. While <see cref="Highlighted"/> (a tower is
/// dragged over it) the ring turns gold and the pad glows and breathes.
/// </summary>
public sealed class BuildSpotVisual : Drawable
{
    private const int Dashes = 14;
    private static readonly Color Stone = Color.FromHex("#CFC6B0");
    private static readonly Color StoneDark = Color.FromHex("#A89E86");
    private static readonly Color Dash = Color.FromHex("#FFFFFF");
    private static readonly Color Glow = Color.FromHex("#FFD23F");

    /// <summary>Half the pad's width in world units (the pad is drawn a little flattened, as ground seen at a slant).</summary>
    public float Radius { get; set; } = 0.62f;
    public bool Highlighted { get; set; }

    public override void Draw(in DrawContext ctx)
    {
        var b = new Brush(ctx);
        float r = Radius;
        const float flat = 0.62f;
        float t = (float)ctx.Time;
        float breathe = Highlighted ? 1 + 0.06f * MathF.Sin(t * 8) : 1;
        if (Highlighted) b.SoftEllipse(0, 0, r * 1.45f * breathe, r * flat * 1.45f * breathe, Glow.WithAlpha(0.55f), 5);
        b.Ellipse(0, -r * 0.08f, r * 1.02f, r * flat * 1.02f, StoneDark.Darken(0.15f).WithAlpha(0.55f));
        b.Ellipse(0, 0, r, r * flat, StoneDark.WithAlpha(0.8f));
        b.Ellipse(0, r * 0.04f, r * 0.92f, r * flat * 0.88f, (Highlighted ? Stone.Lighten(0.3f) : Stone).WithAlpha(0.85f));
        b.Ellipse(-r * 0.25f, r * 0.2f, r * 0.35f, r * 0.12f, Color.White.WithAlpha(0.18f));
        // dashed ring, slowly walking round
        var dash = Highlighted ? Glow : Dash.WithAlpha(0.75f);
        float spin = t * (Highlighted ? 1.2f : 0.25f);
        float rr = r * 0.72f;
        var ring = b.Scaled(1, flat);
        for (int i = 0; i < Dashes; i++)
        {
            float a0 = spin + i * MathF.Tau / Dashes;
            ring.Arc(0, r * 0.06f, rr, a0, a0 + MathF.Tau / Dashes * 0.55f, r * (Highlighted ? 0.09f : 0.065f), dash, 3);
        }
    }
}
