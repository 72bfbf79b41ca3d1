/*
 * Checks the shipped tower table for balance and the parser for its refusals. Levels and Row build
 * JSON text in memory, and BadFiles pairs a faulty table with a fragment its error message must
 * contain.
 */
using Lightkeep.Towers;

namespace Lightkeep.Tests.Building;

public sealed class TowerTableTests
{
    [Fact]
    public void The_shipped_table_has_nine_levels_each_stronger_than_the_last()
    {
        var table = TowerTable.LoadDefault();
        Assert.Equal(Enumerable.Range(1, 9), table.Select(t => t.Level));
        for (int i = 1; i < table.Count; i++)
        {
            // a merge turns two towers into one: it must be worth more than the two it replaces
            Assert.True(table[i].ProjectileDamage > 2 * table[i - 1].ProjectileDamage, $"level {i + 1} is not worth a merge");
            // Speed, unlike damage, may stay equal from one level to the next.
            Assert.True(table[i].ProjectileSpeed >= table[i - 1].ProjectileSpeed);
        }
    }

    private static string Levels(params string[] rows) => "{ \"levels\": [" + string.Join(",", rows) + "] }";

    /// <summary>
    /// Zero means "use the default", so Row(4) has damage 40 and speed 4, and a literal zero cannot
    /// be written through this helper.
    /// </summary>
    private static string Row(int level, int damage = 0, int speed = 0) =>
        $"{{ \"level\": {level}, \"projectileDamage\": {(damage == 0 ? level * 10 : damage)}, \"projectileSpeed\": {(speed == 0 ? level : speed)} }}";

    /// <summary>
    /// A row set departs from a full table in one point, so the message can be tied to it: damage 5
    /// at level 4, for instance, falls below the 30 of level 3.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json", "not valid JSON" },
        { "{ \"level\": [] }", "\"levels\"" },
        { Levels(Enumerable.Range(1, 8).Select(l => Row(l)).ToArray()), "level 9 is missing" },
        { Levels(Enumerable.Range(1, 9).Select(l => Row(l)).Append(Row(3)).ToArray()), "listed twice" },
        { Levels(Enumerable.Range(1, 9).Select(l => l == 4 ? Row(4, damage: 5) : Row(l)).ToArray()), "must rise" },
        { Levels(Enumerable.Range(1, 9).Select(l => l == 2 ? "{ \"level\": 2, \"projectileSpeed\": 2 }" : Row(l)).ToArray()), "\"projectileDamage\"" },
        { Levels(Enumerable.Range(1, 9).Select(l => Row(l)).Append(Row(10)).ToArray()), "must be 1 to 9" },
        { Levels(Enumerable.Range(1, 9).Select(l => l == 5 ? "{ \"level\": 5, \"projectileDamage\": 50, \"projectileSpeed\": 5, \"rechargeSpeed\": 1 }" : Row(l)).ToArray()), "\"rechargeSpeed\"" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_broken_table_is_refused_naming_the_file_and_the_field(string json, string expected)
    {
        // Assert.Throws wants this exact type, so even a JSON syntax error must reach the caller
        // as InvalidDataException.
        var e = Assert.Throws<InvalidDataException>(() => TowerTable.Parse(json, "data/towers.json"));
        Assert.StartsWith("data/towers.json", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
