using Lightkeep.Engine.Storage;

namespace Lightkeep.Services;

/// <summary>
/// The process-wide services the game talks to: the saved-progress store, the ad service, the analytics
/// service and the player's settings. The host installs them at launch; tests install fresh ones.
/// </summary>
public static class GameServices
{
    private static IKeyValueStore? _store;
    private static AdService? _ads;
    private static AnalyticsService? _analytics;

    public static IKeyValueStore Store
    {
        get => _store ??= new MemoryKeyValueStore();
        set => _store = value;
    }

    public static AdService Ads
    {
        get => _ads ??= new AdService(new GameSettings());
        set => _ads = value;
    }

    public static AnalyticsService Analytics
    {
        get => _analytics ??= new AnalyticsService(null);
        set => _analytics = value;
    }

    public static GameSettings Settings { get; set; } = new();

    /// <summary>Writes <see cref="Settings"/> where the host keeps them; does nothing for games kept in memory.</summary>
    public static Action SaveSettings { get; set; } = () => { };

    /// <summary>Set when the player asked to quit (the QUIT button, or "Yes" to leaving while the window closes);
    /// the host ends the game loop after the frame.</summary>
    public static bool QuitRequested { get; set; }

    internal static void ResetStatics()
    {
        _store = null;
        _ads = null;
        _analytics = null;
        Settings = new GameSettings();
        SaveSettings = () => { };
        QuitRequested = false;
    }
}
