/*
 * Checks the rules that decide which saved entries are accepted when a JsonFileStore reads its
 * file, and which are given up when a save grows too large. Load writes a JSON file by hand into a
 * temporary folder and opens it with the rules built from the shipped skills and quests. The tests
 * then compare the surviving keys, the diagnostics and any copy set aside as damaged. The last
 * test goes the other way: it writes through the store, closes it, and reads the file back with a
 * second store.
 */
using Lightkeep.Core;
using Lightkeep.Engine.Storage;
using Lightkeep.Progression;
using Lightkeep.Scenes;
using Lightkeep.Tests.Storage;

namespace Lightkeep.Tests.Progression;

public sealed class SaveRulesTests : IDisposable
{
    private const string Health = ConstKeys.GLOBAL_SKILL_HEALTH;
    private const string Quest = "quest_kill_enemies";

    /// <summary>
    /// The test runner makes a new instance for each test, so folder and diagnostics start empty
    /// every time and a count of messages covers one test alone.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _diagnostics = [];

    public void Dispose() => _folder.Dispose();

    // A sane save: every entry inside its range.
    private static Dictionary<string, string> GoodSave() => new()
    {
        [ConstKeys.CURRENT_WORLD_NUMBER] = "3",
        [ConstKeys.BEST_WAVE_NUMBER + "_2"] = "7",
        [ConstKeys.GEMS] = "50.0",
        [Health] = "120.0",
        [Health + SavedKeys.PriceSuffix] = "50",
        [Quest + SavedKeys.GoalSuffix] = "100",
        [Quest + SavedKeys.CurrentSuffix] = "40",
        [Quest + SavedKeys.RewardSuffix] = "20",
    };

    /// <summary>
    /// The file keeps ints and floats in separate sections. Keys listed here go to the float
    /// section and all others to the int one, so a new float entry in a save must be added here
    /// too.
    /// </summary>
    private static readonly string[] FloatKeys = [ConstKeys.GEMS, Health];

    /// <summary>
    /// Values are pasted in as raw JSON text. That lets a row hold what a typed setter could not
    /// write, such as 1e39, 2.5 for an int, or a quoted "NaN".
    /// </summary>
    private JsonFileStore Load(Dictionary<string, string> entries)
    {
        string Section(bool floats) => string.Join(", ",
            entries.Where(e => FloatKeys.Contains(e.Key) == floats).Select(e => $"\"{e.Key}\": {e.Value}"));
        File.WriteAllText(_folder.FileIn(JsonFileStore.FileName), $"{{ \"int\": {{ {Section(false)} }}, \"float\": {{ {Section(true)} }} }}");
        return new JsonFileStore(_folder.Path, _diagnostics.Add, SaveRules.Build(GameSceneBuilder.Data.Skills, GameSceneBuilder.Data.Quests));
    }

    /// <summary>
    /// A prefix alone is not a key: "best_wave_number_" has no world number, and
    /// "quest_kill_bosses" has none of the goal, current or reward suffixes.
    /// </summary>
    [Theory]
    [InlineData("tutorial_finished", true)]
    [InlineData("current_world_number_v2", true)]
    [InlineData("best_wave_number_12", true)]
    [InlineData("best_wave_number_", false)]
    [InlineData("skill_frost_damage_v3", true)]
    [InlineData("skill_frost_damage_v3_PRICE", true)]
    [InlineData("quest_kill_bosses_goal_value", true)]
    [InlineData("build_tower_level_current_value", true)]
    [InlineData("quest_kill_bosses", false)]
    [InlineData("gold", true)]
    [InlineData("junk", false)]
    public void the_rules_know_every_key_the_game_saves(string key, bool known) =>
        Assert.Equal(known, SaveRules.Build(GameSceneBuilder.Data.Skills, GameSceneBuilder.Data.Quests).Knows(key));

    // a card whose key is not a saved skill key would sell nothing that play reads; a quest key with no quest
    // would be counted for nothing the player sees
    [Fact]
    public void every_shipped_skill_and_quest_key_is_a_saved_key_and_every_quest_key_is_shipped()
    {
        // Skills are checked one way, so a saved skill key may lack a card. Quests are compared as
        // sorted lists, so a missing, extra or repeated key fails.
        Assert.Empty(GameSceneBuilder.Data.Skills.Select(s => s.Key).Except(SavedKeys.SkillKeys));
        Assert.Equal(SavedKeys.QuestKeys.Order(StringComparer.Ordinal), GameSceneBuilder.Data.Quests.Select(q => q.Key).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void a_sane_save_loads_whole_and_quietly()
    {
        using JsonFileStore store = Load(GoodSave());

        // A full count, no message and no damaged copy together show that loading left this save
        // alone.
        Assert.Equal(GoodSave().Count, store.Keys.Count);
        Assert.Empty(_diagnostics);
        Assert.Empty(_folder.FilesMatching("*.damaged-*"));
    }

    // key, bad value, and the keys that go with it (the rest of the save survives)
    [Theory]
    [InlineData(ConstKeys.GEMS, "\"NaN\"", new string[0])]
    [InlineData(ConstKeys.GEMS, "\"Infinity\"", new string[0])]
    [InlineData(ConstKeys.GEMS, "1e39", new string[0])]
    [InlineData(ConstKeys.GEMS, "-100.0", new string[0])]
    [InlineData(ConstKeys.CURRENT_WORLD_NUMBER, "0", new string[0])]
    [InlineData(ConstKeys.CURRENT_WORLD_NUMBER, "-3", new string[0])]
    [InlineData(ConstKeys.CURRENT_WORLD_NUMBER, "2147483648", new string[0])]
    [InlineData(ConstKeys.BEST_WAVE_NUMBER + "_2", "1000", new string[0])]
    [InlineData(Health, "5.0", new[] { Health + SavedKeys.PriceSuffix })]
    [InlineData(Health, "1e30", new[] { Health + SavedKeys.PriceSuffix })]
    [InlineData(Health + SavedKeys.PriceSuffix, "0", new[] { Health })]
    [InlineData(Quest + SavedKeys.CurrentSuffix, "2.5", new[] { Quest + SavedKeys.GoalSuffix, Quest + SavedKeys.RewardSuffix })]
    [InlineData(Quest + SavedKeys.CurrentSuffix, "101", new[] { Quest + SavedKeys.GoalSuffix, Quest + SavedKeys.RewardSuffix })]
    [InlineData(Quest + SavedKeys.GoalSuffix, "-1", new[] { Quest + SavedKeys.CurrentSuffix, Quest + SavedKeys.RewardSuffix })]
    public void a_bad_value_drops_itself_and_its_companions_only(string key, string value, string[] companions)
    {
        // One entry of a sane save is spoilt at a time. Some values break a type's limit, as
        // 2147483648 is one more than an int holds; others break a rule between entries, as a
        // current value of 101 is past the goal of 100.
        var save = GoodSave();
        save[key] = value;

        using JsonFileStore store = Load(save);

        // A skill value and its price go together, as do a quest's goal, current and reward. A
        // goal of -1 therefore drops three entries and leaves five of the eight.
        string[] gone = [key, .. companions];
        Assert.Equal(save.Keys.Except(gone).Order(), store.Keys.Order());
        // One message covers the whole group and names the entry that was bad; the text is cut at
        // "entr" to match both singular and plural.
        string line = Assert.Single(_diagnostics);
        Assert.Contains($"\"{key}\"", line);
        Assert.Contains($"dropped {gone.Length} bad entr", line);
        // Dropping entries also leaves one damaged copy beside the save file.
        Assert.Single(_folder.FilesMatching(JsonFileStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void keys_without_a_rule_are_kept_as_they_were()
    {
        var save = GoodSave();
        // The key is not in FloatKeys, so it is written as an int. Its negative value shows that
        // no range is applied where no rule exists.
        save["written_by_a_later_version"] = "-12";

        using JsonFileStore store = Load(save);

        Assert.Equal(-12, store.GetInt("written_by_a_later_version"));
        Assert.Empty(_diagnostics);
    }

    [Fact]
    public void the_largest_save_the_game_can_write_is_read_back_as_it_was_held()
    {
        var schema = SaveRules.Build(GameSceneBuilder.Data.Skills, GameSceneBuilder.Data.Quests);
        const int Worlds = 40_000; // far more best-wave records than the read limit holds
        const int Last = SaveRules.MaxWorld;
        // Holds what was passed to the setters. A float widens to double without loss, so the
        // later comparison can be exact for both types.
        var held = new Dictionary<string, (bool Float, double Value)>();
        // The block closes the store before its file is measured and opened again.
        using (var store = new JsonFileStore(_folder.Path, _diagnostics.Add, schema))
        {
            void Int(string key, int value) { store.SetInt(key, value); held[key] = (false, value); }
            void Float(string key, float value) { store.SetFloat(key, value); held[key] = (true, value); }
            Int(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
            // Next at the last world must stay there, as the check on the reread world number
            // shows; one world more would break the rule on reading.
            Int(ConstKeys.CURRENT_WORLD_NUMBER, WorldGameController.Next(Last));
            // 50 below the limit plus 100 would pass it by 50, so Added has to stop at
            // MaxCurrency. Gold starts at the limit and must stay there.
            Float(ConstKeys.GEMS, ResourceController.Added(SaveRules.MaxCurrency - 50, 100));
            Float(ConstKeys.GOLD, ResourceController.Added(SaveRules.MaxCurrency, 25));
            foreach (var skill in GameSceneBuilder.Data.Skills)
            {
                Float(skill.Key, skill.DefaultValue + skill.IncreaseValueStep);
                Int(skill.Key + SavedKeys.PriceSuffix, skill.DefaultPrice + skill.IncreasePriceStep);
            }
            foreach (var quest in GameSceneBuilder.Data.Quests)
            {
                Int(quest.Key + SavedKeys.GoalSuffix, quest.DefaultValue);
                Int(quest.Key + SavedKeys.CurrentSuffix, quest.DefaultValue);
                Int(quest.Key + SavedKeys.RewardSuffix, quest.DefaultReward);
            }
            // Set on the store directly and left out of held, because this entry has no rule and
            // is expected to be shed.
            store.SetInt("written_by_another_version", 7);
            // Runs from Last - 39,999 to Last, both included, which makes 40,000 records. They
            // stay out of held since many will not survive.
            for (int world = Last - Worlds + 1; world <= Last; world++) store.SetInt(SavedKeys.BestWaveKey(world), 10);
        }

        Assert.InRange(new FileInfo(_folder.FileIn(JsonFileStore.FileName)).Length, 1, JsonFileStore.MaxFileBytes);
        // Shedding is reported in one message, which names the key without a rule.
        string shed = Assert.Single(_diagnostics);
        Assert.Contains("written_by_another_version", shed);
        using var reread = new JsonFileStore(_folder.Path, _diagnostics.Add, schema);
        // Still the one message from writing: reading the file back has nothing to complain about.
        Assert.Single(_diagnostics);
        Assert.Empty(_folder.FilesMatching("*.damaged-*"));
        foreach (var (key, (isFloat, value)) in held)
            Assert.Equal(value, isFloat ? reread.GetFloat(key) : reread.GetInt(key));
        Assert.Equal(SaveRules.MaxCurrency, reread.GetFloat(ConstKeys.GEMS));
        Assert.Equal(Last, reread.GetInt(ConstKeys.CURRENT_WORLD_NUMBER));
        // the oldest records gave way; the recent ones, the current world's first, are all there
        var best = reread.Keys.Where(k => k.StartsWith(ConstKeys.BEST_WAVE_NUMBER, StringComparison.Ordinal)).ToList();
        // At least one record must have been shed, and at least half must remain.
        Assert.InRange(best.Count, 20_000, Worlds - 1);
        // With n records left they must be the n newest without a gap: for 20,000 that is Last -
        // 19,999 up to Last.
        Assert.All(Enumerable.Range(Last - best.Count + 1, best.Count), w => Assert.Equal(10, reread.GetInt(SavedKeys.BestWaveKey(w))));
    }
}
