namespace Lightkeep.Quests;

/// <summary>
/// One repeatable quest, as authored in data/quests.json. Read-only once loaded. After k claims the goal is
/// <see cref="DefaultValue"/> + k × <see cref="ValueIncrease"/> and the reward
/// <see cref="DefaultReward"/> + k × <see cref="RewardIncrease"/>.
/// </summary>
public sealed class QuestSO
{
    /// <summary>Picks the rule that advances the quest and prefixes its saved values.</summary>
    public string Key { get; init; } = "";
    /// <summary>Title text before the goal number.</summary>
    public string LabelBeforeValue { get; init; } = "";
    /// <summary>Title text after the goal number.</summary>
    public string LabelAfterValue { get; init; } = "";
    /// <summary>The first goal; 1 or more, since the progress bar divides by it.</summary>
    public int DefaultValue { get; init; }
    /// <summary>Added to the goal after each claim.</summary>
    public int ValueIncrease { get; init; }
    /// <summary>The first reward, in gems.</summary>
    public int DefaultReward { get; init; }
    /// <summary>Added to the reward after each claim.</summary>
    public int RewardIncrease { get; init; }
}
