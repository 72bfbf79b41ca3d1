/*
 * Draws a small vector symbol for an ability, picked by name, at whatever size its rectangle has.
 * DrawUi wraps the draw context in a Pen, which turns icon units into positions and sizes in that
 * rectangle, and hands it to the routine for the chosen symbol. Each routine paints from back to
 * front, usually a dark, slightly larger shape first and the bright one over it, so the order of
 * calls decides what stays visible. Variants with a badge draw the base symbol with a shrunken pen
 * and then the badge with the full one.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

namespace Lightkeep.Art;

/// <summary>
/// Draws an ability's symbol inside its rectangle: snowflake, poison drop, thorns, lightning bolt, star, sword,
/// tapping hand or coin; the upgrades of zones and gold carry a small badge (a clock or a plus).
/// </summary>
public sealed class AbilityIconGraphic : UiGraphic
{
    public const string Frost = "icon_frost";
    public const string FrostDuration = "icon_frost_duration";
    public const string Poison = "icon_poison";
    public const string PoisonDamage = "icon_poison_damage";
    public const string Spikes = "icon_spikes";
    public const string SpikesDamage = "icon_spikes_damage";
    public const string AttackSpeed = "icon_attack_speed";
    public const string Critical = "icon_critical";
    public const string CriticalDamage = "icon_critical_damage";
    public const string Tap = "icon_tap";
    public const string Gold = "icon_gold";
    public const string GoldPerEnemy = "icon_gold_per_enemy";

    /// <summary>
    /// Keep this list in step with the switch in DrawUi. A name listed here without a case passes
    /// IsKnownIcon but draws nothing; a case missing here draws, yet IsKnownIcon denies it.
    /// </summary>
    public static readonly IReadOnlyList<string> KnownIcons =
    [
        Frost, FrostDuration, Poison, PoisonDamage, Spikes, SpikesDamage, AttackSpeed, Critical, CriticalDamage, Tap, Gold, GoldPerEnemy,
    ];

    /// <summary>
    /// Most colours come as a fill and a Deep shade that goes beneath it as the outline. Spark and
    /// SparkDeep also colour the sword's guard and pommel, so changing them for the bolt changes
    /// the sword too.
    /// </summary>
    private static readonly Color Ice = Color.FromHex("#D6F4FF");
    private static readonly Color IceDeep = Color.FromHex("#3A8FD0");
    private static readonly Color Venom = Color.FromHex("#8EDC3C");
    private static readonly Color VenomDeep = Color.FromHex("#2F7A1E");
    private static readonly Color Thorn = Color.FromHex("#B59B74");
    private static readonly Color ThornTip = Color.FromHex("#EADBC0");
    private static readonly Color ThornDeep = Color.FromHex("#5A4630");
    private static readonly Color Spark = Color.FromHex("#FFE45C");
    private static readonly Color SparkDeep = Color.FromHex("#B8860B");
    private static readonly Color StarFill = Color.FromHex("#FFB627");
    private static readonly Color StarDeep = Color.FromHex("#B05E00");
    private static readonly Color Steel = Color.FromHex("#EEF2F8");
    private static readonly Color SteelDeep = Color.FromHex("#7D8AA3");
    private static readonly Color Grip = Color.FromHex("#8B5A2B");
    private static readonly Color Skin = Color.FromHex("#FFD9B0");
    private static readonly Color SkinDeep = Color.FromHex("#A8643C");
    private static readonly Color BadgeRed = Color.FromHex("#FF5C7A");
    private static readonly Color Glint = new(255, 255, 255, 200);

    /// <summary>The symbol's name, one of <see cref="KnownIcons"/>; an unknown name draws nothing.</summary>
    public string Icon { get; set; } = "";

    /// <summary>
    /// The match is exact and case-sensitive; the empty string that Icon starts with is not a known
    /// name.
    /// </summary>
    public static bool IsKnownIcon(string name) => KnownIcons.Contains(name);

    public override void DrawUi(in UiDrawContext ctx)
    {
        var rect = ctx.Rect;
        // Half the shorter side becomes one icon unit, so the symbol stays square and centred in
        // an oblong rectangle: 80 by 60 gives a unit of 30.
        float half = MathF.Min(rect.Width, rect.Height) / 2;
        // Below 4 units across nothing is drawn; this also stops empty or negative rectangles
        // before they reach the shape maths.
        if (half < 2) return;
        var pen = new Pen(ctx, rect.Center, half);
        switch (Icon)
        {
            case Frost: DrawSnowflake(pen); break;
            // The badge takes the unshrunk pen, so it keeps its size and corner, and comes last so
            // that it lies over the symbol.
            case FrostDuration: DrawSnowflake(pen.Shrink(0.85f)); DrawClockBadge(pen); break;
            case Poison: DrawDrop(pen); break;
            case PoisonDamage: DrawDrop(pen.Shrink(0.85f)); DrawPlusBadge(pen); break;
            case Spikes: DrawThorns(pen); break;
            case SpikesDamage: DrawThorns(pen.Shrink(0.85f)); DrawPlusBadge(pen); break;
            case AttackSpeed: DrawBolt(pen); break;
            case Critical: DrawStar(pen); break;
            case CriticalDamage: DrawSword(pen); break;
            case Tap: DrawTap(pen); break;
            case Gold: DrawCoin(pen); break;
            case GoldPerEnemy: DrawCoin(pen.Shrink(0.85f)); DrawPlusBadge(pen); break;
        }
    }

    private static void DrawSnowflake(Pen p)
    {
        // The wide dark pass covers all six arms before the narrow light one starts; outlining arm
        // by arm would let a later arm's dark edge cut into the light of its neighbours near the
        // middle.
        foreach (var (color, width) in new[] { (IceDeep, 0.2f), (Ice, 0.1f) })
        {
            for (int arm = 0; arm < 6; arm++)
            {
                // Arms are 60 degrees apart. The quarter turn subtracted puts arm 0 at -90
                // degrees, which is straight up because y grows downwards.
                float a = arm * MathF.PI / 3 - MathF.PI / 2;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // A quarter turn of dir. Adding it to dir or subtracting it gives the two twigs,
                // each leaning 45 degrees off the arm.
                var side = new Vector2(-dir.Y, dir.X);
                p.Line(Vector2.Zero, dir * 0.85f, width, color);
                var fork = dir * 0.5f;
                p.Line(fork, fork + (dir + side) * 0.22f, width * 0.8f, color);
                p.Line(fork, fork + (dir - side) * 0.22f, width * 0.8f, color);
                p.Circle(dir * 0.85f, width * 0.5f, color);
            }
        }
        p.Circle(Vector2.Zero, 0.16f, IceDeep);
        p.Circle(Vector2.Zero, 0.1f, Color.White);
    }

    private static void DrawDrop(Pen p)
    {
        DropShape(p, 0.12f, VenomDeep);
        DropShape(p, 0f, Venom);
        p.Ellipse(new Vector2(-0.2f, 0.2f), 0.09f, 0.17f, Glint);
        p.Circle(new Vector2(0.18f, 0.45f), 0.07f, VenomDeep.WithAlpha(0.6f));
    }

    /// <summary>
    /// Paints a circle with a pointed cap in one colour. A positive grow enlarges the same outline,
    /// which DrawDrop uses for the dark rim under the fill.
    /// </summary>
    private static void DropShape(Pen p, float grow, Color color)
    {
        var center = new Vector2(0, 0.28f);
        float r = 0.55f + grow;
        p.Circle(center, r, color);
        // the point: a triangle meeting the circle's sides tangentially
        var tip = new Vector2(0, -0.9f - grow * 1.3f);
        // From a tip at distance d, a tangent leaves the vertical at asin(r / d) and touches the
        // circle r * sin above its centre and r * cos to the side. With grow 0, r is 0.55 and d is
        // 1.18, so the contact points are at about (±0.49, 0.02). The tip must stay outside the
        // circle: with r above d the arcsine is NaN.
        float d = center.Y - tip.Y;
        float tangent = MathF.Asin(r / d);
        float sx = r * MathF.Cos(tangent), sy = center.Y - r * MathF.Sin(tangent);
        p.Triangle(tip, new Vector2(sx, sy), new Vector2(-sx, sy), color);
    }

    private static void DrawThorns(Pen p)
    {
        float[] xs = [-0.55f, 0f, 0.55f];
        float[] heights = [0.95f, 1.2f, 0.95f];
        for (int i = 0; i < xs.Length; i++)
        {
            float x = xs[i], h = heights[i], baseY = 0.5f;
            p.Triangle(new Vector2(x, baseY - h - 0.08f), new Vector2(x + 0.36f, baseY + 0.06f), new Vector2(x - 0.36f, baseY + 0.06f), ThornDeep);
            p.Triangle(new Vector2(x, baseY - h), new Vector2(x + 0.27f, baseY), new Vector2(x - 0.27f, baseY), Thorn);
            p.Triangle(new Vector2(x, baseY - h), new Vector2(x + 0.07f, baseY - h * 0.45f), new Vector2(x - 0.07f, baseY - h * 0.45f), ThornTip);
        }
        // Drawn after the thorns so that the bar hides their flat bases and the lower edge of
        // their outlines.
        p.RoundedBar(new Vector2(-0.85f, 0.48f), new Vector2(0.85f, 0.48f), 0.26f, ThornDeep);
        p.RoundedBar(new Vector2(-0.82f, 0.48f), new Vector2(0.82f, 0.48f), 0.15f, Thorn);
    }

    private static void DrawBolt(Pen p)
    {
        // The bolt is two triangles that overlap between y -0.16 and 0.14. Both outlines go down
        // before either fill, or the second outline would cut a dark line across the joint.
        Vector2[] upper = [new(0.22f, -0.92f), new(-0.48f, 0.14f), new(0.08f, 0.14f)];
        Vector2[] lower = [new(-0.08f, -0.16f), new(0.48f, -0.16f), new(-0.22f, 0.92f)];
        p.TriangleGrown(upper, 0.1f, SparkDeep);
        p.TriangleGrown(lower, 0.1f, SparkDeep);
        p.Triangle(upper[0], upper[1], upper[2], Spark);
        p.Triangle(lower[0], lower[1], lower[2], Spark);
        p.Line(new Vector2(0.12f, -0.7f), new Vector2(-0.2f, -0.05f), 0.06f, Glint);
    }

    private static void DrawStar(Pen p)
    {
        p.Star(Vector2.Zero, 1.0f, 0.48f, StarDeep);
        p.Star(new Vector2(0, 0.02f), 0.84f, 0.38f, StarFill);
        p.Star(new Vector2(-0.05f, -0.06f), 0.4f, 0.18f, Color.FromHex("#FFE08A"));
    }

    private static void DrawSword(Pen p)
    {
        // the blade points up and to the right
        var dir = Vector2.Normalize(new Vector2(1, -1));
        var side = new Vector2(-dir.Y, dir.X);
        var guard = new Vector2(-0.3f, 0.3f);
        var tip = guard + dir * 1.15f;
        // A point offset sideways from the blade's axis. Measuring everything along dir and across
        // side means the whole sword turns with dir alone.
        Vector2 B(Vector2 along, float across) => along + side * across;
        // The red burst comes first so that the blade's point lies on top of it.
        p.Star(tip - dir * 0.05f, 0.42f, 0.16f, BadgeRed.WithAlpha(0.85f));
        // Both outlines run up one side, round the tip and back down the other; the points must
        // stay in that order for the polygon to keep its shape.
        Vector2[] edge = [B(guard, 0.17f), B(tip - dir * 0.22f, 0.17f), tip + dir * 0.06f, B(tip - dir * 0.22f, -0.17f), B(guard, -0.17f)];
        Vector2[] blade = [B(guard, 0.1f), B(tip - dir * 0.2f, 0.1f), tip, B(tip - dir * 0.2f, -0.1f), B(guard, -0.1f)];
        p.Polygon(edge, SteelDeep);
        p.Polygon(blade, Steel);
        p.Line(guard, tip - dir * 0.2f, 0.03f, SteelDeep);
        p.RoundedBar(B(guard, 0.38f), B(guard, -0.38f), 0.18f, SparkDeep);
        p.RoundedBar(B(guard, 0.34f), B(guard, -0.34f), 0.1f, Spark);
        var pommel = guard - dir * 0.42f;
        p.RoundedBar(guard - dir * 0.05f, pommel, 0.14f, Grip);
        p.Circle(pommel, 0.12f, SparkDeep);
        p.Circle(pommel, 0.07f, Spark);
    }

    private static void DrawTap(Pen p)
    {
        // The ripples are centred almost on the fingertip and drawn first, so the finger covers
        // their lower part.
        var touch = new Vector2(-0.2f, -0.62f);
        p.Ring(touch, 0.4f, 0.05f, Color.White.WithAlpha(0.5f));
        p.Ring(touch, 0.25f, 0.06f, Color.White.WithAlpha(0.85f));
        // the hand: the pointing finger, the folded fingers, the thumb and the palm, outlined
        foreach (var (color, grow) in new[] { (SkinDeep, 0.07f), (Skin, 0f) })
        {
            // A bar's width counts both sides, so growing the edge by 0.07 all round takes 0.14
            // more width; the round ends grow by the same 0.07.
            float w = grow * 2;
            p.RoundedBar(new Vector2(-0.2f, -0.6f), new Vector2(-0.2f, 0.25f), 0.3f + w, color);
            p.RoundedBar(new Vector2(0.1f, -0.05f), new Vector2(0.1f, 0.3f), 0.27f + w, color);
            p.RoundedBar(new Vector2(0.36f, 0.02f), new Vector2(0.36f, 0.34f), 0.25f + w, color);
            p.RoundedBar(new Vector2(-0.46f, 0.12f), new Vector2(-0.3f, 0.42f), 0.24f + w, color);
            p.RoundedBar(new Vector2(-0.08f, 0.5f), new Vector2(0.26f, 0.5f), 0.6f + w, color);
        }
        p.Line(new Vector2(-0.28f, -0.5f), new Vector2(-0.28f, -0.1f), 0.06f, Glint);
    }

    private static void DrawCoin(Pen p)
    {
        // The darker disc sits 0.08 lower, so only a crescent shows under the rim and gives the
        // coin its thickness.
        p.Circle(new Vector2(0, 0.08f), 0.9f, Palette.GoldRim.Darken(0.25f));
        p.Circle(Vector2.Zero, 0.9f, Palette.GoldRim);
        p.Circle(Vector2.Zero, 0.76f, Palette.Gold);
        p.Ring(Vector2.Zero, 0.6f, 0.05f, Palette.GoldRim);
        // the keep's lantern mark stamped in the middle
        p.Polygon([new(0, -0.38f), new(0.26f, 0), new(0, 0.38f), new(-0.26f, 0)], Palette.GoldRim);
        p.Polygon([new(0, -0.24f), new(0.15f, 0), new(0, 0.24f), new(-0.15f, 0)], Palette.Gold.Darken(0.05f));
        p.Ellipse(new Vector2(-0.36f, -0.4f), 0.14f, 0.08f, Glint);
    }

    private static void DrawPlusBadge(Pen p)
    {
        // Centre 0.6 plus radius 0.36 reaches 0.96, which keeps the badge just inside the icon's
        // square. DrawClockBadge uses the same place and size.
        var c = new Vector2(0.6f, 0.6f);
        p.Circle(c, 0.36f, Palette.TextOutline);
        p.Circle(c, 0.3f, BadgeRed);
        p.RoundedBar(c - new Vector2(0.16f, 0), c + new Vector2(0.16f, 0), 0.1f, Color.White);
        p.RoundedBar(c - new Vector2(0, 0.16f), c + new Vector2(0, 0.16f), 0.1f, Color.White);
    }

    private static void DrawClockBadge(Pen p)
    {
        var c = new Vector2(0.6f, 0.6f);
        p.Circle(c, 0.36f, Palette.TextOutline);
        p.Circle(c, 0.3f, Color.White);
        // The longer hand points straight up and the shorter one right and slightly down; the red
        // hub is drawn last to cover where they meet.
        p.Line(c, c + new Vector2(0, -0.2f), 0.07f, Palette.TextOutline);
        p.Line(c, c + new Vector2(0.14f, 0.05f), 0.07f, Palette.TextOutline);
        p.Circle(c, 0.05f, BadgeRed);
    }

    /// <summary>Draws in icon units: (−1, −1) is the top left of the icon's square, (1, 1) the bottom right.</summary>
    private readonly struct Pen
    {
        private readonly UiDrawContext _ctx;
        private readonly Vector2 _center;
        /// <summary>
        /// The length of one icon unit in the rectangle's own units; positions, radii and line
        /// widths are all multiplied by it, so proportions hold at every size.
        /// </summary>
        private readonly float _unit;

        public Pen(in UiDrawContext ctx, Vector2 center, float unit)
        {
            _ctx = ctx;
            _center = center;
            _unit = unit;
        }

        /// <summary>
        /// Scales the pen and moves its centre up and left, leaving room at the bottom right for a
        /// badge. With a unit of 100 and a factor of 0.85 the centre moves by 4.5 each way, so the
        /// symbol's square runs from -89.5 to 80.5 around the old centre.
        /// </summary>
        public Pen Shrink(float factor) => new(_ctx, _center - new Vector2(_unit * (1 - factor) * 0.3f), _unit * factor);

        private Vector2 Map(Vector2 v) => _center + v * _unit;

        private IRenderer R => _ctx.Renderer;

        public void Circle(Vector2 c, float r, Color color) => R.FillCircle(Map(c), r * _unit, _ctx.Apply(color));

        public void Ring(Vector2 c, float r, float width, Color color) => R.StrokeCircle(Map(c), r * _unit, width * _unit, _ctx.Apply(color));

        public void Ellipse(Vector2 c, float rx, float ry, Color color) => R.FillEllipse(Map(c), rx * _unit, ry * _unit, _ctx.Apply(color));

        public void Line(Vector2 a, Vector2 b, float width, Color color) => R.DrawLine(Map(a), Map(b), width * _unit, _ctx.Apply(color));

        /// <summary>A thick line with round ends.</summary>
        public void RoundedBar(Vector2 a, Vector2 b, float width, Color color)
        {
            // The caps add half the width beyond a and b. They also overlap the line, so a
            // translucent colour would be painted twice there.
            Line(a, b, width, color);
            Circle(a, width / 2, color);
            Circle(b, width / 2, color);
        }

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => R.FillTriangle(Map(a), Map(b), Map(c), _ctx.Apply(color));

        /// <summary>The triangle pushed outwards from its middle, for an outline drawn beneath it.</summary>
        public void TriangleGrown(Vector2[] t, float grow, Color color)
        {
            // Each corner moves by grow along the ray from the mean of the three, so the sides
            // move out by less than grow. No corner may coincide with that mean, since normalizing
            // a zero vector gives NaN.
            var mid = (t[0] + t[1] + t[2]) / 3;
            Vector2 G(Vector2 v) => v + Vector2.Normalize(v - mid) * grow;
            Triangle(G(t[0]), G(t[1]), G(t[2]), color);
        }

        public void Polygon(ReadOnlySpan<Vector2> points, Color color)
        {
            // The mapped points live on the stack, so this is meant for short outlines. They
            // should be convex and in order round the edge; Star exists for the shape that is not.
            Span<Vector2> mapped = stackalloc Vector2[points.Length];
            for (int i = 0; i < points.Length; i++) mapped[i] = Map(points[i]);
            R.FillPolygon(mapped, _ctx.Apply(color));
        }

        /// <summary>A five-pointed star, point up, as a fan of triangles (a star is not convex).</summary>
        public void Star(Vector2 c, float outer, float inner, Color color)
        {
            Span<Vector2> rim = stackalloc Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                // Ten rim points 36 degrees apart, starting at the top; even ones lie on the outer
                // radius and odd ones on the inner.
                float a = -MathF.PI / 2 + i * MathF.PI / 5;
                float r = i % 2 == 0 ? outer : inner;
                rim[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            // The modulo joins the last point to the first. Neighbouring triangles share only an
            // edge, so a translucent star, like the burst behind the sword, is not painted over
            // itself.
            for (int i = 0; i < 10; i++) Triangle(c, rim[i], rim[(i + 1) % 10], color);
        }
    }
}
