/*
 * Draws towers of all levels into a renderer that only records bounds, and compares the result
 * with the limits of a grid cell. DrawnBounds starts an engine with a camera and one tower, turns
 * the turret through a circle, and draws at many moments for each heading. BoundsRenderer gathers
 * one screen box over all those passes, which the camera then turns into world units. Since the
 * tower stands at the origin, the box can be compared directly with distances to neighbouring
 * spots.
 */
using System.Numerics;
using Lightkeep.Art;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Scenes;
using Lightkeep.Tests.Engine;
using Lightkeep.Towers;

namespace Lightkeep.Tests.Building;

/// <summary>
/// Every tower level, drawn whichever way its head turns and at any moment of its pulses, stays inside its cell of
/// the spot grid: clear of the pads and level badges of the spots beside and above it.
/// </summary>
public sealed class TowerFitTests
{
    private static readonly float ColumnGap = TowerSpotsBuilder.Columns[1] - TowerSpotsBuilder.Columns[0];
    /// <summary>
    /// Subtracted in the opposite order to the columns because rows run from high y to low, so both
    /// gaps are positive distances.
    /// </summary>
    private static readonly float RowGap = TowerSpotsBuilder.Rows[0] - TowerSpotsBuilder.Rows[1];
    /// <summary>
    /// Distance from a badge's centre to its outermost edge, rim included.
    /// </summary>
    private const float BadgeReach = TowerBadge.Radius + TowerBadge.Rim;

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, TowerPalette.MaxLevel));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_tower_stays_inside_its_cell_clear_of_its_neighbours_pads_and_badges(int level)
    {
        var drawn = DrawnBounds(level);

        // the pads of the spots beside and the badge of the left neighbour, whatever its level
        float leftBadge = -ColumnGap + Enumerable.Range(1, TowerPalette.MaxLevel).Max(l => TowerBadge.Offset(l).X) + BadgeReach;
        // The stricter left limit is the greater one. If the gap were 2, the largest offset 0.5
        // and the reach 0.2, the badge would end at -1.3 and the half cell at -1 would decide.
        Assert.True(drawn.Left > MathF.Max(-ColumnGap / 2, leftBadge), $"level {level} reaches {drawn.Left} to the left");
        Assert.True(drawn.Right < ColumnGap / 2, $"level {level} reaches {drawn.Right} to the right");

        // the spot above: its pad and the badge of any tower standing on it
        float padAbove = RowGap - SpotPadView.Radius * 0.86f;
        float badgeAbove = RowGap + TowerBadge.Offset(1).Y - BadgeReach;
        // Upwards the lower of the two edges is the stricter, hence Min here where the left side
        // uses Max.
        Assert.True(drawn.Top < MathF.Min(padAbove, badgeAbove), $"level {level} reaches up to {drawn.Top}");
        Assert.True(drawn.Bottom > -RowGap / 2, $"level {level} reaches down to {drawn.Bottom}");
    }

    [Fact]
    public void Each_level_stands_taller_or_wider_than_the_one_below_it()
    {
        // Index i holds level i + 1, which is why the messages below add one.
        var bounds = Enumerable.Range(1, TowerPalette.MaxLevel).Select(DrawnBounds).ToList();
        // A level may be lower than the last if it is wider, and a top up to 0.02 lower still
        // passes: 0.90 after 0.91 is accepted.
        for (int i = 1; i < bounds.Count; i++)
            Assert.True(bounds[i].Top >= bounds[i - 1].Top - 0.02f || bounds[i].Width > bounds[i - 1].Width,
                $"level {i + 1} ({bounds[i]}) is both lower and narrower than level {i} ({bounds[i - 1]})");
        // Needed because the loop lets small losses in height add up, or width stand in for
        // height, from one level to the next.
        Assert.True(bounds[^1].Top - bounds[0].Top > 0.1f, "the top level is not clearly taller than the first");
    }

    /// <summary>The union of everything opaque a tower of a level draws, in world units around its origin.</summary>
    private static WorldBox DrawnBounds(int level)
    {
        GameObject tower = null!;
        Camera camera = null!;
        EngineKit.Start(e =>
        {
            camera = e.CreateObject("camera").AddComponent<Camera>();
            // The other two values are the same for all levels, so differences in the bounds come
            // from the level alone.
            tower = e.Instantiate(GameTemplates.Tower(new TowerLevel(level, 1, 1)), Vector3.Zero);
        });
        // The template keeps the turret as child 1; changing the child order would make the sweep
        // turn another part.
        var turret = tower.Transform.GetChild(1);
        var renderer = new BoundsRenderer();
        var drawables = tower.GetComponentsInChildren<Drawable>(includeInactive: false);
        // Gives 24 headings, 0 to 345 degrees, each drawn at 22 moments from 0 to 7.77 seconds.
        // The uneven step of 0.37 keeps the samples from landing on the same phase of a pulse that
        // repeats each second.
        for (float turn = 0; turn < 360; turn += 15)
        {
            turret.Rotation = turn;
            for (double time = 0; time < 8; time += 0.37)
            {
                // Time is handed to the draw call directly, so no engine frames need to run.
                foreach (var d in drawables)
                    d.Draw(new DrawContext(renderer, camera, d.Transform, Color.White, time));
            }
        }
        var min = camera.ScreenToWorld(renderer.Min);
        var max = camera.ScreenToWorld(renderer.Max);
        // Screen y grows downwards and world y upwards, so the greatest screen y becomes Bottom
        // and the smallest becomes Top.
        return new WorldBox(min.X, max.X, max.Y, min.Y);
    }

    private readonly record struct WorldBox(float Left, float Right, float Bottom, float Top)
    {
        public float Width => Right - Left;
    }

    /// <summary>
    /// Remembers the screen box of everything drawn that the eye sees as solid; soft glows, gradients and faint
    /// washes of light may spill over, they cover nothing.
    /// </summary>
    private sealed class BoundsRenderer : IRenderer
    {
        /// <summary>
        /// Lowest alpha that counts: 100 widens the box, 99 is ignored.
        /// </summary>
        private const byte Solid = 100;

        public int DrawCalls => 0;
        /// <summary>
        /// Min and Max start inside out, so the first solid shape replaces both.
        /// </summary>
        public Vector2 Min { get; private set; } = new(float.MaxValue);
        public Vector2 Max { get; private set; } = new(float.MinValue);

        private void Add(Vector2 lo, Vector2 hi, Color color)
        {
            if (color.A < Solid) return;
            Min = Vector2.Min(Min, lo);
            Max = Vector2.Max(Max, hi);
        }

        private void Add(ReadOnlySpan<Vector2> points, Color color)
        {
            // Adds each corner as a box of no size; a polygon never reaches beyond the box around
            // its corners.
            foreach (var p in points) Add(p, p, color);
        }

        public void FillCircle(Vector2 center, float radius, Color color) => Add(center - new Vector2(radius), center + new Vector2(radius), color);
        public void FillRect(RectF rect, Color color) => Add(new(rect.X, rect.Y), new(rect.Right, rect.Bottom), color);
        public void FillRectGradientV(RectF rect, Color top, Color bottom) { }
        public void FillRoundedRect(RectF rect, float radius, Color color) => FillRect(rect, color);
        /// <summary>
        /// A stroke is taken as centred on the edge, so half its thickness lies outside the
        /// rectangle.
        /// </summary>
        public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) =>
            Add(new(rect.X - thickness / 2, rect.Y - thickness / 2), new(rect.Right + thickness / 2, rect.Bottom + thickness / 2), color);
        public void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer) { }
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => FillCircle(center, radius + thickness / 2, color);
        public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) =>
            Add(center - new Vector2(radiusX, radiusY), center + new Vector2(radiusX, radiusY), color);
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add([a, b, c], color);
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Add(points, color);
        /// <summary>
        /// Half the thickness on both axes covers a line at any angle; for a slanted line the box
        /// may be a little too large, never too small.
        /// </summary>
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) =>
            Add(Vector2.Min(a, b) - new Vector2(thickness / 2), Vector2.Max(a, b) + new Vector2(thickness / 2), color);
        public void DrawTexture(Texture texture, RectF dest, float rotation, Color tint) => FillRect(dest, tint);
        public void DrawText(FontKind font, string text, Vector2 position, float size, Color color) { }
        /// <summary>
        /// Gives a plausible size without a font: "12" at size 10 measures 10 wide and 10 high.
        /// </summary>
        public Vector2 MeasureText(FontKind font, string text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }
}
