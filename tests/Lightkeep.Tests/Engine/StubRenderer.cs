/*
 * Base class for test renderers that care about only a few calls. Drawing and clipping do nothing,
 * and every member is virtual, so a subclass overrides what it wants to record and inherits the
 * rest. Text measurement returns a real size, since layout code needs widths to break lines.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Tests.Engine;

/// <summary>
/// Draws nothing and measures text by a fixed average glyph width: a test's recorder overrides only the calls it
/// looks at instead of writing out the whole drawing interface.
/// </summary>
internal abstract class StubRenderer : IRenderer
{
    /// <summary>
    /// Stays at zero whatever is drawn; a subclass that needs a count must keep its own and
    /// override this.
    /// </summary>
    public virtual int DrawCalls => 0;
    public virtual void FillRect(RectF rect, Color color) { }
    public virtual void FillRectGradientV(RectF rect, Color top, Color bottom) { }
    public virtual void FillRoundedRect(RectF rect, float radius, Color color) { }
    public virtual void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) { }
    public virtual void FillCircle(Vector2 center, float radius, Color color) { }
    public virtual void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer) { }
    public virtual void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { }
    public virtual void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) { }
    public virtual void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public virtual void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
    public virtual void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
    public virtual void DrawTexture(Texture texture, RectF dest, float rotation, Color tint) { }
    public virtual void DrawText(FontKind font, string text, Vector2 position, float size, Color color) { }
    /// <summary>
    /// Width depends only on the number of characters and the size, not on the font: 10 characters
    /// at size 20 measure 110 by 20. An empty string has no width but keeps the height.
    /// </summary>
    public virtual Vector2 MeasureText(FontKind font, string text, float size) => new(text.Length * size * 0.55f, size);
    public virtual void PushClip(RectF rect) { }
    public virtual void PopClip() { }
}
