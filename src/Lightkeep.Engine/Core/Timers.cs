namespace Lightkeep.Engine;

/// <summary>A scheduled action. It belongs to an object: if the object is destroyed first, it never runs.</summary>
public sealed class ScheduledAction
{
    internal ScheduledAction(GameObject? owner, float delay, Delegate action, bool unscaled)
    {
        Owner = owner;
        Remaining = delay;
        _action = action;
        Unscaled = unscaled;
    }

    // an Action, or an Action<GameObject> run with the owner (one shared delegate serves every owner): one field,
    // as a delayed destroy is scheduled for most objects made in play
    private readonly Delegate _action;

    public GameObject? Owner { get; }
    public float Remaining { get; internal set; }

    internal void Run()
    {
        if (_action is Action<GameObject> withOwner) withOwner(Owner!);
        else ((Action)_action)();
    }
    public bool Unscaled { get; }
    public bool IsCancelled { get; private set; }
    public bool HasRun { get; internal set; }
    public void Cancel() => IsCancelled = true;
}

/// <summary>
/// Delayed actions, run after the frame's updates on scaled time (or unscaled when asked). An action whose owner
/// is destroyed or whose scene is unloaded is dropped without running.
/// </summary>
public sealed class TimerQueue
{
    private readonly List<ScheduledAction> _items = new();
    private readonly List<ScheduledAction> _due = new();

    public int Count => _items.Count;

    /// <summary>The actions waiting to run (for diagnostics).</summary>
    internal IReadOnlyList<ScheduledAction> Pending => _items;

    public ScheduledAction After(GameObject? owner, float delay, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var item = new ScheduledAction(owner, Math.Max(0, delay), action, unscaled);
        _items.Add(item);
        return item;
    }

    /// <summary>Runs <paramref name="action"/> with its owner: a delegate made once can serve every owner, with no closure per call.</summary>
    public ScheduledAction After(GameObject owner, float delay, Action<GameObject> action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        var item = new ScheduledAction(owner, Math.Max(0, delay), action, unscaled);
        _items.Add(item);
        return item;
    }

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        // one pass counts down, takes out what is due, cancelled or orphaned, and keeps the rest in order
        _due.Clear();
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.IsCancelled || (item.Owner != null && item.Owner.IsDestroyed)) continue;
            item.Remaining -= item.Unscaled ? unscaledDelta : scaledDelta;
            if (item.Remaining <= 0)
            {
                _due.Add(item);
                continue;
            }
            _items[kept++] = item;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        foreach (var item in _due)
        {
            if (item.IsCancelled || (item.Owner != null && item.Owner.IsDestroyed)) continue;
            item.HasRun = true;
            item.Run();
        }
    }

    internal void DropDead() => _items.RemoveAll(i => i.IsCancelled || (i.Owner != null && i.Owner.IsDestroyed));
}
