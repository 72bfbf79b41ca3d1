using System.Numerics;
using Lightkeep.Engine.Rendering;
using Raylib_cs;
using EngineColor = Lightkeep.Engine.Color;
using EngineTexture = Lightkeep.Engine.Rendering.Texture;

namespace Lightkeep.Desktop;

/// <summary>
/// Draws the engine's primitives with raylib. The window sets up a camera that maps the 1080 × 1920 virtual
/// screen onto the letterboxed window, so every coordinate here stays in virtual units; only the clip
/// rectangles and the smoothness of curves need the window's pixel scale.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IStillPictureRenderer, IDisposable
{
    /// <summary>Largest distance, in window pixels, a curve's polygon may stray from the true curve.</summary>
    private const float CurveTolerancePixels = 0.3f;
    private const int MinCircleSegments = 6;
    /// <summary>The curve counts of the drawing before <see cref="Lean"/> existed, for comparing the two.</summary>
    private const int FullMinCircleSegments = 12;
    private const int MaxCircleSegments = 180;
    private const int MinCornerSegments = 4;
    private const int MaxCornerSegments = 24;
    /// <summary>Letter spacing as a fraction of the line height.</summary>
    internal const float LetterSpacing = 1f / 40f;
    /// <summary>Unused GPU copies of pictures are looked for this often.</summary>
    private const int TextureSweepFrames = 600;

    private readonly FontLibrary _fonts;
    private readonly GpuTextureCache _textures = new();
    private readonly List<PixelRect> _clips = new();
    private Letterbox _letterbox = Letterbox.Fit((int)Camera.VirtualWidth, (int)Camera.VirtualHeight);
    private PixelRect _screen;
    private long _frames;
    private bool _disposed;
    private RenderTexture2D _still;
    private bool _hasStill;
    private int _stillSignature;
    private Letterbox _stillLetterbox;
    private EngineColor _stillBackground;
    private EngineColor _background;
    private bool _backgroundPending;

    private readonly record struct PixelRect(int X, int Y, int Width, int Height)
    {
        public PixelRect Intersect(PixelRect o)
        {
            int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
            int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
            return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    /// <summary>Needs the window's GL context: the window creates it.</summary>
    internal RaylibRenderer(FontLibrary.PackedFace[] faces, Action<string>? diagnostic)
    {
        _fonts = new FontLibrary(faces, diagnostic);
        // The size passed with text is its whole line height, so lines follow each other without extra gap.
        Raylib.SetTextLineSpacing(0);
    }

    public int DrawCalls { get; private set; }

    /// <summary>GPU copies of engine textures currently held.</summary>
    public int CachedTextures => _textures.Count;

    /// <summary>
    /// On (the default), the drawing takes the cheaper ways to the same picture: every shape goes through one
    /// kind of batch, small curves get only the segments their size on screen needs, and a still picture that
    /// covers the screen carries the background, so the screen is not filled twice. Off draws as before, for
    /// comparing the two.
    /// </summary>
    public bool Lean { get; set; } = true;

    /// <summary>Starts a frame whose virtual screen is filled with <paramref name="background"/> first.</summary>
    internal void BeginFrame(Letterbox letterbox, EngineColor background)
    {
        _letterbox = letterbox;
        DrawCalls = 0;
        _clips.Clear();
        _screen = ToPixels(new RectF(0, 0, Camera.VirtualWidth, Camera.VirtualHeight));
        ApplyScissor(_screen);
        _background = background;
        _backgroundPending = true;
        // a still picture drawn first can take the background in: wait and see what comes first
        if (!Lean || background.A != 255) FillBackground();
    }

    /// <summary>Fills the virtual screen with the frame's background, once, before anything else is drawn.</summary>
    private void FillBackground()
    {
        if (!_backgroundPending) return;
        _backgroundPending = false;
        Raylib.DrawRectangleRec(new Rectangle(0, 0, Camera.VirtualWidth, Camera.VirtualHeight), _background.ToRaylib());
    }

    internal void EndFrame()
    {
        FillBackground();
        Raylib.EndScissorMode();
        _clips.Clear();
        if (++_frames % TextureSweepFrames == 0) _textures.ReleaseCollected();
    }

    public void FillRect(RectF rect, EngineColor color)
    {
        FillBackground();
        if (!HasArea(rect) || color.A == 0) return;
        DrawCalls++;
        Raylib.DrawRectangleRec(rect.ToRaylib(), color.ToRaylib());
    }

    public void FillRectGradientV(RectF rect, EngineColor top, EngineColor bottom)
    {
        FillBackground();
        if (!HasArea(rect) || (top.A == 0 && bottom.A == 0)) return;
        DrawCalls++;
        // raylib's own vertical gradient rounds to whole units; this one keeps the fractional rectangle.
        // Its corners go top-left, bottom-left, bottom-right, top-right.
        var t = top.ToRaylib();
        var b = bottom.ToRaylib();
        Raylib.DrawRectangleGradientEx(rect.ToRaylib(), t, b, b, t);
    }

    public void FillRoundedRect(RectF rect, float radius, EngineColor color)
    {
        FillBackground();
        if (!HasArea(rect) || color.A == 0) return;
        DrawCalls++;
        if (radius <= 0)
        {
            Raylib.DrawRectangleRec(rect.ToRaylib(), color.ToRaylib());
            return;
        }
        if (!Lean)
        {
            Raylib.DrawRectangleRounded(rect.ToRaylib(), Roundness(rect, radius), CornerSegments(radius), color.ToRaylib());
            return;
        }
        // The outline from the top of the left side round to its bottom: each corner gets the segments its size
        // on screen needs (raylib takes at least four), and the whole is one convex polygon.
        float r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2);
        int n = Math.Clamp((CurveSegments(r) + 3) / 4, 1, MaxCornerSegments);
        Span<Vector2> outline = stackalloc Vector2[4 * (n + 1)];
        float step = MathF.PI / 2 / n;
        var corners = new Vector4(rect.X + r, rect.Y + r, rect.Right - r, rect.Bottom - r);
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // top left, top right, bottom right, bottom left; angles clockwise on screen from the left
            float cx = corner is 0 or 3 ? corners.X : corners.Z;
            float cy = corner is 0 or 1 ? corners.Y : corners.W;
            for (int i = 0; i <= n; i++)
            {
                float a = MathF.PI + corner * MathF.PI / 2 + i * step;
                outline[k++] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            }
        }
        FillConvex(outline, color.ToRaylib());
    }

    /// <summary>The stroke is centred on the rectangle's outline.</summary>
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, EngineColor color)
    {
        FillBackground();
        if (!HasArea(rect) || thickness <= 0 || color.A == 0) return;
        // raylib grows the line outward from the rectangle it is given, so hand it the inner edge.
        var inner = rect.Inflate(-thickness / 2);
        if (inner.Width <= 0 || inner.Height <= 0)
        {
            FillRoundedRect(rect.Inflate(thickness / 2), radius + thickness / 2, color);
            return;
        }
        DrawCalls++;
        float innerRadius = MathF.Max(0, radius - thickness / 2);
        Raylib.DrawRectangleRoundedLinesEx(inner.ToRaylib(), innerRadius > 0 ? Roundness(inner, innerRadius) : 0,
            CornerSegments(radius + thickness / 2), thickness, color.ToRaylib());
    }

    public void FillCircle(Vector2 center, float radius, EngineColor color)
    {
        FillBackground();
        if (radius <= 0 || color.A == 0) return;
        DrawCalls++;
        if (Lean) FillRim(center, radius, radius, color);
        else Raylib.DrawCircleSector(center, radius, 0, 360, CircleSegments(radius), color.ToRaylib());
    }

    public void FillCircleGradient(Vector2 center, float radius, EngineColor inner, EngineColor outer)
    {
        FillBackground();
        if (radius <= 0 || (inner.A == 0 && outer.A == 0)) return;
        DrawCalls++;
        Fan(center, radius, radius, inner, outer);
    }

    /// <summary>The ring is centred on the circle of the given radius.</summary>
    public void StrokeCircle(Vector2 center, float radius, float thickness, EngineColor color)
    {
        FillBackground();
        if (radius <= 0 || thickness <= 0 || color.A == 0) return;
        DrawCalls++;
        float outerRadius = radius + thickness / 2;
        Raylib.DrawRing(center, MathF.Max(0, radius - thickness / 2), outerRadius, 0, 360,
            CircleSegments(outerRadius), color.ToRaylib());
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, EngineColor color)
    {
        FillBackground();
        if (radiusX <= 0 || radiusY <= 0 || color.A == 0) return;
        DrawCalls++;
        if (Lean) FillRim(center, radiusX, radiusY, color);
        else Fan(center, radiusX, radiusY, color, color);
    }

    public void FillEllipse(Vector2 center, Vector2 axisX, Vector2 axisY, EngineColor color)
    {
        // as many points as its size on screen needs, not the fixed count of the plain polygon
        int segments = Lean ? CircleSegments(MathF.Max(axisX.Length(), axisY.Length())) : IRenderer.TurnedEllipsePoints;
        Span<Vector2> points = stackalloc Vector2[segments];
        IRenderer.TurnedEllipse(center, axisX, axisY, points);
        FillPolygon(points, color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EngineColor color)
    {
        FillBackground();
        if (color.A == 0) return;
        DrawCalls++;
        TriangleAnyWinding(a, b, c, color.ToRaylib());
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, EngineColor color)
    {
        FillBackground();
        if (points.Length < 3 || color.A == 0) return;
        DrawCalls++;
        var c = color.ToRaylib();
        if (Lean)
        {
            FillConvex(points, c);
            return;
        }
        for (int i = 1; i < points.Length - 1; i++) TriangleAnyWinding(points[0], points[i], points[i + 1], c);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, EngineColor color)
    {
        FillBackground();
        if (thickness <= 0 || color.A == 0) return;
        DrawCalls++;
        if (!Lean)
        {
            Raylib.DrawLineEx(a, b, thickness, color.ToRaylib());
            return;
        }
        // raylib's own line is a triangle batch of its own; as a quad it joins the shapes around it
        var d = b - a;
        float length = d.Length();
        if (length <= 0) return;
        var side = new Vector2(-d.Y, d.X) * (thickness / (2 * length));
        Quad(a - side, a + side, b + side, b - side, color.ToRaylib());
    }

    public void DrawTexture(EngineTexture texture, RectF dest, float rotation, EngineColor tint)
    {
        FillBackground();
        ArgumentNullException.ThrowIfNull(texture);
        if (!HasArea(dest) || tint.A == 0) return;
        DrawCalls++;
        var gpu = _textures.Get(texture);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        // raylib rotates about the origin it is given, measured from the destination's position: use the centre.
        var centre = dest.Center;
        var placed = new Rectangle(centre.X, centre.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(gpu, source, placed, new Vector2(dest.Width / 2, dest.Height / 2), rotation, tint.ToRaylib());
    }

    public void DrawText(FontKind font, string text, Vector2 position, float size, EngineColor color)
    {
        FillBackground();
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A == 0) return;
        DrawCalls++;
        Raylib.DrawTextEx(_fonts[font], text, position, size, size * LetterSpacing, color.ToRaylib());
    }

    public Vector2 MeasureText(FontKind font, string text, float size)
    {
        if (size <= 0) return Vector2.Zero;
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        return Raylib.MeasureTextEx(_fonts[font], text, size, size * LetterSpacing);
    }

    public void PushClip(RectF rect)
    {
        FillBackground();
        var current = _clips.Count > 0 ? _clips[^1] : _screen;
        var clip = ToPixels(rect).Intersect(current);
        _clips.Add(clip);
        ApplyScissor(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        ApplyScissor(_clips.Count > 0 ? _clips[^1] : _screen);
    }

    /// <summary>
    /// A still picture is made at twice the window's pixel size and shown filtered down to it: each window pixel
    /// is then the average of four samples, as the window's own 4× multisampling gives the edges of live drawing.
    /// </summary>
    private const float StillSupersampling = 2f;

    public void DrawStill(int signature, Action<IRenderer> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        // Drawn first, on an opaque background, the picture takes the background in and covers the whole
        // screen by itself: the screen is then filled once, not twice, and needs no blending.
        bool covers = _backgroundPending;
        _backgroundPending = false;
        var background = covers ? _background : EngineColor.Transparent;
        if (!_hasStill || signature != _stillSignature || _letterbox != _stillLetterbox || background != _stillBackground)
            MakeStill(signature, background, draw);
        DrawCalls++;
        var texture = _still.Texture;
        float k = StillSupersampling * _letterbox.Scale;
        if (covers) Rlgl.DisableColorBlend();
        // render textures are stored upside down
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, texture.Width / k, texture.Height / k), Vector2.Zero, 0, Raylib_cs.Color.White);
        if (covers)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    private void MakeStill(int signature, EngineColor background, Action<IRenderer> draw)
    {
        float k = StillSupersampling * _letterbox.Scale;
        int width = Math.Max(1, (int)MathF.Ceiling(Camera.VirtualWidth * k));
        int height = Math.Max(1, (int)MathF.Ceiling(Camera.VirtualHeight * k));
        if (!_hasStill || _still.Texture.Width != width || _still.Texture.Height != height)
        {
            if (_hasStill) Raylib.UnloadRenderTexture(_still);
            _still = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_still.Texture, TextureFilter.Bilinear);
            _hasStill = true;
        }
        _stillSignature = signature;
        _stillLetterbox = _letterbox;
        _stillBackground = background;

        var window = _letterbox;
        var screen = _screen;
        int calls = DrawCalls;
        Raylib.EndScissorMode();
        Raylib.EndMode2D();
        Raylib.BeginTextureMode(_still);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0, k));
        // colour blends as usual; coverage adds up, so the picture stays opaque where the drawing is
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _letterbox = new Letterbox(k, 0, 0);
        _screen = ToPixels(new RectF(0, 0, Camera.VirtualWidth, Camera.VirtualHeight));
        ApplyScissor(_screen);
        if (background.A != 0)
            Raylib.DrawRectangleRec(new Rectangle(0, 0, Camera.VirtualWidth, Camera.VirtualHeight), background.ToRaylib());
        try { draw(this); }
        finally
        {
            Raylib.EndScissorMode();
            Raylib.EndBlendMode();
            Raylib.EndMode2D();
            Raylib.EndTextureMode();
            _letterbox = window;
            _screen = screen;
            // the picture's own primitives are drawn once, not every frame
            DrawCalls = calls;
            Raylib.BeginMode2D(new Camera2D(new Vector2(window.OffsetX, window.OffsetY), Vector2.Zero, 0, window.Scale));
            ApplyScissor(_clips.Count > 0 ? _clips[^1] : _screen);
        }
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_hasStill) Raylib.UnloadRenderTexture(_still);
        _hasStill = false;
        _textures.Dispose();
        _fonts.Dispose();
    }

    private static bool HasArea(RectF r) => r.Width > 0 && r.Height > 0;

    private static float Roundness(RectF rect, float radius) =>
        Math.Clamp(radius * 2 / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    /// <summary>Enough segments that the polygon stays within the tolerance of the true circle on screen.</summary>
    private int CircleSegments(float radius)
    {
        float pixels = radius * _letterbox.Scale;
        int min = Lean ? MinCircleSegments : FullMinCircleSegments;
        if (pixels <= CurveTolerancePixels * 2) return min;
        int n = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - CurveTolerancePixels / pixels));
        return Math.Clamp(n, min, MaxCircleSegments);
    }

    /// <summary>Segments a whole circle needs to stay within the tolerance on screen, with no lower bound.</summary>
    private int CurveSegments(float radius)
    {
        float pixels = radius * _letterbox.Scale;
        if (pixels <= CurveTolerancePixels * 2) return 3;
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - CurveTolerancePixels / pixels)), 3, MaxCircleSegments);
    }

    private int CornerSegments(float radius) =>
        Math.Clamp((CircleSegments(radius) + 3) / 4, MinCornerSegments, MaxCornerSegments);

    /// <summary>
    /// raylib culls triangles that are clockwise on screen (y down). The engine does not care about order,
    /// so flip any triangle that would be culled.
    /// </summary>
    private static void TriangleAnyWinding(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>A filled ellipse whose colour runs from the centre to the rim.</summary>
    private void Fan(Vector2 center, float radiusX, float radiusY, EngineColor inner, EngineColor outer)
    {
        int segments = CircleSegments(MathF.Max(radiusX, radiusY));
        var ci = inner.ToRaylib();
        var co = outer.ToRaylib();
        float step = MathF.Tau / segments;
        if (!Lean)
        {
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = 0; i < segments; i++)
            {
                float a0 = i * step, a1 = (i + 1) * step;
                // Centre, next rim point, this rim point: the order raylib keeps facing the viewer.
                Rlgl.Color4ub(ci.R, ci.G, ci.B, ci.A);
                Rlgl.Vertex2f(center.X, center.Y);
                Rlgl.Color4ub(co.R, co.G, co.B, co.A);
                Rlgl.Vertex2f(center.X + MathF.Cos(a1) * radiusX, center.Y + MathF.Sin(a1) * radiusY);
                Rlgl.Vertex2f(center.X + MathF.Cos(a0) * radiusX, center.Y + MathF.Sin(a0) * radiusY);
            }
            Rlgl.End();
            return;
        }
        // Two segments to a quad (centre and three rim points), as raylib draws its own circles, so the fan
        // joins the batch of the shapes around it; an odd last segment gets a quad folded back to the centre.
        BeginShapeQuads();
        var rim = new Vector2(center.X + radiusX, center.Y);
        for (int i = 0; i < segments; i += 2)
        {
            var next = Rim(center, radiusX, radiusY, (i + 1) * step);
            var after = i + 2 <= segments ? Rim(center, radiusX, radiusY, (i + 2) * step) : center;
            Rlgl.Color4ub(ci.R, ci.G, ci.B, ci.A);
            Rlgl.TexCoord2f(_shapeTexel.X, _shapeTexel.Y);
            Rlgl.Vertex2f(center.X, center.Y);
            if (i + 2 <= segments) Rlgl.Color4ub(co.R, co.G, co.B, co.A);
            Rlgl.TexCoord2f(_shapeTexel.Z, _shapeTexel.Y);
            Rlgl.Vertex2f(after.X, after.Y);
            Rlgl.Color4ub(co.R, co.G, co.B, co.A);
            Rlgl.TexCoord2f(_shapeTexel.Z, _shapeTexel.W);
            Rlgl.Vertex2f(next.X, next.Y);
            Rlgl.TexCoord2f(_shapeTexel.X, _shapeTexel.W);
            Rlgl.Vertex2f(rim.X, rim.Y);
            rim = i + 2 <= segments ? after : next;
        }
        EndShapeQuads();
    }

    /// <summary>A filled ellipse of one colour: the polygon of its rim.</summary>
    private void FillRim(Vector2 center, float radiusX, float radiusY, EngineColor color)
    {
        int segments = CircleSegments(MathF.Max(radiusX, radiusY));
        Span<Vector2> rim = stackalloc Vector2[segments];
        float step = MathF.Tau / segments;
        for (int i = 0; i < segments; i++) rim[i] = Rim(center, radiusX, radiusY, i * step);
        FillConvex(rim, color.ToRaylib());
    }

    /// <summary>
    /// A convex polygon as quads between chords across it (first and last point, second and last but one, …).
    /// A fan from one corner would make long slivers that a software rasteriser walks block by block; bands
    /// stay short, and there are no empty halves as when each triangle is a quad of its own.
    /// </summary>
    private void FillConvex(ReadOnlySpan<Vector2> p, Raylib_cs.Color color)
    {
        int n = p.Length;
        if (n < 3) return;
        double twiceArea = 0;
        for (int i = 0; i < n; i++)
        {
            var q = p[i == n - 1 ? 0 : i + 1];
            twiceArea += (double)p[i].X * q.Y - (double)q.X * p[i].Y;
        }
        // raylib drops what turns clockwise on screen (y down), i.e. a positive area here
        bool flip = twiceArea > 0;
        BeginShapeQuads();
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int k = 0; ; k++)
        {
            int a = k, b = k + 1, c = n - 2 - k, d = n - 1 - k;
            if (b > c) break;
            // the last band of an odd count is a triangle: its fourth corner repeats the third
            if (b == c) c = d;
            if (flip) (b, d) = (d, b);
            QuadVertex(p[a], _shapeTexel.X, _shapeTexel.Y);
            QuadVertex(p[b], _shapeTexel.X, _shapeTexel.W);
            QuadVertex(p[c], _shapeTexel.Z, _shapeTexel.W);
            QuadVertex(p[d], _shapeTexel.Z, _shapeTexel.Y);
        }
        EndShapeQuads();
    }

    private static void QuadVertex(Vector2 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex2f(v.X, v.Y);
    }

    private static Vector2 Rim(Vector2 center, float radiusX, float radiusY, float angle) =>
        new(center.X + MathF.Cos(angle) * radiusX, center.Y + MathF.Sin(angle) * radiusY);

    /// <summary>
    /// Opens a quad batch on the shapes' texture, as raylib's own shapes do, so they all share one. That texture
    /// is raylib's font atlas with one white texel (<see cref="_shapeTexel"/>) for shapes to sample.
    /// </summary>
    private void BeginShapeQuads()
    {
        var texture = Raylib.GetShapesTexture();
        var rec = Raylib.GetShapesTextureRectangle();
        _shapeTexel = new Vector4(rec.X / texture.Width, rec.Y / texture.Height,
            (rec.X + rec.Width) / texture.Width, (rec.Y + rec.Height) / texture.Height);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>The white texel's corners in the shapes' texture: left, top, right, bottom.</summary>
    private Vector4 _shapeTexel;

    private static void EndShapeQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A filled quadrilateral (convex), turned to face the viewer whatever its corners' order.</summary>
    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, d) = (d, b);
        BeginShapeQuads();
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(_shapeTexel.X, _shapeTexel.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(_shapeTexel.X, _shapeTexel.W);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(_shapeTexel.Z, _shapeTexel.W);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(_shapeTexel.Z, _shapeTexel.Y);
        Rlgl.Vertex2f(d.X, d.Y);
        EndShapeQuads();
    }

    private PixelRect ToPixels(RectF rect)
    {
        var tl = _letterbox.VirtualToWindow(new Vector2(rect.X, rect.Y));
        var br = _letterbox.VirtualToWindow(new Vector2(rect.Right, rect.Bottom));
        int x0 = (int)MathF.Floor(tl.X + 0.001f), y0 = (int)MathF.Floor(tl.Y + 0.001f);
        int x1 = (int)MathF.Ceiling(br.X - 0.001f), y1 = (int)MathF.Ceiling(br.Y - 0.001f);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void ApplyScissor(PixelRect r) => Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
}
