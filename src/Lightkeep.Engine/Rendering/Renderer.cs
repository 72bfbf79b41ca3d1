using System.Numerics;

namespace Lightkeep.Engine.Rendering;

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static RectF FromCenter(Vector2 center, Vector2 size) => new(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public RectF Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };
    public RectF Inflate(float d) => new(X - d, Y - d, Width + 2 * d, Height + 2 * d);
}

public enum FontKind { Body, Bold, Title }

/// <summary>
/// A picture made in code: RGBA pixels. The desktop backend uploads it on first use and again when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    /// <summary>Fills every pixel from a function of the pixel's centre in 0..1 coordinates.</summary>
    public static Texture Generate(int width, int height, Func<float, float, Color> shade)
    {
        var tex = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                tex.Pixels[y * width + x] = shade((x + 0.5f) / width, (y + 0.5f) / height);
        return tex;
    }
}

/// <summary>
/// What the engine draws with. All coordinates are the 1080 × 1920 virtual screen (origin top left, y down);
/// the backend maps them onto the window (letterboxed). Angles are degrees, clockwise on screen.
/// </summary>
public interface IRenderer
{
    void FillRect(RectF rect, Color color);
    void FillRectGradientV(RectF rect, Color top, Color bottom);
    void FillRoundedRect(RectF rect, float radius, Color color);
    void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);
    void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color);

    /// <summary>
    /// An ellipse turned or sheared: the points <paramref name="center"/> + <paramref name="axisX"/> cos a +
    /// <paramref name="axisY"/> sin a. Unless the renderer knows better, a polygon of a fixed number of points.
    /// </summary>
    void FillEllipse(Vector2 center, Vector2 axisX, Vector2 axisY, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[TurnedEllipsePoints];
        TurnedEllipse(center, axisX, axisY, points);
        FillPolygon(points, color);
    }

    /// <summary>How many points a turned ellipse's polygon has where the renderer does not choose.</summary>
    const int TurnedEllipsePoints = 28;

    /// <summary>Fills <paramref name="points"/> with points evenly spaced in angle round a turned ellipse.</summary>
    static void TurnedEllipse(Vector2 center, Vector2 axisX, Vector2 axisY, Span<Vector2> points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length;
            points[i] = center + axisX * MathF.Cos(a) + axisY * MathF.Sin(a);
        }
    }
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>A convex polygon, drawn as a fan from its first point.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);
    void DrawTexture(Texture texture, RectF dest, float rotation, Color tint);
    /// <summary>Text with its top-left corner at <paramref name="position"/>; size is the line height.</summary>
    void DrawText(FontKind font, string text, Vector2 position, float size, Color color);
    Vector2 MeasureText(FontKind font, string text, float size);
    void PushClip(RectF rect);
    void PopClip();
    int DrawCalls { get; }
}

/// <summary>Draws nothing; measures text by a fixed average glyph width. Used headless and in tests.</summary>
public sealed class NullRenderer : IRenderer
{
    public int DrawCalls { get; private set; }
    public void ResetCount() => DrawCalls = 0;
    public void FillRect(RectF rect, Color color) => DrawCalls++;
    public void FillRectGradientV(RectF rect, Color top, Color bottom) => DrawCalls++;
    public void FillRoundedRect(RectF rect, float radius, Color color) => DrawCalls++;
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => DrawCalls++;
    public void FillCircle(Vector2 center, float radius, Color color) => DrawCalls++;
    public void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer) => DrawCalls++;
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => DrawCalls++;
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) => DrawCalls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => DrawCalls++;
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => DrawCalls++;
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => DrawCalls++;
    public void DrawTexture(Texture texture, RectF dest, float rotation, Color tint) => DrawCalls++;
    public void DrawText(FontKind font, string text, Vector2 position, float size, Color color) => DrawCalls++;
    public Vector2 MeasureText(FontKind font, string text, float size) => new(text.Length * size * 0.55f, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
