/*
 * Writes career runs as comma-separated text, sorted by career and then run, and replaces any file
 * at the path. The header joins the fixed columns and the skill keys, and each row must follow
 * that same order.
 */
using System.Globalization;
using System.Text;
using Lightkeep.Progression;

namespace Lightkeep.Simulation;

/// <summary>careers.csv: one row per run of every career, then the levels of every skill as that run started.</summary>
public static class CareersCsv
{
    public const string FileName = "careers.csv";

    /// <summary>
    /// Write lists its values by hand in this order, so a column added or moved here must change
    /// there too.
    /// </summary>
    public static readonly string[] Columns =
    {
        "career", "run", "world", "outcome", "wave_lost", "gems_earned", "gems_spent", "seed", "quest_gems", "video_gems",
        "videos", "bonus_picks", "play_s", "clock_h", "gems_held",
    };

    public static string Header(IReadOnlyList<SkillSO> skills) => string.Join(",", Columns.Concat(skills.Select(s => s.Key)));

    public static void Write(string path, IEnumerable<CareerRun> runs, IReadOnlyList<SkillSO> skills)
    {
        var text = new StringBuilder();
        text.AppendLine(Header(skills));
        foreach (var r in runs.OrderBy(r => r.Career).ThenBy(r => r.Run))
        {
            // The wave is left blank unless the run was lost, which keeps the column count
            // constant.
            text.AppendJoin(",", I(r.Career), I(r.Run), I(r.World), RunsCsv.OutcomeName(r.Outcome),
                r.Outcome == WaveOutcome.Lost ? I(r.WaveLost) : "", I(r.GemsEarned), I(r.GemsSpent), I(r.Seed),
                I(r.QuestGems), I(r.VideoGems), I(r.Videos), I(r.BonusPicks),
                r.PlaySeconds.ToString("0.#", CultureInfo.InvariantCulture), r.ClockHours.ToString("0.###", CultureInfo.InvariantCulture),
                I(r.GemsHeld));
            // Levels are matched to the header by position, so r.Skills needs the order and length
            // of skills.
            foreach (int level in r.Skills) text.Append(',').Append(I(level));
            text.AppendLine();
        }
        File.WriteAllText(path, text.ToString());
    }

    private static string I(long value) => value.ToString(CultureInfo.InvariantCulture);
}
