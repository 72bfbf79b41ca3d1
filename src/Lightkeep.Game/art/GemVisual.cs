using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>A cut gem: #C86BFA with #7B2FBE facets, bobbing gently, with a sparkle that twinkles.</summary>
public sealed class GemVisual : Drawable
{
    private static readonly Color Gem = Color.FromHex("#C86BFA");
    private static readonly Color Facet = Color.FromHex("#7B2FBE");
    private static readonly Color Light = Color.FromHex("#E7B8FF");
    private static readonly Color Outline = Color.FromHex("#3A1260");

    /// <summary>Width in world units.</summary>
    public float Size { get; set; } = 0.45f;

    public override void Draw(in DrawContext ctx)
    {
        float w = Size / 2;
        float phase = IsAttached ? VisualMath.Hash(GameObject.Id) : 0;
        float bob = 0.04f * Size * MathF.Sin((float)ctx.Time * 3 + phase * 6);
        var b = new Brush(ctx).Moved(0, bob);
        b.Glow(0, 0, w * 2, Gem.WithAlpha(0.4f));
        // outline of the whole stone: a crown (top) and a pointed pavilion (bottom)
        Span<Vector2> pts = stackalloc Vector2[6];
        Outer(pts, w * 1.14f, 0.04f * Size);
        b.Poly(pts, Outline);
        Outer(pts, w, 0);
        b.Poly(pts, Gem);
        float top = w * 0.62f, girdle = w * 0.18f, bottom = -w * 1.05f;
        // table and crown facets
        b.Quad(-w * 0.45f, top, w * 0.45f, top, w * 0.3f, girdle, -w * 0.3f, girdle, Light);
        b.Tri(-w * 0.45f, top, -w * 0.3f, girdle, -w, girdle, Gem);
        b.Tri(w * 0.45f, top, w, girdle, w * 0.3f, girdle, Facet);
        // pavilion facets
        b.Tri(-w, girdle, -w * 0.3f, girdle, 0, bottom, Facet);
        b.Tri(-w * 0.3f, girdle, w * 0.3f, girdle, 0, bottom, Gem);
        b.Tri(w * 0.3f, girdle, w, girdle, 0, bottom, Facet.Darken(0.2f));
        b.Line(-w * 0.3f, top * 0.9f, -w * 0.12f, top * 0.9f, w * 0.1f, Color.White.WithAlpha(0.9f));
        float tw = VisualMath.Ramp(VisualMath.Pulse(ctx.Time, 1.1f, phase), 0.55f, 1f);
        if (tw > 0) b.Star(w * 0.45f, top, w * 0.7f * tw, w * 0.12f * tw, 4, 0, Color.White);
    }

    private static void Outer(Span<Vector2> pts, float w, float grow)
    {
        pts[0] = new(-w * 0.45f - grow, w * 0.62f + grow);
        pts[1] = new(w * 0.45f + grow, w * 0.62f + grow);
        pts[2] = new(w, w * 0.18f);
        pts[3] = new(0, -w * 1.05f - grow);
        pts[4] = new(-w, w * 0.18f);
        pts[5] = pts[0];
        // a repeated first point keeps the fan closed and convex
    }
}
