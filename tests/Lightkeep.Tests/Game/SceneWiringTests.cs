/*
 * Tests which unset fields SceneWiring.Check reports, and that StandInWiring.Fill supplies enough
 * for the check to pass. The tests share the small behaviour Wired, whose fields cover the
 * required, optional and ignored cases.
 */
using Lightkeep.Core;
using Lightkeep.Engine;

namespace Lightkeep.Tests.Game;

public sealed class SceneWiringTests
{
    /// <summary>
    /// Only _target and Done are required: _maybe is marked optional, _count is a number and Loose
    /// has neither the underscore nor the attribute.
    /// </summary>
    public sealed class Wired : Behaviour
    {
        public GameObject? _target;
        [OptionalWiring] public GameObject? _maybe;
        public int _count;
        [Wired] public Action? Done;
        public GameObject? Loose;
    }

    [Fact]
    public void A_missing_reference_fails_the_build_naming_the_object_and_the_field()
    {
        var engine = new GameEngine(1);
        var parent = engine.CreateObject("Controllers");
        // Added without a setup callback, so both required fields are still null when the check
        // runs.
        engine.CreateObject("Spawner", parent.Transform).AddComponent<Wired>();

        var e = Assert.Throws<InvalidOperationException>(() => SceneWiring.Check(engine.ActiveScene));

        Assert.Contains("'Spawner' Wired._target", e.Message);
        Assert.Contains("'Spawner' Wired.Done", e.Message);
        Assert.DoesNotContain("_maybe", e.Message);
        Assert.DoesNotContain("_count", e.Message);
        Assert.DoesNotContain("Loose", e.Message);
    }

    [Fact]
    public void A_wired_scene_passes()
    {
        var engine = new GameEngine(1);
        var target = engine.CreateObject("Target");
        engine.CreateObject("Spawner").AddComponent<Wired>(w => { w._target = target; w.Done = () => { }; });

        SceneWiring.Check(engine.ActiveScene);
    }

    [Fact]
    public void Stand_ins_wire_what_a_test_rig_leaves_unset_and_keep_what_it_set()
    {
        var engine = new GameEngine(1);
        var target = engine.CreateObject("Target");
        var wired = engine.CreateObject("Spawner").AddComponent<Wired>(w => { w._target = target; StandInWiring.Fill(w, engine); });

        SceneWiring.Check(engine.ActiveScene);
        Assert.Same(target, wired._target);
        Assert.NotNull(wired.Done);
        Assert.Null(wired._maybe);
    }
}
