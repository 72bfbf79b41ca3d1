/*
 * Checks that reading and parsing a data file rejects damaged content with an error naming the
 * file, yet accepts a leading byte order mark. Files are written to a temporary folder that is
 * disposed after each test.
 */
using System.Text;
using Lightkeep.Core;
using Lightkeep.Tests.Storage;

namespace Lightkeep.Tests.Core;

public sealed class DataFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// In the first row 0x28 cannot follow 0xC3 in UTF-8. The surrogate rows are valid bytes whose
    /// JSON escapes decode to half a pair.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedDataFiles => new()
    {
        { "invalid UTF-8", [.. "{ \"a\": \""u8, 0xC3, 0x28, .. "\" }"u8] },
        { "lone surrogate in a value", Encoding.UTF8.GetBytes("{ \"a\": [\"\\ud800\"] }") },
        { "lone surrogate in a name", Encoding.UTF8.GetBytes("{ \"\\udc00\": 1 }") },
        { "oversized", Encoding.UTF8.GetBytes("{ \"a\": \"" + new string('x', DataFile.MaxFileBytes) + "\" }") },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedDataFiles))]
    public void damage_is_refused_with_the_file_named(string why, byte[] content)
    {
        string path = _folder.FileIn("towers.json");
        File.WriteAllBytes(path, content);

        // Reading and parsing share the lambda because either step may be the one to refuse.
        var e = Assert.ThrowsAny<InvalidDataException>(() => DataFile.Parse(DataFile.ReadText(path), "towers.json").Dispose());

        Assert.True(e.Message.Contains("towers.json", StringComparison.Ordinal), why);
    }

    [Fact]
    public void a_byte_order_mark_is_accepted()
    {
        string path = _folder.FileIn("towers.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{ \"a\": 1 }"u8]);

        using var document = DataFile.Parse(DataFile.ReadText(path), "towers.json");

        Assert.Equal(1, document.RootElement.GetProperty("a").GetInt32());
    }
}
