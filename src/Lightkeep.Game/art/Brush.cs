using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>
/// Paints in a drawable's local space (world units, y up) with a pose of its own on top of the transform:
/// an offset, a scale and a turn, so a creature can bob, squash and lean without its transform being touched.
/// Every colour goes through the drawable's tint, then an optional flash toward a colour and a fade.
/// A value type that only wraps the draw context: making one per frame costs nothing on the heap.
/// </summary>
public readonly struct Brush
{
    private const int CornerSegments = 4;
    private const int MaxPolygonPoints = 40;

    private readonly DrawContext _ctx;
    private readonly float _ox, _oy, _sx, _sy, _turn, _cos, _sin;
    private readonly float _flash, _alpha;
    private readonly Color _flashColor;

    public Brush(in DrawContext ctx) : this(ctx, 0, 0, 1, 1, 0, 0, Color.White, 1) { }

    private Brush(in DrawContext ctx, float ox, float oy, float sx, float sy, float turnDegrees, float flash, Color flashColor, float alpha)
    {
        _ctx = ctx;
        _ox = ox;
        _oy = oy;
        _sx = sx;
        _sy = sy;
        _turn = turnDegrees;
        float rad = turnDegrees * MathF.PI / 180f;
        _cos = MathF.Cos(rad);
        _sin = MathF.Sin(rad);
        _flash = flash;
        _flashColor = flashColor;
        _alpha = alpha;
    }

    public DrawContext Context => _ctx;
    public IRenderer Renderer => _ctx.Renderer;
    public double Time => _ctx.Time;
    public float Alpha => _alpha;

    /// <summary>A brush whose origin is the local point (x, y) of this one.</summary>
    public Brush Moved(float x, float y)
    {
        var o = Local(x, y);
        return new Brush(_ctx, o.X, o.Y, _sx, _sy, _turn, _flash, _flashColor, _alpha);
    }

    public Brush Scaled(float s) => Scaled(s, s);
    public Brush Scaled(float sx, float sy) => new(_ctx, _ox, _oy, _sx * sx, _sy * sy, _turn, _flash, _flashColor, _alpha);

    /// <summary>Turns counter-clockwise (world) about the brush's origin; composes as if the scale were uniform.</summary>
    public Brush Turned(float degrees) => new(_ctx, _ox, _oy, _sx, _sy, _turn + degrees, _flash, _flashColor, _alpha);

    public Brush Faded(float alpha) => new(_ctx, _ox, _oy, _sx, _sy, _turn, _flash, _flashColor, _alpha * Math.Clamp(alpha, 0f, 1f));

    /// <summary>Pulls every colour toward <paramref name="color"/> by <paramref name="amount"/> (0..1), keeping alpha.</summary>
    public Brush Flashed(float amount, Color color) => new(_ctx, _ox, _oy, _sx, _sy, _turn, Math.Clamp(amount, 0f, 1f), color, _alpha);

    private bool AxisAligned => _turn == 0 && _ctx.RotationDegrees == 0;
    private bool Uniform => MathF.Abs(MathF.Abs(_sx * _ctx.ScaleX) - MathF.Abs(_sy * _ctx.ScaleY)) < 0.01f;

    /// <summary>The drawable-local point a brush-local point lands on.</summary>
    private Vector2 Local(float x, float y)
    {
        float px = x * _sx, py = y * _sy;
        return new Vector2(_ox + px * _cos - py * _sin, _oy + px * _sin + py * _cos);
    }

    /// <summary>A brush-local point on the virtual screen.</summary>
    public Vector2 P(float x, float y)
    {
        var l = Local(x, y);
        return _ctx.Map(l.X, l.Y);
    }

    /// <summary>A brush-local length in virtual screen units.</summary>
    public float L(float length) => length * _ctx.Scale * (MathF.Abs(_sx) + MathF.Abs(_sy)) / 2f;

    public Color C(Color c)
    {
        if (_flash > 0) c = Color.Lerp(c, _flashColor with { A = c.A }, _flash);
        if (_alpha < 1) c = c.MultiplyAlpha(_alpha);
        return _ctx.Apply(c);
    }

    // ----- shapes -----

    public void Circle(float x, float y, float r, Color c)
    {
        if (r <= 0) return;
        if (Uniform) _ctx.Renderer.FillCircle(P(x, y), L(r), C(c));
        else Ellipse(x, y, r, r, c);
    }

    /// <summary>A soft light: <paramref name="c"/> in the middle fading to nothing at the edge.</summary>
    public void Glow(float x, float y, float r, Color c)
    {
        if (r <= 0) return;
        var inner = C(c);
        _ctx.Renderer.FillCircleGradient(P(x, y), L(r), inner, inner with { A = 0 });
    }

    public void RadialGradient(float x, float y, float r, Color inner, Color outer)
    {
        if (r <= 0) return;
        _ctx.Renderer.FillCircleGradient(P(x, y), L(r), C(inner), C(outer));
    }

    public void Ring(float x, float y, float r, float thickness, Color c)
    {
        if (r <= 0 || thickness <= 0) return;
        _ctx.Renderer.StrokeCircle(P(x, y), L(r), L(thickness), C(c));
    }

    public void Ellipse(float x, float y, float rx, float ry, Color c)
    {
        if (rx <= 0 || ry <= 0) return;
        if (AxisAligned)
        {
            _ctx.Renderer.FillEllipse(P(x, y), rx * MathF.Abs(_sx * _ctx.ScaleX), ry * MathF.Abs(_sy * _ctx.ScaleY), C(c));
            return;
        }
        // turned or sheared, the brush maps the ellipse's half-axes onto two vectors on screen
        var centre = P(x, y);
        _ctx.Renderer.FillEllipse(centre, P(x + rx, y) - centre, P(x, y + ry) - centre, C(c));
    }

    /// <summary>
    /// A soft-edged ellipse (shadows, pools of light): nested layers whose alphas add up to <paramref name="c"/>'s
    /// in the middle and thin out toward the rim.
    /// </summary>
    public void SoftEllipse(float x, float y, float rx, float ry, Color c, int layers = 4)
    {
        layers = Math.Max(1, layers);
        var layer = c.MultiplyAlpha(1f / layers);
        for (int i = 0; i < layers; i++)
        {
            float k = 1f - i / (float)layers * 0.6f;
            Ellipse(x, y, rx * k, ry * k, layer);
        }
    }

    /// <summary>A rounded rectangle centred on (cx, cy).</summary>
    public void RoundRect(float cx, float cy, float w, float h, float radius, Color c)
    {
        if (w <= 0 || h <= 0) return;
        radius = MathF.Min(radius, MathF.Min(w, h) / 2);
        if (AxisAligned)
        {
            var a = P(cx - w / 2, cy + h / 2);
            var b = P(cx + w / 2, cy - h / 2);
            var rect = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            _ctx.Renderer.FillRoundedRect(rect, L(radius), C(c));
            return;
        }
        Span<Vector2> pts = stackalloc Vector2[CornerSegments * 4];
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float qx = corner is 0 or 3 ? 1 : -1;
            float qy = corner is 0 or 1 ? 1 : -1;
            float ccx = cx + qx * (w / 2 - radius), ccy = cy + qy * (h / 2 - radius);
            float start = corner * MathF.PI / 2;
            for (int k = 0; k < CornerSegments; k++)
            {
                float a = start + k * (MathF.PI / 2) / (CornerSegments - 1);
                pts[n++] = P(ccx + radius * MathF.Cos(a), ccy + radius * MathF.Sin(a));
            }
        }
        _ctx.Renderer.FillPolygon(pts, C(c));
    }

    /// <summary>A rectangle with a vertical gradient (flat mid colour when turned).</summary>
    public void RectV(float cx, float cy, float w, float h, Color top, Color bottom)
    {
        if (w <= 0 || h <= 0) return;
        if (!AxisAligned)
        {
            Quad(cx - w / 2, cy + h / 2, cx + w / 2, cy + h / 2, cx + w / 2, cy - h / 2, cx - w / 2, cy - h / 2, Color.Lerp(top, bottom, 0.5f));
            return;
        }
        var a = P(cx - w / 2, cy + h / 2);
        var b = P(cx + w / 2, cy - h / 2);
        var rect = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        _ctx.Renderer.FillRectGradientV(rect, C(top), C(bottom));
    }

    public void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color c) =>
        _ctx.Renderer.FillTriangle(P(ax, ay), P(bx, by), P(cx, cy), C(c));

    /// <summary>A convex four-sided shape.</summary>
    public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Color c)
    {
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = P(ax, ay);
        pts[1] = P(bx, by);
        pts[2] = P(cx, cy);
        pts[3] = P(dx, dy);
        _ctx.Renderer.FillPolygon(pts, C(c));
    }

    /// <summary>A convex polygon given in brush-local points.</summary>
    public void Poly(ReadOnlySpan<Vector2> local, Color c)
    {
        int n = Math.Min(local.Length, MaxPolygonPoints);
        if (n < 3) return;
        Span<Vector2> pts = stackalloc Vector2[MaxPolygonPoints];
        for (int i = 0; i < n; i++) pts[i] = P(local[i].X, local[i].Y);
        _ctx.Renderer.FillPolygon(pts[..n], C(c));
    }

    /// <summary>A regular polygon; <paramref name="turn"/> is in radians.</summary>
    public void Regular(float x, float y, float r, int sides, float turn, Color c)
    {
        sides = Math.Clamp(sides, 3, MaxPolygonPoints);
        Span<Vector2> pts = stackalloc Vector2[MaxPolygonPoints];
        for (int i = 0; i < sides; i++)
        {
            float a = turn + i * MathF.Tau / sides;
            pts[i] = P(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        }
        _ctx.Renderer.FillPolygon(pts[..sides], C(c));
    }

    /// <summary>A star of <paramref name="points"/> tips; the first tip points along <paramref name="turn"/> (radians).</summary>
    public void Star(float x, float y, float outer, float inner, int points, float turn, Color c)
    {
        if (outer <= 0) return;
        var col = C(c);
        var centre = P(x, y);
        float step = MathF.PI / points;
        for (int i = 0; i < points; i++)
        {
            float a = turn + i * 2 * step;
            var tip = P(x + outer * MathF.Cos(a), y + outer * MathF.Sin(a));
            var left = P(x + inner * MathF.Cos(a - step), y + inner * MathF.Sin(a - step));
            var right = P(x + inner * MathF.Cos(a + step), y + inner * MathF.Sin(a + step));
            _ctx.Renderer.FillTriangle(centre, left, tip, col);
            _ctx.Renderer.FillTriangle(centre, tip, right, col);
        }
    }

    public void Line(float ax, float ay, float bx, float by, float thickness, Color c)
    {
        if (thickness <= 0) return;
        _ctx.Renderer.DrawLine(P(ax, ay), P(bx, by), L(thickness), C(c));
    }

    /// <summary>A line with round ends.</summary>
    public void Capsule(float ax, float ay, float bx, float by, float thickness, Color c)
    {
        if (thickness <= 0) return;
        var col = C(c);
        var a = P(ax, ay);
        var b = P(bx, by);
        float t = L(thickness);
        _ctx.Renderer.DrawLine(a, b, t, col);
        _ctx.Renderer.FillCircle(a, t / 2, col);
        _ctx.Renderer.FillCircle(b, t / 2, col);
    }

    /// <summary>An arc of a ring from angle <paramref name="from"/> to <paramref name="to"/> (radians), as short segments.</summary>
    public void Arc(float x, float y, float r, float from, float to, float thickness, Color c, int segments = 8)
    {
        if (thickness <= 0 || segments < 1) return;
        var col = C(c);
        float t = L(thickness);
        var prev = P(x + r * MathF.Cos(from), y + r * MathF.Sin(from));
        _ctx.Renderer.FillCircle(prev, t / 2, col);
        for (int i = 1; i <= segments; i++)
        {
            float a = from + (to - from) * i / segments;
            var p = P(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
            _ctx.Renderer.DrawLine(prev, p, t, col);
            prev = p;
        }
        _ctx.Renderer.FillCircle(prev, t / 2, col);
    }

    /// <summary>Text centred on (x, y), <paramref name="size"/> world units tall, with a dark outline.</summary>
    public void Text(string text, float x, float y, float size, FontKind font, Color color, Color outline, float outlineWidth)
    {
        if (string.IsNullOrEmpty(text)) return;
        float px = L(size);
        if (px < 1) return;
        var r = _ctx.Renderer;
        var m = r.MeasureText(font, text, px);
        var c = P(x, y);
        var pos = new Vector2(c.X - m.X / 2, c.Y - m.Y / 2);
        var col = C(color);
        if (outlineWidth > 0)
        {
            float o = MathF.Max(1, L(outlineWidth));
            var oc = C(outline);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                r.DrawText(font, text, pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), px, oc);
            }
        }
        r.DrawText(font, text, pos, px, col);
    }
}
