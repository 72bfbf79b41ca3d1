using Lightkeep.Player;
using System.Diagnostics;
using System.Globalization;
using Lightkeep.Core;
using Lightkeep.Desktop;
using Lightkeep.Services;
using Lightkeep.Art;
using Lightkeep.Audio;
using Lightkeep.Screens;
using Raylib_cs;

namespace Lightkeep.Bench;

/// <summary>
/// <c>frames</c>: the whole game loop on the heavy scene, headless and in a window, side by side with a bare
/// Raylib-cs loop drawing the same primitives, plus a full world headless and the time to the first drawn frame.
/// </summary>
public static class FrameBenchmark
{
    private const int WarmUpFrames = 1_800;
    private const int HeadlessFrames = 6_000;
    private const int WindowFrames = 300;
    private const int Rounds = 2;
    private const int StartupRuns = 5;
    private const long WorldFrameCap = 60_000;

    public static int Run(string[] args)
    {
        bool profileAllocations = args.Contains("--alloc");
        bool windowOnly = args.Contains("--window-only");
        Console.WriteLine($"Lightkeep frame benchmark — {Environment.ProcessorCount} cores, {RuntimeName()}");
        Console.WriteLine();
        if (!windowOnly)
        {
            Headless(profileAllocations);
            FullWorld();
        }
        if (DisplayProbe.IsDisplayAvailable(out var reason))
        {
            Window();
            Startup();
        }
        else Console.WriteLine($"window: skipped ({reason}); run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        return 0;
    }

    private static string RuntimeName() =>
        $"{System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, " +
        (Debugger.IsAttached ? "debugger" : typeof(FrameBenchmark).Assembly.GetCustomAttributes(false)
            .OfType<DebuggableAttribute>().Any(d => d.IsJITOptimizerDisabled) ? "Debug build" : "Release build");

    private static void Headless(bool profileAllocations)
    {
        using var scene = HeavyScene.Create(WarmUpFrames);
        Console.WriteLine("heavy scene: " + scene.Describe());
        using var sampler = profileAllocations ? new AllocationSampler() : null;
        long objects0 = scene.Engine.ObjectsCreated;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        // frames that created no object show what the loop itself allocates
        long quietFrames = 0, quietBytes = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < HeadlessFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long created = scene.Engine.ObjectsCreated;
            scene.Step();
            if (scene.Engine.ObjectsCreated == created)
            {
                quietFrames++;
                quietBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        long objects = scene.Engine.ObjectsCreated - objects0;
        double seconds = sw.Elapsed.TotalSeconds;
        double simulated = HeadlessFrames * GameHost.HeadlessFrameTime;
        Console.WriteLine("heavy scene after:  " + scene.Describe());
        Console.WriteLine($"headless: {HeadlessFrames / seconds:N0} frames/s ({seconds * 1e6 / HeadlessFrames:F1} µs/frame), " +
                          $"simulation {simulated / seconds:N0}× real time");
        Console.WriteLine($"headless: {bytes / (double)HeadlessFrames:N0} bytes allocated/frame; {objects / (double)HeadlessFrames:F2} game objects created/frame " +
                          $"({(objects > 0 ? bytes / (double)objects : 0):N0} bytes per created object); {GC.CollectionCount(0) - gc0} gen-0 collections");
        Console.WriteLine($"headless: {quietFrames:N0} of {HeadlessFrames:N0} frames created no object; they allocated " +
                          $"{quietBytes / (double)Math.Max(1, quietFrames):N0} bytes/frame");
        if (sampler != null)
        {
            Console.WriteLine("allocations by type (sampled):");
            foreach (var (type, share) in sampler.Top(20)) Console.WriteLine($"  {share,6:P1}  {type}");
        }
        Console.WriteLine();
    }

    private static void FullWorld()
    {
        // the first world of a fresh save, tutorial included, as the simple player plays it; the first run warms up
        for (int run = 0; run < 3; run++)
        {
            var settings = new GameSettings { RewardedVideoAvailability = GameSettings.RewardedVideoNever, EventLogEnabled = false };
            using var host = GameHost.Create(null, 11 + run, diagnostic: _ => { }, settingsOverride: settings);
            host.Engine.Log.GameSink = _ => { };
            host.UseInput(new AutoPlayer(host.Engine));
            var sw = Stopwatch.StartNew();
            long frames = 0;
            while (frames < WorldFrameCap && !(host.Engine.ActiveScene.Index == SceneIndex.Game && GameController.CurrentGameState == GameState.GameOver))
            {
                host.Step();
                frames++;
            }
            sw.Stop();
            bool cleared = GameServices.Store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER) == 2;
            Console.WriteLine($"full world 1 headless (seed {11 + run}{(run == 0 ? ", cold" : "")}): {sw.Elapsed.TotalMilliseconds:N0} ms for {frames:N0} frames " +
                              $"({frames * GameHost.HeadlessFrameTime / 60:F1} game minutes), {(cleared ? "cleared" : "lost")}");
        }
        Console.WriteLine();
    }

    private static void Window()
    {
        var settings = new GameSettings();
        using var window = new DesktopWindow(new WindowRequest(GameSettings.DefaultWindowWidth, GameSettings.DefaultWindowHeight, null, null, false), "Lightkeep bench");
        window.TargetFps = 0;

        // The game is exact under a seed at a fixed step: every fresh heavy scene draws the same frames. One copy
        // is recorded, and fresh copies are timed without the recorder, so the bare loop replays exactly the
        // frames the timed game loop drew.
        HeavyScene? scene = null;
        // what drawing alone allocates (the game loop's own share is the headless figure)
        long drawBytes = 0;
        void GameFrame(Engine.Rendering.IRenderer renderer)
        {
            var engine = scene!.Engine;
            engine.ScreenWidth = window.Width;
            engine.ScreenHeight = window.Height;
            scene.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            window.BeginFrame(engine.MainCamera?.Background ?? Palette.Panel);
            engine.Render(renderer);
            window.EndFrame();
            drawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var recorder = new PrimitiveRecorder(window.Renderer) { Recording = true };
        var recordedCalls = new List<int>();
        scene = HeavyScene.Create(WarmUpFrames);
        for (int i = 0; i < WindowFrames; i++)
        {
            recorder.BeginFrame();
            GameFrame(recorder);
            recordedCalls.Add(window.DrawCallsLastFrame);
        }
        string described = scene.Describe();
        var background = scene.Engine.MainCamera?.Background ?? Palette.Panel;
        scene.Dispose();
        using var bare = new BareReplay();

        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        long drawCalls = 0;
        bool identical = true;
        drawBytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            scene = HeavyScene.Create(WarmUpFrames);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < WindowFrames; i++)
            {
                GameFrame(window.Renderer);
                drawCalls += window.DrawCallsLastFrame;
                identical &= window.DrawCallsLastFrame == recordedCalls[i];
            }
            gameTimes.Add(sw.Elapsed.TotalSeconds / WindowFrames);
            scene.Dispose();
            sw.Restart();
            for (int i = 0; i < WindowFrames; i++) bare.DrawFrame(recorder.Frames[i], background);
            bareTimes.Add(sw.Elapsed.TotalSeconds / WindowFrames);
        }
        double game = gameTimes.Average(), raw = bareTimes.Average();
        Console.WriteLine($"window {window.Width}×{window.Height}, uncapped, {WindowFrames} frames × {Rounds} rounds; at the end: {described}");
        Console.WriteLine($"window: game loop {1 / game:N0} frames/s ({game * 1e3:F2} ms/frame), {drawCalls / (double)(WindowFrames * Rounds):N0} draw calls/frame" +
                          (identical ? "" : " (warning: the timed frames differ from the recorded ones)"));
        Console.WriteLine($"window: drawing allocated {drawBytes / (double)(WindowFrames * Rounds):N0} bytes/frame");
        Console.WriteLine($"window: bare Raylib-cs loop, same primitives: {1 / raw:N0} frames/s ({raw * 1e3:F2} ms/frame)");
        Console.WriteLine($"window: game / bare frame time = {game / raw:F2}× (rounds: {string.Join(", ", gameTimes.Zip(bareTimes, (g, b) => (g / b).ToString("F2", CultureInfo.InvariantCulture)))})");
        Console.WriteLine("window: primitive mix per frame: " + string.Join(", ",
            recorder.MixPerFrame().OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value:F0}")));
        Console.WriteLine();
    }

    private static void Startup()
    {
        var game = new List<double>();
        var raw = new List<double>();
        for (int i = 0; i < StartupRuns; i++)
        {
            game.Add(StartupProbe.Measure("game"));
            raw.Add(StartupProbe.Measure("bare"));
        }
        double Median(List<double> v) => v.OrderBy(x => x).ElementAt(v.Count / 2);
        Console.WriteLine($"start-up, process start to first drawn frame (median of {StartupRuns}): game {Median(game):N0} ms, " +
                          $"bare Raylib-cs window {Median(raw):N0} ms, difference {Median(game) - Median(raw):N0} ms");
        Console.WriteLine($"start-up runs: game {string.Join(" ", game.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))}; " +
                          $"bare {string.Join(" ", raw.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))}");
    }
}
