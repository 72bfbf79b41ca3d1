/*
 * Replays recorded draw calls straight through raylib, so that a frame can be timed without the
 * game behind it. DrawFrame fits the letterbox to the current window, sets up camera and scissor,
 * and passes the calls in list order to one switch that turns them into raylib calls. The curve
 * and pixel helpers read that letterbox, so their results hold for the frame being drawn. Fonts
 * are loaded at construction and textures at first use, both onto the GPU, so the window must be
 * open before the constructor runs and stay open until Dispose.
 */
using System.Numerics;
using Lightkeep.Engine.Rendering;
using Raylib_cs;
using EngineColor = Lightkeep.Engine.Color;
using EngineTexture = Lightkeep.Engine.Rendering.Texture;

namespace Lightkeep.Bench;

/// <summary>
/// Draws recorded frames with nothing but Raylib-cs calls: the same primitives, sizes, curve segment counts,
/// fonts and clip rectangles the game's renderer used, in the same window set-up (camera onto the letterboxed
/// virtual screen). What is left between this and the game's frame is the game and its engine.
/// </summary>
public sealed class BareReplay : IDisposable
{
    /// <summary>
    /// Largest gap, in window pixels, allowed between a true arc and the straight edges that stand
    /// for it; CircleSegments solves for the segment count from it.
    /// </summary>
    private const float CurveTolerancePixels = 0.3f;
    private const int FontAtlasSize = 96;
    /// <summary>
    /// The order is a contract: a text call's Font value is cast to int and used as the index into
    /// the array loaded from this list.
    /// </summary>
    private static readonly string[] FontFiles = { "Comfortaa-Regular.ttf", "Comfortaa-Bold.ttf", "CherryBomb-Regular.otf" };

    private readonly Font[] _fonts = new Font[3];
    /// <summary>
    /// Filled by TextureOf on first use, so the pixels of a texture are read and uploaded once, and
    /// later frames pay for the drawing alone.
    /// </summary>
    private readonly Dictionary<EngineTexture, Texture2D> _textures = new();
    /// <summary>
    /// Clips in window pixels, already cut down by the clips around them, so the top entry alone is
    /// the scissor to set.
    /// </summary>
    private readonly Stack<Rectangle> _clips = new();
    private Letterbox _letterbox;

    public BareReplay()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        for (int i = 0; i < FontFiles.Length; i++)
        {
            string path = Path.Combine(folder, FontFiles[i]);
            // A missing file falls back to raylib's built-in font, so the replay still runs,
            // though its text then has other shapes. Null and 0 ask raylib for its default
            // character set.
            _fonts[i] = File.Exists(path) ? Raylib.LoadFontEx(path, FontAtlasSize, null, 0) : Raylib.GetFontDefault();
            Raylib.SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear);
        }
    }

    public void DrawFrame(List<DrawCall> calls, EngineColor background)
    {
        // Must come before the rest: ToPixels and CircleSegments read this field, and the window
        // size may differ from the last frame's.
        _letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(15, 22, 41, 255));
        // Maps virtual units to the window: a point at virtual x lands at OffsetX + x * Scale, so
        // the recorded coordinates can be passed on unchanged.
        Raylib.BeginMode2D(new Camera2D(new Vector2(_letterbox.OffsetX, _letterbox.OffsetY), Vector2.Zero, 0, _letterbox.Scale));
        var screen = ToPixels(new RectF(0, 0, Camera.VirtualWidth, Camera.VirtualHeight));
        // Drops clips that an unbalanced earlier frame may have left, which would otherwise narrow
        // this one.
        _clips.Clear();
        // The scissor works in window pixels and ignores the camera, hence the converted
        // rectangle. It keeps primitives that overhang the virtual screen out of the letterbox
        // bars.
        Scissor(screen);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, Camera.VirtualWidth, Camera.VirtualHeight), C(background));
        foreach (var call in calls) Draw(call, screen);
        Raylib.EndScissorMode();
        Raylib.EndMode2D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// F1 and F2 change meaning with the kind: corner radius and line width for rounded rectangles,
    /// radius and line width for circles, the two radii for an ellipse, width for a line, rotation
    /// for a texture, size for text.
    /// </summary>
    private void Draw(DrawCall d, Rectangle screen)
    {
        var r = new Rectangle(d.Rect.X, d.Rect.Y, d.Rect.Width, d.Rect.Height);
        switch (d.Kind)
        {
            case PrimitiveKind.Rect:
                if (d.Color1.A != 0) Raylib.DrawRectangleRec(r, C(d.Color1));
                break;
            case PrimitiveKind.RectGradientV:
                // Corners go counter-clockwise from the top left, so the order 1, 2, 2, 1 puts
                // Color1 along the top edge and Color2 along the bottom.
                Raylib.DrawRectangleGradientEx(r, C(d.Color1), C(d.Color2), C(d.Color2), C(d.Color1));
                break;
            case PrimitiveKind.RoundedRect:
                if (d.Color1.A == 0) break;
                if (d.F1 <= 0) Raylib.DrawRectangleRec(r, C(d.Color1));
                else Raylib.DrawRectangleRounded(r, Roundness(r, d.F1), CornerSegments(d.F1), C(d.Color1));
                break;
            case PrimitiveKind.StrokeRoundedRect:
            {
                if (d.Color1.A == 0 || d.F2 <= 0) break;
                // raylib grows the outline outward from the rectangle it is given, so insetting by
                // half the line width centres the line on the edge. With F1 = 10 and F2 = 4 the
                // inner radius is 8 and the outer 12, and the segment count follows the outer one.
                // If the line is as wide as the rectangle, no inside is left and a solid shape is
                // drawn.
                var inner = new Rectangle(r.X + d.F2 / 2, r.Y + d.F2 / 2, r.Width - d.F2, r.Height - d.F2);
                float innerRadius = MathF.Max(0, d.F1 - d.F2 / 2);
                if (inner.Width <= 0 || inner.Height <= 0) Raylib.DrawRectangleRounded(r, 1, CornerSegments(d.F1), C(d.Color1));
                else Raylib.DrawRectangleRoundedLinesEx(inner, innerRadius > 0 ? Roundness(inner, innerRadius) : 0,
                    CornerSegments(d.F1 + d.F2 / 2), d.F2, C(d.Color1));
                break;
            }
            case PrimitiveKind.Circle:
                // DrawCircleSector is used for a full circle because it takes the segment count as
                // an argument.
                if (d.F1 > 0 && d.Color1.A != 0) Raylib.DrawCircleSector(d.A, d.F1, 0, 360, CircleSegments(d.F1), C(d.Color1));
                break;
            case PrimitiveKind.CircleGradient:
                if (d.F1 > 0) Fan(d.A, d.F1, d.F1, d.Color1, d.Color2);
                break;
            case PrimitiveKind.StrokeCircle:
                // The ring is centred on the radius: F1 = 10 and F2 = 4 cover 8 to 12. The inner
                // radius stops at 0 when the line is wider than the circle.
                if (d.F1 > 0 && d.F2 > 0)
                    Raylib.DrawRing(d.A, MathF.Max(0, d.F1 - d.F2 / 2), d.F1 + d.F2 / 2, 0, 360, CircleSegments(d.F1 + d.F2 / 2), C(d.Color1));
                break;
            case PrimitiveKind.Ellipse:
                if (d.F1 > 0 && d.F2 > 0) Fan(d.A, d.F1, d.F2, d.Color1, d.Color1);
                break;
            case PrimitiveKind.Triangle:
                Triangle(d.A, d.B, d.C, C(d.Color1));
                break;
            case PrimitiveKind.Polygon:
            {
                var p = d.Points!;
                var c = C(d.Color1);
                // A fan from the first point: 5 points give 3 triangles, fewer than 3 give none.
                // The fan fills the outline correctly when it is convex.
                for (int i = 1; i < p.Length - 1; i++) Triangle(p[0], p[i], p[i + 1], c);
                break;
            }
            case PrimitiveKind.Line:
                if (d.F1 > 0) Raylib.DrawLineEx(d.A, d.B, d.F1, C(d.Color1));
                break;
            case PrimitiveKind.Texture:
            {
                var tex = TextureOf(d.Texture!);
                // raylib turns the picture about the origin argument and places that origin at the
                // destination position. Centre plus half the size therefore rotates it about its
                // middle, and at angle 0 it covers exactly Rect.
                var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, d.Texture!.Width, d.Texture.Height),
                    new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2), d.F1, C(d.Color1));
                break;
            }
            case PrimitiveKind.Text:
                if (!string.IsNullOrEmpty(d.Text) && d.F1 > 0)
                    Raylib.DrawTextEx(_fonts[(int)d.Font], d.Text, d.A, d.F1, d.F1 / 40f, C(d.Color1));
                break;
            case PrimitiveKind.PushClip:
            {
                // A nested clip can only shrink the one around it; the outermost is cut to the
                // virtual screen.
                var current = _clips.Count > 0 ? _clips.Peek() : screen;
                var clip = Intersect(ToPixels(d.Rect), current);
                _clips.Push(clip);
                Scissor(clip);
                break;
            }
            case PrimitiveKind.PopClip:
                // A pop without a push is tolerated. The scissor is then set again, since raylib
                // keeps no stack of its own.
                if (_clips.Count > 0) _clips.Pop();
                Scissor(_clips.Count > 0 ? _clips.Peek() : screen);
                break;
        }
    }

    private Texture2D TextureOf(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var gpu)) return gpu;
        var image = Raylib.GenImageColor(texture.Width, texture.Height, Color.White);
        // Copies pixel by pixel from a row-major array, where (x, y) sits at y * Width + x. The
        // CPU image is freed after the upload; the GPU copy lives until Dispose.
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                var p = texture.Pixels[y * texture.Width + x];
                Raylib.ImageDrawPixel(ref image, x, y, new Color(p.R, p.G, p.B, p.A));
            }
        gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        _textures[texture] = gpu;
        return gpu;
    }

    private static Color C(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// raylib wants the radius as a share of half the shorter side: radius 10 in a 100×40 rectangle
    /// gives 20 / 40 = 0.5. Callers pass a radius above 0, so a side of 0 ends at 1 through the
    /// clamp.
    /// </summary>
    private static float Roundness(Rectangle rect, float radius) => Math.Clamp(radius * 2 / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    private int CircleSegments(float radius)
    {
        float pixels = radius * _letterbox.Scale;
        // Tiny circles leave early, because below 0.15 pixels the Acos argument would fall under
        // -1 and give NaN.
        if (pixels <= CurveTolerancePixels * 2) return 12;
        // An edge spanning the angle 2π/n strays from the arc by pixels * (1 - cos(π/n)); setting
        // that equal to the tolerance gives n. For 30 pixels, Acos(0.99) is about 0.1415, so n =
        // 23.
        int n = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - CurveTolerancePixels / pixels));
        return Math.Clamp(n, 12, 180);
    }

    /// <summary>
    /// A quarter of the circle's count, rounded up: 23 gives 6, while the minimum of 12 gives 3 and
    /// is raised to 4.
    /// </summary>
    private int CornerSegments(float radius) => Math.Clamp((CircleSegments(radius) + 3) / 4, 4, 24);

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // raylib culls triangles that are clockwise on screen. With y pointing down a positive
        // cross product means clockwise, as for (0,0), (1,0), (0,1), so two corners are swapped.
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    private void Fan(Vector2 center, float rx, float ry, EngineColor inner, EngineColor outer)
    {
        int segments = CircleSegments(MathF.Max(rx, ry));
        float step = MathF.Tau / segments;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * step, a1 = (i + 1) * step;
            Rlgl.Color4ub(inner.R, inner.G, inner.B, inner.A);
            Rlgl.Vertex2f(center.X, center.Y);
            Rlgl.Color4ub(outer.R, outer.G, outer.B, outer.A);
            // The rim point at the larger angle comes first to keep the winding raylib draws. Both
            // rim points take the outer colour set before them, and the GPU blends from the
            // centre.
            Rlgl.Vertex2f(center.X + MathF.Cos(a1) * rx, center.Y + MathF.Sin(a1) * ry);
            Rlgl.Vertex2f(center.X + MathF.Cos(a0) * rx, center.Y + MathF.Sin(a0) * ry);
        }
        Rlgl.End();
    }

    private Rectangle ToPixels(RectF rect)
    {
        var tl = _letterbox.VirtualToWindow(new Vector2(rect.X, rect.Y));
        var br = _letterbox.VirtualToWindow(new Vector2(rect.Right, rect.Bottom));
        // Rounds outward to whole pixels, with a little slack for float error: a right edge at
        // 100.0004 ends at 100, not 101.
        float x0 = MathF.Floor(tl.X + 0.001f), y0 = MathF.Floor(tl.Y + 0.001f);
        float x1 = MathF.Ceiling(br.X - 0.001f), y1 = MathF.Ceiling(br.Y - 0.001f);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not meet give size 0, so the scissor then hides whatever is drawn.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static void Scissor(Rectangle r) => Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        // The fallback font belongs to raylib itself, so it is recognised by its texture id and
        // left alone.
        for (int i = 0; i < _fonts.Length; i++)
            if (_fonts[i].Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_fonts[i]);
    }
}
