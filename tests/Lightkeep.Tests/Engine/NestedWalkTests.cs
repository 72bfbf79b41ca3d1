/*
 * Checks the order of lifecycle callbacks when one destroy or activation walk starts another
 * inside itself. Each test builds a Rig, whose engine holds six named objects with one Hook each,
 * all writing to a single shared log. The test plants an action in a hook, triggers the outer walk
 * and compares the whole log, so a skipped, repeated or misplaced call fails it.
 */
using Lightkeep.Engine;

namespace Lightkeep.Tests.Engine;

/// <summary>
/// The destroy and activation walks copy what they walk, and a callback may start another such walk inside
/// one that is still running: the outer walk must go on over its own objects, each called exactly once.
/// </summary>
public sealed class NestedWalkTests
{
    private sealed class Hook : Behaviour
    {
        /// <summary>
        /// Prefixes each log entry, so calls from different objects can be told apart in the one
        /// list.
        /// </summary>
        public string Label = "";
        public List<string> Log = [];
        public Action? WhenEnable;
        public Action? WhenDisable;
        public Action? WhenDestroy;

        public override void OnEnable()
        {
            Log.Add($"{Label}.OnEnable");
            WhenEnable?.Invoke();
        }

        public override void OnDisable()
        {
            Log.Add($"{Label}.OnDisable");
            WhenDisable?.Invoke();
        }

        public override void OnDestroy()
        {
            Log.Add($"{Label}.OnDestroy");
            WhenDestroy?.Invoke();
        }
    }

    private sealed class Rig
    {
        public readonly List<string> Log = [];
        public readonly Dictionary<string, GameObject> Objects = [];
        public readonly Dictionary<string, Hook> Hooks = [];
        public readonly GameEngine Engine;

        /// <summary>Two trees, p (c1, c2) and x (y), and a lone z.</summary>
        public Rig()
        {
            Engine = EngineKit.Start(e =>
            {
                Add(e, "p", null);
                Add(e, "c1", "p");
                Add(e, "c2", "p");
                Add(e, "x", null);
                Add(e, "y", "x");
                Add(e, "z", null);
            });
            // Runs one frame before the log is emptied, so the tests see only the calls they cause
            // themselves.
            Engine.Frame(EngineKit.StepFrame);
            Log.Clear();
        }

        private void Add(GameEngine e, string name, string? parent)
        {
            // A parent must have been added before its children, because the lookup throws on a
            // name not yet in Objects.
            var go = e.CreateObject(name, parent == null ? null : Objects[parent].Transform);
            Objects[name] = go;
            Hooks[name] = go.AddComponent<Hook>(h => { h.Label = name; h.Log = Log; });
        }
    }

    [Fact]
    public void Destroy_walk_started_inside_another_finishes_both()
    {
        var rig = new Rig();
        // The second destruction starts while p's tree is still being disabled: c1 has been told,
        // c2 has not. The expected log therefore shows x and y gone completely before
        // c2.OnDisable.
        rig.Hooks["c1"].WhenDisable = () => rig.Engine.DestroyImmediate(rig.Objects["x"]);
        rig.Hooks["c2"].WhenDestroy = () => rig.Objects["z"].SetActive(false);

        rig.Engine.DestroyImmediate(rig.Objects["p"]);

        Assert.Equal(new[]
        {
            "p.OnDisable", "c1.OnDisable",
            "x.OnDisable", "y.OnDisable", "x.OnDestroy", "y.OnDestroy",
            "c2.OnDisable", "p.OnDestroy", "c1.OnDestroy", "c2.OnDestroy",
            "z.OnDisable",
        }, rig.Log);
        Assert.All(new[] { "p", "c1", "c2", "x", "y" }, n => Assert.True(rig.Objects[n].IsDestroyed, n));
        Assert.False(rig.Objects["z"].IsDestroyed);
    }

    [Fact]
    public void Activation_walk_started_inside_another_finishes_both()
    {
        var rig = new Rig();
        // Both trees must be inactive first, otherwise switching them on would change nothing and
        // no OnEnable would be logged.
        rig.Objects["p"].SetActive(false);
        rig.Objects["x"].SetActive(false);
        rig.Log.Clear();
        rig.Hooks["c1"].WhenEnable = () => rig.Objects["x"].SetActive(true);

        rig.Objects["p"].SetActive(true);

        Assert.Equal(new[] { "p.OnEnable", "c1.OnEnable", "x.OnEnable", "y.OnEnable", "c2.OnEnable" }, rig.Log);
    }

    [Fact]
    public void End_of_frame_destroys_what_a_destroy_callback_marks_for_destruction()
    {
        var rig = new Rig();
        // x is marked only while the end-of-frame destruction is already running, yet it must go
        // in that same frame. z then dies at once, between y.OnDisable and x.OnDestroy.
        rig.Hooks["c2"].WhenDestroy = () => rig.Engine.Destroy(rig.Objects["x"]);
        rig.Hooks["y"].WhenDisable = () => rig.Engine.DestroyImmediate(rig.Objects["z"]);

        rig.Engine.Destroy(rig.Objects["p"]);
        rig.Engine.Frame(EngineKit.StepFrame);

        Assert.Equal(new[]
        {
            "p.OnDisable", "c1.OnDisable", "c2.OnDisable", "p.OnDestroy", "c1.OnDestroy", "c2.OnDestroy",
            "x.OnDisable", "y.OnDisable", "z.OnDisable", "z.OnDestroy", "x.OnDestroy", "y.OnDestroy",
        }, rig.Log);
        Assert.All(rig.Objects.Values, go => Assert.True(go.IsDestroyed, go.Name));
    }
}
