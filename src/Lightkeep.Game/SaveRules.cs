using System.Globalization;
using Lightkeep.Core;
using Lightkeep.Engine.Storage;
using Lightkeep.Progression;
using Lightkeep.Quests;
using Lightkeep.Waves;

namespace Lightkeep;

/// <summary>
/// The values each saved key may hold: its type and the range play can reach. A loaded save keeps every entry
/// inside its range and drops the rest, together with the keys that belong with them (README, "Saves"). It
/// sits beside the host because the saved keys come from several folders (progression, quests, waves).
/// </summary>
public static class SaveRules
{
    /// <summary>Far beyond any career and small enough that no sum over worlds overflows.</summary>
    public const int MaxWorld = WorldGameController.MaxWorld;

    /// <summary>Gems and gold are shown as whole 32-bit numbers; play never adds past this.</summary>
    public const float MaxCurrency = ResourceController.MaxCurrency;

    /// <summary>More purchases of one skill than the gems of any real career pay for.</summary>
    public const int MaxPurchasesPerSkill = 10_000;

    /// <summary>More claims of one quest than any real career makes.</summary>
    public const int MaxQuestRounds = 100_000;

    public static SaveSchema Build(IEnumerable<SkillSO> skills, IEnumerable<QuestSO> quests)
    {
        var schema = new SaveSchema()
            .Int(ConstKeys.TUTORIAL_FINISHED_KEY, 1, 1)
            .Int(ConstKeys.CURRENT_WORLD_NUMBER, 1, MaxWorld)
            .IntFamily(ConstKeys.BEST_WAVE_NUMBER + "_", IsWorldNumber, 0, WaveTable.WavesPerWorld)
            // only the current world's best is ever shown again: the oldest worlds' records go first
            .MayShed(ConstKeys.BEST_WAVE_NUMBER + "_", world => long.Parse(world, CultureInfo.InvariantCulture))
            .Float(ConstKeys.GOLD, 0f, MaxCurrency)
            .Float(ConstKeys.GEMS, 0f, MaxCurrency);

        var skillData = skills.ToDictionary(s => s.Key, StringComparer.Ordinal);
        foreach (string key in SavedKeys.SkillKeys)
        {
            string price = key + SavedKeys.PriceSuffix;
            if (skillData.TryGetValue(key, out SkillSO? skill))
            {
                // A value is the default plus whole steps; half a step of slack covers float rounding.
                double top = skill.DefaultValue + ((double)skill.IncreaseValueStep * MaxPurchasesPerSkill) + (skill.IncreaseValueStep / 2.0);
                schema.Float(key, skill.DefaultValue, (float)top, group: key);
                schema.Int(price, 1, Clamp((long)skill.DefaultPrice + ((long)skill.IncreasePriceStep * MaxPurchasesPerSkill)), group: key);
            }
            else
            {
                // A skill no card sells can only hold what an older version wrote: any sane statistic.
                schema.Float(key, 0f, MaxCurrency, group: key);
                schema.Int(price, 1, int.MaxValue, group: key);
            }
        }

        var questData = quests.ToDictionary(q => q.Key, StringComparer.Ordinal);
        foreach (string key in SavedKeys.QuestKeys.Concat(questData.Keys).Distinct(StringComparer.Ordinal))
        {
            string goalKey = key + SavedKeys.GoalSuffix;
            string currentKey = key + SavedKeys.CurrentSuffix;
            string rewardKey = key + SavedKeys.RewardSuffix;
            int defaultGoal = 1;
            int goalTop = int.MaxValue;
            int rewardTop = int.MaxValue;
            if (questData.TryGetValue(key, out QuestSO? quest))
            {
                defaultGoal = quest.DefaultValue;
                goalTop = Clamp(quest.DefaultValue + ((long)Math.Max(quest.ValueIncrease, 1) * MaxQuestRounds));
                rewardTop = Clamp(quest.DefaultReward + ((long)Math.Max(quest.RewardIncrease, 1) * MaxQuestRounds));
            }

            schema.Int(goalKey, 1, goalTop, group: key)
                .Int(currentKey, 0, goalTop, group: key)
                .Int(rewardKey, 0, rewardTop, group: key)
                .Check(key, value =>
                {
                    double goal = value(goalKey) ?? defaultGoal;
                    double current = value(currentKey) ?? 0;
                    return current <= goal ? null : $"progress {current} is past the goal {goal}";
                });
        }

        return schema;
    }

    // Written by the game as the world number in decimal, without padding or sign.
    private static bool IsWorldNumber(string text) =>
        text.Length is > 0 and <= 7 && text[0] != '0' && text.All(char.IsAsciiDigit) &&
        int.Parse(text, CultureInfo.InvariantCulture) <= MaxWorld;

    private static int Clamp(long value) => (int)Math.Min(value, int.MaxValue);
}
