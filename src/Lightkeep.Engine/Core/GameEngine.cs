using System.Numerics;
using Lightkeep.Engine.Audio;
using Lightkeep.Engine.Input;
using Lightkeep.Engine.Physics;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.Storage;
using Lightkeep.Engine.Tweening;
using Lightkeep.Engine.UI;

namespace Lightkeep.Engine;

/// <summary>
/// The engine: one instance runs the game, in a window or headless. A frame (<see cref="Frame"/>) runs, in order:
/// <list type="number">
/// <item>input is read;</item>
/// <item>waiting behaviours start; as many physics steps as the scaled time allows, each running every
///   FixedUpdate and then the trigger contacts of that step;</item>
/// <item>waiting behaviours start; the pointer is routed (interface buttons, then world objects);</item>
/// <item>every Update;</item>
/// <item>timers, then tweens;</item>
/// <item>end of frame: objects destroyed without delay are destroyed; a requested scene is opened (the old
///   scene unloaded, the new one built); the saved-progress store writes what changed.</item>
/// </list>
/// Drawing (<see cref="Render"/>) is separate, so the same loop runs with or without a window.
/// </summary>
public sealed class GameEngine
{
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly SnapshotLists<GameObject> _destroyBatches = new();
    private readonly List<Drawable> _drawOrder = new();
    private readonly Dictionary<int, (string Name, Action<GameEngine> Build)> _sceneBuilders = new();
    private readonly Scene _persistent = new(-1, "survivors");
    private long _nextObjectId;
    private long _nextDrawableSerial;
    private int? _pendingScene;
    private Scene _activeScene;
    private GameRandom _random;

    public GameEngine(int seed = 0, IKeyValueStore? store = null, ISoundBackend? sound = null)
    {
        Time = new Time();
        _random = new GameRandom(seed);
        CosmeticRandom = new GameRandom(CosmeticSeed(seed));
        Log = new Log();
        Store = store ?? new MemoryKeyValueStore();
        Sound = sound ?? new SilentSoundBackend(() => Time.UnscaledTotalTime, () => Time.FrameCount);
        Input = new PointerInput(this);
        Ui = new UiSystem(this);
        Lifecycle = new Lifecycle();
        _activeScene = new Scene(-2, "empty");
    }

    public Time Time { get; }
    /// <summary>The gameplay sequence: every draw that can change what happens in play.</summary>
    public GameRandom Random
    {
        get => _random;
        set
        {
            _random = value;
            CosmeticRandom = new GameRandom(CosmeticSeed(value.Seed));
        }
    }

    /// <summary>
    /// Draws that change only what is seen or heard (a sound's pitch). Seeded from the gameplay seed, so a
    /// seeded run still repeats exactly, yet playing one sound more or less never moves the gameplay sequence.
    /// </summary>
    public GameRandom CosmeticRandom { get; private set; }

    private static int CosmeticSeed(int seed) => unchecked(seed ^ 0x3C6EF372);
    public Log Log { get; }
    public IKeyValueStore Store { get; set; }
    public ISoundBackend Sound { get; set; }
    public PointerInput Input { get; }
    public UiSystem Ui { get; }
    public TemplateLibrary Templates { get; } = new();
    public TweenRunner Tweens { get; } = new();
    public TimerQueue Timers { get; } = new();
    public PhysicsWorld Physics { get; } = new();
    /// <summary>When set, "freshly seeded" generators derive from <see cref="Random"/> instead of the clock.</summary>
    public bool Deterministic { get; set; }
    /// <summary>The window's size in pixels (headless: the default window size).</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public Scene ActiveScene => _activeScene;
    public Scene PersistentScene => _persistent;
    public int ScenesLoaded { get; private set; }

    internal long NextDrawableSerial() => ++_nextDrawableSerial;
    internal Lifecycle Lifecycle { get; }
    internal TagIndex Tags { get; } = new();
    internal List<Drawable> Drawables { get; } = new();
    internal List<Camera> Cameras { get; } = new();

    public int LiveBehaviourCount => Lifecycle.LiveBehaviourCount;
    /// <summary>How many objects have been created since the engine started (for diagnostics).</summary>
    public long ObjectsCreated => _nextObjectId;

    /// <summary>What the engine holds right now, and how much of it belongs to destroyed objects or unloaded scenes.</summary>
    public EngineCensus TakeCensus() => EngineCensus.Take(this);

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras)
                if (!c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy) return c;
            return null;
        }
    }

    // ----- objects -----

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? _activeScene;
        var go = new GameObject(this, name, scene, ++_nextObjectId);
        Tags.Add(go, go.Tag);
        if (parent != null) go.Transform.SetParent(parent, keepWorldPosition: false);
        else scene.Roots.Add(go);
        return go;
    }

    /// <summary>Runs <paramref name="build"/> as one batch: Awake and OnEnable of everything it adds run after it.</summary>
    public void Build(Action build)
    {
        Lifecycle.BeginBuild();
        try { build(); }
        finally { Lifecycle.EndBuild(); }
    }

    /// <summary>Copies a template at a position, unrotated; Awake and OnEnable run once the copy is complete.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        // the same batch as Build, without a closure for every copy made
        Lifecycle.BeginBuild();
        try
        {
            var root = CreateObject(template.Name, parent);
            root.Transform.Position = position;
            template.Build(root);
            return root;
        }
        finally { Lifecycle.EndBuild(); }
    }

    /// <summary>Destroys the object (and its children) at the end of this frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.IsPendingDestroy) return;
        go.IsPendingDestroy = true;
        _pendingDestroy.Add(go);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(GameObject go, float delay)
    {
        if (delay <= 0) { Destroy(go); return; }
        Timers.After(go, delay, _destroyLater ??= Destroy);
    }

    private Action<GameObject>? _destroyLater;

    /// <summary>Destroys the object now: it leaves every loop at once.</summary>
    public void DestroyImmediate(GameObject go)
    {
        go.IsPendingDestroy = false;
        Lifecycle.DestroyNow(go);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        if (root.Scene == _persistent) return;
        root.DetachFromRoots();
        SetSceneRecursive(root, _persistent);
        _persistent.Roots.Add(root);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].GameObject, scene);
    }

    /// <summary>The active objects with this tag, in creation order.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        Tags.CollectActive(tag, list);
        return list;
    }

    public void FindGameObjectsWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        Tags.CollectActive(tag, into);
    }

    public GameObject? FindWithTag(string tag)
    {
        var list = FindGameObjectsWithTag(tag);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>An object by name in the active scene or among the survivors.</summary>
    public GameObject? Find(string name) => _activeScene.Find(name) ?? _persistent.Find(name);

    /// <summary>
    /// A new generator for code that wants a freshly seeded one: seeded from the clock in normal play, and from
    /// the game's own seeded source when the run is deterministic (under a seed, in tests, in replays).
    /// </summary>
    public GameRandom CreateFreshRandom() =>
        Deterministic ? Random.Fork() : new GameRandom(unchecked((int)DateTime.UtcNow.Ticks ^ Environment.TickCount));

    // ----- scenes -----

    public void RegisterScene(int index, string name, Action<GameEngine> build) => _sceneBuilders[index] = (name, build);

    public bool HasScene(int index) => _sceneBuilders.ContainsKey(index);

    /// <summary>Opens a scene by index at the end of this frame, replacing the current one.</summary>
    public void LoadScene(int index)
    {
        if (!_sceneBuilders.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"no scene {index}");
        _pendingScene = index;
    }

    /// <summary>Opens a scene at once (used at start-up, outside a frame).</summary>
    public void LoadSceneNow(int index)
    {
        if (!_sceneBuilders.TryGetValue(index, out var entry)) throw new ArgumentOutOfRangeException(nameof(index), $"no scene {index}");
        _pendingScene = null;
        UnloadActive();
        _activeScene = new Scene(index, entry.Name);
        ScenesLoaded++;
        Build(() => entry.Build(this));
        ProcessPendingDestroys();
    }

    private void UnloadActive()
    {
        var old = _activeScene;
        // an OnDisable or OnDestroy may still create objects in the old scene (an explosion, a drop); they go too,
        // or they would live on in no scene at all
        for (int pass = 0; pass < 16 && old.Roots.Count > 0; pass++)
        {
            var roots = _destroyBatches.Take(old.Roots);
            try
            {
                for (int i = 0; i < roots.Count; i++) Lifecycle.DestroyNow(roots[i]);
            }
            finally { _destroyBatches.Return(roots); }
        }
        old.Roots.Clear();
        old.IsLoaded = false;
        Timers.DropDead();
        Tweens.DropDead();
        _pendingDestroy.RemoveAll(g => g.IsDestroyed);
    }

    // ----- the loop -----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.FrameDeltaTime = unscaledDelta * Time.TimeScale;
        Time.DeltaTime = Time.FrameDeltaTime;
        Time.UnscaledTotalTime += unscaledDelta;
        Time.TotalTime += Time.FrameDeltaTime;

        Input.BeginFrame(Time.FrameCount);

        Lifecycle.FlushStarts();
        Time.Accumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (Time.Accumulator >= Time.FixedStep - 1e-6f)
        {
            Time.Accumulator -= Time.FixedStep;
            if (steps++ >= Time.MaxStepsPerFrame) { Time.Accumulator = 0; break; }
            Time.InPhysicsStep = true;
            Time.DeltaTime = Time.FixedStep;
            Time.PhysicsStepCount++;
            Lifecycle.FlushStarts();
            Lifecycle.RunFixedUpdate();
            Physics.Step();
            Time.InPhysicsStep = false;
            Time.DeltaTime = Time.FrameDeltaTime;
        }
        if (Time.Accumulator < 0) Time.Accumulator = 0;

        Lifecycle.FlushStarts();
        Input.Dispatch();
        Lifecycle.RunUpdate();

        Timers.Tick(Time.FrameDeltaTime, unscaledDelta);
        Tweens.Step(Time.FrameDeltaTime, unscaledDelta);

        EndOfFrame();
    }

    private void EndOfFrame()
    {
        ProcessPendingDestroys();
        if (_pendingScene is int next) LoadSceneNow(next);
        Lifecycle.Compact();
        Sound.Update();
        Store.SaveSoon();
    }

    private void ProcessPendingDestroys()
    {
        int guard = 0;
        while (_pendingDestroy.Count > 0 && guard++ < 16)
        {
            var batch = _destroyBatches.Take(_pendingDestroy);
            _pendingDestroy.Clear();
            try
            {
                for (int i = 0; i < batch.Count; i++)
                {
                    var go = batch[i];
                    if (go.IsDestroyed) continue;
                    go.IsPendingDestroy = false;
                    Lifecycle.DestroyNow(go);
                }
            }
            finally { _destroyBatches.Return(batch); }
        }
    }

    // ----- drawing -----

    /// <summary>Draws the world (in the documented order) and then the interface canvases.</summary>
    public void Render(IRenderer renderer)
    {
        var cam = MainCamera;
        if (cam != null)
        {
            _drawOrder.Clear();
            foreach (var d in Drawables)
            {
                if (!d.Visible || d.GameObject.IsDestroyed || !d.GameObject.ActiveInHierarchy) continue;
                _drawOrder.Add(d);
            }
            _drawOrder.Sort(CompareDrawables);
            int still = 0;
            if (KeepStillPictures && renderer is IStillPictureRenderer pictures)
            {
                while (still < _drawOrder.Count && _drawOrder[still].IsStill) still++;
                if (still > 0)
                {
                    _stillCount = still;
                    _stillCamera = cam;
                    pictures.DrawStill(StillSignature(cam, still), _drawStillRun ??= DrawStillRun);
                    _stillCamera = null;
                }
            }
            for (int i = still; i < _drawOrder.Count; i++)
            {
                var d = _drawOrder[i];
                var ctx = new DrawContext(renderer, cam, d.Transform, d.Tint, Time.TotalTime);
                d.Draw(ctx);
            }
        }
        Ui.Draw(renderer, Time.UnscaledTotalTime);
    }

    /// <summary>
    /// Lets a renderer keep the still drawables at the bottom of the draw order (the field's ground) as one
    /// picture; off, every drawable is drawn primitive by primitive each frame (for comparing the two).
    /// </summary>
    public bool KeepStillPictures { get; set; } = true;

    private int _stillCount;
    private Camera? _stillCamera;
    private Action<IRenderer>? _drawStillRun;

    private void DrawStillRun(IRenderer renderer)
    {
        for (int i = 0; i < _stillCount; i++)
        {
            var d = _drawOrder[i];
            d.Draw(new DrawContext(renderer, _stillCamera!, d.Transform, d.Tint, Time.TotalTime));
        }
    }

    /// <summary>Everything a still run's picture depends on: which drawables, where, how tinted, and the camera.</summary>
    private int StillSignature(Camera cam, int count)
    {
        var hash = new HashCode();
        hash.Add(cam.Transform.Position);
        hash.Add(cam.OrthographicSize);
        for (int i = 0; i < count; i++)
        {
            var d = _drawOrder[i];
            hash.Add(d.Serial);
            hash.Add(d.Transform.Position);
            hash.Add(d.Transform.LossyScale);
            hash.Add(d.Transform.Rotation);
            hash.Add(d.Tint);
            hash.Add(d.StillVersion);
        }
        return hash.ToHashCode();
    }

    private static int CompareDrawables(Drawable a, Drawable b)
    {
        int c = a.LayerRank.CompareTo(b.LayerRank);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        if (c != 0) return c;
        return a.Serial.CompareTo(b.Serial);
    }
}
