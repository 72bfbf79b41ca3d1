/*
 * Checks that keyboard input matches pointer input on the game's screens. Reach plays a seeded
 * game to a named screen, and Key feeds one key press through the same input script that carries
 * clicks. Act runs one key or one click in a game of its own and returns an Outcome, so the two
 * ways can be compared as values. The other tests follow the focus and the Escape key through
 * stacked screens. Game state is static, which is why the class sits in the "Statics" collection.
 */
using Lightkeep.Core;
using Lightkeep.Engine.UI;
using Lightkeep.Player;
using Lightkeep.Screens;
using Lightkeep.Services;
using Lightkeep.Tests.Game;

namespace Lightkeep.Tests.Screens;

/// <summary>The keys that stand for clicks: each must do exactly what the click does, no more and no less.</summary>
[Collection("Statics")]
public sealed class KeyboardTests
{
    /// <summary>Brings a seeded game to a screen; every screen is shown long enough for its fresh-page guard to pass.</summary>
    private static GameHost Reach(string screen, out InputScript input)
    {
        // The screens lie on one path, menu, then welcome, then play, and the method returns as
        // soon as the wanted one is reached. The remaining names branch off from play. The caller
        // disposes the host and goes on using the same input script.
        var host = TestGame.Start(seed: 5);
        GameServices.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        input = new InputScript();
        host.UseScript(input);
        host.RunFrames(60);
        if (screen == "menu") return host;
        host.Open(SceneIndex.Game);
        host.RunFrames(60);
        if (screen == "welcome") return host;
        Find(host, "StartButton").Press();
        host.RunFrames(90);
        if (screen == "play") return host;
        if (screen == "level-up")
        {
            // Raises the end of the level directly instead of playing a wave, then waits 240
            // frames for the cards to come up.
            EventHub.LevelEnded();
            host.RunFrames(240);
            return host;
        }
        if (screen == "leave-question")
        {
            // closing the window during a run asks first
            Assert.False(host.RequestClose());
            host.RunFrames(60);
            return host;
        }
        // Any other name ends here, on the pause popup; "paused" is the one the tests use.
        Key(host, input, "Escape");
        host.RunFrames(60);
        return host;
    }

    /// <summary>A button by its name, or by "parent/name" where the name is not unique.</summary>
    private static UiButton Find(GameHost host, string path)
    {
        // For "Card_1/ChooseButton" the engine finds Card_1 in the scene and the rest is looked up
        // below it, which picks one card's button out of several with the same name.
        var parts = path.Split('/');
        var go = host.Engine.Find(parts[0])!;
        foreach (var part in parts.Skip(1)) go = go.Find(part)!;
        return go.GetComponent<UiButton>()!;
    }

    private static void Key(GameHost host, InputScript input, string key)
    {
        // Scripted input is tied to a frame number, so the key is set for the next frame and
        // exactly that frame is run.
        input.Key(host.Engine.Time.FrameCount + 1, key);
        host.RunFrames(1);
    }

    /// <summary>
    /// Compared by value as a record. The sounds are joined into one string because a list inside
    /// it would compare by reference and two equal outcomes would differ.
    /// </summary>
    private readonly record struct Outcome(int Clicks, string Sounds, GameState State);

    /// <summary>Acts on the screen, by key or by a click on the button's middle, and notes what the button did.</summary>
    private static Outcome Act(string screen, string button, string? key)
    {
        using var host = Reach(screen, out var input);
        var target = Find(host, button);
        var sounds = new List<string>();
        var onClick = target.OnClick;
        // Wraps the button's own handler to keep only the sounds played while it runs; music or
        // sounds from the rest of the game would blur the comparison.
        target.OnClick = () =>
        {
            int before = host.Sounds().Played.Count;
            onClick?.Invoke();
            sounds.AddRange(host.PlayedKeys().Skip(before));
        };
        // Only the difference counts, as the button may have been pressed on the way to this
        // screen.
        int clicks = target.ClickCount;
        if (key != null) Key(host, input, key);
        else
        {
            var at = target.ScreenRect.Center;
            input.Click(host.Engine.Time.FrameCount + 1, at.X, at.Y);
        }
        // Long enough for a click to be pressed, held and released; the key gets the same wait, so
        // both states are read after the action has settled.
        host.RunFrames(InputScript.ClickHoldFrames + 4);
        return new Outcome(target.ClickCount - clicks, string.Join(" ", sounds), GameController.CurrentGameState);
    }

    [Theory]
    [InlineData("menu", "Enter", "StartButton", 1)]
    [InlineData("welcome", "Enter", "StartButton", 1)]
    [InlineData("play", "B", "BuildButton", 1)]
    [InlineData("paused", "Enter", "ContinueButton", 1)]
    [InlineData("paused", "B", "BuildButton", 0)]
    [InlineData("leave-question", "Enter", "LeaveYesButton", 1)]
    [InlineData("level-up", "2", "Card_1/ChooseButton", 1)]
    [InlineData("level-up", "B", "BuildButton", 0)]
    public void A_key_does_exactly_what_a_click_on_its_button_does(string screen, string key, string button, int clicks)
    {
        var byKey = Act(screen, button, key);
        var byClick = Act(screen, button, null);

        // Rows with 0 clicks cover a button that lies under another screen. The equality below
        // then demands that a pointer click does not reach it either.
        Assert.Equal(clicks, byKey.Clicks);
        Assert.Equal(byClick, byKey);
        if (clicks > 0) Assert.NotEmpty(byKey.Sounds);
    }

    [Fact]
    public void Tab_and_the_arrows_move_over_the_topmost_screen_only_and_enter_presses_the_focused_button()
    {
        using var host = Reach("paused", out var input);
        var focus = host.Engine.Ui.Focus;
        var popup = host.Engine.Find("PausePopup")!;
        Assert.Null(focus.Focused);

        var seen = new List<UiButton>();
        for (int i = 0; i < 4; i++)
        {
            Key(host, input, "Tab");
            seen.Add(focus.Focused!);
        }
        // it starts on the main button, goes round the popup's three buttons and comes back
        var continueButton = Find(host, "ContinueButton");
        Assert.Equal([continueButton, seen[1], seen[2], continueButton], seen);
        Assert.Equal(3, seen.Distinct().Count());
        // Looking each name up inside the popup must give the same object, which proves the focus
        // never strayed to a button beneath it.
        Assert.All(seen, b => Assert.Same(b.GameObject, popup.Find(b.GameObject.Name)));

        var menu = Find(host, "PausePopup/MenuButton");
        var gear = Find(host, "PauseSettingsButton");
        // Unlike Tab, Down does not wrap: the second Down stays on the menu button.
        foreach (var (key, expected) in new[] { ("Down", menu), ("Down", menu), ("Up", continueButton), ("Up", gear) })
        {
            Key(host, input, key);
            Assert.Same(expected, focus.Focused);
        }
        Key(host, input, "Enter");
        // Only the focused gear was pressed, once; moving the focus over the others must not click
        // them.
        Assert.Equal((1, 0, 0), (gear.ClickCount, continueButton.ClickCount, menu.ClickCount));

        // the settings opened over the popup are the topmost screen now; a press of the pointer hides the focus
        Key(host, input, "Tab");
        var settings = host.Engine.Find(SettingsScreenBuilder.PanelName)!;
        Assert.Same(focus.Focused!.GameObject, settings.Find(focus.Focused.GameObject.Name));
        input.Click(host.Engine.Time.FrameCount + 1, 5, 5);
        host.RunFrames(InputScript.ClickHoldFrames + 2);
        Assert.Null(focus.Focused);
    }

    [Fact]
    public void Keys_on_the_settings_screen_opens_the_list_and_escape_closes_the_list_first()
    {
        using var host = Reach("menu", out var input);
        Find(host, Scenes.MenuSceneBuilder.SettingsButtonName).Press();
        host.RunFrames(30);
        var keys = Find(host, "KeysButton");
        // A real click at the button's middle, so the pointer path is tested as well and not just
        // the handler.
        input.Click(host.Engine.Time.FrameCount + 1, keys.ScreenRect.Center.X, keys.ScreenRect.Center.Y);
        host.RunFrames(InputScript.ClickHoldFrames + 2);
        var view = host.Engine.Find("KeysView")!;
        Assert.True(view.ActiveInHierarchy);

        // One Escape closes only the list; the settings panel under it must still be open.
        Key(host, input, "Escape");
        Assert.False(view.ActiveInHierarchy);
        Assert.True(host.Engine.Find(SettingsScreenBuilder.PanelName)!.ActiveInHierarchy);
    }
}
