namespace Lightkeep.Engine;

/// <summary>A part of a scene object. Plain components (shapes, colliders, channels) have no lifecycle of their own.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    // the throw lives in a helper so this getter, read on every frame by nearly everything, can be inlined
    public GameObject GameObject => _gameObject ?? NotAttached();
    public Transform Transform => GameObject.Transform;
    public GameEngine Engine => GameObject.Engine;
    public bool IsAttached => _gameObject != null;

    internal void Attach(GameObject owner) => _gameObject = owner;

    private static GameObject NotAttached() => throw new InvalidOperationException("component is not attached");

    /// <summary>Called once right after the component is attached, before any lifecycle callback.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the object is destroyed, after every behaviour's OnDestroy.</summary>
    protected internal virtual void OnDetached() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
