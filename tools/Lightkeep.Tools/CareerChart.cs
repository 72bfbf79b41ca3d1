/*
 * Draws the runs of a set of careers as two stacked plots and saves them as one PNG. The runs are
 * first grouped by career; the upper plot takes these groups as they are, while the lower one has
 * CareerTargets turn them into attempts per world. Goals and limits also come from CareerTargets,
 * so the marks in the picture follow the same constants as the measured targets. Styling is
 * applied to both plots last, just before saving.
 */
using System.Globalization;
using ScottPlot;

namespace Lightkeep.Simulation;

/// <summary>
/// career.png: above, the world each career played run after run; below, how many runs each world took, the
/// middle career as a bar and the slowest and quickest as a whisker.
/// </summary>
public static class CareerChart
{
    public const string FileName = "career.png";
    public const int Width = 1800;
    public const int Height = 1300;

    private static readonly Color Ink = Color.FromHex("#2B2B2B");
    /// <summary>
    /// Shares its name with ScottPlot's Bar type: "new Bar" below still means the type, while
    /// "FillColor = Bar" means this colour.
    /// </summary>
    private static readonly Color Bar = Color.FromHex("#2F6DB5");
    private static readonly Color Whisker = Color.FromHex("#D64541");
    private static readonly Color Goal = Color.FromHex("#2E9E5B");

    public static void Save(string path, IReadOnlyList<CareerRun> runs, CareerOptions options)
    {
        // The result is kept until the end, where Style needs it for each plot.
        bool font = DifficultyChart.RegisterFont();
        var multiplot = new Multiplot();
        var progress = multiplot.AddPlot();
        var attempts = multiplot.AddPlot();
        var grid = new ScottPlot.MultiplotLayouts.CustomGrid();
        // The grid has two rows and one column: progress fills the upper cell, attempts the lower.
        grid.Set(progress, new GridCell(0, 0, 2, 1, 1, 1));
        grid.Set(attempts, new GridCell(1, 0, 2, 1, 1, 1));
        multiplot.Layout = grid;

        // Runs are sorted within each career because the scatter joins points in the order given;
        // unsorted runs would draw lines going backwards.
        var careers = runs.GroupBy(r => r.Career).OrderBy(g => g.Key).Select(g => g.OrderBy(r => r.Run).ToList()).ToList();
        var palette = new ScottPlot.Palettes.Category10();
        // Highest world reached by any career, starting at 1 so that the axis keeps a sensible
        // height even without runs.
        int top = 1;
        foreach (var career in careers)
        {
            var line = progress.Add.Scatter(career.Select(r => (double)r.Run).ToArray(), career.Select(r => (double)r.World).ToArray());
            // A world is a whole number held for a run, so the line moves in steps instead of
            // sloping through worlds in between.
            line.ConnectStyle = ConnectStyle.StepHorizontal;
            line.MarkerSize = 0;
            line.LineWidth = 2;
            // Career numbers count from 1 and palette entries from 0.
            line.Color = palette.GetColor(career[0].Career - 1).WithAlpha(0.8);
            top = Math.Max(top, career.Max(r => r.World));
        }
        foreach (var (world, runsGoal) in CareerTargets.ReachGoals)
        {
            // A goal due after the last simulated run would lie off the right edge, and one far
            // above the best world off the top.
            if (runsGoal > options.Runs || world > top + 2) continue;
            var mark = progress.Add.Marker(runsGoal, world, MarkerShape.FilledDiamond, 16, Goal);
            // Only the first goal carries the legend text, so the legend doesn't repeat it for
            // each diamond.
            mark.LegendText = world == CareerTargets.ReachGoals[0].World ? "target: reach the world by this run" : "";
        }
        progress.Title(string.Create(CultureInfo.InvariantCulture,
            $"World played, run by run  ({careers.Count} careers, {BuyingPolicies.NameOf(options.Policy)} buyer, {options.Player.TapRate:0.#} taps/s, seed {options.Seed})"));
        progress.XLabel("run");
        progress.YLabel("world");
        progress.Axes.SetLimits(0, options.Runs + 1, 0, top + 1);
        progress.ShowLegend(Alignment.UpperLeft);

        var perWorld = CareerTargets.AttemptsPerWorld(careers, 1, int.MaxValue).GroupBy(a => a.World).OrderBy(g => g.Key).ToList();
        // careers that run away clear hundreds of worlds at the first attempt: the bars end a little past the last
        // world any career had to play twice, and never before the targets' last world
        int lastHard = perWorld.Where(g => g.Any(a => a.Attempts > 1)).Select(g => g.Key).DefaultIfEmpty(0).Max();
        int shown = Math.Max(CareerTargets.AttemptsTo, lastHard + 2);
        perWorld = perWorld.Where(g => g.Key <= shown).ToList();
        var bars = new List<Bar>();
        foreach (var world in perWorld)
        {
            var counts = world.Select(a => (double)a.Attempts).ToList();
            double median = CareerTargets.Median(counts) ?? 0;
            bars.Add(new Bar { Position = world.Key, Value = median, FillColor = Bar, LineWidth = 0, Size = 0.7 });
            // Both ends share the same x, so this is a vertical line from the fewest to the most
            // runs. With one career, or equal counts, it shrinks to a point.
            var whisker = attempts.Add.Line(world.Key, counts.Min(), world.Key, counts.Max());
            whisker.Color = Whisker;
            whisker.LineWidth = 3;
            var label = attempts.Add.Text(median.ToString("0.#", CultureInfo.InvariantCulture), world.Key, median);
            // Anchors the text by its lower edge, so the number stands on top of the bar.
            label.LabelAlignment = Alignment.LowerCenter;
            label.LabelFontSize = 15;
            label.LabelFontColor = Ink;
        }
        attempts.Add.Bars(bars);
        var cap = attempts.Add.HorizontalLine(CareerTargets.MaxAttempts);
        cap.Color = Goal;
        cap.LinePattern = LinePattern.Dashed;
        cap.LegendText = $"target: no career above {CareerTargets.MaxAttempts}";
        var middle = attempts.Add.HorizontalLine(CareerTargets.MaxMedianAttempts);
        middle.Color = Goal.WithAlpha(0.6);
        middle.LinePattern = LinePattern.Dotted;
        middle.LegendText = $"target: median at most {CareerTargets.MaxMedianAttempts}";
        // Bars and whiskers are added per world without legend text; one manual entry for each
        // kind stands for them all.
        attempts.Legend.ManualItems.Add(new LegendItem { LabelText = "median runs in the world", FillColor = Bar });
        attempts.Legend.ManualItems.Add(new LegendItem { LabelText = "quickest to slowest career", LineColor = Whisker, LineWidth = 3 });
        attempts.Title(perWorld.Count > 0
            ? string.Create(CultureInfo.InvariantCulture, $"Runs spent in each world, worlds 1–{perWorld[^1].Key} (including the one still being played)")
            : "Runs spent in each world");
        attempts.XLabel("world");
        attempts.YLabel("runs");
        // With no worlds there is no last element to index and no maximum to take, so the axes
        // keep their defaults.
        if (perWorld.Count > 0)
        {
            var ticks = perWorld.Select(g => (double)g.Key).ToArray();
            attempts.Axes.Bottom.SetTicks(ticks, ticks.Select(t => t.ToString(CultureInfo.InvariantCulture)).ToArray());
            // Ten worlds give an x range of 0.4 to 10.6, which leaves room for the outer bars'
            // width of 0.7. The y range shows at least the cap line plus 2, and otherwise a tenth
            // more than the longest whisker.
            attempts.Axes.SetLimits(0.4, perWorld[^1].Key + 0.6, 0, Math.Max(CareerTargets.MaxAttempts + 2, perWorld.Max(g => g.Max(a => a.Attempts)) * 1.1));
        }
        attempts.ShowLegend(Alignment.UpperRight);

        foreach (var plot in multiplot.GetPlots()) DifficultyChart.Style(plot, font);
        multiplot.SavePng(path, Width, Height);
    }
}
