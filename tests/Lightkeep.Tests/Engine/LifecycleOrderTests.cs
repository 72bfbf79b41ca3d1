/*
 * Pins down the sequence of lifecycle callbacks for objects created by a scene build, by a
 * template, or from inside another behaviour's callback. Probes append "label.callback" to one
 * shared list, and their hooks let a test create or destroy objects in the middle of a callback.
 * The tests then run a few frames and compare the whole list, so an extra, missing or misplaced
 * call fails them. Where the phase of creation matters, the expected lists show when Start runs
 * relative to the first Update.
 */
using System.Numerics;
using Lightkeep.Engine;

namespace Lightkeep.Tests.Engine;

public sealed class LifecycleOrderTests
{
    /// <summary>
    /// Covers two frames of one physics step each. Start appears only in the first; the destroy
    /// request is made before the second, which still runs both loops before OnDisable and
    /// OnDestroy.
    /// </summary>
    private static readonly string[] FullLife =
    [
        "A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update",
        "A.FixedUpdate", "A.Update", "A.OnDisable", "A.OnDestroy",
    ];

    [Theory]
    [InlineData("scene")]
    [InlineData("addcomponent")]
    [InlineData("template")]
    public void One_behaviour_runs_its_callbacks_in_order(string createdBy)
    {
        var log = new List<string>();
        GameObject go = null!;
        var template = new Template("a", root => root.AddProbe("A", log));
        var engine = EngineKit.Start(e =>
        {
            // The object is made here only for the "scene" case; the other two cases create it
            // after the scene is open, and all three must give the same log.
            if (createdBy == "scene") (go = e.CreateObject("a")).AddProbe("A", log);
        });
        if (createdBy == "addcomponent") (go = engine.CreateObject("a")).AddProbe("A", log);
        if (createdBy == "template") go = engine.Instantiate(template, Vector3.Zero);

        engine.Frame(EngineKit.StepFrame);
        engine.Destroy(go);
        engine.Frame(EngineKit.StepFrame);
        // Extra frames after the destruction, to show that nothing more is logged for the object.
        engine.Frames(3);

        Assert.Equal(FullLife, log);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Template_awake_sees_fields_and_children_set_by_the_build()
    {
        // Starting values that no correct run produces, so an Awake hook that never ran can't pass
        // the checks below.
        int seenValue = -1, seenChildren = -1;
        string? seenChildProbe = null;
        var log = new List<string>();
        var template = new Template("tower", root =>
        {
            // the behaviour comes first and its field is set afterwards: Awake must still see it
            var probe = root.AddProbe("Root", log, p => p.WhenAwake = self =>
            {
                seenValue = self.UpdateCount;
                seenChildren = self.Transform.ChildCount;
                // Index 1 is "base", as "barrel" was created first and has no probe. Its label is
                // readable here even though its own Awake comes later.
                seenChildProbe = self.GameObject.Child(1).GetComponent<Probe>()?.Label;
            });
            probe.UpdateCount = 42;
            root.Engine.CreateObject("barrel", root.Transform);
            root.Engine.CreateObject("base", root.Transform).AddProbe("Base", log);
        });
        var engine = EngineKit.Start(_ => { });

        engine.Instantiate(template, new Vector3(1, 2, 0));

        Assert.Equal(42, seenValue);
        Assert.Equal(2, seenChildren);
        Assert.Equal("Base", seenChildProbe);
        // The parent is both awoken and enabled before its child's Awake begins.
        Assert.Equal(["Root.Awake", "Root.Awake.end", "Root.OnEnable", "Base.Awake", "Base.OnEnable"], log);
    }

    [Fact]
    public void Object_created_inside_awake_during_a_scene_build_wakes_before_its_creator_is_enabled()
    {
        var log = new List<string>();
        var child = new Template("b", root => root.AddProbe("B", log, p => p.LogFixedUpdate = false));
        var engine = EngineKit.Start(e =>
        {
            e.CreateObject("a").AddProbe("A", log, p =>
            {
                p.LogFixedUpdate = false;
                p.WhenAwake = self => self.Engine.Instantiate(child, Vector3.Zero);
            });
            e.CreateObject("c").AddProbe("C", log, p => p.LogFixedUpdate = false);
        });
        // B starts after C although it woke first. The scene's own Awake calls wait for the build
        // to finish, so "c" already exists by the time A's Awake creates "b".
        engine.MarkedFrames(log, 1);

        // OnEnable follows the behaviour's own Awake, never interrupts it
        Assert.Equal(
        [
            "A.Awake", "B.Awake", "B.OnEnable", "A.Awake.end", "A.OnEnable", "C.Awake", "C.OnEnable",
            "frame 1", "A.Start", "C.Start", "B.Start", "A.Update", "C.Update", "B.Update",
        ], log);
    }

    [Fact]
    public void Object_created_inside_start_starts_before_its_first_update()
    {
        var log = new List<string>();
        var engine = EngineKit.Start(e =>
            e.CreateObject("a").AddProbe("A", log, p =>
            {
                p.LogFixedUpdate = false;
                // Awake and OnEnable of B run at once, inside A's Start. B's Start still joins the
                // current frame's start phase, so it updates in frame 1, unlike an object created
                // during Update.
                p.WhenStart = self => self.Engine.CreateObject("b").AddProbe("B", log, q => q.LogFixedUpdate = false);
            }));
        engine.MarkedFrames(log, 2);

        Assert.Equal(
        [
            "A.Awake", "A.OnEnable",
            "frame 1", "A.Start", "B.Awake", "B.OnEnable", "B.Start", "A.Update", "B.Update",
            "frame 2", "A.Update", "B.Update",
        ], log);
    }

    [Theory]
    [InlineData("Update", false)]
    [InlineData("Update", true)]
    [InlineData("FixedUpdate", false)]
    [InlineData("FixedUpdate", true)]
    [InlineData("Start", false)]
    [InlineData("Start", true)]
    public void Created_and_destroyed_in_one_frame_never_starts_or_updates(string createdIn, bool immediately)
    {
        var log = new List<string>();
        bool done = false;
        void SpawnAndDestroy(Probe self)
        {
            // The update hooks fire again in later frames; without this guard each would create
            // another object and lengthen the log.
            if (done) return;
            done = true;
            var go = self.Engine.CreateObject("flash");
            go.AddProbe("F", log);
            if (immediately) self.Engine.DestroyImmediate(go);
            else self.Engine.Destroy(go);
        }
        // The spawner's probe keeps its own default list, so the shared log holds only the calls
        // of the short-lived object.
        var engine = EngineKit.Start(e =>
            e.CreateObject("spawner").AddComponent<Probe>(p =>
            {
                if (createdIn == "Update") p.WhenUpdate = SpawnAndDestroy;
                else if (createdIn == "FixedUpdate") p.WhenFixedUpdate = SpawnAndDestroy;
                else p.WhenStart = SpawnAndDestroy;
            }));
        engine.Frames(4);

        // Awake and OnEnable already ran on creation, so they must be matched by OnDisable and
        // OnDestroy. A deferred request counts as well: the object must not start while it waits
        // to be removed.
        Assert.Equal(["F.Awake", "F.OnEnable", "F.OnDisable", "F.OnDestroy"], log);
    }

    [Fact]
    public void Component_looked_up_before_it_started_has_awoken_but_not_started()
    {
        var template = new Template("enemy", root => root.AddComponent<Probe>());
        (bool Found, bool Awoken, bool Started)? seen = null;
        var engine = EngineKit.Start(e =>
            e.CreateObject("spawner").AddComponent<Probe>(p => p.WhenUpdate = self =>
            {
                // Probe raises UpdateCount before calling the hook, so 1 means the first update
                // and only one enemy is spawned.
                if (self.UpdateCount != 1) return;
                var spawned = self.Engine.Instantiate(template, Vector3.Zero).GetComponent<Probe>();
                seen = (spawned != null, spawned?.AwakeRan == true, spawned?.StartRan == true);
            }));
        engine.Frame(EngineKit.StepFrame);

        // A null here would mean the hook never ran, which also fails the comparison.
        Assert.Equal((true, true, false), seen);
        var late = engine.Find("enemy")!.GetComponent<Probe>()!;
        Assert.False(late.StartRan);
        engine.Frame(EngineKit.StepFrame);
        Assert.True(late.StartRan);
        // The second frame gives the enemy its Start and its first Update, so the count is 1 and
        // not 2.
        Assert.Equal(1, late.UpdateCount);
    }
}
