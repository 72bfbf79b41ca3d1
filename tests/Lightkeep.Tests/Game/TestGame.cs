using Lightkeep.Engine.Audio;
using Lightkeep.Services;

namespace Lightkeep.Tests.Game;

/// <summary>Starts the real game on the headless host, as a freshly launched process would.</summary>
public static class TestGame
{
    public static GameHost Start(int seed = 1, string? dataDir = null, string videos = GameSettings.RewardedVideoAlways)
    {
        var settings = new GameSettings { RewardedVideoAvailability = videos, EventLogEnabled = dataDir != null };
        return GameHost.Create(dataDir, seed, settingsOverride: settings, diagnostic: _ => { });
    }

    public static SilentSoundBackend Sounds(this GameHost host) => (SilentSoundBackend)host.Engine.Sound;

    public static IEnumerable<string> PlayedKeys(this GameHost host) => host.Sounds().Played.Select(p => p.ClipName);

    /// <summary>Opens a scene the way a button does (at the end of a frame) and lets its objects start.</summary>
    public static void Open(this GameHost host, int scene)
    {
        host.Engine.LoadScene(scene);
        host.RunFrames(2);
    }
}
