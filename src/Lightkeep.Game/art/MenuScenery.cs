/*
 * Paints the menu's backdrop: a keep on its hill and a rounded board in the sky. The keep is drawn
 * back to front, from the sky through hill, towers and wall to the gate and lanterns, so the order
 * of calls decides what hides what. Positions are world units with y up, which ctx.Map turns into
 * screen points, while lengths and radii must be multiplied by ctx.Scale by hand. Grown picks one
 * of the keep's two looks, and Dusk recolours the hill and bushes. No animation state is kept:
 * movement comes from sines of ctx.Time.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>
/// The keep on its hill behind the menu, in world units with the origin at the gate's foot. The first day's set
/// shows it at dawn with its lamp still dark; the set of every later day shows it grown taller, its great
/// lantern lit and sweeping the sky, lanterns on the wall and pennants on the towers.
/// </summary>
public sealed class KeepScenery : Drawable
{
    private static readonly Color Stone = Palette.KeepStone;
    private static readonly Color StoneShade = Palette.KeepStoneShade;
    private static readonly Color StoneDark = Palette.KeepStoneDark;
    private static readonly Color Roof = Palette.KeepRoof;
    private static readonly Color RoofLight = Palette.KeepRoofLight;
    private static readonly Color Door = Palette.KeepDoor;
    private static readonly Color DoorDark = Palette.KeepDoorDark;
    private static readonly Color GlassDark = Color.FromHex("#4E5D80");
    private static readonly Color Leaf = Color.FromHex("#3F8F48");
    private static readonly Color LeafLight = Color.FromHex("#5DB062");

    /// <summary>The later days' keep: taller, lit, with wall lanterns and pennants.</summary>
    public bool Grown { get; set; }
    /// <summary>Matches the ground of a dusk day.</summary>
    public bool Dusk { get; set; }

    /// <summary>
    /// Top of the lamp tower's stone. The parapet, lamp room, roof and beams are all placed from
    /// it, so this one height moves them together: the roof's tip is 1.69 above it, at 5.79 when
    /// grown and 4.99 otherwise.
    /// </summary>
    private float TowerTop => Grown ? 4.1f : 3.3f;

    public override void Draw(in DrawContext ctx)
    {
        var r = ctx.Renderer;
        float s = ctx.Scale;
        float t = (float)ctx.Time;

        // The sky goes first, so that the hill and the stone cover whatever part of it lies behind
        // them.
        if (Grown) DrawBeams(ctx, t);
        else DrawSunrise(ctx, t);

        // the hill
        var hill = Dusk ? Palette.DuskGrass2.Darken(0.12f) : Palette.Grass2.Darken(0.1f);
        // The shadow is a little larger and lower than the hill, so only its rim shows.
        r.FillEllipse(ctx.Map(0, -0.15f), 4.3f * s, 1.05f * s, ctx.Apply(new Color(0, 0, 0, 45)));
        r.FillEllipse(ctx.Map(0, 0.05f), 4.1f * s, 0.95f * s, ctx.Apply(hill));
        r.FillEllipse(ctx.Map(-0.6f, 0.35f), 2.6f * s, 0.45f * s, ctx.Apply(hill.Lighten(0.08f)));

        Bush(ctx, -3.35f, 0.35f, 0.55f);
        Bush(ctx, 3.3f, 0.3f, 0.5f);

        // side towers behind the wall
        foreach (float side in new[] { -1f, 1f }) SideTower(ctx, side * 2.35f, t, side);

        // curtain wall with crenellations
        Block(ctx, -2.3f, 0.15f, 2.3f, 1.45f, Stone, StoneShade);
        // Merlons 0.32 wide every 0.56 leave gaps of 0.24. The eighth and last starts at 1.67; one
        // more, at 2.23, would stick out past the wall's end at 2.3, which the limit prevents.
        for (float x = -2.25f; x < 2.2f; x += 0.56f) Block(ctx, x, 1.45f, x + 0.32f, 1.72f, Stone, StoneShade);
        Courses(ctx, -2.3f, 0.15f, 2.3f, 1.45f);

        // the central lamp tower
        Block(ctx, -0.78f, 1.2f, 0.78f, TowerTop, Stone, StoneShade);
        Courses(ctx, -0.78f, 1.2f, 0.78f, TowerTop);
        for (float x = -0.78f; x < 0.7f; x += 0.42f) Block(ctx, x, TowerTop, x + 0.26f, TowerTop + 0.22f, Stone, StoneShade);
        float roomY = TowerTop + 0.22f;
        var room = Rect(ctx, -0.5f, roomY, 0.5f, roomY + 0.72f);
        if (Grown)
        {
            // Runs between 0.8 and 1 and scales just the glow; the lantern's glass keeps its size.
            float pulse = 0.9f + 0.1f * MathF.Sin(t * 2.2f);
            r.FillCircleGradient(room.Center, 1.7f * s * pulse, ctx.Apply(new Color(255, 210, 90, 150)), ctx.Apply(new Color(255, 210, 90, 0)));
            r.FillRoundedRect(room, 0.08f * s, ctx.Apply(Palette.Lantern));
            r.FillCircle(room.Center, 0.2f * s, ctx.Apply(Color.White));
        }
        else
        {
            r.FillRoundedRect(room, 0.08f * s, ctx.Apply(GlassDark));
            r.FillRect(Rect(ctx, -0.42f, roomY + 0.42f, -0.22f, roomY + 0.64f), ctx.Apply(new Color(255, 255, 255, 70)));
        }
        r.DrawLine(ctx.Map(0, roomY), ctx.Map(0, roomY + 0.72f), 0.06f * s, ctx.Apply(StoneDark));
        float roofY = roomY + 0.72f;
        r.FillTriangle(ctx.Map(-0.72f, roofY), ctx.Map(0.72f, roofY), ctx.Map(0, roofY + 0.75f), ctx.Apply(Roof));
        // The light half is laid over the full roof, not beside it, so no seam can open down the
        // middle.
        r.FillTriangle(ctx.Map(-0.72f, roofY), ctx.Map(0, roofY), ctx.Map(0, roofY + 0.75f), ctx.Apply(RoofLight));
        r.FillCircle(ctx.Map(0, roofY + 0.82f), 0.1f * s, ctx.Apply(Palette.Rim));

        // the gate
        var gate = Rect(ctx, -0.48f, 0.15f, 0.48f, 0.95f);
        r.FillRect(gate, ctx.Apply(DoorDark));
        r.FillCircle(ctx.Map(0, 0.95f), 0.48f * s, ctx.Apply(DoorDark));
        var door = Rect(ctx, -0.38f, 0.15f, 0.38f, 0.92f);
        r.FillRect(door, ctx.Apply(Door));
        r.FillCircle(ctx.Map(0, 0.92f), 0.38f * s, ctx.Apply(Door));
        // The outer planks stop at 1.03 and the middle one at 1.15, so they stay inside the curve
        // of the door.
        for (int i = -1; i <= 1; i++)
            r.DrawLine(ctx.Map(i * 0.19f, 0.17f), ctx.Map(i * 0.19f, 1.15f - MathF.Abs(i) * 0.12f), 0.035f * s, ctx.Apply(DoorDark.WithAlpha(0.6f)));
        r.FillCircle(ctx.Map(0.22f, 0.55f), 0.05f * s, ctx.Apply(Palette.Rim));

        if (Grown)
        {
            // One value between 0.7 and 1 serves all four lanterns, so they flicker in step.
            float flicker = 0.85f + 0.15f * MathF.Sin(t * 3.1f);
            foreach (float x in new[] { -1.6f, -1.05f, 1.05f, 1.6f })
            {
                var c = ctx.Map(x, 1.95f);
                r.FillCircleGradient(c, 0.45f * s * flicker, ctx.Apply(new Color(255, 200, 87, 120)), ctx.Apply(new Color(255, 200, 87, 0)));
                r.DrawLine(ctx.Map(x, 1.72f), ctx.Map(x, 1.85f), 0.05f * s, ctx.Apply(DoorDark));
                r.FillRoundedRect(RectF.FromCenter(c, new Vector2(0.18f, 0.24f) * s), 0.05f * s, ctx.Apply(Palette.Lantern));
                r.FillCircle(c, 0.05f * s, ctx.Apply(Color.White));
            }
        }
    }

    private static void DrawSunrise(in DrawContext ctx, float t)
    {
        var r = ctx.Renderer;
        float s = ctx.Scale;
        var sun = ctx.Map(-1.9f, 3.4f);
        r.FillCircleGradient(sun, 2.4f * s, ctx.Apply(new Color(255, 236, 170, 150)), ctx.Apply(new Color(255, 236, 170, 0)));
        r.FillCircle(sun, 0.85f * s, ctx.Apply(Color.FromHex("#FFE8A3")));
        r.FillCircle(sun, 0.7f * s, ctx.Apply(Color.FromHex("#FFF3CC")));
        // a few birds out early
        for (int i = 0; i < 3; i++)
        {
            // The 1.3 offset per bird keeps the three from bobbing together.
            float bob = 0.06f * MathF.Sin(t * 2.5f + i * 1.3f);
            var c = ctx.Map(1.3f + i * 0.7f, 3.6f - i * 0.35f + bob);
            float w = (0.22f - i * 0.03f) * s;
            // Wing offsets are added after mapping, in screen space, so the negative y lifts the
            // tips above the body; w already holds the scale.
            r.DrawLine(c + new Vector2(-w, -w * 0.45f), c, 0.04f * s, ctx.Apply(Palette.TextOutline.WithAlpha(0.7f)));
            r.DrawLine(c, c + new Vector2(w, -w * 0.45f), 0.04f * s, ctx.Apply(Palette.TextOutline.WithAlpha(0.7f)));
        }
    }

    private void DrawBeams(in DrawContext ctx, float t)
    {
        var r = ctx.Renderer;
        float s = ctx.Scale;
        // The centre of the lamp room: 0.22 for the parapet plus half of the room's 0.72. It has
        // to follow if either changes in Draw.
        var c = ctx.Map(0, TowerTop + 0.58f);
        for (int i = 0; i < 2; i++)
        {
            // the beam sweeps across the sky, drawn on screen where y runs down
            float a = MathF.PI + 0.55f + 0.45f * MathF.Sin(t * 0.6f) + i * 1.0f;
            // On screen an angle of pi points left and 1.5 pi straight up. The first beam swings
            // from about 3.24 to 4.14 radians and the second, one radian on, from 4.24 to 5.14, so
            // both stay above the horizontal.
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A quarter turn of d, also of length 1; stepping 0.9 s to both sides makes the far
            // end 1.8 s wide.
            var n = new Vector2(-d.Y, d.X);
            float len = 7.5f * s;
            r.FillTriangle(c, c + d * len + n * 0.9f * s, c + d * len - n * 0.9f * s, ctx.Apply(new Color(255, 230, 150, 55)));
        }
    }

    /// <summary>
    /// The side argument is -1 or 1: it points the pennant away from the keep, picks its colour and
    /// shifts its wave so the two don't move as one.
    /// </summary>
    private void SideTower(in DrawContext ctx, float x, float t, float side)
    {
        var r = ctx.Renderer;
        float s = ctx.Scale;
        float top = Grown ? 2.75f : 2.35f;
        Block(ctx, x - 0.5f, 0.15f, x + 0.5f, top, Stone, StoneShade);
        Courses(ctx, x - 0.5f, 0.15f, x + 0.5f, top);
        var window = Rect(ctx, x - 0.13f, top - 0.85f, x + 0.13f, top - 0.45f);
        r.FillRoundedRect(window, 0.12f * s, ctx.Apply(Grown ? Palette.Lantern : GlassDark));
        r.FillTriangle(ctx.Map(x - 0.66f, top), ctx.Map(x + 0.66f, top), ctx.Map(x, top + 1.0f), ctx.Apply(Roof));
        r.FillTriangle(ctx.Map(x - 0.66f, top), ctx.Map(x, top), ctx.Map(x, top + 1.0f), ctx.Apply(RoofLight));
        if (!Grown) return;
        // a pennant on a pole, waving
        var foot = ctx.Map(x, top + 0.95f);
        var head = ctx.Map(x, top + 1.6f);
        r.DrawLine(foot, head, 0.05f * s, ctx.Apply(DoorDark));
        float wave = 0.08f * MathF.Sin(t * 4f + side);
        var tip = ctx.Map(x + side * 0.62f, top + 1.42f + wave);
        r.FillTriangle(head, ctx.Map(x, top + 1.22f), tip, ctx.Apply(side < 0 ? Palette.Health : Palette.Rim));
    }

    /// <summary>
    /// Everything is a multiple of size, measured from y near the foot. The top is 1.45 sizes above
    /// y, so the left bush, at 0.35 with size 0.55, reaches about 1.15.
    /// </summary>
    private void Bush(in DrawContext ctx, float x, float y, float size)
    {
        var r = ctx.Renderer;
        float s = ctx.Scale;
        var leaf = Dusk ? Leaf.Darken(0.2f) : Leaf;
        var light = Dusk ? LeafLight.Darken(0.2f) : LeafLight;
        r.FillCircle(ctx.Map(x - size * 0.55f, y + size * 0.35f), size * 0.6f * s, ctx.Apply(leaf));
        r.FillCircle(ctx.Map(x + size * 0.55f, y + size * 0.3f), size * 0.55f * s, ctx.Apply(leaf));
        r.FillCircle(ctx.Map(x, y + size * 0.75f), size * 0.7f * s, ctx.Apply(leaf));
        r.FillCircle(ctx.Map(x - size * 0.2f, y + size * 0.95f), size * 0.3f * s, ctx.Apply(light));
    }

    /// <summary>
    /// Takes the bottom left and top right corners in world units. Because y flips on screen, the
    /// top left comes from x0 and y1; swapped arguments would give a negative width or height.
    /// </summary>
    private static RectF Rect(in DrawContext ctx, float x0, float y0, float x1, float y1)
    {
        var a = ctx.Map(x0, y1);
        var b = ctx.Map(x1, y0);
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private static void Block(in DrawContext ctx, float x0, float y0, float x1, float y1, Color face, Color shade)
    {
        var r = ctx.Renderer;
        var rect = Rect(ctx, x0, y0, x1, y1);
        r.FillRect(rect, ctx.Apply(face));
        // The shade is a share of the width, not a fixed strip: about 1.01 units on the 4.6 wide
        // wall, but 0.07 on a merlon of 0.32.
        r.FillRect(rect with { X = rect.Right - rect.Width * 0.22f, Width = rect.Width * 0.22f }, ctx.Apply(shade));
    }

    /// <summary>Faint mortar lines so the stone reads as masonry.</summary>
    private static void Courses(in DrawContext ctx, float x0, float y0, float x1, float y1)
    {
        var r = ctx.Renderer;
        float s = ctx.Scale;
        var col = ctx.Apply(StoneDark.WithAlpha(0.35f));
        int row = 0;
        // Each line carries the joints of the row above it, cut off at y1, and none is drawn
        // within 0.05 of the top. On the curtain wall, from 0.15 to 1.45, lines fall at 0.47, 0.79
        // and 1.11.
        for (float y = y0 + 0.32f; y < y1 - 0.05f; y += 0.32f, row++)
        {
            r.DrawLine(ctx.Map(x0, y), ctx.Map(x1, y), 0.025f * s, col);
            // The two offsets differ by 0.25, half the joint spacing, so joints in neighbouring
            // rows never line up.
            float offset = row % 2 == 0 ? 0.2f : 0.45f;
            for (float x = x0 + offset; x < x1 - 0.1f; x += 0.5f)
                r.DrawLine(ctx.Map(x, y), ctx.Map(x, MathF.Min(y + 0.32f, y1)), 0.025f * s, col);
        }
    }
}

/// <summary>The navy, gold-rimmed board in the sky that carries the best-wave title.</summary>
public sealed class BestWaveBoard : Drawable
{
    public Vector2 Size { get; set; } = new(5.4f, 0.95f);

    public override void Draw(in DrawContext ctx)
    {
        var r = ctx.Renderer;
        float s = ctx.Scale;
        var rect = RectF.FromCenter(ctx.Map(0, 0), Size * s);
        // Screen y runs down, so the positive offset drops the shadow below the board.
        r.FillRoundedRect(rect.Offset(0, 0.1f * s), rect.Height / 2, ctx.Apply(Palette.Shadow));
        // The radius grows with the inflated plate, so the rim stays equally wide round the
        // half-circle ends.
        r.FillRoundedRect(rect.Inflate(0.06f * s), rect.Height / 2 + 0.06f * s, ctx.Apply(Palette.Rim));
        r.FillRoundedRect(rect, rect.Height / 2, ctx.Apply(Palette.Panel));
    }
}
