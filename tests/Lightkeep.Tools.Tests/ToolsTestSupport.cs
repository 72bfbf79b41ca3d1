using Lightkeep.Services;
using Spectre.Console;

namespace Lightkeep.Tools.Tests;

/// <summary>Tests that touch the game's process-wide statics run one at a time, never beside each other.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}

/// <summary>Starts the real game on the headless host, as a freshly launched process would.</summary>
public static class TestGame
{
    public static GameHost Start(int seed = 1, string? dataDir = null, string videos = GameSettings.RewardedVideoAlways)
    {
        var settings = new GameSettings { RewardedVideoAvailability = videos, EventLogEnabled = dataDir != null };
        return GameHost.Create(dataDir, seed, settingsOverride: settings, diagnostic: _ => { });
    }
}

/// <summary>A console that writes plain text, no colours, no live redraws, into a writer.</summary>
public static class PlainConsole
{
    public static IAnsiConsole Into(TextWriter output) => AnsiConsole.Create(new AnsiConsoleSettings
    {
        Ansi = AnsiSupport.No,
        ColorSystem = ColorSystemSupport.NoColors,
        Out = new AnsiConsoleOutput(output),
        Interactive = InteractionSupport.No,
    });
}
