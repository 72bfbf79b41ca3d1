using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>
/// A bolt of light flying along its local +y (the rotation it is fired with), with a short trail fading out
/// behind it. <see cref="Prismatic"/> makes it cycle through the rainbow like the top tower level. A bolt that has
/// missed flies on off the field; where <see cref="ClearanceOf"/> is set it fades out before it would pass under
/// the interface, rather than being seen to slide beneath it.
/// </summary>
public sealed class ProjectileVisual : Drawable
{
    private const int TrailDots = 7;

    public Color Color { get; set; } = TowerPalette.ColorFor(1);
    public bool Prismatic { get; set; }
    /// <summary>Diameter of the bolt's bright core in world units.</summary>
    public float Size { get; set; } = 0.2f;
    /// <summary>Length of the trail in world units.</summary>
    public float TrailLength { get; set; } = 0.6f;
    /// <summary>How far a screen rectangle is from what covers the field (screen units); none when unset.</summary>
    public Func<RectF, float>? ClearanceOf { get; set; }

    /// <summary>The distance over which a bolt nearing the interface fades out, in screen units.</summary>
    private const float FadeDistance = 48f;

    public override void Draw(in DrawContext ctx)
    {
        if (ClearanceOf is { } clearanceOf)
        {
            float reach = MathF.Max(TrailLength + Size * 0.15f, Size * 1.6f) * ctx.Scale;
            float clearance = clearanceOf(RectF.FromCenter(ctx.Origin, new Vector2(2 * reach)));
            if (clearance <= 0) return;
            if (clearance < FadeDistance)
            {
                DrawBolt(new DrawContext(ctx.Renderer, ctx.Camera, Transform, ctx.Tint.WithAlpha(ctx.Tint.A / 255f * clearance / FadeDistance), ctx.Time));
                return;
            }
        }
        DrawBolt(ctx);
    }

    private void DrawBolt(in DrawContext ctx)
    {
        var b = new Brush(ctx);
        double t = ctx.Time;
        var col = Prismatic ? TowerPalette.Prism(t * 3, 0) : Color;
        float r = Size / 2;
        for (int i = TrailDots; i >= 1; i--)
        {
            float k = i / (float)TrailDots;
            var c = Prismatic ? TowerPalette.Prism(t * 3, k * 0.4f) : col;
            b.Circle(0, -k * TrailLength, r * (1 - 0.75f * k), c.WithAlpha(0.55f * (1 - k)));
        }
        b.Quad(-r * 0.9f, 0, 0, -TrailLength * 0.8f, r * 0.9f, 0, 0, r, col.WithAlpha(0.35f));
        float flicker = 0.85f + 0.15f * VisualMath.Pulse(t, 0.18f);
        b.Glow(0, 0, r * 3.2f * flicker, col.WithAlpha(0.55f));
        b.Ellipse(0, 0, r * 1.1f, r * 1.5f, col);
        b.Ellipse(0, r * 0.15f, r * 0.6f, r * 0.95f, Color.Lerp(col, Color.White, 0.75f));
    }
}
