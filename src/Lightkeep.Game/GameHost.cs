using Lightkeep.Player;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Audio;
using Lightkeep.Engine.Input;
using Lightkeep.Engine.Storage;
using Lightkeep.Scenes;
using Lightkeep.Screens;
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
    /// otherwise in prefs.json, settings.json and analytics.jsonl there. <paramref name="gameLog"/> receives the
    /// game's own log lines (standard output when not given).
    /// </summary>
    public static GameHost Create(string? dataDir, int? seed, ISoundBackend? sound = null, Action<string>? diagnostic = null,
        GameSettings? settingsOverride = null, Action<string>? gameLog = null)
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
            ScreenWidth = settings.WindowWidth ?? GameSettings.DefaultWindowWidth,
            ScreenHeight = settings.WindowHeight ?? GameSettings.DefaultWindowHeight,
        };
        engine.Log.DiagnosticSink = diagnostic;
        if (gameLog != null) engine.Log.GameSink = gameLog;

        GameServices.Settings = settings;
        GameServices.Store = store;
        GameServices.Analytics = new AnalyticsService(dataDir, settings.EventLogEnabled, diagnostic);
        if (dataDir != null) GameServices.SaveSettings = () => settings.Save(dataDir, diagnostic);
        SettingsEffects.Apply(engine, settings);
        var ads = new AdService(settings, dataDir != null ? AdFrequencyLimit.Load(dataDir, diagnostic) : null);
        ads.Attach(RewardedVideoScreen.In(engine));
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

    /// <summary>True once the player asked to quit from inside the game (QUIT, or "Yes" while the window closes).</summary>
    public static bool QuitRequested => GameServices.QuitRequested;

    /// <summary>
    /// The window is being closed. Returns true when the game may quit now. During a run the game asks
    /// "Leave this day?" instead and quits only on "Yes" (<see cref="QuitRequested"/>); on an end page the
    /// page's reward is paid first, as its MENU button would.
    /// </summary>
    public bool RequestClose()
    {
        var ui = Engine.Find("UIController")?.GetComponent<Screens.UIController>();
        return ui == null || ui.RequestClose();
    }

    public void RunFrames(long frames)
    {
        for (long i = 0; i < frames; i++) Step();
    }

    /// <summary>Set by <see cref="Dispose"/> when the last progress could not be saved (it said so in one line).</summary>
    public bool ProgressLostAtExit { get; private set; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            // leaving the game is one of the moments that must be on disk before we go
            Engine.Store.Flush();
            // a full disk, say: the player is told what is lost rather than finding out at the next start
            if (Engine.Store is JsonFileStore { HasUnsavedChanges: true } file)
            {
                ProgressLostAtExit = true;
                _diagnostic("lightkeep: " + file.UnsavedReport());
            }
            GameServices.Ads.SaveLimit();
            if (Engine.Store is IDisposable d) d.Dispose();
            if (DataDir != null) Settings.Save(DataDir, _diagnostic);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _diagnostic($"lightkeep: could not save on exit: {e.Message}");
        }
        Engine.Sound.Dispose();
    }
}
