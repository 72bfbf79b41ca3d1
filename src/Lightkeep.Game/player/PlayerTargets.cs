using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Screens;
using Lightkeep.Towers;

namespace Lightkeep.Player;

/// <summary>
/// What the built-in player presses and reads in a scene, handed over by the scene's builder as it builds the
/// scene: the player acts on the very objects the scene wired up instead of searching the scene by name. It rides
/// on one of the scene's root objects, so it goes with the scene.
/// </summary>
public sealed class PlayerTargets : Component
{
    /// <summary>The menu scene's objects; null in the game scene.</summary>
    public MenuTargets? Menu;
    /// <summary>The game scene's objects; null in the menu scene.</summary>
    public GameTargets? Game;

    /// <summary>The targets the builder handed over in <paramref name="scene"/>, if it did.</summary>
    public static PlayerTargets? In(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            var targets = root.GetComponent<PlayerTargets>();
            if (targets != null) return targets;
        }
        return null;
    }
}

/// <summary>The menu scene: the button that opens a run.</summary>
public sealed record MenuTargets(UiButton Start);

/// <summary>An end page and its button back to the menu.</summary>
public sealed record EndPageTargets(GameObject Page, UiButton Menu);

/// <summary>The game scene: the in-game menu, the build button, the pause popup, the end pages, the level-up screen and the towers.</summary>
public sealed record GameTargets(
    GameObject Welcome,
    UiButton Start,
    UiButton Build,
    UiButton Continue,
    UiButton DoubleReward,
    IReadOnlyList<EndPageTargets> EndPages,
    LevelUpScreen LevelUp,
    TowerFactoryController Towers);
