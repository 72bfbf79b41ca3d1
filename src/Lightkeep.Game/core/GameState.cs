namespace Lightkeep.Core;

/// <summary>What the game is doing; decides whether the world moves at all.</summary>
public enum GameState
{
    /// <summary>The game scene shows its start menu; nothing moves.</summary>
    Menu = 0,
    /// <summary>The first-run tutorial guides the player; towers can be built and dragged, nothing else moves.</summary>
    Tutorial = 1,
    /// <summary>A run is in progress: clock, waves, spawner, enemies, towers and taps work.</summary>
    Play = 2,
    /// <summary>The level-up choice is open; the world is frozen.</summary>
    LevelUp = 3,
    /// <summary>The pause popup is open; the world is frozen and the time scale is 0.</summary>
    Pause = 4,
    /// <summary>The run has ended, lost or world completed; the world is frozen.</summary>
    GameOver = 5,
}
