using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Lightkeep.Player;
using ScottPlot;
using Spectre.Console;

namespace Lightkeep.Simulation;

/// <summary>What <c>simulate tune</c> was asked for.</summary>
public sealed record TuneOptions(string SpaceFile, int Candidates, int Seed, string OutDir)
{
    public int Careers { get; init; } = DefaultCareers;
    public int Runs { get; init; } = DefaultRuns;
    public int Jobs { get; init; } = 1;
    public int ProbeRuns { get; init; } = DefaultProbeRuns;
    /// <summary>Candidates of the space-filling draw, the start among them; null: half of <see cref="Candidates"/>.</summary>
    public int? Spread { get; init; }

    public const int DefaultCareers = 4;
    public const int DefaultRuns = 300;
    public const int DefaultProbeRuns = 20;

    /// <summary>Candidates drawn around the best one in each round after the first.</summary>
    public const int RoundSize = 8;
}

/// <summary>One candidate: its numbers, and once played, what both players made of them.</summary>
public sealed class TuneCandidate(int id, int round, double[] numbers)
{
    public int Id { get; } = id;
    public int Round { get; } = round;
    public double[] Numbers { get; } = numbers;
    public IReadOnlyList<TargetResult> Habit { get; set; } = [];
    public IReadOnlyList<TargetResult> Filler { get; set; } = [];
    /// <summary>Why the game would not play the candidate's data (a loader's refusal), or null.</summary>
    public string? Refused { get; set; }
    public double Score => Refused != null ? double.PositiveInfinity : CareerTargets.Score(Habit) + CareerTargets.Score(Filler);
    public int Met => Habit.Concat(Filler).Count(t => t.Met == true);
    public int Goals => Habit.Concat(Filler).Count(t => t.Met != null);
}

/// <summary>
/// <c>simulate tune</c>: draws data candidates from a space file (a space-filling draw, then rounds of local
/// search around the best so far), plays each in a private copy of this tools build whose data folder holds the
/// candidate's values, with the same careers as <c>simulate career</c> for today's player (best and random
/// cards) and for a field-filler, and scores it against the balance targets. The shipped data files are only read.
/// Every candidate is played from the same seed and the draws depend only on the seed and earlier scores, so the
/// table is the same whatever --jobs is.
/// </summary>
public static class TuneCommand
{
    public const string CandidatesFileName = "candidates.csv";
    public const string ChartFileName = "tune.png";
    public const string BestFolderName = "best";

    /// <summary>A career stops once it reaches the world after the last stage with a goal; the random-card careers after W20.</summary>
    private const int StopAtWorld = 51;
    private const int RandomStopAtWorld = 21;

    public static int Run(TuneOptions options, IAnsiConsole console)
    {
        if (ToolConsole.OutputFolder(options.OutDir) is not { } outDir) return 2;
        string toolsDir = AppContext.BaseDirectory;
        string shippedData = Path.Combine(toolsDir, "data");
        TuneSpace space;
        try { space = TuneSpace.Load(options.SpaceFile, shippedData); }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            Console.Error.WriteLine($"lightkeep-tools: {e.Message}");
            return 2;
        }

        var random = new Random(options.Seed);
        var candidates = new List<TuneCandidate>();
        var diagnostics = new ConcurrentBag<string>();
        var clock = Stopwatch.StartNew();
        int firstRound = Math.Clamp(options.Spread ?? (options.Candidates + 1) / 2, 1, options.Candidates);
        var start = space.Values.Select((v, i) => v.Snap(v.Start ?? space.Current(shippedData)[i])).ToArray();
        var round = new List<TuneCandidate> { new(0, 0, start) };
        round.AddRange(SpaceFilling(space, firstRound - 1, random).Select((n, i) => new TuneCandidate(i + 1, 0, n)));
        for (int r = 0; round.Count > 0; r++)
        {
            Play(round, space, options, toolsDir, outDir, diagnostics.Add, id =>
            {
                lock (console) console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"candidate {id} played ({clock.Elapsed.TotalMinutes:0.0} min)"));
            });
            candidates.AddRange(round);
            var best = candidates.MinBy(c => c.Score)!;
            double rate = candidates.Count / Math.Max(clock.Elapsed.TotalHours, 1e-9);
            foreach (var c in round)
                console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"candidate {c.Id} (round {c.Round}): score {c.Score:0.000}, {c.Met}/{c.Goals} goals met   best so far {best.Id} at {best.Score:0.000}   {rate:0.0} candidates/hour"));
            int size = Math.Min(TuneOptions.RoundSize, options.Candidates - candidates.Count);
            round = Enumerable.Range(0, size).Select(i => new TuneCandidate(candidates.Count + i, r + 1, Neighbour(space, best.Numbers, r, random))).ToList();
            WriteCandidates(Path.Combine(outDir, CandidatesFileName), space, candidates);
        }

        var winner = candidates.MinBy(c => c.Score)!;
        string bestDir = Path.Combine(outDir, BestFolderName);
        Directory.CreateDirectory(bestDir);
        foreach (var file in space.Values.Select(v => v.File).Distinct())
            File.Copy(Path.Combine(CandidateDir(outDir, winner.Id), "data", file), Path.Combine(bestDir, file), overwrite: true);
        SaveChart(Path.Combine(outDir, ChartFileName), candidates, options);
        double perHour = candidates.Count / Math.Max(clock.Elapsed.TotalHours, 1e-9);
        var inv = CultureInfo.InvariantCulture;
        File.WriteAllLines(Path.Combine(outDir, "summary.txt"),
        [
            string.Format(inv, "candidates {0}, {1} careers × {2} runs each player, jobs {3}, seed {4}", candidates.Count, options.Careers, options.Runs, options.Jobs, options.Seed),
            string.Format(inv, "{0:0.0} minutes, {1:0.0} candidates/hour", clock.Elapsed.TotalMinutes, perHour),
            string.Format(inv, "best: candidate {0}, score {1:0.000}, {2}/{3} goals met", winner.Id, winner.Score, winner.Met, winner.Goals),
            .. space.Values.Select((v, i) => string.Format(inv, "  {0} = {1}", v.Name, winner.Numbers[i])),
        ]);
        ToolConsole.ShowDiagnostics(diagnostics);
        console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"best candidate {winner.Id}: score {winner.Score:0.000}; {perHour:0.0} candidates/hour"));
        console.MarkupLineInterpolated($"wrote [link]{Path.Combine(outDir, CandidatesFileName)}[/], [link]{Path.Combine(outDir, ChartFileName)}[/] and the best data in [link]{bestDir}[/]");
        return 0;
    }

    /// <summary>A Latin-hypercube draw: each value's range cut in <paramref name="count"/> bands, every band used once.</summary>
    private static List<double[]> SpaceFilling(TuneSpace space, int count, Random random)
    {
        var result = Enumerable.Range(0, count).Select(_ => new double[space.Values.Count]).ToList();
        for (int v = 0; v < space.Values.Count; v++)
        {
            var value = space.Values[v];
            var bands = Enumerable.Range(0, count).ToArray();
            random.Shuffle(bands);
            for (int i = 0; i < count; i++)
            {
                double u = (bands[i] + random.NextDouble()) / count;
                result[i][v] = value.Choices != null
                    ? value.Choices[Math.Min(value.Choices.Length - 1, (int)(u * value.Choices.Length))]
                    : value.Snap(value.Min + u * (value.Max - value.Min));
            }
        }
        return result;
    }

    /// <summary>The best numbers with some of them moved: each by a step that narrows round by round.</summary>
    private static double[] Neighbour(TuneSpace space, double[] best, int round, Random random)
    {
        var next = (double[])best.Clone();
        double width = 0.25 * Math.Pow(0.8, round);
        bool moved = false;
        while (!moved)
        {
            for (int v = 0; v < next.Length; v++)
            {
                if (random.NextDouble() > 0.4) continue;
                var value = space.Values[v];
                if (value.Choices != null)
                {
                    int at = Array.IndexOf(value.Choices, best[v]);
                    int to = Math.Clamp(at + (random.NextDouble() < 0.5 ? -1 : 1), 0, value.Choices.Length - 1);
                    next[v] = value.Choices[to];
                }
                else
                {
                    // a normal step by Box–Muller, drawn from the tuner's own sequence
                    double g = Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
                    next[v] = value.Snap(best[v] + g * width * (value.Max - value.Min));
                }
                moved |= next[v] != best[v];
            }
        }
        return next;
    }

    private static string CandidateDir(string outDir, int id) => Path.Combine(outDir, "candidates", id.ToString("000", CultureInfo.InvariantCulture));

    /// <summary>
    /// A private copy of this tools build for one candidate: its own files copied (the runtime finds the data
    /// folder beside the main assembly), the folders of assets and native libraries linked, and its own data folder.
    /// </summary>
    private static string PrivateBuild(string toolsDir, string dir, TuneSpace space, double[] numbers)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        foreach (var file in Directory.GetFiles(toolsDir)) File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        foreach (var sub in Directory.GetDirectories(toolsDir))
        {
            string name = Path.GetFileName(sub);
            if (name == "data") continue;
            Directory.CreateSymbolicLink(Path.Combine(dir, name), sub);
        }
        string data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(toolsDir, "data"))) File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        space.Apply(data, numbers);
        return Path.Combine(dir, Path.GetFileName(typeof(TuneCommand).Assembly.Location));
    }

    private static void Play(List<TuneCandidate> round, TuneSpace space, TuneOptions options, string toolsDir, string outDir,
        Action<string> diagnostic, Action<int> played)
    {
        var habit = new CareerOptions(options.Careers, options.Runs, options.Seed, BuyingPolicies.Default, PlayerModel.Default, outDir)
        {
            ProbeRuns = options.ProbeRuns,
            StopAtWorld = StopAtWorld,
        };
        var filler = habit with { Player = PlayerModel.Default with { Strategy = AutoPlayStrategy.FieldFiller } };
        var randomCards = habit with { Player = PlayerModel.Default with { Pick = CardPick.Random }, StopAtWorld = RandomStopAtWorld };
        var sets = new[] { habit, filler, randomCards };
        var probeTasks = CareerCommand.ProbeTasks(habit);

        var dlls = round.Select(c => PrivateBuild(toolsDir, CandidateDir(outDir, c.Id), space, c.Numbers)).ToArray();
        var runs = round.Select(_ => sets.Select(_ => new ConcurrentBag<CareerRun>()).ToArray()).ToArray();
        var probes = round.Select(_ => new RunResult?[probeTasks.Count]).ToArray();
        // one career (or the probes) a unit, longest first so the last units of a round are short ones
        var refused = new string?[round.Count];
        var units = new List<Action>();
        var unitCandidate = new List<int>();
        for (int c = 0; c < round.Count; c++)
        {
            int ci = c;
            for (int s = 0; s < sets.Length; s++)
                for (int career = 0; career < options.Careers; career++)
                {
                    int si = s, k = career;
                    units.Add(() => Workers.PlayCareersIn(dlls[ci], sets[si], [k], 1, runs[ci][si].Add, diagnostic));
                    unitCandidate.Add(ci);
                }
            if (probeTasks.Count > 0)
                units.Add(() => Workers.PlayRunsIn(dlls[ci], probeTasks, Enumerable.Range(0, probeTasks.Count).ToArray(), 1,
                    (i, r) => probes[ci][i] = r, diagnostic));
            if (probeTasks.Count > 0) unitCandidate.Add(ci);
        }
        // the units are taken in order, so the round's candidates finish one after another and each says so
        var left = round.Select((_, c) => unitCandidate.Count(u => u == c)).ToArray();
        int next = -1;
        var threads = Enumerable.Range(0, Math.Max(1, Math.Min(options.Jobs, units.Count))).Select(_ => new Thread(() =>
        {
            for (int i = Interlocked.Increment(ref next); i < units.Count; i = Interlocked.Increment(ref next))
            {
                int c = unitCandidate[i];
                // a candidate whose data the game refuses (a loader's check) is recorded, not fatal
                try { units[i](); }
                catch (InvalidOperationException e) { refused[c] ??= e.Message.ReplaceLineEndings(" "); }
                if (Interlocked.Decrement(ref left[c]) == 0) played(round[c].Id);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        for (int c = 0; c < round.Count; c++)
        {
            round[c].Refused = refused[c];
            if (refused[c] != null) continue;
            List<CareerRun> Ordered(int s) => runs[c][s].OrderBy(r => r.Career).ThenBy(r => r.Run).ToList();
            var probeResults = probeTasks.Count > 0 ? CareerCommand.Group(probes[c], habit) : ProbeResults.None;
            round[c].Habit = CareerTargets.Measure(Ordered(0), probeResults, AutoPlayStrategy.Simple, Ordered(2));
            round[c].Filler = CareerTargets.Measure(Ordered(1), ProbeResults.None, AutoPlayStrategy.FieldFiller);
            CareerCommand.WriteTargets(Path.Combine(CandidateDir(outDir, round[c].Id), "targets-merge-at-6.csv"), round[c].Habit);
            CareerCommand.WriteTargets(Path.Combine(CandidateDir(outDir, round[c].Id), "targets-field-filler.csv"), round[c].Filler);
        }
        // the build copy is only needed while the candidate plays; its data and figures stay
        foreach (var dir in round.Select(c => CandidateDir(outDir, c.Id)))
        {
            foreach (var file in Directory.GetFiles(dir).Where(f => !f.EndsWith(".csv", StringComparison.Ordinal))) File.Delete(file);
            foreach (var link in Directory.GetDirectories(dir).Where(d => Path.GetFileName(d) != "data")) Directory.Delete(link);
        }
    }

    private static void WriteCandidates(string path, TuneSpace space, List<TuneCandidate> candidates)
    {
        static string Q(string s) => "\"" + s.Replace("\"", "\"\"") + "\"";
        var inv = CultureInfo.InvariantCulture;
        var sample = candidates.FirstOrDefault(c => c.Refused == null) ?? candidates[0];
        var header = new List<string> { "id", "round" };
        header.AddRange(space.Values.Select(v => Q(v.Name)));
        header.AddRange(["score", "goals_met", "goals"]);
        foreach (var (model, rows) in new[] { ("merge-at-6", sample.Habit), ("field-filler", sample.Filler) })
            foreach (var t in rows)
            {
                string name = $"{model}: {t.Name}{(t.Stage != "" ? " " + t.Stage : "")}";
                header.Add(Q(name));
                header.Add(Q(name + " met"));
            }
        var lines = new List<string> { string.Join(",", header) };
        foreach (var c in candidates.OrderBy(c => c.Id))
        {
            var row = new List<string> { c.Id.ToString(inv), c.Round.ToString(inv) };
            row.AddRange(c.Numbers.Select(n => n.ToString(inv)));
            row.AddRange([c.Refused != null ? "refused" : c.Score.ToString("0.0000", inv), c.Met.ToString(inv), c.Goals.ToString(inv)]);
            if (c.Refused != null) row.Add(Q(c.Refused));
            foreach (var t in c.Habit.Concat(c.Filler))
            {
                row.Add(Q(t.Measured));
                row.Add(CareerCommand.MetText(t));
            }
            lines.Add(string.Join(",", row));
        }
        File.WriteAllLines(path, lines);
    }

    private static void SaveChart(string path, List<TuneCandidate> candidates, TuneOptions options)
    {
        bool font = DifficultyChart.RegisterFont();
        var plot = new Plot();
        var played = candidates.Where(c => c.Refused == null).ToList();
        var all = plot.Add.ScatterPoints(played.Select(c => (double)c.Round).ToArray(), played.Select(c => c.Score).ToArray());
        all.MarkerSize = 7;
        all.Color = ScottPlot.Color.FromHex("#2F6DB5").WithAlpha(0.5);
        all.LegendText = "each candidate";
        var rounds = played.GroupBy(c => c.Round).OrderBy(g => g.Key).ToList();
        double best = double.MaxValue;
        var bestLine = rounds.Select(g => (double)g.Key).ToArray();
        var bestScores = rounds.Select(g => best = Math.Min(best, g.Min(c => c.Score))).ToArray();
        var line = plot.Add.Scatter(bestLine, bestScores);
        line.Color = ScottPlot.Color.FromHex("#D64541");
        line.LineWidth = 3;
        line.LegendText = "best so far";
        plot.Title(string.Create(CultureInfo.InvariantCulture,
            $"Tuning: best score per round ({candidates.Count} candidates, {options.Careers} careers × {options.Runs} runs, seed {options.Seed}; 0 meets every goal)"));
        plot.XLabel("round (0: the space-filling draw)");
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.YLabel("score: how far the goals are missed");
        plot.ShowLegend(Alignment.UpperRight);
        DifficultyChart.Style(plot, font);
        plot.SavePng(path, 1400, 800);
    }
}
