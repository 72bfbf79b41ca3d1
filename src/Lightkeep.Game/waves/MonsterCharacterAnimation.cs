using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Waves;

/// <summary>
/// The animated body of an enemy (child 0 of the enemy's node). Turns requested actions into animation states;
/// the game itself asks only for <see cref="Idle"/> at start and <see cref="Die"/> at death, the other actions
/// are there for the animation data to use.
/// </summary>
public abstract class MonsterCharacterAnimation : Behaviour
{
    /// <summary>The node's animation controller, looked up when the node starts.</summary>
    protected SpriteAnimator? AnimationPlayer;

    /// <summary>The last requested action, even one that has no state to play.</summary>
    public MonsterActing MonsterActing { get; set; }

    public override void Start()
    {
        AnimationPlayer = GetComponent<SpriteAnimator>();
        SetAnimation(MonsterActing.Idle);
    }

    public abstract void SetAnimation(MonsterActing acting);

    /// <summary>Called by the animation data when a one-shot animation has finished: back to standing.</summary>
    public void PlayAnimationComplete() => SetAnimation(MonsterActing.Idle);

    public void Attack() => SetAnimation(MonsterActing.Attack);
    public void Bow() => SetAnimation(MonsterActing.Bow);
    public void Smash() => SetAnimation(MonsterActing.Smash);
    public void Stab() => SetAnimation(MonsterActing.Stab);
    public void Swing() => SetAnimation(MonsterActing.Swing);
    public void Buffdown() => SetAnimation(MonsterActing.Buffdown);
    public void Buffup() => SetAnimation(MonsterActing.Buffup);
    public void Dance1() => SetAnimation(MonsterActing.Dance1);
    public void Dance2() => SetAnimation(MonsterActing.Dance2);
    public void Dance3() => SetAnimation(MonsterActing.Dance3);
    public void Die() => SetAnimation(MonsterActing.Die);
    public void Duck() => SetAnimation(MonsterActing.Duck);
    public void Fall() => SetAnimation(MonsterActing.Fall);
    public void Fly() => SetAnimation(MonsterActing.Fly);
    public void Ground() => SetAnimation(MonsterActing.Ground);
    public void Happy() => SetAnimation(MonsterActing.Happy);
    public void Hurt() => SetAnimation(MonsterActing.Hurt);
    public void Idle() => SetAnimation(MonsterActing.Idle);
    public void Jump() => SetAnimation(MonsterActing.Jump);
    public void Laugh() => SetAnimation(MonsterActing.Laugh);
    public void Leap() => SetAnimation(MonsterActing.Leap);
    public void Pull() => SetAnimation(MonsterActing.Pull);
    public void Push() => SetAnimation(MonsterActing.Push);
    public void Roll() => SetAnimation(MonsterActing.Roll);
    public void Run() => SetAnimation(MonsterActing.Run);
    public void Sad() => SetAnimation(MonsterActing.Sad);
    public void Sit() => SetAnimation(MonsterActing.Sit);
    public void Slide() => SetAnimation(MonsterActing.Slide);
    public void Spring() => SetAnimation(MonsterActing.Spring);
    public void Sleep() => SetAnimation(MonsterActing.Sleep);
    public void Walk() => SetAnimation(MonsterActing.Walk);
}
