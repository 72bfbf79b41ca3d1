/*
 * Paints the wall in world units around its own origin: a shadow, a slab of mortar, two rows of
 * stones and five lanterns. The gaps between stones are simply the slab showing through, so the
 * slab has to come first. Only the lanterns' glow changes with time.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>The keep's low stone wall across the field: where the creatures stop and attack.</summary>
public sealed class KeepWallVisual : Drawable
{
    private static readonly Color Stone = Color.FromHex("#9AA3B5");
    private static readonly Color StoneDark = Color.FromHex("#6B7388");
    private static readonly Color Mortar = Color.FromHex("#4A5066");

    public override void Draw(in DrawContext ctx)
    {
        var r = ctx.Renderer;
        float s = ctx.Scale;
        // World y runs up and screen y runs down, so the higher world y gives the top-left corner
        // and both sizes below come out positive.
        var left = ctx.Map(-4.7f, 0.18f);
        var right = ctx.Map(4.7f, -0.26f);
        r.FillRect(new RectF(left.X, right.Y - 0.02f * s, right.X - left.X, 0.12f * s), ctx.Apply(new Color(0, 0, 0, 60)));
        r.FillRect(new RectF(left.X, left.Y, right.X - left.X, right.Y - left.Y), ctx.Apply(Mortar));
        // two courses of stones, offset like real masonry
        for (int row = 0; row < 2; row++)
        {
            // Rows cover 0.16 to -0.02 and -0.05 to -0.23, leaving a 0.03 joint between them.
            float y0 = 0.16f - row * 0.21f;
            float offset = row == 0 ? 0 : 0.3f;
            // Stones are 0.54 wide in steps of 0.6, so upright joints are 0.06.
            for (float x = -4.8f + offset; x < 4.7f; x += 0.6f)
            {
                var a = ctx.Map(x + 0.03f, y0);
                var b = ctx.Map(x + 0.57f, y0 - 0.18f);
                var rect = new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
                r.FillRoundedRect(rect, 0.04f * s, ctx.Apply(row == 0 ? Stone : StoneDark));
                r.FillRect(rect with { Height = rect.Height * 0.22f }, ctx.Apply(new Color(255, 255, 255, 40)));
            }
        }
        // lanterns on the wall glow softly: the light the creatures fear
        float pulse = 0.85f + 0.15f * MathF.Sin((float)ctx.Time * 2.4f);
        for (int i = 0; i < 5; i++)
        {
            float x = -3.6f + i * 1.8f;
            var c = ctx.Map(x, 0.38f);
            r.FillCircleGradient(c, 0.55f * s * pulse, ctx.Apply(new Color(255, 200, 87, 120)), ctx.Apply(new Color(255, 200, 87, 0)));
            r.FillRoundedRect(RectF.FromCenter(c, new Vector2(0.2f, 0.26f) * s), 0.05f * s, ctx.Apply(Palette.Lantern));
            r.FillCircle(c, 0.06f * s, ctx.Apply(Color.White));
        }
    }
}
