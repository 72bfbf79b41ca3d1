namespace Lightkeep.Simulation;

/// <summary>What <c>simulate career</c> was asked for: <see cref="Careers"/> careers of <see cref="Runs"/> runs each.</summary>
public sealed record CareerOptions(int Careers, int Runs, int Seed, BuyingPolicy Policy, PlayerModel Player, string OutDir)
{
    /// <summary>Worker processes the careers are shared among; 1 plays them in this process.</summary>
    public int Jobs { get; init; } = 1;

    /// <summary>Runs per probe of a new player (fresh worlds 1 to 3, never merging, barely tapping); 0 skips them.</summary>
    public int ProbeRuns { get; init; } = DefaultProbeRuns;

    public const int DefaultProbeRuns = 40;

    public long FrameLimit { get; init; } = SimulateOptions.DefaultFrameLimit;

    /// <summary>A career ends early once it first reaches this world (0: it plays all its runs).</summary>
    public int StopAtWorld { get; init; }
}
