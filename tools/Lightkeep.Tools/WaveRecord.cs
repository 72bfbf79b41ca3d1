namespace Lightkeep.Simulation;

public enum WaveOutcome { Cleared, Lost, Timeout }

/// <summary>One wave of one simulated run, as it stood when the wave ended (or the run was cut off).</summary>
public sealed record WaveRecord(
    int World,
    int Run,
    int Seed,
    int Wave,
    WaveOutcome Outcome,
    // The run's game clock when the wave ended.
    float ClockSeconds,
    // Game-clock seconds the wave lasted.
    float WaveSeconds,
    float BaseHealth,
    float Gold,
    // Level × count of the towers on the field, lowest level first, e.g. "1x3;2x2".
    string Towers,
    int TowerCount,
    int Kills,
    long DamageDealt,
    int EnemiesCreated,
    // The health every enemy of the wave started with, added up.
    long EnemyHealthTotal,
    // What the towers on the field deal per second, without critical hits, zones or taps.
    float TowerDps);

/// <summary>A whole simulated run: its waves in order and how it ended.</summary>
public sealed record RunResult(int World, int Run, int Seed, WaveOutcome Outcome, long Frames, IReadOnlyList<WaveRecord> Waves)
{
    // The wave the run ended in: the last one played.
    public int LastWave => Waves.Count > 0 ? Waves[^1].Wave : 0;
}
