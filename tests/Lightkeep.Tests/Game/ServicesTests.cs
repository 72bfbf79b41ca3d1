/*
 * Runs the real game on a headless host and checks its ad service, analytics, event log, tab pages
 * and window-size record. Each test starts its own host, drives it with RunFrames or Open, and
 * then reads the results from the static GameServices or from objects found in the engine. Game
 * time moves only when a test runs frames, so anything handed to the main loop shows up after the
 * next RunFrames.
 */
using System.Text.Json;
using Lightkeep.Core;
using Lightkeep.Services;
using Lightkeep.Screens;

namespace Lightkeep.Tests.Game;

/// <summary>
/// GameServices is static, so tests that start a host must not overlap; xunit runs the classes of
/// one collection one after another.
/// </summary>
[Collection("Statics")]
public sealed class ServicesTests
{
    [Fact]
    public void A_reported_event_reaches_the_ad_service_first_then_analytics_and_the_log_file()
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-report").FullName;
        try
        {
            // Passing a directory also switches the event log on. The host is declared inside the
            // try, so it is disposed before the finally block deletes that directory.
            using var host = TestGame.Start(dataDir: dir);
            var order = new List<string>();
            // The clock doubles as a probe: when analytics asks for the time, it notes the newest
            // event the ad service holds. Had analytics gone first, the entry would lack the
            // event's name.
            GameServices.Analytics.Clock = () =>
            {
                order.Add("analytics:" + GameServices.Ads.CustomEvents.LastOrDefault());
                return new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
            };
            Analytics.Report("Day_2_Wave_3_Started");
            Assert.Equal("Day_2_Wave_3_Started", GameServices.Ads.CustomEvents.Last());
            Assert.Equal("Day_2_Wave_3_Started", GameServices.Analytics.Recent.Last());
            // by the time analytics stamps the event, the ad service has already logged it
            Assert.Equal(new[] { "analytics:Day_2_Wave_3_Started" }, order);
            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsService.FileName));
            // Single also requires that the report wrote exactly one line and that nothing else
            // was logged since the start.
            var json = JsonDocument.Parse(lines.Single()).RootElement;
            Assert.Equal("Day_2_Wave_3_Started", json.GetProperty("name").GetString());
            Assert.StartsWith("2026-12-23T10:00:00", json.GetProperty("time").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_event_log_can_be_switched_off()
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-report").FullName;
        try
        {
            var settings = new GameSettings { EventLogEnabled = false };
            // Built directly, since TestGame.Start would turn the log on for any directory it is
            // given.
            using var host = GameHost.Create(dir, 1, settingsOverride: settings, diagnostic: _ => { });
            Analytics.Report("shop_panel_opened");
            Assert.Equal("shop_panel_opened", GameServices.Ads.CustomEvents.Last());
            Assert.False(File.Exists(Path.Combine(dir, AnalyticsService.FileName)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_ad_service_starts_once_per_launch_and_logs_when_initialised()
    {
        using var host = TestGame.Start();
        host.RunFrames(3);
        // Each scene change is a chance to start the service again; the counts below must stay at
        // one.
        host.Open(SceneIndex.Game);
        host.Open(SceneIndex.Menu);
        host.Open(SceneIndex.Game);
        Assert.Equal(1, GameServices.Ads.InitializeCount);
        Assert.Equal(GameSettings.DefaultAdAppKey, GameServices.Ads.AppKey);
        Assert.Equal(new[] { AdKind.Interstitial, AdKind.Banner, AdKind.RewardedVideo }, GameServices.Ads.Kinds);
        Assert.Equal(1, host.Engine.Log.GameLines.Count(l => l == "Initialization Finished"));
        Assert.Single(host.Engine.PersistentScene.RootObjects, go => go.GetComponent<AdsController>() != null);
        Assert.True(GameServices.Analytics.IsInitialized);
    }

    [Theory]
    [InlineData(GameSettings.RewardedVideoAlways, 0, true)]
    [InlineData(GameSettings.RewardedVideoNever, 600, false)]
    [InlineData(GameSettings.RewardedVideoAfterDelay, 60, false)]
    [InlineData(GameSettings.RewardedVideoAfterDelay, 400, true)]
    public void Video_availability_follows_the_setting(string availability, int frames, bool loaded)
    {
        using var host = TestGame.Start(videos: availability);
        // With the delay setting, 62 frames (about a second at 60 a second) must be too few and
        // 402 (under seven seconds) enough.
        host.RunFrames(2 + frames);
        Assert.Equal(loaded, GameServices.Ads.IsRewardedVideoLoaded());
    }

    [Fact]
    public void A_shown_video_notifies_every_listener_once_and_offers_to_close_when_it_has_played()
    {
        using var host = TestGame.Start();
        host.RunFrames(3);
        var ads = GameServices.Ads;
        int shown = 0;
        ads.RewardedVideoShown += (_, _) => shown++;
        ads.ShowRewardedVideo();
        Assert.Equal(0, shown); // handed to the main loop, not raised inside the call
        host.RunFrames(1);
        Assert.Equal(1, shown);
        Assert.True(ads.IsVideoOpen);
        Assert.False(ads.IsRewardedVideoLoaded());
        var close = host.Engine.Find(RewardedVideoScreen.CloseButtonName)!;
        Assert.False(close.ActiveInHierarchy);
        // The cast drops any fraction of a frame; the five extra frames carry the run past the end
        // of the video.
        host.RunFrames((int)(AdService.VideoSeconds * 60) + 5);
        // played to its end, the video waits for the player to close it
        Assert.True(ads.IsVideoOpen);
        Assert.True(close.ActiveInHierarchy);
        close.GetComponent<Lightkeep.Engine.UI.UiButton>()!.Press();
        host.RunFrames(1);
        Assert.False(ads.IsVideoOpen);
        Assert.Null(host.Engine.Find("RewardedVideo"));
        // Closing must not raise the event a second time.
        Assert.Equal(1, shown);
        // the next video loads once the cooldown after this one has run
        Assert.Equal(VideoAvailability.Loading, ads.Availability);
    }

    [Fact]
    public void Tabs_bring_the_pressed_page_to_the_front()
    {
        using var host = TestGame.Start();
        var engine = host.Engine;
        var panel = engine.CreateObject("panel");
        var pages = Enumerable.Range(0, 3).Select(i => engine.CreateObject("page" + i, panel.Transform)).ToArray();
        // The pressed page becomes the last child and the others keep their order: page0 turns
        // 0,1,2 into 1,2,0, then page1 gives 2,0,1. Pressing page1 again changes nothing.
        var tabs = panel.AddComponent<TabsController>(t => t.tabCount = 2);
        tabs.SetTabFront(pages[0]);
        Assert.Equal(new[] { "page1", "page2", "page0" }, panel.Transform.Children.Select(c => c.GameObject.Name));
        tabs.SetTabFront(pages[1]);
        Assert.Equal(new[] { "page2", "page0", "page1" }, panel.Transform.Children.Select(c => c.GameObject.Name));
        tabs.SetTabFront(pages[1]);
        Assert.Equal(new[] { "page2", "page0", "page1" }, panel.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void The_screen_scaler_records_the_window_size_when_it_changes()
    {
        using var host = TestGame.Start();
        host.Open(SceneIndex.Game);
        var scaler = host.Engine.Find("WorldController")!.GetComponent<WorldScreenScaler>()!;
        Assert.Equal((540, 960), (scaler.CachedWidth, scaler.CachedHeight));
        host.Engine.ScreenWidth = 1000;
        host.Engine.ScreenHeight = 700;
        // One frame is enough for the scaler to notice the new size.
        host.RunFrames(1);
        Assert.Equal((1000, 700), (scaler.CachedWidth, scaler.CachedHeight));
    }
}
