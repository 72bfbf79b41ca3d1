namespace Lightkeep.Waves;

/// <summary>
/// Everything an enemy's animated body can be asked to do. The values are stored as plain integers by the
/// animation data, so they must never be renumbered.
/// </summary>
public enum MonsterActing
{
    Attack = 0,
    Bow = 1,
    Smash = 2,
    Stab = 3,
    Swing = 4,
    Buffdown = 5,
    Buffup = 6,
    Dance1 = 7,
    Dance2 = 8,
    Dance3 = 9,
    Die = 10,
    Duck = 11,
    Fall = 12,
    Fly = 13,
    Ground = 14,
    Happy = 15,
    Hurt = 16,
    Idle = 17,
    Jump = 18,
    Laugh = 19,
    Leap = 20,
    Pull = 21,
    Push = 22,
    Roll = 23,
    Run = 24,
    Sad = 25,
    Sit = 26,
    Slide = 27,
    Spring = 28,
    Sleep = 29,
    Walk = 30,
}
