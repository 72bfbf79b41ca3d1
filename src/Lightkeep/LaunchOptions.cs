namespace Lightkeep;

/// <summary>What the game itself (the root command) was asked to do: where to keep progress and how to run.</summary>
public sealed class LaunchOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public long? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    public string? ScriptPath { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>The game's own log lines also go to standard output, not only to lightkeep.log.</summary>
    public bool Verbose { get; init; }
    /// <summary>A window size asked for on the command line; it overrides and does not replace the remembered one.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
}
