namespace Lightkeep.Engine.Storage;

/// <summary>
/// An in-memory store with the same semantics as the file-backed one; used by tests and as the file store's
/// working copy.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    /// <summary>A live view of the keys; do not hold it across changes.</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    internal IEnumerable<KeyValuePair<string, StoredValue>> Entries => _values;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out StoredValue value) ? value.AsInt() : 0;
    }

    public float GetFloat(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out StoredValue value) ? value.AsFloat() : 0f;
    }

    public void SetInt(string key, int value) => Set(key, StoredValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.FromFloat(value));

    public void DeleteAll() => _values.Clear();

    /// <summary>Nothing to persist.</summary>
    public void SaveSoon()
    {
    }

    /// <summary>Nothing to persist.</summary>
    public void Flush()
    {
    }

    /// <summary>Nothing is ever waiting for a disk.</summary>
    public bool HasUnsavedChanges => false;

    internal bool Remove(string key) => _values.Remove(key);

    /// <returns>Whether the stored value actually changed.</returns>
    internal bool Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out StoredValue existing) && existing.IsSameAs(value))
        {
            return false;
        }

        _values[key] = value;
        return true;
    }
}
