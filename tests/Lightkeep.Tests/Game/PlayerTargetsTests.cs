/*
 * Starts one game, opens the menu and then the game scene, and checks what PlayerTargets.In
 * returns for the active scene. Expected objects are mostly looked up by name in the engine and
 * compared by reference, so an equal-looking copy would not pass.
 */
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Player;
using Lightkeep.Progression;
using Lightkeep.Scenes;

namespace Lightkeep.Tests.Game;

/// <summary>The built-in player acts on what each scene's builder hands it: the very buttons a person presses.</summary>
[Collection("Statics")]
public sealed class PlayerTargetsTests
{
    /// <summary>
    /// Throws when no object has that name, but returns null when the object lacks a UiButton.
    /// </summary>
    private static UiButton Button(GameEngine engine, string name) => engine.Find(name)!.GetComponent<UiButton>()!;

    [Fact]
    public void Each_scene_hands_the_built_in_player_the_buttons_a_person_presses()
    {
        using var host = TestGame.Start(seed: 5);
        host.Open(SceneIndex.Menu);
        var menu = PlayerTargets.In(host.Engine.ActiveScene)!;
        Assert.Null(menu.Game);
        Assert.Same(Button(host.Engine, MenuSceneBuilder.StartButtonName), menu.Menu!.Start);

        host.Open(SceneIndex.Game);
        // Asked for again after the scene change, since the targets belong to the scene passed in.
        var game = PlayerTargets.In(host.Engine.ActiveScene)!.Game!;
        var engine = host.Engine;
        Assert.Same(engine.Find("WelcomePopup"), game.Welcome);
        Assert.Same(Button(engine, "StartButton"), game.Start);
        Assert.Same(Button(engine, "BuildButton"), game.Build);
        Assert.Same(Button(engine, "ContinueButton"), game.Continue);
        Assert.Same(Button(engine, "DoubleRewardButton"), game.DoubleReward);
        Assert.Equal(["GameOverPage", "WorldCompletedPage"], game.EndPages.Select(p => p.Page.Name));
        // Searches within each page because both end pages have a child called MenuButton.
        Assert.All(game.EndPages, p => Assert.Same(p.Page.Find("MenuButton")!.GetComponent<UiButton>(), p.Menu));
        Assert.Equal(LevelUpController.CardCount, game.LevelUp.Cards.Count);
        // The button that chooses a card must be a direct child of that card's view.
        Assert.All(game.LevelUp.Cards, c => Assert.Same(c.View.GameObject, c.Choose.Transform.Parent!.GameObject));
        Assert.Same(engine.Find("TowerFactory")!.GetComponent<Lightkeep.Towers.TowerFactoryController>(), game.Towers);
    }
}
