/*
 * Feeds quest JSON to QuestCatalog and checks either the quests it returns or the
 * InvalidDataException it throws. Most tests build their text from one good quest: With changes or
 * removes a single field and One wraps the result as a whole file, so a failure can be put down to
 * that field. The messages are part of what is tested, since they must lead an editor of the data
 * to the file, the quest and the field.
 */
using Lightkeep.Quests;

namespace Lightkeep.Tests.Quests;

/// <summary>The quest data file: the shipped one is sound, and a broken one is refused with a useful message.</summary>
public sealed class QuestCatalogTests
{
    /// <summary>
    /// Parse takes the text and a name for its messages, so no such file needs to exist. Inside
    /// this class the name File means this constant, not System.IO.File.
    /// </summary>
    private const string File = "quests-under-test.json";

    private static string One(string fields) => "{ \"quests\": [ { " + fields + " } ] }";

    /// <summary>
    /// With splits this text at each comma and space, so no label in it may contain that pair.
    /// </summary>
    private const string Good =
        "\"key\": \"quest_kill_enemies\", \"labelBeforeValue\": \"Defeat\", \"labelAfterValue\": \"creatures\", " +
        "\"defaultValue\": 50, \"valueIncrease\": 50, \"defaultReward\": 10, \"rewardIncrease\": 10";

    /// <summary>
    /// Takes the named field out and appends it with the new value, given as raw JSON.
    /// With("defaultValue", "0") keeps the other six fields and ends in "defaultValue": 0. An empty
    /// value leaves the field out, and a name that is not in Good is simply added.
    /// </summary>
    private static string With(string field, string value)
    {
        var parts = Good.Split(", ").Where(p => !p.StartsWith("\"" + field + "\"", StringComparison.Ordinal)).ToList();
        if (value.Length > 0) parts.Add("\"" + field + "\": " + value);
        return One(string.Join(", ", parts));
    }

    [Fact]
    public void The_shipped_quests_have_goals_of_one_or_more_and_rewards_that_grow()
    {
        var quests = QuestCatalog.LoadDefault();
        Assert.All(quests, q =>
        {
            // The quest's key is passed as the failure message, so a failing check tells which
            // shipped quest is at fault.
            Assert.True(q.DefaultValue >= 1, q.Key);
            Assert.True(q.DefaultReward >= 1, q.Key);
            Assert.True(q.RewardIncrease > 0, q.Key + ": the reward grows with each round");
            Assert.False(string.IsNullOrWhiteSpace(q.LabelBeforeValue), q.Key);
        });
    }

    [Fact]
    public void A_good_quest_is_read_field_by_field()
    {
        var quest = Assert.Single(QuestCatalog.Parse(One(Good), File));
        Assert.Equal(("quest_kill_enemies", "Defeat", "creatures", 50, 50, 10, 10),
            (quest.Key, quest.LabelBeforeValue, quest.LabelAfterValue, quest.DefaultValue, quest.ValueIncrease, quest.DefaultReward, quest.RewardIncrease));
    }

    /// <summary>
    /// Goal and reward must start at 1 or more, while their increases may be 0. The remaining rows
    /// cover a fraction, a missing field, a blank label, a wrong type and an unknown name.
    /// </summary>
    [Theory]
    [InlineData("defaultValue", "0", "\"defaultValue\": must be 1 or more, got 0")]
    [InlineData("defaultValue", "-4", "\"defaultValue\": must be 1 or more, got -4")]
    [InlineData("defaultValue", "2.5", "\"defaultValue\": must be a whole number")]
    [InlineData("defaultValue", "", "\"defaultValue\": required")]
    [InlineData("valueIncrease", "-1", "\"valueIncrease\": must be 0 or more")]
    [InlineData("defaultReward", "0", "\"defaultReward\": must be 1 or more")]
    [InlineData("rewardIncrease", "-5", "\"rewardIncrease\": must be 0 or more")]
    [InlineData("labelBeforeValue", "\"  \"", "\"labelBeforeValue\": must not be empty")]
    [InlineData("labelAfterValue", "7", "\"labelAfterValue\": must be a string")]
    [InlineData("goalValue", "3", "\"goalValue\": unknown field")]
    public void A_broken_field_names_the_file_the_quest_and_the_field(string field, string value, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => QuestCatalog.Parse(With(field, value), File));
        // The start of the message is pinned down to the quest's index and key; the problem itself
        // may follow anywhere after it.
        Assert.StartsWith(File + ": quests[0] (\"quest_kill_enemies\") field ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// These faults lie outside a single field's value: an unusable key, an empty or misnamed list,
    /// a wrong root or cut-off JSON. The names column is blank where the message has only the file
    /// to point to.
    /// </summary>
    [Theory]
    [InlineData("{ \"quests\": [ { \"key\": \"quest_win_lottery\" } ] }", "quest_win_lottery", "no quest rule advances")]
    [InlineData("{ \"quests\": [ { \"labelBeforeValue\": \"x\" } ] }", "quests[0]", "\"key\": required")]
    [InlineData("{ \"quests\": [] }", "\"quests\"", "at least one quest")]
    [InlineData("{ \"quest\": [] }", "", "unknown field \"quest\"")]
    [InlineData("[ ]", "", "JSON object")]
    [InlineData("{ \"quests\": [ ", "", "not valid JSON")]
    public void A_broken_file_is_refused_naming_the_file(string json, string names, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => QuestCatalog.Parse(json, File));
        Assert.StartsWith(File + ": ", e.Message);
        Assert.Contains(names, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_key_used_twice_is_refused_since_both_cards_would_share_one_saved_progress()
    {
        // Two identical quests, so the key is the one thing to object to, and the second, at index
        // 1, gets the blame.
        string json = "{ \"quests\": [ { " + Good + " }, { " + Good + " } ] }";
        var e = Assert.Throws<InvalidDataException>(() => QuestCatalog.Parse(json, File));
        Assert.Contains("quests[1] (\"quest_kill_enemies\") field \"key\": \"quest_kill_enemies\" appears twice", e.Message);
    }

    /// <summary>
    /// Goals from 2 to 9 are accepted for this key. The general minimum of 1 would let 1 and 10
    /// through, so the tower quest has a narrower range of its own.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void The_tower_level_quest_aims_at_a_level_a_merge_can_make(int goal, bool accepted)
    {
        // The number is replaced together with its field name, because valueIncrease is 50 as well
        // and must stay as it is.
        string json = One(Good.Replace("quest_kill_enemies", "build_tower_level").Replace("\"defaultValue\": 50", "\"defaultValue\": " + goal));
        if (accepted)
        {
            Assert.Equal(goal, Assert.Single(QuestCatalog.Parse(json, File)).DefaultValue);
            return;
        }
        var e = Assert.Throws<InvalidDataException>(() => QuestCatalog.Parse(json, File));
        Assert.Contains("(\"build_tower_level\") field \"defaultValue\"", e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_naming_it()
    {
        // A new GUID in the folder name makes sure the path does not exist. Load must turn the
        // failed read into the same exception type that bad content gives.
        string path = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "quests.json");
        var e = Assert.Throws<InvalidDataException>(() => QuestCatalog.Load(path));
        Assert.StartsWith(path + ": cannot be read", e.Message);
    }
}
