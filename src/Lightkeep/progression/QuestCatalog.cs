using System.Text.Json;
using Lightkeep.Core;
using Lightkeep.Towers;

namespace Lightkeep.Progression;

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

    private static readonly JsonDocumentOptions _jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly string[] _rootFields = ["quests"];
    private static readonly string[] _questFields =
        ["key", "labelBeforeValue", "labelAfterValue", "defaultValue", "valueIncrease", "defaultReward", "rewardIncrease"];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    /// <summary>The quests shipped next to the executable.</summary>
    public static List<QuestSO> LoadDefault() => Load(DefaultPath);

    public static List<QuestSO> Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message})", e);
        }
        return Parse(json, path);
    }

    /// <summary>Checks quest text; <paramref name="file"/> names it in messages.</summary>
    public static List<QuestSO> Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, _jsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: not valid JSON ({e.Message})", e);
        }
        using (document) return new Reader(file).Read(document.RootElement);
    }

    private sealed class Reader(string file)
    {
        private readonly string _file = file;
        private string _entry = "";

        public List<QuestSO> Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{_file}: the quests must be a JSON object with a \"quests\" array");
            foreach (var property in root.EnumerateObject())
                if (!_rootFields.Contains(property.Name))
                    throw new InvalidDataException($"{_file}: unknown field \"{property.Name}\"");
            if (!root.TryGetProperty("quests", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{_file}: field \"quests\": required, an array of quests");
            if (list.GetArrayLength() == 0)
                throw new InvalidDataException($"{_file}: field \"quests\": the quests page needs at least one quest");

            var quests = new List<QuestSO>();
            var keys = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var element in list.EnumerateArray())
            {
                _entry = $"quests[{index}]";
                var quest = ReadQuest(element);
                // two cards with one key would share, and overwrite, the same saved progress
                if (!keys.Add(quest.Key)) throw Error("key", $"\"{quest.Key}\" appears twice");
                quests.Add(quest);
                index++;
            }
            return quests;
        }

        private QuestSO ReadQuest(JsonElement element)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Error(null, "must be an object");
            string key = Text(element, "key");
            _entry += $" (\"{key}\")";
            if (!SavedKeys.QuestKeys.Contains(key))
                throw Error("key", $"no quest rule advances \"{key}\", so it could never be completed; known: {string.Join(", ", SavedKeys.QuestKeys)}");
            foreach (var property in element.EnumerateObject())
                if (!_questFields.Contains(property.Name)) throw Error(property.Name, "unknown field");

            int goal = Whole(element, "defaultValue", 1);
            if (key == QuestsController.BuildTowerLevelKey && (goal < LowestMergedLevel || goal > TowerTable.MaxLevel))
                throw Error("defaultValue", $"a merge makes a tower of level {LowestMergedLevel} to {TowerTable.MaxLevel}, got {goal}");

            return new QuestSO
            {
                Key = key,
                LabelBeforeValue = Text(element, "labelBeforeValue"),
                LabelAfterValue = Text(element, "labelAfterValue", allowEmpty: true),
                DefaultValue = goal,
                ValueIncrease = Whole(element, "valueIncrease", 0),
                DefaultReward = Whole(element, "defaultReward", 1),
                RewardIncrease = Whole(element, "rewardIncrease", 0),
            };
        }

        private string Text(JsonElement element, string field, bool allowEmpty = false)
        {
            if (!element.TryGetProperty(field, out var value)) throw Error(field, "required");
            if (value.ValueKind != JsonValueKind.String) throw Error(field, "must be a string");
            string text = value.GetString()!;
            if (!allowEmpty && text.Trim().Length == 0) throw Error(field, "must not be empty");
            return text;
        }

        private int Whole(JsonElement element, string field, int least)
        {
            if (!element.TryGetProperty(field, out var value)) throw Error(field, "required");
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
                throw Error(field, "must be a whole number");
            if (number < least) throw Error(field, $"must be {least} or more, got {number}");
            return number;
        }

        private InvalidDataException Error(string? field, string problem) =>
            new(field == null ? $"{_file}: {_entry}: {problem}" : $"{_file}: {_entry} field \"{field}\": {problem}");
    }
}
