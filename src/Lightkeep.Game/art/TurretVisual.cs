using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>
/// The lantern head of a tower, the part that turns toward its target. Drawn in its own transform, with the
/// lens pointing along local +y (the way the aiming turns it), so the rotation shows. Lanterns for levels 1–4,
/// crystals for 5–9; rings, spikes, a halo or a crown mark the levels that have them.
/// </summary>
public sealed class TurretVisual : Drawable
{
    private static readonly Color Iron = Color.FromHex("#3B3640");
    private static readonly Color IronLight = Color.FromHex("#6B6470");
    private static readonly Color Gold = Color.FromHex("#F2C14E");
    private static readonly Color GoldDeep = Color.FromHex("#A8780A");
    private static readonly Color Outline = Color.FromHex("#1E1A2A");

    /// <summary>
    /// Clamped only when drawn: 0 looks like level 1 and 12 like level 9.
    /// </summary>
    public int Level { get; set; } = 1;

    public override void Draw(in DrawContext ctx)
    {
        int level = TowerPalette.ClampLevel(Level);
        // the head is drawn at its own height, straight up or down from the aim point whichever way it turns
        float lift = TowerPalette.HeadHeight(level) - TowerVisual.TurretOffset(level).Y;
        float turn = ctx.RotationDegrees;
        // Undoes the rotation, shifts along the upright axis, then turns back, so the lift stays
        // vertical while the head aims; a plain Moved would swing the head around the aim point.
        // At level 1 the lift is 0.33 - 0.45 = -0.12. Scaling comes last so that it does not
        // shrink the lift.
        var b = new Brush(ctx).Turned(-turn).Moved(0, lift).Turned(turn).Scaled(TowerPalette.HeadScale(level));
        double t = ctx.Time;
        var light = TowerPalette.ColorFor(level, t);
        var deep = TowerPalette.DeepFor(level, t);
        float pulse = VisualMath.Pulse(t, 1.6f);

        b.Glow(0, 0, 0.5f + 0.01f * level, light.WithAlpha(0.32f + 0.12f * pulse));
        // Ornaments go before the head so that the lantern or crystal covers their inner parts.
        if (level == 7 || level == 9) Halo(b, level, light, t, pulse);
        if (level == 3 || level == 4) Rings(b, level, t);
        if (level == 6) Spikes(b, light, deep);
        if (level == 8) Crown(b, t);

        if (level <= 4) Lantern(b, level, light, deep, pulse);
        else CrystalHead(b, level, light, deep, t, pulse);
    }

    private static void Lantern(in Brush b, int level, Color light, Color deep, float pulse)
    {
        float w = level == 1 ? 0.34f : 0.38f + 0.02f * (level - 2);
        var frame = level switch { 1 => Iron, 2 => VisualMath.Rgb(0x4D4450), 3 => GoldDeep, _ => VisualMath.Rgb(0xC9A24A) };
        var frameLight = level switch { 1 => IronLight, 2 => VisualMath.Rgb(0x807684), 3 => Gold, _ => VisualMath.Rgb(0xFFF3C4) };
        // the lens barrel reaching forward
        b.Quad(-0.1f, 0.12f, 0.1f, 0.12f, 0.075f, w * 0.5f + 0.14f, -0.075f, w * 0.5f + 0.14f, Outline);
        b.Quad(-0.075f, 0.12f, 0.075f, 0.12f, 0.055f, w * 0.5f + 0.12f, -0.055f, w * 0.5f + 0.12f, frame);
        // the lantern box: square, and from level 4 set on its corner as a diamond
        if (level == 4)
        {
            Diamond(b, w, light, deep, frame, frameLight, pulse);
            return;
        }
        float g = Box(b, b, w, 0.1f, light, deep, frame, pulse);
        // thin bars of the cage
        b.Line(-g / 2, 0, g / 2, 0, 0.02f, frame.WithAlpha(0.8f));
        b.Line(0, -g / 2, 0, g / 2, 0.02f, frame.WithAlpha(0.8f));
        // corner rivets and a shine
        float c = w / 2 - 0.035f;
        b.Circle(-c, c, 0.03f, frameLight);
        b.Circle(c, c, 0.03f, frameLight);
        b.Circle(-c, -c, 0.03f, frameLight);
        b.Circle(c, -c, 0.03f, frameLight);
        // the lens at the tip
        float tip = w * 0.5f + 0.14f;
        b.Circle(0, tip, 0.08f, Outline);
        b.Circle(0, tip, 0.06f, light);
        b.Circle(-0.015f, tip + 0.015f, 0.025f, Color.White);
    }

    /// <summary>The lantern's glass in its frame, <paramref name="box"/> being the brush it is set square on; returns the glass's size.</summary>
    private static float Box(in Brush b, in Brush box, float size, float corner, Color light, Color deep, Color frame, float pulse)
    {
        box.RoundRect(0, 0, size + 0.06f, size + 0.06f, corner, Outline);
        box.RoundRect(0, 0, size, size, corner - 0.02f, frame);
        float g = size - 0.07f;
        box.RoundRect(0, 0, g, g, corner - 0.05f, deep);
        box.RoundRect(0, 0.005f, g - 0.025f, g - 0.025f, corner - 0.06f, light);
        b.Glow(0, 0, g * 0.75f, Color.Lerp(light, Color.White, 0.7f).WithAlpha(0.85f + 0.15f * pulse));
        b.Circle(0, 0, 0.06f, Color.White);
        return g;
    }

    private static void Diamond(in Brush b, float w, Color light, Color deep, Color frame, Color frameLight, float pulse)
    {
        float d = w * 0.78f;
        Box(b, b.Turned(45), d, 0.08f, light, deep, frame, pulse);
        // a gold finial on each point of the diamond; the one ahead is the lens
        float tip = d * 0.71f + 0.04f;
        b.Circle(-tip, 0, 0.04f, frameLight);
        b.Circle(tip, 0, 0.04f, frameLight);
        b.Circle(0, -tip, 0.04f, frameLight);
        b.Circle(0, tip + 0.03f, 0.075f, Outline);
        b.Circle(0, tip + 0.03f, 0.055f, light);
        b.Circle(-0.015f, tip + 0.045f, 0.022f, Color.White);
    }

    private static void CrystalHead(in Brush b, int level, Color light, Color deep, double t, float pulse)
    {
        // a socket of metal the crystal sits in
        var socket = level == 8 ? GoldDeep : Color.Lerp(deep, VisualMath.Rgb(0x2A2F4A), 0.5f);
        var socketLight = level == 8 ? Gold : Color.Lerp(light, Color.White, 0.3f);
        b.Circle(0, -0.06f, 0.19f, Outline);
        b.Circle(0, -0.06f, 0.155f, socket);
        b.Ring(0, -0.06f, 0.125f, 0.025f, socketLight.WithAlpha(0.8f));

        // Two small side crystals lean outward in mirror image, and the main gem drawn later
        // overlaps their roots.
        if (level == 7) Gem(b.Moved(-0.16f, -0.02f).Turned(35), 0.08f, 0.22f, light, deep);
        if (level == 7) Gem(b.Moved(0.16f, -0.02f).Turned(-35), 0.08f, 0.22f, light, deep);
        if (level == 9)
        {
            for (int i = 0; i < 3; i++)
            {
                // Fans the gems at -40, 0 and 40 degrees, a third of the hue circle apart, each
                // with its dark side half a circle from its light side.
                float turn = (i - 1) * 40f;
                Gem(b.Turned(turn), 0.1f, 0.34f, TowerPalette.Prism(t, i / 3f), TowerPalette.Prism(t, i / 3f + 0.5f).Darken(0.35f));
            }
        }
        float len = level switch { 5 => 0.36f, 6 => 0.38f, 7 => 0.4f, 8 => 0.34f, _ => 0.44f };
        float half = level == 8 ? 0.17f : 0.15f;
        Gem(b, half, len, light, deep);
        b.Glow(0.02f, 0.06f, 0.16f, Color.White.WithAlpha(0.6f + 0.3f * pulse));
        // a sparkle that blinks on the crystal now and then
        float blink = VisualMath.Ramp(VisualMath.Pulse(t, 2.2f), 0.75f, 1f);
        if (blink > 0) b.Star(0.05f, len * 0.55f, 0.11f * blink, 0.025f * blink, 4, 0.3f, Color.White);
    }

    /// <summary>A faceted crystal pointing along +y: dark left faces, bright right faces, a white edge.</summary>
    private static void Gem(in Brush b, float half, float len, Color light, Color deep)
    {
        // The brush origin lies inside the gem: with len 0.4 the tail is at -0.18, the widest
        // point at 0.072 and the tip at 0.4.
        float back = -len * 0.45f;
        float shoulder = len * 0.18f;
        b.Quad(0, len + 0.04f, half + 0.035f, shoulder, 0, back - 0.04f, -half - 0.035f, shoulder, Outline);
        b.Tri(0, len, -half, shoulder, 0, back, deep);
        b.Tri(0, len, half, shoulder, 0, back, light);
        b.Tri(0, len, half * 0.45f, shoulder, 0, back * 0.2f, light.Lighten(0.45f));
        b.Tri(0, back, -half, shoulder, -half * 0.3f, shoulder * 0.2f, deep.Darken(0.2f));
        b.Line(0, len * 0.92f, 0, back * 0.9f, 0.018f, Color.White.WithAlpha(0.55f));
    }

    /// <summary>
    /// Level 3 wears one flat gold ring around its lantern; level 4 two tilted rings crossing like an armillary
    /// sphere, so the two read apart at a glance even at the smallest window.
    /// </summary>
    private static void Rings(in Brush b, int level, double t)
    {
        if (level == 3)
        {
            const float r = 0.36f;
            b.Ring(0, 0, r, 0.055f, Outline.WithAlpha(0.6f));
            b.Ring(0, 0, r, 0.032f, Gold);
            float spin = (float)(t * 1.4);
            for (int k = 0; k < 3; k++)
            {
                float a = spin + k * MathF.Tau / 3;
                Bead(b, r * MathF.Cos(a), r * MathF.Sin(a));
            }
            return;
        }
        for (int i = 0; i < 2; i++)
        {
            // each ring an ellipse turned to its own side, a bead running round it
            var ring = b.Turned(i == 0 ? 38f : -38f);
            var col = i == 0 ? Gold : VisualMath.Rgb(0xFFF3C4);
            const int segments = 14;
            const float rx = 0.47f, ry = 0.19f;
            for (int pass = 0; pass < 2; pass++)
                for (int k = 0; k < segments; k++)
                {
                    float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
                    ring.Line(rx * MathF.Cos(a0), ry * MathF.Sin(a0), rx * MathF.Cos(a1), ry * MathF.Sin(a1),
                        pass == 0 ? 0.06f : 0.032f, pass == 0 ? Outline.WithAlpha(0.6f) : col);
                }
            float spin = (float)(t * (i == 0 ? 1.6 : -1.3));
            Bead(ring, rx * MathF.Cos(spin), ry * MathF.Sin(spin));
            Bead(ring, -rx * MathF.Cos(spin), -ry * MathF.Sin(spin));
        }
    }

    private static void Bead(in Brush b, float x, float y)
    {
        b.Circle(x, y, 0.045f, GoldDeep);
        b.Circle(x, y, 0.03f, Color.White);
    }

    private static void Spikes(in Brush b, Color light, Color deep)
    {
        const int count = 6;
        for (int i = 0; i < count; i++)
        {
            // The extra half step puts the spikes at 120, 180, 240, 300, 0 and 60 degrees, leaving
            // 90, the aiming direction, free for the crystal.
            float a = MathF.PI / 2 + MathF.PI / count + i * MathF.Tau / count;
            float cx = MathF.Cos(a), cy = MathF.Sin(a);
            // The spike's direction turned a quarter circle, used to spread its base to both
            // sides.
            float px = -cy, py = cx;
            float r0 = 0.18f, r1 = 0.44f, w = 0.07f;
            b.Tri(cx * r0 + px * (w + 0.02f), cy * r0 + py * (w + 0.02f), cx * r0 - px * (w + 0.02f), cy * r0 - py * (w + 0.02f),
                cx * (r1 + 0.04f), cy * (r1 + 0.04f), Outline);
            // Two halves share the centre line, dark on one side and light on the other, to look
            // folded.
            b.Tri(cx * r0 + px * w, cy * r0 + py * w, cx * r0, cy * r0, cx * r1, cy * r1, deep);
            b.Tri(cx * r0, cy * r0, cx * r0 - px * w, cy * r0 - py * w, cx * r1, cy * r1, light);
        }
    }

    private static void Halo(in Brush b, int level, Color light, double t, float pulse)
    {
        // The radius breathes between 0.40 and 0.46 at level 9, but only between 0.44 and 0.46 at
        // level 7.
        float grow = level == 9 ? 0.06f * pulse : 0.02f * pulse;
        // the top level's halo hugs its crystals, so the head itself can be drawn larger in the same cell
        float r = (level == 9 ? 0.4f : 0.44f) + grow;
        b.Ring(0, 0, r, 0.14f, light.WithAlpha(0.18f + 0.1f * pulse));
        b.Ring(0, 0, r, 0.05f, light.Lighten(0.5f).WithAlpha(0.75f));
        // motes of light riding the halo
        int motes = level == 9 ? 6 : 4;
        float spin = (float)(t * 0.9);
        for (int i = 0; i < motes; i++)
        {
            float a = spin + i * MathF.Tau / motes;
            var col = level == 9 ? TowerPalette.Prism(t, i / (float)motes) : Color.White;
            b.Circle(r * MathF.Cos(a), r * MathF.Sin(a), 0.035f, col);
        }
    }

    private static void Crown(in Brush b, double t)
    {
        const int points = 5;
        float r0 = 0.23f;
        b.Ring(0, -0.02f, r0 + 0.02f, 0.1f, Outline);
        for (int i = 0; i < points; i++)
        {
            // As with the spikes, a half step keeps the aiming direction clear: points fall at
            // 126, 198, 270, 342 and 54 degrees.
            float a = MathF.PI / 2 + MathF.PI / points + i * MathF.Tau / points;
            float cx = MathF.Cos(a), cy = MathF.Sin(a);
            float px = -cy, py = cx;
            float w = 0.1f, r1 = 0.42f;
            b.Tri(cx * r0 + px * (w + 0.025f), cy * r0 + py * (w + 0.025f), cx * r0 - px * (w + 0.025f), cy * r0 - py * (w + 0.025f),
                cx * (r1 + 0.05f), cy * (r1 + 0.05f), Outline);
            b.Tri(cx * r0 + px * w, cy * r0 + py * w, cx * r0 - px * w, cy * r0 - py * w, cx * r1, cy * r1, Gold);
            // Repaints one half of the gold point in the deeper shade, so it must follow the full
            // triangle.
            b.Tri(cx * r0, cy * r0, cx * r0 - px * w, cy * r0 - py * w, cx * r1, cy * r1, GoldDeep);
            b.Circle(cx * (r1 + 0.01f), cy * (r1 + 0.01f), 0.04f, VisualMath.Rgb(0xFFF3C4));
        }
        // Drawn after the points to cover their bases and join them into one band.
        b.Ring(0, -0.02f, r0 + 0.02f, 0.06f, Gold);
        float glint = VisualMath.Pulse(t, 3f);
        b.Circle(-0.12f, 0.18f, 0.02f + 0.015f * glint, Color.White);
    }
}
