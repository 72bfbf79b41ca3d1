using System.Globalization;
using System.Numerics;
using Lightkeep.Desktop;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Screens;

namespace Lightkeep.Bench;

/// <summary>
/// <c>numbers [--frames N] [--shot PATH [--window WxH]]</c>: how well the hit numbers read in a crowd. Plays the heavy scene headless and, every
/// frame, takes the rectangle each hit number is drawn in (its fill, at its size of the moment, while it is still
/// at least a quarter opaque); a number counts as buried when another covers more than half of it. Prints the
/// share of drawn numbers buried, the most buried at once, and how many numbers were drawn per frame. With
/// <c>--shot</c> (needs a display) the frame with the most numbers is drawn in a window and saved there.
/// </summary>
public static class NumberCrowd
{
    private const int DefaultFrames = 6_000;
    private const float ReadableAlpha = 0.25f;

    public static int Run(string[] args)
    {
        int frames = DefaultFrames;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0))
        {
            Console.Error.WriteLine("numbers: --frames takes a positive whole number");
            return 2;
        }

        int shotAt = Array.IndexOf(args, "--shot");
        string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? Path.GetFullPath(args[shotAt + 1]) : null;
        int w = 540, h = 960;
        int windowAt = Array.IndexOf(args, "--window");
        if (windowAt >= 0 && windowAt + 1 < args.Length && args[windowAt + 1].Split('x') is [var ws, var hs])
            (w, h) = (int.Parse(ws, CultureInfo.InvariantCulture), int.Parse(hs, CultureInfo.InvariantCulture));
        using var window = shot != null ? new DesktopWindow(new WindowRequest(w, h, null, null, false), "Lightkeep numbers") : null;

        using var scene = HeavyScene.Create(600);
        var probe = new FillProbe();
        var rects = new List<RectF>();
        long drawn = 0, buried = 0;
        int mostAtOnce = 0, mostBuriedAtOnce = 0;
        for (int f = 0; f < frames; f++)
        {
            scene.Step();
            var cam = scene.Engine.MainCamera!;
            rects.Clear();
            foreach (var root in scene.Engine.ActiveScene.RootObjects)
            {
                var label = root.GetComponent<DamagePopup>() != null ? root.GetComponent<TextRenderer>() : null;
                if (label == null || !root.ActiveInHierarchy || label.Color.Alpha < ReadableAlpha) continue;
                probe.Fill = null;
                label.Draw(new DrawContext(probe, cam, label.Transform, Color.White, 0));
                if (probe.Fill is { } fill) rects.Add(fill);
            }
            int buriedNow = 0;
            for (int i = 0; i < rects.Count; i++)
                for (int j = 0; j < rects.Count; j++)
                    if (i != j && Covered(rects[i], rects[j]) > 0.5f) { buriedNow++; break; }
            drawn += rects.Count;
            buried += buriedNow;
            if (window != null && rects.Count > mostAtOnce)
            {
                scene.Engine.ScreenWidth = window.Width;
                scene.Engine.ScreenHeight = window.Height;
                window.BeginFrame(cam.Background);
                scene.Engine.Render(window.Renderer);
                window.SaveScreenshot(shot!);
                window.EndFrame();
            }
            mostAtOnce = Math.Max(mostAtOnce, rects.Count);
            mostBuriedAtOnce = Math.Max(mostBuriedAtOnce, buriedNow);
        }
        Console.WriteLine(scene.Describe());
        Console.WriteLine($"{frames} frames, {drawn} numbers drawn ({(double)drawn / frames:F1} a frame, at most {mostAtOnce} at once)");
        Console.WriteLine($"buried (more than half covered by another): {buried} = {100.0 * buried / Math.Max(1, drawn):F1} % of those drawn; at most {mostBuriedAtOnce} at once");
        return 0;
    }

    /// <summary>The share of <paramref name="a"/> that <paramref name="b"/> covers.</summary>
    private static float Covered(RectF a, RectF b)
    {
        float w = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
        return w <= 0 || h <= 0 ? 0 : w * h / (a.Width * a.Height);
    }

    /// <summary>Keeps the rectangle of the last text drawn: a label draws its fill after its shadow and outline.</summary>
    private sealed class FillProbe : IRenderer
    {
        public RectF? Fill;
        public int DrawCalls => 0;
        public void DrawText(FontKind font, string text, Vector2 position, float size, Color color) =>
            Fill = new RectF(position.X, position.Y, MeasureText(font, text, size).X, size);
        // the game's title font draws digits about 0.6 of the line height wide
        public Vector2 MeasureText(FontKind font, string text, float size) => new(text.Length * size * 0.6f, size);
        public void FillRect(RectF rect, Color color) { }
        public void FillRectGradientV(RectF rect, Color top, Color bottom) { }
        public void FillRoundedRect(RectF rect, float radius, Color color) { }
        public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer) { }
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { }
        public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void DrawTexture(Texture texture, RectF dest, float rotation, Color tint) { }
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }
}
