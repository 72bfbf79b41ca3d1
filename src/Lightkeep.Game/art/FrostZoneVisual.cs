/*
 * Paints a round patch of ice back to front: shadow, rim, ice, ring, cracks, snowflake, crystals
 * and finally a travelling sparkle. Nearly every measure is a fraction of Radius, so the picture
 * scales as a whole. Nothing is remembered between frames: the motion is worked out from ctx.Time
 * alone. Crystals and sparkle rely on the same TurnSpeed and the same 0.66 orbit, so a change to
 * either must reach both.
 */
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>The frost zone: a circle of pale-blue ice with cracks, a snowflake and crystals slowly turning round it.</summary>
public sealed class FrostZoneVisual : Drawable
{
    private const int Crystals = 6;
    /// <summary>Radians per second the crystals travel round the ice.</summary>
    private const float TurnSpeed = 0.35f;
    private static readonly Color IceCentre = Color.FromHex("#E4F7FF");
    private static readonly Color IceEdge = Color.FromHex("#8FD3F4");
    private static readonly Color Rim = Color.FromHex("#4A9CCF");
    private static readonly Color Crack = Color.FromHex("#FFFFFF");
    private static readonly Color Crystal = Color.FromHex("#BDEBFF");
    private static readonly Color CrystalDeep = Color.FromHex("#5FB8E8");
    private static readonly Color Outline = Color.FromHex("#2A5C86");

    public float Radius { get; set; } = 0.9f;

    public override void Draw(in DrawContext ctx)
    {
        var b = new Brush(ctx);
        float r = Radius;
        float t = (float)ctx.Time;
        b.Circle(0.03f, -0.05f, r * 1.04f, new Color(20, 40, 60, 50));
        b.Circle(0, 0, r * 1.04f, Rim.WithAlpha(0.85f));
        b.RadialGradient(0, 0, r, IceCentre.WithAlpha(0.92f), IceEdge.WithAlpha(0.92f));
        b.Ring(0, 0, r * 0.93f, r * 0.04f, Color.White.WithAlpha(0.6f));
        // cracks radiating from the middle
        for (int i = 0; i < 5; i++)
        {
            // Cracks start 72 degrees apart, bend by 0.25 radians at 0.45 r and stop at 0.8 r,
            // short of the ring at 0.93 r.
            float a = i * MathF.Tau / 5 + 0.5f;
            float a2 = a + 0.25f;
            float mx = MathF.Cos(a) * r * 0.45f, my = MathF.Sin(a) * r * 0.45f;
            b.Line(MathF.Cos(a) * r * 0.2f, MathF.Sin(a) * r * 0.2f, mx, my, r * 0.025f, Crack.WithAlpha(0.8f));
            b.Line(mx, my, MathF.Cos(a2) * r * 0.8f, MathF.Sin(a2) * r * 0.8f, r * 0.02f, Crack.WithAlpha(0.6f));
        }
        FrostBurstVisual.Snowflake(b.Faded(0.85f), r * 0.24f, t * 0.15f);
        // crystals travelling round, standing up out of the ice
        for (int i = 0; i < Crystals; i++)
        {
            float a = t * TurnSpeed + i * MathF.Tau / Crystals;
            float x = MathF.Cos(a) * r * 0.66f, y = MathF.Sin(a) * r * 0.66f;
            // Odd crystals are taller: 0.30 r against 0.24 r, or 0.27 and 0.216 at the default
            // radius.
            float h = r * (0.24f + 0.06f * (i % 2));
            float w = r * 0.09f;
            b.Ellipse(x, y - h * 0.05f, w * 1.4f, w * 0.5f, Outline.WithAlpha(0.3f));
            // The larger outline goes down first, so that a dark edge is left showing round the
            // two facets.
            b.Quad(x - w - 0.02f, y, x, y - w * 0.6f - 0.02f, x + w + 0.02f, y, x, y + h + 0.03f, Outline);
            b.Tri(x - w, y, x, y - w * 0.6f, x, y + h, CrystalDeep);
            b.Tri(x, y - w * 0.6f, x + w, y, x, y + h, Crystal);
            b.Line(x + w * 0.3f, y, x + w * 0.1f, y + h * 0.7f, r * 0.015f, Color.White);
        }
        // a sparkle that moves from crystal to crystal
        int which = (int)(t / 0.8f) % Crystals;
        float tw = MathF.Sin((t % 0.8f) / 0.8f * MathF.PI);
        // The angle comes from the slot's start, so the star holds its place while it swells and
        // shrinks.
        float sa = ((int)(t / 0.8f)) * 0.8f * TurnSpeed + which * MathF.Tau / Crystals;
        b.Star(MathF.Cos(sa) * r * 0.66f, MathF.Sin(sa) * r * 0.66f + r * 0.22f, r * 0.12f * tw, r * 0.03f * tw, 4, 0, Color.White);
    }
}
