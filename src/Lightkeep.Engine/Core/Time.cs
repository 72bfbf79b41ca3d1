namespace Lightkeep.Engine;

/// <summary>
/// Frame time. <see cref="DeltaTime"/> is the scaled frame time (the unscaled time × <see cref="TimeScale"/>);
/// inside a physics step it is the fixed step, as physics code expects. Physics runs on a fixed 0.02 s of scaled
/// time: each frame adds its scaled time to an accumulator and runs as many whole steps as fit (at most
/// <see cref="MaxStepsPerFrame"/>; a longer stall drops the rest rather than spiralling).
/// </summary>
public sealed class Time
{
    public const float FixedStep = 0.02f;
    public const int MaxStepsPerFrame = 10;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;
    /// <summary>Scaled seconds since the engine started.</summary>
    public double TotalTime { get; internal set; }
    public double UnscaledTotalTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    internal float FrameDeltaTime;
    internal float Accumulator;
}
