/*
 * Measures the game's speed, allocations and start-up time, and checks the results against fixed
 * goals. Run picks the parts from the arguments: headless parts come first, and the window and
 * start-up parts of a full run follow only if a display is available. Each part prints its details
 * as it goes and adds rows to the shared Goals list, which PrintGoals writes as a table at the
 * end, so it has to be called last. Times within this process come from stopwatches around
 * HeavyScene or GameHost loops, while cold starts and whole runs are measured in child processes
 * through StartupProbe.
 */
using Lightkeep.Player;
using System.Diagnostics;
using System.Globalization;
using Lightkeep.Desktop;
using Lightkeep.Services;
using Lightkeep.Art;

namespace Lightkeep.Bench;

/// <summary>
/// <c>frames</c>: the whole game loop on the heavy scene, headless and in a window, side by side with a bare
/// Raylib-cs loop drawing the same primitives, plus a full world headless and the time to the first drawn frame.
/// </summary>
public static class FrameBenchmark
{
    /// <summary>
    /// Shared by the headless and window parts, so each heavy scene they build starts from the same
    /// point; the recorded and timed copies in Window depend on that.
    /// </summary>
    private const int WarmUpFrames = 1_800;
    private const int DefaultHeadlessFrames = 6_000;
    /// <summary>Frames of the heavy scene measured headless (<c>--heavy-frames N</c>: more, for a trace with more samples).</summary>
    private static int _headlessFrames = DefaultHeadlessFrames;
    /// <summary>
    /// The length of the recording as well as of each timed pass; the bare loop and the primitive
    /// count check index the recording by it.
    /// </summary>
    private const int WindowFrames = 300;
    /// <summary>
    /// Odd, so the median is the result of a real round and not an average of two.
    /// </summary>
    private const int Rounds = 3;
    private const int StartupRuns = 7;
    private const int ProcessRuns = 3;
    private const int WorldRuns = 5;
    private const int CappedFrames = 600;
    public const long WorldFrameCap = 60_000;
    public const int WorldSeed = 11;
    private const long WholeRunFrames = 30_000;

    /// <summary>The issue's table, filled in as the parts run: what, now, goal, met.</summary>
    private static readonly List<(string What, string Now, string Goal, bool? Met)> Goals = new();

    /// <summary>
    /// A null met marks a row without a verdict, printed as a dash.
    /// </summary>
    private static void Goal(string what, string now, string goal, bool? met) => Goals.Add((what, now, goal, met));

    /// <summary>
    /// Averages the two middle values when the count is even: 1, 2, 3, 10 gives 2.5. An empty
    /// sequence gives NaN, and since comparisons with NaN are false, a goal tested on it would
    /// count as not met.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        return v.Count == 0 ? double.NaN : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    private static string Join(IEnumerable<double> values, string format) =>
        string.Join(" ", values.Select(t => t.ToString(format, CultureInfo.InvariantCulture)));

    /// <summary>
    /// The startup-only switch wins over heavy-only, which wins over window-only. The exit code is
    /// 0 even when goals are missed, so a caller has to read the table.
    /// </summary>
    public static int Run(string[] args)
    {
        bool profileAllocations = args.Contains("--alloc");
        bool windowOnly = args.Contains("--window-only");
        bool startupOnly = args.Contains("--startup-only");
        bool heavyOnly = args.Contains("--heavy-only");
        int framesAt = Array.IndexOf(args, "--heavy-frames");
        // The bounds check ignores the switch when it is the last argument and has no number after
        // it; a value that is not an integer makes Parse throw.
        if (framesAt >= 0 && framesAt + 1 < args.Length) _headlessFrames = int.Parse(args[framesAt + 1], CultureInfo.InvariantCulture);
        Console.WriteLine($"Lightkeep frame benchmark — {Environment.ProcessorCount} cores, {RuntimeName()}");
        Console.WriteLine();
        if (startupOnly)
        {
            Startup();
            PrintGoals();
            return 0;
        }
        if (heavyOnly)
        {
            Headless(profileAllocations);
            PrintGoals();
            return 0;
        }
        if (!windowOnly)
        {
            Headless(profileAllocations);
            FullWorld();
            WholeProcess();
        }
        // Without a display the window parts are skipped with the reason printed, and the goals
        // gathered so far still appear.
        if (DisplayProbe.IsDisplayAvailable(out var reason))
        {
            Window();
            Startup();
        }
        else Console.WriteLine($"window: skipped ({reason}); run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        PrintGoals();
        return 0;
    }

    /// <summary>
    /// Rows come out in the order the parts added them.
    /// </summary>
    private static void PrintGoals()
    {
        Console.WriteLine();
        Console.WriteLine("| what | now | goal | met |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var (what, now, goal, met) in Goals)
            Console.WriteLine($"| {what} | {now} | {goal} | {(met is { } m ? (m ? "yes" : "no") : "-")} |");
    }

    /// <summary>
    /// The build kind is read from this assembly's own debugging attribute, and an attached
    /// debugger is reported first; either one would explain slow figures.
    /// </summary>
    private static string RuntimeName() =>
        $"{System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, " +
        (Debugger.IsAttached ? "debugger" : typeof(FrameBenchmark).Assembly.GetCustomAttributes(false)
            .OfType<DebuggableAttribute>().Any(d => d.IsJITOptimizerDisabled) ? "Debug build" : "Release build");

    /// <summary>
    /// Steps the heavy scene without drawing and relates the bytes allocated to frames and to
    /// created objects. Frames that create nothing are summed apart, because they show the loop's
    /// own allocations without those of new objects.
    /// </summary>
    private static void Headless(bool profileAllocations)
    {
        using var scene = HeavyScene.Create(WarmUpFrames);
        Console.WriteLine("heavy scene: " + scene.Describe());
        using var sampler = profileAllocations ? new AllocationSampler() : null;
        // The starting values are read after the scene is warmed up and described and the sampler
        // exists, so none of that work counts as part of the measured frames.
        long objects0 = scene.Engine.ObjectsCreated;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        // frames that created no object show what the loop itself allocates
        long quietFrames = 0, quietBytes = 0;
        BenchMarks.Log.MeasureStart();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < _headlessFrames; i++)
        {
            // Counts this thread's allocations only, so work on other threads does not blur a
            // frame's figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long created = scene.Engine.ObjectsCreated;
            scene.Step();
            // The event is sent only while something listens, and it carries the same count that
            // decides below whether the frame is quiet.
            if (BenchMarks.Log.IsEnabled()) BenchMarks.Log.FrameEnd((int)(scene.Engine.ObjectsCreated - created));
            if (scene.Engine.ObjectsCreated == created)
            {
                quietFrames++;
                quietBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        sw.Stop();
        BenchMarks.Log.MeasureStop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        long objects = scene.Engine.ObjectsCreated - objects0;
        double seconds = sw.Elapsed.TotalSeconds;
        // Game time covered by the loop; divided by the real seconds it gives the speed as a
        // multiple of real time.
        double simulated = _headlessFrames * GameHost.HeadlessFrameTime;
        Console.WriteLine("heavy scene after:  " + scene.Describe());
        Console.WriteLine($"headless: {_headlessFrames / seconds:N0} frames/s ({seconds * 1e6 / _headlessFrames:F1} µs/frame), " +
                          $"simulation {simulated / seconds:N0}× real time");
        Console.WriteLine($"headless: {bytes / (double)_headlessFrames:N0} bytes allocated/frame; {objects / (double)_headlessFrames:F2} game objects created/frame " +
                          $"({(objects > 0 ? bytes / (double)objects : 0):N0} bytes per created object); {GC.CollectionCount(0) - gc0} gen-0 collections");
        Console.WriteLine($"headless: {quietFrames:N0} of {_headlessFrames:N0} frames created no object; they allocated " +
                          $"{quietBytes / (double)Math.Max(1, quietFrames):N0} bytes/frame");
        // Max keeps the division defined when each frame created something; the figure is then 0.
        double quiet = quietBytes / (double)Math.Max(1, quietFrames);
        // Spreads the bytes of the whole loop, quiet frames included, over the created objects:
        // 1,120,000 bytes for 2,000 objects is 560 each, just within the goal.
        double perObject = objects > 0 ? bytes / (double)objects : 0;
        // Below 0.5 is the range that the N0 format shows as 0, so the verdict agrees with the
        // printed number.
        Goal("steady combat, heavy scene: bytes on frames that create no object / per object created",
            $"{quiet:N0} B / {perObject:N0} B", "0 B / ≤ 560 B", quiet < 0.5 && perObject <= 560);
        if (sampler != null)
        {
            Console.WriteLine("allocations by type (sampled):");
            foreach (var (type, share) in sampler.Top(20)) Console.WriteLine($"  {share,6:P1}  {type}");
        }
        Console.WriteLine();
    }

    /// <summary>
    /// Compares a world played in a new process with the same seeded world repeated in this one.
    /// Only the warm median decides the goal; the cold time is shown beside it for reference.
    /// </summary>
    private static void FullWorld()
    {
        // the first world of a fresh save, tutorial included, as the simple player plays it: once in a fresh
        // process (cold: loading and compiling included), then warm in this one after a first run
        var cold = StartupProbe.Measure("world").Report!.Split(' ');
        // The child reports milliseconds and then frames, separated by a space. The invariant
        // culture keeps the decimal point readable whatever the machine's settings are.
        double coldMs = double.Parse(cold[0], CultureInfo.InvariantCulture);
        long coldFrames = long.Parse(cold[1], CultureInfo.InvariantCulture);
        Console.WriteLine($"full world 1 headless, fresh process: {coldMs:N0} ms for {coldFrames:N0} frames ({coldFrames * GameHost.HeadlessFrameTime / 60:F1} game minutes)");
        // The result is dropped on purpose: this run takes the one-time loading and compiling
        // costs, so the measured runs do not.
        StartupProbe.FirstWorld(WorldSeed);
        var speeds = new List<double>();
        for (int run = 0; run < WorldRuns; run++)
        {
            var (ms, frames) = StartupProbe.FirstWorld(WorldSeed);
            // Simulated seconds per real second: 600 simulated seconds played in 200 ms make
            // 3,000×.
            speeds.Add(frames * GameHost.HeadlessFrameTime / (ms / 1000));
            Console.WriteLine($"full world 1 headless, warm: {ms:N0} ms for {frames:N0} frames");
        }
        double warm = Median(speeds);
        Console.WriteLine();
        Goal("one warm world in-process (median of " + WorldRuns + ")", $"{warm:N0}× real time (fresh process: {coldMs:N0} ms, " +
             $"{coldFrames * GameHost.HeadlessFrameTime / (coldMs / 1000):N0}×)", "≥ 3,000×", warm >= 3000);
    }

    /// <summary>The whole executable, headless: what a designer's batch run or the behaviour check costs.</summary>
    private static void WholeProcess()
    {
        var times = new List<double>();
        for (int i = 0; i < ProcessRuns; i++)
        {
            // Each run gets a new, empty data directory, so no save from an earlier run changes
            // the work done.
            string dir = Directory.CreateTempSubdirectory("lightkeep-bench-").FullName;
            try
            {
                times.Add(StartupProbe.Measure("game", "--headless", "--autoplay", "--seed", "1", "--frames",
                    WholeRunFrames.ToString(CultureInfo.InvariantCulture), "--data-dir", dir).TotalMs);
            }
            finally { TryDelete(dir); }
        }
        double ms = Median(times);
        // Uses the median time, so one run disturbed by the machine does not decide the speed.
        double speed = WholeRunFrames * GameHost.HeadlessFrameTime / (ms / 1000);
        Console.WriteLine($"whole process --headless --autoplay --seed 1 --frames {WholeRunFrames:N0}: {Join(times, "F0")} ms");
        Console.WriteLine();
        Goal($"whole process --headless --autoplay --seed 1 --frames {WholeRunFrames:N0} (median of {ProcessRuns})",
             $"{ms / 1000:F2} s = {speed:N0}× real time", "≥ 600× real time", speed >= 600);
    }

    /// <summary>
    /// A leftover temporary directory should not stop a benchmark, so failures through locked files
    /// or missing rights are ignored; other exceptions still get out.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Records one copy of the scene, then in each round times two fresh copies, with and without
    /// the drawing savings, and replays the recording through the bare loop. The same window is
    /// then handed to CappedWorld.
    /// </summary>
    private static void Window()
    {
        var settings = new GameSettings();
        using var window = new DesktopWindow(new WindowRequest(GameSettings.DefaultWindowWidth, GameSettings.DefaultWindowHeight, null, null, false), "Lightkeep bench");
        // Uncapped, so the frame rate shows the cost of the work and not the limit.
        window.TargetFps = 0;

        // The game is exact under a seed at a fixed step: every fresh heavy scene draws the same frames. One copy
        // is recorded, and fresh copies are timed without the recorder, so the bare loop replays exactly the
        // frames the timed game loop drew.
        HeavyScene? scene = null;
        // what drawing alone allocates (the game loop's own share is the headless figure)
        long drawBytes = 0;
        // Works on whichever scene the captured variable holds, so that has to be set before each
        // call. Recording and timing share this function and differ only in the renderer passed
        // in.
        void GameFrame(Engine.Rendering.IRenderer renderer)
        {
            var engine = scene!.Engine;
            engine.ScreenWidth = window.Width;
            engine.ScreenHeight = window.Height;
            scene.Step();
            // Read after Step, so the bytes added up below come from drawing and not from the
            // game's own step.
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
            // Read once GameFrame has ended the frame, and kept by index for the comparison in the
            // timed passes.
            recordedCalls.Add(window.DrawCallsLastFrame);
        }
        // The description and the background have to be taken while the scene still exists; the
        // replay uses this one background for all its frames.
        string described = scene.Describe();
        var background = scene.Engine.MainCamera?.Background ?? Palette.Panel;
        scene.Dispose();
        using var bare = new BareReplay();

        var gameTimes = new List<double>();
        var liveTimes = new List<double>();
        var bareTimes = new List<double>();
        long drawCalls = 0, liveCalls = 0;
        bool identical = true;
        // Drops what the recording pass added, as the recorder's own lists would otherwise count
        // as drawing.
        drawBytes = 0;
        // the same frames drawn with every drawing saving and as before them (one switch: the still ground drawn
        // primitive by primitive, and the renderer's lean ways off); which goes first alternates between rounds,
        // since a round's first part runs a little slower
        var renderer = (RaylibRenderer)window.Renderer;
        // Returns seconds per frame for one fresh copy of the scene, with both savings switched by
        // the one argument.
        double Timed(bool keepStill)
        {
            // Built and warmed up before the stopwatch starts, so only the drawn frames are timed.
            scene = HeavyScene.Create(WarmUpFrames);
            scene.Engine.KeepStillPictures = keepStill;
            renderer.Lean = keepStill;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < WindowFrames; i++)
            {
                GameFrame(window.Renderer);
                if (keepStill) drawCalls += window.DrawCallsLastFrame;
                else
                {
                    liveCalls += window.DrawCallsLastFrame;
                    // Compares the number of primitives in each frame, not their contents; one
                    // differing frame is enough to print the warning later.
                    identical &= window.DrawCallsLastFrame == recordedCalls[i];
                }
            }
            double perFrame = watch.Elapsed.TotalSeconds / WindowFrames;
            // The renderer outlives the scene, so its switch is put back for whatever draws next,
            // while KeepStillPictures goes away with the scene's engine.
            renderer.Lean = true;
            scene.Dispose();
            return perFrame;
        }

        for (int round = 0; round < Rounds; round++)
        {
            // With three rounds the pass with savings goes first in the first and third, and
            // second in the second.
            if (round % 2 == 0)
            {
                gameTimes.Add(Timed(keepStill: true));
                liveTimes.Add(Timed(keepStill: false));
            }
            else
            {
                liveTimes.Add(Timed(keepStill: false));
                gameTimes.Add(Timed(keepStill: true));
            }
            // The bare replay runs in each round too, so its time can be set against the game's
            // from the same round.
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < WindowFrames; i++) bare.DrawFrame(recorder.Frames[i], background);
            bareTimes.Add(sw.Elapsed.TotalSeconds / WindowFrames);
        }
        // These are seconds per frame, so the frame rate is the reciprocal: 0.004 gives 250
        // frames/s.
        double game = Median(gameTimes), raw = Median(bareTimes), live = Median(liveTimes);
        // Each total covers one pass per round, so 300 × 3 = 900 frames.
        double calls = drawCalls / (double)(WindowFrames * Rounds), callsLive = liveCalls / (double)(WindowFrames * Rounds);
        // Old frame time over new is the gain in frame rate: 6 ms against 4 ms gives 1.5×, just
        // enough to meet the goal.
        Goal($"heavy scene in a window, uncapped ({window.Width}×{window.Height}, median of {Rounds} rounds)",
             $"{1 / game:N0} frames/s, {calls:N0} primitives/frame; drawn as before (ground live, lean drawing off): {1 / live:N0} frames/s, {callsLive:N0} primitives = {live / game:F2}× " +
             $"(rounds {string.Join(", ", gameTimes.Zip(liveTimes, (g, l) => (l / g).ToString("F2", CultureInfo.InvariantCulture)))})",
             "≥ 1.5× the frames/s of drawing as before", live / game >= 1.5);
        Console.WriteLine($"window {window.Width}×{window.Height}, uncapped, {WindowFrames} frames × {Rounds} rounds; at the end: {described}");
        Console.WriteLine($"window: game loop {1 / game:N0} frames/s ({game * 1e3:F2} ms/frame), {calls:N0} draw calls/frame");
        Console.WriteLine($"window: game loop, drawn as before {1 / live:N0} frames/s ({live * 1e3:F2} ms/frame), {callsLive:N0} draw calls/frame" +
                          (identical ? "" : " (warning: the timed frames differ from the recorded ones)"));
        Console.WriteLine($"window: drawing allocated {drawBytes / (double)(WindowFrames * Rounds):N0} bytes/frame");
        Console.WriteLine($"window: bare Raylib-cs loop, same primitives: {1 / raw:N0} frames/s ({raw * 1e3:F2} ms/frame)");
        Console.WriteLine($"window: game (drawn as before) / bare frame time = {live / raw:F2}× (rounds: {string.Join(", ", liveTimes.Zip(bareTimes, (g, b) => (g / b).ToString("F2", CultureInfo.InvariantCulture)))})");
        Console.WriteLine("window: primitive mix per frame: " + string.Join(", ",
            recorder.MixPerFrame().OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value:F0}")));
        Console.WriteLine();
        CappedWorld(window);
    }

    /// <summary>World 1 from a fresh save as the simple player plays it, in the window at the normal 60 fps cap.</summary>
    private static void CappedWorld(DesktopWindow window)
    {
        // The window arrives uncapped from the measurements before; the cap is set for this run
        // and lifted again after the loop.
        window.TargetFps = DesktopWindow.DefaultTargetFps;
        var settings = new GameSettings { RewardedVideoAvailability = GameSettings.RewardedVideoNever, EventLogEnabled = false };
        using var host = GameHost.Create(null, WorldSeed, diagnostic: _ => { }, settingsOverride: settings);
        // An empty sink, so the game's log lines do not mix with the benchmark's output.
        host.Engine.Log.GameSink = _ => { };
        host.UseInput(new AutoPlayer(host.Engine));
        var frameMs = new List<double>(CappedFrames);
        var sw = Stopwatch.StartNew();
        // Each interval runs from the end of one frame to the end of the next, so it includes
        // stepping, drawing and the wait for the cap.
        double last = 0;
        for (int i = 0; i < CappedFrames; i++)
        {
            host.Engine.ScreenWidth = window.Width;
            host.Engine.ScreenHeight = window.Height;
            host.Step(GameHost.HeadlessFrameTime);
            window.BeginFrame(host.Engine.MainCamera?.Background ?? Palette.Panel);
            host.Engine.Render(window.Renderer);
            window.EndFrame();
            double now = sw.Elapsed.TotalMilliseconds;
            frameMs.Add(now - last);
            last = now;
        }
        window.TargetFps = 0;
        // After the loop, last holds the total in milliseconds: 600 frames in 10,000 ms give 60
        // frames/s.
        double fps = CappedFrames / (last / 1000);
        // The first interval is left out because no finished frame precedes it and it carries
        // first-use costs. It still counts in the average frame rate above.
        var sorted = frameMs.Skip(1).OrderBy(x => x).ToList();
        // Nearest-rank percentile: of 599 values, ceil(593.01) = 594 is the rank and 593 the
        // index, which leaves five slower frames above it.
        double p99 = sorted[(int)Math.Ceiling(sorted.Count * 0.99) - 1];
        Console.WriteLine($"window: world 1 at the 60 fps cap, {CappedFrames} frames: {fps:F1} frames/s, median frame {Median(sorted):F1} ms, p99 {p99:F1} ms, worst {sorted[^1]:F1} ms");
        Console.WriteLine();
        // The rate may fall to 59 so that small timing errors do not fail it, while the p99 limit
        // catches stutter that an average would hide.
        Goal($"world 1 in a window at the 60 fps cap ({window.Width}×{window.Height}, {CappedFrames} frames)",
             $"{fps:F1} fps, p99 frame {p99:F1} ms", "60 fps held, p99 ≤ 20 ms", fps >= 59 && p99 <= 20);
    }

    /// <summary>
    /// Starts the game, a bare window and a plain window in turn, each in its own process, so a
    /// change in the machine's load touches all three alike. The bare window, which uses the game's
    /// flags, is the yardstick for the goal; the plain one is shown for comparison.
    /// </summary>
    private static void Startup()
    {
        var game = new List<StartupProbe.Timing>();
        var bare = new List<double>();
        var plain = new List<double>();
        for (int i = 0; i < StartupRuns; i++)
        {
            // A new directory makes each game start a first start, with no save or settings to
            // load from the run before.
            string dir = Directory.CreateTempSubdirectory("lightkeep-bench-").FullName;
            try { game.Add(StartupProbe.Measure("game", "--frames", "2", "--data-dir", dir)); }
            finally { TryDelete(dir); }
            bare.Add(StartupProbe.Measure("bare").FirstFrameMs);
            plain.Add(StartupProbe.Measure("plain").FirstFrameMs);
        }
        double g = Median(game.Select(t => t.FirstFrameMs)), b = Median(bare), p = Median(plain);
        double exit = Median(game.Select(t => t.ExitAfterCloseMs));
        Console.WriteLine($"start-up, process start to first drawn frame (median of {StartupRuns}): game {g:N0} ms, " +
                          $"bare Raylib-cs window with the game's flags (4× MSAA) {b:N0} ms, plain window {p:N0} ms");
        Console.WriteLine($"start-up runs: game {Join(game.Select(t => t.FirstFrameMs), "F0")}; bare {Join(bare, "F0")}; plain {Join(plain, "F0")}");
        Console.WriteLine($"exit, window loop ended to process gone: {Join(game.Select(t => t.ExitAfterCloseMs), "F0")} ms");
        // The ratio of the medians decides: 450 ms against 300 ms is exactly 1.5× and still
        // passes.
        Goal($"process start → first drawn frame, against a bare Raylib-cs window with the same flags (medians of {StartupRuns})",
             $"{g:N0} ms vs {b:N0} ms ({g / b:F2}×; {g / p:F2}× a plain window)", "≤ 1.5× the bare window", g / b <= 1.5);
        Goal("window close → process exit", $"{exit:N0} ms (runs {Join(game.Select(t => t.ExitAfterCloseMs), "F0")})", "≤ 0.2 s", exit <= 200);
    }
}
