/*
 * Turns run results into a comma-separated file: the header and one line per wave are built in
 * memory, in the order the runs are given, then written in one call that replaces an existing
 * file.
 */
using Lightkeep.Player;
using System.Globalization;
using System.Text;

namespace Lightkeep.Simulation;

/// <summary>runs.csv: one row per run and wave, numbers in the invariant culture so any spreadsheet reads them.</summary>
public static class RunsCsv
{
    public const string FileName = "runs.csv";

    /// <summary>
    /// The 17 names must stay in the order in which Write joins its 17 values, as nothing ties a
    /// value to its column but position.
    /// </summary>
    public static readonly string[] Header =
    {
        "world", "run", "seed", "strategy", "wave", "outcome", "clock_s", "wave_s", "base_hp", "gold", "towers",
        "tower_count", "kills", "damage_dealt", "enemies", "enemy_health_total", "tower_dps",
    };

    public static void Write(string path, IEnumerable<RunResult> runs, AutoPlayStrategy strategy)
    {
        var text = new StringBuilder();
        text.AppendLine(string.Join(",", Header));
        string name = SimulateOptions.NameOf(strategy);
        foreach (var run in runs)
        {
            foreach (var w in run.Waves)
            {
                text.AppendJoin(",",
                    I(w.World), I(w.Run), I(w.Seed), name, I(w.Wave), OutcomeName(w.Outcome),
                    F(w.ClockSeconds), F(w.WaveSeconds), F(w.BaseHealth), F(w.Gold), w.Towers,
                    I(w.TowerCount), I(w.Kills), I(w.DamageDealt), I(w.EnemiesCreated), I(w.EnemyHealthTotal), F(w.TowerDps));
                text.AppendLine();
            }
        }
        File.WriteAllText(path, text.ToString());
    }

    /// <summary>
    /// Falls through to "timeout" for whatever is neither cleared nor lost.
    /// </summary>
    public static string OutcomeName(WaveOutcome outcome) => outcome switch
    {
        WaveOutcome.Cleared => "cleared",
        WaveOutcome.Lost => "lost",
        _ => "timeout",
    };

    private static string I(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps at most two decimals and drops trailing zeros: 12.5 gives "12.5" and 3 gives "3".
    /// </summary>
    private static string F(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
