using System.Text.Json;
using Lightkeep.Core;
using Lightkeep.Towers;

namespace Lightkeep.Quests;

/// <summary>
/// Reads the quests from data/quests.json and checks them, so that a broken quest stops the game when it is
/// loaded instead of drawing a card that divides by zero or can never be completed.
/// </summary>
/// <remarks>
/// The file is an object with one array, "quests", in display order; every field named here is checked and any
/// other name is rejected, so a typo fails loudly.
/// <code>
/// {
///   "quests": [
///     {
///       "key": "quest_kill_enemies",       required, unique, one of the keys a quest rule advances
///       "labelBeforeValue": "Defeat",      required, not empty: title text before the goal number
///       "labelAfterValue": "creatures",    required: title text after the goal number
///       "defaultValue": 50,                required, 1 or more: the first goal (2 to 9 for build_tower_level,
///                                          the levels a merge can make)
///       "valueIncrease": 50,               required, 0 or more: added to the goal after each claim
///       "defaultReward": 10,               required, 1 or more: the first reward in gems
///       "rewardIncrease": 10               required, 0 or more: added to the reward after each claim
///     }
///   ]
/// }
/// </code>
/// Problems are reported as <see cref="InvalidDataException"/> naming the file, the quest and the field.
/// </remarks>
public static class QuestCatalog
{
    public const string DefaultRelativePath = "data/quests.json";

    // the lowest tower level a merge produces: two level-1 towers make a level-2 one
    private const int LowestMergedLevel = 2;

    private static readonly string[] QuestFields =
        ["key", "labelBeforeValue", "labelAfterValue", "defaultValue", "valueIncrease", "defaultReward", "rewardIncrease"];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    /// <summary>The quests shipped next to the executable.</summary>
    public static List<QuestSO> LoadDefault() => Load(DefaultPath);

    public static List<QuestSO> Load(string path) => Parse(DataFile.ReadText(path), path);

    /// <summary>Checks quest text; <paramref name="file"/> names it in messages.</summary>
    public static List<QuestSO> Parse(string json, string file)
    {
        using var document = DataFile.Parse(json, file);
        return new Reader(file).Read(document.RootElement);
    }

    private sealed class Reader(string file)
    {
        private readonly DataFile _data = new(file);

        public List<QuestSO> Read(JsonElement root)
        {
            var list = _data.RootList(root, "quests", "quests", "the quests must be a JSON object with a \"quests\" array");
            if (list.GetArrayLength() == 0) throw _data.Error("quests", "the quests page needs at least one quest");

            var keys = new HashSet<string>(StringComparer.Ordinal);
            return _data.ReadEach(list, "quests", element =>
            {
                var quest = ReadQuest(element);
                // two cards with one key would share, and overwrite, the same saved progress
                if (!keys.Add(quest.Key)) throw _data.Error("key", $"\"{quest.Key}\" appears twice");
                return quest;
            });
        }

        private QuestSO ReadQuest(JsonElement element)
        {
            _data.RequireObject(element);
            string key = _data.Text(element, "key");
            _data.NameEntry(key);
            if (!SavedKeys.QuestKeys.Contains(key))
                throw _data.Error("key", $"no quest rule advances \"{key}\", so it could never be completed; known: {string.Join(", ", SavedKeys.QuestKeys)}");
            _data.RejectUnknown(element, QuestFields);

            int goal = _data.Whole(element, "defaultValue", 1);
            if (key == SavedKeys.BuildTowerLevelKey && (goal < LowestMergedLevel || goal > TowerTable.MaxLevel))
                throw _data.Error("defaultValue", $"a merge makes a tower of level {LowestMergedLevel} to {TowerTable.MaxLevel}, got {goal}");

            return new QuestSO
            {
                Key = key,
                LabelBeforeValue = _data.Text(element, "labelBeforeValue"),
                LabelAfterValue = _data.Text(element, "labelAfterValue", allowEmpty: true),
                DefaultValue = goal,
                ValueIncrease = _data.Whole(element, "valueIncrease", 0),
                DefaultReward = _data.Whole(element, "defaultReward", 1),
                RewardIncrease = _data.Whole(element, "rewardIncrease", 0),
            };
        }
    }
}
