using System.Globalization;

namespace Lightkeep;

/// <summary>The command line. Every malformed option is refused with a one-line message.</summary>
public sealed class LaunchOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public long? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    public string? ScriptPath { get; init; }
    public bool Autoplay { get; init; }
    public bool ShowHelp { get; init; }

    public const string Usage =
        "usage: Lightkeep [--data-dir DIR] [--seed N] [--frames N] [--screenshot PATH] [--headless] [--script FILE] [--autoplay]";

    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        string? dataDir = null, screenshot = null, script = null;
        int? seed = null;
        long? frames = null;
        bool headless = false, autoplay = false, help = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir":
                    dataDir = Value();
                    if (string.IsNullOrWhiteSpace(dataDir)) { error = "--data-dir needs a folder"; return false; }
                    break;
                case "--seed":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                    { error = $"--seed needs a whole number, got '{v}'"; return false; }
                    seed = s;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v == null || !long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f <= 0)
                    { error = $"--frames needs a positive whole number, got '{v}'"; return false; }
                    frames = f;
                    break;
                }
                case "--screenshot":
                    screenshot = Value();
                    if (string.IsNullOrWhiteSpace(screenshot)) { error = "--screenshot needs a file path"; return false; }
                    break;
                case "--script":
                    script = Value();
                    if (string.IsNullOrWhiteSpace(script)) { error = "--script needs a file path"; return false; }
                    break;
                case "--headless": headless = true; break;
                case "--autoplay": autoplay = true; break;
                case "--help":
                case "-h": help = true; break;
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }
        if (headless && screenshot != null) { error = "--screenshot needs a window; it cannot be used with --headless"; return false; }
        options = new LaunchOptions
        {
            DataDir = dataDir, Seed = seed, Frames = frames, ScreenshotPath = screenshot, Headless = headless,
            ScriptPath = script, Autoplay = autoplay, ShowHelp = help,
        };
        return true;
    }
}
