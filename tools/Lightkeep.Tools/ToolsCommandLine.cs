/*
 * Turns the typed arguments into one ToolRequest that says which tool to run and with what
 * options, or why not. Parse builds the command tree, lets System.CommandLine apply the parsers
 * and validators attached to the options, and returns at the first error or when help or version
 * is wanted. Only after that are values read, through the same option objects that were added to
 * the command. PlayerOptions groups the player settings that simulate and career share, and makes
 * the checks that involve more than one option. The finished request keeps the parse result so
 * that help can be printed later.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Lightkeep.Player;

namespace Lightkeep.Simulation;

/// <summary>
/// The designer tools' command line: <c>simulate</c> and <c>waves</c>. Parsing never runs anything; every refusal
/// is one message, which the caller prints as one line.
/// </summary>
public static class ToolsCommandLine
{
    public const string SimulateName = "simulate";
    public const string WavesName = "waves";
    /// <summary>
    /// The default of --out for both simulate and career; tune has a folder of its own.
    /// </summary>
    public const string DefaultSimulationFolder = "simulation";

    public const string CareerName = "career";
    public const string TuneName = "tune";
    public const string DefaultTuneFolder = "tuning";

    /// <summary>
    /// The order matters: errors are returned first, then help and version, and only then are
    /// values read. Code after the error check can therefore count on required options being
    /// present and on single values being within their bounds.
    /// </summary>
    public static ToolRequest Parse(IReadOnlyList<string> args)
    {
        var worlds = Count("--worlds", "Play worlds 1 to N", "N", required: true);
        var runs = Count("--runs", "Runs per world", "R", required: true);
        var simSeed = Seed();
        var strategy = Strategy();
        var outDir = Text("--out", "Folder for runs.csv and difficulty.png", "DIR", "a folder");
        outDir.DefaultValueFactory = _ => DefaultSimulationFolder;
        // Values are looked up by option object, so simulate and career each need an instance of
        // their own, added to the command and later read from the same variable.
        var simPlayer = new PlayerOptions();
        var simulate = new Command(SimulateName, "Play runs headless with the built-in player and chart how hard each world is")
        {
            worlds, runs, simSeed, strategy, outDir,
        };
        simPlayer.AddTo(simulate);

        var careers = Count("--careers", "Careers to play, each from a fresh install", "C", required: true);
        var careerRuns = Count("--runs", "Runs per career", "R", required: true);
        var careerSeed = Seed();
        var careerStrategy = Strategy();
        var careerOut = Text("--out", "Folder for careers.csv, targets.csv and career.png", "DIR", "a folder");
        careerOut.DefaultValueFactory = _ => DefaultSimulationFolder;
        // The names in the help text, the validator and the later lookup come from
        // BuyingPolicies.Names, so a policy added there is accepted here without further changes.
        var policy = new Option<string>("--policy")
        {
            Description = "How gems are spent between runs: " + string.Join(", ", BuyingPolicies.Names.Select(n => n.Name))
                + " (speed: fighting skills, attack speed first while it costs at most twice the cheapest other)",
            HelpName = "NAME",
            DefaultValueFactory = _ => BuyingPolicies.NameOf(BuyingPolicies.Default),
        };
        policy.Validators.Add(r => OneOf(r, "--policy", BuyingPolicies.Names.Select(n => n.Name)));
        // Zero is a legal value here, unlike for the counts. A bad value also makes the parser
        // return 0, but it records an error too, and Parse refuses the request before that 0 is
        // read.
        var probeRuns = new Option<int>("--probe-runs")
        {
            Description = "Runs per new-player probe (a fresh world 1, never merging with the best and with a random card, barely tapping); 0 skips them",
            HelpName = "N",
            DefaultValueFactory = _ => CareerOptions.DefaultProbeRuns,
            CustomParser = r => (int)(WholeNumber(r, "--probe-runs", "a whole number from 0 to 100000", 0, 100_000) ?? 0),
        };
        var careerPlayer = new PlayerOptions();
        var career = new Command(CareerName, "Play careers run after run from a persistent save, claiming quests and buying skills between runs")
        {
            careers, careerRuns, careerSeed, careerStrategy, careerOut, policy, probeRuns,
        };
        careerPlayer.AddTo(career);
        // Nested under simulate, so it is typed as "simulate career". The parse result names the
        // innermost command, which is why career can be told apart from its parent below.
        simulate.Subcommands.Add(career);

        var space = Text("--space", "The space file: which data values may move, and within which bounds", "FILE", "a file");
        space.Required = true;
        var candidatesOption = Count("--candidates", "Candidates to play: half a space-filling draw, then rounds of 8 around the best", "N", required: true);
        var tuneSeed = Seed();
        var tuneOut = Text("--out", "Folder for candidates.csv, tune.png, best/ and each candidate's data and targets", "DIR", "a folder");
        tuneOut.DefaultValueFactory = _ => DefaultTuneFolder;
        // Not required, so the default set on the next line applies when it is left out; a typed
        // value must still be at least 1.
        var tuneCareers = Count("--careers", $"Careers per player and candidate (default {TuneOptions.DefaultCareers})", "C", required: false);
        tuneCareers.DefaultValueFactory = _ => TuneOptions.DefaultCareers;
        var tuneRuns = Count("--runs", $"Runs per career (default {TuneOptions.DefaultRuns}); a career stops at W51, the random-card one at W21", "R", required: false);
        tuneRuns.DefaultValueFactory = _ => TuneOptions.DefaultRuns;
        var tuneProbes = new Option<int>("--probe-runs")
        {
            Description = "Runs per new-player probe of each candidate; 0 skips them",
            HelpName = "N",
            DefaultValueFactory = _ => TuneOptions.DefaultProbeRuns,
            CustomParser = r => (int)(WholeNumber(r, "--probe-runs", "a whole number from 0 to 100000", 0, 100_000) ?? 0),
        };
        // The type is nullable and no default is set, so leaving the option out passes null on to
        // TuneOptions instead of a number chosen here.
        var tuneSpread = new Option<int?>("--spread")
        {
            Description = "Candidates of the first, space-filling round, the space's start among them (default: half of --candidates)",
            HelpName = "N",
            CustomParser = r => (int?)WholeNumber(r, "--spread", "a positive whole number", 1, int.MaxValue),
        };
        // Tune takes only the worker count and not the rest of PlayerOptions, so typing --player,
        // --pick or --skills after it is a parse error.
        var tuneJobs = JobsOption();
        var tune = new Command(TuneName, "Search data values for the balance targets: each candidate plays merge-at-6 (best and random card) "
            + "and field-filler careers in a private copy of the data; the shipped files are never written")
        {
            space, candidatesOption, tuneSeed, tuneOut, tuneCareers, tuneRuns, tuneProbes, tuneSpread, tuneJobs,
        };
        simulate.Subcommands.Add(tune);

        // a world a save could not hold is refused as the save's loader would drop it
        var world = new Option<int>("--world")
        {
            Description = $"The world whose waves to print (1 to {SaveRules.MaxWorld}, the worlds a save holds)",
            HelpName = "W",
            Required = true,
            CustomParser = r => (int)(WholeNumber(r, "--world", $"a whole number from 1 to {SaveRules.MaxWorld} (the worlds a save holds)", 1, SaveRules.MaxWorld) ?? 0),
        };
        var waves = new Command(WavesName, "Print a world's wave table as the game computes it") { world };

        var root = new RootCommand("Lightkeep's designer tools: balance simulation and wave tables") { simulate, waves };

        // actions exist so System.CommandLine accepts a root with subcommands; the caller dispatches by kind
        root.SetAction(_ => 0);
        simulate.SetAction(_ => 0);
        career.SetAction(_ => 0);
        tune.SetAction(_ => 0);
        waves.SetAction(_ => 0);

        var result = root.Parse(args);
        // Only the first error is reported, even when several options are wrong, which keeps a
        // refusal to a single message.
        if (result.Errors.Count > 0)
            return ToolRequest.Refused(result, result.Errors[0].Message);

        // The commands are compared by reference below, so these must be the very objects built
        // above.
        var command = result.CommandResult.Command;
        // --help and --version carry their own action, which replaces the command's
        if (result.Action != command.Action || command == root) return ToolRequest.Informational(result);

        if (command == simulate)
        {
            // A clean parse can still be refused here, because Read checks --player against
            // --strategy and looks up the skill keys. It sets the problem whenever it returns
            // null.
            if (simPlayer.Read(result, strategy, out var problem) is not { } player) return ToolRequest.Refused(result, problem!);
            // The strategy is held both in SimulateOptions and in its player. EffectivePlayer
            // overwrites the player's copy with the other, so both are filled from this one value.
            var strategyValue = player.Strategy;
            return ToolRequest.ForSimulate(result, new SimulateOptions(
                result.GetValue(worlds),
                result.GetValue(runs),
                result.GetValue(simSeed),
                strategyValue,
                result.GetValue(outDir) ?? DefaultSimulationFolder)
            {
                Player = player with { Strategy = strategyValue },
                Jobs = simPlayer.Jobs(result),
            });
        }
        if (command == career)
        {
            if (careerPlayer.Read(result, careerStrategy, out var problem) is not { } player) return ToolRequest.Refused(result, problem!);
            var strategyValue = player.Strategy;
            // The validator has already refused unknown names, so the First lookup below finds a
            // match.
            string policyName = result.GetValue(policy) ?? BuyingPolicies.NameOf(BuyingPolicies.Default);
            return ToolRequest.ForCareer(result, new CareerOptions(
                result.GetValue(careers),
                result.GetValue(careerRuns),
                result.GetValue(careerSeed),
                BuyingPolicies.Names.First(n => n.Name == policyName).Policy,
                player with { Strategy = strategyValue },
                result.GetValue(careerOut) ?? DefaultSimulationFolder)
            {
                Jobs = careerPlayer.Jobs(result),
                ProbeRuns = result.GetValue(probeRuns),
            });
        }
        if (command == tune)
        {
            // The space path cannot be null here: the option is required, and its validator
            // refuses a blank value.
            return ToolRequest.ForTune(result, new TuneOptions(result.GetValue(space)!, result.GetValue(candidatesOption), result.GetValue(tuneSeed),
                result.GetValue(tuneOut) ?? DefaultTuneFolder)
            {
                Careers = result.GetValue(tuneCareers),
                Runs = result.GetValue(tuneRuns),
                ProbeRuns = result.GetValue(tuneProbes),
                Spread = result.GetValue(tuneSpread),
                Jobs = result.GetValue(tuneJobs),
            });
        }
        // Root, simulate, career and tune have returned by now, so waves is the only command left.
        return ToolRequest.ForWaves(result, result.GetValue(world));
    }

    /// <summary>
    /// Builds a new option on each call, as several commands carry one. The default follows the
    /// core count within the limits: 8 cores give 8 workers, 300 give 256.
    /// </summary>
    private static Option<int> JobsOption() => new("--jobs")
    {
        Description = "Worker processes to share the runs among (1 to 256; default: one per core)",
        HelpName = "N",
        DefaultValueFactory = _ => Math.Clamp(Environment.ProcessorCount, 1, MaxJobs),
        CustomParser = r => (int)(WholeNumber(r, "--jobs", $"a whole number from 1 to {MaxJobs}", 1, MaxJobs) ?? 1),
    };

    public const int MaxJobs = 256;

    /// <summary>The options that model the person the built-in player stands in for, and the worker count.</summary>
    private sealed class PlayerOptions
    {
        /// <summary>
        /// The parser checks the range itself, so a rate that reaches PlayerModel is above 0 and at
        /// most MaxTapRate.
        /// </summary>
        private readonly Option<float> _tapRate = new("--tap-rate")
        {
            Description = "Taps per second of the built-in player (above 0, at most 20)",
            HelpName = "R",
            DefaultValueFactory = _ => PlayerModel.DefaultTapRate,
            CustomParser = r =>
            {
                string? text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
                // Parsing with the invariant culture makes "1.5" read the same on any machine,
                // while "1,5" is refused. "NaN" and "Infinity" do parse as floats, but fail the
                // range comparisons.
                if (text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float rate)
                    && rate > 0 && rate <= PlayerModel.MaxTapRate)
                    return rate;
                r.AddError($"--tap-rate needs a number of taps per second above 0 and at most {PlayerModel.MaxTapRate}, got '{text}'");
                // Only a filler to satisfy the return type; the error just added makes Parse
                // refuse before the rate is read.
                return 0;
            },
        };
        private readonly Option<string> _pick = new("--pick")
        {
            Description = "Which level-up card the player takes: first, random or best",
            HelpName = "first|random|best",
            DefaultValueFactory = _ => PlayerModel.NameOf(CardPick.Best),
        };
        private readonly Option<string> _ads = new("--ads")
        {
            Description = "Rewarded videos as the game offers them (on), or never (off)",
            HelpName = "on|off",
            DefaultValueFactory = _ => "on",
        };
        /// <summary>
        /// The default shows in the help but does not decide anything: unless --player is typed,
        /// Read takes the strategy from --strategy. The two defaults agree, since merge-at-6 and
        /// simple both stand for AutoPlayStrategy.Simple.
        /// </summary>
        private readonly Option<string> _player = new("--player")
        {
            Description = "The player's habit: merge-at-6 (merges once six towers stand) or field-filler (fills the field, "
                + "merges when it is full or from ten towers); the same as --strategy simple or field-filler",
            HelpName = "merge-at-6|field-filler",
            DefaultValueFactory = _ => PlayerModel.DefaultHabitName,
        };
        /// <summary>
        /// Has no default, so null means it was not typed and the player starts with the empty
        /// loadout of PlayerModel.Default.
        /// </summary>
        private readonly Option<string> _skills = new("--skills")
        {
            Description = "Skill levels bought before the first run, e.g. skill_max_health=3,skill_damage_increase=2",
            HelpName = "KEY=LEVEL,…",
        };
        private readonly Option<int> _jobs = JobsOption();

        /// <summary>
        /// These validators let Read look names up with First: an unlisted word has become a parse
        /// error before Read is called.
        /// </summary>
        public PlayerOptions()
        {
            _pick.Validators.Add(r => OneOf(r, "--pick", PlayerModel.PickNames.Select(p => p.Name)));
            _ads.Validators.Add(r => OneOf(r, "--ads", ["on", "off"]));
            _player.Validators.Add(r => OneOf(r, "--player", PlayerModel.HabitNames.Select(h => h.Name)));
        }

        public void AddTo(Command command)
        {
            command.Options.Add(_tapRate);
            command.Options.Add(_pick);
            command.Options.Add(_ads);
            command.Options.Add(_player);
            command.Options.Add(_skills);
            command.Options.Add(_jobs);
        }

        /// <summary>
        /// Valid only for a result parsed from the command that this instance was added to, as with
        /// Read.
        /// </summary>
        public int Jobs(ParseResult result) => result.GetValue(_jobs);

        /// <summary>The player asked for; its strategy comes from --player or --strategy, which may not both be typed.</summary>
        public PlayerModel? Read(ParseResult result, Option<string> strategyOption, out string? problem)
        {
            problem = null;
            // Implicit is true when the value came from the default factory, so this tells a typed
            // option from a default even when the two values are equal.
            bool habitTyped = result.GetResult(_player) is { Implicit: false };
            bool strategyTyped = result.GetResult(strategyOption) is { Implicit: false };
            // Typing both is refused even when they agree, as in --player merge-at-6 --strategy
            // simple, so neither needs to take precedence.
            if (habitTyped && strategyTyped)
            {
                problem = "--player and --strategy both name the player's habit; give one of them";
                return null;
            }
            // With --player field-filler this gives FieldFiller; with neither option typed, the
            // default name "simple" gives Simple.
            var strategy = habitTyped
                ? PlayerModel.HabitNames.First(h => h.Name == result.GetValue(_player)).Strategy
                : SimulateOptions.StrategyByName(result.GetValue(strategyOption) ?? SimulateOptions.DefaultStrategyName);
            var skills = PlayerModel.Default.Skills;
            string? text = result.GetValue(_skills);
            if (text != null)
            {
                // The skill data is loaded only when --skills was typed. It supplies the known
                // keys, so an unknown key, a repeated key or a level above MaxSkillLevel ends here
                // with the reason in problem.
                var parsed = PlayerModel.ParseSkills(text, Progression.SkillData.LoadDefault(Art.SkillIconGraphic.KnownIcons), out problem);
                if (parsed == null) return null;
                skills = parsed;
            }
            string pick = result.GetValue(_pick) ?? PlayerModel.NameOf(CardPick.Best);
            // The validator lets through only "on" and "off", so testing against "off" is enough.
            return PlayerModel.Default with
            {
                TapRate = result.GetValue(_tapRate),
                Pick = PlayerModel.PickNames.First(p => p.Name == pick).Pick,
                Ads = result.GetValue(_ads) != "off",
                Skills = skills,
                Strategy = strategy,
            };
        }
    }

    /// <summary>
    /// Matching is exact and case-sensitive: --pick Best is refused, --pick best is accepted. An
    /// option left at its default has no tokens, so it passes without a check.
    /// </summary>
    private static void OneOf(OptionResult r, string name, IEnumerable<string> known)
    {
        var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
        var names = known.ToList();
        if (value != null && !names.Contains(value))
            r.AddError($"{name} must be one of {string.Join(", ", names)}; got '{value}'");
    }

    /// <summary>
    /// Any int is a valid seed, zero and negative numbers included; the option is required, so a
    /// run's seed is stated by the user.
    /// </summary>
    private static Option<int> Seed() => new("--seed")
    {
        Description = "Seed the runs' seeds are derived from",
        HelpName = "S",
        Required = true,
        CustomParser = r => (int)(WholeNumber(r, "--seed", "a whole number", int.MinValue, int.MaxValue) ?? 0),
    };

    private static Option<string> Strategy()
    {
        var strategy = new Option<string>("--strategy")
        {
            Description = "The built-in player's strategy: " + string.Join(", ", SimulateOptions.StrategyNames),
            HelpName = "NAME",
            DefaultValueFactory = _ => SimulateOptions.DefaultStrategyName,
        };
        strategy.Validators.Add(r => OneOf(r, "--strategy", SimulateOptions.StrategyNames));
        return strategy;
    }

    /// <summary>
    /// The last argument completes the error sentence: with "a folder", a blank --out gives "--out
    /// needs a folder".
    /// </summary>
    private static Option<string> Text(string name, string description, string helpName, string what)
    {
        var option = new Option<string>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(r =>
        {
            if (r.Implicit) return; // a default value, not something typed
            var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (string.IsNullOrWhiteSpace(token)) r.AddError($"{name} needs {what}");
        });
        return option;
    }

    /// <summary>
    /// Accepts 1 to int.MaxValue, so 0, -3 and 2147483648 are refused. When required is false, the
    /// caller must add a default, or an omitted option reads as 0.
    /// </summary>
    private static Option<int> Count(string name, string description, string helpName, bool required) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Required = required,
        CustomParser = r => (int)(WholeNumber(r, name, "a positive whole number", 1, int.MaxValue) ?? 0),
    };

    /// <summary>The option's one value as a whole number within bounds, or an error naming what was given.</summary>
    private static long? WholeNumber(ArgumentResult r, string name, string what, long min, long max)
    {
        string? text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
        // Parsing as long lets a number just past the int range reach the bounds check, and makes
        // the callers' casts to int exact for bounds within int. A leading sign or surrounding
        // spaces are allowed; "2.0" and "1,000" are not.
        if (text != null && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            && value >= min && value <= max)
            return value;
        // The error is what refuses the request; the null only lets the caller put in a filler
        // value that is not used.
        r.AddError($"{name} needs {what}, got '{text}'");
        return null;
    }
}

/// <summary>
/// Main handles Waves in its default branch, so a new kind needs its own case there or it would run
/// the waves tool.
/// </summary>
public enum ToolKind { Simulate, Career, Tune, Waves, Informational, Refused }

/// <summary>One parsed tools command line: which tool runs, with which options, or why it was refused.</summary>
public sealed class ToolRequest
{
    /// <summary>
    /// Kept for ShowInformation, which invokes it to run the help or version action; the other
    /// kinds are run from their options instead.
    /// </summary>
    private readonly ParseResult _result;

    /// <summary>
    /// Private, so requests come from the factory methods below, which pair a kind with the options
    /// that belong to it.
    /// </summary>
    private ToolRequest(ParseResult result, ToolKind kind)
    {
        _result = result;
        Kind = kind;
    }

    public ToolKind Kind { get; }
    /// <summary>Why the command line was refused, in one line without the program's name.</summary>
    public string? Error { get; private init; }
    /// <summary>
    /// Null unless Kind is Simulate, and likewise for the next two with their kinds. Main reads
    /// them without a null check, so Kind must be tested first.
    /// </summary>
    public SimulateOptions? Simulate { get; private init; }
    public CareerOptions? Career { get; private init; }
    public TuneOptions? Tune { get; private init; }
    /// <summary>
    /// Holds a world only when Kind is Waves; for the other kinds it stays 0, which is not a valid
    /// world.
    /// </summary>
    public int WavesWorld { get; private init; }

    // the refusal is printed as one line, whatever the parser's own wording
    internal static ToolRequest Refused(ParseResult result, string error) => new(result, ToolKind.Refused)
    {
        Error = string.Join(" ", error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)),
    };
    internal static ToolRequest Informational(ParseResult result) => new(result, ToolKind.Informational);
    internal static ToolRequest ForSimulate(ParseResult result, SimulateOptions options) => new(result, ToolKind.Simulate) { Simulate = options };
    internal static ToolRequest ForCareer(ParseResult result, CareerOptions options) => new(result, ToolKind.Career) { Career = options };
    internal static ToolRequest ForTune(ParseResult result, TuneOptions options) => new(result, ToolKind.Tune) { Tune = options };
    internal static ToolRequest ForWaves(ParseResult result, int world) => new(result, ToolKind.Waves) { WavesWorld = world };

    /// <summary>Prints the help or the version that was asked for.</summary>
    public int ShowInformation(TextWriter output) =>
        _result.Invoke(new InvocationConfiguration { Output = output, Error = output, EnableDefaultExceptionHandler = false });
}
