/*
 * Wraps a renderer and forwards each drawing call to it, and can also store the calls frame by
 * frame for later replay or counting. The caller sets Recording, then calls BeginFrame before the
 * first draw of a frame; that opens a fresh list, and the drawing methods append one DrawCall each
 * to it, in call order. Finished lists stay in Frames, from which MixPerFrame works out averages.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Bench;

/// <summary>
/// The kind tells a reader of a DrawCall which of its general-purpose fields were filled; the rest
/// keep their defaults.
/// </summary>
public enum PrimitiveKind
{
    Rect, RectGradientV, RoundedRect, StrokeRoundedRect, Circle, CircleGradient, StrokeCircle, Ellipse,
    Triangle, Polygon, Line, Texture, Text, PushClip, PopClip,
}

/// <summary>One primitive as the game asked for it, in virtual-screen units.</summary>
public sealed record DrawCall(PrimitiveKind Kind)
{
    public RectF Rect { get; init; }
    public Vector2 A { get; init; }
    public Vector2 B { get; init; }
    public Vector2 C { get; init; }
    /// <summary>
    /// Holds the radius for round shapes, the horizontal radius for an ellipse, the thickness for a
    /// line, the rotation for a texture and the size for text.
    /// </summary>
    public float F1 { get; init; }
    /// <summary>
    /// Holds the thickness for the two stroked shapes and the vertical radius for an ellipse.
    /// </summary>
    public float F2 { get; init; }
    public Color Color1 { get; init; }
    /// <summary>
    /// Set for gradients alone: the bottom or outer colour, with the top or inner one in Color1.
    /// </summary>
    public Color Color2 { get; init; }
    public FontKind Font { get; init; }
    public string? Text { get; init; }
    public Vector2[]? Points { get; init; }
    /// <summary>
    /// A reference, not a copy of the pixels, so the texture must still be usable when the call is
    /// replayed.
    /// </summary>
    public Texture? Texture { get; init; }
}

/// <summary>
/// Passes every primitive on to the real renderer and, while <see cref="Recording"/> is set, keeps a copy of each
/// frame's calls so that a bare loop can draw exactly the same thing.
/// </summary>
public sealed class PrimitiveRecorder : IRenderer
{
    private readonly IRenderer _inner;
    /// <summary>
    /// Null while the current frame is not being recorded, which turns Add into a no-op.
    /// </summary>
    private List<DrawCall>? _frame;

    public PrimitiveRecorder(IRenderer inner) => _inner = inner;

    /// <summary>
    /// Read only by BeginFrame, so a change in mid-frame takes effect from the next frame.
    /// </summary>
    public bool Recording { get; set; }
    public List<List<DrawCall>> Frames { get; } = new();
    public int DrawCalls => _inner.DrawCalls;

    public void BeginFrame()
    {
        _frame = Recording ? new List<DrawCall>(4096) : null;
        // The list joins Frames while still empty, so the last entry keeps filling until the next
        // BeginFrame, and a frame that draws nothing still counts in the averages.
        if (_frame != null) Frames.Add(_frame);
    }

    private void Add(DrawCall call) => _frame?.Add(call);

    public void FillRect(RectF rect, Color color) { Add(new(PrimitiveKind.Rect) { Rect = rect, Color1 = color }); _inner.FillRect(rect, color); }

    public void FillRectGradientV(RectF rect, Color top, Color bottom)
    {
        Add(new(PrimitiveKind.RectGradientV) { Rect = rect, Color1 = top, Color2 = bottom });
        _inner.FillRectGradientV(rect, top, bottom);
    }

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        Add(new(PrimitiveKind.RoundedRect) { Rect = rect, F1 = radius, Color1 = color });
        _inner.FillRoundedRect(rect, radius, color);
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        Add(new(PrimitiveKind.StrokeRoundedRect) { Rect = rect, F1 = radius, F2 = thickness, Color1 = color });
        _inner.StrokeRoundedRect(rect, radius, thickness, color);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        Add(new(PrimitiveKind.Circle) { A = center, F1 = radius, Color1 = color });
        _inner.FillCircle(center, radius, color);
    }

    public void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer)
    {
        Add(new(PrimitiveKind.CircleGradient) { A = center, F1 = radius, Color1 = inner, Color2 = outer });
        _inner.FillCircleGradient(center, radius, inner, outer);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        Add(new(PrimitiveKind.StrokeCircle) { A = center, F1 = radius, F2 = thickness, Color1 = color });
        _inner.StrokeCircle(center, radius, thickness, color);
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color)
    {
        Add(new(PrimitiveKind.Ellipse) { A = center, F1 = radiusX, F2 = radiusY, Color1 = color });
        _inner.FillEllipse(center, radiusX, radiusY, color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Add(new(PrimitiveKind.Triangle) { A = a, B = b, C = c, Color1 = color });
        _inner.FillTriangle(a, b, c, color);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // A span cannot be kept in a record, so the points are copied; testing here first spares
        // that copy when nothing is recorded, as Add's argument is built before its own null test.
        if (_frame != null) Add(new(PrimitiveKind.Polygon) { Points = points.ToArray(), Color1 = color });
        _inner.FillPolygon(points, color);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        Add(new(PrimitiveKind.Line) { A = a, B = b, F1 = thickness, Color1 = color });
        _inner.DrawLine(a, b, thickness, color);
    }

    public void DrawTexture(Texture texture, RectF dest, float rotation, Color tint)
    {
        Add(new(PrimitiveKind.Texture) { Texture = texture, Rect = dest, F1 = rotation, Color1 = tint });
        _inner.DrawTexture(texture, dest, rotation, tint);
    }

    public void DrawText(FontKind font, string text, Vector2 position, float size, Color color)
    {
        Add(new(PrimitiveKind.Text) { Font = font, Text = text, A = position, F1 = size, Color1 = color });
        _inner.DrawText(font, text, position, size, color);
    }

    /// <summary>
    /// Draws nothing, so it leaves no record.
    /// </summary>
    public Vector2 MeasureText(FontKind font, string text, float size) => _inner.MeasureText(font, text, size);

    /// <summary>
    /// Clips are recorded in sequence with the draws, so a replay has the same clip in force for
    /// each shape.
    /// </summary>
    public void PushClip(RectF rect) { Add(new(PrimitiveKind.PushClip) { Rect = rect }); _inner.PushClip(rect); }

    public void PopClip() { Add(new(PrimitiveKind.PopClip)); _inner.PopClip(); }

    /// <summary>How many of each primitive the recorded frames drew, on average per frame.</summary>
    public IReadOnlyDictionary<PrimitiveKind, double> MixPerFrame()
    {
        var mix = new Dictionary<PrimitiveKind, double>();
        foreach (var frame in Frames)
            foreach (var call in frame)
                mix[call.Kind] = mix.GetValueOrDefault(call.Kind) + 1;
        // Turns totals into averages: 3 circles in one frame and 5 in the next give 8 / 2 = 4.
        // Kinds that were never drawn have no entry, and with no frames the result is empty.
        foreach (var k in mix.Keys.ToList()) mix[k] /= Math.Max(1, Frames.Count);
        return mix;
    }
}
