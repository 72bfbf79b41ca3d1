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
public abstract class Tween
{
    private readonly bool _ownEasing;
    private Action? _onComplete;
    private Action<GameObject>? _onCompleteWithTarget;
    private float _elapsed;
    private int _loopsDone;

    private protected Tween(GameObject target, float duration, string kind, bool ownEasing = false)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        Kind = kind;
        _ownEasing = ownEasing;
    }

    public GameObject Target { get; }
    public string Kind { get; }
    public float Duration { get; private set; }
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

    /// <summary>Whether the runner holds this tween (it lets go of ended ones at the end of its step).</summary>
    internal bool InRunner { get; set; }

    /// <summary>Started again during the runner's step: not advanced before the next one, as a new tween would not be.</summary>
    internal bool Held { get; set; }

    /// <summary>
    /// Puts the tween back at its start, as a new tween on the same subject would be: default settings, no
    /// completion, no time run. The subclass sets its new start and end values first.
    /// </summary>
    private protected void Restart(float duration)
    {
        Duration = Math.Max(0f, duration);
        Delay = 0;
        Ease = Ease.Default;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        IsActive = true;
        IsCompleted = false;
        _onComplete = null;
        _onCompleteWithTarget = null;
        _elapsed = 0;
        _loopsDone = 0;
    }

    /// <summary>Sets the animated value for eased progress <paramref name="t"/>.</summary>
    private protected abstract void Apply(float t);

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
    private readonly List<Tween> _stepCopy = new();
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
        return Add(new CustomTween(target, duration, apply, kind, ownEasing));
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.InRunner = true;
        _tweens.Add(tween);
        return tween;
    }

    private bool _stepping;

    /// <summary>
    /// Runs a tween that was put back at its start: held again if the runner had let it go, and, when this
    /// happens during a step, not advanced before the next one, exactly as a tween made at that moment.
    /// </summary>
    internal T Rerun<T>(T tween) where T : Tween
    {
        tween.Held = _stepping;
        return tween.InRunner ? tween : Add(tween);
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
        _stepping = true;
        try
        {
            _stepCopy.Clear();
            _stepCopy.AddRange(_tweens);
            foreach (var t in _stepCopy)
                if (!t.Held) t.Step(t.Unscaled ? unscaledDt : scaledDt);
            _stepCopy.Clear();
        }
        finally { _stepping = false; }
        LetGo(dropDestroyed: false);
    }

    internal void DropDead() => LetGo(dropDestroyed: true);

    /// <summary>
    /// Lets go of the ended tweens (and those whose object is gone), keeping the others in order; those held back
    /// during the step just ended run from the next one.
    /// </summary>
    private void LetGo(bool dropDestroyed)
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            t.Held = false;
            if (!t.IsActive || (dropDestroyed && t.Target.IsDestroyed))
            {
                t.InRunner = false;
                continue;
            }
            _tweens[kept++] = t;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}

/// <summary>The tweens the game uses, as extension methods on the things they animate.</summary>
public static class TweenExtensions
{
    private static TweenRunner Runner(GameObject go) => go.Engine.Tweens;

    public static Tween MoveTo(this Transform transform, Vector3 to, float duration) =>
        Runner(transform.GameObject).Add(new MoveTween(transform, local: false, transform.Position, to, duration));

    /// <summary>
    /// As <see cref="MoveTo(Transform, Vector3, float)"/>, on <paramref name="kept"/> when that is an ended move of
    /// this transform: it starts again from the present position as a new tween would. An object can so make the
    /// tween it will need later together with itself, and start it when the time comes without allocating.
    /// </summary>
    public static Tween MoveTo(this Transform transform, Vector3 to, float duration, Tween? kept) =>
        kept is MoveTween move && !kept.IsActive && move.Moves(transform, inLocal: false) && !transform.GameObject.IsDestroyed
            ? Runner(transform.GameObject).Rerun(move.Again(transform.Position, to, duration))
            : transform.MoveTo(to, duration);

    public static Tween MoveLocalTo(this Transform transform, Vector3 to, float duration) =>
        Runner(transform.GameObject).Add(new MoveTween(transform, local: true, transform.LocalPosition, to, duration));

    public static Tween ScaleTo(this Transform transform, float to, float duration) =>
        transform.ScaleTo(new Vector3(to, to, to), duration);

    public static Tween ScaleTo(this Transform transform, Vector3 to, float duration) =>
        Runner(transform.GameObject).Add(new ScaleTween(transform, transform.LocalScale, to, duration));

    public static Tween ScaleXTo(this Transform transform, float to, float duration) =>
        Runner(transform.GameObject).Add(new AxisScaleTween(transform, axis: 0, transform.LocalScale.X, to, duration));

    /// <summary>
    /// As <see cref="ScaleXTo(Transform, float, float)"/>, on <paramref name="kept"/> when that is this transform's
    /// x-scale tween, running or ended: it starts again from the present scale as a new tween would, and a running
    /// one gives way to it as an older tween gives way to a newer. For bars that move on every hit or second.
    /// </summary>
    public static Tween ScaleXTo(this Transform transform, float to, float duration, Tween? kept) =>
        kept is AxisScaleTween axis && axis.Scales(transform, onAxis: 0) && !transform.GameObject.IsDestroyed
            ? Runner(transform.GameObject).Rerun(axis.Again(transform.LocalScale.X, to, duration))
            : transform.ScaleXTo(to, duration);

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

    /// <summary>
    /// As <see cref="PunchScale(Transform, Vector3, float, int, float)"/>, on <paramref name="kept"/> when that is an
    /// ended punch of this transform: it starts again from the present scale as a new punch would. For icons that
    /// punch on every coin or hit.
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato, float elasticity, Tween? kept)
    {
        if (kept is not PunchTween again || kept.IsActive || !again.Punches(transform) || transform.GameObject.IsDestroyed)
            return transform.PunchScale(punch, duration, vibrato, elasticity);
        float cycles = Math.Max(1, vibrato * Math.Max(duration, 0.01f));
        return Runner(transform.GameObject).Rerun(again.Again(transform.LocalScale, punch, cycles, Math.Clamp(elasticity, 0f, 1f), duration));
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

/// <summary>A tween between two values of a transform, which can be started again between new ones.</summary>
/// <summary>A tween that hands its eased progress to the caller's own delegate.</summary>
internal sealed class CustomTween(GameObject target, float duration, Action<float> apply, string kind, bool ownEasing)
    : Tween(target, duration, kind, ownEasing)
{
    private protected override void Apply(float t) => apply(t);
}

internal abstract class TransformTween<T>(Transform transform, T from, T to, float duration, string kind, bool ownEasing = false)
    : Tween(transform.GameObject, duration, kind, ownEasing)
{
    protected Transform Subject { get; } = transform;
    protected T From { get; private set; } = from;
    protected T To { get; private set; } = to;

    public TransformTween<T> Again(T newFrom, T newTo, float newDuration)
    {
        From = newFrom;
        To = newTo;
        Restart(newDuration);
        return this;
    }
}

internal sealed class MoveTween(Transform transform, bool local, Vector3 from, Vector3 to, float duration)
    : TransformTween<Vector3>(transform, from, to, duration, TweenKinds.Move)
{
    public bool Moves(Transform of, bool inLocal) => of == Subject && inLocal == local;

    private protected override void Apply(float t)
    {
        var p = Vector3.Lerp(From, To, t);
        if (local) Subject.LocalPosition = p;
        else Subject.Position = p;
    }
}

internal sealed class ScaleTween(Transform transform, Vector3 from, Vector3 to, float duration)
    : Tween(transform.GameObject, duration, TweenKinds.Scale)
{
    private protected override void Apply(float t) => transform.LocalScale = Vector3.Lerp(from, to, t);
}

/// <summary>Scales along one axis (0 = x, 1 = y), leaving the others as they are at each step.</summary>
internal sealed class AxisScaleTween(Transform transform, int axis, float from, float to, float duration)
    : TransformTween<float>(transform, from, to, duration, TweenKinds.Scale)
{
    public bool Scales(Transform of, int onAxis) => of == Subject && onAxis == axis;

    private protected override void Apply(float t)
    {
        float v = From + (To - From) * t;
        Subject.LocalScale = axis == 0 ? Subject.LocalScale with { X = v } : Subject.LocalScale with { Y = v };
    }
}

internal sealed class RotateTween(Transform transform, float from, float to, float duration)
    : Tween(transform.GameObject, duration, TweenKinds.Rotate)
{
    private protected override void Apply(float t) => transform.LocalRotation = from + (to - from) * t;
}

internal sealed class PunchTween(TweenRunner runner, Transform transform, Vector3 start, Vector3 punch, float cycles, float elasticity, float duration)
    : Tween(transform.GameObject, duration, TweenKinds.Punch, ownEasing: true)
{
    public bool Punches(Transform of) => of == transform;

    public PunchTween Again(Vector3 newStart, Vector3 newPunch, float newCycles, float newElasticity, float newDuration)
    {
        start = newStart;
        punch = newPunch;
        cycles = newCycles;
        elasticity = newElasticity;
        Restart(newDuration);
        return this;
    }

    private protected override void Apply(float t)
    {
        if (t >= 1 || runner.ReducedMotion) { transform.LocalScale = start; return; }
        float wave = MathF.Sin(t * cycles * MathF.PI);
        if (wave < 0) wave *= elasticity;
        transform.LocalScale = start + punch * (wave * (1 - t));
    }
}

internal sealed class ColorTween<T>(GameObject target, T subject, Action<T, Color> set, Color from, Color to, float duration)
    : Tween(target, duration, TweenKinds.Color)
{
    private protected override void Apply(float t) => set(subject, Color.Lerp(from, to, t));
}

internal sealed class ValueTween<T>(GameObject target, T state, Action<T, float> set, float from, float to, float duration)
    : Tween(target, duration, TweenKinds.Value)
{
    private protected override void Apply(float t) => set(state, from + (to - from) * t);
}
