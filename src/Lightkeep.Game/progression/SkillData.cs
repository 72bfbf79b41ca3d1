using System.Text.Json;
using Lightkeep.Core;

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
///       "icon": "icon_tap",         required: a symbol the interface draws (the caller passes their names in)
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
    /// <summary>A page of the skill panel shows two columns of four cards.</summary>
    public const int CardsPerPage = 8;

    private static readonly string[] SkillFields = ["key", "title", "description", "icon", "defaultValue", "step", "price", "priceStep", "unit"];

    /// <summary>
    /// The default the game plays with, per skill key, while nothing is bought. A card starts from the same
    /// number, or it would show one value while play uses another.
    /// </summary>
    private static readonly Dictionary<string, float> StatisticDefaults = new(StringComparer.Ordinal)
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
    private static readonly string[] RefusedKeys =
    [
        ConstKeys.GLOBAL_SKILL_FROST_CHANCE, ConstKeys.GLOBAL_SKILL_FROST_DAMAGE, ConstKeys.GLOBAL_SKILL_FOG_DAMAGE,
    ];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    /// <summary>The skills shipped next to the executable: upgrade page first, then defense, each in display order.</summary>
    public static IReadOnlyList<SkillSO> LoadDefault(IReadOnlyCollection<string> drawnIcons) => Load(DefaultPath, drawnIcons);

    public static IReadOnlyList<SkillSO> Load(string path, IReadOnlyCollection<string> drawnIcons) =>
        Parse(DataFile.ReadText(path), path, drawnIcons);

    /// <summary>
    /// Checks skill text; <paramref name="file"/> names it in messages. <paramref name="drawnIcons"/> are the
    /// symbols the interface can draw on a card (the data knows nothing of how they are drawn).
    /// </summary>
    public static IReadOnlyList<SkillSO> Parse(string json, string file, IReadOnlyCollection<string> drawnIcons)
    {
        using var document = DataFile.Parse(json, file);
        return new Reader(file, drawnIcons).Read(document.RootElement);
    }

    private sealed class Reader(string file, IReadOnlyCollection<string> drawnIcons)
    {
        private readonly DataFile _data = new(file);
        private readonly HashSet<string> _keys = new(StringComparer.Ordinal);

        public List<SkillSO> Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
                throw _data.Error(null, $"must be a JSON object with the arrays \"{UpgradeField}\" and \"{DefenseField}\"");
            _data.RejectUnknown(root, [UpgradeField, DefenseField]);
            var skills = ReadPage(root, UpgradeField, SkillPage.Upgrade);
            skills.AddRange(ReadPage(root, DefenseField, SkillPage.Defense));
            return skills;
        }

        private List<SkillSO> ReadPage(JsonElement root, string field, SkillPage page)
        {
            var list = _data.RequiredArray(root, field, "skills");
            int count = list.GetArrayLength();
            if (count > CardsPerPage)
                throw _data.Error(field, $"a page holds at most {CardsPerPage} cards; it has {count}");
            return _data.ReadEach(list, field, element => ReadSkill(element, page));
        }

        private SkillSO ReadSkill(JsonElement element, SkillPage page)
        {
            _data.RequireObject(element);
            string key = _data.Text(element, "key");
            _data.NameEntry(key);
            if (RefusedKeys.Contains(key))
                throw _data.Error("key", "no game rule reads this statistic, so buying it would do nothing");
            if (!StatisticDefaults.TryGetValue(key, out float statisticDefault))
                throw _data.Error("key", $"not a skill key; known: {string.Join(", ", StatisticDefaults.Keys)}");
            if (!_keys.Add(key)) throw _data.Error("key", "appears twice");
            _data.RejectUnknown(element, SkillFields);

            string icon = _data.Text(element, "icon");
            if (!drawnIcons.Contains(icon))
                throw _data.Error("icon", $"\"{icon}\" is not a drawn icon; known: {string.Join(", ", drawnIcons)}");
            float defaultValue = _data.Number(element, "defaultValue");
            if (defaultValue != statisticDefault)
                throw _data.Error("defaultValue", $"{SkillSO.Number(defaultValue)} is not the game's default {SkillSO.Number(statisticDefault)}, " +
                    "so the card would show one number while play uses another");
            float step = _data.Number(element, "step");
            if (step <= 0) throw _data.Error("step", "must be above 0, or a purchase would buy nothing");

            return new SkillSO
            {
                Key = key,
                Title = _data.Text(element, "title"),
                Description = _data.Text(element, "description"),
                Icon = icon,
                DefaultValue = defaultValue,
                IncreaseValueStep = step,
                DefaultPrice = _data.PositiveWhole(element, "price"),
                IncreasePriceStep = _data.PositiveWhole(element, "priceStep"),
                CurrencyLabel = _data.OptionalText(element, "unit"),
                Page = page,
            };
        }
    }
}
