/*
 * Stands in for a real renderer so that tests can examine what was asked of it. Drawing calls
 * raise DrawCalls, while circles, polygons and still pictures also leave details in lists that
 * tests read afterwards. The lists are never emptied here, so a test that wants one frame alone
 * needs a new instance.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Tests.Engine;

/// <summary>
/// Draws nothing; remembers the colours of filled circles in the order they were drawn, the points of polygons, and the signature of
/// every still picture asked for (its drawing is recorded where it stands in the order).
/// </summary>
internal sealed class RecordingRenderer : IRenderer, IStillPictureRenderer
{
    public List<Color> Circles { get; } = [];
    public List<int> StillSignatures { get; } = [];
    public List<Vector2[]> Polygons { get; } = [];

    /// <summary>
    /// Runs the drawing on every call, even for a signature seen before, with this same renderer as
    /// target. Its circles thus join the common list in place, and DrawCalls grows only by what the
    /// callback draws.
    /// </summary>
    public void DrawStill(int signature, Action<IRenderer> draw)
    {
        StillSignatures.Add(signature);
        draw(this);
    }
    public int DrawCalls { get; private set; }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        DrawCalls++;
        Circles.Add(color);
    }

    public void FillRect(RectF rect, Color color) => DrawCalls++;
    public void FillRectGradientV(RectF rect, Color top, Color bottom) => DrawCalls++;
    public void FillRoundedRect(RectF rect, float radius, Color color) => DrawCalls++;
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => DrawCalls++;
    public void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer) => DrawCalls++;
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => DrawCalls++;
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) => DrawCalls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => DrawCalls++;
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        DrawCalls++;
        // A span cannot be kept in a list and its memory may be reused after the call, so the
        // points are copied.
        Polygons.Add(points.ToArray());
    }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => DrawCalls++;
    public void DrawTexture(Texture texture, RectF dest, float rotation, Color tint) => DrawCalls++;
    public void DrawText(FontKind font, string text, Vector2 position, float size, Color color) => DrawCalls++;
    /// <summary>
    /// Every character counts as half the font size wide: 4 characters at size 20 measure 40 by 20.
    /// </summary>
    public Vector2 MeasureText(FontKind font, string text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
