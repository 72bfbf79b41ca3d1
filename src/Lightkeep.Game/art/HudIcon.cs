/*
 * Draws the interface's small symbols, and the trough behind a bar, from plain filled shapes. The
 * icon's draw takes the centre of its rectangle and one unit, s, picks a branch by Kind and paints
 * back to front, so later shapes cover earlier ones. The gem has a static method of its own, so it
 * can be drawn at any centre and size without an icon element. Offsets are in screen space, where
 * y runs down, so a negative y is up. Colours go through ctx.Apply before they reach the renderer.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;


namespace Lightkeep.Art;

/// <summary>
/// Each value needs a case in HudIcon.DrawUi; the switch has no default, so a value without one
/// draws nothing. Coin comes first and is therefore zero, which is what an icon shows until Kind is
/// set.
/// </summary>
public enum HudIconKind { Coin, Gem, Heart, Pause, Speed, Lantern, Skull, Bolt, Tower, Video, Close, Gear }

/// <summary>The small interface symbols: currency, health, the pause and speed buttons, statistics.</summary>
public sealed class HudIcon : UiGraphic
{
    public HudIconKind Kind { get; set; }

    /// <summary>The gem, centred on <paramref name="c"/>, <paramref name="s"/> from its centre to its points.</summary>
    public static void Gem(in UiDrawContext ctx, Vector2 c, float s)
    {
        var r = ctx.Renderer;
        // These three corners are shared by the crown and the lower part, so the two meet without
        // a gap. With s = 20 the side corners lie 19 out and 5 above the centre, and the point 20
        // below it.
        var left = c + new Vector2(-s * 0.95f, -s * 0.25f);
        var right = c + new Vector2(s * 0.95f, -s * 0.25f);
        var bottom = c + new Vector2(0, s);
        r.FillTriangle(left, right, bottom, ctx.Apply(Palette.GemFacet));
        // The crown's corners go round its outline in order; swapping two would make the outline
        // cross itself.
        r.FillPolygon(stackalloc Vector2[] { c + new Vector2(-s * 0.55f, -s), c + new Vector2(s * 0.55f, -s), right, left }, ctx.Apply(Palette.Gem));
        // Narrower than the facet triangle beneath it but ending in the same point, so a darker
        // strip is left on either side.
        r.FillTriangle(c + new Vector2(-s * 0.35f, -s * 0.25f), c + new Vector2(s * 0.35f, -s * 0.25f), bottom, ctx.Apply(Palette.Gem.Lighten(0.15f)));
        r.FillCircle(c + new Vector2(-s * 0.3f, -s * 0.62f), s * 0.13f, ctx.Apply(new Color(255, 255, 255, 210)));
    }

    public override void DrawUi(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var rect = ctx.Rect;
        var c = rect.Center;
        // Half the shorter side keeps the symbol undistorted in a wide or tall rectangle: 60 by 40
        // gives s = 20.
        float s = MathF.Min(rect.Width, rect.Height) / 2;
        switch (Kind)
        {
            case HudIconKind.Coin:
                // The shadow is as large as the coin and only sits lower, so a thin crescent
                // shows, reaching 0.08 s below the coin.
                r.FillCircle(c + new Vector2(0, s * 0.08f), s, ctx.Apply(new Color(0, 0, 0, 60)));
                r.FillCircle(c, s, ctx.Apply(Palette.GoldRim));
                r.FillCircle(c, s * 0.8f, ctx.Apply(Palette.Gold));
                r.FillRoundedRect(RectF.FromCenter(c, new Vector2(s * 0.28f, s * 0.9f)), s * 0.1f, ctx.Apply(Palette.GoldRim));
                r.FillCircle(c + new Vector2(-s * 0.38f, -s * 0.38f), s * 0.16f, ctx.Apply(new Color(255, 255, 255, 200)));
                break;
            case HudIconKind.Gem:
                Gem(ctx, c, s);
                break;
            case HudIconKind.Heart:
            {
                var col = ctx.Apply(Palette.Health);
                // Two lobes and a triangle in one colour merge into the heart. The lobes reach
                // 0.97 s sideways (0.45 + 0.52) and the triangle 0.95 s, so the sides run on
                // almost without a step.
                r.FillCircle(c + new Vector2(-s * 0.45f, -s * 0.25f), s * 0.52f, col);
                r.FillCircle(c + new Vector2(s * 0.45f, -s * 0.25f), s * 0.52f, col);
                r.FillTriangle(c + new Vector2(-s * 0.95f, -s * 0.05f), c + new Vector2(s * 0.95f, -s * 0.05f), c + new Vector2(0, s * 0.95f), col);
                r.FillCircle(c + new Vector2(-s * 0.5f, -s * 0.4f), s * 0.16f, ctx.Apply(new Color(255, 255, 255, 190)));
                break;
            }
            case HudIconKind.Pause:
                r.FillRoundedRect(RectF.FromCenter(c + new Vector2(-s * 0.32f, 0), new Vector2(s * 0.36f, s * 1.2f)), s * 0.1f, ctx.Apply(Color.White));
                r.FillRoundedRect(RectF.FromCenter(c + new Vector2(s * 0.32f, 0), new Vector2(s * 0.36f, s * 1.2f)), s * 0.1f, ctx.Apply(Color.White));
                break;
            case HudIconKind.Speed:
                r.FillTriangle(c + new Vector2(-s * 0.8f, -s * 0.6f), c + new Vector2(-s * 0.8f, s * 0.6f), c + new Vector2(0, 0), ctx.Apply(Color.White));
                r.FillTriangle(c + new Vector2(0, -s * 0.6f), c + new Vector2(0, s * 0.6f), c + new Vector2(s * 0.8f, 0), ctx.Apply(Color.White));
                break;
            case HudIconKind.Lantern:
                // The glow ends in the same colour at zero alpha, so it fades out without changing
                // hue; it goes first so that the body covers its middle.
                r.FillCircleGradient(c, s, ctx.Apply(new Color(255, 216, 107, 160)), ctx.Apply(new Color(255, 216, 107, 0)));
                r.FillRoundedRect(RectF.FromCenter(c, new Vector2(s * 0.8f, s * 1.1f)), s * 0.25f, ctx.Apply(Palette.Lantern));
                r.FillCircle(c, s * 0.28f, ctx.Apply(Color.White));
                r.FillRoundedRect(RectF.FromCenter(c + new Vector2(0, -s * 0.62f), new Vector2(s * 0.7f, s * 0.18f)), s * 0.06f, ctx.Apply(Palette.PrimaryOutline));
                r.FillRoundedRect(RectF.FromCenter(c + new Vector2(0, s * 0.62f), new Vector2(s * 0.7f, s * 0.18f)), s * 0.06f, ctx.Apply(Palette.PrimaryOutline));
                break;
            case HudIconKind.Skull:
                r.FillCircle(c + new Vector2(0, -s * 0.15f), s * 0.75f, ctx.Apply(Color.FromHex("#E8E2F0")));
                // The jaw starts at 0.3 s, inside the cranium that ends at 0.6 s, so the two read
                // as one shape.
                r.FillRoundedRect(RectF.FromCenter(c + new Vector2(0, s * 0.55f), new Vector2(s * 0.8f, s * 0.5f)), s * 0.12f, ctx.Apply(Color.FromHex("#E8E2F0")));
                r.FillCircle(c + new Vector2(-s * 0.3f, -s * 0.1f), s * 0.2f, ctx.Apply(Color.FromHex("#3B2F5A")));
                r.FillCircle(c + new Vector2(s * 0.3f, -s * 0.1f), s * 0.2f, ctx.Apply(Color.FromHex("#3B2F5A")));
                break;
            case HudIconKind.Bolt:
                // The second triangle is the first turned half round the centre; they overlap in a
                // thin sliver there, which joins the bolt.
                r.FillPolygon(stackalloc Vector2[] { c + new Vector2(s * 0.2f, -s), c + new Vector2(-s * 0.55f, s * 0.15f), c + new Vector2(0, s * 0.15f) }, ctx.Apply(Palette.Gold));
                r.FillPolygon(stackalloc Vector2[] { c + new Vector2(0, -s * 0.15f), c + new Vector2(s * 0.55f, -s * 0.15f), c + new Vector2(-s * 0.2f, s) }, ctx.Apply(Palette.Gold));
                break;
            case HudIconKind.Tower:
                r.FillRoundedRect(RectF.FromCenter(c + new Vector2(0, s * 0.45f), new Vector2(s * 1.1f, s * 0.7f)), s * 0.12f, ctx.Apply(Color.FromHex("#9AA3B5")));
                r.FillRoundedRect(RectF.FromCenter(c + new Vector2(0, -s * 0.25f), new Vector2(s * 0.7f, s * 0.9f)), s * 0.2f, ctx.Apply(Palette.Lantern));
                r.FillCircle(c + new Vector2(0, -s * 0.25f), s * 0.22f, ctx.Apply(Color.White));
                break;
            case HudIconKind.Video:
                r.FillRoundedRect(RectF.FromCenter(c, new Vector2(s * 1.7f, s * 1.2f)), s * 0.25f, ctx.Apply(Color.White));
                r.FillTriangle(c + new Vector2(-s * 0.25f, -s * 0.35f), c + new Vector2(-s * 0.25f, s * 0.35f), c + new Vector2(s * 0.4f, 0), ctx.Apply(Palette.SecondaryOutline));
                break;
            case HudIconKind.Gear:
            {
                var white = ctx.Apply(Color.White);
                for (int i = 0; i < 8; i++)
                {
                    // Eight teeth, 45 degrees apart. Each starts at 0.45 s, inside the hub's
                    // radius of 0.7 s, so no gap shows at its root.
                    float a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    r.DrawLine(c + d * s * 0.45f, c + d * s * 0.95f, s * 0.34f, white);
                }
                r.FillCircle(c, s * 0.7f, white);
                // The hole is painted, not cut out, so it keeps this colour whatever lies behind
                // the icon.
                r.FillCircle(c, s * 0.3f, ctx.Apply(Palette.SecondaryOutline));
                break;
            }
            case HudIconKind.Close:
                r.DrawLine(c + new Vector2(-s * 0.5f, -s * 0.5f), c + new Vector2(s * 0.5f, s * 0.5f), s * 0.28f, ctx.Apply(Color.White));
                r.DrawLine(c + new Vector2(s * 0.5f, -s * 0.5f), c + new Vector2(-s * 0.5f, s * 0.5f), s * 0.28f, ctx.Apply(Color.White));
                break;
        }
    }
}

/// <summary>A bar's track: a dark rounded trough behind a fill.</summary>
public sealed class BarTrack : UiGraphic
{
    public Color Color { get; set; } = new(10, 16, 36, 200);

    public override void DrawUi(in UiDrawContext ctx)
    {
        var rect = ctx.Rect;
        // The rim is a whole larger plate, not a ring, and reaches outside the element's
        // rectangle. Its radius grows by the same 4 as its sides to keep the rim even: a height of
        // 20 gives radii of 14 and 10.
        ctx.Renderer.FillRoundedRect(rect.Inflate(4), rect.Height / 2 + 4, ctx.Apply(Palette.TextOutline));
        ctx.Renderer.FillRoundedRect(rect, rect.Height / 2, ctx.Apply(Color));
    }
}
