using System.Numerics;

namespace Lightkeep.Engine.Tweening;

public enum Ease { Default, Linear, InQuad, OutQuad, InOutQuad, OutCubic, InOutCubic, InExpo, OutExpo, InOutExpo, OutBack, InOutSine, OutElastic }

public enum LoopType { Restart, Yoyo }

/// <summary>Easing curves: each maps progress 0..1 to an eased 0..1 (OutBack and OutElastic overshoot).</summary>
/// <summary>The kinds the built-in tweens carry, by which a caller completes or kills the tweens of one kind.</summary>
public static class TweenKinds
{
    public const string Custom = "custom";
    public const string Move = "move";
    public const string Scale = "scale";
    public const string Punch = "punch";
    public const string Color = "color";
    public const string Value = "value";
    public const string Rotate = "rotate";
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.Default:
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t == 0 || t == 1) return t;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.OutElastic:
                if (t == 0 || t == 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }
}

/// <summary>
/// An animation of one value over time. It belongs to a target object and dies with it: if the object is
/// destroyed or its scene unloaded, the tween stops without applying its end state and without completing.
/// Runs on scaled time unless <see cref="SetUnscaled"/> is used.
/// </summary>
/// <remarks>
/// The built-in tweens (move, scale, punch, colour, value) are small subclasses that carry their start and end
/// values as fields, so starting one allocates the tween and nothing else: hit numbers and coins start several
/// each, and every one is a new object.
/// </remarks>
public class Tween
{
    private readonly Action<float>? _apply;
    private readonly bool _ownEasing;
    private Action? _onComplete;
    private Action<GameObject>? _onCompleteWithTarget;
    private float _elapsed;
    private int _loopsDone;

    internal Tween(GameObject target, float duration, Action<float>? apply, string kind, bool ownEasing = false)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        _apply = apply;
        Kind = kind;
        _ownEasing = ownEasing;
    }

    public GameObject Target { get; }
    public string Kind { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Default;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool Unscaled { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsCompleted { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>Number of loops; −1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween SetDelay(float delay) { Delay = Math.Max(0, delay); return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>
    /// Runs <paramref name="action"/> with the tween's target when it completes: a delegate made once (a static
    /// lambda) serves every tween, with no closure per call.
    /// </summary>
    public Tween OnComplete(Action<GameObject> action) { _onCompleteWithTarget += action; return this; }

    /// <summary>Sets the animated value for eased progress <paramref name="t"/>.</summary>
    private protected virtual void Apply(float t) => _apply!(t);

    /// <summary>Stops the tween. With <paramref name="complete"/> its end state is applied and the completion runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
        if (complete && !Target.IsDestroyed)
        {
            Apply(EndProgress());
            Finish();
        }
    }

    /// <summary>Stops at once, snapping to the end state and running the completion.</summary>
    public void Complete() => Kill(complete: true);

    private float EndProgress()
    {
        float end = _ownEasing ? 1f : Easing.Evaluate(Ease, 1f);
        if (LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0) return _ownEasing ? 0f : Easing.Evaluate(Ease, 0f);
        return end;
    }

    private void Finish()
    {
        IsCompleted = true;
        _onComplete?.Invoke();
        _onCompleteWithTarget?.Invoke(Target);
    }

    /// <summary>Advances by <paramref name="dt"/>; returns false once the tween has ended.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (Target.IsDestroyed) { IsActive = false; return false; }
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return true;
            dt = -Delay;
            Delay = 0;
        }
        _elapsed += dt;
        while (true)
        {
            if (Duration <= 0 || _elapsed >= Duration)
            {
                _elapsed = Duration <= 0 ? 0 : _elapsed - Duration;
                _loopsDone++;
                bool last = Loops > 0 && _loopsDone >= Loops;
                if (last)
                {
                    IsActive = false;
                    Apply(EndProgress());
                    Finish();
                    return false;
                }
                if (Duration <= 0) { Apply(EndProgress()); return true; }
                continue;
            }
            break;
        }
        float t = _elapsed / Duration;
        if (LoopType == LoopType.Yoyo && _loopsDone % 2 == 1) t = 1 - t;
        Apply(_ownEasing ? t : Easing.Evaluate(Ease, t));
        return true;
    }
}

/// <summary>The set of running tweens, stepped once per frame after the updates.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _stepping = new();
    private readonly SnapshotLists<Tween> _completing = new();

    public int Count => _tweens.Count;

    /// <summary>
    /// The player's reduced-motion choice: punches swing by nothing, while keeping their duration and
    /// completion, so everything waiting on them happens at the same moment as with full motion.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The tweens held, running or just ended (for diagnostics).</summary>
    internal IReadOnlyList<Tween> Running => _tweens;

    public Tween Add(GameObject target, float duration, Action<float> apply, string kind = TweenKinds.Custom, bool ownEasing = false)
    {
        ArgumentNullException.ThrowIfNull(apply);
        return Add(new Tween(target, duration, apply, kind, ownEasing));
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Completes (snapping to the end) every running tween on the object, optionally of one kind.</summary>
    public void Complete(GameObject target, string? kind = null)
    {
        // a completion may start or complete other tweens: walk a copy
        var copy = _completing.Take(_tweens);
        try
        {
            for (int i = 0; i < copy.Count; i++)
            {
                var t = copy[i];
                if (t.IsActive && t.Target == target && (kind == null || t.Kind == kind)) t.Complete();
            }
        }
        finally { _completing.Return(copy); }
    }

    /// <summary>Stops every running tween on the object without completing it.</summary>
    public void Kill(GameObject target, string? kind = null)
    {
        foreach (var t in _tweens)
            if (t.Target == target && (kind == null || t.Kind == kind)) t.Kill();
    }

    public bool IsTweening(GameObject target, string? kind = null)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.Target == target && (kind == null || t.Kind == kind)) return true;
        return false;
    }

    internal void Step(float scaledDt, float unscaledDt)
    {
        _stepping.Clear();
        _stepping.AddRange(_tweens);
        foreach (var t in _stepping) t.Step(t.Unscaled ? unscaledDt : scaledDt);
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    internal void DropDead() => _tweens.RemoveAll(static t => !t.IsActive || t.Target.IsDestroyed);
}

/// <summary>The tweens the game uses, as extension methods on the things they animate.</summary>
public static class TweenExtensions
{
    private static TweenRunner Runner(GameObject go) => go.Engine.Tweens;

    public static Tween MoveTo(this Transform transform, Vector3 to, float duration) =>
        Runner(transform.GameObject).Add(new MoveTween(transform, local: false, transform.Position, to, duration));

    public static Tween MoveLocalTo(this Transform transform, Vector3 to, float duration) =>
        Runner(transform.GameObject).Add(new MoveTween(transform, local: true, transform.LocalPosition, to, duration));

    public static Tween ScaleTo(this Transform transform, float to, float duration) =>
        transform.ScaleTo(new Vector3(to, to, to), duration);

    public static Tween ScaleTo(this Transform transform, Vector3 to, float duration) =>
        Runner(transform.GameObject).Add(new ScaleTween(transform, transform.LocalScale, to, duration));

    public static Tween ScaleXTo(this Transform transform, float to, float duration) =>
        Runner(transform.GameObject).Add(new AxisScaleTween(transform, axis: 0, transform.LocalScale.X, to, duration));

    public static Tween ScaleYTo(this Transform transform, float to, float duration) =>
        Runner(transform.GameObject).Add(new AxisScaleTween(transform, axis: 1, transform.LocalScale.Y, to, duration));

    public static Tween RotateTo(this Transform transform, float degrees, float duration) =>
        Runner(transform.GameObject).Add(new RotateTween(transform, transform.LocalRotation, degrees, duration));

    /// <summary>
    /// A springy punch of the scale: it swings towards start + punch and back, <paramref name="vibrato"/> times
    /// per second of duration, the swing decaying to nothing, and ends exactly at the starting scale.
    /// Elasticity 1 swings fully past the start on the way back; 0 never goes below it.
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        float cycles = Math.Max(1, vibrato * Math.Max(duration, 0.01f));
        var runner = Runner(transform.GameObject);
        return runner.Add(new PunchTween(runner, transform, transform.LocalScale, punch, cycles, Math.Clamp(elasticity, 0f, 1f), duration));
    }

    public static Tween ColorTo(GameObject target, Func<Color> get, Action<Color> set, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        return Runner(target).Add(new ColorTween<Action<Color>>(target, set, InvokeColor, get(), to, duration));
    }

    public static Tween FadeTo(GameObject target, Func<Color> get, Action<Color> set, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        var from = get();
        return Runner(target).Add(new ColorTween<Action<Color>>(target, set, InvokeColor, from, from.WithAlpha(alpha), duration));
    }

    /// <summary>
    /// Fades the colour of <paramref name="subject"/> to <paramref name="alpha"/>. With static lambdas for
    /// <paramref name="get"/> and <paramref name="set"/> (e.g. <c>static l =&gt; l.Color</c>) nothing but the
    /// tween is allocated.
    /// </summary>
    public static Tween FadeTo<T>(GameObject target, T subject, Func<T, Color> get, Action<T, Color> set, float alpha, float duration)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(get);
        var from = get(subject);
        return Runner(target).Add(new ColorTween<T>(target, subject, set, from, from.WithAlpha(alpha), duration));
    }

    public static Tween Value(GameObject target, float from, float to, float duration, Action<float> set) =>
        Runner(target).Add(new ValueTween<Action<float>>(target, set, InvokeValue, from, to, duration));

    /// <summary>
    /// Animates a number from <paramref name="from"/> to <paramref name="to"/>, handing it with
    /// <paramref name="state"/> to <paramref name="set"/>: with a static lambda nothing but the tween is allocated.
    /// </summary>
    public static Tween Value<T>(GameObject target, T state, float from, float to, float duration, Action<T, float> set) where T : class =>
        Runner(target).Add(new ValueTween<T>(target, state, set, from, to, duration));

    private static readonly Action<Action<Color>, Color> InvokeColor = static (set, c) => set(c);
    private static readonly Action<Action<float>, float> InvokeValue = static (set, v) => set(v);
}

internal sealed class MoveTween(Transform transform, bool local, Vector3 from, Vector3 to, float duration)
    : Tween(transform.GameObject, duration, null, TweenKinds.Move)
{
    private protected override void Apply(float t)
    {
        var p = Vector3.Lerp(from, to, t);
        if (local) transform.LocalPosition = p;
        else transform.Position = p;
    }
}

internal sealed class ScaleTween(Transform transform, Vector3 from, Vector3 to, float duration)
    : Tween(transform.GameObject, duration, null, TweenKinds.Scale)
{
    private protected override void Apply(float t) => transform.LocalScale = Vector3.Lerp(from, to, t);
}

/// <summary>Scales along one axis (0 = x, 1 = y), leaving the others as they are at each step.</summary>
internal sealed class AxisScaleTween(Transform transform, int axis, float from, float to, float duration)
    : Tween(transform.GameObject, duration, null, TweenKinds.Scale)
{
    private protected override void Apply(float t)
    {
        float v = from + (to - from) * t;
        transform.LocalScale = axis == 0 ? transform.LocalScale with { X = v } : transform.LocalScale with { Y = v };
    }
}

internal sealed class RotateTween(Transform transform, float from, float to, float duration)
    : Tween(transform.GameObject, duration, null, TweenKinds.Rotate)
{
    private protected override void Apply(float t) => transform.LocalRotation = from + (to - from) * t;
}

internal sealed class PunchTween(TweenRunner runner, Transform transform, Vector3 start, Vector3 punch, float cycles, float elasticity, float duration)
    : Tween(transform.GameObject, duration, null, TweenKinds.Punch, ownEasing: true)
{
    private protected override void Apply(float t)
    {
        if (t >= 1 || runner.ReducedMotion) { transform.LocalScale = start; return; }
        float wave = MathF.Sin(t * cycles * MathF.PI);
        if (wave < 0) wave *= elasticity;
        transform.LocalScale = start + punch * (wave * (1 - t));
    }
}

internal sealed class ColorTween<T>(GameObject target, T subject, Action<T, Color> set, Color from, Color to, float duration)
    : Tween(target, duration, null, TweenKinds.Color)
{
    private protected override void Apply(float t) => set(subject, Color.Lerp(from, to, t));
}

internal sealed class ValueTween<T>(GameObject target, T state, Action<T, float> set, float from, float to, float duration)
    : Tween(target, duration, null, TweenKinds.Value)
{
    private protected override void Apply(float t) => set(state, from + (to - from) * t);
}
