using Lightkeep.Player;
using Lightkeep.Simulation;

namespace Lightkeep.Tools.Tests;

/// <summary>The tools' subcommands: what they parse to, and what they refuse.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("simulate --worlds 5 --runs 20 --seed 1", 5, 20, 1, AutoPlayStrategy.Simple, ToolsCommandLine.DefaultSimulationFolder)]
    [InlineData("simulate --worlds 1 --runs 2 --seed -7 --strategy never-merge --out /tmp/x", 1, 2, -7, AutoPlayStrategy.NeverMerge, "/tmp/x")]
    [InlineData("simulate --strategy save-for-merges --seed 3 --runs 1 --worlds 2", 2, 1, 3, AutoPlayStrategy.SaveForMerges, ToolsCommandLine.DefaultSimulationFolder)]
    public void Simulate_parses_its_options(string line, int worlds, int runs, int seed, AutoPlayStrategy strategy, string outDir)
    {
        var request = ToolsCommandLine.Parse(line.Split(' '));
        Assert.True(request.Kind == ToolKind.Simulate, request.Error);
        Assert.Equal(new SimulateOptions(worlds, runs, seed, strategy, outDir), request.Simulate);
    }

    [Fact]
    public void Waves_parses_its_world()
    {
        var request = ToolsCommandLine.Parse(["waves", "--world", "3"]);
        Assert.Equal(ToolKind.Waves, request.Kind);
        Assert.Equal(3, request.WavesWorld);
    }

    [Theory]
    [InlineData("simulate --runs 2 --seed 1", "--worlds")]                      // required
    [InlineData("simulate --worlds 0 --runs 2 --seed 1", "--worlds")]
    [InlineData("simulate --worlds two --runs 2 --seed 1", "'two'")]
    [InlineData("simulate --worlds 1 --runs -3 --seed 1", "--runs")]
    [InlineData("simulate --worlds 1 --runs 2", "--seed")]
    [InlineData("simulate --worlds 1 --runs 2 --seed 1.5", "'1.5'")]
    [InlineData("simulate --worlds 1 --runs 2 --seed 1 --strategy greedy", "greedy")]
    [InlineData("simulate --worlds 1 --runs 2 --seed 1 --bogus", "--bogus")]
    [InlineData("waves", "--world")]
    [InlineData("waves --world 0", "--world")]
    [InlineData("waves --world x", "'x'")]
    [InlineData("simulate --worlds 1 --runs 2 --seed 1 --out", "--out")]
    public void Bad_values_are_refused_with_a_message_that_names_them(string line, string named)
    {
        var request = ToolsCommandLine.Parse(line.Split(' '));
        Assert.Equal(ToolKind.Refused, request.Kind);
        Assert.Contains(named, request.Error);
        Assert.DoesNotContain('\n', request.Error!);
    }

    [Fact]
    public void Help_is_informational_and_lists_the_subcommands()
    {
        var request = ToolsCommandLine.Parse(["--help"]);
        Assert.Equal(ToolKind.Informational, request.Kind);
        var output = new StringWriter();
        Assert.Equal(0, request.ShowInformation(output));
        Assert.Contains("simulate", output.ToString());
        Assert.Contains("waves", output.ToString());
    }
}
