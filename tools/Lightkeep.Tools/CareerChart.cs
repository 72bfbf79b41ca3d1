/*
 * Draws the outcome of a career simulation as one PNG of three stacked plots. Save sorts the runs
 * into careers, fills the upper two plots itself, then passes the stage figures reduced from those
 * same careers to DrawStages for the lowest. The goals come from CareerTargets and are drawn in
 * green beside the measured values, so a change to a target shows here without an edit. Styling
 * comes last, once the plots hold their content, and the file is written right after it. Nothing
 * is kept between calls.
 */
using System.Globalization;
using ScottPlot;

namespace Lightkeep.Simulation;

/// <summary>
/// career.png: above, the world each career played run after run; in the middle, how many runs each world took,
/// the middle career as a bar and the slowest and quickest as a whisker; below, the figures of each stage.
/// </summary>
public static class CareerChart
{
    public const string FileName = "career.png";
    public const int Width = 1800;
    public const int Height = 1800;

    /// <summary>
    /// Each colour keeps one meaning across the plots: Bar for a measured median or share, Whisker
    /// for the spread between careers, Goal for targets and Ink for label text.
    /// </summary>
    private static readonly Color Ink = Color.FromHex("#2B2B2B");
    private static readonly Color Bar = Color.FromHex("#2F6DB5");
    private static readonly Color Whisker = Color.FromHex("#D64541");
    private static readonly Color Goal = Color.FromHex("#2E9E5B");

    public static void Save(string path, IReadOnlyList<CareerRun> runs, CareerOptions options)
    {
        // The font is registered before any plot is made, and the answer is handed to the styling
        // of each plot just before saving.
        bool font = DifficultyChart.RegisterFont();
        var multiplot = new Multiplot();
        var progress = multiplot.AddPlot();
        var attempts = multiplot.AddPlot();
        var stages = multiplot.AddPlot();
        var grid = new ScottPlot.MultiplotLayouts.CustomGrid();
        // A cell reads as row, column, the grid's rows and columns, then the spans, so each plot
        // takes one third of the height: 600 of the 1800 pixels.
        grid.Set(progress, new GridCell(0, 0, 3, 1, 1, 1));
        grid.Set(attempts, new GridCell(1, 0, 3, 1, 1, 1));
        grid.Set(stages, new GridCell(2, 0, 3, 1, 1, 1));
        multiplot.Layout = grid;

        // Sorting by run gives each line rising x values whatever order the caller's list has. A
        // career without runs forms no group, so career[0] and Max below have at least one element
        // to work on.
        var careers = runs.GroupBy(r => r.Career).OrderBy(g => g.Key).Select(g => g.OrderBy(r => r.Run).ToList()).ToList();
        var palette = new ScottPlot.Palettes.Category10();
        int top = 1;
        foreach (var career in careers)
        {
            var line = progress.Add.Scatter(career.Select(r => (double)r.Run).ToArray(), career.Select(r => (double)r.World).ToArray());
            // A career plays whole worlds: the line stays level until the next run and then jumps,
            // where a sloped line would suggest worlds in between.
            line.ConnectStyle = ConnectStyle.StepHorizontal;
            line.MarkerSize = 0;
            line.LineWidth = 2;
            // The colour follows the career's own number, not its place in the list, so career 3
            // looks the same when another career is absent. The palette holds ten colours and
            // starts over after them: careers 1 and 11 share one.
            line.Color = palette.GetColor(career[0].Career - 1).WithAlpha(0.8);
            top = Math.Max(top, career.Max(r => r.World));
        }
        // The marks for worlds 10 and 50 are left out for the FieldFiller strategy. The bands of
        // the stage plot are decided separately, by FirstClearGoal.
        bool goals = options.Player.Strategy != Player.AutoPlayStrategy.FieldFiller;
        if (goals)
        {
            var w10 = progress.Add.Marker(CareerTargets.MaxRunToW10, 10, MarkerShape.FilledDiamond, 16, Goal);
            w10.LegendText = "target: W10 by this run, W50 between these runs";
            foreach (int run in new[] { CareerTargets.MinRunToW50, CareerTargets.MaxRunToW50 })
                if (run <= options.Runs) progress.Add.Marker(run, 50, MarkerShape.FilledDiamond, 16, Goal);
        }
        progress.Title(string.Create(CultureInfo.InvariantCulture,
            $"World played, run by run  ({careers.Count} careers, {PlayerModel.HabitOf(options.Player.Strategy)} player, {BuyingPolicies.NameOf(options.Policy)} buyer, {options.Player.TapRate:0.#} taps/s, {PlayerModel.NameOf(options.Player.Pick)} card, seed {options.Seed})"));
        progress.XLabel("run");
        progress.YLabel("world");
        // The x axis covers the runs asked for, even when the careers stopped earlier. With 200
        // runs and 34 as the highest world played, the limits are 0 to 201 and 0 to 35.
        progress.Axes.SetLimits(0, options.Runs + 1, 0, top + 1);
        progress.ShowLegend(Alignment.UpperLeft);

        // The open upper bound counts worlds beyond the targets too, because the cut below needs
        // to know which of them were played more than once.
        var perWorld = CareerTargets.AttemptsPerWorld(careers, 1, int.MaxValue).GroupBy(a => a.World).OrderBy(g => g.Key).ToList();
        // careers that run away clear hundreds of worlds at the first attempt: the bars end a little past the last
        // world any career had to play twice, and never before the targets' last world
        int lastHard = perWorld.Where(g => g.Any(a => a.Attempts > 1)).Select(g => g.Key).DefaultIfEmpty(0).Max();
        // If world 57 is the last one repeated, the bars reach world 59, or AttemptsTo when that
        // is higher. If no world was repeated, lastHard is 0 and the larger of AttemptsTo and 2
        // decides.
        int shown = Math.Max(CareerTargets.AttemptsTo, lastHard + 2);
        perWorld = perWorld.Where(g => g.Key <= shown).ToList();
        var bars = new List<Bar>();
        foreach (var world in perWorld)
        {
            // A group holds at least one count, so Min and Max cannot fail here. Counts of 1, 2
            // and 5 give a whisker from 1 to 5, and equal counts give one of no length.
            var counts = world.Select(a => (double)a.Attempts).ToList();
            double median = CareerTargets.Median(counts) ?? 0;
            bars.Add(new Bar { Position = world.Key, Value = median, FillColor = Bar, LineWidth = 0, Size = 0.7 });
            var whisker = attempts.Add.Line(world.Key, counts.Min(), world.Key, counts.Max());
            whisker.Color = Whisker;
            whisker.LineWidth = 3;
            var label = attempts.Add.Text(median.ToString("0.#", CultureInfo.InvariantCulture), world.Key, median);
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
        // These entries are added by hand because the bars and whiskers carry no legend text of
        // their own. One entry stands for the whole set instead of one per world.
        attempts.Legend.ManualItems.Add(new LegendItem { LabelText = "median runs in the world", FillColor = Bar });
        attempts.Legend.ManualItems.Add(new LegendItem { LabelText = "quickest to slowest career", LineColor = Whisker, LineWidth = 3 });
        // Without any world, perWorld[^1] and Max would throw, so the title falls back to plain
        // text and the ticks and limits below are skipped.
        attempts.Title(perWorld.Count > 0
            ? string.Create(CultureInfo.InvariantCulture, $"Runs spent in each world, worlds 1–{perWorld[^1].Key} (including the one still being played)")
            : "Runs spent in each world");
        attempts.XLabel("world");
        attempts.YLabel("runs");
        if (perWorld.Count > 0)
        {
            var ticks = perWorld.Select(g => (double)g.Key).ToArray();
            attempts.Axes.Bottom.SetTicks(ticks, ticks.Select(t => t.ToString(CultureInfo.InvariantCulture)).ToArray());
            // The top is at least two above the attempt cap, which keeps that target line in view,
            // and otherwise a tenth above the slowest career: 20 runs give 22.
            attempts.Axes.SetLimits(0.4, perWorld[^1].Key + 0.6, 0, Math.Max(CareerTargets.MaxAttempts + 2, perWorld.Max(g => g.Max(a => a.Attempts)) * 1.1));
        }
        attempts.ShowLegend(Alignment.UpperRight);

        DrawStages(stages, CareerTargets.StageFiguresOf(careers.Cast<IReadOnlyList<CareerRun>>().ToList()), options.Player.Strategy);

        foreach (var plot in multiplot.GetPlots()) DifficultyChart.Style(plot, font);
        multiplot.SavePng(path, Width, Height);
    }

    /// <summary>First attempts that clear, stage by stage, against their goal band, each bar labelled with the stage's other figures.</summary>
    private static void DrawStages(Plot plot, IReadOnlyList<StageFigures> stages, Player.AutoPlayStrategy habit)
    {
        var bars = new List<Bar>();
        var labels = new List<(string Text, double X, double Y)>();
        for (int i = 0; i < stages.Count; i++)
        {
            var s = stages[i];
            var (low, high) = CareerTargets.FirstClearGoal(habit, s.Stage);
            // A goal may be open on one side: a missing low end becomes 0 % and a missing high end
            // 100 %, so a low of 0.6 alone shades 60 to 100. The band is 0.9 wide and the bar 0.5,
            // which leaves the band visible on both sides.
            if (low != null || high != null)
            {
                var band = plot.Add.Rectangle(i - 0.45, i + 0.45, (low ?? 0) * 100, (high ?? 1) * 100);
                band.FillColor = Goal.WithAlpha(0.15);
                band.LineWidth = 0;
            }
            // A stage nobody reached still gets a bar of no height and its "not reached" label, so
            // bar, label and tick positions all stay equal to the stage's index.
            double value = (s.FirstClear ?? 0) * 100;
            bars.Add(new Bar { Position = i, Value = value, FillColor = Bar, LineWidth = 0, Size = 0.5 });
            var inv = CultureInfo.InvariantCulture;
            string median = s.MedianAttempts?.ToString("0.#", inv) ?? "-";
            string losses = s.Losses > 0
                ? string.Format(inv, "losses {0}, wave {1} ends {2:0} %", s.Losses, s.LossWave, s.LossWaveShare * 100)
                : "no losses";
            string text = s.FirstClear == null
                ? "not reached"
                : string.Format(inv, "{0:0} % of {1}\nruns a world: median {2}, most {3}\n{4}\n{5:0.0} h at 1×, {6:0.0} h at 2×",
                    value, s.Worlds, median, s.MostAttempts, losses, s.Hours1x ?? 0, s.Hours2x ?? 0);
            labels.Add((text, i, value + 2));
        }
        // bars first, so the labels above them stay readable
        plot.Add.Bars(bars);
        foreach (var (text, x, y) in labels)
        {
            var label = plot.Add.Text(text, x, y);
            label.LabelAlignment = Alignment.LowerCenter;
            label.LabelFontSize = 14;
            label.LabelFontColor = Ink;
        }
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "first attempts at a world that clear", FillColor = Bar });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "target band", FillColor = Goal.WithAlpha(0.15) });
        plot.Title("By stage: first attempts that clear, runs per world, where losses end, hours of play");
        plot.YLabel("first attempts that clear (%)");
        var ticks = Enumerable.Range(0, stages.Count).Select(i => (double)i).ToArray();
        plot.Axes.Bottom.SetTicks(ticks, stages.Select(s => s.Stage.Name).ToArray());
        // Shares end at 100 %, but the axis goes on to 150 to leave room for the four-line label
        // above a full bar. Four stages give x limits of -0.6 to 3.6, the same margin at both
        // ends.
        plot.Axes.SetLimits(-0.6, stages.Count - 0.4, 0, 150);
        plot.ShowLegend(Alignment.UpperRight);
    }
}
