using Lightkeep.Player;
using Lightkeep.Desktop;
using Lightkeep.Engine;
using Lightkeep.Engine.Audio;
using Lightkeep.Engine.Storage;
using Lightkeep.Services;
using Lightkeep.Art;
using Lightkeep.Audio;
using Lightkeep.Screens;

namespace Lightkeep;

/// <summary>The executable: reads the command line and runs the game in a window or headless.</summary>
public static class GameApp
{
    /// <summary>
    /// Told "first-frame" once the first frame is on screen and "closing" when the window's loop ends; the
    /// benchmarks time start-up and exit by it.
    /// </summary>
    public static Action<string>? Milestone { get; set; }

    /// <summary>Exit status of a run that could not save a screenshot it was asked for.</summary>
    public const int ScreenshotLostExit = 6;

    /// <summary>Exit status of a run that could not save its progress before it ended (a full disk, say).</summary>
    public const int ProgressLostExit = 7;

    public static int Run(string[] args)
    {
        // a crash is one more failure a launcher user would otherwise never see; the runtime reports it on
        // standard error itself
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            LaunchLog.Append($"lightkeep: stopped by an unexpected error: {e.ExceptionObject}");
        // a launch that will open a window has its GL driver loaded on a worker thread while the command line
        // and the checks are worked through here; a headless one never loads it
        if (!args.Contains("--headless", StringComparer.Ordinal)) GraphicsPreload.Start();
        var request = GameCommandLine.Parse(args);
        switch (request.Kind)
        {
            case CommandKind.Refused:
                LaunchLog.Line($"lightkeep: {request.Error!.TrimEnd('.')} (see --help)");
                return 2;
            case CommandKind.Informational:
                return request.ShowInformation(Console.Out);
            default:
                return RunGame(request.Game!);
        }
    }

    private static int RunGame(LaunchOptions options)
    {
        LaunchLog.Verbose = options.Verbose;
        InputScript? script = null;
        if (options.ScriptPath != null)
        {
            if (Directory.Exists(options.ScriptPath)) return Refuse($"the script {options.ScriptPath} is a folder, not a file");
            try { script = InputScript.Load(options.ScriptPath, KeyNames.All); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return Refuse($"cannot read the script {options.ScriptPath}: {e.Message}");
            }
            catch (FormatException e)
            {
                return Refuse($"{options.ScriptPath} {e.Message}");
            }
            if (options.Headless && script.Screenshots.Count > 0)
                return Refuse($"{options.ScriptPath} line {script.Screenshots[0].Line}: script screenshots need a window; they cannot be used with --headless");
            if (options.Frames is long last && script.ScreenshotAfter(last) is var (frame, _, line))
                return Refuse($"{options.ScriptPath} line {line}: the screenshot at frame {frame} comes after the last frame ({last}, from --frames)");
        }

        if (options.Headless)
        {
            var prepared = Prepare(options);
            using var ownsFolder = prepared.FolderLock;
            return prepared.Ready ? RunHeadless(options, prepared, script) : prepared.ExitCode;
        }
        return RunWindow(options, script);
    }

    /// <summary>The data folder, owned by this game, and shipped data files that passed their checks; or the exit status of a refused launch, its line already written.</summary>
    private readonly record struct Preparation(int ExitCode, string? DataDir, DataFolderLock? FolderLock, bool ReadOnly = false)
    {
        public bool Ready => ExitCode == 0;

        /// <summary>Where the game's lines go: a read-only folder was named once, so its failed saves are not.</summary>
        public Action<string> Diagnostic => ReadOnly ? StorageDiagnostics.WithoutSaveFailures(LaunchLog.Line) : LaunchLog.Line;
    }

    private static Preparation Prepare(LaunchOptions options)
    {
        string dataDir;
        try
        {
            // a folder named on the command line that cannot hold a save would let a whole session play unsaved
            if (options.DataDir != null && DataFolder.WhyUnwritable(Path.GetFullPath(options.DataDir)) is { } why)
                return Refused(Refuse($"cannot use the data folder {options.DataDir}: {why}"));
            dataDir = DataFolder.Resolve(options.DataDir);
            LaunchLog.Folder = dataDir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Refused(Refuse($"cannot use the data folder: {e.Message}"));
        }

        // one running game per data folder: a second one would overwrite the first one's progress, so a lock that
        // cannot be taken never means "go on" unless nothing can be saved there at all
        var locked = DataFolderLock.TryAcquire(dataDir, out var folderLock, out string lockProblem, LaunchLog.Line);
        string? readOnly = locked == DataFolderLockResult.InUse ? null : DataFolder.WhyUnwritable(dataDir);
        if (readOnly != null)
        {
            // a folder named on the command line was refused above; the default one plays on, unsaved
            folderLock?.Dispose();
            if (options.DataDir != null) return Refused(Refuse($"cannot use the data folder {options.DataDir}: {readOnly}"));
            LaunchLog.Line($"lightkeep: the data folder {dataDir} is read-only: playing on without saving");
            folderLock = null;
        }
        else if (locked == DataFolderLockResult.InUse)
        {
            LaunchLog.Line($"lightkeep: the data folder {dataDir} is in use by another running Lightkeep; " +
                "close that one first, or give this one its own folder with --data-dir");
            return Refused(5);
        }
        else if (locked == DataFolderLockResult.Unavailable)
        {
            LaunchLog.Line($"lightkeep: cannot own the data folder {dataDir}: {Echo.OneLine(lockProblem)}; " +
                "remove that lock file (or give this game its own folder with --data-dir)");
            return Refused(5);
        }

        try
        {
            // the sound list is checked before the game starts, so a broken data file is named at start-up
            AudioController.LoadAuthoredSounds();
            _ = MusicLibrary.Scores;
            Scenes.GameSceneBuilder.Data.Validate();
        }
        catch (InvalidDataException e)
        {
            folderLock?.Dispose();
            LaunchLog.Line($"lightkeep: {e.Message}");
            return Refused(3);
        }
        return new Preparation(0, dataDir, folderLock, readOnly != null);
    }

    private static Preparation Refused(int exitCode) => new(exitCode, null, null);

    private static int RunHeadless(LaunchOptions options, Preparation prepared, InputScript? script)
    {
        using var host = GameHost.Create(prepared.DataDir!, options.Seed, diagnostic: prepared.Diagnostic, gameLog: LaunchLog.GameLine);
        UIController.PauseOnFocusLoss = false;
        if (options.Autoplay) host.UseInput(new AutoPlayer(host.Engine));
        else if (script != null) host.UseScript(script);
        long frames = options.Frames ?? long.MaxValue;
        for (long i = 0; i < frames && !GameHost.QuitRequested; i++) host.Step();
        host.Dispose();
        return host.ProgressLostAtExit ? ProgressLostExit : 0;
    }

    private static int RunWindow(LaunchOptions options, InputScript? script)
    {
        if (!DisplayProbe.IsDisplayAvailable(out var reason))
        {
            // a refused folder or a broken data file is still what such a launch reports first
            var checkedOnly = Prepare(options);
            checkedOnly.FolderLock?.Dispose();
            return checkedOnly.Ready ? NoWindow(reason) : checkedOnly.ExitCode;
        }

        // The data folder and the data files are checked on a worker thread while the window opens hidden, and
        // the window is shown only once they pass: a broken data file still stops the launch before any window
        // appears. The audio device and the first scene are made on a worker too; neither needs the window, and
        // the window is most of a launch's wait.
        var launching = Task.Run(() => Launch(options));
        DesktopWindow opened;
        try { opened = DesktopWindow.OpenHidden(options.WindowSize, "Lightkeep"); }
        catch (WindowUnavailableException e)
        {
            var (failed, _, hostFor) = launching.GetAwaiter().GetResult();
            hostFor?.GetAwaiter().GetResult().Dispose();
            failed.FolderLock?.Dispose();
            return failed.Ready ? NoWindow(e.Message) : failed.ExitCode;
        }
        using var window = opened;
        var (prepared, loaded, hostReady) = launching.GetAwaiter().GetResult();
        using var ownsFolder = prepared.FolderLock;
        // leaving here closes the window unseen
        if (!prepared.Ready || loaded == null || hostReady == null) return prepared.ExitCode;
        var settings = loaded;
        window.Show(WindowRequestFor(options, settings));
        using var host = hostReady.GetAwaiter().GetResult();
        // the built-in player drives the pointer when asked; a script then only takes its screenshots
        if (options.Autoplay) host.UseInput(new AutoPlayer(host.Engine));
        else if (script != null) host.UseScript(script);
        else host.UseInput(window.Input);
        // focus means nothing to runs driven by a script, the built-in player or a frame count
        UIController.PauseOnFocusLoss = script == null && !options.Autoplay && options.Frames == null;

        // runs driven by a script, the built-in player or a frame count step fixed 60 fps time so they repeat exactly
        bool fixedStep = script != null || options.Autoplay || options.Frames != null;
        long frames = options.Frames ?? long.MaxValue;
        var screenshots = (script?.Screenshots ?? []).ToLookup(s => s.Frame, s => s.Path);
        long frame = 0;
        bool screenshotsLost = false;
        // The first frame draws the field's ground primitive by primitive: making its still picture (a render
        // texture at twice the window's size, drawn once) can wait a frame while the window shows something.
        bool keepsPictures = host.Engine.KeepStillPictures;
        host.Engine.KeepStillPictures = false;
        var placement = new SettleWatch<(int, int, int, int)>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (frame < frames && !GameHost.QuitRequested)
        {
            // closing the window asks the game first: a run in progress is not thrown away without a word
            if (window.CloseRequested && host.RequestClose()) break;
            frame++;
            host.Engine.ScreenWidth = window.Width;
            host.Engine.ScreenHeight = window.Height;
            float dt = fixedStep ? GameHost.HeadlessFrameTime : Math.Min(window.FrameTime, 0.25f);
            host.Step(dt);
            if (host.Engine.Input.KeyPressed("F11"))
            {
                settings.Fullscreen = !settings.Fullscreen;
                GameServices.SaveSettings();
            }
            // the settings screen and F11 both change the setting; the window follows it
            if (settings.Fullscreen != window.IsFullscreen) window.ToggleFullscreen();
            // asking the window system where the window is takes a round trip, so a few times a second is enough
            if (frame % PlacementCheckFrames == 0)
            {
                var at = window.WindowedPosition;
                if (placement.Settled((window.WindowedWidth, window.WindowedHeight, at.X, at.Y), clock.Elapsed.TotalSeconds))
                    KeepPlacement(window, settings, options);
            }
            var camera = host.Engine.MainCamera;
            window.BeginFrame(camera?.Background ?? Palette.Panel);
            host.Engine.Render(window.Renderer);
            // screenshots read the frame just drawn, before it is presented
            foreach (var shot in screenshots[frame]) screenshotsLost |= !Save(window, shot);
            if (options.ScreenshotPath != null && frame == frames) screenshotsLost |= !Save(window, options.ScreenshotPath);
            window.EndFrame();
            if (frame == 1)
            {
                Milestone?.Invoke("first-frame");
                host.Engine.KeepStillPictures = keepsPictures;
                // the sounds render on worker threads once the window shows something: rendering them while it
                // opened took the CPU the window's own start-up needed (a clip played before then renders at once)
                AudioController.PrepareAuthoredSounds();
            }
        }
        Milestone?.Invoke("closing");

        settings.Fullscreen = window.IsFullscreen;
        Remember(window, settings, options);
        host.Dispose();
        // the run goes on past a screenshot it could not save (the line says which), but does not end as a success
        return host.ProgressLostAtExit ? ProgressLostExit : screenshotsLost ? ScreenshotLostExit : 0;
    }

    /// <summary>On a worker thread: the checks, then the settings (the window's size and place), then the host on a worker of its own.</summary>
    private static Launched Launch(LaunchOptions options)
    {
        var prepared = Prepare(options);
        if (!prepared.Ready) return new Launched(prepared, null, null);
        string dataDir = prepared.DataDir!;
        var settings = GameSettings.Load(dataDir, prepared.Diagnostic);
        var host = Task.Run(() =>
        {
            var silent = new SilentSoundBackend();
            ISoundBackend sound = RaylibSoundBackend.Create(LaunchLog.Line, () => silent);
            var made = GameHost.Create(dataDir, options.Seed, sound, prepared.Diagnostic, settings, LaunchLog.GameLine);
            return made;
        });
        return new Launched(prepared, settings, host);
    }

    /// <summary>What <see cref="Launch"/> hands back (a class: a task of one shares code compiled ahead of time).</summary>
    private sealed record Launched(Preparation Prepared, GameSettings? Settings, Task<GameHost>? Host);

    /// <summary>The player's remembered size and place, unless the command line asks for a size.</summary>
    private static WindowRequest WindowRequestFor(LaunchOptions options, GameSettings settings)
    {
        if (options.WindowSize is var (width, height)) return new WindowRequest(width, height, null, null, settings.Fullscreen);
        bool sized = settings.WindowWidth != null && settings.WindowHeight != null;
        bool placed = settings.WindowX != null && settings.WindowY != null;
        return new WindowRequest(sized ? settings.WindowWidth : null, sized ? settings.WindowHeight : null,
            placed ? settings.WindowX : null, placed ? settings.WindowY : null, settings.Fullscreen, Remembered: sized);
    }

    private const int PlacementCheckFrames = 10;

    /// <summary>A resize or move has settled: what is to be remembered of it is written to settings.json now.</summary>
    private static void KeepPlacement(DesktopWindow window, GameSettings settings, LaunchOptions options)
    {
        var before = (settings.WindowWidth, settings.WindowHeight, settings.WindowX, settings.WindowY);
        Remember(window, settings, options);
        if (before != (settings.WindowWidth, settings.WindowHeight, settings.WindowX, settings.WindowY)) GameServices.SaveSettings();
    }

    /// <summary>Stores the size and place the player chose (see <see cref="WindowPlacement.Remember"/>).</summary>
    private static void Remember(DesktopWindow window, GameSettings settings, LaunchOptions options)
    {
        var kept = WindowPlacement.Remember(
            new RememberedWindow(settings.WindowWidth, settings.WindowHeight, settings.WindowX, settings.WindowY),
            window.OpenedSize, (window.WindowedWidth, window.WindowedHeight),
            window.OpenedPosition, window.WindowedPosition, options.WindowSize != null);
        (settings.WindowWidth, settings.WindowHeight, settings.WindowX, settings.WindowY) = (kept.Width, kept.Height, kept.X, kept.Y);
    }

    /// <summary>A refused command line, script or data folder: one line and exit status 2.</summary>
    private static int Refuse(string reason)
    {
        LaunchLog.Line($"lightkeep: {Echo.OneLine(reason)}");
        return 2;
    }

    /// <summary>Every way a window can fail to open ends the same way: one line and exit status 4.</summary>
    private static int NoWindow(string reason)
    {
        LaunchLog.Line($"lightkeep: {reason}; use --headless to run without a window");
        return 4;
    }

    private static bool Save(DesktopWindow window, string path)
    {
        if (window.SaveScreenshot(Path.GetFullPath(path))) return true;
        LaunchLog.Line($"lightkeep: could not save the screenshot {Echo.OneLine(path)} (it needs a writable path ending in .png)");
        return false;
    }
}
