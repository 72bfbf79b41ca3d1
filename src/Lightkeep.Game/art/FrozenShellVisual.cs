/*
 * Draws a translucent ice shell centred on the origin, scaled throughout by Radius. Shell builds
 * the eight-sided silhouette and is called twice, for the outline and then for the body; facets,
 * frost and sparkle are layered on top. Time affects the sparkle, while the shell itself stays
 * still.
 */
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>The frozen look: a pale-blue faceted shell of ice over the creature, with a sparkle that glints.</summary>
public sealed class FrozenShellVisual : Drawable
{
    private const int Facets = 8;
    private static readonly Color Ice = Color.FromHex("#BDEBFF");
    private static readonly Color IceDeep = Color.FromHex("#7CC8F0");
    private static readonly Color Rim = Color.FromHex("#E8F8FF");
    private static readonly Color Outline = Color.FromHex("#3A78A8");

    /// <summary>Radius of the shell in world units (a normal enemy ≈ 0.55).</summary>
    public float Radius { get; set; } = 0.55f;

    public override void Draw(in DrawContext ctx)
    {
        var b = new Brush(ctx);
        float r = Radius;
        // The outline is a filled shape 6% larger, not a stroke, so its colour also shows through
        // the 0.4 alpha body above it.
        Shell(b, r * 1.06f, Outline.WithAlpha(0.75f));
        Shell(b, r, Ice.WithAlpha(0.4f));
        // facets: a darker lower half and bright upper-left planes
        b.Quad(-r * 0.8f, -r * 0.1f, r * 0.85f, -r * 0.2f, r * 0.5f, -r * 0.8f, -r * 0.5f, -r * 0.85f, IceDeep.WithAlpha(0.35f));
        b.Quad(-r * 0.7f, r * 0.2f, -r * 0.15f, r * 0.85f, r * 0.05f, r * 0.55f, -r * 0.45f, 0, Rim.WithAlpha(0.55f));
        b.Tri(r * 0.2f, r * 0.7f, r * 0.7f, r * 0.3f, r * 0.3f, r * 0.2f, Rim.WithAlpha(0.35f));
        b.Line(-r * 0.45f, 0, r * 0.3f, r * 0.2f, r * 0.03f, Rim.WithAlpha(0.7f));
        b.Line(r * 0.3f, r * 0.2f, r * 0.85f, -r * 0.2f, r * 0.03f, Rim.WithAlpha(0.5f));
        b.Line(r * 0.3f, r * 0.2f, r * 0.5f, -r * 0.8f, r * 0.025f, Rim.WithAlpha(0.4f));
        // frost crust along the bottom
        for (int i = 0; i < 5; i++)
        {
            // Five spikes run from -0.6 r to 0.6 r. Their tips alternate between -0.55 r and -0.65
            // r, which keeps the crust uneven.
            float x = -r * 0.6f + i * r * 0.3f;
            b.Tri(x - r * 0.14f, -r * 0.78f, x + r * 0.14f, -r * 0.78f, x, -r * (0.55f + 0.1f * (i % 2)), Rim.WithAlpha(0.8f));
        }
        // the sparkle
        float tw = VisualMath.Pulse(ctx.Time, 1.4f);
        float s = r * (0.18f + 0.16f * tw);
        b.Glow(-r * 0.4f, r * 0.45f, s * 1.8f, Color.White.WithAlpha(0.5f * tw + 0.2f));
        b.Star(-r * 0.4f, r * 0.45f, s, s * 0.22f, 4, 0, Color.White);
        // The small star's alpha is 1 - tw, so it dims as the large one grows.
        b.Star(r * 0.45f, -r * 0.3f, s * 0.45f, s * 0.1f, 4, 0.785f, Color.White.WithAlpha(1 - tw));
    }

    private static void Shell(in Brush b, float r, Color c)
    {
        Span<System.Numerics.Vector2> pts = stackalloc System.Numerics.Vector2[Facets];
        for (int i = 0; i < Facets; i++)
        {
            float a = i * MathF.Tau / Facets + 0.2f;
            // Odd corners are pulled in to 0.92. That is still well outside the 0.71 (cos 45°)
            // where the line between their neighbours passes, so the polygon stays convex.
            float k = i % 2 == 0 ? 1f : 0.92f;
            pts[i] = new(MathF.Cos(a) * r * k, MathF.Sin(a) * r * k * 1.05f);
        }
        b.Poly(pts, c);
    }
}
