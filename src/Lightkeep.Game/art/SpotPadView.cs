/*
 * Paints one build-spot pad as a stack of flat ellipses, back to front: shadow, rim, stone face,
 * light patch, then the joint lines. Nothing is kept between frames. Points go through ctx.Map,
 * while radii and line widths must be multiplied by ctx.Scale by hand.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>A round paving-stone pad on the grass marking a build spot, with a soft shadow and a worn rim.</summary>
public sealed class SpotPadView : Drawable
{
    public const float Radius = 0.62f;
    private static readonly Color Shadow = new(0, 0, 0, 60);
    private static readonly Color Rim = Color.FromHex("#8C7A5B");
    private static readonly Color Stone = Color.FromHex("#CDBD96");
    private static readonly Color StoneLight = Color.FromHex("#E3D6B4");
    private static readonly Color Joint = Color.FromHex("#A8956E");

    public override void Draw(in DrawContext ctx)
    {
        var r = ctx.Renderer;
        float s = ctx.Scale;
        var centre = ctx.Map(Vector2.Zero);
        r.FillEllipse(ctx.Map(0.04f, -0.08f), Radius * 1.04f * s, Radius * 0.9f * s, ctx.Apply(Shadow));
        r.FillEllipse(centre, Radius * s, Radius * 0.86f * s, ctx.Apply(Rim));
        // Raised 0.03 inside the rim, so about 0.10 of rim shows below the stone but only 0.04
        // above, which gives the pad thickness.
        r.FillEllipse(ctx.Map(0f, 0.03f), Radius * 0.88f * s, Radius * 0.74f * s, ctx.Apply(Stone));
        r.FillEllipse(ctx.Map(-0.12f, 0.12f), Radius * 0.5f * s, Radius * 0.36f * s, ctx.Apply(StoneLight));
        // the joints between the paving stones
        r.DrawLine(ctx.Map(-Radius * 0.8f, 0.03f), ctx.Map(Radius * 0.8f, 0.03f), 0.03f * s, ctx.Apply(Joint));
        // One seam above and two below, at different x, so the stones look staggered.
        r.DrawLine(ctx.Map(0f, 0.03f), ctx.Map(0f, Radius * 0.72f), 0.03f * s, ctx.Apply(Joint));
        r.DrawLine(ctx.Map(-0.2f, 0.03f), ctx.Map(-0.2f, -Radius * 0.66f), 0.03f * s, ctx.Apply(Joint));
        r.DrawLine(ctx.Map(0.25f, 0.03f), ctx.Map(0.25f, -Radius * 0.66f), 0.03f * s, ctx.Apply(Joint));
    }
}
