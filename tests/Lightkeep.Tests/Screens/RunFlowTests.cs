/*
 * Drives a UIController through starting, pausing, losing, completing and leaving a run, and
 * checks game state, screens, pay-outs, sounds and saved values. Each test builds a Fixture, calls
 * the controller directly or raises an EventHub event it subscribes to, then steps frames by hand
 * when the outcome is delayed. Much of the state read back is static (GameController,
 * LevelController, ResourceController, WorldGameController, GameServices), so the fixture must be
 * created before a test sets any of it. The shared "Statics" collection keeps these tests from
 * running in parallel with others that touch the same statics.
 */
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Audio;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Audio;
using Lightkeep.Screens;
using Lightkeep.Waves;
using Lightkeep.Tests.Game;

namespace Lightkeep.Tests.Screens;

/// <summary>
/// The run flow of the game scene's screen controller, on a small fixture of its screens: the objects the tests
/// look at are the fixture's, the rest are stand-ins, so the controller is wired as fully as in the built scene.
/// </summary>
[Collection("Statics")]
public sealed class RunFlowTests
{
    private sealed class Fixture
    {
        public readonly GameEngine Engine;
        public readonly UIController Ui;
        public readonly GameObject Fade, Welcome, Pause, GameOverPage, WorldPage, Stats, Build, WaveInfo, PlayerStats, RewardGroup;
        public readonly UiButton Double;
        public readonly UiText Reward, MenuDay, GameDay;
        public readonly List<string> Events = new();
        public readonly GameObject[] Steps;

        /// <summary>
        /// The order matters: statics are reset before new services are stored in them, the saved
        /// tutorial flag is written before the controller exists, and the objects are made before
        /// the controller's fields are pointed at them.
        /// </summary>
        public Fixture(bool tutorialDone = true, string videos = GameSettings.RewardedVideoAlways)
        {
            StaticState.ResetAll();
            GameServices.Settings = new GameSettings { RewardedVideoAvailability = videos };
            GameServices.Ads = new AdService(GameServices.Settings);
            GameServices.Ads.Initialize("k", AdKind.RewardedVideo);
            if (tutorialDone) GameServices.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
            Engine = new GameEngine(1);
            Engine.RegisterScene(SceneIndex.Menu, "menu", _ => { });
            // Attaching needs the engine, so it waits until here although the ad service was
            // initialized earlier.
            GameServices.Ads.Attach(RewardedVideoScreen.In(Engine));
            Engine.CreateObject("audio").AddComponent<AudioController>(a => a._sounds = AudioController.LoadAuthoredSounds());
            // Objects start hidden unless asked otherwise, so one found active later was switched
            // on by the code under test.
            GameObject Obj(string name, bool active = false)
            {
                var go = Engine.CreateObject(name);
                go.SetActive(active);
                return go;
            }
            Fade = Obj("fade"); Welcome = Obj("welcome"); Pause = Obj("pause"); GameOverPage = Obj("gameover");
            WorldPage = Obj("world"); Stats = Obj("stats"); Build = Obj("build"); WaveInfo = Obj("wave"); PlayerStats = Obj("stats-hud");
            Steps = new[] { Obj("step1"), Obj("step2"), Obj("step3") };
            RewardGroup = Obj("reward-group");
            // The text is a child of the reward group and stays active itself; hiding the group is
            // what hides the amount.
            Reward = Engine.CreateObject("reward", RewardGroup.Transform).AddComponent<UiText>();
            Double = Obj("double").AddComponent<UiButton>();
            MenuDay = Engine.CreateObject("menu-day").AddComponent<UiText>();
            GameDay = Engine.CreateObject("game-day").AddComponent<UiText>();
            var canvas = Engine.CreateObject("canvas");
            Ui = canvas.AddComponent<UIController>(u =>
            {
                u._fade = Fade; u._welcomePopup = Welcome; u._pausePopup = Pause; u._gameOverPageBlur = GameOverPage;
                u._worldCompletedPageBlur = WorldPage; u._gameStatisticPopup = Stats; u._buildBtn = Build;
                u._waveInfo = WaveInfo; u._playerStats = PlayerStats; u._rewardedGemsView = Reward;
                u._doubleRewardOfferBtn = Double; u._menuDayLabel = MenuDay; u._gameDayLabel = GameDay;
                u._worldStep1 = Steps[0]; u._worldStep2 = Steps[1]; u._worldStep3 = Steps[2];
                // no shared tabbed panel here: a panel is simply shown
                u.ShowPanelPage = page => page.SetActive(true);
                StandInWiring.Fill(u, Engine);
            });
            SceneWiring.Check(Engine.ActiveScene);
            // The frame number is stored with the event so a test can work out the delay between
            // two raises.
            EventHub.OnGameStarted += () => Events.Add("GameStarted@" + Engine.Time.FrameCount);
            EventHub.OnTutorialStarted += () => Events.Add("TutorialStarted");
            // One frame passes before a test sees the fixture, so first-frame work of the
            // components is behind it.
            Frames(1);
        }

        /// <summary>
        /// Steps n frames of 1/60 s, so 60 make one second. Ads are pumped before each frame with
        /// unscaled time, so their clock does not depend on the game's time scale, which is 0 in a
        /// pause.
        /// </summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                GameServices.Ads.Pump(Engine.Time.UnscaledTotalTime);
                Engine.Frame(1 / 60f);
            }
        }

        /// <summary>
        /// Evaluated anew on each read, in the order played, so it includes sounds made since the
        /// last look. The cast requires the engine to run on the silent backend.
        /// </summary>
        public IEnumerable<string> Sounds => ((SilentSoundBackend)Engine.Sound).Played.Select(p => p.ClipName);
    }

    [Fact]
    public void The_scene_opens_on_the_in_game_menu_of_day_one()
    {
        var f = new Fixture();
        Assert.Equal(GameState.Menu, GameController.CurrentGameState);
        Assert.True(f.Welcome.ActiveSelf);
        Assert.False(f.Build.ActiveSelf || f.WaveInfo.ActiveSelf || f.PlayerStats.ActiveSelf);
        Assert.Equal("Day 1", f.MenuDay.Text);
        Assert.Equal("Day 1", f.GameDay.Text);
        Assert.True(f.Steps[0].ActiveSelf);
    }

    [Fact]
    public void First_start_hands_over_to_the_tutorial_without_starting_waves()
    {
        var f = new Fixture(tutorialDone: false);
        f.Ui.StartGame();
        // 120 frames are two seconds, well past the 0.8 s after which an ordinary start raises its
        // second event, so a late GameStarted would show up in the list.
        f.Frames(120);
        Assert.Equal(new[] { "TutorialStarted" }, f.Events);
        Assert.True(f.Build.ActiveSelf);
        Assert.False(f.WaveInfo.ActiveSelf);
    }

    [Fact]
    public void A_later_start_raises_game_started_now_and_again_after_the_build_button_punch()
    {
        var f = new Fixture();
        long pressed = f.Engine.Time.FrameCount;
        f.Ui.StartGame();
        // No frame has run since the press, so the first event must come from within StartGame
        // itself.
        Assert.Single(f.Events);
        // 40 frames are about 0.67 s, still short of the delay; the 20 below bring it to a full
        // second.
        f.Frames(40);
        Assert.False(f.WaveInfo.ActiveSelf);
        f.Frames(20);
        Assert.Equal(2, f.Events.Count);
        // Takes the number after the "@": "GameStarted@50" gives 50. 0.8 s is 48 frames, and the
        // range leaves a little room for where the delay falls between frames.
        long second = long.Parse(f.Events[1].Split('@')[1]);
        Assert.InRange(second - pressed, 47, 50); // 0.8 s at 60 fps
        Assert.True(f.WaveInfo.ActiveSelf && f.PlayerStats.ActiveSelf);
        Assert.Equal("button_02", f.Sounds.First());
    }

    /// <summary>
    /// The wave being played does not count as survived: wave 1 offers 0 and hides the reward
    /// group, wave 4 offers 3 in the first world.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(4, 3, true)]
    public void Pausing_offers_the_waves_survived_and_leaving_pays_them(int wave, int reward, bool groupShown)
    {
        var f = new Fixture();
        f.Ui.StartGame();
        LevelController.Level = wave;
        // Read before the pause so that the pay-out is checked as a difference, whatever the
        // starting balance.
        float gems = ResourceController.Gems;
        f.Ui.Pause();
        Assert.Equal(GameState.Pause, GameController.CurrentGameState);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.Equal(groupShown, f.RewardGroup.ActiveSelf);
        Assert.Equal(reward, f.Ui.RewardedGems);
        f.Ui.GoToMenu();
        Assert.Equal(gems + reward, ResourceController.Gems);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(GameState.Tutorial)]
    [InlineData(GameState.LevelUp)]
    [InlineData(GameState.GameOver)]
    [InlineData(GameState.Menu)]
    public void Pause_is_refused_outside_play(GameState state)
    {
        var f = new Fixture();
        // The state is forced after the fixture is built and the time scale set to 1, so a pause
        // that slipped through would show in the state, the time scale or the popup.
        GameController.CurrentGameState = state;
        f.Engine.Time.TimeScale = 1;
        f.Ui.Pause();
        Assert.Equal(state, GameController.CurrentGameState);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.False(f.Pause.ActiveSelf);
    }

    [Fact]
    public void Doubled_speed_is_back_to_normal_after_pause_and_continue()
    {
        var f = new Fixture();
        f.Ui.StartGame();
        f.Ui.IncreaseGameSpeed();
        Assert.Equal(2f, f.Engine.Time.TimeScale);
        f.Ui.Pause();
        f.Ui.Continue();
        // Pausing drops the doubled speed for good: the scale goes 2, 0, then 1, not back to 2.
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        Assert.False(f.RewardGroup.ActiveSelf);
    }

    [Fact]
    public void Losing_pays_wave_times_world_and_a_shown_video_doubles_it_once()
    {
        var f = new Fixture();
        WorldGameController.WORLD_NUMBER = 2;
        LevelController.Level = 4;
        GameController.CurrentGameState = GameState.Play;
        float gems = ResourceController.Gems;
        EventHub.GameOver();
        // Wave 4 times world 2 gives 8; unlike the offer on pausing, the lost wave is counted
        // here.
        Assert.Equal("8", f.Reward.Text);
        Assert.True(f.Double.GameObject.ActiveSelf && f.RewardGroup.ActiveSelf && f.GameOverPage.ActiveSelf && f.Fade.ActiveSelf);
        GameServices.Ads.RewardedVideoShown += (_, _) => { }; // another listener changes nothing
        f.Frames(1);
        Assert.Equal("8", f.Reward.Text); // no video asked for yet
        f.Ui.DoubleRewardByAd();
        // The video is carried forward by the ad pump inside Frames, so the doubling from 8 to 16
        // needs frames to run after the request.
        f.Frames(2);
        Assert.Equal("16", f.Reward.Text);
        Assert.False(f.Double.GameObject.ActiveSelf);
        Assert.Contains("buy_02", f.Sounds);
        Assert.Equal(1, GameServices.Ads.CustomEvents.Count(e => e == "rewarded_gems_double"));
        // The gems are compared only after leaving, and the total must be 16, not 8 and 16 added
        // together.
        f.Ui.GoToMenu();
        Assert.Equal(gems + 16, ResourceController.Gems);
    }

    [Fact]
    public void The_double_reward_does_nothing_without_a_ready_video()
    {
        var f = new Fixture(videos: GameSettings.RewardedVideoNever);
        LevelController.Level = 3;
        GameController.CurrentGameState = GameState.Play;
        EventHub.GameOver();
        f.Ui.DoubleRewardByAd();
        f.Frames(2);
        // Wave 3 in world 1 is worth 3, and it stays 3 because videos are set to never be
        // available. The offer button remains on show.
        Assert.Equal("3", f.Reward.Text);
        Assert.DoesNotContain("buy_02", f.Sounds);
        Assert.True(f.Double.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The floor is 150: 40 is lifted to it, while 300 is above it and stays untouched rather than
    /// being topped up.
    /// </summary>
    [Theory]
    [InlineData(40f, 150f)]
    [InlineData(300f, 300f)]
    public void Losing_raises_gold_to_its_floor(float gold, float expected)
    {
        // The instance is not needed by name; building it subscribes the controller to the
        // game-over event raised below.
        _ = new Fixture();
        ResourceController.Gold = gold;
        GameController.CurrentGameState = GameState.Play;
        EventHub.GameOver();
        Assert.Equal(expected, ResourceController.Gold);
    }

    [Fact]
    public void The_best_wave_of_a_world_never_decreases()
    {
        var f = new Fixture();
        WorldGameController.WORLD_NUMBER = 2;
        // Loses at the given wave and returns the saved best, which counts waves survived, one
        // less than the wave lost. Wave 4 saves 3, wave 2 would be 1 and leaves the 3 alone, wave
        // 7 raises it to 6. The key ends in the world number, so world 3 has no entry.
        int Lose(int wave)
        {
            LevelController.Level = wave;
            f.Ui.GameOver();
            return GameServices.Store.GetInt("best_wave_number_2");
        }
        Assert.Equal(3, Lose(4));
        Assert.Equal(3, Lose(2));
        Assert.Equal(3, Lose(4));
        Assert.Equal(6, Lose(7));
        Assert.False(GameServices.Store.HasKey("best_wave_number_3"));
    }

    [Fact]
    public void Completing_a_world_pays_advances_and_relabels()
    {
        var f = new Fixture();
        GameServices.Store.SetInt(ConstKeys.CURRENT_WORLD_NUMBER, 3);
        WorldGameController.WORLD_NUMBER = 3;
        // The fixture's controller labelled itself for world 1, so the labels are refreshed by
        // hand after the jump to world 3.
        f.Ui.UpdateWorldLabels();
        Assert.True(f.Steps[2].ActiveSelf);
        LevelController.Level = 10;
        GameController.CurrentGameState = GameState.Play;
        EventHub.WorldCompleted();
        // Wave 10 times world 3. The reward uses the world just completed, although the world
        // number has moved on to 4 by the time it is read.
        Assert.Equal("30", f.Reward.Text);
        Assert.Equal(4, GameServices.Store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER));
        Assert.Equal(4, WorldGameController.WORLD_NUMBER);
        Assert.Equal("Day 4", f.MenuDay.Text);
        Assert.Equal("Day 4", f.GameDay.Text);
        Assert.True(f.Steps[0].ActiveSelf);
        Assert.True(f.Steps[2].ActiveSelf); // markers are never switched off here
        Assert.Equal(GameState.GameOver, GameController.CurrentGameState);
        // A best wave is saved on losing; completing the world writes none.
        Assert.False(GameServices.Store.HasKey("best_wave_number_3"));
    }

    [Fact]
    public void Statistics_appear_with_the_end_sound_after_the_page_punch()
    {
        var f = new Fixture();
        GameController.CurrentGameState = GameState.Play;
        EventHub.EnemyDead(default);
        EventHub.EnemyHit(default, 7);
        EventHub.EnemyHit(default, 5);
        EventHub.GameOver();
        // 30 frames are 0.5 s, before the popup is due; five more, about 0.58 s, are past it. The
        // sound is held to the same window, so it must not play at the moment of losing.
        f.Frames(30);
        Assert.False(f.Stats.ActiveSelf);
        Assert.DoesNotContain("world_failed", f.Sounds);
        f.Frames(5);
        Assert.True(f.Stats.ActiveSelf);
        Assert.Contains("world_failed", f.Sounds);
        Assert.Equal(1, f.Ui.EnemiesKilled);
        // Damage is summed over hits, 7 + 5 = 12, while the kill count comes from the separate
        // enemy-dead event.
        Assert.Equal(12, f.Ui.DamageHit);
    }

    [Fact]
    public void Panels_report_their_opening_and_closing_restores_the_menu()
    {
        var f = new Fixture();
        var shop = f.Ui._shopPanel;
        shop.SetActive(false);
        f.Ui.ShowShopPanel();
        Assert.True(shop.ActiveSelf && f.Fade.ActiveSelf);
        Assert.False(f.Welcome.ActiveSelf);
        Assert.Equal("shop_panel_opened", GameServices.Ads.CustomEvents.Last());
        // Set to 2 so that the check for 1 below proves closing resets the speed. The same close
        // method serves the shop panel too.
        f.Engine.Time.TimeScale = 2;
        f.Ui.CloseUpgradePanel();
        Assert.False(shop.ActiveSelf || f.Fade.ActiveSelf);
        Assert.True(f.Welcome.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Leaving_the_scene_removes_every_subscription()
    {
        var f = new Fixture();
        var before = EventHub.SubscriberCounts();
        // Destroys at once, with no frame needed, so the counts can be compared right away. Each
        // listed event must lose exactly one subscriber, the controller's; other listeners may
        // remain.
        f.Engine.DestroyImmediate(f.Ui.GameObject);
        var after = EventHub.SubscriberCounts();
        foreach (var name in new[] { "DamagePopup", "FrostEffect", "PoisonEffect", "SpikesEffect", "EnemyHit", "EnemyDead", "TowerCreated", "TutorialFinished", "GameOver", "WorldCompleted" })
            Assert.Equal(before[name] - 1, after[name]);
    }
}
