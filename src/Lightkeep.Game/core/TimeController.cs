using Lightkeep.Engine;

namespace Lightkeep.Core;

/// <summary>
/// The game clock: counts play time only while the state is Play, on scaled time, so pausing, the level-up
/// screen and the end pages stop it and the speed button runs it twice as fast.
/// </summary>
public sealed class TimeController : Behaviour
{
    public static float DeltaTimeCounter;
    public static int SecondsOfMinute;
    /// <summary>Whole seconds of play, counted one per change of <see cref="SecondsOfMinute"/>.</summary>
    public static int Seconds;

    private int _secondWatchChange;

    public override void Awake()
    {
        DeltaTimeCounter = 0;
        SecondsOfMinute = 0;
        Seconds = 0;
        _secondWatchChange = 0;
    }

    public override void Update()
    {
        if (GameController.CurrentGameState != GameState.Play) return;
        Advance(Time.DeltaTime);
    }

    internal void Advance(float scaledDelta)
    {
        DeltaTimeCounter += scaledDelta;
        SecondsOfMinute = (int)DeltaTimeCounter % 60;
        if (SecondsOfMinute != _secondWatchChange)
        {
            _secondWatchChange = SecondsOfMinute;
            Seconds += 1;
        }
    }

    internal static void ResetStatics()
    {
        DeltaTimeCounter = 0;
        SecondsOfMinute = 0;
        Seconds = 0;
    }
}
