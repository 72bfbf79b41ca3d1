/*
 * Plays a fixed number of runs in each world and reports how often the player clears them. Run
 * builds the full task list up front, hands it to the workers, and collects results by task index
 * under a live progress line. Only when that line has finished does it write the table of runs,
 * save the chart and print the summary, so the output does not depend on which worker finished
 * first.
 */
using System.Diagnostics;
using System.Globalization;
using Spectre.Console;

namespace Lightkeep.Simulation;

/// <summary>
/// <c>simulate</c>: plays every run, shows a progress line while it goes, then writes runs.csv and
/// difficulty.png and prints a short summary per world.
/// </summary>
public static class SimulateCommand
{

    public static int Run(SimulateOptions options, IAnsiConsole console)
    {
        // Checked before anything is played, so an unusable folder costs no simulation time; the
        // reason has already been printed.
        if (ToolConsole.OutputFolder(options.OutDir) is not { } outDir) return 2;

        int total = options.Worlds * options.Runs;
        var runs = new List<RunResult>(total);
        var diagnostics = new List<string>();
        var clock = Stopwatch.StartNew();
        ToolConsole.Progress(console).Start(context =>
            {
                var task = context.AddTask(Describe(0, total, 0, 1), maxValue: total);
                var tasks = new List<RunTask>(total);
                // Worlds count from 1 and runs from 0, so a task's index is (world - 1) * Runs +
                // run: with 10 runs a world, run 3 of world 2 is index 13. EffectivePlayer puts
                // the chosen strategy into the player.
                for (int world = 1; world <= options.Worlds; world++)
                    for (int run = 0; run < options.Runs; run++)
                        tasks.Add(new RunTask(world, run, options.Seed, options.EffectivePlayer, options.FrameLimit));
                var results = new RunResult?[total];
                int done = 0;
                Workers.PlayRuns(tasks, options.Jobs, (i, result) =>
                {
                    // Stored by task index because results can arrive in any order. The array and
                    // the counter have no lock, so this relies on PlayRuns reporting one result at
                    // a time.
                    results[i] = result;
                    done++;
                    // The floor keeps the division finite if no time has been measured yet; 30
                    // runs after 12 seconds show as 2.50 runs/s.
                    double rate = done / Math.Max(clock.Elapsed.TotalSeconds, 1e-6);
                    task.Description = Describe(done, total, rate, result.World);
                    task.Increment(1);
                }, diagnostics.Add);
                // in world and run order, whichever worker finished first
                runs.AddRange(results.Select(r => r!));
            });

        string csv = Path.Combine(outDir, RunsCsv.FileName);
        string png = Path.Combine(outDir, DifficultyChart.FileName);
        RunsCsv.Write(csv, runs, options.Strategy);
        var summary = DifficultySummary.From(runs, options.Worlds);
        DifficultyChart.Save(png, summary, options);

        WriteSummary(console, summary, options, clock.Elapsed);
        // Held back until the progress display has ended, so these lines do not break into it.
        ToolConsole.ShowDiagnostics(diagnostics);
        console.MarkupLineInterpolated($"wrote [link]{csv}[/]");
        console.MarkupLineInterpolated($"wrote [link]{png}[/]");
        return 0;
    }

    private static string Describe(int done, int total, double rate, int world) =>
        string.Create(CultureInfo.InvariantCulture, $"world {world}  runs {done}/{total}  {rate:0.00} runs/s");

    private static void WriteSummary(IAnsiConsole console, DifficultySummary summary, SimulateOptions options, TimeSpan elapsed)
    {
        var table = new Table()
            .Border(TableBorder.Rounded)
            .Title(string.Create(CultureInfo.InvariantCulture,
                $"[bold]{summary.Runs.Count} runs[/], strategy {SimulateOptions.NameOf(options.Strategy)}, {options.Player.TapRate:0.##} taps/s, "
                + $"{PlayerModel.NameOf(options.Player.Pick)} card, ads {(options.Player.Ads ? "on" : "off")}, seed {options.Seed}, {elapsed.TotalSeconds:0.0} s"));
        table.AddColumn("World");
        table.AddColumn(new TableColumn("Cleared").RightAligned());
        table.AddColumn(new TableColumn("Lost").RightAligned());
        table.AddColumn(new TableColumn("Timeout").RightAligned());
        table.AddColumn(new TableColumn("Median wave lost").RightAligned());
        table.AddColumn(new TableColumn("Hp left (cleared)").RightAligned());
        foreach (var w in summary.Worlds)
        {
            // Both limits belong to the better colour: a share of exactly 0.75 is green, exactly
            // 0.25 is yellow, and 0.2 is red.
            string color = w.ClearedShare >= 0.75 ? "green" : w.ClearedShare >= 0.25 ? "yellow" : "red";
            table.AddRow(
                w.World.ToString(CultureInfo.InvariantCulture),
                string.Create(CultureInfo.InvariantCulture, $"[{color}]{w.ClearedShare * 100:0}%[/] ({w.Cleared}/{w.Runs})"),
                w.Lost.ToString(CultureInfo.InvariantCulture),
                w.Timeouts.ToString(CultureInfo.InvariantCulture),
                w.MedianLostWave is double m ? m.ToString("0.#", CultureInfo.InvariantCulture) : "-",
                w.MeanHealthLeftWhenCleared is double h ? h.ToString("0", CultureInfo.InvariantCulture) : "-");
        }
        console.Write(table);
    }
}
