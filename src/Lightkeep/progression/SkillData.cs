using System.Text.Json;
using Lightkeep.Core;
using Lightkeep.UI;

namespace Lightkeep.Progression;

/// <summary>
/// Reads the skill upgrades from data/skills.json and checks them, so that a broken file stops the game when it
/// is loaded instead of showing a card that lies or does nothing.
/// </summary>
/// <remarks>
/// The file is an object with two arrays, one per page, cards in display order; any other field name is
/// rejected, so a typo fails loudly.
/// <code>
/// {
///   "upgrade": [
///     {
///       "key": "skill_tap_damage",  required, unique: a skill key whose statistic a game rule reads
///       "title": "Tap Damage",      required
///       "description": "…",         required
///       "icon": "icon_tap",         required: a symbol SkillIconGraphic draws
///       "defaultValue": 2,          required: exactly the game's default for the statistic
///       "step": 1,                  required, above 0: added by each purchase
///       "price": 15,                required, a whole number above 0: gems for the first purchase
///       "priceStep": 10,            required, a whole number above 0: added to the price after each purchase
///       "unit": ""                  optional (empty): written after every value, such as "%"
///     }
///   ],
///   "defense": [ … ]
/// }
/// </code>
/// Problems are reported as <see cref="InvalidDataException"/> naming the file, the skill and the field.
/// </remarks>
public static class SkillData
{
    public const string DefaultRelativePath = "data/skills.json";
    public const string UpgradeField = "upgrade";
    public const string DefenseField = "defense";

    private static readonly JsonDocumentOptions _jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly string[] _skillFields = ["key", "title", "description", "icon", "defaultValue", "step", "price", "priceStep", "unit"];

    /// <summary>
    /// The default the game plays with, per skill key, while nothing is bought. A card starts from the same
    /// number, or it would show one value while play uses another.
    /// </summary>
    private static readonly Dictionary<string, float> _statisticDefaults = new(StringComparer.Ordinal)
    {
        [ConstKeys.GLOBAL_SKILL_HEALTH] = ResourceController.DefaultHp,
        [ConstKeys.GLOBAL_SKILL_DAMAGE_INCREASE] = ResourceController.DefaultDamageIncrease,
        [ConstKeys.GLOBAL_SKILL_TAP_DAMAGE] = ResourceController.DefaultTapDamage,
        [ConstKeys.GLOBAL_SKILL_CRITICAL_CHANCE] = ResourceController.DefaultCriticalChance,
        [ConstKeys.GLOBAL_SKILL_CRITICAL_DAMAGE] = ResourceController.DefaultCriticalDamage,
        [ConstKeys.GLOBAL_SKILL_ATTACK_SPEED] = ResourceController.DefaultAttackSpeed,
        [ConstKeys.GLOBAL_SKILL_EXTRA_GOLD_PER_ENEMY] = ResourceController.DefaultExtraGoldPerEnemy,
        [ConstKeys.GLOBAL_SKILL_EXTRA_GEMS_PER_BOSS] = ResourceController.DefaultExtraGemsPerBoss,
        [ConstKeys.GLOBAL_SKILL_FROST_DURATION] = ResourceController.DefaultFrostDuration,
        [ConstKeys.GLOBAL_SKILL_SPIKES_DAMAGE] = ResourceController.DefaultSpikesDamage,
        [ConstKeys.GLOBAL_SKILL_POISON_DAMAGE] = ResourceController.DefaultPoisonDamage,
    };

    // Saved and loaded like the others, but no game rule reads these statistics: buying them would do nothing.
    private static readonly string[] _refusedKeys =
    [
        ConstKeys.GLOBAL_SKILL_FROST_CHANCE, ConstKeys.GLOBAL_SKILL_FROST_DAMAGE, ConstKeys.GLOBAL_SKILL_FOG_DAMAGE,
    ];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    /// <summary>The skill keys a card may offer, each with the default the game plays with.</summary>
    public static IReadOnlyDictionary<string, float> OfferableDefaults => _statisticDefaults;

    /// <summary>The skills shipped next to the executable: upgrade page first, then defense, each in display order.</summary>
    public static IReadOnlyList<SkillSO> LoadDefault() => Load(DefaultPath);

    public static IReadOnlyList<SkillSO> Load(string path)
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

    /// <summary>Checks skill text; <paramref name="file"/> names it in messages.</summary>
    public static IReadOnlyList<SkillSO> Parse(string json, string file)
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
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{file}: must be a JSON object with the arrays \"{UpgradeField}\" and \"{DefenseField}\"");
            foreach (var property in root.EnumerateObject())
                if (property.Name is not (UpgradeField or DefenseField))
                    throw new InvalidDataException($"{file}: unknown field \"{property.Name}\"");
            var reader = new Reader(file);
            var skills = new List<SkillSO>();
            skills.AddRange(reader.ReadPage(root, UpgradeField, SkillPage.Upgrade));
            skills.AddRange(reader.ReadPage(root, DefenseField, SkillPage.Defense));
            return skills;
        }
    }

    private sealed class Reader(string file)
    {
        private readonly string _file = file;
        private readonly HashSet<string> _keys = new(StringComparer.Ordinal);
        private string _entry = "";

        public List<SkillSO> ReadPage(JsonElement root, string field, SkillPage page)
        {
            if (!root.TryGetProperty(field, out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{_file}: field \"{field}\": required, an array of skills");
            int count = list.GetArrayLength();
            if (count > SkillPagesBuilder.CardsPerPage)
                throw new InvalidDataException(
                    $"{_file}: field \"{field}\": a page holds at most {SkillPagesBuilder.CardsPerPage} cards; it has {count}");
            var skills = new List<SkillSO>();
            int index = 0;
            foreach (var element in list.EnumerateArray())
            {
                _entry = $"{field}[{index}]";
                skills.Add(ReadSkill(element, page));
                index++;
            }
            return skills;
        }

        private SkillSO ReadSkill(JsonElement element, SkillPage page)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Error(null, "must be an object");
            string key = Text(element, "key");
            _entry += $" (\"{key}\")";
            if (_refusedKeys.Contains(key))
                throw Error("key", "no game rule reads this statistic, so buying it would do nothing");
            if (!_statisticDefaults.TryGetValue(key, out float statisticDefault))
                throw Error("key", $"not a skill key; known: {string.Join(", ", _statisticDefaults.Keys)}");
            if (!_keys.Add(key)) throw Error("key", "appears twice");
            foreach (var property in element.EnumerateObject())
                if (!_skillFields.Contains(property.Name))
                    throw Error(property.Name, "unknown field");

            string icon = Text(element, "icon");
            if (!SkillIconGraphic.IsKnownIcon(icon))
                throw Error("icon", $"\"{icon}\" is not a drawn icon; known: {string.Join(", ", SkillIconGraphic.KnownIcons)}");
            float defaultValue = Number(element, "defaultValue");
            if (defaultValue != statisticDefault)
                throw Error("defaultValue", $"{SkillView.Number(defaultValue)} is not the game's default {SkillView.Number(statisticDefault)}, " +
                    "so the card would show one number while play uses another");
            float step = Number(element, "step");
            if (step <= 0) throw Error("step", "must be above 0, or a purchase would buy nothing");

            return new SkillSO
            {
                Key = key,
                Title = Text(element, "title"),
                Description = Text(element, "description"),
                Icon = icon,
                DefaultValue = defaultValue,
                IncreaseValueStep = step,
                DefaultPrice = PositiveWhole(element, "price"),
                IncreasePriceStep = PositiveWhole(element, "priceStep"),
                CurrencyLabel = element.TryGetProperty("unit", out _) ? Text(element, "unit", allowEmpty: true) : "",
                Page = page,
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

        private float Number(JsonElement element, string field)
        {
            if (!element.TryGetProperty(field, out var value)) throw Error(field, "required");
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number) || !float.IsFinite(number))
                throw Error(field, "must be a number");
            return number;
        }

        private int PositiveWhole(JsonElement element, string field)
        {
            if (!element.TryGetProperty(field, out var value)) throw Error(field, "required");
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
                throw Error(field, "must be a whole number");
            // a free level, or one that gets cheaper, breaks the gem economy
            if (number <= 0) throw Error(field, "must be above 0");
            return number;
        }

        private InvalidDataException Error(string? field, string problem) =>
            new(field == null ? $"{_file}: {_entry}: {problem}" : $"{_file}: {_entry} field \"{field}\": {problem}");
    }
}
