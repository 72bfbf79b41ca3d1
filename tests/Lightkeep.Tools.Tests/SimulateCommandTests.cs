/*
 * Runs the balance simulator on a very small job and checks what it leaves behind. The first class
 * goes through SimulateCommand.Run and reads back the CSV, the chart image and the console
 * summary. The second calls BalanceSimulator directly for the frame limit and the run seeds. Both
 * are in the Statics collection because a simulated run plays the game on its static state.
 */
using Lightkeep.Player;
using System.Globalization;
using Lightkeep.Tests.Game;
using System.Text.RegularExpressions;
using Lightkeep.Simulation;
using Spectre.Console;

namespace Lightkeep.Tools.Tests;

/// <summary>A tiny simulation, one world and two runs, through the same path as the command line.</summary>
[Collection("Statics")]
public sealed class SimulateCommandTests : IDisposable
{
    private const int Seed = 5;
    private readonly string _dir = Directory.CreateTempSubdirectory("lightkeep-sim").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Two_runs_of_world_one_write_the_csv_the_chart_and_a_summary()
    {
        var output = new StringWriter();
        var console = PlainConsole.Into(output);
        var options = new SimulateOptions(1, 2, Seed, AutoPlayStrategy.Simple, Path.Combine(_dir, "out"));

        Assert.Equal(0, SimulateCommand.Run(options, console));

        var lines = File.ReadAllLines(Path.Combine(options.OutDir, RunsCsv.FileName));
        // The order matters as well as the names: the checks below read cells by position, such as
        // 5 for outcome, 12 for kills and 16 for tower_dps.
        Assert.Equal("world,run,seed,strategy,wave,outcome,clock_s,wave_s,base_hp,gold,towers,tower_count,kills,damage_dealt,"
            + "enemies,enemy_health_total,tower_dps", lines[0]);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.All(rows, r => Assert.Equal(17, r.Length));
        var byRun = rows.GroupBy(r => r[1]).ToDictionary(g => int.Parse(g.Key, CultureInfo.InvariantCulture), g => g.ToList());
        // Runs are numbered from 0, while waves start at 1.
        Assert.Equal([0, 1], byRun.Keys.Order());
        foreach (var (run, waves) in byRun)
        {
            Assert.All(waves, r => Assert.Equal(("1", "simple"), (r[0], r[3])));
            // The seed in the row must be the one RunSeed gives for this world and run, so a
            // single run can be replayed from its row.
            Assert.All(waves, r => Assert.Equal(BalanceSimulator.RunSeed(Seed, 1, run).ToString(CultureInfo.InvariantCulture), r[2]));
            // waves 1, 2, 3 … in order; every wave but the last was cleared
            Assert.Equal(Enumerable.Range(1, waves.Count).Select(i => i.ToString(CultureInfo.InvariantCulture)), waves.Select(r => r[4]));
            Assert.All(waves.SkipLast(1), r => Assert.Equal("cleared", r[5]));
            Assert.Contains(waves[^1][5], new[] { "cleared", "lost", "timeout" });
            var clock = waves.Select(r => double.Parse(r[6], CultureInfo.InvariantCulture)).ToList();
            // Equal to its own sorted copy means the clock never goes back from one wave to the
            // next; equal times would pass.
            Assert.Equal(clock.Order(), clock);
            // One or more pairs such as 1x2;3x1. An empty cell does not match, so each wave must
            // list at least one tower.
            Assert.All(waves, r => Assert.Matches(new Regex(@"^(\d+x\d+)(;\d+x\d+)*$"), r[10]));
            var first = waves[0];
            Assert.True(int.Parse(first[12], CultureInfo.InvariantCulture) > 0, "nothing was killed in the first wave");
            Assert.True(long.Parse(first[13], CultureInfo.InvariantCulture) > 0, "no damage was dealt in the first wave");
            Assert.True(double.Parse(first[16], CultureInfo.InvariantCulture) > 0, "the towers deal no damage per second");
        }
        Assert.NotEqual(byRun[0][0][2], byRun[1][0][2]);

        var png = PngImage.Load(Path.Combine(options.OutDir, DifficultyChart.FileName));
        Assert.Equal((DifficultyChart.Width, DifficultyChart.Height), (png.Width, png.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        bool dpsLine = false;
        // Every third pixel in both directions is read, about a ninth of the image, which is
        // enough to find a drawn line and many shades.
        for (int y = 0; y < png.Height; y += 3)
            for (int x = 0; x < png.Width; x += 3)
            {
                var c = png[x, y];
                colours.Add((c.R, c.G, c.B));
                // The bounds are exclusive: red 36 to 59, green 96 to 124, blue 166 to 194. They
                // are a range rather than one value, so blended edge pixels can count too.
                dpsLine |= c.R is > 35 and < 60 && c.G is > 95 and < 125 && c.B is > 165 and < 195;
            }
        Assert.True(colours.Count > 40, $"the chart has only {colours.Count} colours");
        Assert.True(dpsLine, "the towers' damage per second line is not drawn");

        string text = output.ToString();
        Assert.Contains("2 runs", text);
        Assert.Contains(RunsCsv.FileName, text);
    }
}

/// <summary>A run that cannot finish within its frames is recorded as cut off, not as won or lost.</summary>
[Collection("Statics")]
public sealed class SimulatedRunTests
{
    [Fact]
    public void A_run_past_its_frame_limit_ends_in_a_timeout_row()
    {
        // 40 s of play: past the first wave's 20 s clock, short of the second wave's end
        var run = BalanceSimulator.PlayRun(1, 0, 1, AutoPlayStrategy.Simple, frameLimit: 2400);
        Assert.Equal(WaveOutcome.Timeout, run.Outcome);
        // The run stops exactly on the limit, not at the end of the wave it was in.
        Assert.Equal(2400, run.Frames);
        // The cut-off wave still gets its row and carries the same outcome as the run; those
        // before it stay cleared.
        Assert.Equal(WaveOutcome.Timeout, run.Waves[^1].Outcome);
        Assert.All(run.Waves.SkipLast(1), w => Assert.Equal(WaveOutcome.Cleared, w.Outcome));
    }

    [Fact]
    public void Run_seeds_differ_by_world_and_run_and_repeat_for_the_same_three()
    {
        // The first entry is the base, and the others change the run, the world and the base seed
        // in turn. Those three each sum to 3, so a seed made by plain addition would collide.
        var seeds = new[] { (1, 1, 0), (1, 1, 1), (1, 2, 0), (2, 1, 0) }.Select(t => BalanceSimulator.RunSeed(t.Item1, t.Item2, t.Item3)).ToList();
        Assert.Equal(seeds.Count, seeds.Distinct().Count());
        Assert.Equal(seeds[0], BalanceSimulator.RunSeed(1, 1, 0));
        Assert.All(seeds, s => Assert.True(s >= 0));
    }
}
