namespace Lightkeep.Engine;

/// <summary>
/// Removal from the engine's registries (behaviours, colliders, drawables, roots, tags, children). Each holds an
/// item at most once, and the items that come and go most — shots, sparks, numbers — were added last, so the
/// search runs from the end and compares references: a plain Remove would walk the whole list from the front
/// calling Equals on every entry, once for each registry an object leaves.
/// </summary>
internal static class ListRemoval
{
    /// <summary>The index of <paramref name="item"/> (the same object), or -1.</summary>
    public static int IndexOfSame<T>(this List<T> list, T item) where T : class?
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    /// <summary>Removes <paramref name="item"/> (the same object) keeping the others in order; false when absent.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class?
    {
        int i = list.IndexOfSame(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
