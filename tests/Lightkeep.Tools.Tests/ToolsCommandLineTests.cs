/*
 * Feeds command lines to ToolsCommandLine.Parse and checks the request that comes back, without
 * running a simulation, tuning or career. The request's Kind says which command was understood,
 * and the matching property (Simulate, Tune, Career or WavesWorld) carries its options. A bad line
 * gives the kind Refused with an Error text, and --help gives an informational request that prints
 * through ShowInformation. Lines are split on single spaces, so a test value cannot itself contain
 * a space.
 */
using Lightkeep.Player;
using Lightkeep.Simulation;

namespace Lightkeep.Tools.Tests;

/// <summary>The tools' subcommands: what they parse to, and what they refuse.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Options may come in any order, and a negative seed is accepted. Without --strategy the
    /// player is Simple, and without --out the default folder is used. --player is a second way to
    /// choose: field-filler maps to FieldFiller and merge-at-6 to Simple. The strategy has to
    /// appear both on the options and on their player model, which the last assertion compares.
    /// </summary>
    [Theory]
    [InlineData("simulate --worlds 5 --runs 20 --seed 1", 5, 20, 1, AutoPlayStrategy.Simple, ToolsCommandLine.DefaultSimulationFolder)]
    [InlineData("simulate --worlds 1 --runs 2 --seed -7 --strategy never-merge --out /tmp/x", 1, 2, -7, AutoPlayStrategy.NeverMerge, "/tmp/x")]
    [InlineData("simulate --strategy save-for-merges --seed 3 --runs 1 --worlds 2", 2, 1, 3, AutoPlayStrategy.SaveForMerges, ToolsCommandLine.DefaultSimulationFolder)]
    [InlineData("simulate --player field-filler --seed 3 --runs 1 --worlds 2", 2, 1, 3, AutoPlayStrategy.FieldFiller, ToolsCommandLine.DefaultSimulationFolder)]
    [InlineData("simulate --player merge-at-6 --seed 3 --runs 1 --worlds 2", 2, 1, 3, AutoPlayStrategy.Simple, ToolsCommandLine.DefaultSimulationFolder)]
    public void Simulate_parses_its_options(string line, int worlds, int runs, int seed, AutoPlayStrategy strategy, string outDir)
    {
        var request = ToolsCommandLine.Parse(line.Split(' '));
        Assert.True(request.Kind == ToolKind.Simulate, request.Error);
        var s = request.Simulate!;
        Assert.Equal((worlds, runs, seed, strategy, outDir), (s.Worlds, s.Runs, s.Seed, s.Strategy, s.OutDir));
        Assert.Equal(strategy, s.Player.Strategy);
    }

    [Fact]
    public void Waves_parses_its_world()
    {
        var request = ToolsCommandLine.Parse(["waves", "--world", "3"]);
        Assert.Equal(ToolKind.Waves, request.Kind);
        Assert.Equal(3, request.WavesWorld);
    }

    /// <summary>
    /// The second argument is text the error must contain: the option when it is missing, out of
    /// range or lacks its value, the quoted input when it is not a number, and the accepted names
    /// or limit where the user needs them to choose again. World 1000001, for example, is answered
    /// with the limit 1000000. --player and --strategy exclude each other, even when both values
    /// are valid.
    /// </summary>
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
    [InlineData("waves --world 1000001", "1000000")]
    [InlineData("simulate --worlds 1 --runs 2 --seed 1 --player habit", "merge-at-6, field-filler")]
    [InlineData("simulate --worlds 1 --runs 2 --seed 1 --player field-filler --strategy simple", "--player and --strategy")]
    [InlineData("simulate tune --candidates 3 --seed 1", "--space")]
    [InlineData("simulate tune --space s.json --candidates 0 --seed 1", "--candidates")]
    [InlineData("simulate --worlds 1 --runs 2 --seed 1 --out", "--out")]
    public void Bad_values_are_refused_with_a_message_that_names_them(string line, string named)
    {
        var request = ToolsCommandLine.Parse(line.Split(' '));
        Assert.Equal(ToolKind.Refused, request.Kind);
        Assert.Contains(named, request.Error);
        // The message has to fit on one line of the console.
        Assert.DoesNotContain('\n', request.Error!);
    }

    /// <summary>
    /// Help counts as success, so ShowInformation returns exit code 0 and writes to the given
    /// writer.
    /// </summary>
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

    /// <summary>
    /// The texts are searched for literally in the printed help, so changing a default or adding a
    /// choice means updating these rows too.
    /// </summary>
    [Theory]
    [InlineData("simulate career", "never-merge, save-for-merges, field-filler", "cheapest, combat, mix, speed", "merge-at-6|field-filler", "[default: simulation]", "[default: 40]")]
    [InlineData("simulate tune", "--space", "--candidates", "[default: 300]", "[default: tuning]", "[default: 20]")]
    public void Help_names_every_value_and_default(string command, params string[] shown)
    {
        var output = new StringWriter();
        Assert.Equal(0, ToolsCommandLine.Parse((command + " --help").Split(' ')).ShowInformation(output));
        foreach (var text in shown) Assert.Contains(text, output.ToString());
    }

    /// <summary>
    /// Runs, output folder and spread are left out of the first line, so they fall back to the
    /// defaults; an absent spread stays null instead of becoming a number. The cast gives that null
    /// a type, without which the expected tuple would not compile. The second line shows that a
    /// given spread is kept.
    /// </summary>
    [Fact]
    public void Tune_takes_its_scale_and_defaults_the_rest()
    {
        var request = ToolsCommandLine.Parse("simulate tune --space s.json --candidates 12 --seed 4 --careers 2 --jobs 3".Split(' '));
        Assert.True(request.Kind == ToolKind.Tune, request.Error);
        var t = request.Tune!;
        Assert.Equal(("s.json", 12, 4, 2, TuneOptions.DefaultRuns, 3, ToolsCommandLine.DefaultTuneFolder, (int?)null),
            (t.SpaceFile, t.Candidates, t.Seed, t.Careers, t.Runs, t.Jobs, t.OutDir, t.Spread));
        Assert.Equal(2, ToolsCommandLine.Parse("simulate tune --space s.json --candidates 12 --seed 4 --spread 2".Split(' ')).Tune!.Spread);
    }
}

/// <summary>The career command and the options that model a person.</summary>
public sealed class CareerCommandLineTests
{
    /// <summary>
    /// Only careers, runs and seed are given. The job count follows the machine, held between 1 and
    /// MaxJobs, so the expected value is computed here instead of written as a number.
    /// </summary>
    [Fact]
    public void Career_defaults_model_a_keen_but_human_player()
    {
        var request = ToolsCommandLine.Parse(["simulate", "career", "--careers", "3", "--runs", "40", "--seed", "9"]);
        Assert.True(request.Kind == ToolKind.Career, request.Error);
        var o = request.Career!;
        Assert.Equal((3, 40, 9, BuyingPolicy.Combat), (o.Careers, o.Runs, o.Seed, o.Policy));
        Assert.Equal((1.3f, CardPick.Best, true, AutoPlayStrategy.Simple), (o.Player.TapRate, o.Player.Pick, o.Player.Ads, o.Player.Strategy));
        Assert.Equal(Math.Clamp(Environment.ProcessorCount, 1, ToolsCommandLine.MaxJobs), o.Jobs);
    }

    /// <summary>
    /// The same option text is appended to both commands, so a difference in how they read it fails
    /// inside the loop. --policy is passed to career alone. Skills are compared in the order they
    /// were typed.
    /// </summary>
    [Fact]
    public void Person_options_are_read_for_both_commands()
    {
        var line = "--tap-rate 0.5 --pick random --ads off --skills skill_max_health=3,skill_damage_increase=2 --jobs 4";
        var career = ToolsCommandLine.Parse(("simulate career --careers 1 --runs 1 --seed 1 --policy mix " + line).Split(' '));
        var simulate = ToolsCommandLine.Parse(("simulate --worlds 1 --runs 1 --seed 1 " + line).Split(' '));
        Assert.Equal(BuyingPolicy.Mix, career.Career!.Policy);
        foreach (var (player, jobs) in new[] { (career.Career!.Player, career.Career.Jobs), (simulate.Simulate!.Player, simulate.Simulate.Jobs) })
        {
            Assert.Equal((0.5f, CardPick.Random, false, 4), (player.TapRate, player.Pick, player.Ads, jobs));
            Assert.Equal([new SkillLevel("skill_max_health", 3), new SkillLevel("skill_damage_increase", 2)], player.Skills);
        }
    }

    /// <summary>
    /// The base command is complete and valid, so the appended option alone can cause the refusal.
    /// The rows cover values below and above the range (tap rate 0 and 20.5, jobs 0 and 257),
    /// unknown names, a negative skill level and a skill listed twice, where the message says
    /// "twice" instead of letting one entry win.
    /// </summary>
    [Theory]
    [InlineData("--tap-rate 0", "--tap-rate")]
    [InlineData("--tap-rate 20.5", "--tap-rate")]
    [InlineData("--tap-rate fast", "'fast'")]
    [InlineData("--pick worst", "worst")]
    [InlineData("--ads maybe", "maybe")]
    [InlineData("--skills skill_luck=2", "skill_luck")]
    [InlineData("--skills skill_max_health=-1", "skill_max_health=-1")]
    [InlineData("--skills skill_max_health=1,skill_max_health=2", "twice")]
    [InlineData("--jobs 0", "--jobs")]
    [InlineData("--jobs 257", "--jobs")]
    [InlineData("--policy thrifty", "cheapest, combat, mix, speed")]
    public void Career_refuses_out_of_range_options_in_one_line(string option, string named)
    {
        var request = ToolsCommandLine.Parse(("simulate career --careers 1 --runs 1 --seed 1 " + option).Split(' '));
        Assert.Equal(ToolKind.Refused, request.Kind);
        Assert.Contains(named, request.Error);
        Assert.DoesNotContain('\n', request.Error!);
    }
}
