/*
 * Describes which objects take part in a frame's loops when objects are created, activated or
 * destroyed while those loops run. Most tests build probes that write into one shared log, let a
 * hook change the scene during a chosen callback, and compare the log with the expected sequence.
 * Others count frames until a delayed destruction, or compare whole seeded runs with each other.
 * UpdateOnly and FixedOnly each override a single loop method, so the last test can check that the
 * two loops keep separate, ordered membership.
 */
using Lightkeep.Engine;

namespace Lightkeep.Tests.Engine;

public sealed class LoopMembershipTests
{
    /// <summary>
    /// Physics steps would add a line per probe and frame, so tests that look only at the other
    /// phases switch them off. Its signature lets it be passed straight to AddProbe as the
    /// configure step.
    /// </summary>
    private static void Quiet(Probe p) => p.LogFixedUpdate = false;

    [Fact]
    public void Object_created_during_update_first_updates_next_frame()
    {
        var log = new List<string>();
        var engine = EngineKit.Start(e =>
        {
            e.CreateObject("a").AddProbe("A", log, p =>
            {
                Quiet(p);
                p.WhenUpdate = self =>
                {
                    if (self.UpdateCount == 1) self.Engine.CreateObject("b").AddProbe("B", log, Quiet);
                };
            });
            e.CreateObject("z").AddProbe("Z", log, Quiet);
        });
        // Drops the Awake and OnEnable lines written while the scene opened, so the expected list
        // begins at frame 1.
        log.Clear();
        engine.MarkedFrames(log, 2);

        // B wakes in the middle of A's update, before Z has had its turn, yet waits for frame 2.
        // There its Start comes ahead of every Update, and its own Update comes last because it
        // was created last.
        Assert.Equal(
        [
            "frame 1", "A.Start", "Z.Start", "A.Update", "B.Awake", "B.OnEnable", "Z.Update",
            "frame 2", "B.Start", "A.Update", "Z.Update", "B.Update",
        ], log);
    }

    [Fact]
    public void Object_activated_during_update_starts_before_its_first_update_next_frame()
    {
        var log = new List<string>();
        GameObject sleeper = null!;
        var engine = EngineKit.Start(e =>
        {
            e.CreateObject("a").AddProbe("A", log, p =>
            {
                Quiet(p);
                p.WhenUpdate = self => { if (self.UpdateCount == 2) sleeper.SetActive(true); };
            });
            sleeper = e.CreateObject("sleeper");
            sleeper.AddProbe("S", log, Quiet);
            // Deactivated while the scene is still being built, so even its Awake is held back. It
            // first appears in the log when A activates it in frame 2.
            sleeper.SetActive(false);
        });
        log.Clear();
        engine.MarkedFrames(log, 3);

        Assert.Equal(
        [
            "frame 1", "A.Start", "A.Update",
            "frame 2", "A.Update", "S.Awake", "S.OnEnable",
            "frame 3", "S.Start", "A.Update", "S.Update",
        ], log);
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    public void Destroy_immediate_mid_loop_skips_the_rest_of_the_phase(string phase)
    {
        var log = new List<string>();
        GameObject c = null!;
        var engine = EngineKit.Start(e =>
        {
            e.CreateObject("a").AddProbe("A", log);
            e.CreateObject("b").AddProbe("B", log, p =>
            {
                // The hook reads the captured variable when it runs, so "c" may be assigned later
                // in the build. The check keeps a further call from destroying the object again.
                Action<Probe> kill = self => { if (!c.IsDestroyed) self.Engine.DestroyImmediate(c); };
                if (phase == "Update") p.WhenUpdate = kill;
                else p.WhenFixedUpdate = kill;
            });
            (c = e.CreateObject("c")).AddProbe("C", log);
        });
        engine.Frames(1);

        Assert.Contains($"B.{phase}", log);
        Assert.DoesNotContain($"C.{phase}", log);
        // Matters for the FixedUpdate case: an object killed during physics must also be missing
        // from the update phase of the same frame.
        Assert.DoesNotContain("C.Update", log);
        int destroyedAt = log.IndexOf("C.OnDestroy");
        // Both callbacks must run inside the destroy call, directly after B's line: with B's entry
        // at index n, OnDisable is at n + 1 and OnDestroy at n + 2.
        Assert.Equal(log.IndexOf($"B.{phase}") + 2, destroyedAt);
        Assert.Equal("C.OnDisable", log[destroyedAt - 1]);
        // The leading dot matters, since "B.FixedUpdate" ends in "Update" but not in ".Update".
        Assert.Equal(["A.Update", "B.Update"], log.Where(l => l.EndsWith(".Update")));
    }

    [Fact]
    public void Deferred_destroy_still_runs_the_rest_of_the_frame_and_is_gone_next()
    {
        var log = new List<string>();
        GameObject c = null!;
        // Both start at the opposite of what is expected, so the test fails if the hook never
        // runs.
        bool aliveAfterRequest = true, destroyedAfterRequest = true;
        var engine = EngineKit.Start(e =>
        {
            e.CreateObject("b").AddProbe("B", log, p =>
            {
                Quiet(p);
                p.WhenUpdate = self =>
                {
                    if (self.UpdateCount != 1) return;
                    self.Engine.Destroy(c);
                    (aliveAfterRequest, destroyedAfterRequest) = (c.IsAlive, c.IsDestroyed);
                };
            });
            (c = e.CreateObject("c")).AddProbe("C", log, Quiet);
        });
        log.Clear();
        engine.MarkedFrames(log, 2);

        // Between the request and the end of the frame the object is in a middle state: no longer
        // alive, but not yet destroyed. C therefore still gets its Update in frame 1.
        Assert.False(aliveAfterRequest);
        Assert.False(destroyedAfterRequest);
        Assert.Equal(
        [
            "frame 1", "B.Start", "C.Start", "B.Update", "C.Update", "C.OnDisable", "C.OnDestroy",
            "frame 2", "B.Update",
        ], log);
        Assert.True(c.IsDestroyed);
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(2f, 2)]
    [InlineData(0.5f, 8)]
    [InlineData(0f, -1)]
    public void Delayed_destroy_runs_on_scaled_time(float timeScale, int expectedFrame)
    {
        // A quarter second is exact in binary, so the sums carry no rounding error. At scale 0.5
        // each frame adds 0.125 s and the 1 s delay ends on frame 8; at scale 2 it ends on frame
        // 2.
        const float frame = 0.25f;
        GameObject go = null!;
        var engine = EngineKit.Start(e => go = e.CreateObject("shell"));
        engine.Time.TimeScale = timeScale;
        engine.Destroy(go, 1f);

        int diedAt = -1;
        // The limit of 40 frames ends the loop at time scale 0, where the delay never runs out and
        // diedAt stays -1.
        for (int i = 1; i <= 40 && diedAt < 0; i++)
        {
            engine.Frame(frame);
            if (go.IsDestroyed) diedAt = i;
        }

        Assert.Equal(expectedFrame, diedAt);
    }

    [Fact]
    public void Updates_run_in_creation_order_not_hierarchy_order()
    {
        var log = new List<string>();
        var engine = EngineKit.Start(e =>
        {
            var first = e.CreateObject("first");
            first.AddProbe("1", log, Quiet);
            var second = e.CreateObject("second");
            e.CreateObject("third", second.Transform).AddProbe("3", log, Quiet);
            // Added after the probe on "third", although "second" is the older object. The
            // expected 1, 3, 2, 4 shows that the order follows when behaviours were added, not
            // when their objects were created.
            second.AddProbe("2", log, Quiet);
            var fourth = e.CreateObject("fourth", first.Transform);
            fourth.AddProbe("4", log, Quiet);
            second.Transform.SetAsFirstSibling();
            fourth.Transform.SetParent(null);
            fourth.Transform.SetAsFirstSibling();
        });
        log.Clear();
        engine.Frames(1);

        Assert.Equal(["1.Update", "3.Update", "2.Update", "4.Update"], log.Where(l => l.EndsWith(".Update")));
    }

    [Fact]
    public void Identical_seeded_runs_produce_identical_logs()
    {
        static List<string> Run(int seed)
        {
            var log = new List<string>();
            var engine = EngineKit.Start(e =>
            {
                for (int i = 0; i < 5; i++)
                {
                    // A copy per iteration, because a for loop's variable is shared by the lambdas
                    // that capture it.
                    int id = i;
                    e.CreateObject($"o{id}").AddComponent<Probe>(p =>
                    {
                        p.Label = $"o{id}";
                        p.Log = log;
                        p.WhenUpdate = self =>
                        {
                            int roll = self.Random.Range(0, 1000);
                            log.Add($"{self.Label} rolls {roll}");
                            // Rolls below 150 remove the object and rolls above 900 add one that
                            // reuses the same hook, so spawned objects roll too. Their label
                            // carries a plus sign and the frame number, such as "o2+5".
                            if (roll < 150) self.Engine.Destroy(self.GameObject);
                            else if (roll > 900) self.Engine.CreateObject("spawn").AddProbe($"{self.Label}+{self.Time.FrameCount}", log, q => q.WhenUpdate = p.WhenUpdate);
                        };
                    });
                }
            }, seed);
            engine.Frames(20, 1 / 60f);
            return log;
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
        // These two make sure that seed 7 really leads to both a destruction and a started spawn;
        // otherwise equal logs would prove little about either.
        Assert.Contains(first, l => l.EndsWith(".OnDestroy"));
        Assert.Contains(first, l => l.Contains('+') && l.EndsWith(".Start"));
    }
}

/// <summary>
/// Overrides only Update, so it should be called in that loop and leave no trace in the physics
/// loop.
/// </summary>
internal sealed class UpdateOnly : Behaviour
{
    public List<string> Log = [];
    public override void Update() => Log.Add(GameObject.Name + ".Update");
}

/// <summary>
/// The physics counterpart: it logs fixed steps only, under the name of its object.
/// </summary>
internal sealed class FixedOnly : Behaviour
{
    public List<string> Log = [];
    public override void FixedUpdate() => Log.Add(GameObject.Name + ".FixedUpdate");
}

public sealed class MixedLoopTests
{
    [Fact]
    public void Behaviours_with_only_one_loop_keep_creation_order_and_leave_it_when_destroyed()
    {
        var log = new List<string>();
        GameObject doomed = null!;
        var engine = EngineKit.Start(e =>
        {
            e.CreateObject("u1").AddComponent<UpdateOnly>(b => b.Log = log);
            e.CreateObject("f1").AddComponent<FixedOnly>(b => b.Log = log);
            doomed = e.CreateObject("u2");
            doomed.AddComponent<UpdateOnly>(b => b.Log = log);
            e.CreateObject("f2").AddComponent<FixedOnly>(b => b.Log = log);
            e.CreateObject("u3").AddComponent<UpdateOnly>(b => b.Log = log);
        });
        engine.Frames(1);
        // The two kinds are created alternately, but the log groups them: the physics loop runs
        // first, and each loop keeps creation order among its own members.
        Assert.Equal(["f1.FixedUpdate", "f2.FixedUpdate", "u1.Update", "u2.Update", "u3.Update"], log);

        log.Clear();
        // Destroyed between frames and not from a hook; the remaining members must close the gap
        // without changing order.
        engine.DestroyImmediate(doomed);
        engine.Frames(1);
        Assert.Equal(["f1.FixedUpdate", "f2.FixedUpdate", "u1.Update", "u3.Update"], log);
    }
}
