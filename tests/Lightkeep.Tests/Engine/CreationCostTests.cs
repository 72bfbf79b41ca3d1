/*
 * Two animators given one state table must stay independent once either of them adds a state, and
 * delayed destruction must leave no timer behind. Both tests build a scene through
 * EngineKit.Start, keep its objects in captured locals and then act on them from outside the
 * build.
 */
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Tests.Engine;

/// <summary>What objects made from a template share rather than build for themselves, and that sharing stays safe.</summary>
public sealed class CreationCostTests
{
    [Fact]
    public void Animators_share_a_state_table_until_one_adds_its_own_state()
    {
        var shared = new SpriteAnimationStates().Add("idle", 0.5f, loop: true).Add("die", 1f, loop: false);
        SpriteAnimator a = null!, b = null!;
        EngineKit.Start(e =>
        {
            a = e.CreateObject("a").AddComponent<SpriteAnimator>(x => x.UseStates(shared));
            b = e.CreateObject("b").AddComponent<SpriteAnimator>(x => x.UseStates(shared));
        });
        a.AddState("hurt", 0.2f, loop: false);
        Assert.True(a.HasState("hurt") && a.HasState("idle"));
        Assert.False(b.HasState("hurt"));
        b.Play("die");
        Assert.Equal("die", b.State);
    }

    [Fact]
    public void Delayed_destroy_happens_on_time_and_never_for_an_object_gone_before()
    {
        GameObject late = null!, early = null!;
        var engine = EngineKit.Start(e =>
        {
            late = e.CreateObject("late");
            early = e.CreateObject("early");
        });
        engine.Destroy(late, 0.5f);
        engine.Destroy(early, 0.5f);
        engine.DestroyImmediate(early);
        // Twenty steps must fall short of the 0.5 s delay and forty must reach it, so the counts
        // suit a fixed step of roughly 0.0125 to 0.025 s.
        engine.Frames(20);
        Assert.False(late.IsDestroyed);
        engine.Frames(20);
        Assert.True(late.IsDestroyed);
        Assert.Equal(0, engine.Timers.Count);
    }
}
