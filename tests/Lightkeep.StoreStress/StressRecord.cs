using Lightkeep.Engine.Storage;

namespace Lightkeep.StoreStress;

/// <summary>
/// A set of keys that all derive from one counter, so a reader can tell whether what it loaded came from a
/// single flush or was stitched together from several.
/// </summary>
public static class StressRecord
{
    public const string CounterKey = "counter";
    public const string MirrorKey = "counter_mirror";
    public const string NegatedKey = "counter_negated";
    public const string FloatKey = "counter_float";

    // Enough filler that a write takes long enough for a kill to land inside it now and then.
    public const int FillerCount = 40;

    public static void Write(IKeyValueStore store, int counter)
    {
        store.SetInt(CounterKey, counter);
        store.SetInt(MirrorKey, counter);
        store.SetInt(NegatedKey, -counter);
        store.SetFloat(FloatKey, counter);
        for (int i = 0; i < FillerCount; i++)
        {
            store.SetFloat(FillerKey(i), FillerValue(counter, i));
        }
    }

    /// <returns>Null when the record is whole and consistent, else what is wrong with it.</returns>
    public static string? FindInconsistency(IKeyValueStore store)
    {
        int counter = store.GetInt(CounterKey);
        if (store.Keys.Count != FillerCount + 4)
        {
            return $"expected {FillerCount + 4} keys, found {store.Keys.Count}";
        }

        if (store.GetInt(MirrorKey) != counter || store.GetInt(NegatedKey) != -counter || store.GetFloat(FloatKey) != counter)
        {
            return $"counter keys disagree: {counter}, {store.GetInt(MirrorKey)}, {store.GetInt(NegatedKey)}, {store.GetFloat(FloatKey)}";
        }

        for (int i = 0; i < FillerCount; i++)
        {
            if (store.GetFloat(FillerKey(i)) != FillerValue(counter, i))
            {
                return $"{FillerKey(i)} is {store.GetFloat(FillerKey(i))}, expected {FillerValue(counter, i)} for counter {counter}";
            }
        }

        return null;
    }

    private static string FillerKey(int index) => $"filler_{index:D2}";

    private static float FillerValue(int counter, int index) => counter + index * 0.25f;
}
