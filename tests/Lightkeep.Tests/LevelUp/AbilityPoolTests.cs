/*
 * Checks the shipped ability pool and the parser behind such pools. Entry and PoolText build small
 * JSON texts, Base supplies three good entries, and each broken case adds one fault that Parse
 * must name. Parse is handed the card count and the known icon names, so its rules on pool size
 * and icons depend on what the caller passes. Entry 0 of a loaded pool is unused, which is why the
 * tests skip it or count from 1.
 */
using Lightkeep.Progression;
using Lightkeep.Art;

namespace Lightkeep.Tests.LevelUp;

public sealed class AbilityPoolTests
{
    /// <summary>
    /// Parse takes the JSON as text; this name is what its error messages must start with.
    /// </summary>
    private const string File = "pool.json";
    private static readonly IReadOnlyList<string> Icons = AbilityIconGraphic.KnownIcons;

    [Fact]
    public void The_shipped_pool_offers_the_zones_and_the_upgrades_that_matter()
    {
        var pool = AbilityPool.LoadDefault(AbilityIconGraphic.KnownIcons);
        // ToDictionary throws on a repeated key, so this also proves that no two shipped abilities
        // share a slug.
        var bySlug = pool.Skip(1).ToDictionary(a => a.Slug);

        Assert.Equal(
            ["attack_speed", "critical_chance", "critical_damage", "frost_duration", "frost_zone", "gold_increase",
             "gold_per_enemy", "poison_damage", "poison_zone", "spikes_damage", "spikes_zone", "tap_damage"],
            bySlug.Keys.Order());
        Assert.Equal(Ability.FrostZoneSlug, bySlug["frost_duration"].AnotherSlugRequired);
        Assert.Equal(Ability.PoisonZoneSlug, bySlug["poison_damage"].AnotherSlugRequired);
        Assert.Equal(Ability.SpikesZoneSlug, bySlug["spikes_damage"].AnotherSlugRequired);
        // Both handler types exist and can be applied, but the shipped pool must not offer them.
        Assert.DoesNotContain(pool, a => a.AbilityHandlerObject is FrostChance or FrostDamage);
        Assert.All(bySlug.Values, a => Assert.True(AbilityIconGraphic.IsKnownIcon(a.Icon), a.Icon));
    }

    /// <summary>
    /// The extra text goes in as it is before the closing brace, so it must start with its own
    /// comma, as in , "value": 5. With $$ a single brace is plain JSON and a double one is a hole.
    /// </summary>
    private static string Entry(string slug, string kind = "TapDamage", string extra = "") =>
        $$"""{ "slug": "{{slug}}", "kind": "{{kind}}", "title": "T", "description": "D", "icon": "icon_tap"{{extra}} }""";

    private static string PoolText(params string[] entries) => $$"""{ "abilities": [ {{string.Join(",", entries)}} ] }""";

    /// <summary>
    /// None of the three requires another, so a case that adds to them fails for its added entry
    /// and not because the pool is too small.
    /// </summary>
    private static readonly string[] Base = [Entry("a"), Entry("b"), Entry("c")];

    /// <summary>
    /// Each row pairs a JSON text with what the error must contain. Field names keep their quotes
    /// so that they match whole. The first row has three entries, but one is a zone, and the pool
    /// is refused under "abilities". Requirements are followed along the chain: d and e requiring
    /// each other is refused, and so is d requiring e when e requires a slug that does not exist.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { PoolText(Entry("a"), Entry("b"), Entry("frost_zone", "AddZone", """, "type": "frost" """)), "\"abilities\"" },
        { PoolText([.. Base, Entry("d", extra: """, "requires": "e" """), Entry("e", extra: """, "requires": "d" """)]), "\"requires\"" },
        { PoolText([.. Base, Entry("d", extra: """, "requires": "nobody" """)]), "\"requires\"" },
        { PoolText([.. Base, Entry("d", "FrostChance", """, "value": 5 """)]), "\"kind\"" },
        { PoolText([.. Base, Entry("d", "Teleport")]), "\"kind\"" },
        { PoolText([.. Base, Entry("frost_zone")]), "\"kind\"" },
        { PoolText([.. Base, Entry("d", "AddZone", """, "type": "frost" """)]), "\"kind\"" },
        { PoolText([.. Base, Entry("poison_zone", "AddZone", """, "type": "frost" """)]), "\"type\"" },
        { PoolText([.. Base, Entry("d", "AttackSpeed")]), "\"value\"" },
        { PoolText([.. Base, Entry("d", "AttackSpeed", """, "value": 0 """)]), "\"value\"" },
        { PoolText([.. Base, Entry("d", extra: """, "valeu": 3 """)]), "\"valeu\"" },
        { PoolText([.. Base, Entry("d", extra: """, "requires": "e" """), Entry("e", extra: """, "requires": "nobody" """)]), "\"requires\"" },
        { PoolText([.. Base, Entry("a")]), "\"slug\"" },
        { PoolText([.. Base, """{ "slug": "d", "kind": "TapDamage", "description": "D", "icon": "icon_tap" }"""]), "\"title\"" },
        { PoolText([.. Base, Entry("d").Replace("icon_tap", "icon_banana")]), "\"icon\"" },
        { "{ \"abilities\": [ ", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_pool_is_refused_naming_the_file_and_the_field(string json, string field)
    {
        // Assert.Throws accepts this exact type only, so even the cut-off JSON of the last row
        // must surface as InvalidDataException and not as the JSON reader's own exception.
        var error = Assert.Throws<InvalidDataException>(() => AbilityPool.Parse(json, File, LevelUpController.CardCount, Icons));
        Assert.StartsWith(File + ":", error.Message);
        Assert.Contains(field, error.Message);
    }

    [Fact]
    public void A_valid_pool_reads_every_field_behind_an_unused_entry_0()
    {
        var pool = AbilityPool.Parse(PoolText([.. Base, Entry("d", "SpikesDamage", """, "requires": "a" """), Entry("e", "CriticalDamage", """, "value": 7 """)]),
            File, LevelUpController.CardCount, Icons);

        // Five entries and the unused one make 6. Entries keep the order of the text, so "d" is at
        // index 4 and "e" at 5. "d" gives no value and gets DefaultAmount; "e" gives 7 and keeps
        // it.
        Assert.Equal(6, pool.Count);
        Assert.Equal(["a", "b", "c", "d", "e"], pool.Skip(1).Select(a => a.Slug));
        Assert.Equal("a", pool[4].AnotherSlugRequired);
        Assert.Equal(SpikesDamage.DefaultAmount, Assert.IsType<SpikesDamage>(pool[4].AbilityHandlerObject)._amount);
        Assert.Equal(7, Assert.IsType<CriticalDamage>(pool[5].AbilityHandlerObject)._value);
        Assert.Equal(("T", "D", "icon_tap"), (pool[1].Title, pool[1].Description, pool[1].Icon));
    }

    [Fact]
    public void Every_shipped_card_that_names_a_number_names_the_one_it_applies()
    {
        // Tuning moves the values in abilities.json; a card that still promised the old number would mislead.
        foreach (var ability in AbilityPool.LoadDefault(AbilityIconGraphic.KnownIcons).Skip(1))
        {
            // The amount is in _value or _amount depending on the handler, so both names are
            // tried.
            var field = ability.AbilityHandlerObject.GetType().GetField("_value") ??
                        ability.AbilityHandlerObject.GetType().GetField("_amount");
            // Takes the first run of digits only: a text with "+20%" yields 20. A card without a
            // number, or a handler without either field, is skipped below.
            var number = System.Text.RegularExpressions.Regex.Match(ability.Description, @"\d+");
            if (field is null || !number.Success)
                continue;
            Assert.True(Convert.ToInt32(field.GetValue(ability.AbilityHandlerObject), System.Globalization.CultureInfo.InvariantCulture)
                == int.Parse(number.Value, System.Globalization.CultureInfo.InvariantCulture),
                $"{ability.Slug}: \"{ability.Description}\" against {field.GetValue(ability.AbilityHandlerObject)}");
        }
    }
}
