/*
 * Plays a small career simulation twice, with one worker and with two, and compares the CSV files
 * before checking their rows. Play runs the command and returns the path of its CSV; the test then
 * follows each career from run to run through worlds, outcomes and gems.
 */
using System.Globalization;
using Lightkeep.Simulation;
using Spectre.Console;

namespace Lightkeep.Tools.Tests;

/// <summary>A short career simulation: the machinery, its files, and the same rows whatever the worker count.</summary>
[Collection("Statics")]
public sealed class CareerCommandTests : IDisposable
{
    private const int Careers = 2;
    private const int Runs = 10;
    /// <summary>
    /// xUnit makes a new instance for each test, so the directory belongs to one test and Dispose
    /// removes it with all its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lightkeep-career").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Play(int jobs)
    {
        var console = PlainConsole.Into(new StringWriter());
        // Each worker count writes to its own folder, so the second call cannot overwrite the rows
        // it will be compared with.
        var options = new CareerOptions(Careers, Runs, 3, BuyingPolicies.Default, PlayerModel.Default, Path.Combine(_dir, "jobs" + jobs))
        {
            Jobs = jobs,
            ProbeRuns = 0,
        };
        Assert.Equal(0, CareerCommand.Run(options, console));
        Assert.True(File.Exists(Path.Combine(options.OutDir, CareerChart.FileName)));
        Assert.True(File.Exists(Path.Combine(options.OutDir, CareerCommand.TargetsFileName)));
        return Path.Combine(options.OutDir, CareersCsv.FileName);
    }

    [Fact]
    public void Careers_climb_from_a_fresh_save_and_give_the_same_rows_in_one_process_or_two()
    {
        string one = Play(jobs: 1);
        string two = Play(jobs: 2);
        // Whole texts are compared, so row order and number formatting must not depend on the
        // worker count either.
        Assert.Equal(File.ReadAllText(one), File.ReadAllText(two));

        var lines = File.ReadAllLines(one);
        var header = lines[0].Split(',');
        Assert.Equal(["career", "run", "world", "outcome", "wave_lost", "gems_earned", "gems_spent"], header[..7]);
        Assert.Contains("skill_max_health", header);
        // Columns past the first seven are found by name; a missing one gives -1 and fails on
        // indexing.
        int Col(string name) => Array.IndexOf(header, name);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.Equal(Careers * Runs, rows.Count);
        foreach (var career in rows.GroupBy(r => r[0]))
        {
            var runs = career.ToList();
            Assert.Equal(Enumerable.Range(1, Runs).Select(i => i.ToString(CultureInfo.InvariantCulture)), runs.Select(r => r[1]));
            Assert.Equal("1", runs[0][Col("world")]);
            for (int i = 1; i < runs.Count; i++)
            {
                // a cleared world moves the career on by one; a lost one is played again
                int before = int.Parse(runs[i - 1][Col("world")], CultureInfo.InvariantCulture);
                // Example: a run cleared in world 1 is followed by world 2; if that is lost, the
                // next run is in world 2 again.
                int expected = runs[i - 1][Col("outcome")] == "cleared" ? before + 1 : before;
                Assert.Equal(expected, int.Parse(runs[i][Col("world")], CultureInfo.InvariantCulture));
            }
            // Holds both ways: a lost run must name its wave, and any other outcome must leave the
            // cell empty.
            Assert.All(runs, r => Assert.Equal(r[Col("outcome")] == "lost", r[Col("wave_lost")] != ""));
            // the gems earned are spent on skills: by the last run something has been bought
            Assert.True(runs.Sum(r => int.Parse(r[Col("gems_spent")], CultureInfo.InvariantCulture)) > 0);
            Assert.True(int.Parse(runs[^1][Col("skill_max_health")], CultureInfo.InvariantCulture) > 0);
        }
        // Careers sharing seeds would repeat each other and add no information.
        Assert.NotEqual(rows.Where(r => r[0] == "1").Select(r => r[Col("seed")]), rows.Where(r => r[0] == "2").Select(r => r[Col("seed")]));
    }
}
