namespace Lightkeep.Engine;

/// <summary>
/// Game logic attached to a scene object. The engine calls these, always in this order for one behaviour:
/// <list type="number">
/// <item><see cref="Awake"/> — once, when the behaviour exists on an object that is active in the hierarchy:
///   at once when added with <c>AddComponent</c>, after the whole template or scene has been built when added
///   while building one (so all fields and children are in place), or when its object first becomes active.</item>
/// <item><see cref="OnEnable"/> — right after Awake, and again every time the object becomes active in the
///   hierarchy or the behaviour is re-enabled.</item>
/// <item><see cref="Start"/> — once, before its first physics step or frame: at the start of the next loop phase
///   (physics steps or frame update) after it was created. A behaviour created during a frame's update therefore
///   starts and first updates in the next frame; one created during a physics step starts before that frame's
///   update. A behaviour that is inactive or destroyed before then does not start (until it is active).</item>
/// <item><see cref="Update"/> — every frame, in the order the behaviours were created.</item>
/// <item><see cref="FixedUpdate"/> — every physics step (0.02 s of scaled time), in creation order; then the
///   trigger contacts of that step: <see cref="OnTriggerEnter"/> / <see cref="OnTriggerExit"/>.</item>
/// <item><see cref="OnDisable"/> — when the object becomes inactive in the hierarchy, the behaviour is disabled,
///   the object is destroyed or its scene unloaded. Exactly one OnDisable follows every OnEnable, so
///   subscriptions made in OnEnable and removed in OnDisable always pair, however often the object toggles.</item>
/// <item><see cref="OnDestroy"/> — once, when the object is destroyed (only if Awake ran).</item>
/// </list>
/// Joining and leaving the loops: a loop phase runs over the behaviours that existed when it began. Behaviours
/// created during a phase (or during an event raised in it) join from the next phase; behaviours destroyed at
/// once leave at once (they are skipped for the rest of the phase); <c>Destroy</c> without delay takes effect at
/// the end of the frame, so such an object still runs the rest of the frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool LcAwoken;
    internal bool LcEnableCalled;
    internal bool LcStarted;
    internal bool LcDestroyCalled;
    internal bool LcDeferred;
    internal bool LcPendingStart;
    internal bool LcParked;
    internal BehaviourHooks Hooks = null!;

    /// <summary>Whether the behaviour runs; disabling it calls OnDisable, enabling it again OnEnable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached) Engine.Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAttached && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    public Time Time => Engine.Time;
    public Input.PointerInput Input => Engine.Input;
    public GameRandom Random => Engine.Random;
    /// <summary>For what is only seen or heard; see <see cref="GameEngine.CosmeticRandom"/>.</summary>
    public GameRandom CosmeticRandom => Engine.CosmeticRandom;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void OnTriggerEnter(Physics.Collider2D other) { }
    public virtual void OnTriggerExit(Physics.Collider2D other) { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
}

/// <summary>Which callbacks a behaviour type overrides, found once per type so the loops skip empty ones.</summary>
internal sealed class BehaviourHooks
{
    // read at every behaviour's creation, from any engine's thread: lock-free once a type is known
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public bool HasUpdate;
    public bool HasFixedUpdate;
    public bool HasTriggers;

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, static t => new BehaviourHooks
    {
        HasUpdate = Overrides(t, nameof(Behaviour.Update)),
        HasFixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
        HasTriggers = Overrides(t, nameof(Behaviour.OnTriggerEnter)) || Overrides(t, nameof(Behaviour.OnTriggerExit)),
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
