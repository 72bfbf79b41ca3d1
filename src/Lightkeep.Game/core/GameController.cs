using Lightkeep.Engine;
using Lightkeep.Services;

namespace Lightkeep.Core;

/// <summary>Holds the one game state of the process, starts analytics, and erases progress on request.</summary>
public sealed class GameController : Behaviour
{
    /// <summary>The game state; <see cref="GameState.Play"/> at program start, set to Menu when the game scene starts.</summary>
    public static GameState CurrentGameState = GameState.Play;

    public override void Start() => GameServices.Analytics.Initialize();

    /// <summary>Deletes every saved key and opens the menu scene. Bound to a button.</summary>
    public void RestartProgress()
    {
        GameServices.Store.DeleteAll();
        // an erase the player confirmed must not come back after a crash
        GameServices.Store.Flush();
        Engine.LoadScene(SceneIndex.Menu);
    }

    internal static void ResetStatics() => CurrentGameState = GameState.Play;
}

public static class SceneIndex
{
    public const int Menu = 0;
    public const int Game = 1;
}
