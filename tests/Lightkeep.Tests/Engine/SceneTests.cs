/*
 * Checks what happens to objects, tweens and timers when the engine changes scenes. Tests register
 * scenes as build callbacks, load the first at once with LoadSceneNow, then request another with
 * LoadScene, which takes effect only at the end of a frame. Logs and counters then show what was
 * destroyed, what survived in the persistent scene and in which order. The singleton probe keeps
 * static state, so its test resets that before and after use.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;

namespace Lightkeep.Tests.Engine;

/// <summary>The first copy wins; copies that come with later scene loads remove themselves in Awake.</summary>
internal sealed class SingletonProbe : Behaviour
{
    /// <summary>
    /// Shared by every engine in the process, so a value left over from an earlier run would make
    /// the next first copy look like a duplicate.
    /// </summary>
    public static SingletonProbe? Instance;
    public static bool DestroyImmediately;
    public int Copy;
    public bool Started;

    public override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            if (DestroyImmediately) Engine.DestroyImmediate(GameObject);
            else Engine.Destroy(GameObject);
            // Leaves before the lines below, so a duplicate neither replaces Instance nor moves
            // itself to the persistent scene.
            return;
        }
        Instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }

    public override void Start() => Started = true;

    public override void OnDestroy()
    {
        // The check matters because duplicates are destroyed too, and without it the first one to
        // go would clear the reference to the surviving copy.
        if (Instance == this) Instance = null;
    }
}

/// <summary>Leaves a short-lived effect behind when it goes, as dying enemies do.</summary>
internal sealed class DeathEffectSpawner : Behaviour
{
    public List<string> Log = [];

    /// <summary>
    /// Creates a new object in the middle of a teardown, which is the case where something could be
    /// left behind in a scene already being emptied.
    /// </summary>
    public override void OnDestroy() => Engine.CreateObject("effect").AddProbe("effect", Log, p => p.LogFixedUpdate = false);
}

public sealed class SceneTests
{
    private static void Quiet(Probe p) => p.LogFixedUpdate = false;

    [Fact]
    public void Load_scene_replaces_the_scene_at_the_end_of_the_frame()
    {
        var log = new List<string>();
        var engine = new GameEngine(1);
        engine.RegisterScene(0, "menu", e => e.CreateObject("old").AddProbe("Old", log, p =>
        {
            Quiet(p);
            // Asks for the load in the first update only. The current frame still finishes with
            // the old scene.
            p.WhenUpdate = self => { if (self.UpdateCount == 1) self.Engine.LoadScene(1); };
        }));
        engine.RegisterScene(1, "level", e => e.CreateObject("new").AddProbe("New", log, Quiet));
        engine.LoadSceneNow(0);
        log.Clear();

        engine.MarkedFrames(log, 2);

        // The old scene is torn down and the new one built within frame 1, after the updates. New
        // gets Awake and OnEnable there, but its Start waits for frame 2.
        Assert.Equal(
        [
            "frame 1", "Old.Start", "Old.Update", "Old.OnDisable", "Old.OnDestroy", "New.Awake", "New.OnEnable",
            "frame 2", "New.Start", "New.Update",
        ], log);
        Assert.Equal(1, engine.ActiveScene.Index);
        Assert.Null(engine.Find("old"));
    }

    [Fact]
    public void Objects_spawned_while_the_old_scene_is_torn_down_go_with_it()
    {
        var log = new List<string>();
        var engine = new GameEngine(1);
        engine.RegisterScene(0, "level", e => e.CreateObject("enemy").AddComponent<DeathEffectSpawner>(d => d.Log = log));
        engine.RegisterScene(1, "menu", e => e.CreateObject("menu"));
        engine.LoadSceneNow(0);

        engine.LoadScene(1);
        engine.Frames(3);

        // The effect lives through its whole cycle during the unload: it is created by the enemy's
        // OnDestroy and then removed with the old scene.
        Assert.Equal(["effect.Awake", "effect.OnEnable", "effect.OnDisable", "effect.OnDestroy"], log);
        Assert.Null(engine.Find("effect"));
        Assert.Equal(0, engine.LiveBehaviourCount);
    }

    [Fact]
    public void Dont_destroy_on_load_objects_survive_with_their_children()
    {
        var log = new List<string>();
        var engine = new GameEngine(1);
        engine.RegisterScene(0, "menu", e =>
        {
            var keeper = e.CreateObject("keeper");
            keeper.AddProbe("Keeper", log, Quiet);
            e.CreateObject("keeperChild", keeper.Transform).AddProbe("KeeperChild", log, Quiet);
            // Called on the child, yet the parent must survive as well: the request applies to the
            // whole tree, as the checks on keeper show.
            e.DontDestroyOnLoad(keeper.Transform.GetChild(0).GameObject);
            e.CreateObject("plain").AddProbe("Plain", log, Quiet);
        });
        engine.RegisterScene(1, "level", _ => { });
        engine.LoadSceneNow(0);
        engine.Frame(EngineKit.StepFrame);

        engine.LoadScene(1);
        log.Clear();
        engine.MarkedFrames(log, 2);

        // Plain still updates in frame 2, because the load requested before that frame is carried
        // out only at its end. The kept objects log no OnDisable or second Awake.
        Assert.Equal(
        [
            "frame 2", "Keeper.Update", "KeeperChild.Update", "Plain.Update", "Plain.OnDisable", "Plain.OnDestroy",
            "frame 3", "Keeper.Update", "KeeperChild.Update",
        ], log);
        var keeper = engine.Find("keeper");
        Assert.NotNull(keeper);
        Assert.Equal(1, keeper.Transform.ChildCount);
        Assert.Same(engine.PersistentScene, keeper.Scene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void First_singleton_wins_across_loads(bool destroyImmediately)
    {
        SingletonProbe.Instance = null;
        SingletonProbe.DestroyImmediately = destroyImmediately;
        int copies = 0;
        var copiesMade = new List<SingletonProbe>();
        // Both scenes use the same builder, so each load makes another manager and numbers it.
        void Build(GameEngine e) => copiesMade.Add(e.CreateObject("manager").AddComponent<SingletonProbe>(s => s.Copy = ++copies));
        var engine = new GameEngine(1);
        engine.RegisterScene(0, "menu", Build);
        engine.RegisterScene(1, "level", Build);
        engine.LoadSceneNow(0);

        // One load before the loop and three inside it give four copies. The frame before each
        // LoadScene lets the current scene run normally, and the one after it carries out the
        // change.
        foreach (int next in new[] { 1, 0, 1 })
        {
            engine.Frame(EngineKit.StepFrame);
            engine.LoadScene(next);
            engine.Frame(EngineKit.StepFrame);
        }

        Assert.Equal(4, copies);
        Assert.Same(copiesMade[0], SingletonProbe.Instance);
        Assert.False(copiesMade[0].GameObject.IsDestroyed);
        // Duplicates must be gone before their Start, whether they were destroyed at once or at
        // the end of the frame.
        Assert.All(copiesMade.Skip(1), c => Assert.False(c.Started));
        Assert.All(copiesMade.Skip(1), c => Assert.False(c.IsAttached && !c.GameObject.IsDestroyed));
        // The survivor sits in the persistent scene, so the roots of both scenes are searched to
        // prove that only one manager is left.
        var managers = engine.ActiveScene.RootObjects.Concat(engine.PersistentScene.RootObjects).Where(g => g.Name == "manager");
        Assert.Single(managers);
        SingletonProbe.Instance = null;
    }

    [Fact]
    public void Tweens_and_timers_of_an_unloaded_scene_die_without_completing()
    {
        bool sceneTweenDone = false, sceneTimerRan = false, keptTweenDone = false;
        GameObject inScene = null!;
        var engine = new GameEngine(1);
        engine.RegisterScene(0, "menu", e =>
        {
            inScene = e.CreateObject("mover");
            var kept = e.CreateObject("kept");
            e.DontDestroyOnLoad(kept);
            // The tween and the timer below belong to an object that goes with the scene, while
            // the same tween on kept serves as a control that does finish.
            inScene.Transform.MoveTo(new Vector3(5, 0, 0), 1f).OnComplete(() => sceneTweenDone = true);
            e.Timers.After(inScene, 0.5f, () => sceneTimerRan = true);
            kept.Transform.MoveTo(new Vector3(5, 0, 0), 1f).OnComplete(() => keptTweenDone = true);
        });
        engine.RegisterScene(1, "level", _ => { });
        engine.LoadSceneNow(0);
        engine.Frames(5);
        engine.LoadScene(1);
        engine.Frame(EngineKit.StepFrame);
        // Read after the unload, to be compared later: a tween still running would go on moving
        // the dead object's transform.
        var positionAtUnload = inScene.Transform.Position;
        Assert.True(inScene.IsDestroyed);
        Assert.NotEqual(new Vector3(5, 0, 0), positionAtUnload);

        engine.Frames(120);

        Assert.False(sceneTweenDone);
        Assert.False(sceneTimerRan);
        Assert.True(keptTweenDone);
        Assert.Equal(positionAtUnload, inScene.Transform.Position);
        // Zero covers both ways out: the scene's tween was dropped and the kept one completed.
        Assert.Equal(0, engine.Tweens.Count);
        Assert.Equal(0, engine.Timers.Count);
    }
}
