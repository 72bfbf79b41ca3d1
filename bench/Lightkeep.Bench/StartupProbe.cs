using System.Diagnostics;
using Lightkeep.Desktop;
using Lightkeep.Engine.Audio;
using Lightkeep.Services;
using Lightkeep.Art;
using Lightkeep.Audio;
using Lightkeep.Screens;
using Raylib_cs;

namespace Lightkeep.Bench;

/// <summary>
/// Time from starting a process to its first frame on screen: the game's own start-up path (settings, window,
/// sound, host, menu scene, one frame) against a bare Raylib-cs window, both as child processes of this one
/// executable so the runtime's own start costs the same.
/// </summary>
public static class StartupProbe
{
    public const string ChildMode = "startup-child";
    private const string Marker = "first-frame-drawn";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>Milliseconds from starting the child to reading its marker.</summary>
    public static double Measure(string kind)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // started through the dotnet host: hand it our assembly first
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(StartupProbe).Assembly.Location);
        info.ArgumentList.Add(ChildMode);
        info.ArgumentList.Add(kind);
        var sw = Stopwatch.StartNew();
        using var child = Process.Start(info) ?? throw new InvalidOperationException("child did not start");
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null && line != Marker) { }
        double ms = sw.Elapsed.TotalMilliseconds;
        if (line != Marker) throw new InvalidOperationException($"the {kind} child never drew a frame");
        if (!child.WaitForExit(Timeout)) child.Kill();
        return ms;
    }

    public static int RunChild(string kind)
    {
        if (kind == "game") Game();
        else Bare();
        return 0;
    }

    /// <summary>What the game does from launch to its first frame in a window.</summary>
    private static void Game()
    {
        string dataDir = Directory.CreateTempSubdirectory("lightkeep-bench-").FullName;
        try
        {
            AudioController.LoadAuthoredSounds();
            Scenes.GameSceneBuilder.Data.Validate();
            var settings = GameSettings.Load(dataDir);
            using var window = new DesktopWindow(new WindowRequest(settings.WindowWidth, settings.WindowHeight, settings.WindowX, settings.WindowY, settings.Fullscreen), "Lightkeep");
            var silent = new SilentSoundBackend();
            ISoundBackend sound = RaylibSoundBackend.Create(_ => { }, () => silent);
            using var host = GameHost.Create(dataDir, null, sound, diagnostic: _ => { }, settingsOverride: settings);
            host.UseInput(window.Input);
            host.Engine.ScreenWidth = window.Width;
            host.Engine.ScreenHeight = window.Height;
            host.Step(GameHost.HeadlessFrameTime);
            window.BeginFrame(host.Engine.MainCamera?.Background ?? Palette.Panel);
            host.Engine.Render(window.Renderer);
            window.EndFrame();
            Console.Out.WriteLine(Marker);
            Console.Out.Flush();
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Bare()
    {
        var settings = new GameSettings();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(GameSettings.DefaultWindowWidth, GameSettings.DefaultWindowHeight, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.DrawRectangle(10, 10, 100, 100, Color.Gold);
        Raylib.EndDrawing();
        Console.Out.WriteLine(Marker);
        Console.Out.Flush();
        Raylib.CloseWindow();
    }
}
