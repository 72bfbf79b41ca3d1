namespace Lightkeep.Engine.Storage;

/// <summary>
/// The saved-progress store: a flat map from key to either an int or a float.
/// </summary>
/// <remarks>
/// Setting a key replaces both its value and its type. Reading a key as the other type converts the value
/// rather than failing: an int read as a float is widened (<c>(float)value</c>, which may round above 2^24),
/// and a float read as an int is truncated toward zero, saturating at <see cref="int.MinValue"/> and
/// <see cref="int.MaxValue"/>, with NaN read as 0. The game checks <see cref="HasKey"/> before reading, so
/// the conversion only matters when a saved key changes type between versions.
/// </remarks>
public interface IKeyValueStore
{
    /// <summary>All keys currently held, in no particular order.</summary>
    IReadOnlyCollection<string> Keys { get; }

    bool HasKey(string key);

    /// <summary>The value of <paramref name="key"/>, or 0 when the key is absent.</summary>
    int GetInt(string key);

    /// <summary>The value of <paramref name="key"/>, or 0 when the key is absent.</summary>
    float GetFloat(string key);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>
    /// Lets ordinary changes reach the disk in their own time. Called once at the end of every frame, so it must
    /// cost next to nothing: a file store writes at most once a second, away from the game loop.
    /// </summary>
    void SaveSoon();

    /// <summary>
    /// Saves every change made so far and returns once it is durable. For the moments that must never be lost:
    /// a purchase, a claimed reward, the end of a run, leaving the game.
    /// </summary>
    void Flush();

    /// <summary>True while changes are held that the disk does not have yet (after a failed flush, say).</summary>
    bool HasUnsavedChanges { get; }
}
