using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>
/// The standing part of a lantern tower: ground shadow, base and column. The turning lantern head is a
/// <see cref="TurretVisual"/> on a child placed at <see cref="TurretOffset"/>. Each level has its own materials
/// and silhouette and is about 5 % larger than the one before.
/// </summary>
public sealed class TowerVisual : Drawable
{
    /// <summary>Height of the turret child above the tower's origin at level 1: the point the tower aims from.</summary>
    public const float HeadHeight = 0.45f;

    /// <summary>The whole tower stands a little low on its pad, leaving the room above for the row behind.</summary>
    private const float Sink = -0.06f;
    private const float ShaftFoot = -0.15f;
    private const float ShaftSquash = 0.72f;
    private const float CapitalDrop = -0.13f;

    private static readonly Color Shadow = new(20, 30, 20, 70);
    private static readonly Color WoodDark = Color.FromHex("#6E4122");
    private static readonly Color Wood = Color.FromHex("#9C6234");
    private static readonly Color WoodLight = Color.FromHex("#C4864E");
    private static readonly Color WoodLine = Color.FromHex("#3E2412");
    private static readonly Color Iron = Color.FromHex("#4A4F5C");
    private static readonly Color Gold = Color.FromHex("#F2C14E");
    private static readonly Color GoldDeep = Color.FromHex("#B8860B");

    public int Level { get; set; } = 1;

    /// <summary>
    /// Where the turret child sits, relative to the tower's origin, for a level. The aim is taken from here, so it
    /// keeps its place; the head is drawn at <see cref="TowerPalette.HeadHeight"/>, which keeps it inside the cell.
    /// </summary>
    public static Vector2 TurretOffset(int level) => new(0, HeadHeight * TowerPalette.SizeFactor(level));

    public override void Draw(in DrawContext ctx)
    {
        int level = TowerPalette.ClampLevel(Level);
        float s = TowerPalette.SizeFactor(level);
        var b = new Brush(ctx).Moved(0, Sink).Scaled(s, TowerPalette.BodyHeightFactor(level));
        var light = TowerPalette.ColorFor(level, ctx.Time);

        // soft ground shadow, and from the brighter levels a pool of light on the ground
        if (level >= 3)
        {
            float pulse = 0.8f + 0.2f * VisualMath.Pulse(ctx.Time, 2.4f);
            b.SoftEllipse(0, -0.38f, 0.74f, 0.26f, light.WithAlpha(0.3f * pulse), 5);
        }
        b.SoftEllipse(0.04f, -0.4f, 0.6f, 0.19f, Shadow.WithAlpha(0.4f));

        // columns are drawn squat, the capital lowered onto them, so a row of towers barely hides the row behind
        var shaft = b.Moved(0, ShaftFoot).Scaled(1, ShaftSquash).Moved(0, -ShaftFoot);
        var top = b.Moved(0, CapitalDrop);
        switch (level)
        {
            case 1: WoodenPost(b, shaft, top); break;
            case 2: StoneAndWood(b, shaft, top); break;
            case 3: Stone(b, shaft, top, VisualMath.Rgb(0xCDBE9E), VisualMath.Rgb(0x6B5A3E), Gold, false); break;
            case 4: Stone(b, shaft, top, VisualMath.Rgb(0xF4EFE6), VisualMath.Rgb(0x8C7A5A), Gold, true); break;
            default: Crystal(b, shaft, top, level, light, ctx.Time); break;
        }
    }

    private static void WoodenPost(in Brush b, in Brush shaft, in Brush top)
    {
        // two planks crossed on the ground
        b.RoundRect(0, -0.33f, 0.7f, 0.2f, 0.06f, WoodLine);
        b.RoundRect(0, -0.33f, 0.64f, 0.14f, 0.04f, WoodDark);
        b.RoundRect(0, -0.31f, 0.64f, 0.06f, 0.03f, Wood);
        // the post
        shaft.RoundRect(0, 0.04f, 0.22f, 0.76f, 0.05f, WoodLine);
        shaft.RoundRect(0, 0.04f, 0.16f, 0.7f, 0.04f, Wood);
        shaft.RoundRect(-0.04f, 0.04f, 0.04f, 0.62f, 0.02f, WoodLight);
        // rope wraps
        shaft.Line(-0.1f, -0.1f, 0.1f, -0.06f, 0.035f, WoodLine);
        shaft.Line(-0.1f, -0.02f, 0.1f, 0.02f, 0.035f, WoodLine);
        // the cap the lantern sits on
        top.RoundRect(0, 0.4f, 0.36f, 0.1f, 0.04f, WoodLine);
        top.RoundRect(0, 0.405f, 0.31f, 0.06f, 0.03f, WoodDark);
    }

    private static void StoneAndWood(in Brush b, in Brush shaft, in Brush top)
    {
        StoneBlock(b, 0.78f, VisualMath.Rgb(0x939BA8), VisualMath.Rgb(0x3E4450));
        shaft.RoundRect(0, 0.07f, 0.27f, 0.66f, 0.06f, WoodLine);
        shaft.RoundRect(0, 0.07f, 0.21f, 0.6f, 0.05f, Wood);
        shaft.RoundRect(-0.05f, 0.07f, 0.05f, 0.52f, 0.02f, WoodLight);
        // iron bands
        shaft.RoundRect(0, -0.04f, 0.27f, 0.06f, 0.02f, Iron);
        shaft.RoundRect(0, 0.24f, 0.27f, 0.06f, 0.02f, Iron);
        top.RoundRect(0, 0.41f, 0.42f, 0.12f, 0.05f, VisualMath.Rgb(0x3E4450));
        top.RoundRect(0, 0.42f, 0.36f, 0.07f, 0.035f, VisualMath.Rgb(0xB4BCC8));
        // iron arms with a small lamp hanging from each: the first tower that is more than a post
        var lamp = TowerPalette.ColorFor(2);
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            shaft.Line(side * 0.1f, 0.3f, side * 0.34f, 0.3f, 0.05f, Iron);
            shaft.Line(side * 0.3f, 0.3f, side * 0.3f, 0.22f, 0.025f, Iron);
            shaft.RoundRect(side * 0.3f, 0.15f, 0.13f, 0.15f, 0.04f, WoodLine);
            shaft.RoundRect(side * 0.3f, 0.15f, 0.08f, 0.1f, 0.03f, lamp);
            shaft.Circle(side * 0.3f, 0.16f, 0.025f, Color.White);
        }
    }

    /// <summary>Dressed stone: sandstone at level 3, white marble with double gold bands at level 4.</summary>
    private static void Stone(in Brush b, in Brush shaft, in Brush top, Color stone, Color line, Color trim, bool marble)
    {
        if (marble)
        {
            // a second, wider step under the base
            b.RoundRect(0, -0.42f, 1.02f, 0.1f, 0.04f, line);
            b.RoundRect(0, -0.415f, 0.96f, 0.06f, 0.03f, stone.Darken(0.06f));
        }
        StoneBlock(b, 0.86f, stone, line);
        b.RoundRect(0, -0.16f, 0.86f, 0.05f, 0.02f, trim);
        // column with a slight taper: wider foot, then shaft
        shaft.RoundRect(0, -0.06f, 0.44f, 0.16f, 0.05f, line);
        shaft.RoundRect(0, -0.06f, 0.38f, 0.11f, 0.04f, stone.Darken(0.08f));
        shaft.RoundRect(0, 0.13f, 0.34f, 0.46f, 0.06f, line);
        shaft.RoundRect(0, 0.13f, 0.28f, 0.42f, 0.05f, stone);
        shaft.RoundRect(-0.07f, 0.13f, 0.06f, 0.36f, 0.03f, stone.Lighten(0.35f));
        shaft.RoundRect(0.08f, 0.13f, 0.04f, 0.36f, 0.02f, stone.Darken(0.12f));
        shaft.RoundRect(0, 0.08f, 0.3f, 0.05f, 0.02f, trim);
        if (marble) shaft.RoundRect(0, 0.22f, 0.3f, 0.05f, 0.02f, trim);
        // gold capital
        top.RoundRect(0, 0.41f, 0.5f, 0.14f, 0.05f, GoldDeep);
        top.RoundRect(0, 0.42f, 0.44f, 0.08f, 0.04f, trim);
        if (marble)
        {
            // gold spires on the capital's corners
            foreach (float side in stackalloc float[] { -1f, 1f })
            {
                top.Tri(side * 0.19f, 0.47f, side * 0.31f, 0.47f, side * 0.25f, 0.68f, GoldDeep);
                top.Tri(side * 0.21f, 0.48f, side * 0.27f, 0.48f, side * 0.25f, 0.64f, trim.Lighten(0.4f));
                top.Circle(side * 0.25f, 0.49f, 0.05f, GoldDeep);
            }
        }
    }

    private static void StoneBlock(in Brush b, float width, Color stone, Color line)
    {
        b.RoundRect(0, -0.28f, width + 0.06f, 0.34f, 0.1f, line);
        b.RoundRect(0, -0.29f, width, 0.28f, 0.08f, stone.Darken(0.12f));
        b.RoundRect(0, -0.22f, width, 0.12f, 0.06f, stone.Lighten(0.18f));
        // mortar seams
        var seam = stone.Darken(0.28f);
        b.Line(-width * 0.2f, -0.3f, -width * 0.2f, -0.42f, 0.025f, seam);
        b.Line(width * 0.25f, -0.3f, width * 0.25f, -0.42f, 0.025f, seam);
        b.Line(-width / 2 + 0.05f, -0.3f, width / 2 - 0.05f, -0.3f, 0.02f, seam);
    }

    /// <summary>Levels 5–9: dark stone bases set with crystals of the level's colour.</summary>
    private static void Crystal(in Brush b, in Brush shaft, in Brush top, int level, Color light, double time)
    {
        Color stone, line, column;
        switch (level)
        {
            case 5: stone = VisualMath.Rgb(0x41507A); line = VisualMath.Rgb(0x18203A); column = VisualMath.Rgb(0x56679A); break;
            case 6: stone = VisualMath.Rgb(0x47386E); line = VisualMath.Rgb(0x1C1436); column = VisualMath.Rgb(0x5E4A8E); break;
            case 7: stone = VisualMath.Rgb(0x7B4C72); line = VisualMath.Rgb(0x2E1430); column = VisualMath.Rgb(0xA06A94); break;
            case 8: stone = VisualMath.Rgb(0x5A2436); line = VisualMath.Rgb(0x220812); column = Gold; break;
            default: stone = VisualMath.Rgb(0xEDE9FA); line = VisualMath.Rgb(0x5B5680); column = VisualMath.Rgb(0xF8F6FF); break;
        }
        var deep = TowerPalette.DeepFor(level, time);

        // crystals poking out of the ground behind the base
        CrystalShard(b, -0.4f, -0.28f, 0.1f, 0.34f, 18, light, deep, line);
        CrystalShard(b, 0.42f, -0.3f, 0.09f, 0.28f, -20, light, deep, line);

        StoneBlock(b, 0.9f, stone, line);
        var trim = level == 8 ? Gold : light;
        b.RoundRect(0, -0.16f, 0.9f, 0.05f, 0.02f, level == 9 ? TowerPalette.Prism(time, 0.25f) : trim);

        // column
        shaft.RoundRect(0, 0.12f, 0.38f, 0.52f, 0.07f, line);
        shaft.RoundRect(0, 0.12f, 0.32f, 0.47f, 0.06f, column);
        shaft.RoundRect(-0.08f, 0.12f, 0.06f, 0.4f, 0.03f, column.Lighten(0.3f));
        shaft.RoundRect(0.09f, 0.12f, 0.05f, 0.4f, 0.03f, column.Darken(0.15f));
        // glowing rune stripe (level 8 sets rubies into its gold instead)
        float glow = 0.7f + 0.3f * VisualMath.Pulse(time, 1.8f);
        if (level == 8)
        {
            shaft.Regular(0, 0.16f, 0.07f, 4, MathF.PI / 4, VisualMath.Rgb(0x7A0A20));
            shaft.Regular(0, 0.16f, 0.05f, 4, MathF.PI / 4, light);
            shaft.Circle(-0.015f, 0.175f, 0.015f, Color.White);
            shaft.Circle(0, 0.02f, 0.04f, light);
        }
        else
        {
            shaft.Glow(0, 0.13f, 0.24f, light.WithAlpha(0.5f * glow));
            shaft.Capsule(0, 0.0f, 0, 0.26f, 0.06f, deep);
            shaft.Capsule(0, 0.02f, 0, 0.24f, 0.035f, light.Lighten(0.3f));
        }
        if (level == 9)
        {
            // a band of rainbow gems around the base
            for (int i = 0; i < 5; i++)
            {
                float x = -0.32f + i * 0.16f;
                b.Regular(x, -0.27f, 0.055f, 4, MathF.PI / 4, line);
                b.Regular(x, -0.27f, 0.04f, 4, MathF.PI / 4, TowerPalette.Prism(time, i * 0.2f));
            }
        }
        else if (level == 6)
        {
            // spikes along the base
            for (int i = 0; i < 4; i++)
            {
                float x = -0.3f + i * 0.2f;
                b.Tri(x - 0.06f, -0.35f, x + 0.06f, -0.35f, x, -0.2f, deep);
                b.Tri(x - 0.02f, -0.35f, x + 0.04f, -0.35f, x, -0.24f, light);
            }
        }

        // capital
        var cap = level == 8 ? GoldDeep : line;
        top.RoundRect(0, 0.41f, 0.52f, 0.14f, 0.05f, cap);
        top.RoundRect(0, 0.42f, 0.46f, 0.08f, 0.04f, level == 8 ? Gold : stone.Lighten(0.2f));
        if (level == 6)
        {
            top.Tri(-0.27f, 0.37f, -0.19f, 0.47f, -0.38f, 0.55f, deep);
            top.Tri(0.27f, 0.37f, 0.19f, 0.47f, 0.38f, 0.55f, deep);
        }
    }

    /// <summary>A leaning crystal: dark left face, bright right face, light edge.</summary>
    private static void CrystalShard(in Brush b, float x, float y, float halfWidth, float height, float lean, Color light, Color deep, Color line)
    {
        var s = b.Moved(x, y).Turned(lean);
        float w = halfWidth, h = height;
        s.Quad(-w - 0.03f, -0.02f, w + 0.03f, -0.02f, w * 0.7f + 0.03f, h * 0.72f, 0, h + 0.05f, line);
        s.Quad(-w - 0.03f, -0.02f, 0, -0.02f, 0, h, -w * 0.7f - 0.02f, h * 0.72f, line);
        s.Quad(-w, 0, 0, 0, 0, h, -w * 0.7f, h * 0.7f, deep);
        s.Quad(0, 0, w, 0, w * 0.7f, h * 0.7f, 0, h, light);
        s.Line(w * 0.35f, h * 0.15f, w * 0.35f, h * 0.65f, 0.02f, Color.White.WithAlpha(0.7f));
    }
}
