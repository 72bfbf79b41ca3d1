/*
 * Paints the playfield in back-to-front order: grass stripes, path, pebbles, then flowers and
 * tufts on the meadow set. FieldBackdrop reports itself as still, so whatever changes with time is
 * kept out of its Draw; FieldLights calls back into DrawLanterns each frame instead. AddTo builds
 * the pair and links them. Scattered items get their places from Hash of their index, which keeps
 * the layout identical on each draw.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>
/// The playfield's ground: striped grass with the sandy path the enemies walk down. The meadow set has
/// flowers; the dusk set (every fourth day) darker grass and lanterns on posts.
/// </summary>
public sealed class FieldBackdrop : Drawable
{
    public bool Dusk { get; set; }
    public float Width { get; set; } = 9.2f;
    public float Height { get; set; } = 16.4f;
    public float PathWidth { get; set; } = 3.4f;

    /// <summary>The ground never moves (the dusk set's lanterns, which pulse, are <see cref="FieldLights"/>).</summary>
    public override bool IsStill => true;
    /// <summary>
    /// Combines the properties Draw reads, so changing one changes the version. A new property that
    /// affects the still picture must be added here too.
    /// </summary>
    public override int StillVersion => HashCode.Combine(Dusk, Width, Height, PathWidth);

    /// <summary>Puts the ground on <paramref name="go"/>, with the dusk set's lanterns drawn just above it.</summary>
    public static FieldBackdrop AddTo(GameObject go, bool dusk, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(go);
        // The ground has to exist first, because the lights keep a reference to it and read its
        // Dusk flag and sizes. The lights take sortingOrder + 1, so that slot is used as well.
        var ground = go.AddComponent<FieldBackdrop>(f => { f.Dusk = dusk; f.SortingOrder = sortingOrder; });
        go.AddComponent<FieldLights>(l => { l.Ground = ground; l.SortingOrder = sortingOrder + 1; });
        return ground;
    }

    public override void Draw(in DrawContext ctx)
    {
        var r = ctx.Renderer;
        var g1 = Dusk ? Palette.DuskGrass1 : Palette.Grass1;
        var g2 = Dusk ? Palette.DuskGrass2 : Palette.Grass2;
        var path = Dusk ? Palette.DuskPath : Palette.Path;
        const int stripes = 16;
        float stripe = Height / stripes;
        for (int i = 0; i < stripes; i++)
        {
            float y0 = Height / 2 - i * stripe;
            var a = ctx.Map(-Width / 2, y0);
            var b = ctx.Map(Width / 2, y0 - stripe);
            // The extra unit of height overlaps the next stripe, which is painted over it, so
            // rounding can't open a seam between them.
            r.FillRect(new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y + 1), ctx.Apply(i % 2 == 0 ? g1 : g2));
        }
        // the path, with a soft darker edge
        var pa = ctx.Map(-PathWidth / 2 - 0.12f, Height / 2);
        var pb = ctx.Map(PathWidth / 2 + 0.12f, -Height / 2);
        // This shape is 0.12 wider on each side; the lighter path painted over it leaves only a
        // rim showing.
        r.FillRoundedRect(new RectF(pa.X, pa.Y, pb.X - pa.X, pb.Y - pa.Y), 30, ctx.Apply(path.Darken(0.12f)));
        pa = ctx.Map(-PathWidth / 2, Height / 2);
        pb = ctx.Map(PathWidth / 2, -Height / 2);
        r.FillRoundedRect(new RectF(pa.X, pa.Y, pb.X - pa.X, pb.Y - pa.Y), 24, ctx.Apply(path));
        // pebbles on the path, placed by a fixed pattern so they never flicker
        for (int i = 0; i < 26; i++)
        {
            // Centres keep 0.25 from the path's edge: at the default width they span -1.45 to 1.45
            // on a path reaching 1.7. X and y hash different numbers so the pebbles don't fall
            // into a line.
            float x = (Hash(i * 7 + 1) - 0.5f) * (PathWidth - 0.5f);
            float y = (Hash(i * 13 + 5) - 0.5f) * (Height - 1);
            var p = ctx.Map(x, y);
            r.FillEllipse(p, 0.09f * ctx.Scale, 0.06f * ctx.Scale, ctx.Apply(path.Darken(0.18f)));
        }
        if (!Dusk) DrawFlowers(ctx);
    }

    private void DrawFlowers(in DrawContext ctx)
    {
        var r = ctx.Renderer;
        for (int i = 0; i < 34; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            // Even indexes go left, odd ones right. With the default sizes the distance from the
            // centre runs from 2.05 to 4.35, clear of the path at 1.7 and inside the field's edge
            // at 4.6.
            float x = side * (PathWidth / 2 + 0.35f + Hash(i * 3 + 2) * (Width / 2 - PathWidth / 2 - 0.6f));
            float y = (Hash(i * 11 + 7) - 0.5f) * (Height - 1.2f);
            var c = ctx.Map(x, y);
            float s = ctx.Scale * (0.08f + 0.04f * Hash(i * 5));
            var petal = ctx.Apply(i % 3 == 0 ? Palette.FlowerPink : Palette.FlowerYellow);
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.PI * 2 / 5;
                r.FillCircle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s, s * 0.9f, petal);
            }
            r.FillCircle(c, s * 0.7f, ctx.Apply(Color.White));
        }
        for (int i = 0; i < 18; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            // Same scheme as the flowers with the sides swapped and wider margins, 2.2 to 4.3 by
            // default.
            float x = side * (PathWidth / 2 + 0.5f + Hash(i * 17 + 3) * (Width / 2 - PathWidth / 2 - 0.8f));
            float y = (Hash(i * 19 + 11) - 0.5f) * (Height - 1.5f);
            var c = ctx.Map(x, y);
            float s = ctx.Scale * 0.16f;
            var tuft = ctx.Apply(Palette.Grass2.Darken(0.15f));
            // Offsets are added after mapping, in screen space where y grows downwards, so the
            // negative y values point the blades up.
            r.FillTriangle(c + new Vector2(-s, 0), c + new Vector2(-s * 0.3f, -s * 1.6f), c, tuft);
            r.FillTriangle(c + new Vector2(-s * 0.4f, 0), c + new Vector2(s * 0.2f, -s * 2f), c + new Vector2(s * 0.4f, 0), tuft);
            r.FillTriangle(c, c + new Vector2(s * 0.8f, -s * 1.4f), c + new Vector2(s, 0), tuft);
        }
    }

    internal void DrawLanterns(in DrawContext ctx)
    {
        var r = ctx.Renderer;
        // Swings between 0.7 and 1 about every 3 s and scales only the halo, not the lantern
        // itself.
        float pulse = 0.85f + 0.15f * MathF.Sin((float)ctx.Time * 2.1f);
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            float x = side * (PathWidth / 2 + 0.45f);
            // The integer division puts lanterns in pairs, one on each side. At the default height
            // the rows stand at 6.6, 3, -0.6 and -4.2; the 3.6 spacing doesn't follow Height.
            float y = Height / 2 - 1.6f - i / 2 * 3.6f;
            var baseP = ctx.Map(x, y);
            var top = ctx.Map(x, y + 0.9f);
            r.FillCircleGradient(top, 0.75f * ctx.Scale * pulse, ctx.Apply(new Color(255, 200, 87, 110)), ctx.Apply(new Color(255, 200, 87, 0)));
            r.DrawLine(baseP, top, 0.09f * ctx.Scale, ctx.Apply(Color.FromHex("#3B2F2F")));
            r.FillRoundedRect(RectF.FromCenter(top, new Vector2(0.26f, 0.32f) * ctx.Scale), 0.06f * ctx.Scale, ctx.Apply(Palette.Lantern));
            r.FillCircle(top, 0.08f * ctx.Scale, ctx.Apply(Color.White));
        }
        for (int i = 0; i < 22; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            float x = side * (PathWidth / 2 + 1.1f + Hash(i * 3 + 9) * (Width / 2 - PathWidth / 2 - 1.3f));
            float y = (Hash(i * 23 + 1) - 0.5f) * (Height - 1);
            // Position and alpha, 120 to 220, come from the index alone, so these dots hold steady
            // while the halos pulse.
            r.FillCircle(ctx.Map(x, y), 0.05f * ctx.Scale, ctx.Apply(new Color(255, 236, 160, (byte)(120 + 100 * Hash(i)))));
        }
    }

    /// <summary>
    /// Maps an integer to a fixed value from 0 to 1, both ends included, relying on uint
    /// multiplication that wraps. Zero maps to 0. Changing a constant rearranges the whole field.
    /// </summary>
    internal static float Hash(int n)
    {
        uint x = (uint)n * 2654435761u;
        x ^= x >> 15;
        x *= 2246822519u;
        x ^= x >> 13;
        return (x & 0xFFFFFF) / (float)0xFFFFFF;
    }
}

/// <summary>The dusk set's lanterns and fireflies: they glow with time, so they are drawn each frame over the still ground.</summary>
public sealed class FieldLights : Drawable
{
    public FieldBackdrop? Ground { get; set; }

    public override void Draw(in DrawContext ctx)
    {
        // Checked on each draw, so switching the ground's Dusk flag shows or hides the lights
        // without rewiring.
        if (Ground is { Dusk: true } ground) ground.DrawLanterns(ctx);
    }
}
