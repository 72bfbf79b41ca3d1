/*
 * Fakes a coin spinning about its upright axis by narrowing flat shapes, never by turning real
 * geometry. Each Draw works the angle out afresh from the context's time, so nothing carries over
 * between frames. Shapes go down back to front, so the order of calls decides what covers what.
 */
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>A spinning gold coin: #FFD23F face, #E0A800 rim, an embossed star and a white glint.</summary>
public sealed class CoinVisual : Drawable
{
    private static readonly Color Face = Color.FromHex("#FFD23F");
    private static readonly Color Rim = Color.FromHex("#E0A800");
    private static readonly Color Edge = Color.FromHex("#9A6B00");
    private static readonly Color Emboss = Color.FromHex("#FFE784");

    /// <summary>Diameter in world units.</summary>
    public float Size { get; set; } = 0.45f;
    /// <summary>Turns per second.</summary>
    public float SpinSpeed { get; set; } = 0.9f;
    public bool Spinning { get; set; } = true;

    public override void Draw(in DrawContext ctx)
    {
        float r = Size / 2;
        // The id hash shifts the phase so coins need not turn in step; an unattached coin skips
        // it.
        float phase = Spinning ? (float)(ctx.Time * SpinSpeed + (IsAttached ? VisualMath.Hash(GameObject.Id) : 0)) : 0;
        float squeeze = MathF.Cos(phase * MathF.Tau);
        // At quarter turns the cosine is 0, so the 0.12 floor keeps a sliver visible.
        float k = MathF.Max(0.12f, MathF.Abs(squeeze));
        var b = new Brush(ctx);
        b.Glow(0, 0, r * 1.8f, Face.WithAlpha(0.35f));
        // the coin's thickness shows on the side it is turning toward
        float side = squeeze >= 0 ? 1 : -1;
        b.Ellipse(side * r * 0.12f * (1 - k), -r * 0.04f, r * k + r * 0.06f, r * 1.06f, Edge);
        b.Ellipse(0, 0, r * k + r * 0.04f, r * 1.04f, Edge);
        b.Ellipse(0, 0, r * k, r, Rim);
        b.Ellipse(0, r * 0.04f, r * k * 0.78f, r * 0.78f, Face);
        var face = b.Scaled(k, 1);
        face.Star(0, 0, r * 0.45f, r * 0.2f, 5, MathF.PI / 2, Rim);
        face.Star(0, r * 0.04f, r * 0.38f, r * 0.16f, 5, MathF.PI / 2, Emboss);
        // glint sweeping across
        float glint = VisualMath.Pulse(ctx.Time, 1.3f);
        b.Ellipse(-r * 0.35f * k, r * 0.42f, r * 0.18f * k, r * 0.1f, Color.White.WithAlpha(0.8f));
        if (glint > 0.7f)
        {
            // Maps 0.7 to 0 and 1 to 1, so the sparkle grows from nothing; 0.85 gives 0.5.
            float g = (glint - 0.7f) / 0.3f;
            b.Star(r * 0.35f * k, r * 0.45f, r * 0.45f * g, r * 0.08f * g, 4, 0, Color.White);
        }
    }
}
