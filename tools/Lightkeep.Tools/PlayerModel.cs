using System.Globalization;
using Lightkeep.Core;
using Lightkeep.Player;
using Lightkeep.Progression;

namespace Lightkeep.Simulation;

/// <summary>
/// The person the built-in player stands in for: how they build and merge, how fast they tap, which level-up
/// card they take, whether they watch the videos they are offered, and the skills they start with.
/// </summary>
public sealed record PlayerModel
{
    public const float DefaultTapRate = 1.3f;
    public const float MaxTapRate = 20f;

    public static readonly PlayerModel Default = new();

    public AutoPlayStrategy Strategy { get; init; } = AutoPlayStrategy.Simple;
    /// <summary>Taps a second, above 0 and at most <see cref="MaxTapRate"/>.</summary>
    public float TapRate { get; init; } = DefaultTapRate;
    public CardPick Pick { get; init; } = CardPick.Best;
    /// <summary>Videos as the game offers them (its availability and frequency limit); off, never.</summary>
    public bool Ads { get; init; } = true;
    /// <summary>Skill levels bought before the first run, by skill key.</summary>
    public IReadOnlyList<SkillLevel> Skills { get; init; } = Array.Empty<SkillLevel>();

    public static readonly (string Name, CardPick Pick)[] PickNames =
    {
        ("first", CardPick.First), ("random", CardPick.Random), ("best", CardPick.Best),
    };

    public static string NameOf(CardPick pick) => PickNames.First(p => p.Pick == pick).Name;

    /// <summary>
    /// The habits a career can be played with: today's player, who merges once six towers stand, and one who
    /// fills the field first. Each is a strategy of the built-in player.
    /// </summary>
    public static readonly (string Name, AutoPlayStrategy Strategy)[] HabitNames =
    {
        ("merge-at-6", AutoPlayStrategy.Simple), ("field-filler", AutoPlayStrategy.FieldFiller),
    };

    public const string DefaultHabitName = "merge-at-6";

    /// <summary>The habit's name, or the strategy's own name for a player no habit stands for.</summary>
    public static string HabitOf(AutoPlayStrategy strategy) =>
        HabitNames.FirstOrDefault(h => h.Strategy == strategy).Name ?? SimulateOptions.NameOf(strategy);

    /// <summary>The built-in player for one run, as this person plays.</summary>
    public AutoPlayer CreatePlayer(Engine.GameEngine engine, int pickSeed, Func<bool>? holdAtWelcome = null) =>
        new(engine, Strategy)
        {
            TapsPerSecond = TapRate,
            Pick = Pick,
            PickSeed = pickSeed,
            WatchVideos = Ads,
            HoldAtWelcome = holdAtWelcome,
        };

    /// <summary>
    /// Writes the starting loadout into a fresh store the way that many purchases would have left it: the value
    /// grown by that many steps and the price by that many price steps.
    /// </summary>
    public void ApplySkills(Engine.Storage.IKeyValueStore store, IReadOnlyList<SkillSO> skills)
    {
        foreach (var (key, level) in Skills)
        {
            var skill = skills.First(s => s.Key == key);
            float value = skill.DefaultValue;
            for (int i = 0; i < level; i++) value += skill.IncreaseValueStep;
            store.SetFloat(key, value);
            store.SetInt(key + SavedKeys.PriceSuffix, skill.DefaultPrice + level * skill.IncreasePriceStep);
        }
    }

    /// <summary>Reads "key=level,key=level"; null with the reason when a part names no skill or no level.</summary>
    public static IReadOnlyList<SkillLevel>? ParseSkills(string text, IReadOnlyList<SkillSO> skills, out string? problem)
    {
        problem = null;
        var result = new List<SkillLevel>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            string key = eq < 0 ? part : part[..eq].Trim();
            if (skills.All(s => s.Key != key))
            {
                problem = $"--skills names no skill '{key}'; known: {string.Join(", ", skills.Select(s => s.Key))}";
                return null;
            }
            if (eq < 0 || !int.TryParse(part[(eq + 1)..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                || level > MaxSkillLevel)
            {
                problem = $"--skills needs key=level with a level from 0 to {MaxSkillLevel}; got '{part}'";
                return null;
            }
            if (result.Any(r => r.Key == key))
            {
                problem = $"--skills names '{key}' twice";
                return null;
            }
            result.Add(new SkillLevel(key, level));
        }
        return result;
    }

    public const int MaxSkillLevel = 1000;

    /// <summary>Levels bought of each skill, in <paramref name="skills"/> order, as the store holds them now.</summary>
    public static int[] LevelsIn(Engine.Storage.IKeyValueStore store, IReadOnlyList<SkillSO> skills)
    {
        var levels = new int[skills.Count];
        for (int i = 0; i < skills.Count; i++)
        {
            var s = skills[i];
            string priceKey = s.Key + SavedKeys.PriceSuffix;
            if (!store.HasKey(priceKey) || s.IncreasePriceStep <= 0) continue;
            levels[i] = (store.GetInt(priceKey) - s.DefaultPrice) / s.IncreasePriceStep;
        }
        return levels;
    }
}

public readonly record struct SkillLevel(string Key, int Level);
