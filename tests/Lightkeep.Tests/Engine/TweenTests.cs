/*
 * Checks the life of a tween: how it advances with frames, loops, completes, is killed, or is
 * started again. Rig gives each test an engine with one target object, and the tests start tweens
 * on its transform and step the engine by known frame lengths. Completion callbacks are counted,
 * so a callback that runs twice or too early shows up. Tweens are found again by their object, or
 * by object and a tag such as "scale" or "punch".
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;

namespace Lightkeep.Tests.Engine;

public sealed class TweenTests
{
    // a power of two, so that whole durations add up exactly
    private const float Frame = 0.125f;
    /// <summary>
    /// Four frames of Frame seconds, which the frame counts in the tests are worked out from.
    /// </summary>
    private const float Duration = 0.5f;

    /// <summary>
    /// The object is made inside the start callback, which has run by the time Start returns, so go
    /// is set before it is handed out. A null scale leaves the object's own default.
    /// </summary>
    private static (GameEngine Engine, GameObject Go) Rig(Vector3? scale = null)
    {
        GameObject go = null!;
        var engine = EngineKit.Start(e =>
        {
            go = e.CreateObject("target");
            if (scale is { } s) go.Transform.LocalScale = s;
        });
        return (engine, go);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("move")]
    [InlineData("scale")]
    [InlineData("moveLocal")]
    public void Tweens_reach_their_end_values_and_complete_once(string kind)
    {
        var (engine, go) = Rig();
        var to = new Vector3(3, -2, 1);
        int completions = 0;
        var tween = kind switch
        {
            "move" => go.Transform.MoveTo(to, Duration),
            "moveLocal" => go.Transform.MoveLocalTo(to, Duration),
            _ => go.Transform.ScaleTo(to, Duration),
        };
        // OutBack overshoots the target before settling, so reaching the exact end depends on the
        // last step and not on the curve creeping up to it.
        tween.SetEase(Ease.OutBack).OnComplete(() => completions++);
        // Position also serves for "moveLocal", because the target has no parent and its local and
        // world positions agree.
        Vector3 Value() => kind == "scale" ? go.Transform.LocalScale : go.Transform.Position;

        engine.Frames(3, Frame);
        Assert.Equal(0, completions);
        Assert.NotEqual(to, Value());
        // The fourth frame ends the tween; the other nine would expose a second completion.
        engine.Frames(10, Frame);

        AssertNear(to, Value());
        Assert.Equal(1, completions);
        Assert.True(tween.IsCompleted);
        Assert.False(engine.Tweens.IsTweening(go));
    }

    [Fact]
    public void Reduced_motion_keeps_a_punch_still_but_its_timing_whole()
    {
        var start = new Vector3(1.5f, 1.5f, 1f);
        var (engine, go) = Rig(start);
        engine.Tweens.ReducedMotion = true;
        int completedAt = -1;
        go.Transform.PunchScale(new Vector3(0.4f, 0.4f, 0), 0.5f).OnComplete(() => completedAt = (int)engine.Time.FrameCount);
        for (int i = 0; i < 60; i++)
        {
            engine.Frame(1 / 60f);
            // Compared exactly on each frame, since even a tiny swing would break the promise of
            // reduced motion.
            Assert.Equal(start, go.Transform.LocalScale);
        }
        // 0.5 s at 60 frames a second: done on the 30th frame, as with full motion
        Assert.InRange(completedAt, 30, 31);
    }

    /// <summary>
    /// The punch lasts 0.4 s, about 24 of the 60 frames, so the rest of the loop shows that the
    /// scale stays put after the end.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 3f, 1f)]
    public void Punch_scale_swings_and_ends_exactly_at_the_start_scale(float x, float y, float z)
    {
        var start = new Vector3(x, y, z);
        var (engine, go) = Rig(start);
        go.Transform.PunchScale(new Vector3(0.4f, 0.4f, 0), 0.4f, vibrato: 8);

        float widest = 0;
        bool wentBelow = false;
        for (int i = 0; i < 60; i++)
        {
            engine.Frame(1 / 60f);
            float d = go.Transform.LocalScale.X - start.X;
            // The largest swing either way is kept, because the scale at any single frame might
            // happen to lie near the start.
            widest = MathF.Max(widest, MathF.Abs(d));
            wentBelow |= d < -0.01f;
        }

        Assert.True(widest > 0.1f, $"the punch barely moved ({widest})");
        Assert.True(wentBelow, "full elasticity should swing below the start on the way back");
        Assert.Equal(start, go.Transform.LocalScale);
    }

    /// <summary>
    /// Three rounds of four frames make twelve. Frame 5 is one quarter into round two, so x is back
    /// at 1; frame 11 must not complete yet and frame 12 must.
    /// </summary>
    [Fact]
    public void Restart_loops_complete_once_after_all_durations()
    {
        var (engine, go) = Rig();
        int completions = 0;
        go.Transform.MoveTo(new Vector3(4, 0, 0), Duration).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);

        engine.Frames(2, Frame);
        AssertNear(new Vector3(2, 0, 0), go.Transform.Position);
        engine.Frames(3, Frame);
        // the second round starts over from the beginning
        AssertNear(new Vector3(1, 0, 0), go.Transform.Position);
        engine.Frames(6, Frame);
        Assert.Equal(0, completions);
        engine.Frames(1, Frame);
        Assert.Equal(1, completions);
        Assert.Equal(new Vector3(4, 0, 0), go.Transform.Position);
        engine.Frames(20, Frame);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// With two yoyo loops, four frames go out and four come back. Reaching (5, 1, 0) is the end of
    /// a round and not of the tween, so the completion waits for frame 8.
    /// </summary>
    [Fact]
    public void Yoyo_twice_ends_at_the_start_value()
    {
        var (engine, go) = Rig();
        var from = new Vector3(1, 1, 0);
        go.Transform.Position = from;
        int completions = 0;
        go.Transform.MoveTo(new Vector3(5, 1, 0), Duration).SetEase(Ease.InOutQuad).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);

        engine.Frames(4, Frame);
        AssertNear(new Vector3(5, 1, 0), go.Transform.Position);
        engine.Frames(3, Frame);
        Assert.Equal(0, completions);
        engine.Frames(1, Frame);

        Assert.Equal(from, go.Transform.Position);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    public void Endless_loops_never_complete(LoopType type)
    {
        var (engine, go) = Rig();
        bool completed = false;
        var tween = go.Transform.ScaleTo(2f, Duration).SetLoops(-1, type).OnComplete(() => completed = true);

        // 400 frames are 50 s, or 100 rounds of the half-second tween.
        engine.Frames(400, Frame);

        Assert.False(completed);
        Assert.True(tween.IsActive);
        Assert.True(engine.Tweens.IsTweening(go, "scale"));
    }

    /// <summary>
    /// The end value is where the last loop would stop: the target for Restart, but the start for
    /// an even number of Yoyo rounds, hence 2 in the third row. An endless Restart tween snaps to
    /// its target as well.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.Restart, 6f)]
    [InlineData(3, LoopType.Restart, 6f)]
    [InlineData(2, LoopType.Yoyo, 2f)]
    [InlineData(-1, LoopType.Restart, 6f)]
    public void Complete_snaps_to_the_end_and_runs_the_completion_once(int loops, LoopType type, float expectedX)
    {
        var (engine, go) = Rig();
        go.Transform.Position = new Vector3(2, 0, 0);
        int completions = 0;
        var tween = go.Transform.MoveTo(new Vector3(6, 0, 0), Duration).SetLoops(loops, type).OnComplete(() => completions++);
        engine.Frames(1, Frame);

        tween.Complete();
        // The repeated calls, one on the tween and one through the engine by object, must do
        // nothing once the tween is complete.
        tween.Complete();
        engine.Tweens.Complete(go);
        engine.Frames(10, Frame);

        Assert.Equal(new Vector3(expectedX, 0, 0), go.Transform.Position);
        Assert.Equal(1, completions);
        Assert.True(tween.IsCompleted);
    }

    [Fact]
    public void Kill_stops_without_the_end_state_or_the_completion()
    {
        var (engine, go) = Rig();
        int completions = 0;
        var tween = go.Transform.MoveTo(new Vector3(6, 0, 0), Duration).OnComplete(() => completions++);
        engine.Frames(2, Frame);
        var midway = go.Transform.Position;

        tween.Kill();
        engine.Frames(10, Frame);

        Assert.Equal(midway, go.Transform.Position);
        // Guards the test itself: had the tween already arrived, standing still after Kill would
        // prove nothing.
        Assert.NotEqual(new Vector3(6, 0, 0), midway);
        Assert.Equal(0, completions);
        Assert.False(tween.IsCompleted);
    }

    /// <summary>
    /// A punch takes the scale at its start as the one to return to. Completing the running punch
    /// first restores 1.5, so the next one returns there; otherwise it returns to whatever the
    /// swing had reached.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Completing_the_running_punch_first_keeps_the_start_scale(bool completeFirst)
    {
        var start = new Vector3(1.5f, 1.5f, 1);
        var (engine, go) = Rig(start);
        go.Transform.PunchScale(new Vector3(0.5f, 0.5f, 0), 0.5f);
        engine.Frames(2, 1 / 60f);
        Assert.NotEqual(start, go.Transform.LocalScale);

        if (completeFirst) engine.Tweens.Complete(go, "punch");
        go.Transform.PunchScale(new Vector3(0.5f, 0.5f, 0), 0.5f);
        engine.Frames(60, 1 / 60f);

        // a second punch started mid-swing would settle on the swollen scale instead
        Assert.Equal(completeFirst, go.Transform.LocalScale == start);
    }

    /// <summary>
    /// With a time scale of 0, five frames are 0.625 s of unscaled time, enough for the half-second
    /// tween. The second object runs an ordinary tween as a control and must not move.
    /// </summary>
    [Fact]
    public void Unscaled_tweens_advance_while_time_is_stopped()
    {
        GameObject still = null!;
        var (engine, go) = Rig();
        still = engine.CreateObject("still");
        engine.Time.TimeScale = 0;
        bool done = false;
        go.Transform.MoveTo(new Vector3(3, 0, 0), Duration).SetUnscaled().OnComplete(() => done = true);
        still.Transform.MoveTo(new Vector3(3, 0, 0), Duration);

        engine.Frames(5, Frame);

        Assert.True(done);
        AssertNear(new Vector3(3, 0, 0), go.Transform.Position);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tweens_and_timers_of_a_destroyed_object_stop_without_completing(bool immediately)
    {
        var (engine, go) = Rig();
        bool tweenDone = false, timerRan = false;
        go.Transform.MoveTo(new Vector3(6, 0, 0), Duration).OnComplete(() => tweenDone = true);
        engine.Timers.After(go, Duration, () => timerRan = true);
        engine.Frames(1, Frame);

        if (immediately) engine.DestroyImmediate(go);
        else engine.Destroy(go);
        engine.Frames(1, Frame);
        // Read after one frame, so that a Destroy that takes effect during the frame has done so
        // before the stopping point is noted.
        var stoppedAt = go.Transform.Position;
        engine.Frames(10, Frame);

        Assert.False(tweenDone);
        Assert.False(timerRan);
        Assert.Equal(stoppedAt, go.Transform.Position);
        // Zero counts show that the entries were removed and not merely skipped on each step.
        Assert.Equal(0, engine.Tweens.Count);
        Assert.Equal(0, engine.Timers.Count);
    }

    /// <summary>
    /// Passing a finished tween as the last argument reuses it in place of a new one. It must come
    /// back active, run its full four frames and end on the start scale.
    /// </summary>
    [Fact]
    public void A_kept_punch_starts_again_as_a_new_one_would_and_is_the_same_tween()
    {
        var start = new Vector3(1.5f, 1.5f, 1f);
        var (engine, go) = Rig(start);
        var first = go.Transform.PunchScale(new Vector3(0.4f), Duration, 10, 1f);
        engine.Frames(1, Frame);
        // Completing returns the scale to the start, so the next punch is measured from 1.5 and
        // not from a swollen value.
        first.Complete();
        Assert.Equal(start, go.Transform.LocalScale);

        var again = go.Transform.PunchScale(new Vector3(0.4f), Duration, 10, 1f, first);
        Assert.Same(first, again);
        Assert.True(again.IsActive && !again.IsCompleted);
        engine.Frames(1, Frame);
        Assert.NotEqual(start, go.Transform.LocalScale);
        engine.Frames(3, Frame);
        Assert.Equal(start, go.Transform.LocalScale);
        Assert.True(again.IsCompleted);
        Assert.False(engine.Tweens.IsTweening(go));
    }

    [Fact]
    public void A_kept_bar_tween_heads_for_the_new_width_from_where_the_bar_is_now()
    {
        var (engine, go) = Rig();
        var bar = go.Transform.ScaleXTo(3f, Duration);
        engine.Frames(2, Frame);
        float midway = go.Transform.LocalScale.X;
        Assert.InRange(midway, 1.01f, 2.99f);

        // The tween is still running here. Starting it again must take the present width as its
        // start, head for 0 over a whole new Duration, and not leave a second entry behind, which
        // the final count checks.
        var again = go.Transform.ScaleXTo(0f, Duration, bar);
        Assert.Same(bar, again);
        engine.Frames(4, Frame);
        Assert.Equal(0f, go.Transform.LocalScale.X);
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void A_tween_started_again_during_the_step_waits_for_the_next_step_as_a_new_one()
    {
        var (engine, go) = Rig();
        var other = engine.CreateObject("other");
        Tween kept = null!;
        // an ending tween whose completion starts the kept one again, as a coin's arrival punches the counter;
        // the kept one comes later in the step, so it must be passed over in this one
        go.Transform.MoveTo(Vector3.One, Frame).OnComplete(() => other.Transform.ScaleXTo(4f, Duration, kept));
        // Assigned after the first tween was created, but before any frame runs, so the callback
        // finds it set. This order also places it behind the ending tween in the step.
        kept = other.Transform.ScaleXTo(2f, Duration);

        engine.Frames(1, Frame);
        // Still the starting width: neither the old run towards 2 nor the new one towards 4 may
        // advance it in the frame of the restart.
        Assert.Equal(1f, other.Transform.LocalScale.X);
        engine.Frames(1, Frame);
        Assert.InRange(other.Transform.LocalScale.X, 1.01f, 3.99f);
        engine.Frames(4, Frame);
        Assert.Equal(4f, other.Transform.LocalScale.X);
    }
}
