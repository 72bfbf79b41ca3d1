/*
 * Checks that the shipped spawn area loads with its expected bounds and that Parse refuses bad
 * JSON with a message naming the source and the fault.
 */
using Lightkeep.Waves;

namespace Lightkeep.Tests.Waves;

public sealed class SpawnAreaTests
{
    [Fact]
    public void The_shipped_area_is_the_strip_above_the_field()
    {
        Assert.Equal(new SpawnArea(-1.2f, 1.2f, 6.2f, 6.8f), SpawnArea.LoadDefault());
    }

    /// <summary>
    /// A reversed pair is blamed on its maximum: minX 2 with maxX 1 names maxX. Unknown fields are
    /// refused as well as missing ones, and a number in quotes is not a number. The lower limit for
    /// minY is exclusive, since -2 itself fails.
    /// </summary>
    [Theory]
    [InlineData("""{ "minX": -1, "maxX": 1, "minY": 6 }""", "maxY")]
    [InlineData("""{ "minX": -1, "maxX": 1, "minY": 6, "maxY": "7" }""", "maxY")]
    [InlineData("""{ "minX": 2, "maxX": 1, "minY": 6, "maxY": 7 }""", "maxX")]
    [InlineData("""{ "minX": -1, "maxX": 1, "minY": 6, "maxY": 7, "minZ": 0 }""", "minZ")]
    [InlineData("""[ -1, 1, 6, 7 ]""", "JSON object")]
    [InlineData("""{ "minX": -1, """, "not valid JSON")]
    [InlineData("""{ "minX": -1, "maxX": 1e30, "minY": 6, "maxY": 7 }""", "\"maxX\": must lie within the field")]
    [InlineData("""{ "minX": -4.6, "maxX": 1, "minY": 6, "maxY": 7 }""", "\"minX\": must lie within the field")]
    [InlineData("""{ "minX": -1, "maxX": 1, "minY": -2, "maxY": 7 }""", "\"minY\": must lie within the field, above -2")]
    [InlineData("""{ "minX": -1, "maxX": 1, "minY": 6, "maxY": 8.5 }""", "\"maxY\": must lie within the field")]
    public void A_malformed_file_is_refused_naming_the_file_and_the_field(string json, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => SpawnArea.Parse(json, "data/spawn_area.json"));
        Assert.StartsWith("data/spawn_area.json: ", e.Message);
        Assert.Contains(named, e.Message);
    }
}
