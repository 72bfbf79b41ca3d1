using System.Text.Json;
using Lightkeep.Core;

namespace Lightkeep.Progression;

/// <summary>
/// Reads the level-up ability pool from data/abilities.json and checks it, so that a broken pool stops the game
/// when it is loaded instead of leaving a card empty or the draw without enough choices.
/// </summary>
/// <remarks>
/// The file is an object with one array, "abilities"; every field named here is checked and any other name is
/// rejected, so a typo fails loudly.
/// <code>
/// {
///   "abilities": [
///     {
///       "slug": "frost_duration",     required, unique
///       "title": "Deep Freeze",       required
///       "description": "…",           required
///       "icon": "icon_frost_duration", required: a symbol the interface draws (the caller passes their names in)
///       "requires": "frost_zone",     optional: the slug that must have been chosen earlier in the run
///       "kind": "FrostDuration",      required: AddZone, AttackSpeed, CriticalChance, CriticalDamage,
///                                     FrostDuration, GoldIncrease, GoldPerEnemy, PoisonDamage, SpikesDamage,
///                                     TapDamage
///       "value": 1                    "value" (a whole number above 0) for AttackSpeed, CriticalChance,
///     }                               CriticalDamage, FrostDuration, GoldPerEnemy; optional "amount" for
///   ]                                 GoldIncrease, PoisonDamage, SpikesDamage, TapDamage; "type" (frost,
/// }                                   poison, spikes) for AddZone, whose slug must be that type + "_zone"
/// </code>
/// The loaded list starts with a placeholder at index 0, which the draw never offers, followed by the file's
/// abilities in order. Problems are reported as <see cref="InvalidDataException"/> naming the file and the field.
/// </remarks>
public static class AbilityPool
{
    public const string DefaultRelativePath = "data/abilities.json";

    private const string PlaceholderSlug = "none";

    private static readonly string[] CommonFields = ["slug", "title", "description", "icon", "requires", "kind"];

    // Frost chance and frost damage change statistics that no game rule reads: a card for them would do nothing.
    private static readonly string[] RefusedKinds = [nameof(FrostChance), nameof(FrostDamage)];

    private static readonly string[] ZoneTypes = ["frost", ResourceController.PoisonZone, ResourceController.SpikesZone];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    /// <summary>The pool shipped next to the executable, checked for the level-up screen's cards.</summary>
    public static List<Ability> LoadDefault(IReadOnlyCollection<string> drawnIcons) =>
        Load(DefaultPath, LevelUpController.CardCount, drawnIcons);

    /// <summary>Reads and checks the pool at <paramref name="path"/> for a screen of <paramref name="cardCount"/> cards.</summary>
    public static List<Ability> Load(string path, int cardCount, IReadOnlyCollection<string> drawnIcons) =>
        Parse(DataFile.ReadText(path), path, cardCount, drawnIcons);

    /// <summary>
    /// Checks pool text; <paramref name="file"/> names it in messages. <paramref name="drawnIcons"/> are the
    /// symbols the interface can draw on a card (the data knows nothing of how they are drawn).
    /// </summary>
    public static List<Ability> Parse(string json, string file, int cardCount, IReadOnlyCollection<string> drawnIcons)
    {
        using var document = DataFile.Parse(json, file);
        var pool = new Reader(file, drawnIcons).Read(document.RootElement);
        CheckPrerequisites(file, pool);
        CheckSize(file, pool, cardCount);
        return pool;
    }

    private static void CheckPrerequisites(string file, List<Ability> pool)
    {
        var bySlug = pool.Skip(1).ToDictionary(a => a.Slug, StringComparer.Ordinal);
        string At(int i) => $"{file}: abilities[{i - 1}] (\"{pool[i].Slug}\") field \"requires\"";
        for (int i = 1; i < pool.Count; i++)
        {
            string required = pool[i].AnotherSlugRequired;
            if (required.Length > 0 && !bySlug.ContainsKey(required))
                throw new InvalidDataException($"{At(i)}: \"{required}\" is not in the pool, so this ability could never be offered");
        }
        for (int i = 1; i < pool.Count; i++)
        {
            // a chain that comes back to itself can never be started
            var seen = new HashSet<string>(StringComparer.Ordinal) { pool[i].Slug };
            for (var next = pool[i].AnotherSlugRequired; next.Length > 0; next = bySlug[next].AnotherSlugRequired)
                if (!seen.Add(next))
                    throw new InvalidDataException($"{At(i)}: the requirements go round in a circle, so this ability could never be offered");
        }
    }

    // The draw needs one eligible ability per card in every state of a run. Abilities without a requirement
    // that are not zones stay eligible all run long (zones drop out after the fourth), so they alone must fill
    // the cards.
    private static void CheckSize(string file, List<Ability> pool, int cardCount)
    {
        int alwaysOffered = pool.Skip(1).Count(a => a.AnotherSlugRequired.Length == 0 && !a.IsZone);
        if (alwaysOffered < cardCount)
            throw new InvalidDataException(
                $"{file}: field \"abilities\": the level-up screen shows {cardCount} cards, so the pool needs at least " +
                $"{cardCount} abilities that are not zones and require no other ability; it has {alwaysOffered}");
    }

    private sealed class Reader(string file, IReadOnlyCollection<string> drawnIcons)
    {
        private readonly DataFile _data = new(file);

        public List<Ability> Read(JsonElement root)
        {
            var list = _data.RootList(root, "abilities", "abilities", "the pool must be a JSON object with an \"abilities\" array");

            var pool = new List<Ability>
            {
                new() { Slug = PlaceholderSlug, Title = "", Description = "", Icon = "", AbilityHandlerObject = new AbilityObject() },
            };
            var slugs = new HashSet<string>(StringComparer.Ordinal);
            pool.AddRange(_data.ReadEach(list, "abilities", element =>
            {
                var ability = ReadAbility(element);
                if (!slugs.Add(ability.Slug)) throw _data.Error("slug", $"\"{ability.Slug}\" appears twice");
                return ability;
            }));
            return pool;
        }

        private Ability ReadAbility(JsonElement element)
        {
            _data.RequireObject(element);
            string slug = _data.Text(element, "slug");
            if (slug == PlaceholderSlug) throw _data.Error("slug", $"\"{PlaceholderSlug}\" is kept for the unused first entry");
            _data.NameEntry(slug);
            string kind = _data.Text(element, "kind");
            var (handler, kindFields) = ReadHandler(element, kind, slug);
            _data.RejectUnknown(element, [.. CommonFields, .. kindFields], $"unknown field for kind {kind}");

            string icon = _data.Text(element, "icon");
            if (!drawnIcons.Contains(icon))
                throw _data.Error("icon", $"\"{icon}\" is not a drawn icon; known: {string.Join(", ", drawnIcons)}");
            string requires = _data.OptionalText(element, "requires");
            if (requires == slug) throw _data.Error("requires", "an ability cannot require itself");

            return new Ability
            {
                Slug = slug,
                Title = _data.Text(element, "title"),
                Description = _data.Text(element, "description"),
                Icon = icon,
                AnotherSlugRequired = requires,
                AbilityHandlerObject = handler,
            };
        }

        private (AbilityObject Handler, string[] Fields) ReadHandler(JsonElement element, string kind, string slug)
        {
            if (RefusedKinds.Contains(kind))
                throw _data.Error("kind", $"{kind} raises a statistic no game rule reads, so its card would do nothing");
            if (Ability.IsZoneSlug(slug) != (kind == nameof(AddZone)))
                throw _data.Error("kind", $"the zone slugs ({Ability.FrostZoneSlug}, {Ability.SpikesZoneSlug}, {Ability.PoisonZoneSlug}) " +
                    $"and kind {nameof(AddZone)} go together, since the zone limit is counted by slug");
            switch (kind)
            {
                case nameof(AddZone):
                    string type = _data.Text(element, "type");
                    if (!ZoneTypes.Contains(type)) throw _data.Error("type", $"must be one of {string.Join(", ", ZoneTypes)}");
                    if (slug != type + "_zone") throw _data.Error("type", $"\"{type}\" does not match the slug \"{slug}\"");
                    return (new AddZone { _type = type }, ["type"]);
                case nameof(AttackSpeed): return (new AttackSpeed { _value = _data.PositiveWhole(element, "value") }, ["value"]);
                case nameof(CriticalChance): return (new CriticalChance { _value = _data.PositiveWhole(element, "value") }, ["value"]);
                case nameof(CriticalDamage): return (new CriticalDamage { _value = _data.PositiveWhole(element, "value") }, ["value"]);
                case nameof(FrostDuration): return (new FrostDuration { _value = _data.PositiveWhole(element, "value") }, ["value"]);
                case nameof(GoldPerEnemy): return (new GoldPerEnemy { _value = _data.PositiveWhole(element, "value") }, ["value"]);
                case nameof(GoldIncrease): return (new GoldIncrease { _amount = _data.PositiveWhole(element, "amount", GoldIncrease.DefaultAmount) }, ["amount"]);
                case nameof(PoisonDamage): return (new PoisonDamage { _amount = _data.PositiveWhole(element, "amount", PoisonDamage.DefaultAmount) }, ["amount"]);
                case nameof(SpikesDamage): return (new SpikesDamage { _amount = _data.PositiveWhole(element, "amount", SpikesDamage.DefaultAmount) }, ["amount"]);
                case nameof(TapDamage): return (new TapDamage { _amount = _data.PositiveWhole(element, "amount", TapDamage.DefaultAmount) }, ["amount"]);
                default:
                    throw _data.Error("kind", $"unknown kind \"{kind}\"");
            }
        }
    }
}
