using Lightkeep.Player;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Audio;
using Lightkeep.Engine.Input;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.Storage;
using Lightkeep.Progression;
using Lightkeep.Scenes;
using Lightkeep.Services;

namespace Lightkeep;

/// <summary>
/// Puts the game together: data folder, settings, store, services, engine and scenes. The same host runs the
/// window and the headless game; headless it steps simulated 60 fps time as fast as the machine allows.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float HeadlessFrameTime = 1f / 60f;

    private readonly Action<string> _diagnostic;
    private bool _disposed;

    private GameHost(GameEngine engine, string? dataDir, GameSettings settings, Action<string> diagnostic)
    {
        Engine = engine;
        DataDir = dataDir;
        Settings = settings;
        _diagnostic = diagnostic;
    }

    public GameEngine Engine { get; }
    public string? DataDir { get; }
    public GameSettings Settings { get; }
    public InputScript? Script { get; private set; }

    /// <summary>
    /// Builds a game. With <paramref name="dataDir"/> null the progress lives in memory only (tests);
    /// otherwise in prefs.json, settings.json and analytics.jsonl there.
    /// </summary>
    public static GameHost Create(string? dataDir, int? seed, ISoundBackend? sound = null, Action<string>? diagnostic = null,
        GameSettings? settingsOverride = null)
    {
        diagnostic ??= line => Console.Error.WriteLine(line);
        StaticState.ResetAll();
        var settings = settingsOverride ?? (dataDir != null ? GameSettings.Load(dataDir, diagnostic) : new GameSettings());
        IKeyValueStore store = dataDir != null
            ? new JsonFileStore(dataDir, diagnostic, SaveRules.Build(GameSceneBuilder.Data.Skills, GameSceneBuilder.Data.Quests))
            : new MemoryKeyValueStore();
        var engine = new GameEngine(seed ?? Environment.TickCount, store, sound)
        {
            Deterministic = seed.HasValue,
            ScreenWidth = settings.WindowWidth,
            ScreenHeight = settings.WindowHeight,
        };
        engine.Log.DiagnosticSink = diagnostic;
        engine.Sound.MasterVolume = settings.MasterVolume;
        engine.Sound.MasterMute = settings.Mute;

        GameServices.Settings = settings;
        GameServices.Store = store;
        GameServices.Analytics = new AnalyticsService(dataDir, settings.EventLogEnabled, diagnostic);
        var ads = new AdService(settings);
        ads.Attach(engine);
        GameServices.Ads = ads;

        var host = new GameHost(engine, dataDir, settings, diagnostic);
        SceneCatalog.Register(engine);
        engine.LoadSceneNow(SceneIndex.Menu);
        return host;
    }

    public void UseScript(InputScript script)
    {
        Script = script;
        Engine.Input.Source = script;
    }

    public void UseInput(IInputSource source) => Engine.Input.Source = source;

    /// <summary>One frame of the game loop.</summary>
    public void Step(float unscaledDelta = HeadlessFrameTime)
    {
        GameServices.Ads.Pump(Engine.Time.UnscaledTotalTime);
        Engine.Frame(unscaledDelta);
    }

    public void RunFrames(long frames)
    {
        for (long i = 0; i < frames; i++) Step();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Engine.Store.Flush();
            if (Engine.Store is IDisposable d) d.Dispose();
            if (DataDir != null) Settings.Save(DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _diagnostic($"lightkeep: could not save on exit: {e.Message}");
        }
        Engine.Sound.Dispose();
    }
}
