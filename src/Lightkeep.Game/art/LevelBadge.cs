/*
 * Draws a level number on stacked discs around Offset. Draw asks TowerPalette for the ring's
 * colour and TextFor for the digits. TextFor keeps its last formatted string, so redrawing an
 * unchanged level creates no new text.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>A round badge with a tower's level number: navy disc, gold rim, a ring in the level's light colour.</summary>
public sealed class LevelBadge : Drawable
{
    private static readonly string[] Numbers = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    private static readonly Color Navy = Color.FromHex("#1E2A4A");
    private static readonly Color Rim = Color.FromHex("#F2C14E");
    private static readonly Color Outline = Color.FromHex("#14213D");

    /// <summary>
    /// Starts at a value no ordinary level has, so the first level outside the table is formatted.
    /// </summary>
    private int _cachedLevel = int.MinValue;
    private string _text = "";

    public int Level { get; set; } = 1;
    /// <summary>Radius of the disc in world units.</summary>
    public float Radius { get; set; } = 0.2f;
    public Vector2 Offset { get; set; }

    public override void Draw(in DrawContext ctx)
    {
        var b = new Brush(ctx).Moved(Offset.X, Offset.Y);
        float r = Radius;
        var light = TowerPalette.ColorFor(Level, ctx.Time);
        b.Circle(0.02f, -0.03f, r * 1.12f, new Color(0, 0, 0, 70));
        b.Circle(0, 0, r * 1.12f, Outline);
        b.Circle(0, 0, r, Rim);
        // Rings are what smaller discs leave uncovered: this one shows between 0.84 r and 0.74 r,
        // 0.02 units at the default radius.
        b.Circle(0, 0, r * 0.84f, light.Darken(0.25f));
        b.Circle(0, 0, r * 0.74f, Navy);
        b.Ellipse(0, r * 0.3f, r * 0.5f, r * 0.25f, Color.White.WithAlpha(0.12f));
        b.Text(TextFor(Level), 0, r * 0.02f, r * 1.25f, FontKind.Title, Color.White, Outline, r * 0.08f);
    }

    private string TextFor(int level)
    {
        // Levels 0 to 9 come from the table and leave the cache alone. Level 12 is formatted on
        // its first draw and reused until another level outside the table arrives.
        if (level >= 0 && level < Numbers.Length) return Numbers[level];
        if (level != _cachedLevel)
        {
            _cachedLevel = level;
            _text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return _text;
    }
}
