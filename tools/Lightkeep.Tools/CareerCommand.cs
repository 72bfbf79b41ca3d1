/*
 * Carries out the career simulation from start to exit code. Run plays the probes first and then
 * the careers, both through Workers, whose callbacks collect the results and move one shared
 * progress bar. The sorted runs and the grouped probes are then measured against CareerTargets,
 * and the results go to the files and the console table. ProbeTasks and Group belong together:
 * results are matched to probes by position alone, so both must be given the same options.
 */
using System.Diagnostics;
using System.Globalization;
using Lightkeep.Player;
using Lightkeep.Progression;
using Spectre.Console;

namespace Lightkeep.Simulation;

/// <summary>
/// <c>simulate career</c>: plays the careers (and the new-player probes) with a progress line, then writes
/// careers.csv, targets.csv and career.png and prints the balance targets, each marked met or not.
/// </summary>
public static class CareerCommand
{
    public const string TargetsFileName = "targets.csv";

    public static int Run(CareerOptions options, IAnsiConsole console)
    {
        // Without an output folder the command ends with exit code 2 before any run is played.
        if (ToolConsole.OutputFolder(options.OutDir) is not { } outDir) return 2;

        var probeTasks = ProbeTasks(options);
        // This is an upper bound: 20 careers of 100 runs with four probes of 40 make 2160, but a
        // career that reaches StopAtWorld reports fewer runs.
        int total = options.Careers * options.Runs + probeTasks.Count;
        var runs = new List<CareerRun>(options.Careers * options.Runs);
        // Each result goes into the slot of its task index, not in order of arrival, because Group
        // finds a probe's runs by position.
        var probes = new RunResult?[probeTasks.Count];
        var diagnostics = new List<string>();
        var clock = Stopwatch.StartNew();
        int done = 0;
        ToolConsole.Progress(console).Start(context =>
            {
                var task = context.AddTask(Describe("probes", 0, total, 0), maxValue: total);
                // The counter and the lists are changed without a lock, so the callbacks have to
                // arrive one at a time. The tiny lower bound on the seconds prevents a division by
                // zero on the first tick.
                void Tick(string what)
                {
                    done++;
                    task.Description = Describe(what, done, total, done / Math.Max(clock.Elapsed.TotalSeconds, 1e-6));
                    task.Increment(1);
                }
                Workers.PlayRuns(probeTasks, options.Jobs, (i, result) => { probes[i] = result; Tick("probes"); }, diagnostics.Add);
                Workers.PlayCareers(options, run =>
                {
                    // The run is added before the tick, so Max always has an element.
                    runs.Add(run);
                    Tick(string.Create(CultureInfo.InvariantCulture, $"careers (best world {runs.Max(r => r.World)})"));
                }, diagnostics.Add);
            });

        // PlayCareer loads its skills with the same call, so this list is in the order of the bare
        // levels in CareerRun.Skills.
        var skills = SkillData.LoadDefault(Art.SkillIconGraphic.KnownIcons);
        // Sorting makes the files independent of the order in which runs were reported.
        var ordered = runs.OrderBy(r => r.Career).ThenBy(r => r.Run).ToList();
        var targets = CareerTargets.Measure(ordered, Group(probes, options), options.Player.Strategy);
        string csv = Path.Combine(outDir, CareersCsv.FileName);
        string png = Path.Combine(outDir, CareerChart.FileName);
        string targetsCsv = Path.Combine(outDir, TargetsFileName);
        CareersCsv.Write(csv, ordered, skills);
        WriteTargets(targetsCsv, targets);
        CareerChart.Save(png, ordered, options);

        WriteSummary(console, targets, options, clock.Elapsed);
        ToolConsole.ShowDiagnostics(diagnostics);
        console.MarkupLineInterpolated($"wrote [link]{csv}[/]");
        console.MarkupLineInterpolated($"wrote [link]{targetsCsv}[/]");
        console.MarkupLineInterpolated($"wrote [link]{png}[/]");
        // Missed targets do not change the exit code; they only show in the table and in
        // targets.csv.
        return 0;
    }

    /// <summary>
    /// The numeric values are used twice, for the seed offset in ProbeTasks and for the start of
    /// the slice in Group, so they must run from 0 without gaps.
    /// </summary>
    private enum Probe { FreshW1, NeverMergeBest, NeverMergeRandom, BarelyTapping }

    // each probe draws its runs' seeds from its own offset of the simulation's seed
    private const int ProbeSeedStep = 7919;

    public static List<RunTask> ProbeTasks(CareerOptions options)
    {
        var tasks = new List<RunTask>();
        // Skill levels are stripped so that the probes play as a new player even when the careers
        // start with some bought.
        var fresh = options.Player with { Skills = Array.Empty<SkillLevel>() };
        foreach (var probe in Enum.GetValues<Probe>())
        {
            // BarelyTapping is the default arm, so a new probe without an arm of its own would be
            // played with that setup.
            var (world, player, stopAfter) = probe switch
            {
                Probe.FreshW1 => (1, fresh, 0),
                Probe.NeverMergeBest => (1, fresh with { Strategy = AutoPlayStrategy.NeverMerge, Pick = CardPick.Best }, 0),
                Probe.NeverMergeRandom => (1, fresh with { Strategy = AutoPlayStrategy.NeverMerge, Pick = CardPick.Random }, 0),
                _ => (1, fresh with { TapRate = CareerTargets.BarelyTappingRate }, CareerTargets.BarelyTappingWaves),
            };
            // Adding one keeps the first probe off the simulation's own seed: seed 5 gives 7924
            // for FreshW1 and 31681 for BarelyTapping. Large seeds wrap around instead of
            // throwing. Runs of one probe share the seed and differ by their run number.
            int seed = unchecked(options.Seed + ((int)probe + 1) * ProbeSeedStep);
            for (int run = 0; run < options.ProbeRuns; run++)
                tasks.Add(new RunTask(world, run, seed, player, options.FrameLimit, stopAfter));
        }
        return tasks;
    }

    /// <summary>The probes' results, in the order <see cref="ProbeTasks"/> made them, by probe.</summary>
    public static ProbeResults Group(IReadOnlyList<RunResult?> results, CareerOptions options)
    {
        int n = options.ProbeRuns;
        // With 40 runs per probe, NeverMergeRandom has value 2 and takes results 80 to 119. With 0
        // runs, every slice is empty. The null-forgiving mark checks nothing at run time, so every
        // slot must be filled before this is called.
        IReadOnlyList<RunResult> Slice(Probe p) => results.Skip((int)p * n).Take(n).Select(r => r!).ToList();
        return new ProbeResults(Slice(Probe.FreshW1), Slice(Probe.NeverMergeBest), Slice(Probe.NeverMergeRandom), Slice(Probe.BarelyTapping));
    }

    public static void WriteTargets(string path, IReadOnlyList<TargetResult> targets)
    {
        // Quoting keeps commas inside a field, and inner quotes are doubled as CSV expects.
        // MetText goes unquoted because its fixed words contain neither.
        static string Q(string s) => "\"" + s.Replace("\"", "\"\"") + "\"";
        var lines = new List<string> { "target,stage,goal,measured,met" };
        lines.AddRange(targets.Select(t => string.Join(",", Q(t.Name), Q(t.Stage), Q(t.Goal), Q(t.Measured), MetText(t))));
        File.WriteAllLines(path, lines);
    }

    /// <summary>
    /// A null Met covers two cases: a goal of "report" has no pass or fail, and any other goal
    /// could not be measured.
    /// </summary>
    public static string MetText(TargetResult t) => t.Met switch { true => "yes", false => "no", _ => t.Goal == "report" ? "report" : "not measured" };

    private static string Describe(string what, int done, int total, double rate) =>
        string.Create(CultureInfo.InvariantCulture, $"{what}  runs {done}/{total}  {rate:0.00} runs/s");

    private static void WriteSummary(IAnsiConsole console, IReadOnlyList<TargetResult> targets, CareerOptions options, TimeSpan elapsed)
    {
        var p = options.Player;
        var table = new Table()
            .Border(TableBorder.Rounded)
            .Title(string.Create(CultureInfo.InvariantCulture,
                $"[bold]{options.Careers} careers × {options.Runs} runs[/], {BuyingPolicies.NameOf(options.Policy)} buyer, {PlayerModel.HabitOf(p.Strategy)} player, "
                + $"{p.TapRate:0.##} taps/s, {PlayerModel.NameOf(p.Pick)} card, ads {(p.Ads ? "on" : "off")}, seed {options.Seed}, {elapsed.TotalSeconds:0} s"));
        table.AddColumn("Target");
        table.AddColumn("Stage");
        table.AddColumn("Goal");
        table.AddColumn(new TableColumn("Measured").RightAligned());
        table.AddColumn("Met");
        foreach (var t in targets)
        {
            // Only this cell carries markup on purpose. The other texts are escaped, since a
            // square bracket in them would be read as a style tag.
            string met = t.Met switch { true => "[green]met[/]", false => "[red]not met[/]", _ => "[grey]" + MetText(t) + "[/]" };
            table.AddRow(Markup.Escape(t.Name), Markup.Escape(t.Stage), Markup.Escape(t.Goal), Markup.Escape(t.Measured), met);
        }
        console.Write(table);
    }
}
