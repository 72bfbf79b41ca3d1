using Lightkeep.Waves;

namespace Lightkeep.Simulation;

/// <summary>The simulated runs boiled down to what the chart and the summary show, world by world and wave by wave.</summary>
public sealed class DifficultySummary
{
    private DifficultySummary(IReadOnlyList<RunResult> runs, IReadOnlyList<WorldSummary> worlds)
    {
        Runs = runs;
        Worlds = worlds;
    }

    public IReadOnlyList<RunResult> Runs { get; }
    public IReadOnlyList<WorldSummary> Worlds { get; }

    public static DifficultySummary From(IReadOnlyList<RunResult> runs, int worldCount)
    {
        var worlds = new List<WorldSummary>(worldCount);
        for (int world = 1; world <= worldCount; world++)
        {
            var ofWorld = runs.Where(r => r.World == world).ToList();
            var lostAt = ofWorld.Where(r => r.Outcome == WaveOutcome.Lost).Select(r => r.LastWave).ToList();
            var timedOutAt = ofWorld.Where(r => r.Outcome == WaveOutcome.Timeout).Select(r => r.LastWave).ToList();
            var waves = new WaveSummary[WaveTable.WavesPerWorld];
            for (int wave = 1; wave <= WaveTable.WavesPerWorld; wave++)
            {
                var rows = ofWorld.SelectMany(r => r.Waves).Where(w => w.Wave == wave).ToList();
                // a lost or cut-off wave stopped creating enemies early, so its health total is only a part
                var whole = rows.Where(w => w.Outcome == WaveOutcome.Cleared).ToList();
                waves[wave - 1] = new WaveSummary(
                    wave,
                    rows.Count,
                    whole.Count > 0 ? whole.Average(w => (double)w.EnemyHealthTotal) : null,
                    rows.Count > 0 ? rows.Average(w => (double)w.EnemyHealthTotal) : null,
                    rows.Count > 0 ? rows.Average(w => (double)w.TowerDps) : null,
                    lostAt.Count(l => l == wave),
                    timedOutAt.Count(l => l == wave));
            }
            var cleared = ofWorld.Where(r => r.Outcome == WaveOutcome.Cleared).ToList();
            worlds.Add(new WorldSummary(
                world,
                ofWorld.Count,
                cleared.Count,
                lostAt.Count,
                ofWorld.Count(r => r.Outcome == WaveOutcome.Timeout),
                Median(lostAt),
                cleared.Count > 0 ? cleared.Average(r => (double)r.Waves[^1].BaseHealth) : null,
                waves));
        }
        return new DifficultySummary(runs, worlds);
    }

    private static double? Median(List<int> values)
    {
        if (values.Count == 0) return null;
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }
}

public sealed record WorldSummary(
    int World,
    int Runs,
    int Cleared,
    int Lost,
    int Timeouts,
    double? MedianLostWave,
    double? MeanHealthLeftWhenCleared,
    IReadOnlyList<WaveSummary> Waves)
{
    public double ClearedShare => Runs > 0 ? Cleared / (double)Runs : 0;

    /// <summary>Share of the world's runs still standing after each wave: index 0 is the start, index n after wave n.</summary>
    public double[] Standing()
    {
        var standing = new double[Waves.Count + 1];
        int alive = Runs;
        standing[0] = Runs > 0 ? 1 : 0;
        for (int i = 0; i < Waves.Count; i++)
        {
            alive -= Waves[i].LostHere + Waves[i].TimedOutHere;
            standing[i + 1] = Runs > 0 ? alive / (double)Runs : 0;
        }
        return standing;
    }
}

/// <summary>One wave of a world over every run that reached it.</summary>
/// <remarks>
/// The enemies' health is averaged over the runs that cleared the wave, since a wave that was lost stopped
/// sending enemies early; <see cref="MeanPartialEnemyHealth"/> averages every run that reached it.
/// </remarks>
public sealed record WaveSummary(int Wave, int Played, double? MeanEnemyHealth, double? MeanPartialEnemyHealth, double? MeanTowerDps,
    int LostHere, int TimedOutHere);
