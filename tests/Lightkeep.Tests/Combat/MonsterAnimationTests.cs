/*
 * Checks how a monster body maps its numbered actions to sprite states. Tests take a started body
 * from StartedBody, trigger an action on its animation component, then compare the animator's
 * state with the action the component remembers. The enum value, the method name and the state
 * string are pinned together, so renumbering or renaming any one of them fails a row.
 */
using Lightkeep.Engine.Rendering;
using Lightkeep.Waves;

namespace Lightkeep.Tests.Combat;

[Collection("Statics")]
public sealed class MonsterAnimationTests
{
    /// <summary>
    /// Runs one frame after adding the enemy so its components have started before a test reads
    /// them. Both components sit on the enemy's first child, not on the enemy object, so reordering
    /// the children breaks this helper.
    /// </summary>
    private static (MonsterAnimation Animation, SpriteAnimator Animator) StartedBody()
    {
        var world = new CombatWorld(runClock: false);
        var enemy = world.AddEnemy(0, 0);
        world.Frames(1);
        var body = enemy.GameObject.Child(0);
        return (body.GetComponent<MonsterAnimation>()!, body.GetComponent<SpriteAnimator>()!);
    }

    [Theory]
    [InlineData(0, "Attack", "attack")]
    [InlineData(1, "Bow", "attack-bow")]
    [InlineData(2, "Smash", "attack-smash")]
    [InlineData(3, "Stab", "attack-stab")]
    [InlineData(4, "Swing", "attack-swing")]
    [InlineData(5, "Buffdown", "buff-down")]
    [InlineData(6, "Buffup", "buff-up")]
    [InlineData(7, "Dance1", "dance1")]
    [InlineData(8, "Dance2", "dance2")]
    [InlineData(9, "Dance3", "dance3")]
    [InlineData(10, "Die", "die")]
    [InlineData(11, "Duck", "duck")]
    [InlineData(12, "Fall", "fall")]
    [InlineData(13, "Fly", "fly")]
    [InlineData(14, "Ground", "ground")]
    [InlineData(15, "Happy", "happy")]
    [InlineData(16, "Hurt", "hurt")]
    [InlineData(17, "Idle", "idle")]
    [InlineData(18, "Jump", "jump")]
    [InlineData(19, "Laugh", "laugh")]
    [InlineData(20, "Leap", "leap")]
    [InlineData(21, "Pull", "pull")]
    [InlineData(22, "Push", "push")]
    [InlineData(23, "Roll", "roll")]
    [InlineData(24, "Run", "run")]
    [InlineData(25, "Sad", "sad")]
    [InlineData(26, "Sit", "sit")]
    [InlineData(27, "Slide", "slide-down")]
    [InlineData(28, "Spring", "spring")]
    [InlineData(29, "Sleep", "sleep")]
    [InlineData(30, "Walk", "walk")]
    public void Each_action_plays_its_state_and_is_remembered(int value, string action, string state)
    {
        var (animation, animator) = StartedBody();
        Assert.Equal(action, ((MonsterActing)value).ToString());

        // The action's name doubles as the method name, and the empty type list picks the overload
        // without parameters. A missing method gives null and fails here.
        typeof(MonsterCharacterAnimation).GetMethod(action, Type.EmptyTypes)!.Invoke(animation, null);

        Assert.Equal(state, animator.State);
        Assert.Equal((MonsterActing)value, animation.MonsterActing);
        Assert.Equal(state, MonsterAnimation.StateName((MonsterActing)value));
    }

    [Fact]
    public void A_new_body_stands_idle_and_returns_to_idle_when_an_animation_completes()
    {
        var (animation, animator) = StartedBody();
        Assert.Equal("idle", animator.State);
        Assert.Equal(MonsterActing.Idle, animation.MonsterActing);

        animation.Hurt();
        animation.PlayAnimationComplete();

        Assert.Equal("idle", animator.State);
        Assert.Equal(MonsterActing.Idle, animation.MonsterActing);
    }

    [Fact]
    public void An_unknown_action_is_stored_but_plays_nothing()
    {
        var (animation, animator) = StartedBody();
        animation.Jump();
        // The state would still read "jump" if the clip were restarted, so the play count is what
        // proves nothing was played.
        int plays = animator.PlayCount;

        // The known actions run from 0 to 30, so 31 is the first value past the end of the name
        // list.
        animation.SetAnimation((MonsterActing)31);

        Assert.Equal((MonsterActing)31, animation.MonsterActing);
        Assert.Equal("jump", animator.State);
        Assert.Equal(plays, animator.PlayCount);
        Assert.Equal(31, MonsterAnimation.StateNames.Count);
    }
}
