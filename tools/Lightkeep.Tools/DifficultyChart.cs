/*
 * Turns a finished DifficultySummary into one PNG; the averages and counts come ready-made, and
 * only percentages, bubble sizes and axis ranges are worked out here. Save is the way in: it
 * registers the font, places three plots on a grid, lets one Draw method fill each of them, then
 * runs Style over them all and writes the image. World and wave numbers serve directly as x and y
 * coordinates, and limits and ticks are built from Worlds.Count, so the worlds must be numbered 1
 * to N without gaps, as DifficultySummary.From makes them.
 */
using System.Globalization;
using Lightkeep.Waves;
using ScottPlot;

namespace Lightkeep.Simulation;

/// <summary>
/// difficulty.png: how hard each world is, in three panels. Top left, the share of runs that clear each world;
/// top right, the waves where runs are lost; below, wave by wave across the worlds, the enemies' total health
/// against the damage per second of the towers that faced them.
/// </summary>
public static class DifficultyChart
{
    /// <summary>
    /// Save writes to the path it is handed and does not read this name, so a caller has to combine
    /// the two.
    /// </summary>
    public const string FileName = "difficulty.png";
    /// <summary>
    /// Pixels of the whole image, shared by the three panels.
    /// </summary>
    public const int Width = 1800;
    public const int Height = 1200;

    private const string FontName = "Comfortaa";
    private const string FontFolder = "assets/fonts";
    private const float TitleSize = 26;
    private const float LabelSize = 19;
    private const float TickSize = 16;
    private const float LegendSize = 16;

    private static readonly Color Cleared = Color.FromHex("#2E9E5B");
    private static readonly Color Lost = Color.FromHex("#D64541");
    private static readonly Color TimedOut = Color.FromHex("#9AA0A6");
    private static readonly Color Health = Color.FromHex("#E8A33D");
    private static readonly Color BossHealth = Color.FromHex("#B5651D");
    private static readonly Color Partial = Color.FromHex("#F3D9B1");
    private static readonly Color Dps = Color.FromHex("#2F6DB5");
    private static readonly Color Ink = Color.FromHex("#2B2B2B");
    private static readonly Color Grid = Color.FromHex("#E6E6E6");

    /// <summary>
    /// The options only supply the strategy and seed printed in the wave panel's title; they do not
    /// change what is drawn.
    /// </summary>
    public static void Save(string path, DifficultySummary summary, SimulateOptions options)
    {
        // False means the font files were not found; the chart is still drawn, in the library's
        // default font.
        bool font = RegisterFont();
        var multiplot = new Multiplot();
        var cleared = multiplot.AddPlot();
        var lost = multiplot.AddPlot();
        var waves = multiplot.AddPlot();
        var grid = new ScottPlot.MultiplotLayouts.CustomGrid();
        grid.Set(cleared, new GridCell(0, 0, 2, 2, 1, 1));
        grid.Set(lost, new GridCell(0, 1, 2, 2, 1, 1));
        // Row 1, column 0 of a 2×2 grid, spanning one row and both columns: this panel needs a
        // slot for each wave of each world, while the upper two need one per world.
        grid.Set(waves, new GridCell(1, 0, 2, 2, 1, 2));
        multiplot.Layout = grid;

        DrawCleared(cleared, summary);
        DrawLost(lost, summary);
        DrawHealthAgainstDps(waves, summary, options);
        foreach (var plot in multiplot.GetPlots()) Style(plot, font);
        multiplot.SavePng(path, Width, Height);
    }

    /// <summary>
    /// Stacks up to three bar segments per world, each starting where the one below ends.
    /// </summary>
    private static void DrawCleared(Plot plot, DifficultySummary summary)
    {
        var bars = new List<Bar>();
        foreach (var w in summary.Worlds)
        {
            // With 20 runs, 13 cleared, 5 lost and 2 timed out this gives 65, 25 and 10, so the
            // segments run 0–65, 65–90 and 90–100. A world without runs gets 0 for all three.
            double clearedPct = Percent(w.Cleared, w.Runs), lostPct = Percent(w.Lost, w.Runs), timeoutPct = Percent(w.Timeouts, w.Runs);
            bars.Add(new Bar { Position = w.World, ValueBase = 0, Value = clearedPct, FillColor = Cleared, LineWidth = 0 });
            // Anchored at 100 instead of at the top of the green part, so the shares line up in
            // one row across the worlds.
            var share = plot.Add.Text(clearedPct.ToString("0", CultureInfo.InvariantCulture) + "%", w.World, 100);
            share.LabelAlignment = Alignment.LowerCenter;
            share.OffsetY = -4;
            share.LabelFontSize = LabelSize;
            share.LabelBold = true;
            // The unrounded share decides the colour: 49.6 is printed as 50% but stays in the dark
            // ink.
            share.LabelFontColor = clearedPct >= 50 ? Cleared : Ink;
            bars.Add(new Bar { Position = w.World, ValueBase = clearedPct, Value = clearedPct + lostPct, FillColor = Lost, LineWidth = 0 });
            if (timeoutPct > 0)
                bars.Add(new Bar { Position = w.World, ValueBase = clearedPct + lostPct, Value = 100, FillColor = TimedOut, LineWidth = 0 });
        }
        plot.Add.Bars(bars);

        plot.Title("Runs that clear the world");
        plot.YLabel("share of runs");
        plot.XLabel("world");
        WorldTicks(plot, summary);
        // Bars are centred on whole numbers, so 8 worlds span 0.4 to 8.6. The range above 100 is
        // room for the share labels.
        plot.Axes.SetLimits(0.4, summary.Worlds.Count + 0.6, 0, 110);
        // Yields 0, 20, up to 100, so no tick appears in the spare range above 100%.
        var percentTicks = Enumerable.Range(0, 6).Select(i => i * 20.0).ToArray();
        plot.Axes.Left.SetTicks(percentTicks, percentTicks.Select(t => t.ToString("0", CultureInfo.InvariantCulture) + "%").ToArray());
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "cleared", FillColor = Cleared });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "lost", FillColor = Lost });
        if (summary.Worlds.Any(w => w.Timeouts > 0))
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = "timed out", FillColor = TimedOut });
        plot.ShowLegend(Edge.Right);
    }

    private static void DrawLost(Plot plot, DifficultySummary summary)
    {
        // The largest count over all worlds, so bubble sizes compare across the whole panel. If it
        // is 16, a wave with 4 losses gets size 16 + 46 × 0.5 = 39 and the largest gets 62.
        // DefaultIfEmpty is needed because Max throws on an empty sequence, and the floor of 1
        // keeps the divisor positive.
        int most = Math.Max(1, summary.Worlds.SelectMany(w => w.Waves).Select(v => v.LostHere).DefaultIfEmpty(0).Max());
        foreach (var w in summary.Worlds)
        {
            foreach (var v in w.Waves)
            {
                if (v.LostHere == 0) continue;
                // the bubble's area grows with the number of runs lost at that wave
                float size = 16 + 46 * MathF.Sqrt(v.LostHere / (float)most);
                plot.Add.Marker(w.World, v.Wave, MarkerShape.FilledCircle, size, Lost.WithAlpha(0.75));
                var count = plot.Add.Text(v.LostHere.ToString(CultureInfo.InvariantCulture), w.World, v.Wave);
                count.LabelAlignment = Alignment.MiddleCenter;
                count.LabelFontColor = Colors.White;
                count.LabelFontSize = TickSize;
                count.LabelBold = true;
            }
            // Null when the world lost no runs. The diamond is shifted right so that it does not
            // cover the bubble's number, and it may fall between two ticks: losses at waves 7 and
            // 10 give 8.5.
            if (w.MedianLostWave is double median)
            {
                var m = plot.Add.Marker(w.World + 0.32, median, MarkerShape.FilledDiamond, 18, Ink);
                m.MarkerLineColor = Ink;
            }
        }
        plot.Title("Where runs are lost");
        plot.YLabel("wave");
        plot.XLabel("world");
        WorldTicks(plot, summary);
        var waveTicks = Enumerable.Range(1, WaveTable.WavesPerWorld).Select(i => (double)i).ToArray();
        plot.Axes.Left.SetTicks(waveTicks, waveTicks.Select(t => t.ToString(CultureInfo.InvariantCulture)).ToArray());
        // The extra 1.5 above the last wave leaves space for the horizontal legend at the top.
        plot.Axes.SetLimits(0.4, summary.Worlds.Count + 0.6, 0.3, WaveTable.WavesPerWorld + 1.5);
        plot.Legend.ManualItems.Add(new LegendItem
        {
            LabelText = "runs lost at that wave (number inside)",
            MarkerShape = MarkerShape.FilledCircle,
            MarkerSize = 16,
            MarkerFillColor = Lost.WithAlpha(0.75),
            MarkerLineColor = Lost.WithAlpha(0.75),
            LineWidth = 0,
        });
        plot.Legend.ManualItems.Add(new LegendItem
        {
            LabelText = "median wave lost",
            MarkerShape = MarkerShape.FilledDiamond,
            MarkerSize = 14,
            MarkerFillColor = Ink,
            MarkerLineColor = Ink,
            LineWidth = 0,
        });
        plot.ShowLegend(Alignment.UpperCenter, Orientation.Horizontal);
    }

    /// <summary>
    /// Lays all worlds end to end on one x axis, with health bars on the left axis and damage lines
    /// on the right. Each axis is scaled to its own maximum, so a line rising above a bar does not
    /// mean that damage exceeds health.
    /// </summary>
    private static void DrawHealthAgainstDps(Plot plot, DifficultySummary summary, SimulateOptions options)
    {
        int perWorld = WaveTable.WavesPerWorld;
        var bars = new List<Bar>();
        // Starting at 1 keeps both axis ranges above zero when there is nothing to plot.
        double maxHealth = 1, maxDps = 1;
        bool anyPartial = false;
        var lines = new List<(double[] X, double[] Y)>();
        foreach (var w in summary.Worlds)
        {
            var dpsX = new List<double>();
            var dpsY = new List<double>();
            foreach (var v in w.Waves)
            {
                // With ten waves per world, wave 4 of world 3 lands at 2 × 10 + 4 = 24.
                double x = (w.World - 1) * perWorld + v.Wave;
                bool boss = WaveTable.ForWave(v.Wave).IsBossWave;
                // The mean over clearing runs is preferred because it covers complete waves. The
                // partial mean is used only when no run cleared the wave, and loses the boss
                // colour; a wave no run reached has neither and gets no bar.
                if (v.MeanEnemyHealth is double health)
                {
                    bars.Add(new Bar { Position = x, Value = health, FillColor = boss ? BossHealth : Health, LineWidth = 0, Size = 0.8 });
                    maxHealth = Math.Max(maxHealth, health);
                }
                else if (v.MeanPartialEnemyHealth is double partial)
                {
                    anyPartial = true;
                    bars.Add(new Bar { Position = x, Value = partial, FillColor = Partial, LineWidth = 0, Size = 0.8 });
                    maxHealth = Math.Max(maxHealth, partial);
                }
                // Null for a wave no run reached, so a world's line covers only the waves that
                // were played.
                if (v.MeanTowerDps is double dps)
                {
                    dpsX.Add(x);
                    dpsY.Add(dps);
                    maxDps = Math.Max(maxDps, dps);
                }
            }
            if (dpsX.Count > 0) lines.Add((dpsX.ToArray(), dpsY.ToArray()));
        }
        plot.Add.Bars(bars);
        // one line per world: a new world starts a new run from an empty field
        foreach (var (xs, ys) in lines)
        {
            var line = plot.Add.Scatter(xs, ys);
            line.Color = Dps;
            line.LineWidth = 3;
            line.MarkerSize = 9;
            line.MarkerShape = MarkerShape.FilledCircle;
            // Without this the line would be measured on the health scale, and the right axis
            // limits set below would not apply to it.
            line.Axes.YAxis = plot.Axes.Right;
        }

        // Starts at 2 because a divider belongs between two worlds: for world 2 it stands at 10.5,
        // between waves 10 and 11 of the running count.
        for (int world = 2; world <= summary.Worlds.Count; world++)
        {
            var split = plot.Add.VerticalLine((world - 1) * perWorld + 0.5);
            split.Color = Ink.WithAlpha(0.35);
            split.LineWidth = 1.5f;
            split.LinePattern = LinePattern.Dashed;
        }

        plot.Title(string.Create(CultureInfo.InvariantCulture,
            $"Enemies' total health per wave against the towers' damage per second  ({summary.Runs.Count} runs, {SimulateOptions.NameOf(options.Strategy)} player, seed {options.Seed})"));
        plot.XLabel("wave");
        plot.YLabel("enemies' total health per wave");
        plot.Axes.Right.Label.Text = "towers' damage per second";
        plot.Axes.Right.Label.ForeColor = Dps;
        plot.Axes.Right.TickLabelStyle.ForeColor = Dps;

        // Positions keep counting across worlds while the labels restart at 1, so x = 24 reads as
        // wave 4.
        var positions = new List<double>();
        var labels = new List<string>();
        for (int world = 1; world <= summary.Worlds.Count; world++)
            for (int wave = 1; wave <= perWorld; wave++)
            {
                positions.Add((world - 1) * perWorld + wave);
                labels.Add(wave.ToString(CultureInfo.InvariantCulture));
            }
        plot.Axes.Bottom.SetTicks(positions.ToArray(), labels.ToArray());
        // the worlds are named along the top edge, over their ten waves
        var centres = Enumerable.Range(1, summary.Worlds.Count).Select(w => (w - 1) * perWorld + 5.5).ToArray();
        // The offset 5.5 is the middle of waves 1 to 10, giving 5.5, 15.5 and so on; it has to
        // change together with WavesPerWorld.
        plot.Axes.Top.SetTicks(centres, Enumerable.Range(1, summary.Worlds.Count)
            .Select(w => "World " + w.ToString(CultureInfo.InvariantCulture)).ToArray());
        plot.Axes.Top.TickLabelStyle.FontSize = LabelSize;
        plot.Axes.Top.TickLabelStyle.Bold = true;
        plot.Axes.Top.TickLabelStyle.ForeColor = Ink;
        plot.Axes.Top.MajorTickStyle.Length = 0;
        plot.Axes.Top.MinorTickStyle.Length = 0;
        plot.Axes.SetLimitsX(0.4, summary.Worlds.Count * perWorld + 0.6);
        // The top axis has its own range and must match the bottom one, or the world names drift
        // away from their waves.
        plot.Axes.SetLimitsX(0.4, summary.Worlds.Count * perWorld + 0.6, plot.Axes.Top);
        // The 22% above the tallest bar makes room for the legend in the upper left corner; a
        // maximum of 1000 gives a limit of 1220.
        plot.Axes.SetLimitsY(0, maxHealth * 1.22);
        plot.Axes.SetLimitsY(0, maxDps * 1.22, plot.Axes.Right);

        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "enemies' total health (left axis)", FillColor = Health });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "boss wave", FillColor = BossHealth });
        if (anyPartial)
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = "never cleared: health sent before the keep fell", FillColor = Partial });
        plot.Legend.ManualItems.Add(new LegendItem
        {
            LabelText = "towers' damage per second (right axis)",
            LineColor = Dps,
            LineWidth = 3,
            MarkerShape = MarkerShape.FilledCircle,
            MarkerSize = 9,
            MarkerFillColor = Dps,
            MarkerLineColor = Dps,
        });
        plot.ShowLegend(Alignment.UpperLeft);
    }

    /// <summary>
    /// Puts one tick on each world number, which keeps automatic fractional ticks off the axis.
    /// </summary>
    private static void WorldTicks(Plot plot, DifficultySummary summary)
    {
        var positions = summary.Worlds.Select(w => (double)w.World).ToArray();
        plot.Axes.Bottom.SetTicks(positions, summary.Worlds.Select(w => w.World.ToString(CultureInfo.InvariantCulture)).ToArray());
    }

    /// <summary>
    /// Call this after everything has been drawn: the font loops below only reach text and bars
    /// already in the plot.
    /// </summary>
    internal static void Style(Plot plot, bool font)
    {
        if (font)
        {
            plot.Font.Set(FontName);
            // labels drawn inside the data area and the legend keep their own font name
            plot.Legend.FontName = FontName;
            foreach (var text in plot.GetPlottables<ScottPlot.Plottables.Text>()) text.LabelFontName = FontName;
            foreach (var bars in plot.GetPlottables<ScottPlot.Plottables.BarPlot>()) bars.ValueLabelStyle.FontName = FontName;
        }
        plot.FigureBackground.Color = Colors.White;
        plot.DataBackground.Color = Colors.White;
        plot.Grid.MajorLineColor = Grid;
        plot.Axes.Title.Label.FontSize = TitleSize;
        plot.Axes.Title.Label.Bold = true;
        plot.Axes.Title.Label.ForeColor = Ink;
        // The top axis is left out, so the larger bold world names set by the wave panel keep
        // their size.
        foreach (var axis in new ScottPlot.IAxis[] { plot.Axes.Left, plot.Axes.Bottom, plot.Axes.Right })
        {
            axis.Label.FontSize = LabelSize;
            axis.TickLabelStyle.FontSize = TickSize;
        }
        // The right axis label is not recoloured here, because the wave panel gives it the colour
        // of the damage line.
        plot.Axes.Left.Label.ForeColor = Ink;
        plot.Axes.Bottom.Label.ForeColor = Ink;
        plot.Legend.FontSize = LegendSize;
        plot.Legend.OutlineColor = Grid;
        plot.Legend.BackgroundColor = Colors.White.WithAlpha(0.9);
    }

    /// <summary>
    /// The leading 100.0 makes the whole expression floating point; 13 / 20 in integers would be 0
    /// instead of 65%.
    /// </summary>
    private static double Percent(int part, int whole) => whole > 0 ? 100.0 * part / whole : 0;

    // The game ships its fonts; a headless machine may have none that the chart library can find by itself.
    internal static bool RegisterFont()
    {
        // Resolved from the program's own folder, so the working directory does not matter, but
        // the fonts must be deployed beside the program.
        string folder = Path.Combine(AppContext.BaseDirectory, FontFolder);
        string regular = Path.Combine(folder, "Comfortaa-Regular.ttf");
        string bold = Path.Combine(folder, "Comfortaa-Bold.ttf");
        // Both files are required, so a missing bold one also turns the custom font off.
        if (!File.Exists(regular) || !File.Exists(bold)) return false;
        // Both files are registered under one family name and told apart by the bold flag, which
        // lets bold labels pick the second file.
        Fonts.AddFontFile(FontName, regular, bold: false, italic: false);
        Fonts.AddFontFile(FontName, bold, bold: true, italic: false);
        return true;
    }
}
