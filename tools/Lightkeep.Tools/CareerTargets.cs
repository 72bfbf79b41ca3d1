/*
 * Judges recorded career runs and probe runs against fixed balance goals. Measure computes each
 * figure, formats it as text and pairs it with a verdict, playing nothing itself. It groups the
 * runs by career and sorts them by run number first, because the helpers for reaching a world and
 * for first attempts take the earliest match in list order. Without careers, the targets built on
 * them are left out of the list, while the probe targets stay in with a null verdict when their
 * runs are missing.
 */
using System.Globalization;

namespace Lightkeep.Simulation;

/// <summary>One balance target: what was measured, what it should be, and whether it holds (null: not measured).</summary>
public sealed record TargetResult(string Name, string Goal, string Measured, bool? Met);

/// <summary>The new-player probes played beside the careers: fresh worlds 1 to 3, never merging, barely tapping.</summary>
public sealed record ProbeResults(IReadOnlyList<RunResult>[] FreshWorlds, IReadOnlyList<RunResult> NeverMerge, IReadOnlyList<RunResult> BarelyTapping)
{
    /// <summary>
    /// Holds three empty world lists, so the fresh-player row still prints "- / - / -" with a null
    /// verdict.
    /// </summary>
    public static readonly ProbeResults None = new([[], [], []], [], []);
}

/// <summary>The balance targets measured from careers and probes.</summary>
public static class CareerTargets
{
    /// <summary>
    /// Matched by index with ProbeResults.FreshWorlds, so entry 0 is world 1; a longer list of
    /// probes would run past the end.
    /// </summary>
    public static readonly double[] FreshGoals = { 0.95, 0.70, 0.40 };
    public static readonly (int World, int MaxMedianRuns)[] ReachGoals = { (5, 15), (10, 30), (20, 80) };
    /// <summary>
    /// Both world bounds are inclusive. The median limit is tested on cleared worlds, the maximum
    /// on uncleared ones too.
    /// </summary>
    public const int AttemptsFrom = 3, AttemptsTo = 20, MaxMedianAttempts = 4, MaxAttempts = 12;
    public const double FirstClearLow = 0.20, FirstClearHigh = 0.60;
    public const double MaxEarlyLossShare = 0.25;
    public const double MinNeverMergeLossShare = 0.80;
    public const double MinBarelyTappingSurvival = 0.90;
    /// <summary>The barely tapping player has to hold the keep through this wave.</summary>
    public const int BarelyTappingWaves = 3;
    /// <summary>
    /// Measure prints this rate in the target's name; the verdict comes from the probe runs alone.
    /// </summary>
    public const float BarelyTappingRate = 0.5f;

    public static IReadOnlyList<TargetResult> Measure(IReadOnlyList<CareerRun> runs, ProbeResults probes)
    {
        var results = new List<TargetResult>();
        // An empty probe becomes null rather than 0, so that "not measured" can be told from
        // "nobody cleared it". One null makes the whole verdict null.
        var fresh = probes.FreshWorlds.Select(p => p.Count > 0 ? Share(p.Count(r => r.Outcome == WaveOutcome.Cleared), p.Count) : (double?)null).ToArray();
        results.Add(new TargetResult("fresh player clears W1 / W2 / W3",
            string.Join(" / ", FreshGoals.Select(g => "≥ " + Pct(g))),
            string.Join(" / ", fresh.Select(f => f is double v ? Pct(v) : "-")),
            fresh.Any(f => f == null) ? null : fresh.Select((f, i) => f >= FreshGoals[i]).All(m => m)));

        var careers = runs.GroupBy(r => r.Career).Select(g => g.OrderBy(r => r.Run).ToList()).ToList();
        if (careers.Count > 0)
        {
            var reached = ReachGoals.Select(goal => MedianRunsToReach(careers, goal.World)).ToArray();
            results.Add(new TargetResult("median runs to first reach W5 / W10 / W20",
                string.Join(" / ", ReachGoals.Select(g => "≤ " + g.MaxMedianRuns)),
                string.Join(" / ", reached.Select(r => r is double v ? v.ToString("0.#", CultureInfo.InvariantCulture) : "never")),
                reached.Select((r, i) => r is double v && v <= ReachGoals[i].MaxMedianRuns).All(m => m)));

            var attempts = AttemptsPerWorld(careers);
            // Unfinished worlds stay out of the median, as their final count is unknown, but they
            // do count towards the highest. Attempts of 2, 3 and 5 on cleared worlds and 14 on an
            // uncleared one give median 3, most 14 and "(still trying)".
            var finished = attempts.Where(a => a.Cleared).Select(a => (double)a.Attempts).ToList();
            int most = attempts.Count > 0 ? attempts.Max(a => a.Attempts) : 0;
            double? median = Median(finished);
            results.Add(new TargetResult($"attempts per world, W{AttemptsFrom}–W{AttemptsTo}",
                $"median ≤ {MaxMedianAttempts}, none above {MaxAttempts}",
                $"median {(median is double m ? m.ToString("0.#", CultureInfo.InvariantCulture) : "-")}, most {most}"
                    + (attempts.Any(a => !a.Cleared && a.Attempts == most) ? " (still trying)" : ""),
                median is double md && md <= MaxMedianAttempts && most <= MaxAttempts));

            var firsts = FirstAttempts(careers);
            double firstShare = Share(firsts.Count(f => f), firsts.Count);
            results.Add(new TargetResult("first attempt at a new world clears", $"{Pct(FirstClearLow)}–{Pct(FirstClearHigh)}",
                firsts.Count > 0 ? $"{Pct(firstShare)} of {firsts.Count}" : "-",
                firsts.Count > 0 && firstShare >= FirstClearLow && firstShare <= FirstClearHigh));

            var losses = runs.Where(r => r.Outcome == WaveOutcome.Lost).ToList();
            // Share returns 0 when nothing was lost, so a set of careers without losses meets this
            // target.
            double early = Share(losses.Count(r => r.WaveLost <= 2), losses.Count);
            results.Add(new TargetResult("losses ending in waves 1–2", "≤ " + Pct(MaxEarlyLossShare),
                losses.Count > 0 ? $"{Pct(early)} of {losses.Count}" : "no losses", early <= MaxEarlyLossShare));
        }

        var never = probes.NeverMerge;
        // Any outcome other than Cleared counts as lost here, not just WaveOutcome.Lost.
        double neverLost = Share(never.Count(r => r.Outcome != WaveOutcome.Cleared), never.Count);
        results.Add(new TargetResult("world 1 with a player who never merges", "lost in ≥ " + Pct(MinNeverMergeLossShare),
            never.Count > 0 ? Pct(neverLost) : "-", never.Count > 0 ? neverLost >= MinNeverMergeLossShare : null));

        var barely = probes.BarelyTapping;
        // A run survives when exactly three cleared entries lie in waves 1 to 3, which relies on
        // one entry per wave. Clearing waves 1 and 2 gives 2 and fails.
        double survived = Share(barely.Count(r => r.Waves.Count(w => w.Wave <= BarelyTappingWaves && w.Outcome == WaveOutcome.Cleared) == BarelyTappingWaves), barely.Count);
        results.Add(new TargetResult($"a new player at {BarelyTappingRate.ToString(CultureInfo.InvariantCulture)} taps/s survives waves 1–{BarelyTappingWaves} of W1",
            "in ≥ " + Pct(MinBarelyTappingSurvival), barely.Count > 0 ? Pct(survived) : "-",
            barely.Count > 0 ? survived >= MinBarelyTappingSurvival : null));
        return results;
    }

    /// <summary>The run in which a career first plays <paramref name="world"/>, or null if it never does.</summary>
    public static int? RunToReach(IReadOnlyList<CareerRun> career, int world) =>
        career.FirstOrDefault(r => r.World >= world)?.Run;

    private static double? MedianRunsToReach(List<List<CareerRun>> careers, int world)
    {
        // a career that never got there counts as slower than every one that did
        var values = careers.Select(c => RunToReach(c, world) is int r ? r : double.PositiveInfinity).ToList();
        // Infinity sorts last: 8, 12 and never give 12, whereas 8 and never average to infinity,
        // which is returned as null and printed as "never".
        var median = Median(values);
        return median is double m && double.IsFinite(m) ? m : null;
    }

    public sealed record WorldAttempts(int Career, int World, int Attempts, bool Cleared);

    /// <summary>Per career and world from <see cref="AttemptsFrom"/> to <see cref="AttemptsTo"/>: runs spent there and whether it fell.</summary>
    public static List<WorldAttempts> AttemptsPerWorld(IEnumerable<IReadOnlyList<CareerRun>> careers, int from = AttemptsFrom, int to = AttemptsTo) =>
        careers.SelectMany(c => c.Where(r => r.World >= from && r.World <= to).GroupBy(r => r.World)
            .Select(g => new WorldAttempts(c[0].Career, g.Key, g.Count(), g.Any(r => r.Outcome == WaveOutcome.Cleared)))).ToList();

    /// <summary>
    /// GroupBy keeps source order, so First is the earliest run in that world. World 1 is left out.
    /// </summary>
    private static List<bool> FirstAttempts(List<List<CareerRun>> careers) =>
        careers.SelectMany(c => c.Where(r => r.World >= 2).GroupBy(r => r.World).Select(g => g.First().Outcome == WaveOutcome.Cleared)).ToList();

    private static double Share(int part, int whole) => whole > 0 ? part / (double)whole : 0;

    /// <summary>
    /// Rounds for display, while verdicts use the unrounded share: 0.946 prints as "95 %" yet
    /// misses a goal of 0.95.
    /// </summary>
    private static string Pct(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Sorts a copy, so callers may pass values in any order. 4, 1, 3, 2 gives (2 + 3) / 2 = 2.5;
    /// an empty list gives null.
    /// </summary>
    public static double? Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return null;
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }
}
