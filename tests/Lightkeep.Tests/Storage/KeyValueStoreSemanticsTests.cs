/*
 * Holds the in-memory store and the JSON file store to the same IKeyValueStore rules. Tests that
 * take a kind run once for each, with Create building the store, so a difference between the two
 * fails in one row only. The last two tests pin the conversions between int and float on the
 * in-memory store alone.
 */
using Lightkeep.Engine.Storage;

namespace Lightkeep.Tests.Storage;

public sealed class KeyValueStoreSemanticsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _diagnostics = [];

    public void Dispose() => _folder.Dispose();

    private IKeyValueStore Create(string kind) => kind switch
    {
        "memory" => new MemoryKeyValueStore(),
        "json" => new JsonFileStore(_folder.Path, _diagnostics.Add),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("memory")]
    [InlineData("json")]
    public void Absent_keys_read_as_zero(string kind)
    {
        IKeyValueStore store = Create(kind);

        Assert.False(store.HasKey("gems"));
        Assert.Equal(0, store.GetInt("gems"));
        Assert.Equal(0f, store.GetFloat("gems"));
        Assert.Empty(store.Keys);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("json")]
    public void Set_values_read_back_and_overwrite(string kind)
    {
        IKeyValueStore store = Create(kind);

        store.SetInt("world", 2);
        store.SetFloat("gems", 120.5f);
        store.SetInt("world", 3);

        Assert.True(store.HasKey("world"));
        Assert.True(store.HasKey("gems"));
        // Keys are case-sensitive.
        Assert.False(store.HasKey("World"));
        Assert.Equal(3, store.GetInt("world"));
        Assert.Equal(120.5f, store.GetFloat("gems"));
        // Sorted first, so the test does not depend on the order in which a store lists its keys.
        Assert.Equal(["gems", "world"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(_diagnostics);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("json")]
    public void Setting_the_other_type_replaces_value_and_type(string kind)
    {
        IKeyValueStore store = Create(kind);

        // A key holds one value of one type. After the float is set the old 5 is gone, and GetInt
        // derives 2 from 2.75.
        store.SetInt("k", 5);
        store.SetFloat("k", 2.75f);
        Assert.Equal(2.75f, store.GetFloat("k"));
        Assert.Equal(2, store.GetInt("k"));

        store.SetInt("k", -3);
        Assert.Equal(-3, store.GetInt("k"));
        Assert.Equal(-3f, store.GetFloat("k"));
        Assert.Single(store.Keys);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("json")]
    public void Delete_all_removes_every_key(string kind)
    {
        IKeyValueStore store = Create(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);

        store.DeleteAll();

        Assert.Empty(store.Keys);
        Assert.False(store.HasKey("a"));
        Assert.Equal(0, store.GetInt("a"));
        Assert.Equal(0f, store.GetFloat("b"));

        // The store must stay usable after it has been emptied.
        store.SetInt("a", 7);
        Assert.Equal(7, store.GetInt("a"));
    }

    /// <summary>
    /// Fractions are cut towards zero, so -2.9 gives -2 and not -3. NaN gives 0, and values out of
    /// range stop at the nearest int limit. A plain unchecked C# cast leaves the last two cases
    /// unspecified.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    [InlineData(float.NaN, 0)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    public void Float_read_as_int_truncates_and_saturates(float stored, int expected)
    {
        var store = new MemoryKeyValueStore();
        store.SetFloat("k", stored);

        Assert.Equal(expected, store.GetInt("k"));
    }

    /// <summary>
    /// A float has 24 significant bits, so 16777217 (2^24 + 1) cannot be held exactly and rounds to
    /// 16777216.
    /// </summary>
    [Theory]
    [InlineData(7, 7f)]
    [InlineData(16777217, 16777216f)]
    public void Int_read_as_float_widens(int stored, float expected)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("k", stored);

        Assert.Equal(expected, store.GetFloat("k"));
    }
}
