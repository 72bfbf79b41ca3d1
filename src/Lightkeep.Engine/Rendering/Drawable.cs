using System.Numerics;

namespace Lightkeep.Engine.Rendering;

/// <summary>
/// Something drawn in the world. Draw order, for all world drawables: sorting layer ("Default" below "UI"), then
/// <see cref="SortingOrder"/> within the layer, then depth (a larger z is further away and drawn first), then
/// creation order. The interface canvas is drawn after all of them.
/// </summary>
public abstract class Drawable : Component
{
    public const string DefaultLayer = "Default";
    public const string UiLayer = "UI";

    public string SortingLayer { get; set; } = DefaultLayer;
    public int SortingOrder { get; set; }
    /// <summary>Multiplied into every colour the drawable uses; its alpha is what fades animate.</summary>
    public Color Tint { get; set; } = Color.White;
    public bool Visible { get; set; } = true;
    internal long Serial;

    internal int LayerRank => SortingLayer == UiLayer ? 1 : 0;

    protected internal override void OnAttached()
    {
        Serial = Engine.NextDrawableSerial();
        Engine.Drawables.Add(this);
    }
    protected internal override void OnDetached() => Engine.Drawables.RemoveSame(this);

    /// <summary>
    /// True while this drawable paints the very same picture every frame as long as its place, tint and
    /// <see cref="StillVersion"/> stay the same (nothing animated by time). A run of such drawables at the bottom
    /// of the draw order may be kept by the renderer as one picture and not redrawn primitive by primitive.
    /// </summary>
    public virtual bool IsStill => false;

    /// <summary>Changes whenever a still drawable's look changes for a reason other than its place or tint.</summary>
    public virtual int StillVersion => 0;

    public abstract void Draw(in DrawContext ctx);
}

/// <summary>A renderer that can keep a picture of drawing that stays the same from frame to frame.</summary>
public interface IStillPictureRenderer
{
    /// <summary>
    /// Shows what <paramref name="draw"/> draws: from a picture made the first time, and made again whenever
    /// <paramref name="signature"/> or the size of the output changes (so it stays sharp at any window size).
    /// </summary>
    void DrawStill(int signature, Action<IRenderer> draw);
}

/// <summary>Maps a drawable's local space (world units, y up) onto the virtual screen.</summary>
public readonly struct DrawContext
{
    public DrawContext(IRenderer renderer, Camera camera, Transform transform, Color tint, double time)
    {
        Renderer = renderer;
        Camera = camera;
        Tint = tint;
        Time = time;
        var pos = transform.Position;
        var scale = transform.LossyScale;
        Origin = camera.WorldToScreen(pos);
        float ppu = camera.PixelsPerUnit;
        ScaleX = scale.X * ppu;
        ScaleY = scale.Y * ppu;
        RotationDegrees = transform.Rotation;
        float rad = RotationDegrees * MathF.PI / 180f;
        _cos = MathF.Cos(rad);
        _sin = MathF.Sin(rad);
    }

    private readonly float _cos, _sin;

    public IRenderer Renderer { get; }
    public Camera Camera { get; }
    public Color Tint { get; }
    /// <summary>Scaled seconds since start, for idle animation.</summary>
    public double Time { get; }
    public Vector2 Origin { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    public float RotationDegrees { get; }
    /// <summary>Screen units per local unit (the average of the two axes).</summary>
    public float Scale => (MathF.Abs(ScaleX) + MathF.Abs(ScaleY)) / 2f;

    /// <summary>A local point (world units, y up) to the virtual screen.</summary>
    public Vector2 Map(Vector2 local) => Map(local.X, local.Y);

    public Vector2 Map(float x, float y)
    {
        float sx = x * ScaleX, sy = y * ScaleY;
        float rx = sx * _cos - sy * _sin;
        float ry = sx * _sin + sy * _cos;
        return new Vector2(Origin.X + rx, Origin.Y - ry);
    }

    public Color Apply(Color c) => Tint == Color.White ? c : c.Multiply(Tint);
}

public enum ShapeKind { Circle, Ellipse, Rect, RoundedRect, Polygon }

/// <summary>A filled shape with an optional outline and a soft shadow, in local world units.</summary>
public sealed class ShapeRenderer : Drawable
{
    public ShapeKind Shape { get; set; } = ShapeKind.Circle;
    /// <summary>Width and height in world units (a circle uses the width as its diameter).</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public Color Fill { get; set; } = Color.White;
    public Color? FillBottom { get; set; }
    public Color Outline { get; set; } = Color.Transparent;
    public float OutlineWidth { get; set; }
    public float CornerRadius { get; set; } = 0.1f;
    public Vector2[]? Points { get; set; }

    public override void Draw(in DrawContext ctx)
    {
        var r = ctx.Renderer;
        var fill = ctx.Apply(Fill);
        var outline = ctx.Apply(Outline);
        switch (Shape)
        {
            case ShapeKind.Circle:
            {
                var c = ctx.Map(Offset);
                float rad = Size.X / 2 * ctx.Scale;
                if (OutlineWidth > 0 && outline.A > 0) r.FillCircle(c, rad + OutlineWidth * ctx.Scale, outline);
                if (FillBottom is { } b) r.FillCircleGradient(c, rad, fill, ctx.Apply(b));
                else r.FillCircle(c, rad, fill);
                break;
            }
            case ShapeKind.Ellipse:
            {
                var c = ctx.Map(Offset);
                float rx = Size.X / 2 * MathF.Abs(ctx.ScaleX), ry = Size.Y / 2 * MathF.Abs(ctx.ScaleY);
                float o = OutlineWidth * ctx.Scale;
                if (OutlineWidth > 0 && outline.A > 0) r.FillEllipse(c, rx + o, ry + o, outline);
                r.FillEllipse(c, rx, ry, fill);
                break;
            }
            case ShapeKind.Rect:
            case ShapeKind.RoundedRect:
            {
                var c = ctx.Map(Offset);
                var size = new Vector2(Size.X * MathF.Abs(ctx.ScaleX), Size.Y * MathF.Abs(ctx.ScaleY));
                var rect = RectF.FromCenter(c, size);
                float radius = Shape == ShapeKind.RoundedRect ? CornerRadius * ctx.Scale : 0;
                float o = OutlineWidth * ctx.Scale;
                if (OutlineWidth > 0 && outline.A > 0) r.FillRoundedRect(rect.Inflate(o), radius + o, outline);
                if (FillBottom is { } b && radius == 0) r.FillRectGradientV(rect, fill, ctx.Apply(b));
                else r.FillRoundedRect(rect, radius, fill);
                break;
            }
            case ShapeKind.Polygon when Points is { Length: >= 3 }:
            {
                Span<Vector2> pts = Points.Length <= 32 ? stackalloc Vector2[Points.Length] : new Vector2[Points.Length];
                for (int i = 0; i < Points.Length; i++) pts[i] = ctx.Map(Points[i] + Offset);
                r.FillPolygon(pts, fill);
                break;
            }
        }
    }
}

/// <summary>A texture drawn centred on the object, <see cref="Size"/> world units large.</summary>
public sealed class SpriteRenderer : Drawable
{
    public Texture? Texture { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    public override void Draw(in DrawContext ctx)
    {
        if (Texture == null) return;
        var c = ctx.Map(Offset);
        var size = new Vector2(Size.X * MathF.Abs(ctx.ScaleX), Size.Y * MathF.Abs(ctx.ScaleY));
        ctx.Renderer.DrawTexture(Texture, RectF.FromCenter(c, size), -ctx.RotationDegrees, ctx.Tint);
    }
}

/// <summary>Text in the world, centred on the object, with an optional dark outline for readability on the field.</summary>
public sealed class TextRenderer : Drawable
{
    public string Text { get; set; } = "";
    /// <summary>Line height in world units.</summary>
    public float FontSize { get; set; } = 0.5f;
    public FontKind Font { get; set; } = FontKind.Title;
    public Color Color { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = Color.FromHex("#14213D");
    public float OutlineWidth { get; set; } = 0.04f;
    /// <summary>
    /// Traces the outline in eight directions instead of four, closing the notches a thick outline leaves at the
    /// sides of each letter.
    /// </summary>
    public bool RoundOutline { get; set; }
    /// <summary>A drop shadow under the text (and its outline); transparent draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Transparent;
    /// <summary>How far the shadow falls, in world units (positive y falls down the screen).</summary>
    public Vector2 ShadowOffset { get; set; }
    /// <summary>
    /// A second, outer ring round the outline (world units wide), so the text keeps its shape on a background as
    /// dark as the outline; transparent draws none.
    /// </summary>
    public Color HaloColor { get; set; } = Color.Transparent;
    public float HaloWidth { get; set; }
    public Vector2 Offset { get; set; }

    private static readonly Vector2[] Corners = [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)];
    private static readonly Vector2[] Around =
        [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(-1.41f, 0), new(1.41f, 0), new(0, -1.41f), new(0, 1.41f)];

    public override void Draw(in DrawContext ctx)
    {
        if (string.IsNullOrEmpty(Text)) return;
        float size = FontSize * ctx.Scale;
        if (size < 1) return;
        var measure = ctx.Renderer.MeasureText(Font, Text, size);
        var c = ctx.Map(Offset);
        var pos = new Vector2(c.X - measure.X / 2, c.Y - measure.Y / 2);
        var color = ctx.Apply(Color);
        float o = MathF.Max(1, OutlineWidth * ctx.Scale);
        var directions = RoundOutline ? Around : Corners;
        if (ShadowColor.A > 0)
        {
            var sc = ctx.Apply(ShadowColor).MultiplyAlpha(color.Alpha);
            var at = pos + ShadowOffset * ctx.Scale;
            if (OutlineWidth > 0)
                foreach (var d in directions) ctx.Renderer.DrawText(Font, Text, at + d * o, size, sc);
            ctx.Renderer.DrawText(Font, Text, at, size, sc);
        }
        if (HaloColor.A > 0 && HaloWidth > 0)
        {
            var hc = ctx.Apply(HaloColor).MultiplyAlpha(color.Alpha);
            float h = MathF.Max(0, OutlineWidth * ctx.Scale) + HaloWidth * ctx.Scale;
            foreach (var d in Around) ctx.Renderer.DrawText(Font, Text, pos + d * h, size, hc);
        }
        if (OutlineWidth > 0)
        {
            var oc = ctx.Apply(OutlineColor).MultiplyAlpha(color.Alpha);
            foreach (var d in directions) ctx.Renderer.DrawText(Font, Text, pos + d * o, size, oc);
        }
        ctx.Renderer.DrawText(Font, Text, pos, size, color);
    }
}

/// <summary>
/// Named states of a frame animation, each a duration and a loop flag. One table can serve every animator made
/// from the same template, so creating an object does not build its own.
/// </summary>
public sealed class SpriteAnimationStates
{
    internal readonly Dictionary<string, (float Duration, bool Loop)> States = new(StringComparer.Ordinal);

    public SpriteAnimationStates() { }

    internal SpriteAnimationStates(SpriteAnimationStates copy)
    {
        foreach (var (name, state) in copy.States) States[name] = state;
    }

    public SpriteAnimationStates Add(string name, float duration, bool loop)
    {
        States[name] = (duration, loop);
        return this;
    }
}

/// <summary>
/// Plays named states of a frame animation. A state is a duration and a loop flag; drawables read
/// <see cref="State"/> and <see cref="StateTime"/> to pose themselves.
/// </summary>
public sealed class SpriteAnimator : Behaviour
{
    private static readonly SpriteAnimationStates NoStates = new();
    private SpriteAnimationStates _states = NoStates;
    /// <summary>Whether <see cref="_states"/> is this animator's own table, free to change.</summary>
    private bool _ownsStates;

    public string State { get; private set; } = "";
    public float StateTime { get; private set; }
    public IReadOnlyCollection<string> StateNames => _states.States.Keys;
    public int PlayCount { get; private set; }

    /// <summary>Plays from a shared table; adding a state afterwards gives this animator a copy of its own first.</summary>
    public void UseStates(SpriteAnimationStates states)
    {
        ArgumentNullException.ThrowIfNull(states);
        _states = states;
        _ownsStates = false;
    }

    public void AddState(string name, float duration, bool loop)
    {
        if (!_ownsStates)
        {
            _states = new SpriteAnimationStates(_states);
            _ownsStates = true;
        }
        _states.Add(name, duration, loop);
    }

    public bool HasState(string name) => _states.States.ContainsKey(name);

    /// <summary>Plays the named state from its beginning; an unknown name is ignored.</summary>
    public void Play(string name)
    {
        if (!_states.States.ContainsKey(name)) return;
        State = name;
        StateTime = 0;
        PlayCount++;
    }

    /// <summary>Progress 0..1 through the current state (looping states wrap).</summary>
    public float Progress
    {
        get
        {
            if (!_states.States.TryGetValue(State, out var s) || s.Duration <= 0) return 0;
            return s.Loop ? StateTime % s.Duration / s.Duration : Math.Min(1, StateTime / s.Duration);
        }
    }

    public override void Update() => StateTime += Time.DeltaTime;
}
