namespace Lightkeep.Engine;

/// <summary>
/// Runs the behaviour callbacks in the documented order (see <see cref="Behaviour"/>). Behaviours are kept in
/// creation order; loops walk the list as it was when the phase began, so a seeded run repeats exactly.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<Behaviour?> _behaviours = new();
    // the behaviours that have an Update, and those with a FixedUpdate, in the same creation order: each loop
    // walks only its own instead of every behaviour in the scene
    private readonly List<Behaviour?> _updating = new();
    private readonly List<Behaviour?> _fixedUpdating = new();
    private readonly List<Behaviour> _pendingStart = new();
    // Waiting behaviours that cannot start until their object is active (or re-enabled) are parked here, so the
    // start pass does not walk the inactive pages and popups of a scene several times a frame. Each comes back
    // to the waiting list when its OnEnable runs.
    private readonly HashSet<Behaviour> _parked = new();
    private readonly List<Behaviour> _deferred = new();
    // the loops below walk copies (callbacks change the lists they walk); the copies are reused, one per
    // nesting level, so a steady frame allocates none
    private readonly SnapshotLists<Behaviour> _behaviourCopies = new();
    private readonly SnapshotLists<Component> _componentCopies = new();
    private readonly SnapshotLists<Transform> _childCopies = new();
    private readonly SnapshotLists<GameObject> _subtrees = new();
    private int _buildDepth;
    private int _removedCount;

    public int BuildDepth => _buildDepth;
    public int LiveBehaviourCount => _behaviours.Count - _removedCount;

    /// <summary>The behaviours in the loops, in creation order (for diagnostics).</summary>
    public IEnumerable<Behaviour> Registered()
    {
        foreach (var b in _behaviours)
            if (b != null) yield return b;
    }

    public void Register(Behaviour b)
    {
        b.Hooks = BehaviourHooks.For(b.GetType());
        _behaviours.Add(b);
        if (b.Hooks.HasUpdate) _updating.Add(b);
        if (b.Hooks.HasFixedUpdate) _fixedUpdating.Add(b);
        b.LcPendingStart = true;
        _pendingStart.Add(b);
        if (_buildDepth > 0)
        {
            b.LcDeferred = true;
            _deferred.Add(b);
            return;
        }
        if (b.GameObject.ActiveInHierarchy) WakeAndEnable(b);
    }

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Awake and OnEnable of everything built, in creation order. The batch is taken out first: an Awake that
        // builds more (an Instantiate inside Awake) wakes that new batch before it returns, and must not re-enter
        // this one, or its own OnEnable would run from inside its Awake.
        while (_deferred.Count > 0)
        {
            var batch = _behaviourCopies.Take(_deferred);
            _deferred.Clear();
            try
            {
                for (int i = 0; i < batch.Count; i++)
                {
                    var b = batch[i];
                    b.LcDeferred = false;
                    if (b.GameObject.IsDestroyed) continue;
                    if (b.GameObject.ActiveInHierarchy) WakeAndEnable(b);
                }
            }
            finally { _behaviourCopies.Return(batch); }
        }
    }

    private void WakeAndEnable(Behaviour b)
    {
        if (!b.LcAwoken)
        {
            b.LcAwoken = true;
            b.Awake();
        }
        if (b.Enabled && !b.LcEnableCalled && !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy)
        {
            b.LcEnableCalled = true;
            b.OnEnable();
            if (b.LcParked) Unpark(b);
        }
    }

    private void Unpark(Behaviour b)
    {
        b.LcParked = false;
        _parked.Remove(b);
        if (b.LcPendingStart) _pendingStart.Add(b);
    }

    private static void Disable(Behaviour b)
    {
        if (!b.LcEnableCalled) return;
        b.LcEnableCalled = false;
        b.OnDisable();
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.LcDeferred || b.GameObject.IsDestroyed) return;
        if (b.Enabled && b.GameObject.ActiveInHierarchy) WakeAndEnable(b);
        else Disable(b);
    }

    /// <summary>Activation changed for <paramref name="root"/>'s subtree: walk it parent first, in sibling order.</summary>
    public void PropagateActive(GameObject root, bool active)
    {
        var components = _componentCopies.Take(root.ComponentSpan);
        try
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || b.LcDeferred) continue;
                if (active) { if (b.Enabled && root.ActiveInHierarchy) WakeAndEnable(b); }
                else Disable(b);
            }
        }
        finally { _componentCopies.Return(components); }
        // the children as they are once this object's own callbacks have run
        var children = _childCopies.Take(root.Transform.ChildList);
        try
        {
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i].GameObject;
                if (!child.ActiveSelf || child.IsDestroyed) continue;
                PropagateActive(child, active);
            }
        }
        finally { _childCopies.Return(children); }
    }

    /// <summary>Destroys a subtree now: OnDisable for the whole subtree, then OnDestroy, parents first.</summary>
    public void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed) return;
        var all = _subtrees.Rent();
        try
        {
            Collect(root, all);
            for (int i = 0; i < all.Count; i++) DisableAll(all[i]);
            for (int i = 0; i < all.Count; i++)
            {
                var go = all[i];
                go.IsDestroyed = true;
                go.Engine.Tags.Remove(go, go.Tag);
            }
            for (int i = 0; i < all.Count; i++) CallOnDestroy(all[i]);
            for (int i = 0; i < all.Count; i++)
            {
                var go = all[i];
                foreach (var c in go.ComponentSpan)
                    if (c is Behaviour b) Unregister(b);
                go.ClearComponentsAfterDestroy();
            }
        }
        finally { _subtrees.Return(all); }
        if (root.Transform.Parent == null) root.DetachFromRoots();
        root.Transform.DetachForDestroy();
    }

    private void DisableAll(GameObject go)
    {
        var components = _componentCopies.Take(go.ComponentSpan);
        try
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) Disable(b);
        }
        finally { _componentCopies.Return(components); }
    }

    private void CallOnDestroy(GameObject go)
    {
        var components = _componentCopies.Take(go.ComponentSpan);
        try
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b && b.LcAwoken && !b.LcDestroyCalled)
                {
                    b.LcDestroyCalled = true;
                    b.OnDestroy();
                }
        }
        finally { _componentCopies.Return(components); }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    // leaves a hole where the behaviour was; the end of the frame closes the holes
    private static void Vacate(List<Behaviour?> list, Behaviour b)
    {
        int i = list.IndexOfSame(b);
        if (i >= 0) list[i] = null;
    }

    private void Unregister(Behaviour b)
    {
        int i = _behaviours.IndexOfSame(b);
        if (i >= 0)
        {
            _behaviours[i] = null;
            _removedCount++;
            if (b.Hooks.HasUpdate) Vacate(_updating, b);
            if (b.Hooks.HasFixedUpdate) Vacate(_fixedUpdating, b);
        }
        b.LcPendingStart = false;
        if (b.LcParked)
        {
            b.LcParked = false;
            _parked.Remove(b);
        }
    }

    /// <summary>Starts every behaviour that is waiting and active; ones created meanwhile start too.</summary>
    public void FlushStarts()
    {
        if (_pendingStart.Count == 0) return;
        int guard = 0;
        bool any = true;
        while (any && guard++ < 64)
        {
            any = false;
            var batch = _behaviourCopies.Take(_pendingStart);
            _pendingStart.Clear();
            try
            {
                for (int i = 0; i < batch.Count; i++)
                {
                    var b = batch[i];
                    if (!b.LcPendingStart) continue;
                    var go = b.GameObject;
                    if (go.IsDestroyed) { b.LcPendingStart = false; continue; }
                    if (go.IsPendingDestroy || b.LcDeferred)
                    {
                        _pendingStart.Add(b);
                        continue;
                    }
                    if (!b.IsActiveAndEnabled || !b.LcAwoken)
                    {
                        // OnEnable brings it back (an object only becomes active, or a behaviour enabled, through it)
                        if (b.LcEnableCalled) _pendingStart.Add(b);
                        else
                        {
                            b.LcParked = true;
                            _parked.Add(b);
                        }
                        continue;
                    }
                    b.LcPendingStart = false;
                    b.LcStarted = true;
                    any = true;
                    b.Start();
                }
            }
            finally { _behaviourCopies.Return(batch); }
        }
    }

    public void RunUpdate()
    {
        var list = _updating;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b == null || !b.LcStarted || !b.LcEnableCalled) continue;
            b.Update();
        }
    }

    public void RunFixedUpdate()
    {
        var list = _fixedUpdating;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b == null || !b.LcStarted || !b.LcEnableCalled) continue;
            b.FixedUpdate();
        }
    }

    /// <summary>Drops the holes left by destroyed behaviours; called at the end of a frame, outside every loop.</summary>
    public void Compact()
    {
        if (_removedCount == 0) return;
        _behaviours.RemoveAll(b => b == null);
        _updating.RemoveAll(b => b == null);
        _fixedUpdating.RemoveAll(b => b == null);
        _removedCount = 0;
    }
}
