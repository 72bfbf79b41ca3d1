using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Lightkeep.Engine;

namespace Lightkeep;

/// <summary>
/// The game's command line (window or headless). Parsing never runs anything; every refusal is one message,
/// which the caller prints as one line.
/// </summary>
public static class GameCommandLine
{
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
        var verbose = new Option<bool>("--verbose") { Description = "Also print the game's log lines (always kept in lightkeep.log in the data folder)" };
        var window = new Option<(int Width, int Height)?>("--window")
        {
            Description = "Open the window at this size in pixels, for tests and screenshots (not remembered)",
            HelpName = "WxH",
            CustomParser = r =>
            {
                var size = Desktop.WindowPlacement.ParseSize(r.Tokens.Count > 0 ? r.Tokens[0].Value : null, out var error);
                if (size == null) r.AddError(error!);
                return size;
            },
        };

        var root = new RootCommand("Lightkeep, a merge tower-defence game")
        {
            dataDir, seed, frames, screenshot, headless, script, autoplay, window, verbose,
        };
        // "[suggest]" would print completions and exit 0 as if the game had run: the game takes no directives
        root.Directives.Clear();
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetResult(screenshot) != null)
                r.AddError("--screenshot needs a window; it cannot be used with --headless");
            else if (r.GetValue(headless) && r.GetResult(window) != null)
                r.AddError("--window sizes a window; it cannot be used with --headless");
            else if (r.GetResult(screenshot) != null && r.GetResult(frames) == null)
                r.AddError("--screenshot needs --frames N: it saves the last of those frames");
        });

        // an action exists so --help and --version can be told apart from a plain launch
        root.SetAction(_ => 0);

        // "@file" would read more arguments from a file; nothing here needs that, and a token that merely starts
        // with "@" must not make the parser open files
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
            return CommandRequest.Refused(result, result.Errors[0].Message);
        // without directives to match, the parser still sets a leading "[…]" apart and then ignores it
        if (result.Tokens.FirstOrDefault(t => t.Type == TokenType.Directive) is { } directive)
            return CommandRequest.Refused(result, $"Unrecognized command or argument {Echo.Quote(directive.Value)}.");

        var command = result.CommandResult.Command;
        // --help and --version carry their own action, which replaces the command's
        if (result.Action != command.Action) return CommandRequest.Informational(result);

        return CommandRequest.ForGame(result, new LaunchOptions
        {
            DataDir = result.GetValue(dataDir),
            Seed = result.GetValue(seed),
            Frames = result.GetValue(frames),
            ScreenshotPath = result.GetValue(screenshot),
            Headless = result.GetValue(headless),
            ScriptPath = result.GetValue(script),
            Autoplay = result.GetValue(autoplay),
            WindowSize = result.GetValue(window),
            Verbose = result.GetValue(verbose),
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

    /// <summary>The option's one value as a whole number within bounds, or an error naming what was given.</summary>
    private static long? WholeNumber(ArgumentResult r, string name, string what, long min, long max)
    {
        string? text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
        if (text != null && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            && value >= min && value <= max)
            return value;
        r.AddError($"{name} needs {what}, got {Echo.Quote(text)}");
        return null;
    }
}

public enum CommandKind { Game, Informational, Refused }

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

    // the refusal is printed as one short line, whatever the parser's own wording or the length of the token
    internal static CommandRequest Refused(ParseResult result, string error) => new(result, CommandKind.Refused)
    {
        Error = Echo.OneLine(error),
    };
    internal static CommandRequest Informational(ParseResult result) => new(result, CommandKind.Informational);
    internal static CommandRequest ForGame(ParseResult result, LaunchOptions options) => new(result, CommandKind.Game) { Game = options };

    /// <summary>Prints the help or the version that was asked for.</summary>
    public int ShowInformation(TextWriter output) =>
        _result.Invoke(new InvocationConfiguration { Output = output, Error = output, EnableDefaultExceptionHandler = false });
}
