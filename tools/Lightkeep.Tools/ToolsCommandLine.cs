using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Lightkeep.Player;

namespace Lightkeep.Simulation;

/// <summary>
/// The designer tools' command line: <c>simulate</c> and <c>waves</c>. Parsing never runs anything; every refusal
/// is one message, which the caller prints as one line.
/// </summary>
public static class ToolsCommandLine
{
    public const string SimulateName = "simulate";
    public const string WavesName = "waves";
    public const string DefaultSimulationFolder = "simulation";

    public static ToolRequest Parse(IReadOnlyList<string> args)
    {
        var worlds = Count("--worlds", "Play worlds 1 to N", "N", required: true);
        var runs = Count("--runs", "Runs per world", "R", required: true);
        var simSeed = new Option<int>("--seed")
        {
            Description = "Seed the runs' seeds are derived from",
            HelpName = "S",
            Required = true,
            CustomParser = r => (int)(WholeNumber(r, "--seed", "a whole number", int.MinValue, int.MaxValue) ?? 0),
        };
        var strategy = new Option<string>("--strategy")
        {
            Description = "The built-in player's strategy",
            HelpName = "NAME",
            DefaultValueFactory = _ => SimulateOptions.DefaultStrategyName,
        };
        strategy.Validators.Add(r =>
        {
            var name = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (name != null && !SimulateOptions.StrategyNames.Contains(name))
                r.AddError($"--strategy must be one of {string.Join(", ", SimulateOptions.StrategyNames)}; got '{name}'");
        });
        var outDir = Text("--out", "Folder for runs.csv and difficulty.png", "DIR", "a folder");
        outDir.DefaultValueFactory = _ => DefaultSimulationFolder;
        var simulate = new Command(SimulateName, "Play runs headless with the built-in player and chart how hard each world is")
        {
            worlds, runs, simSeed, strategy, outDir,
        };

        var world = Count("--world", "The world whose waves to print", "W", required: true);
        var waves = new Command(WavesName, "Print a world's wave table as the game computes it") { world };

        var root = new RootCommand("Lightkeep's designer tools: balance simulation and wave tables") { simulate, waves };

        // actions exist so System.CommandLine accepts a root with subcommands; the caller dispatches by kind
        root.SetAction(_ => 0);
        simulate.SetAction(_ => 0);
        waves.SetAction(_ => 0);

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
            return ToolRequest.Refused(result, result.Errors[0].Message);

        var command = result.CommandResult.Command;
        // --help and --version carry their own action, which replaces the command's
        if (result.Action != command.Action || command == root) return ToolRequest.Informational(result);

        if (command == simulate)
        {
            return ToolRequest.ForSimulate(result, new SimulateOptions(
                result.GetValue(worlds),
                result.GetValue(runs),
                result.GetValue(simSeed),
                SimulateOptions.StrategyByName(result.GetValue(strategy) ?? SimulateOptions.DefaultStrategyName),
                result.GetValue(outDir) ?? DefaultSimulationFolder));
        }
        return ToolRequest.ForWaves(result, result.GetValue(world));
    }

    private static Option<string> Text(string name, string description, string helpName, string what)
    {
        var option = new Option<string>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(r =>
        {
            if (r.Implicit) return; // a default value, not something typed
            var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (string.IsNullOrWhiteSpace(token)) r.AddError($"{name} needs {what}");
        });
        return option;
    }

    private static Option<int> Count(string name, string description, string helpName, bool required) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Required = required,
        CustomParser = r => (int)(WholeNumber(r, name, "a positive whole number", 1, int.MaxValue) ?? 0),
    };

    /// <summary>The option's one value as a whole number within bounds, or an error naming what was given.</summary>
    private static long? WholeNumber(ArgumentResult r, string name, string what, long min, long max)
    {
        string? text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
        if (text != null && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            && value >= min && value <= max)
            return value;
        r.AddError($"{name} needs {what}, got '{text}'");
        return null;
    }
}

public enum ToolKind { Simulate, Waves, Informational, Refused }

/// <summary>One parsed tools command line: which tool runs, with which options, or why it was refused.</summary>
public sealed class ToolRequest
{
    private readonly ParseResult _result;

    private ToolRequest(ParseResult result, ToolKind kind)
    {
        _result = result;
        Kind = kind;
    }

    public ToolKind Kind { get; }
    /// <summary>Why the command line was refused, in one line without the program's name.</summary>
    public string? Error { get; private init; }
    public SimulateOptions? Simulate { get; private init; }
    public int WavesWorld { get; private init; }

    // the refusal is printed as one line, whatever the parser's own wording
    internal static ToolRequest Refused(ParseResult result, string error) => new(result, ToolKind.Refused)
    {
        Error = string.Join(" ", error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)),
    };
    internal static ToolRequest Informational(ParseResult result) => new(result, ToolKind.Informational);
    internal static ToolRequest ForSimulate(ParseResult result, SimulateOptions options) => new(result, ToolKind.Simulate) { Simulate = options };
    internal static ToolRequest ForWaves(ParseResult result, int world) => new(result, ToolKind.Waves) { WavesWorld = world };

    /// <summary>Prints the help or the version that was asked for.</summary>
    public int ShowInformation(TextWriter output) =>
        _result.Invoke(new InvocationConfiguration { Output = output, Error = output, EnableDefaultExceptionHandler = false });
}
