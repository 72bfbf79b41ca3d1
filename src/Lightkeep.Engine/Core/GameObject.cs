using System.Numerics;

namespace Lightkeep.Engine;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform and components. Objects are
/// created through <see cref="GameEngine.CreateObject"/> or by instantiating a <see cref="Template"/>, and belong to
/// the scene that was current when they were created (or to the surviving set once marked so).
/// </summary>
public sealed class GameObject
{
    // An array and a count rather than a list: every object made in play carries one, and the list object was a
    // quarter of what an empty object cost. Components are only ever added, never taken off.
    private Component[] _components = [];
    private int _componentCount;
    private ComponentView? _view;
    private string _tag = "Untagged";
    private bool _activeSelf = true;

    internal GameObject(GameEngine engine, string name, Scene scene, long id)
    {
        Engine = engine;
        Name = name;
        Scene = scene;
        Id = id;
        Transform = new Transform(this);
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    /// <summary>Creation number: objects created earlier have smaller ids. Used for stable ordering.</summary>
    public long Id { get; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool IsPendingDestroy { get; internal set; }
    /// <summary>Alive means neither destroyed nor waiting for its end-of-frame destruction.</summary>
    public bool IsAlive => !IsDestroyed && !IsPendingDestroy;
    /// <summary>The physics layer used by overlap queries ("Default" unless set).</summary>
    public string Layer { get; set; } = "Default";

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            Engine.Tags.Move(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => _view ??= new ComponentView(this);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>Adds a component; <paramref name="configure"/> runs before the component's Awake.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        return AddComponent(c, configure);
    }

    public T AddComponent<T>(T component, Action<T>? configure = null) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.Attach(this);
        if (_componentCount == _components.Length) Array.Resize(ref _components, Math.Max(4, _componentCount * 2));
        _components[_componentCount++] = component;
        component.OnAttached();
        configure?.Invoke(component);
        if (component is Behaviour b) Engine.Lifecycle.Register(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentSpan)
            if (c is T t) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in ComponentSpan)
            if (c is T t) into.Add(t);
    }

    /// <summary>This object's component, else the first found depth-first among its active children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into a list the caller keeps (it is cleared first).</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The direct child at <paramref name="index"/> (in sibling order).</summary>
    public GameObject Child(int index) => Transform.GetChild(index).GameObject;

    /// <summary>A descendant found by name, depth-first; null when there is none.</summary>
    public GameObject? Find(string name)
    {
        // indexed rather than foreach: the children are exposed as a read-only list, whose enumerator is boxed,
        // and a search by name walks every object of the scene
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.Name == name) return child;
            var deeper = child.Find(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public override string ToString() => $"{Name}#{Id}";

    // ----- engine internals -----

    internal int RootIndex => Scene.Roots.IndexOfSame(this);
    internal void SetRootIndex(int index)
    {
        Scene.Roots.RemoveSame(this);
        Scene.Roots.Insert(Math.Clamp(index, 0, Scene.Roots.Count), this);
    }
    internal void DetachFromRoots() => Scene.Roots.RemoveSame(this);
    internal void AttachToRoots() { if (Scene.Roots.IndexOfSame(this) < 0) Scene.Roots.Add(this); }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        Engine.Lifecycle.PropagateActive(this, now);
    }

    /// <summary>The components in the order they were added, for engine loops.</summary>
    internal ReadOnlySpan<Component> ComponentSpan => new(_components, 0, _componentCount);

    internal void ClearComponentsAfterDestroy()
    {
        foreach (var c in ComponentSpan) c.OnDetached();
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The components as a read-only list that follows the object (made when first asked for).</summary>
    private sealed class ComponentView(GameObject owner) : IReadOnlyList<Component>
    {
        public Component this[int index] =>
            (uint)index < (uint)owner._componentCount ? owner._components[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public int Count => owner._componentCount;

        public IEnumerator<Component> GetEnumerator()
        {
            for (int i = 0; i < owner._componentCount; i++) yield return owner._components[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
