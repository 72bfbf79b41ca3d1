/*
 * Checks how the skill file is read: which JSON is accepted, what each field becomes, and how a
 * refusal is worded. The inputs are built as text from one valid entry, Good, by changing or
 * dropping a single field, so a refused entry differs from an accepted one in one place. Broken
 * pairs such inputs with a piece of the expected message, and one theory runs each pair through
 * SkillData.Parse. The last two tests go through real paths instead, one absent and one shipped.
 */
using Lightkeep.Art;
using Lightkeep.Progression;

namespace Lightkeep.Tests.Skills;

public sealed class SkillDataTests
{
    private const string File = "skills-test.json";
    private static readonly IReadOnlyList<string> Icons = SkillIconGraphic.KnownIcons;

    /// <summary>
    /// With and Without cut this text at ", ", so no value here may contain a comma followed by a
    /// space; a title like "Tap, tap" would be split into two broken parts.
    /// </summary>
    private const string Good =
        "\"key\": \"skill_tap_damage\", \"icon\": \"icon_tap\", \"title\": \"Tap\", \"description\": \"Harder taps.\", " +
        "\"defaultValue\": 2, \"step\": 1, \"price\": 15, \"priceStep\": 10, \"unit\": \"\"";

    /// <summary>
    /// Both page arrays are written even when one is empty, because a missing page is itself
    /// refused. The arguments are raw JSON, which lets a row pass 3 where an object belongs.
    /// </summary>
    private static string Pages(string upgrade, string defense = "") => $"{{ \"upgrade\": [{upgrade}], \"defense\": [{defense}] }}";

    private static string One(string fields) => Pages("{" + fields + "}");

    /// <summary>
    /// The value is inserted as raw JSON, so a string brings its own quotes: "3" gives a number,
    /// "\"2\"" gives a string.
    /// </summary>
    private static string With(string field, string value)
    {
        // replace one field's value in the good entry, or add the field when it is new
        var parts = Good.Split(", ").ToList();
        // The closing quote and colon are part of the match, so "price" does not hit "priceStep".
        // An index of -1 means a new field, as with "prize", and it is appended.
        int i = parts.FindIndex(p => p.StartsWith($"\"{field}\":"));
        string entry = $"\"{field}\": {value}";
        if (i >= 0) parts[i] = entry; else parts.Add(entry);
        return One(string.Join(", ", parts));
    }

    private static string Without(string field) => One(string.Join(", ", Good.Split(", ").Where(p => !p.StartsWith($"\"{field}\":"))));

    [Fact]
    public void A_good_file_reads_every_field_in_page_order()
    {
        // The second entry needs its own key, since a key may not appear twice even across pages.
        // It keeps the default of 2, which must also suit the poison key.
        var skills = SkillData.Parse(Pages("{" + Good + "}",
            "{" + Good.Replace("skill_tap_damage", "skill_poison_damage").Replace("\"unit\": \"\"", "\"unit\": \"/s\"") + "}"), File, Icons);

        Assert.Equal(2, skills.Count);
        var tap = skills[0];
        Assert.Equal(("skill_tap_damage", "Tap", "Harder taps.", "icon_tap"), (tap.Key, tap.Title, tap.Description, tap.Icon));
        Assert.Equal((2f, 1f, 15, 10, "", SkillPage.Upgrade),
            (tap.DefaultValue, tap.IncreaseValueStep, tap.DefaultPrice, tap.IncreasePriceStep, tap.CurrencyLabel, tap.Page));
        Assert.Equal(("skill_poison_damage", "/s", SkillPage.Defense), (skills[1].Key, skills[1].CurrencyLabel, skills[1].Page));
    }

    [Fact]
    public void The_unit_may_be_left_out()
    {
        var skill = SkillData.Parse(Without("unit"), File, Icons).Single();
        Assert.Equal("", skill.CurrencyLabel);
    }

    /// <summary>
    /// Some rows also fix the order of checks: nine copies of one entry must report the page limit,
    /// not the repeated key. A key used on both pages is reported where it appears the second time,
    /// at defense[0].
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { "not json", "not valid JSON" },
        { "[]", "must be a JSON object" },
        { "{ \"upgrade\": [], \"defense\": [], \"shop\": [] }", "unknown field \"shop\"" },
        { "{ \"upgrade\": [] }", "field \"defense\": required" },
        { "{ \"upgrade\": {}, \"defense\": [] }", "field \"upgrade\": required" },
        { Pages(string.Join(", ", Enumerable.Repeat("{" + Good + "}", 9))), "field \"upgrade\": a page holds at most 8 cards" },
        { Pages("{" + Good + "}", "{" + Good + "}"), "defense[0] (\"skill_tap_damage\") field \"key\": appears twice" },
        { With("key", "\"skill_frost_chance_v2\""), "(\"skill_frost_chance_v2\") field \"key\": no game rule reads" },
        { With("key", "\"skill_frost_damage_v3\""), "(\"skill_frost_damage_v3\") field \"key\": no game rule reads" },
        { With("key", "\"skill_fog_damage_v2\""), "(\"skill_fog_damage_v2\") field \"key\": no game rule reads" },
        { With("key", "\"skill_tap\""), "upgrade[0] (\"skill_tap\") field \"key\": not a skill key" },
        { Without("key"), "upgrade[0] field \"key\": required" },
        { With("defaultValue", "3"), "(\"skill_tap_damage\") field \"defaultValue\": 3 is not the game's default 2" },
        { With("defaultValue", "\"2\""), "field \"defaultValue\": must be a number" },
        { With("step", "0"), "field \"step\": must be above 0" },
        { With("step", "-1"), "field \"step\": must be above 0" },
        { Without("step"), "field \"step\": required" },
        { With("price", "0"), "field \"price\": must be above 0" },
        { With("price", "12.5"), "field \"price\": must be a whole number" },
        { With("priceStep", "-5"), "field \"priceStep\": must be above 0" },
        { Without("priceStep"), "field \"priceStep\": required" },
        { With("icon", "\"icon_banana\""), "field \"icon\": \"icon_banana\" is not a drawn icon" },
        { With("title", "\"  \""), "field \"title\": must not be empty" },
        { Without("description"), "field \"description\": required" },
        { With("unit", "5"), "field \"unit\": must be a string" },
        { With("prize", "15"), "field \"prize\": unknown field" },
        { Pages("3"), "upgrade[0]: must be an object" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_skills_are_refused_naming_the_file_the_skill_and_the_field(string json, string expected)
    {
        // Assert.Throws accepts this exact type only, so a JSON parser's own exception for "not
        // json" would fail the row.
        var e = Assert.Throws<InvalidDataException>(() => SkillData.Parse(json, File, Icons));
        Assert.StartsWith(File + ":", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_naming_it()
    {
        string path = Path.Combine(Path.GetTempPath(), "lightkeep-no-such-skills.json");
        var e = Assert.Throws<InvalidDataException>(() => SkillData.Load(path, Icons));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void The_shipped_file_loads()
    {
        var skills = SkillData.LoadDefault(SkillIconGraphic.KnownIcons);
        // Eight upgrade cards and three defense cards; a skill added to the shipped file changes
        // this count.
        Assert.Equal(11, skills.Count);
    }
}
