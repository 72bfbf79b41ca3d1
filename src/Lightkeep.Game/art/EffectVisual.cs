using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>
/// A short effect that plays out over <see cref="Duration"/> seconds from its creation. Its <see cref="Age"/>
/// advances with the game clock between draws, or, with an <see cref="EffectClock"/> on the object, every frame
/// whether drawn or not. A finished effect draws nothing; removing the object is its owner's job
/// (or the clock's, when told to).
/// </summary>
public abstract class EffectVisual : Drawable
{
    private double _lastDrawTime = double.NaN;

    protected EffectVisual(float duration) => Duration = duration;

    /// <summary>Seconds since the effect began.</summary>
    public float Age { get; set; }
    public float Duration { get; set; }
    /// <summary>Starts again when finished (for previews).</summary>
    public bool Loop { get; set; }
    /// <summary>Set by <see cref="EffectClock"/>: the clock, not drawing, advances the age.</summary>
    public bool Clocked { get; set; }
    /// <summary>Overall size in world units (the radius the effect reaches).</summary>
    public float Radius { get; set; } = 0.5f;

    public bool IsDone => !Loop && Age >= Duration;
    /// <summary>0..1 through the effect.</summary>
    public float Progress => Duration <= 0 ? 1 : VisualMath.Clamp01(Age / Duration);

    /// <summary>Plays the effect again from its beginning.</summary>
    public void Restart() => Age = 0;

    public sealed override void Draw(in DrawContext ctx)
    {
        if (!Clocked)
        {
            if (!double.IsNaN(_lastDrawTime)) Age += (float)Math.Max(0, ctx.Time - _lastDrawTime);
            _lastDrawTime = ctx.Time;
        }
        if (Loop && Duration > 0 && Age >= Duration) Age %= Duration;
        if (Age >= Duration) return;
        DrawEffect(new Brush(ctx), Progress);
    }

    /// <summary>Draws the effect at progress <paramref name="t"/> (0..1).</summary>
    protected abstract void DrawEffect(in Brush b, float t);
}

/// <summary>Advances an effect's age every frame by the game clock; optionally removes the object when it ends.</summary>
public sealed class EffectClock : Behaviour
{
    [Wired] public EffectVisual Target = null!;
    public bool DestroyWhenDone;

    public override void Awake() => Target.Clocked = true;

    public override void Update()
    {
        Target.Age += Time.DeltaTime;
        if (Target.Loop && Target.Duration > 0 && Target.Age >= Target.Duration) Target.Age %= Target.Duration;
        if (DestroyWhenDone && Target.IsDone && GameObject.IsAlive) Engine.Destroy(GameObject);
    }
}
