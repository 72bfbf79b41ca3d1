namespace Lightkeep.Engine;

/// <summary>
/// Runs the behaviour callbacks in the documented order (see <see cref="Behaviour"/>). Behaviours are kept in
/// creation order; loops walk the list as it was when the phase began, so a seeded run repeats exactly.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<Behaviour?> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _deferred = new();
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
            var batch = _deferred.ToArray();
            _deferred.Clear();
            foreach (var b in batch)
            {
                b.LcDeferred = false;
                if (b.GameObject.IsDestroyed) continue;
                if (b.GameObject.ActiveInHierarchy) WakeAndEnable(b);
            }
        }
    }

    private static void WakeAndEnable(Behaviour b)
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
        }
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
        var snapshot = new List<Component>(root.ComponentList);
        foreach (var c in snapshot)
        {
            if (c is not Behaviour b || b.LcDeferred) continue;
            if (active) { if (b.Enabled && root.ActiveInHierarchy) WakeAndEnable(b); }
            else Disable(b);
        }
        foreach (var child in root.Transform.Children.ToArray())
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.IsDestroyed) continue;
            PropagateActive(child.GameObject, active);
        }
    }

    /// <summary>Destroys a subtree now: OnDisable for the whole subtree, then OnDestroy, parents first.</summary>
    public void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed) return;
        var all = new List<GameObject>();
        Collect(root, all);
        foreach (var go in all)
            foreach (var c in go.ComponentList.ToArray())
                if (c is Behaviour b) Disable(b);
        foreach (var go in all)
        {
            go.IsDestroyed = true;
            go.Engine.Tags.Remove(go, go.Tag);
        }
        foreach (var go in all)
            foreach (var c in go.ComponentList.ToArray())
                if (c is Behaviour b && b.LcAwoken && !b.LcDestroyCalled)
                {
                    b.LcDestroyCalled = true;
                    b.OnDestroy();
                }
        foreach (var go in all)
        {
            foreach (var c in go.ComponentList)
                if (c is Behaviour b) Unregister(b);
            go.ClearComponentsAfterDestroy();
        }
        if (root.Transform.Parent == null) root.DetachFromRoots();
        root.Transform.DetachForDestroy();
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    private void Unregister(Behaviour b)
    {
        int i = _behaviours.IndexOf(b);
        if (i >= 0)
        {
            _behaviours[i] = null;
            _removedCount++;
        }
        b.LcPendingStart = false;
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
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in batch)
            {
                if (!b.LcPendingStart) continue;
                var go = b.GameObject;
                if (go.IsDestroyed) { b.LcPendingStart = false; continue; }
                if (go.IsPendingDestroy || b.LcDeferred || !b.IsActiveAndEnabled || !b.LcAwoken)
                {
                    _pendingStart.Add(b);
                    continue;
                }
                b.LcPendingStart = false;
                b.LcStarted = true;
                any = true;
                b.Start();
            }
        }
    }

    public void RunUpdate()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Hooks.HasUpdate || !b.LcStarted || !b.LcEnableCalled) continue;
            b.Update();
        }
    }

    public void RunFixedUpdate()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Hooks.HasFixedUpdate || !b.LcStarted || !b.LcEnableCalled) continue;
            b.FixedUpdate();
        }
    }

    /// <summary>Drops the holes left by destroyed behaviours; called at the end of a frame, outside every loop.</summary>
    public void Compact()
    {
        if (_removedCount == 0) return;
        _behaviours.RemoveAll(b => b == null);
        _removedCount = 0;
    }
}
