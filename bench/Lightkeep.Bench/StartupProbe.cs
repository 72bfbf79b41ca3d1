using System.Diagnostics;
using Lightkeep.Core;
using Lightkeep.Player;
using Lightkeep.Services;
using Raylib_cs;

namespace Lightkeep.Bench;

/// <summary>
/// Child processes of this one executable (compiled and tiered as the game is), timed from outside: the game's
/// own launch (<see cref="GameApp.Run"/>) in a window or headless, a bare Raylib-cs window with the game's flags
/// and a plain one, and a first world in a fresh process.
/// </summary>
public static class StartupProbe
{
    public const string ChildMode = "child";
    private const string FirstFrame = "first-frame";
    private const string Closing = "closing";
    private const string WorldPrefix = "world ";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Milliseconds from start to the first frame on screen (NaN if none), from the window's close to exit (NaN if none), and in all.</summary>
    public readonly record struct Timing(double FirstFrameMs, double ExitAfterCloseMs, double TotalMs, string? Report);

    public static Timing Measure(string kind, params string[] args)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // started through the dotnet host: hand it our assembly first
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(StartupProbe).Assembly.Location);
        info.ArgumentList.Add(ChildMode);
        info.ArgumentList.Add(kind);
        foreach (var a in args) info.ArgumentList.Add(a);
        double first = double.NaN, closing = double.NaN;
        string? report = null;
        var sw = Stopwatch.StartNew();
        using var child = Process.Start(info) ?? throw new InvalidOperationException("child did not start");
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            if (line == FirstFrame) first = sw.Elapsed.TotalMilliseconds;
            else if (line == Closing) closing = sw.Elapsed.TotalMilliseconds;
            else if (line.StartsWith(WorldPrefix, StringComparison.Ordinal)) report = line[WorldPrefix.Length..];
        }
        if (!child.WaitForExit(Timeout)) child.Kill();
        double total = sw.Elapsed.TotalMilliseconds;
        if (child.ExitCode != 0) throw new InvalidOperationException($"the {kind} child ended with status {child.ExitCode}");
        return new Timing(first, total - closing, total, report);
    }

    public static int RunChild(string kind, string[] args)
    {
        switch (kind)
        {
            case "game":
                GameApp.Milestone = Say;
                return GameApp.Run(args);
            case "bare": Bare(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint); return 0;
            case "plain": Bare(0); return 0;
            case "world":
                var (ms, frames) = FirstWorld(FrameBenchmark.WorldSeed);
                Say(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{WorldPrefix}{ms} {frames}"));
                return 0;
            default: throw new ArgumentException($"unknown child '{kind}'");
        }
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>
    /// The first world of a fresh save, tutorial included, as the simple player plays it, headless: its wall time
    /// in milliseconds, and its length in frames.
    /// </summary>
    public static (double Ms, long Frames) FirstWorld(int seed)
    {
        var settings = new GameSettings { RewardedVideoAvailability = GameSettings.RewardedVideoNever, EventLogEnabled = false };
        using var host = GameHost.Create(null, seed, diagnostic: _ => { }, settingsOverride: settings);
        host.Engine.Log.GameSink = _ => { };
        host.UseInput(new AutoPlayer(host.Engine));
        var sw = Stopwatch.StartNew();
        long frames = 0;
        while (frames < FrameBenchmark.WorldFrameCap && !(host.Engine.ActiveScene.Index == SceneIndex.Game && GameController.CurrentGameState == GameState.GameOver))
        {
            host.Step();
            frames++;
        }
        return (sw.Elapsed.TotalMilliseconds, frames);
    }

    private static void Bare(ConfigFlags flags)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(GameSettings.DefaultWindowWidth, GameSettings.DefaultWindowHeight, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.DrawRectangle(10, 10, 100, 100, Color.Gold);
        Raylib.EndDrawing();
        Say(FirstFrame);
        Say(Closing);
        Raylib.CloseWindow();
    }
}
