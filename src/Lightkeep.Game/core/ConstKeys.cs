namespace Lightkeep.Core;

/// <summary>The names of the saved-progress keys that have fixed names.</summary>
public static class ConstKeys
{
    public const string TUTORIAL_FINISHED_KEY = "tutorial_finished";
    public const string CURRENT_WORLD_NUMBER = "current_world_number_v2";
    public const string GOLD = "gold";
    public const string GEMS = "gems";
    /// <summary>Base of the per-world key: "best_wave_number_" followed by the world number.</summary>
    public const string BEST_WAVE_NUMBER = "best_wave_number";
    /// <summary>
    /// Changing the text of a skill constant makes IsKnown reject keys already saved under the old
    /// text, along with their price keys.
    /// </summary>
    public const string GLOBAL_SKILL_HEALTH = "skill_max_health";
    public const string GLOBAL_SKILL_DAMAGE_INCREASE = "skill_damage_increase";
    public const string GLOBAL_SKILL_TAP_DAMAGE = "skill_tap_damage";
    public const string GLOBAL_SKILL_CRITICAL_CHANCE = "skill_critical_chance_v2";
    public const string GLOBAL_SKILL_EXTRA_GOLD_PER_ENEMY = "skill_extra_gold_from_enemies";
    public const string GLOBAL_SKILL_EXTRA_GEMS_PER_BOSS = "skill_extra_gems_from_bosses";
    public const string GLOBAL_SKILL_FROST_CHANCE = "skill_frost_chance_v2";
    public const string GLOBAL_SKILL_FROST_DAMAGE = "skill_frost_damage_v3";
    public const string GLOBAL_SKILL_SPIKES_DAMAGE = "skill_spikes_damage";
    public const string GLOBAL_SKILL_POISON_DAMAGE = "skill_poison_damage";
    public const string GLOBAL_SKILL_FOG_DAMAGE = "skill_fog_damage_v2";
    public const string GLOBAL_SKILL_ATTACK_SPEED = "skill_attack_speed_v2";
    public const string GLOBAL_SKILL_CRITICAL_DAMAGE = "skill_critical_damage_v2";
    public const string GLOBAL_SKILL_FROST_DURATION = "skill_frost_duration";
}

/// <summary>
/// The saved keys that are not fixed names: the skill and quest keys with the suffixes of the keys composed from
/// them, and the per-world best wave. What each key may hold is the save's schema (<c>SaveRules</c>).
/// </summary>
public static class SavedKeys
{
    /// <summary>
    /// A skill constant counts as known only through this list, so a new one must be added here
    /// too.
    /// </summary>
    public static readonly IReadOnlyList<string> SkillKeys = new[]
    {
        ConstKeys.GLOBAL_SKILL_HEALTH, ConstKeys.GLOBAL_SKILL_DAMAGE_INCREASE, ConstKeys.GLOBAL_SKILL_TAP_DAMAGE,
        ConstKeys.GLOBAL_SKILL_CRITICAL_CHANCE, ConstKeys.GLOBAL_SKILL_EXTRA_GOLD_PER_ENEMY,
        ConstKeys.GLOBAL_SKILL_EXTRA_GEMS_PER_BOSS, ConstKeys.GLOBAL_SKILL_FROST_CHANCE,
        ConstKeys.GLOBAL_SKILL_FROST_DAMAGE, ConstKeys.GLOBAL_SKILL_SPIKES_DAMAGE, ConstKeys.GLOBAL_SKILL_POISON_DAMAGE,
        ConstKeys.GLOBAL_SKILL_FOG_DAMAGE, ConstKeys.GLOBAL_SKILL_ATTACK_SPEED, ConstKeys.GLOBAL_SKILL_CRITICAL_DAMAGE,
        ConstKeys.GLOBAL_SKILL_FROST_DURATION,
    };

    // the quest keys the quest rules advance; a quest asset with another key could never be completed
    public const string KillEnemiesKey = "quest_kill_enemies";
    public const string KillBossesKey = "quest_kill_bosses";
    public const string SurviveWavesKey = "quest_survive_waves";
    public const string SurviveWithoutTowersKey = "quest_survive_without_towers";
    public const string SurviveDaysKey = "quest_survive_days";
    public const string TapManyTimesKey = "quest_tap_many_times";
    public const string BuildTowerLevelKey = "build_tower_level";

    public static readonly IReadOnlyList<string> QuestKeys = new[]
    {
        KillEnemiesKey, KillBossesKey, SurviveWavesKey, SurviveWithoutTowersKey, SurviveDaysKey, TapManyTimesKey,
        BuildTowerLevelKey,
    };

    public const string PriceSuffix = "_PRICE";
    public const string GoalSuffix = "_goal_value";
    public const string CurrentSuffix = "_current_value";
    public const string RewardSuffix = "_reward_value";

    /// <summary>
    /// World 3 gives "best_wave_number_3". The underscore must match the prefix built in IsKnown.
    /// </summary>
    public static string BestWaveKey(int world) => ConstKeys.BEST_WAVE_NUMBER + "_" + world;
}
