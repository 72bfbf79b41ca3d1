/*
 * Turns the argument list into a ToolRequest that tells the caller which tool to run and with
 * which checked options. Parse builds the option and command tree, lets System.CommandLine parse
 * against it, then reads the values back into SimulateOptions, CareerOptions or a world number.
 * Checks on single options sit in custom parsers and validators, which add errors to the parse
 * result; the skill list is checked afterwards, in PlayerOptions.Read. Either way a bad value ends
 * as a Refused request. Help and version requests keep the parse result, so that ShowInformation
 * can invoke it later.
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
    /// Shared by simulate and career, whose output goes to the same folder unless --out says
    /// otherwise.
    /// </summary>
    public const string DefaultSimulationFolder = "simulation";

    public const string CareerName = "career";

    /// <summary>
    /// Values are looked up by option object, not by name, so each option created here must be the
    /// same one that is added to its command and later passed to GetValue.
    /// </summary>
    public static ToolRequest Parse(IReadOnlyList<string> args)
    {
        var worlds = Count("--worlds", "Play worlds 1 to N", "N", required: true);
        var runs = Count("--runs", "Runs per world", "R", required: true);
        var simSeed = Seed();
        var strategy = Strategy();
        var outDir = Text("--out", "Folder for runs.csv and difficulty.png", "DIR", "a folder");
        outDir.DefaultValueFactory = _ => DefaultSimulationFolder;
        // Each command has its own PlayerOptions, and the values must be read through the instance
        // that was added to the command typed.
        var simPlayer = new PlayerOptions();
        var simulate = new Command(SimulateName, "Play runs headless with the built-in player and chart how hard each world is")
        {
            worlds, runs, simSeed, strategy, outDir,
        };
        simPlayer.AddTo(simulate);

        var careers = Count("--careers", "Careers to play, each from a fresh install", "C", required: true);
        // Shares its name with simulate's own --runs but is a separate object belonging to career;
        // reading the other one would miss what was typed after career.
        var careerRuns = Count("--runs", "Runs per career", "R", required: true);
        var careerSeed = Seed();
        var careerStrategy = Strategy();
        var careerOut = Text("--out", "Folder for careers.csv, targets.csv and career.png", "DIR", "a folder");
        careerOut.DefaultValueFactory = _ => DefaultSimulationFolder;
        var policy = new Option<string>("--policy")
        {
            Description = "How gems are spent between runs",
            HelpName = "NAME",
            DefaultValueFactory = _ => BuyingPolicies.NameOf(BuyingPolicies.Default),
        };
        // Refuses unknown names during parsing, which lets the policy lookup further down use
        // First without finding nothing.
        policy.Validators.Add(r => OneOf(r, "--policy", BuyingPolicies.Names.Select(n => n.Name)));
        // Unlike the options made by Count, this one accepts 0, which turns the probes off.
        var probeRuns = new Option<int>("--probe-runs")
        {
            Description = "Runs per new-player probe (fresh worlds 1-3, never merging, barely tapping); 0 skips them",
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
        // Nested under simulate, so it is typed as "simulate career", not as a command of its own
        // at the root.
        simulate.Subcommands.Add(career);

        var world = Count("--world", "The world whose waves to print", "W", required: true);
        var waves = new Command(WavesName, "Print a world's wave table as the game computes it") { world };

        var root = new RootCommand("Lightkeep's designer tools: balance simulation and wave tables") { simulate, waves };

        // actions exist so System.CommandLine accepts a root with subcommands; the caller dispatches by kind
        root.SetAction(_ => 0);
        simulate.SetAction(_ => 0);
        career.SetAction(_ => 0);
        waves.SetAction(_ => 0);

        var result = root.Parse(args);
        // Must come before the values are read: the parsers return filler such as 0 next to an
        // error, and that filler must not reach a request. Only the first error is passed on.
        if (result.Errors.Count > 0)
            return ToolRequest.Refused(result, result.Errors[0].Message);

        // This is the innermost command typed, so "simulate career" gives career here and not
        // simulate.
        var command = result.CommandResult.Command;
        // --help and --version carry their own action, which replaces the command's
        if (result.Action != command.Action || command == root) return ToolRequest.Informational(result);

        if (command == simulate)
        {
            // The skill list is checked only now, after the parser has reported no errors, so its
            // failure has to be turned into a refusal by hand.
            if (simPlayer.Read(result, out var problem) is not { } player) return ToolRequest.Refused(result, problem!);
            var strategyValue = SimulateOptions.StrategyByName(result.GetValue(strategy) ?? SimulateOptions.DefaultStrategyName);
            // The strategy goes into both the options and the player, so that the two agree
            // whichever one a reader consults.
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
        // Follows the same steps as simulate but reads career's own option objects; here the
        // strategy travels only inside the player.
        if (command == career)
        {
            if (careerPlayer.Read(result, out var problem) is not { } player) return ToolRequest.Refused(result, problem!);
            var strategyValue = SimulateOptions.StrategyByName(result.GetValue(careerStrategy) ?? SimulateOptions.DefaultStrategyName);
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
        // Only waves is left, as the root, simulate and career have all returned above.
        return ToolRequest.ForWaves(result, result.GetValue(world));
    }

    /// <summary>
    /// Caps both a typed --jobs value and the default taken from the processor count.
    /// </summary>
    public const int MaxJobs = 256;

    /// <summary>The options that model the person the built-in player stands in for, and the worker count.</summary>
    private sealed class PlayerOptions
    {
        /// <summary>
        /// The range test also turns away special values: "NaN" fails every comparison and an
        /// infinity fails one of the two bounds. The invariant culture means 1.5 is read alike on
        /// every machine, while "1,5" is refused.
        /// </summary>
        private readonly Option<float> _tapRate = new("--tap-rate")
        {
            Description = "Taps per second of the built-in player (above 0, at most 20)",
            HelpName = "R",
            DefaultValueFactory = _ => PlayerModel.DefaultTapRate,
            CustomParser = r =>
            {
                string? text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
                if (text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float rate)
                    && rate > 0 && rate <= PlayerModel.MaxTapRate)
                    return rate;
                r.AddError($"--tap-rate needs a number of taps per second above 0 and at most {PlayerModel.MaxTapRate}, got '{text}'");
                return 0;
            },
        };
        /// <summary>
        /// The parser takes any text here; the validator added in the constructor limits it to the
        /// names in PickNames.
        /// </summary>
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
        /// Has no default, so an absent option reads as null and Read keeps the default player's
        /// skills.
        /// </summary>
        private readonly Option<string> _skills = new("--skills")
        {
            Description = "Skill levels bought before the first run, e.g. skill_max_health=3,skill_damage_increase=2",
            HelpName = "KEY=LEVEL,…",
        };
        /// <summary>
        /// The default is clamped to the same range as a typed value: 8 processors give 8 jobs, 400
        /// give 256. The fallback of 1 is returned only along with an error.
        /// </summary>
        private readonly Option<int> _jobs = new("--jobs")
        {
            Description = "Worker processes to share the runs among (1 to 256; default: one per core)",
            HelpName = "N",
            DefaultValueFactory = _ => Math.Clamp(Environment.ProcessorCount, 1, MaxJobs),
            CustomParser = r => (int)(WholeNumber(r, "--jobs", $"a whole number from 1 to {MaxJobs}", 1, MaxJobs) ?? 1),
        };

        public PlayerOptions()
        {
            // Read finds the pick with First, which would throw on an unknown name, so this check
            // has to stay in step with PickNames.
            _pick.Validators.Add(r => OneOf(r, "--pick", PlayerModel.PickNames.Select(p => p.Name)));
            _ads.Validators.Add(r => OneOf(r, "--ads", ["on", "off"]));
        }

        /// <summary>
        /// Has to run before parsing, or the parser would not recognise these options for the
        /// command.
        /// </summary>
        public void AddTo(Command command)
        {
            command.Options.Add(_tapRate);
            command.Options.Add(_pick);
            command.Options.Add(_ads);
            command.Options.Add(_skills);
            command.Options.Add(_jobs);
        }

        public int Jobs(ParseResult result) => result.GetValue(_jobs);

        /// <summary>
        /// Builds the player from a parse that had no errors. Null comes back only for a bad
        /// --skills list, with the reason in problem. The strategy is left at its default for Parse
        /// to replace.
        /// </summary>
        public PlayerModel? Read(ParseResult result, out string? problem)
        {
            problem = null;
            var skills = PlayerModel.Default.Skills;
            string? text = result.GetValue(_skills);
            if (text != null)
            {
                // The skill definitions are loaded only when --skills was given, because the keys
                // must be checked against them.
                var parsed = PlayerModel.ParseSkills(text, Progression.SkillData.LoadDefault(Art.SkillIconGraphic.KnownIcons), out problem);
                if (parsed == null) return null;
                skills = parsed;
            }
            string pick = result.GetValue(_pick) ?? PlayerModel.NameOf(CardPick.Best);
            return PlayerModel.Default with
            {
                TapRate = result.GetValue(_tapRate),
                Pick = PlayerModel.PickNames.First(p => p.Name == pick).Pick,
                Ads = result.GetValue(_ads) != "off",
                Skills = skills,
            };
        }
    }

    /// <summary>
    /// Adds an error unless the value matches a known name exactly, case included: "Best" is
    /// refused where "best" passes. With no token there is nothing to check, so defaults and
    /// missing values pass.
    /// </summary>
    private static void OneOf(OptionResult r, string name, IEnumerable<string> known)
    {
        var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
        var names = known.ToList();
        if (value != null && !names.Contains(value))
            r.AddError($"{name} must be one of {string.Join(", ", names)}; got '{value}'");
    }

    /// <summary>
    /// Accepts the whole int range, negative numbers and 0 included. The 0 after ?? only fills the
    /// return value when an error has been added.
    /// </summary>
    private static Option<int> Seed() => new("--seed")
    {
        Description = "Seed the runs' seeds are derived from",
        HelpName = "S",
        Required = true,
        CustomParser = r => (int)(WholeNumber(r, "--seed", "a whole number", int.MinValue, int.MaxValue) ?? 0),
    };

    /// <summary>
    /// Makes a new option on each call, as simulate and career each need their own. The names come
    /// from SimulateOptions, so StrategyByName knows every value that passes.
    /// </summary>
    private static Option<string> Strategy()
    {
        var strategy = new Option<string>("--strategy")
        {
            Description = "The built-in player's strategy",
            HelpName = "NAME",
            DefaultValueFactory = _ => SimulateOptions.DefaultStrategyName,
        };
        strategy.Validators.Add(r => OneOf(r, "--strategy", SimulateOptions.StrategyNames));
        return strategy;
    }

    /// <summary>
    /// Refuses an empty or blank value that was typed, with a message built from name and what,
    /// such as "--out needs a folder".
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
    /// Accepts 1 up to int.MaxValue, so the cast to int cannot overflow. A result of 0 arises only
    /// together with an error, which makes Parse refuse the line.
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
        // Reading as long lets the bounds be tested before callers narrow to int: 3000000000
        // parses, then fails a maximum of int.MaxValue. The integer style takes a leading sign but
        // no decimal point or thousands separator, so "1,000" is refused.
        string? text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
        if (text != null && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            && value >= min && value <= max)
            return value;
        r.AddError($"{name} needs {what}, got '{text}'");
        return null;
    }
}

/// <summary>
/// Main sends a kind it does not name to the waves command, so a new kind needs a case of its own
/// there.
/// </summary>
public enum ToolKind { Simulate, Career, Waves, Informational, Refused }

/// <summary>One parsed tools command line: which tool runs, with which options, or why it was refused.</summary>
public sealed class ToolRequest
{
    /// <summary>
    /// Kept for ShowInformation, which invokes it to run the help or version action the parser
    /// chose.
    /// </summary>
    private readonly ParseResult _result;

    /// <summary>
    /// Private, so that requests come from the factory methods below, which set the kind together
    /// with the property that belongs to it.
    /// </summary>
    private ToolRequest(ParseResult result, ToolKind kind)
    {
        _result = result;
        Kind = kind;
    }

    /// <summary>
    /// Check this first: it tells which one of the properties below has been filled in.
    /// </summary>
    public ToolKind Kind { get; }
    /// <summary>Why the command line was refused, in one line without the program's name.</summary>
    public string? Error { get; private init; }
    /// <summary>
    /// Set only when Kind is Simulate, otherwise null.
    /// </summary>
    public SimulateOptions? Simulate { get; private init; }
    /// <summary>
    /// Set only when Kind is Career, otherwise null.
    /// </summary>
    public CareerOptions? Career { get; private init; }
    /// <summary>
    /// Stays 0 unless Kind is Waves; a parsed world is at least 1.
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
    internal static ToolRequest ForWaves(ParseResult result, int world) => new(result, ToolKind.Waves) { WavesWorld = world };

    /// <summary>Prints the help or the version that was asked for.</summary>
    public int ShowInformation(TextWriter output) =>
        _result.Invoke(new InvocationConfiguration { Output = output, Error = output, EnableDefaultExceptionHandler = false });
}
