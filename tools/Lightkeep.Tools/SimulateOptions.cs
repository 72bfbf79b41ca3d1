using Lightkeep.Player;
namespace Lightkeep.Simulation;

/// <summary>What <c>simulate</c> was asked for: worlds 1 to <see cref="Worlds"/>, <see cref="Runs"/> runs each.</summary>
public sealed record SimulateOptions(int Worlds, int Runs, int Seed, AutoPlayStrategy Strategy, string OutDir)
{
    public const string DefaultStrategyName = "simple";

    private static readonly (string Name, AutoPlayStrategy Strategy)[] Strategies =
    {
        ("simple", AutoPlayStrategy.Simple),
        ("never-merge", AutoPlayStrategy.NeverMerge),
        ("save-for-merges", AutoPlayStrategy.SaveForMerges),
        ("field-filler", AutoPlayStrategy.FieldFiller),
    };

    public static IEnumerable<string> StrategyNames => Strategies.Select(s => s.Name);

    public static AutoPlayStrategy StrategyByName(string name)
    {
        foreach (var (n, s) in Strategies)
            if (n == name) return s;
        throw new ArgumentException($"no strategy named '{name}'", nameof(name));
    }

    public static string NameOf(AutoPlayStrategy strategy) => Strategies.First(s => s.Strategy == strategy).Name;

    /// <summary>Frames a run may take before it is recorded as a timeout: over half an hour of game time at 60 fps.</summary>
    public const long DefaultFrameLimit = 120_000;

    public long FrameLimit { get; init; } = DefaultFrameLimit;

    /// <summary>The person the built-in player plays as; its strategy is <see cref="Strategy"/>.</summary>
    public PlayerModel Player { get; init; } = PlayerModel.Default;

    /// <summary>Worker processes the runs are shared among; 1 plays them in this process.</summary>
    public int Jobs { get; init; } = 1;

    public PlayerModel EffectivePlayer => Player with { Strategy = Strategy };
}
