namespace Lightkeep.Engine;

/// <summary>A loaded scene: its root objects in sibling order. Index −1 is the set of objects that survive loads.</summary>
public sealed class Scene
{
    internal Scene(int index, string name)
    {
        Index = index;
        Name = name;
    }

    public int Index { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    internal List<GameObject> Roots { get; } = new();
    public IReadOnlyList<GameObject> RootObjects => Roots;

    /// <summary>A root or descendant with this name, depth-first in sibling order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in Roots)
        {
            if (root.Name == name) return root;
            var found = root.Find(name);
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => $"scene {Index} ({Name})";
}

/// <summary>
/// A stored object that code copies at run time. The build action fills a fresh root object (children,
/// components and their fields); the engine runs Awake and OnEnable only after the whole copy is built.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action<GameObject> Build { get; }
    public override string ToString() => $"template {Name}";
}

/// <summary>Templates registered under resource paths, such as "prefabs/towers/tower_3".</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _byPath = new(StringComparer.Ordinal);

    public void Register(string path, Template template) => _byPath[path] = template;
    public Template? Load(string path) => _byPath.TryGetValue(path, out var t) ? t : null;
    public bool Contains(string path) => _byPath.ContainsKey(path);
    public IEnumerable<string> Paths => _byPath.Keys;
}

/// <summary>Objects by tag, each list in creation order, so that tag searches list objects stably.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        // keep creation order even when a tag is assigned late
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > go.Id) i--;
        list.Insert(i, go);
    }

    public void Remove(GameObject go, string tag)
    {
        if (_byTag.TryGetValue(tag, out var list)) list.RemoveSame(go);
    }

    public void Move(GameObject go, string from, string to)
    {
        Remove(go, from);
        Add(go, to);
    }

    public void CollectActive(string tag, List<GameObject> into)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var go in list)
            if (!go.IsDestroyed && go.ActiveInHierarchy) into.Add(go);
    }

    public int CountAll => _byTag.Values.Sum(l => l.Count);
}
