using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

namespace Lightkeep.Tests.Engine;

/// <summary>Small helpers to drive a real engine from tests: one-scene start-up and frames that mark the log.</summary>
internal static class EngineKit
{
    /// <summary>A fixed step's worth of time: each such frame runs exactly one physics step.</summary>
    public const float StepFrame = Time.FixedStep;

    /// <summary>A fresh engine whose scene 0 is built by <paramref name="build"/> and already open.</summary>
    public static GameEngine Start(Action<GameEngine> build, int seed = 1)
    {
        var engine = new GameEngine(seed);
        engine.RegisterScene(0, "test", build);
        engine.LoadSceneNow(0);
        return engine;
    }

    /// <summary>A fresh engine whose open scene holds a camera and an interface canvas, and nothing else.</summary>
    public static GameEngine StartWithCanvas(out GameObject canvas)
    {
        GameObject built = null!;
        var engine = Start(e =>
        {
            e.CreateObject("camera").AddComponent<Camera>();
            built = e.CreateObject("canvas");
            built.AddComponent<Canvas>();
        });
        canvas = built;
        return engine;
    }

    public static void Frames(this GameEngine engine, int count, float dt = StepFrame)
    {
        for (int i = 0; i < count; i++) engine.Frame(dt);
    }

    /// <summary>Runs frames, writing "frame N" into the log before each, so tests can see which frame a call was in.</summary>
    public static void MarkedFrames(this GameEngine engine, List<string> log, int count, float dt = StepFrame)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"frame {engine.Time.FrameCount + 1}");
            engine.Frame(dt);
        }
    }

    public static Probe AddProbe(this GameObject go, string label, List<string> log, Action<Probe>? configure = null) =>
        go.AddComponent<Probe>(p =>
        {
            p.Label = label;
            p.Log = log;
            configure?.Invoke(p);
        });
}

/// <summary>A behaviour that writes each lifecycle call into a shared log and can run a hook inside any of them.</summary>
internal sealed class Probe : Behaviour
{
    public string Label = "";
    public List<string> Log = [];
    public bool LogFixedUpdate = true;
    public bool AwakeRan;
    public bool StartRan;
    public int UpdateCount;
    public Action<Probe>? WhenAwake;
    public Action<Probe>? WhenStart;
    public Action<Probe>? WhenUpdate;
    public Action<Probe>? WhenFixedUpdate;

    public override void Awake()
    {
        AwakeRan = true;
        Write("Awake");
        if (WhenAwake == null) return;
        WhenAwake(this);
        Write("Awake.end");
    }

    public override void OnEnable() => Write("OnEnable");

    public override void Start()
    {
        StartRan = true;
        Write("Start");
        WhenStart?.Invoke(this);
    }

    public override void FixedUpdate()
    {
        if (LogFixedUpdate) Write("FixedUpdate");
        WhenFixedUpdate?.Invoke(this);
    }

    public override void Update()
    {
        UpdateCount++;
        Write("Update");
        WhenUpdate?.Invoke(this);
    }

    public override void OnDisable() => Write("OnDisable");
    public override void OnDestroy() => Write("OnDestroy");

    private void Write(string call) => Log.Add($"{Label}.{call}");
}
