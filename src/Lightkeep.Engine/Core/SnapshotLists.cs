namespace Lightkeep.Engine;

/// <summary>
/// Reusable copies for loops that must walk a list as it was when they began while the callbacks they make
/// change it. A callback may start the same kind of walk again (an OnDisable that destroys another object, an
/// Awake that builds more), so each nesting level gets a list of its own: a walk takes one on entry and gives
/// it back on exit, and an inner walk never overwrites the copy an outer one is still reading.
/// </summary>
internal sealed class SnapshotLists<T>
{
    private readonly List<List<T>> _levels = new();
    private int _depth;

    /// <summary>A copy of <paramref name="source"/>; give it back with <see cref="Return"/> once the walk is done.</summary>
    public List<T> Take(List<T> source)
    {
        var list = Rent();
        list.AddRange(source);
        return list;
    }

    /// <summary>A copy of <paramref name="source"/>; give it back with <see cref="Return"/> once the walk is done.</summary>
    public List<T> Take(ReadOnlySpan<T> source)
    {
        var list = Rent();
        list.AddRange(source);
        return list;
    }

    /// <summary>An empty list for this nesting level; give it back with <see cref="Return"/>.</summary>
    public List<T> Rent()
    {
        if (_depth == _levels.Count) _levels.Add(new List<T>());
        return _levels[_depth++];
    }

    /// <summary>Ends the innermost walk; its list is emptied so it holds on to nothing.</summary>
    public void Return(List<T> list)
    {
        if (_depth == 0 || !ReferenceEquals(_levels[_depth - 1], list))
            throw new InvalidOperationException("snapshot lists must be given back innermost first");
        list.Clear();
        _depth--;
    }
}
