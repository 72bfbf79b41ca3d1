/*
 * Breaks down what the primitives of a heavy-scene frame cost to draw. Run takes a census of one
 * frame, then steps and records 120 frames in a window, prints counts, covered area and estimated
 * triangles per kind, and replays edited copies of the recording through BareReplay to compare
 * their times. With --ab it leaves that path after the census and compares the renderer's savings
 * on and off on the live scene instead; with --census it stops before the replay. Area, Segments
 * and Triangles are estimates computed from the recorded calls, not measurements from the GPU.
 */
using System.Diagnostics;
using System.Globalization;
using Lightkeep.Art;
using Lightkeep.Desktop;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Bench;

/// <summary>
/// <c>draw-probe</c>: where a heavy-scene frame's drawing time goes. The scene's primitives are recorded once,
/// then replayed by the bare loop whole and with one kind of primitive left out at a time; the difference is
/// what that kind costs. Also prints how much of the window each kind covers (overdraw).
/// </summary>
public static class DrawProbe
{
    /// <summary>
    /// Both the number of frames recorded and the divisor of the per-frame figures, so the
    /// recording loop and the averages have to keep using the same constant.
    /// </summary>
    private const int Frames = 120;
    /// <summary>
    /// An odd count, so Med returns a true middle value: the third of five sorted times.
    /// </summary>
    private const int Reps = 5;

    /// <summary>
    /// Returns 0 on each path. The scene is disposed once recording is done, because the later
    /// tables and the replay need only the recorder's frames and the window's size.
    /// </summary>
    public static int Run(string[] args)
    {
        using var window = new DesktopWindow(new WindowRequest(540, 960, null, null, false), "Lightkeep draw probe");
        // Lifts the frame cap, so that waiting for the next frame does not hide the cost of
        // drawing.
        window.TargetFps = 0;
        var recorder = new PrimitiveRecorder(window.Renderer) { Recording = true };
        using (var scene = HeavyScene.Create(1_800))
        {
            // Runs before the first step below, so it describes the scene exactly as the warm-up
            // left it.
            Census(scene, window);
            if (args.Contains("--ab"))
            {
                // The comparison steps the same scene onwards and needs no recording, so the rest
                // of the method is skipped.
                AB(scene, window);
                return 0;
            }
            for (int i = 0; i < Frames; i++)
            {
                // The size is set ahead of Step, so that both the step and the render work with
                // the window's current size.
                scene.Engine.ScreenWidth = window.Width;
                scene.Engine.ScreenHeight = window.Height;
                scene.Step();
                // Opens the list that this frame's calls go into; it has to come before Render, or
                // they would not be kept apart from the previous frame's.
                recorder.BeginFrame();
                window.BeginFrame(scene.Engine.MainCamera?.Background ?? Palette.Panel);
                scene.Engine.Render(recorder);
                window.EndFrame();
            }
        }
        var letterbox = window.Letterbox;
        // Areas grow with the square of the linear scale: at scale 0.5 a 100×100 rectangle covers
        // 10,000 × 0.25 = 2,500 window pixels.
        float s2 = letterbox.Scale * letterbox.Scale;
        double screen = window.Width * (double)window.Height;
        var area = new Dictionary<PrimitiveKind, double>();
        var count = new Dictionary<PrimitiveKind, double>();
        foreach (var frame in recorder.Frames)
            foreach (var c in frame)
            {
                // Both tables are sums over the whole recording and always get the same keys,
                // which is why the printing loop can index count by a key taken from area.
                count[c.Kind] = count.GetValueOrDefault(c.Kind) + 1;
                area[c.Kind] = area.GetValueOrDefault(c.Kind) + Area(c) * s2;
            }
        Console.WriteLine($"window {window.Width}×{window.Height}, scale {letterbox.Scale:F3}; per frame: kind, count, area in screens");
        foreach (var (k, a) in area.OrderByDescending(kv => kv.Value))
            Console.WriteLine($"  {k,-18} {count[k] / Frames,7:F0} {a / Frames / screen,7:F2}");
        Console.WriteLine($"  total area {area.Values.Sum() / Frames / screen:F2} screens");
        var tris = new Dictionary<PrimitiveKind, double>();
        foreach (var frame in recorder.Frames)
            foreach (var c in frame)
                tris[c.Kind] = tris.GetValueOrDefault(c.Kind) + Triangles(c, letterbox.Scale);
        Console.WriteLine("triangles per frame (as raylib 5.5 makes them): " + string.Join(", ",
            tris.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value / Frames:F0}")) + $"; total {tris.Values.Sum() / Frames:F0}");

        if (args.Contains("--census")) return 0;
        // Declared after the window, so it is disposed before it: using declarations unwind in
        // reverse order.
        using var bare = new BareReplay();
        // The full recording must stay at index 0, since the savings are worked out against
        // wall[0] and cpu[0]. The second entry keeps one empty list per frame, so it still
        // presents as many frames and shows the fixed cost of a frame.
        var variants = new List<(string Name, List<List<DrawCall>> Frames)>
        {
            ("all", recorder.Frames),
            ("clear and background only", recorder.Frames.Select(_ => new List<DrawCall>()).ToList()),
        };
        // Clip pushes and pops are never taken out by kind: removing one without the other would
        // unbalance them, and they paint nothing themselves.
        foreach (var kind in count.Keys.Where(k => k is not (PrimitiveKind.PushClip or PrimitiveKind.PopClip)))
            variants.Add(("without " + kind, recorder.Frames.Select(f => f.Where(c => c.Kind != kind).ToList()).ToList()));
        // Same primitives, with shapes and text each keeping their own order, so a difference from
        // the full recording comes from the drawing order and not from the amount drawn.
        variants.Add(("text after all shapes", recorder.Frames.Select(f => f.Where(c => c.Kind != PrimitiveKind.Text)
            .Concat(f.Where(c => c.Kind == PrimitiveKind.Text)).ToList()).ToList()));
        // In a 540×960 window the limit is 0.05 × 518,400 = 25,920 pixels. Clip calls have area 0
        // and therefore stay in.
        variants.Add(("without primitives over 5 % of the window", recorder.Frames.Select(f => f.Where(c => Area(c) * s2 < 0.05 * screen).ToList()).ToList()));
        var wall = variants.Select(_ => new List<double>()).ToList();
        var cpu = variants.Select(_ => new List<double>()).ToList();
        var process = Process.GetCurrentProcess();
        // Repetitions are the outer loop, so a slow drift of the machine is spread over the
        // variants instead of falling on one of them.
        for (int r = 0; r < Reps; r++)
            for (int v = 0; v < variants.Count; v++)
            {
                // A Process object can hold on to figures it has already read, so it is refreshed
                // before each reading of the processor time.
                process.Refresh();
                var cpu0 = process.TotalProcessorTime;
                var sw = Stopwatch.StartNew();
                foreach (var f in variants[v].Frames) bare.DrawFrame(f, Palette.Panel);
                wall[v].Add(sw.Elapsed.TotalMilliseconds / Frames);
                process.Refresh();
                cpu[v].Add((process.TotalProcessorTime - cpu0).TotalMilliseconds / Frames);
            }
        // Takes the upper middle value when the count is even, and throws on an empty list.
        static double Med(List<double> x) { var o = x.OrderBy(t => t).ToList(); return o[o.Count / 2]; }
        double allWall = Med(wall[0]), allCpu = Med(cpu[0]);
        Console.WriteLine($"{"variant",-45} {"wall ms",8} {"saves",7} {"cpu ms",8} {"saves",7}");
        // A positive saving means the variant was faster than the full recording; the row "all"
        // shows zero.
        for (int v = 0; v < variants.Count; v++)
            Console.WriteLine($"{variants[v].Name,-45} {Med(wall[v]),8:F2} {allWall - Med(wall[v]),7:F2} {Med(cpu[v]),8:F2} {allCpu - Med(cpu[v]),7:F2}");
        return 0;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec ts);
    /// <summary>
    /// Passed to native code by memory layout, so the order and width of the two fields matter.
    /// </summary>
    private struct TimeSpec { public long Sec; public long Nsec; }
    /// <summary>CPU time of the calling thread, in milliseconds.</summary>
    private static double ThreadCpuMs()
    {
        // Seconds and nanoseconds are joined as milliseconds: 2 s and 500,000,000 ns give 2,500. A
        // failed call gives NaN, which carries through sums and differences instead of passing for
        // a real time.
        return clock_gettime(3, out var ts) == 0 ? ts.Sec * 1e3 + ts.Nsec / 1e6 : double.NaN; // CLOCK_THREAD_CPUTIME_ID
    }

    /// <summary>The same scene going on, in blocks drawn with the savings on and off by turns.</summary>
    private static void AB(HeavyScene scene, DesktopWindow window)
    {
        // Lean belongs to the concrete renderer, so another kind of renderer would make this cast
        // throw.
        var renderer = (RaylibRenderer)window.Renderer;
        // In these pairs index 0 holds the blocks with savings off and index 1 those with them on.
        var wall = new[] { new List<double>(), new List<double>() };
        var cpu = new[] { new List<double>(), new List<double>() };
        var main = new[] { new List<double>(), new List<double>() };
        var step = new[] { new List<double>(), new List<double>() };
        var present = new[] { new List<double>(), new List<double>() };
        var process = Process.GetCurrentProcess();
        const int Block = 30;
        for (int b = 0; b < 40; b++)
        {
            // For b = 0 to 3 this gives 0, 1, 1, 0. In each group of four, both settings get two
            // blocks with the same average position, so a steady drift cancels out; 40 blocks give
            // each setting 20.
            int on = (b / 2 + b) % 2; // on off off on on off ...
            // The two switches move together, so the result is their joint effect and cannot be
            // split between them.
            renderer.Lean = on == 1;
            scene.Engine.KeepStillPictures = on == 1;
            process.Refresh();
            var cpu0 = process.TotalProcessorTime;
            double main0 = ThreadCpuMs(), stepMs = 0, presentMs = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Block; i++)
            {
                scene.Engine.ScreenWidth = window.Width;
                scene.Engine.ScreenHeight = window.Height;
                double t0 = ThreadCpuMs();
                scene.Step();
                stepMs += ThreadCpuMs() - t0;
                window.BeginFrame(scene.Engine.MainCamera?.Background ?? Palette.Panel);
                scene.Engine.Render(window.Renderer);
                // EndFrame is timed by the wall clock, because time spent waiting in it would not
                // appear as CPU time of the thread.
                double p0 = sw.Elapsed.TotalMilliseconds;
                window.EndFrame();
                presentMs += sw.Elapsed.TotalMilliseconds - p0;
            }
            wall[on].Add(sw.Elapsed.TotalMilliseconds / Block);
            main[on].Add((ThreadCpuMs() - main0) / Block);
            step[on].Add(stepMs / Block);
            present[on].Add(presentMs / Block);
            process.Refresh();
            cpu[on].Add((process.TotalProcessorTime - cpu0).TotalMilliseconds / Block);
        }
        static double Med(List<double> x) { var o = x.OrderBy(t => t).ToList(); return o[o.Count / 2]; }
        for (int on = 0; on < 2; on++)
            Console.WriteLine($"savings {(on == 1 ? "on: " : "off:")} {Med(wall[on]):F2} ms wall, {Med(cpu[on]):F2} ms cpu per frame; " +
                              $"main thread {Med(main[on]):F2} ms cpu (game step {Med(step[on]):F2}); EndFrame wall {Med(present[on]):F2} ms");
        // Above 1 means the savings help: 6 ms off against 4 ms on prints 1.50.
        Console.WriteLine($"ratio (off/on): wall {Med(wall[0]) / Med(wall[1]):F2}, cpu {Med(cpu[0]) / Med(cpu[1]):F2}");
    }

    /// <summary>Primitives and covered area per kind of drawable in one frame, and the largest primitives.</summary>
    private static void Census(HeavyScene scene, DesktopWindow window)
    {
        var engine = scene.Engine;
        var lb = window.Letterbox;
        double s2 = lb.Scale * lb.Scale, screen = window.Width * (double)window.Height;
        var rows = new Dictionary<string, (int Count, int Calls, double Area)>();
        var all = new List<(string Who, DrawCall Call)>();
        // Adds one drawable to its row, reading the recorder's latest frame. A name not seen
        // before starts from a zero tuple, so no row has to be created first.
        void Take(string who, PrimitiveRecorder rec)
        {
            var f = rec.Frames[^1];
            var row = rows.GetValueOrDefault(who);
            rows[who] = (row.Count + 1, row.Calls + f.Count, row.Area + f.Sum(Area) * s2 / screen);
            all.AddRange(f.Select(c => (who, c)));
        }
        // Walks a copy, so a drawable that changes the engine's list while drawing cannot break
        // the loop.
        foreach (var d in engine.Drawables.ToList())
        {
            if (!d.Visible || !d.GameObject.ActiveInHierarchy) continue;
            // A recorder of its own for each drawable tells whose primitives are whose, and the
            // null renderer behind it keeps the census off the window.
            var rec = new PrimitiveRecorder(new NullRenderer()) { Recording = true };
            rec.BeginFrame();
            d.Draw(new DrawContext(rec, engine.MainCamera!, d.Transform, d.Tint, engine.Time.TotalTime));
            Take(d.GetType().Name + (d.IsStill ? " (still)" : ""), rec);
        }
        var ui = new PrimitiveRecorder(new NullRenderer()) { Recording = true };
        ui.BeginFrame();
        engine.Ui.Draw(ui, engine.Time.UnscaledTotalTime);
        Take("interface", ui);
        Console.WriteLine("census of one frame: drawable, how many, primitives, area in screens");
        foreach (var (who, r) in rows.OrderByDescending(kv => kv.Value.Calls))
            Console.WriteLine($"  {who,-32} {r.Count,5} {r.Calls,6} {r.Area,7:F2}");
        Console.WriteLine("largest primitives:");
        // Sorting by unscaled area gives the same order as window area, since one factor applies
        // to them all.
        foreach (var (who, c) in all.OrderByDescending(x => Area(x.Call)).Take(16))
            Console.WriteLine($"  {who,-24} {c.Kind,-14} {Area(c) * s2 / screen,6:F3} {c.Color1} {c.Color2} {c.Rect}");
    }

    /// <summary>
    /// Estimated area in scene units, before clipping, with overlaps counted again each time.
    /// Rounded corners are ignored, so a 100×50 outline with F2 = 2 counts 2 × 150 × 2 = 600. Text
    /// counts 0.55 of a square of side F1 per character: ten characters at 20 give 2,200. Kinds not
    /// listed count zero.
    /// </summary>
    private static double Area(DrawCall c) => c.Kind switch
    {
        PrimitiveKind.Rect or PrimitiveKind.RectGradientV or PrimitiveKind.RoundedRect or PrimitiveKind.Texture => c.Rect.Width * c.Rect.Height,
        PrimitiveKind.StrokeRoundedRect => 2 * (c.Rect.Width + c.Rect.Height) * c.F2,
        PrimitiveKind.Circle or PrimitiveKind.CircleGradient => MathF.PI * c.F1 * c.F1,
        PrimitiveKind.StrokeCircle => MathF.Tau * c.F1 * c.F2,
        PrimitiveKind.Ellipse => MathF.PI * c.F1 * c.F2,
        PrimitiveKind.Triangle => MathF.Abs((c.B.X - c.A.X) * (c.C.Y - c.A.Y) - (c.B.Y - c.A.Y) * (c.C.X - c.A.X)) / 2,
        PrimitiveKind.Polygon => PolygonArea(c.Points!),
        PrimitiveKind.Line => (c.B - c.A).Length() * c.F1,
        PrimitiveKind.Text => c.F1 * c.F1 * 0.55 * (c.Text?.Length ?? 0),
        _ => 0,
    };

    /// <summary>
    /// Number of segments at which a chord strays at most 0.3 window pixels from the true circle,
    /// kept within 12 to 180. A radius of 30 pixels gives π / acos(0.99) ≈ 22.2, so 23.
    /// </summary>
    private static int Segments(float radius, float scale)
    {
        float px = radius * scale;
        // Such small circles would end at the minimum of 12 anyway, and returning early keeps a
        // zero radius from dividing and acos from getting an argument below -1.
        if (px <= 0.6f) return 12;
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - 0.3f / px)), 12, 180);
    }

    /// <summary>
    /// For rounded rectangles the segments are split over four corners, rounded up: 23 segments
    /// give (23 + 3) / 4 = 6 per corner, so 4 × 6 + 10 = 34 triangles. Text counts two per
    /// character other than a space.
    /// </summary>
    private static double Triangles(DrawCall c, float scale) => c.Kind switch
    {
        PrimitiveKind.Circle or PrimitiveKind.Ellipse or PrimitiveKind.CircleGradient => Segments(MathF.Max(c.F1, c.Kind == PrimitiveKind.Ellipse ? c.F2 : 0), scale),
        PrimitiveKind.StrokeCircle => 2 * Segments(c.F1, scale),
        PrimitiveKind.RoundedRect or PrimitiveKind.StrokeRoundedRect => 4 * Math.Clamp((Segments(c.F1, scale) + 3) / 4, 4, 24) + 10,
        PrimitiveKind.Triangle or PrimitiveKind.Line or PrimitiveKind.Rect or PrimitiveKind.RectGradientV or PrimitiveKind.Texture => 2,
        PrimitiveKind.Polygon => 2 * (c.Points!.Length - 2),
        PrimitiveKind.Text => 2 * (c.Text?.Count(ch => ch != ' ') ?? 0),
        _ => 0,
    };

    /// <summary>
    /// Shoelace formula; the modulo joins the last point to the first, and Abs makes the winding
    /// direction irrelevant. A 4×3 rectangle sums to 24 and returns 12; fewer than three points
    /// give 0.
    /// </summary>
    private static double PolygonArea(System.Numerics.Vector2[] p)
    {
        double a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return Math.Abs(a) / 2;
    }

    internal static string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
}
