using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Lightkeep.Simulation;

namespace Lightkeep;

/// <summary>
/// The command line: the game itself (window or headless) and the designers' tools, <c>simulate</c> and
/// <c>waves</c>. Parsing never runs anything; every refusal is one message, which the caller prints as one line.
/// </summary>
public static class GameCommandLine
{
    public const string SimulateName = "simulate";
    public const string WavesName = "waves";
    public const string DefaultSimulationFolder = "simulation";

    public static CommandRequest Parse(IReadOnlyList<string> args)
    {
        var dataDir = Text("--data-dir", "Folder for the saved progress, settings and event log", "DIR", "a folder");
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed for a run that repeats exactly",
            HelpName = "N",
            CustomParser = r => (int?)WholeNumber(r, "--seed", "a whole number", int.MinValue, int.MaxValue),
        };
        var frames = new Option<long?>("--frames")
        {
            Description = "Stop after this many frames",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--frames", "a positive whole number", 1, long.MaxValue),
        };
        var screenshot = Text("--screenshot", "Save the last frame to this PNG (needs a window)", "PATH", "a file path");
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        var script = Text("--script", "Drive the pointer from this script file", "FILE", "a file path");
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player play" };

        var root = new RootCommand("Lightkeep, a merge tower-defence game")
        {
            dataDir, seed, frames, screenshot, headless, script, autoplay,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetResult(screenshot) != null)
                r.AddError("--screenshot needs a window; it cannot be used with --headless");
        });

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

        root.Add(simulate);
        root.Add(waves);

        // actions exist so System.CommandLine accepts a root with subcommands; the caller dispatches by kind
        root.SetAction(_ => 0);
        simulate.SetAction(_ => 0);
        waves.SetAction(_ => 0);

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
            return CommandRequest.Refused(result, result.Errors[0].Message);

        var command = result.CommandResult.Command;
        // --help and --version carry their own action, which replaces the command's
        if (result.Action != command.Action) return CommandRequest.Informational(result);

        if (command == simulate)
        {
            return CommandRequest.ForSimulate(result, new SimulateOptions(
                result.GetValue(worlds),
                result.GetValue(runs),
                result.GetValue(simSeed),
                SimulateOptions.StrategyByName(result.GetValue(strategy) ?? SimulateOptions.DefaultStrategyName),
                result.GetValue(outDir) ?? DefaultSimulationFolder));
        }
        if (command == waves) return CommandRequest.ForWaves(result, result.GetValue(world));

        return CommandRequest.ForGame(result, new LaunchOptions
        {
            DataDir = result.GetValue(dataDir),
            Seed = result.GetValue(seed),
            Frames = result.GetValue(frames),
            ScreenshotPath = result.GetValue(screenshot),
            Headless = result.GetValue(headless),
            ScriptPath = result.GetValue(script),
            Autoplay = result.GetValue(autoplay),
        });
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

public enum CommandKind { Game, Simulate, Waves, Informational, Refused }

/// <summary>One parsed command line: which command runs, with which options, or why it was refused.</summary>
public sealed class CommandRequest
{
    private readonly ParseResult _result;

    private CommandRequest(ParseResult result, CommandKind kind)
    {
        _result = result;
        Kind = kind;
    }

    public CommandKind Kind { get; }
    /// <summary>Why the command line was refused, in one line without the program's name.</summary>
    public string? Error { get; private init; }
    public LaunchOptions? Game { get; private init; }
    public SimulateOptions? Simulate { get; private init; }
    public int WavesWorld { get; private init; }

    // the refusal is printed as one line, whatever the parser's own wording
    internal static CommandRequest Refused(ParseResult result, string error) => new(result, CommandKind.Refused)
    {
        Error = string.Join(" ", error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)),
    };
    internal static CommandRequest Informational(ParseResult result) => new(result, CommandKind.Informational);
    internal static CommandRequest ForGame(ParseResult result, LaunchOptions options) => new(result, CommandKind.Game) { Game = options };
    internal static CommandRequest ForSimulate(ParseResult result, SimulateOptions options) => new(result, CommandKind.Simulate) { Simulate = options };
    internal static CommandRequest ForWaves(ParseResult result, int world) => new(result, CommandKind.Waves) { WavesWorld = world };

    /// <summary>Prints the help or the version that was asked for.</summary>
    public int ShowInformation(TextWriter output) =>
        _result.Invoke(new InvocationConfiguration { Output = output, Error = output, EnableDefaultExceptionHandler = false });
}
