using System.Globalization;
using Lightkeep.Player;

namespace Lightkeep.Simulation;

/// <summary>One balance target: what was measured, what it should be, and whether it holds (null: only reported).</summary>
/// <param name="Stage">The worlds the row is about ("W6–10"), or empty for the whole career.</param>
public sealed record TargetResult(string Name, string Stage, string Goal, string Measured, bool? Met, double? Value = null, double Miss = 0);

/// <summary>The new-player probes played beside the careers: a fresh world 1, never merging (best and random card), barely tapping.</summary>
public sealed record ProbeResults(IReadOnlyList<RunResult> FreshW1, IReadOnlyList<RunResult> NeverMergeBest,
    IReadOnlyList<RunResult> NeverMergeRandom, IReadOnlyList<RunResult> BarelyTapping)
{
    public static readonly ProbeResults None = new([], [], [], []);
}

/// <summary>A band of worlds the figures are gathered by.</summary>
public sealed record Stage(int From, int To)
{
    public string Name => To == int.MaxValue
        ? string.Create(CultureInfo.InvariantCulture, $"W{From}+")
        : string.Create(CultureInfo.InvariantCulture, $"W{From}–{To}");

    public bool Holds(int world) => world >= From && world <= To;
}

/// <summary>What one stage of the careers measured.</summary>
/// <param name="FirstClear">Share of the stage's worlds that fell at the first attempt; null when none was tried.</param>
/// <param name="LossWave">The wave that ended the most of the stage's losses (0: no losses) and its share.</param>
/// <param name="Hours1x">Median hours a career spent in the stage's worlds at 1× (play plus the pauses between runs).</param>
public sealed record StageFigures(Stage Stage, int Worlds, double? FirstClear, double? MedianAttempts, int MostAttempts,
    bool MostStillTrying, int Losses, int LossWave, double LossWaveShare, double? Hours1x, double? Hours2x);

/// <summary>
/// The balance targets measured from careers and probes. Every figure is a number first; the targets turn them
/// into rows with a goal, a met / not met, and how far a miss is (the tuner's score).
/// </summary>
public static class CareerTargets
{
    public static readonly Stage[] Stages = { new(2, 5), new(6, 10), new(11, 20), new(21, 50), new(51, int.MaxValue) };
    public static readonly int[] ReachWorlds = { 10, 20, 50 };

    public const double MinFreshW1 = 0.95;
    public const double MinNeverMergeLossShare = 0.80;
    public const double MinBarelyTappingSurvival = 0.90;
    /// <summary>The barely tapping player has to hold the keep through this wave.</summary>
    public const int BarelyTappingWaves = 3;
    public const float BarelyTappingRate = 0.5f;
    public const int AttemptsFrom = 2, AttemptsTo = 50, MaxMedianAttempts = 4, MaxAttempts = 12;
    public const int MaxRunToW10 = 45, MinRunToW50 = 120, MaxRunToW50 = 300;
    public const double MaxLossWaveShare = 0.50;
    /// <summary>W20 must come at least this much sooner with the best card than with a random one.</summary>
    public const double MinCardsGain = 0.10;

    /// <summary>The first-attempt goal of each stage, low and high, for a player's habit (null: only reported).</summary>
    public static (double? Low, double? High) FirstClearGoal(AutoPlayStrategy habit, Stage stage) =>
        (habit == AutoPlayStrategy.FieldFiller, stage.From) switch
        {
            (_, 2) => (0.80, null),
            (true, 6 or 11) => (null, 0.85),
            (true, _) => (null, null),
            (false, 6 or 11) => (0.30, 0.75),
            (false, 21) => (0.30, 0.80),
            _ => (null, null),
        };

    /// <param name="randomPick">The same careers played with random cards, for the cards-matter target; null skips it.</param>
    public static IReadOnlyList<TargetResult> Measure(IReadOnlyList<CareerRun> runs, ProbeResults probes, AutoPlayStrategy habit,
        IReadOnlyList<CareerRun>? randomPick = null)
    {
        bool goals = habit != AutoPlayStrategy.FieldFiller;
        var results = new List<TargetResult>();
        var fresh = Cleared(probes.FreshW1);
        results.Add(Row("fresh player clears W1", "", fresh, MinFreshW1, null, Pct(fresh), missing: false));
        var barely = probes.BarelyTapping.Count > 0
            ? Share(probes.BarelyTapping.Count(r => r.Waves.Count(w => w.Wave <= BarelyTappingWaves && w.Outcome == WaveOutcome.Cleared) == BarelyTappingWaves), probes.BarelyTapping.Count)
            : (double?)null;
        results.Add(Row($"a new player at {BarelyTappingRate.ToString(CultureInfo.InvariantCulture)} taps/s survives waves 1–{BarelyTappingWaves} of W1",
            "", barely, MinBarelyTappingSurvival, null, Pct(barely), missing: false));
        foreach (var (name, probe) in new[] { ("best", probes.NeverMergeBest), ("random", probes.NeverMergeRandom) })
        {
            var lost = probe.Count > 0 ? 1 - Cleared(probe) : null;
            results.Add(Row($"a player who never merges loses W1, {name} card", "", lost, goals ? MinNeverMergeLossShare : null, null, Pct(lost), missing: false));
        }

        var careers = Careers(runs);
        if (careers.Count == 0) return results;

        foreach (var s in StageFiguresOf(careers))
        {
            var (low, high) = FirstClearGoal(habit, s.Stage);
            results.Add(Row("first attempts that clear", s.Stage.Name, s.FirstClear, low, high,
                s.FirstClear is double f ? $"{Pct(f)} of {s.Worlds}" : "-"));
            results.Add(Row("attempts per world", s.Stage.Name, s.MedianAttempts, null, null, AttemptsText(s.MedianAttempts, s.MostAttempts, s.MostStillTrying)));
            results.Add(Row("the wave ending the most losses", s.Stage.Name, s.Losses > 0 ? s.LossWaveShare : null, null, null,
                s.Losses > 0 ? $"wave {s.LossWave}: {Pct(s.LossWaveShare)} of {s.Losses}" : "no losses"));
            results.Add(Row("hours played in the stage, 1× / 2×", s.Stage.Name, s.Hours1x, null, null,
                s.Hours1x is double h1 ? $"{Hours(h1)} / {Hours(s.Hours2x!.Value)}" : "-"));
        }

        var attempts = AttemptsPerWorld(careers);
        var finished = attempts.Where(a => a.Cleared).Select(a => (double)a.Attempts).ToList();
        int most = attempts.Count > 0 ? attempts.Max(a => a.Attempts) : 0;
        double? median = Median(finished);
        bool stillTrying = attempts.Any(a => !a.Cleared && a.Attempts == most);
        var attemptRow = Row($"attempts per world, median / most", $"W{AttemptsFrom}–{AttemptsTo}", median, null, goals ? MaxMedianAttempts : null,
            AttemptsText(median, most, stillTrying), goals ? $"median ≤ {MaxMedianAttempts}, most ≤ {MaxAttempts}" : null);
        if (goals)
        {
            double over = Math.Max(0, (median ?? MaxMedianAttempts * 2) - MaxMedianAttempts) / MaxMedianAttempts + Math.Max(0, most - MaxAttempts) / (double)MaxAttempts;
            attemptRow = attemptRow with { Met = over == 0, Miss = over };
        }
        results.Add(attemptRow);

        var reach = ReachWorlds.Select(w => MedianRunsToReach(careers, w)).ToArray();
        results.Add(Row("median run first reaching W10", "", reach[0], null, goals ? MaxRunToW10 : null, Runs(reach[0]), missing: goals));
        results.Add(Row("median run first reaching W20", "", reach[1], null, null, Runs(reach[1])));
        results.Add(Row("median run first reaching W50", "", reach[2], goals ? MinRunToW50 : null, goals ? MaxRunToW50 : null, Runs(reach[2]), missing: goals));
        foreach (int world in ReachWorlds)
        {
            var (h1, h2) = MedianHoursToReach(careers, world);
            results.Add(Row($"hours to reach W{world}, 1× / 2×", "", h1, null, null, h1 is double a ? $"{Hours(a)} / {Hours(h2!.Value)}" : "never"));
        }

        var losses = runs.Where(r => r.Outcome == WaveOutcome.Lost).ToList();
        var (wave, share) = TopWave(losses);
        results.Add(Row("the wave ending the most losses", "", losses.Count > 0 ? share : null, null, goals ? MaxLossWaveShare : null,
            losses.Count > 0 ? $"wave {wave}: {Pct(share)} of {losses.Count}" : "no losses"));

        if (randomPick != null)
        {
            var best = reach[1];
            var random = MedianRunsToReach(Careers(randomPick), 20);
            double? gain = (best, random) switch
            {
                (double b, double r) => 1 - b / r,
                (double, null) => 1,
                (null, double) => -1,
                _ => null,
            };
            results.Add(Row("W20 sooner with the best card than a random one", "", gain, goals ? MinCardsGain : null, null,
                $"{Runs(best)} vs {Runs(random)} runs" + (gain is double g ? $" ({Pct(g)})" : ""), missing: goals));
        }
        return results;
    }

    /// <summary>How far the rows miss their goals, 0 when every one is met: the tuner minimises it.</summary>
    public static double Score(IEnumerable<TargetResult> targets) => targets.Sum(t => t.Miss);

    private static TargetResult Row(string name, string stage, double? value, double? low, double? high, string measured,
        string? goal = null, bool missing = true)
    {
        if (low == null && high == null) return new TargetResult(name, stage, goal ?? "report", measured, null, value);
        goal ??= (low, high) switch
        {
            (double l, double h) when h <= 1 => $"{Pct(l)}–{Pct(h)}",
            (double l, double h) => $"{Num(l)}–{Num(h)}",
            (double l, null) => "≥ " + (l <= 1 ? Pct(l) : Num(l)),
            (null, double h) => "≤ " + (h <= 1 ? Pct(h) : Num(h)),
            _ => "",
        };
        if (value is not double v) return new TargetResult(name, stage, goal, measured, missing ? false : null, null, missing ? 1 : 0);
        // a miss is measured in the goal's own scale: a share by its points, a count relative to its bound
        double bound = Math.Max(Math.Abs(low ?? 0), Math.Abs(high ?? 0));
        double scale = bound > 1 ? bound : 1;
        double miss = (low is double lo && v < lo ? lo - v : 0) + (high is double hi && v > hi ? v - hi : 0);
        return new TargetResult(name, stage, goal, measured, miss == 0, v, miss / scale);
    }

    private static List<List<CareerRun>> Careers(IReadOnlyList<CareerRun> runs) =>
        runs.GroupBy(r => r.Career).Select(g => g.OrderBy(r => r.Run).ToList()).ToList();

    public static IReadOnlyList<StageFigures> StageFiguresOf(IReadOnlyList<IReadOnlyList<CareerRun>> careers)
    {
        var list = new List<StageFigures>();
        foreach (var stage in Stages)
        {
            var attempts = AttemptsPerWorld(careers, stage.From, stage.To);
            var firsts = careers.SelectMany(c => c.Where(r => stage.Holds(r.World)).GroupBy(r => r.World)
                .Select(g => g.First().Outcome == WaveOutcome.Cleared)).ToList();
            int most = attempts.Count > 0 ? attempts.Max(a => a.Attempts) : 0;
            var losses = careers.SelectMany(c => c.Where(r => stage.Holds(r.World) && r.Outcome == WaveOutcome.Lost)).ToList();
            var (wave, share) = TopWave(losses);
            var inStage = careers.Where(c => c.Any(r => stage.Holds(r.World))).ToList();
            double? h1 = Median(inStage.Select(c => c.Where(r => stage.Holds(r.World)).Sum(r => Hours1x(r))).ToList());
            double? h2 = Median(inStage.Select(c => c.Where(r => stage.Holds(r.World)).Sum(r => Hours2x(r))).ToList());
            list.Add(new StageFigures(stage, firsts.Count, firsts.Count > 0 ? Share(firsts.Count(f => f), firsts.Count) : null,
                Median(attempts.Where(a => a.Cleared).Select(a => (double)a.Attempts).ToList()), most,
                attempts.Any(a => !a.Cleared && a.Attempts == most), losses.Count, wave, share, h1, h2));
        }
        return list;
    }

    private static IReadOnlyList<StageFigures> StageFiguresOf(List<List<CareerRun>> careers) =>
        StageFiguresOf(careers.Cast<IReadOnlyList<CareerRun>>().ToList());

    // a run at 1× takes its play time; at 2× half of it; the pause between runs stays the same
    private static double Hours1x(CareerRun r) => (r.PlaySeconds + CareerSimulator.SecondsBetweenRuns) / 3600.0;
    private static double Hours2x(CareerRun r) => (r.PlaySeconds / 2 + CareerSimulator.SecondsBetweenRuns) / 3600.0;

    private static (int Wave, double Share) TopWave(List<CareerRun> losses)
    {
        if (losses.Count == 0) return (0, 0);
        var top = losses.GroupBy(r => r.WaveLost).OrderByDescending(g => g.Count()).ThenBy(g => g.Key).First();
        return (top.Key, Share(top.Count(), losses.Count));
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

    private static (double? At1x, double? At2x) MedianHoursToReach(List<List<CareerRun>> careers, int world)
    {
        double? Of(Func<CareerRun, double> hours)
        {
            var values = careers.Select(c => RunToReach(c, world) is int run
                ? c.TakeWhile(r => r.Run < run).Sum(hours) : double.PositiveInfinity).ToList();
            var median = Median(values);
            return median is double m && double.IsFinite(m) ? m : null;
        }
        return (Of(Hours1x), Of(Hours2x));
    }

    public sealed record WorldAttempts(int Career, int World, int Attempts, bool Cleared);

    /// <summary>Per career and world from <paramref name="from"/> to <paramref name="to"/>: runs spent there and whether it fell.</summary>
    public static List<WorldAttempts> AttemptsPerWorld(IEnumerable<IReadOnlyList<CareerRun>> careers, int from = AttemptsFrom, int to = AttemptsTo) =>
        careers.SelectMany(c => c.Where(r => r.World >= from && r.World <= to).GroupBy(r => r.World)
            .Select(g => new WorldAttempts(c[0].Career, g.Key, g.Count(), g.Any(r => r.Outcome == WaveOutcome.Cleared)))).ToList();

    private static double? Cleared(IReadOnlyList<RunResult> probe) =>
        probe.Count > 0 ? Share(probe.Count(r => r.Outcome == WaveOutcome.Cleared), probe.Count) : null;

    private static double Share(int part, int whole) => whole > 0 ? part / (double)whole : 0;

    private static string Pct(double? share) => share is double s ? (s * 100).ToString("0", CultureInfo.InvariantCulture) + " %" : "-";
    private static string Num(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
    private static string Runs(double? v) => v is double r ? Num(r) : "never";
    private static string Hours(double h) => h.ToString("0.0", CultureInfo.InvariantCulture) + " h";

    private static string AttemptsText(double? median, int most, bool stillTrying) =>
        $"median {(median is double m ? Num(m) : "-")}, most {most}" + (stillTrying ? " (still trying)" : "");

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
