namespace Lightkeep.Waves;

/// <summary>Plays, for each requested action, the animation state of the same meaning.</summary>
public sealed class MonsterAnimation : MonsterCharacterAnimation
{
    /// <summary>
    /// The state name of every action, indexed by its value. Enemy templates give their animation controller a
    /// state under each of these names.
    /// </summary>
    public static readonly IReadOnlyList<string> StateNames = new[]
    {
        "attack", "attack-bow", "attack-smash", "attack-stab", "attack-swing",
        "buff-down", "buff-up", "dance1", "dance2", "dance3",
        "die", "duck", "fall", "fly", "ground",
        "happy", "hurt", "idle", "jump", "laugh",
        "leap", "pull", "push", "roll", "run",
        "sad", "sit", "slide-down", "spring", "sleep",
        "walk",
    };

    /// <summary>The state played for an action, or null for a value outside the known actions.</summary>
    public static string? StateName(MonsterActing acting)
    {
        int index = (int)acting;
        return index >= 0 && index < StateNames.Count ? StateNames[index] : null;
    }

    public override void SetAnimation(MonsterActing acting)
    {
        MonsterActing = acting;
        var state = StateName(acting);
        // unknown values are still remembered, they just have nothing to show
        if (state != null) AnimationPlayer?.Play(state);
    }
}
