/*
 * Runs the real game scene frame by frame and checks the tutorial's steps, the pause key and the
 * upgrade panel. OpenGame decides through the stored tutorial flag whether START leads to the
 * lesson or straight into play. Most buttons are pressed directly, while dragging, tapping and
 * keys go through an InputScript set for coming frame numbers. The lesson is timed, so the frame
 * counts between steps matter: each wait is a little longer than the delay it has to outlast.
 */
using Lightkeep.Player;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Tests.Game;
using Lightkeep.Towers;
using Lightkeep.Audio;
using Lightkeep.Scenes;
using Lightkeep.Screens;
using Lightkeep.Waves;

namespace Lightkeep.Tests.Screens;

/// <summary>The real game scene on the headless host: the tutorial's timeline and the desktop's pause key.</summary>
[Collection("Statics")]
public sealed class GameSceneTests
{
    /// <summary>
    /// The flag is stored before the scene opens, so it is in place when START is pressed. The
    /// caller owns the returned host and disposes it.
    /// </summary>
    private static GameHost OpenGame(bool tutorialDone, out InputScript input)
    {
        var host = TestGame.Start(seed: 5);
        if (tutorialDone) GameServices.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        input = new InputScript();
        host.UseScript(input);
        host.Open(SceneIndex.Game);
        return host;
    }

    /// <summary>
    /// Presses without running a frame, unlike a real click, so callers advance the host themselves
    /// before reading anything that changes with the next frame.
    /// </summary>
    private static void Press(GameHost host, string name)
    {
        var button = host.Engine.Find(name)!.GetComponent<UiButton>()!;
        Assert.True(button.Interactable && button.GameObject.ActiveInHierarchy, name + " cannot be pressed");
        button.Press();
    }

    private static string Text(GameHost host) => host.Engine.Find("Tutorial")!.GetComponent<TutorialController>()!.Text;

    private static string Hint(GameHost host) => host.Engine.Find("Tutorial")!.GetComponent<TutorialController>()!.HintText;

    /// <summary>
    /// The lit opening in screen coordinates, which lets it be compared directly with the
    /// rectangles of interface elements and with projected world positions.
    /// </summary>
    private static RectF Hole(GameHost host) => Spotlight.HoleOf(host.Engine.MainCamera!, host.Engine.Find("TutorialCircle")!);

    /// <summary>
    /// Touching edges count as inside, so an opening of exactly the inner size still holds it.
    /// </summary>
    private static bool Holds(RectF outer, RectF inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;

    private static List<GameObject> Towers(GameHost host) => host.Engine.FindGameObjectsWithTag(Tags.Tower);

    /// <summary>
    /// Counts exact matches, so a step reported twice shows up as 2 and fails a check for 1.
    /// </summary>
    private static int Reported(string name) => GameServices.Ads.CustomEvents.Count(e => e == name);

    [Fact]
    public void The_first_run_teaches_build_build_merge_then_tap()
    {
        using var host = OpenGame(tutorialDone: false, out var input);
        Assert.Equal(GameState.Menu, GameController.CurrentGameState);
        Press(host, "StartButton");
        host.RunFrames(2);
        Assert.Equal(GameState.Tutorial, GameController.CurrentGameState);
        Assert.Equal("Build Your First Tower", Text(host));
        Assert.True(host.Engine.Find("TutorialCircle")!.ActiveSelf);
        // the gold a tower costs is in view from the first step, and the spotlight lights BUILD, not the road
        Assert.True(host.Engine.Find("GoldView")!.ActiveInHierarchy);
        var cam = host.Engine.MainCamera!;
        var build = host.Engine.Find("BuildButton")!.GetComponent<UiRect>()!.ScreenRect;
        var finish = cam.WorldToScreen(host.Engine.Find("FinishLine")!.Transform.Position);
        // Six samples, ten frames apart, check the spotlight over a stretch of time and not at one
        // lucky moment. Screen y grows downwards, so an opening whose top lies below the finish
        // line stays off the road.
        for (int frame = 0; frame < 60; frame += 10)
        {
            host.RunFrames(10);
            Assert.True(Holds(Hole(host), build), $"the spotlight {Hole(host)} leaves BUILD {build} in the dark");
            Assert.True(Hole(host).Y > finish.Y, "the spotlight reaches the road");
        }
        // However long the player hesitates over the first tower, no wave may be prepared and no
        // enemy may appear.
        host.RunFrames(60);
        Assert.Equal(0, host.Engine.Find("LevelController")!.GetComponent<LevelController>()!.LevelEnemiesCount);
        Assert.Empty(host.Engine.FindGameObjectsWithTag(Tags.Enemy));

        Press(host, "BuildButton");
        host.RunFrames(1);
        Assert.Equal("Great!", Text(host));
        // The praise stays for about a second before the first tower is reported, and about
        // another second passes before the next instruction.
        host.RunFrames(62);
        Assert.Equal(1, Reported("tutorial_first_tower_created"));
        host.RunFrames(62);
        Assert.Equal("Build One More!", Text(host));

        Assert.Equal("", Hint(host));
        Press(host, "BuildButton");
        host.RunFrames(1);
        Assert.Equal("Merge Towers to Increase Damage!", Text(host));
        Assert.Equal(1, Reported("tutorial_second_tower_created"));
        var hand = host.Engine.Find("TutorialHand")!;
        Assert.True(hand.ActiveSelf);
        // two towers have spent the gold: BUILD is grey, and the lesson says why
        Assert.False(host.Engine.Find("BuildButton")!.GetComponent<UiButton>()!.Interactable);
        Assert.Equal(string.Join(" ", TutorialController.BuildHintLines), Hint(host));
        // grown, the spotlight lights every spot for the merge while the road and the keep stay dimmed
        host.RunFrames(62);
        foreach (var spot in host.Engine.FindGameObjectsWithTag(Tags.Spot))
            Assert.True(Holds(Hole(host), HudLayoutTests.SpotFootprint(cam, spot.Transform.Position)), $"{spot.Name} is left in the dark");
        Assert.True(Hole(host).Y > finish.Y, "the spotlight reaches the road");

        // drag the first tower onto the second, through the real pointer
        var towers = Towers(host);
        // Both positions are taken before the drag starts, since the dragged tower moves with the
        // pointer.
        var from = cam.WorldToScreen(towers[0].Transform.Position);
        var to = cam.WorldToScreen(towers[1].Transform.Position);
        long now = host.Engine.Time.FrameCount;
        input.Drag(now + 1, from.X, from.Y, to.X, to.Y, 12);
        // Twelve frames of dragging, the script's rest and two more for the drop to be handled.
        // Two towers of level 1 then become one of level 2.
        host.RunFrames(12 + InputScript.DragRestFrames + 2);
        Assert.Single(Towers(host));
        Assert.Equal(2, Towers(host)[0].GetComponent<TowerSettings>()!.Level);
        Assert.Equal("Enemies are coming", Text(host));
        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        Assert.Equal(1, GameServices.Store.GetInt(ConstKeys.TUTORIAL_FINISHED_KEY));
        Assert.Equal(1, Reported("tutorial_first_tower_merged"));
        // The merge ends the tutorial state and stores the flag at once, but the first wave is
        // reported only after the "Enemies are coming" text has had its time, within the next 185
        // frames.
        Assert.DoesNotContain("Day_1_Wave_1_Started", GameServices.Ads.CustomEvents);

        host.RunFrames(185);
        Assert.Equal(1, Reported("Day_1_Wave_1_Started"));
        Assert.False(host.Engine.Find("TutorialCircle")!.ActiveSelf);
        Assert.Equal("", Text(host));
        Assert.Equal("", Hint(host));

        host.RunFrames(185);
        Assert.Equal("Tap to hit the Enemy by Light", Text(host));
        // a tap on the field ends the lesson
        input.Click(host.Engine.Time.FrameCount + 1, 540, 800);
        host.RunFrames(4);
        Assert.Equal(1, Reported("tutorial_fist_magic_tap"));
        Assert.Equal("", Text(host));
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void A_second_tower_within_a_second_skips_the_first_tower_report()
    {
        using var host = OpenGame(tutorialDone: false, out _);
        Press(host, "StartButton");
        host.RunFrames(2);
        Press(host, "BuildButton");
        // Twenty frames are well short of the delay before the first tower is reported. The second
        // tower overtakes that report, and the 200 frames that follow would be long enough for it
        // to appear if it were still waiting.
        host.RunFrames(20);
        Press(host, "BuildButton");
        host.RunFrames(200);
        Assert.Equal(0, Reported("tutorial_first_tower_created"));
        Assert.Equal("Merge Towers to Increase Damage!", Text(host));
    }

    [Fact]
    public void Escape_pauses_a_run_in_play_and_continues_it()
    {
        using var host = OpenGame(tutorialDone: true, out var input);
        Press(host, "StartButton");
        host.RunFrames(60);
        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        input.Key(host.Engine.Time.FrameCount + 1, "Escape");
        host.RunFrames(1);
        Assert.Equal(GameState.Pause, GameController.CurrentGameState);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.True(host.Engine.Find("PausePopup")!.ActiveSelf);
        // Frames go on while the time scale is 0, so the second Escape is still read and can end
        // the pause.
        input.Key(host.Engine.Time.FrameCount + 1, "Escape");
        host.RunFrames(1);
        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Escape_is_refused_in_the_tutorial()
    {
        using var host = OpenGame(tutorialDone: false, out var input);
        Press(host, "StartButton");
        host.RunFrames(2);
        input.Key(host.Engine.Time.FrameCount + 1, "Escape");
        host.RunFrames(2);
        Assert.Equal(GameState.Tutorial, GameController.CurrentGameState);
        Assert.False(host.Engine.Find("PausePopup")!.ActiveSelf);
    }

    [Fact]
    public void The_panels_open_on_their_tab_and_close_together()
    {
        using var host = OpenGame(tutorialDone: true, out _);
        Press(host, "ShopButton");
        host.RunFrames(1);
        var panel = host.Engine.Find("UpgradePanel")!;
        Assert.True(panel.ActiveSelf);
        var pages = panel.Find("Pages")!;
        // The chosen page is the last child of Pages, so switching tabs is checked by the order of
        // the children.
        Assert.Equal("ShopPage", pages.Transform.GetChild(pages.Transform.ChildCount - 1).GameObject.Name);
        Assert.Equal("shop_panel_opened", GameServices.Ads.CustomEvents.Last());
        Press(host, "DefenseTab");
        Assert.Equal("DefensePage", pages.Transform.GetChild(pages.Transform.ChildCount - 1).GameObject.Name);
        Press(host, "CloseButton");
        host.RunFrames(1);
        Assert.False(panel.ActiveSelf);
        // No run has started, so closing the panel returns the player to the welcome popup.
        Assert.True(host.Engine.Find("WelcomePopup")!.ActiveSelf);
    }

    [Theory]
    [InlineData("Upgrade", "Shop")]
    [InlineData("Quests", "Upgrade")]
    [InlineData("Shop", "Quests")]
    public void Each_panel_opening_plays_one_click_and_raises_its_own_tab(string page, string other)
    {
        using var host = OpenGame(tutorialDone: true, out _);
        // Opening a page, then another, then the first again covers a first opening, a change of
        // tab and a return, where a leftover lift or a second click sound would show.
        foreach (var opened in new[] { page, other, page })
        {
            // Clearing the log each round keeps sounds from the previous opening and closing out
            // of the count.
            host.Sounds().ClearLog();
            Press(host, opened + "Button");
            host.RunFrames(2);
            Assert.Equal(1, host.PlayedKeys().Count(k => k == SoundNames.Button));
            Assert.True(host.Engine.Find(opened + "Page")!.ActiveSelf);
            // the defense tab is never chosen here, so it stands at the lowered height
            float lowered = host.Engine.Find("DefenseTab")!.Transform.LocalPosition.Y;
            foreach (var title in GameScreens.PageTitles)
            {
                float y = host.Engine.Find(title + "Tab")!.Transform.LocalPosition.Y;
                // Only the opened page's tab is raised, by NavButtonLift; the lift is subtracted
                // because y grows downwards. The other tabs must be back at the lowered height.
                Assert.Equal(title == opened ? lowered - UpgradePanel.NavButtonLift : lowered, y);
            }
            Press(host, "CloseButton");
            host.RunFrames(1);
        }
    }
}
