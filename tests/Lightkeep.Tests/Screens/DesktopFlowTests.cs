/*
 * Plays the desktop player's paths through the real scenes on a headless host: Escape, the pause
 * popup, closing the window and the settings that outlive a restart. OpenRun brings a host into a
 * running game, Press works buttons directly, and Key feeds a scripted key to the next frame. The
 * outcome is read from static game state, such as GameController and ResourceController, and from
 * which named objects are active. RequestClose answers true when the window may close at once, and
 * false when the leave question has been put up instead.
 */
using Lightkeep.Core;
using Lightkeep.Engine.UI;
using Lightkeep.Player;
using Lightkeep.Progression;
using Lightkeep.Scenes;
using Lightkeep.Screens;
using Lightkeep.Services;
using Lightkeep.Tests.Game;
using Lightkeep.Waves;

namespace Lightkeep.Tests.Screens;

/// <summary>The desktop player's ways in and out: the settings screen, Escape as "back", and the leave question.</summary>
[Collection("Statics")]
public sealed class DesktopFlowTests
{
    /// <summary>
    /// Starts a host and brings it into play. The tutorial is marked finished before the game scene
    /// opens; otherwise START would lead into the tutorial state and the final assertion would
    /// fail. The caller disposes the host and uses the returned script to send keys.
    /// </summary>
    private static GameHost OpenRun(out InputScript input, string? dataDir = null)
    {
        var host = TestGame.Start(seed: 5, dataDir: dataDir);
        GameServices.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        input = new InputScript();
        host.UseScript(input);
        host.Open(SceneIndex.Game);
        Press(host, "StartButton");
        host.RunFrames(90);
        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        return host;
    }

    /// <summary>
    /// Calls the button directly instead of through the pointer, so it first makes sure a player
    /// could press it: interactable and visible with all its parents. One frame then runs to let
    /// the result take effect.
    /// </summary>
    private static void Press(GameHost host, string name)
    {
        var button = host.Engine.Find(name)!.GetComponent<UiButton>()!;
        Assert.True(button.Interactable && button.GameObject.ActiveInHierarchy, name + " cannot be pressed");
        button.Press();
        host.RunFrames(1);
    }

    /// <summary>
    /// The script works by frame number, so the key is set for the coming frame and exactly that
    /// frame is run.
    /// </summary>
    private static void Key(GameHost host, InputScript input, string key)
    {
        input.Key(host.Engine.Time.FrameCount + 1, key);
        host.RunFrames(1);
    }

    /// <summary>
    /// Looks at the whole chain of parents, so a popup that is active itself under a hidden parent
    /// counts as closed.
    /// </summary>
    private static bool Open(GameHost host, string name) => host.Engine.Find(name)!.ActiveInHierarchy;

    [Fact]
    public void Escape_closes_the_topmost_popup_first_and_then_pauses()
    {
        using var host = OpenRun(out var input);
        Key(host, input, "Escape");
        Assert.Equal(GameState.Pause, GameController.CurrentGameState);
        Press(host, "PauseSettingsButton");
        Assert.False(host.RequestClose());
        // the pause popup steps aside while the question is asked over the settings opened from it
        Assert.True(Open(host, "LeaveQuestion") && Open(host, SettingsScreenBuilder.PanelName));
        Assert.False(Open(host, "PausePopup"));

        // Three windows are now stacked: question, settings, pause popup. Each Escape takes away
        // one, and the run continues only when the last is gone.
        Key(host, input, "Escape");
        Assert.False(Open(host, "LeaveQuestion"));
        Assert.True(Open(host, SettingsScreenBuilder.PanelName) && Open(host, "PausePopup"));
        Key(host, input, "Escape");
        Assert.False(Open(host, SettingsScreenBuilder.PanelName));
        Assert.True(Open(host, "PausePopup") && Open(host, "Fade"));
        Key(host, input, "Escape");
        Assert.False(Open(host, "PausePopup"));
        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        // With no popup open, Space toggles between pause and play, as Escape does.
        Key(host, input, "Space");
        Assert.Equal(GameState.Pause, GameController.CurrentGameState);
        Key(host, input, "Space");
        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        Assert.False(GameHost.QuitRequested);
    }

    [Fact]
    public void Escape_on_the_menu_closes_its_popups_and_never_quits()
    {
        using var host = TestGame.Start(seed: 3);
        var input = new InputScript();
        host.UseScript(input);
        host.RunFrames(2);
        // Opens three layers on the menu, the erase question lowest and the recorded view on top,
        // so the order in which Escape removes them can be seen.
        Press(host, "EraseProgressButton");
        Press(host, MenuSceneBuilder.SettingsButtonName);
        Press(host, "WhatIsRecordedButton");
        Assert.True(Open(host, "RecordedView") && Open(host, "EraseConfirmPopup"));

        Key(host, input, "Escape");
        Assert.False(Open(host, "RecordedView"));
        Assert.True(Open(host, SettingsScreenBuilder.PanelName));
        Key(host, input, "Escape");
        Assert.False(Open(host, SettingsScreenBuilder.PanelName));
        Assert.True(Open(host, "EraseConfirmPopup") && Open(host, "PopupFade"));
        Key(host, input, "Escape");
        Assert.False(Open(host, "EraseConfirmPopup") || Open(host, "PopupFade"));
        // Nothing is left to close by now, and this further Escape must leave the player on the
        // menu.
        Key(host, input, "Escape");
        Assert.False(GameHost.QuitRequested);
        Assert.Equal("menu", host.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Menu_on_the_pause_popup_leaves_at_once_with_the_waves_survived()
    {
        using var host = OpenRun(out var input);
        // Wave 4 is the one being played, so three waves are survived and leaving pays 3 gems.
        LevelController.Level = 4;
        float gems = ResourceController.Gems;
        Key(host, input, "Escape");
        Press(host, "MenuButton");
        Assert.Equal("menu", host.Engine.ActiveScene.Name);
        // The pause had stopped time; the menu would stand still if the scale were not put back to
        // 1.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.Equal(gems + 3, ResourceController.Gems);
        Assert.False(GameHost.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_window_during_a_run_asks_first(bool yes)
    {
        using var host = OpenRun(out _);
        LevelController.Level = 4;
        float gems = ResourceController.Gems;
        // A refused close keeps the window and the scene open and stops time until the player
        // answers.
        Assert.False(host.RequestClose());
        host.RunFrames(1);
        Assert.True(Open(host, "LeaveQuestion"));
        Assert.Equal("game", host.Engine.ActiveScene.Name);
        Assert.Equal(0f, host.Engine.Time.TimeScale);

        // Yes goes to the menu, pays the three survived waves of wave 4 and then asks the host to
        // quit. No resumes the run and pays nothing.
        Press(host, yes ? "LeaveYesButton" : "LeaveNoButton");
        host.RunFrames(2);
        if (yes)
        {
            Assert.Equal("menu", host.Engine.ActiveScene.Name);
            // what MENU pays from the pause popup: the waves survived
            Assert.Equal(gems + 3, ResourceController.Gems);
            Assert.True(GameHost.QuitRequested);
        }
        else
        {
            Assert.Equal("game", host.Engine.ActiveScene.Name);
            Assert.False(Open(host, "LeaveQuestion"));
            Assert.Equal(GameState.Play, GameController.CurrentGameState);
            Assert.Equal(gems, ResourceController.Gems);
            Assert.False(GameHost.QuitRequested);
        }
    }

    [Theory]
    [InlineData("play")]
    [InlineData("double speed")]
    [InlineData("pause popup")]
    public void No_to_the_leave_question_goes_back_to_where_the_player_was(string from)
    {
        using var host = OpenRun(out var input);
        if (from == "double speed") Press(host, "SpeedButton");
        if (from == "pause popup") Key(host, input, "Escape");
        // State, speed and clock are noted before the question appears, so each starting point is
        // compared with itself: double speed must come back as double speed, and a paused run must
        // stay paused.
        var state = GameController.CurrentGameState;
        float speed = host.Engine.Time.TimeScale;
        double clock = host.Engine.Time.TotalTime;

        Assert.False(host.RequestClose());
        host.RunFrames(30);
        // the run stands still under the question, the one popup on the dimmed field
        Assert.True(Open(host, "LeaveQuestion"));
        Assert.False(Open(host, "PausePopup") || Open(host, "Fade"));
        Assert.Equal(GameState.Pause, GameController.CurrentGameState);
        // Exact equality holds because a time scale of 0 adds nothing to the clock in any of the
        // 30 frames.
        Assert.Equal(clock, host.Engine.Time.TotalTime);

        Press(host, "LeaveNoButton");
        Assert.False(Open(host, "LeaveQuestion"));
        Assert.Equal(state, GameController.CurrentGameState);
        Assert.Equal(speed, host.Engine.Time.TimeScale);
        // The pause popup and its fade must both return when the player came from there; from the
        // other two starts they must not be up together.
        Assert.Equal(from == "pause popup", Open(host, "PausePopup") && Open(host, "Fade"));
        Assert.False(GameHost.QuitRequested);
    }

    [Fact]
    public void Closing_the_window_on_an_end_page_pays_its_reward()
    {
        using var host = OpenRun(out _);
        LevelController.Level = 3;
        EventHub.GameOver();
        host.RunFrames(60);
        // Read after the end page has appeared and before the close, so the difference is just
        // what closing pays.
        float gems = ResourceController.Gems;
        int reward = host.Engine.Find("UIController")!.GetComponent<UIController>()!.RewardedGems;
        // Without this check, a reward of 0 would let the test pass with nothing paid.
        Assert.True(reward > 0);
        Assert.True(host.RequestClose());
        Assert.Equal(gems + reward, ResourceController.Gems);
    }

    [Fact]
    public void Nothing_is_asked_outside_a_run()
    {
        using var host = TestGame.Start(seed: 2);
        host.RunFrames(2);
        Assert.True(host.RequestClose());
        // The scene is open but START has not been pressed, so there is no run to lose and the
        // window may close without a question.
        host.Open(SceneIndex.Game);
        Assert.True(host.RequestClose());
        Assert.False(Open(host, "LeaveQuestion"));
    }

    [Fact]
    public void Settings_changed_on_screen_are_stored_and_applied_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-settings-").FullName;
        try
        {
            // The inner block disposes the first host before a second one opens on the same
            // folder, as a real restart would.
            using (var host = GameHost.Create(dir, 1, diagnostic: _ => { }))
            {
                var input = new InputScript();
                host.UseScript(input);
                host.RunFrames(2);
                Press(host, MenuSceneBuilder.SettingsButtonName);
                Press(host, "MuteSwitch");
                Press(host, "ReducedMotionSwitch");
                Press(host, "EventLogSwitch");
                // drag the effects slider's knob to the left end of its track, through the real pointer, once
                // the freshly opened panel takes presses
                host.RunFrames(30);
                var track = host.Engine.Find("EffectsVolumeSlider")!.GetComponent<UiRect>()!.ScreenRect;
                // The drag ends 20 units beyond the track's left edge, so the value is held at
                // exactly 0 and not merely near it.
                input.Drag(host.Engine.Time.FrameCount + 1, track.Right - 30, track.Center.Y, track.X - 20, track.Center.Y, 10);
                // Covers the 10 frames of the drag, the script's rest after it and two more for
                // the release to be handled.
                host.RunFrames(10 + InputScript.DragRestFrames + 2);
                // M toggles the mute that the switch has already turned on: the first press lifts
                // it, the second sets it again, and that muted state is what the restart must
                // bring back.
                Key(host, input, "M");
                Assert.False(host.Engine.Sound.MasterMute);
                Key(host, input, "M");
                Assert.True(host.Engine.Sound.MasterMute);
                Assert.True(host.Engine.Tweens.ReducedMotion);
                Assert.Equal(0f, AudioControllerEffects());
                // The file is read while the host is still running, so a change has to be written
                // when it is made and not only at shutdown.
                Assert.Contains("\"reducedMotion\": true", File.ReadAllText(Path.Combine(dir, GameSettings.FileName)));
            }

            using var again = GameHost.Create(dir, 1, diagnostic: _ => { });
            Assert.True(again.Engine.Sound.MasterMute);
            Assert.True(again.Engine.Tweens.ReducedMotion);
            // The event log switch was pressed once, which turned recording off; the master volume
            // below was never touched and stays at 1.
            Assert.False(GameServices.Analytics.Enabled);
            Assert.Equal(0f, AudioControllerEffects());
            Assert.Equal(1f, again.Engine.Sound.MasterVolume);
        }
        finally
        {
            // The second host is disposed at the end of the try block, before this runs, so it no
            // longer uses the folder being deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    private static float AudioControllerEffects() => Lightkeep.Audio.AudioController.EffectsVolume;

    [Fact]
    public void The_recorded_view_shows_the_last_lines_of_the_event_log()
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-log-").FullName;
        try
        {
            // Forty events, event_0 to event_39, are on disk before the host starts. The view must
            // show only the newest of them, ending with event_39.
            File.WriteAllText(Path.Combine(dir, AnalyticsService.FileName),
                string.Concat(Enumerable.Range(0, 40).Select(i => $"{{\"time\":\"2026-01-02T03:04:05.000Z\",\"name\":\"event_{i}\"}}\n")));
            using var host = TestGame.Start(seed: 1, dataDir: dir);
            host.RunFrames(2);
            Press(host, MenuSceneBuilder.SettingsButtonName);
            Press(host, "WhatIsRecordedButton");
            var text = host.Engine.Find("RecordedView")!.Find("Lines")!.Find("Text")!.GetComponent<UiText>()!.Text;
            var lines = text.Split('\n');
            Assert.Equal(SettingsController.RecordedLinesShown, lines.Length);
            Assert.EndsWith("event_39", lines[^1]);
            // No brace in the text means the lines are shown in a readable form and not as raw
            // JSON.
            Assert.DoesNotContain("{", text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
