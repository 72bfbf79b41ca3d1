/*
 * Checks how the engine turns frame time into fixed physics steps. Each test starts an engine with
 * one Probe, sets the time scale, runs frames of a chosen length, then compares what the probe's
 * callbacks saw with the counters on engine.Time. Physics follows scaled time, while Update runs
 * once a frame at any scale.
 */
using Lightkeep.Engine;

namespace Lightkeep.Tests.Engine;

public sealed class TimeStepTests
{
    /// <summary>
    /// The expected count is frame * frames * timeScale / 0.02, so 0.03 * 4 * 2 = 0.24 s gives 12
    /// steps. Every total is a whole number of steps, so losing one to float rounding fails the
    /// row.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1, 1f, 5)]
    [InlineData(0.1f, 1, 0f, 0)]
    [InlineData(0.1f, 1, 2f, 10)]
    [InlineData(1 / 60f, 30, 1f, 25)]
    [InlineData(1 / 60f, 30, 2f, 50)]
    [InlineData(1 / 60f, 30, 0f, 0)]
    [InlineData(0.01f, 10, 1f, 5)]
    [InlineData(0.06f, 1, 1f, 3)]
    [InlineData(0.03f, 4, 2f, 12)]
    public void Physics_steps_catch_up_on_scaled_time(float frame, int frames, float timeScale, int expectedSteps)
    {
        Probe probe = null!;
        var engine = EngineKit.Start(e => probe = e.CreateObject("p").AddComponent<Probe>());
        engine.Time.TimeScale = timeScale;

        int fixedCalls = 0;
        probe.WhenFixedUpdate = _ => fixedCalls++;
        engine.Frames(frames, frame);

        Assert.Equal(expectedSteps, fixedCalls);
        Assert.Equal(expectedSteps, engine.Time.PhysicsStepCount);
        Assert.Equal(frames, probe.UpdateCount);
        Assert.Equal(frames, engine.Time.FrameCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Delta_time_is_the_fixed_step_inside_fixed_update_and_scaled_frame_time_outside(float timeScale)
    {
        const float frame = 0.05f;
        var fixedDeltas = new List<float>();
        var frameDeltas = new List<float>();
        var inStep = new List<bool>();
        var engine = EngineKit.Start(e => e.CreateObject("p").AddComponent<Probe>(p =>
        {
            p.WhenFixedUpdate = self => { fixedDeltas.Add(self.Time.DeltaTime); inStep.Add(self.Time.InPhysicsStep); };
            p.WhenUpdate = self => { frameDeltas.Add(self.Time.DeltaTime); inStep.Add(self.Time.InPhysicsStep); };
        }));
        engine.Time.TimeScale = timeScale;

        engine.Frames(8, frame);

        Assert.NotEmpty(fixedDeltas);
        Assert.All(fixedDeltas, d => Assert.Equal(Time.FixedStep, d));
        Assert.All(frameDeltas, d => Assert.Equal(frame * timeScale, d, 6));
        // Both callbacks add to inStep, so a flag still set during Update would push the count of
        // trues above the number of fixed calls.
        Assert.Equal(fixedDeltas.Count, inStep.Count(s => s));
        Assert.Equal(8d * frame * timeScale, engine.Time.TotalTime, 4);
        Assert.Equal(8d * frame, engine.Time.UnscaledTotalTime, 4);
    }
}
