using Lightkeep.Services;
using Lightkeep.Screens;
using Lightkeep.Tests.Menu;
using Lightkeep.Tests.Storage;

namespace Lightkeep.Tests.Game;

/// <summary>The ad stand-in's frequency limit: a cooldown after each video and a cap per calendar day.</summary>
public sealed class AdFrequencyLimitTests : IDisposable
{
    private static readonly DateTime Morning = new(2026, 3, 2, 9, 0, 0);
    private readonly TempFolder _folder = new();
    private readonly List<string> _diagnostics = new();

    public void Dispose() => _folder.Dispose();

    private AdService Service(float cooldown = 180, int cap = 5, DateTime? start = null, bool saved = false)
    {
        var settings = new GameSettings { RewardedVideoAvailability = GameSettings.RewardedVideoAlways, AdCooldownSeconds = cooldown, AdDailyCap = cap };
        var ads = new AdService(settings, saved ? AdFrequencyLimit.Load(_folder.Path, _diagnostics.Add) : null);
        ads.UseSimulatedCalendar(start ?? Morning);
        ads.Initialize("key", AdKind.RewardedVideo);
        ads.Pump(0);
        return ads;
    }

    private static void Watch(AdService ads, double at)
    {
        ads.Pump(at);
        Assert.True(ads.IsRewardedVideoLoaded(), $"no video at {at} s");
        ads.ShowRewardedVideo();
    }

    [Fact]
    public void After_a_video_the_next_loads_only_when_the_cooldown_has_run()
    {
        var ads = Service(cooldown: 180);
        Watch(ads, 10);
        ads.Pump(189.9);
        Assert.Equal(VideoAvailability.Loading, ads.Availability);
        ads.Pump(190);
        Assert.Equal(VideoAvailability.Ready, ads.Availability);
    }

    [Fact]
    public void The_days_cap_ends_videos_until_midnight_then_a_new_day_counts_afresh()
    {
        // 23:50: three videos a minute apart spend the cap; the next day's first minutes bring one again
        var ads = Service(cooldown: 60, cap: 3, start: Morning.Date.AddHours(23).AddMinutes(50));
        for (int i = 0; i < 3; i++) Watch(ads, i * 60);
        ads.Pump(300);
        Assert.Equal(VideoAvailability.NoMoreToday, ads.Availability);
        Assert.Equal(3, ads.ShownToday);
        ads.PassTime(299); // 23:50 + 599 s is still today
        Assert.Equal(VideoAvailability.NoMoreToday, ads.Availability);
        ads.PassTime(1);
        Assert.Equal(VideoAvailability.Ready, ads.Availability);
        Assert.Equal(0, ads.ShownToday);
    }

    [Fact]
    public void A_restart_keeps_the_days_count_and_the_cooldown_still_to_run()
    {
        var ads = Service(cooldown: 180, cap: 3, saved: true);
        Watch(ads, 0);
        Watch(ads, 180);
        ads.Pump(270);
        ads.SaveLimit(); // the game closes 90 s into the second cooldown

        var again = Service(cooldown: 180, cap: 3, saved: true);
        Assert.Equal(2, again.ShownToday);
        again.Pump(89);
        Assert.Equal(VideoAvailability.Loading, again.Availability);
        Watch(again, 90);
        again.Pump(90 + 180);
        Assert.Equal(VideoAvailability.NoMoreToday, again.Availability);
        Assert.Empty(_diagnostics);
    }

    // each bad field takes its fresh value on its own (nothing spent), a good field is kept; {bad} is a byte that is not UTF-8
    [Theory]
    [InlineData("{ \"day\": \"2026-03-0", 0)]
    [InlineData("[]", 0)]
    [InlineData("{ \"day\": \"yesterday\", \"shownToday\": 5, \"cooldownLeftSeconds\": 0 }", 0)]
    [InlineData("{ \"day\": \"2026-03-02\", \"shownToday\": -1, \"cooldownLeftSeconds\": 0 }", 0)]
    [InlineData("{ \"day\": \"2026-03-02\", \"shownToday\": 5, \"cooldownLeftSeconds\": 1e9 }", 5)]
    [InlineData("{ \"day\": \"2026-03-02\", \"shownToday\": \"2\", \"cooldownLeftSeconds\": 0 }", 0)]
    [InlineData("{ \"day\": \"2026-03-02\", \"shownToday\": null, \"cooldownLeftSeconds\": 0 }", 0)]
    [InlineData("{ \"day\": \"2026-03-02\", \"shownToday\": true, \"cooldownLeftSeconds\": [] }", 0)]
    [InlineData("{ \"day\": \"2026-03-02\", \"shownToday\": 3, \"cooldownLeftSeconds\": {} }", 3)]
    [InlineData("{ \"day\": {}, \"shownToday\": 3, \"cooldownLeftSeconds\": 0 }", 0)]
    [InlineData("{ \"day\": \"2026-03-02{bad}\", \"shownToday\": 3, \"cooldownLeftSeconds\": 0 }", 0)]
    [InlineData("{ \"day\": \"2026-03-02\", \"shownToday\": 3, \"shownToday\": 1, \"cooldownLeftSeconds\": 0 }", 0)]
    public void A_damaged_state_file_is_kept_aside_and_each_bad_field_spends_nothing(string content, int shownKept)
    {
        byte[] bytes = [.. System.Text.Encoding.UTF8.GetBytes(content.Replace("{bad}", "\u00e9")).Select(b => b == 0xA9 ? (byte)0x28 : b)];
        File.WriteAllBytes(_folder.FileIn(AdFrequencyLimit.FileName), bytes);

        var ads = Service(cap: 10, saved: true);

        Assert.Equal(VideoAvailability.Ready, ads.Availability);
        Assert.Equal(shownKept, ads.ShownToday);
        Assert.Contains(AdFrequencyLimit.FileName, Assert.Single(_diagnostics));
        string backup = Assert.Single(_folder.FilesMatching(AdFrequencyLimit.FileName + ".damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(backup));
    }

    [Theory]
    [InlineData("\uFEFF{ \"day\": \"2026-03-02\", \"shownToday\": 2, \"cooldownLeftSeconds\": 0 }")]
    [InlineData("{ \"day\": \"2026-03-02\", \"shownToday\": 2 }")]
    public void A_state_file_with_a_byte_order_mark_or_a_field_missing_reads(string content)
    {
        File.WriteAllText(_folder.FileIn(AdFrequencyLimit.FileName), content);

        var ads = Service(cap: 10, saved: true);

        Assert.Equal(2, ads.ShownToday);
        Assert.Empty(_diagnostics);
    }
}

/// <summary>What the menu's video button says while it cannot be pressed.</summary>
[Collection("Statics")]
public sealed class VideoOfferLimitTests
{
    [Theory]
    [InlineData(5, VideoOfferView.LoadingText)]
    [InlineData(1, VideoOfferView.NoMoreTodayText)]
    public void After_a_video_the_menu_says_why_there_is_no_next_one(int cap, string expected)
    {
        using var host = TestGame.Start();
        GameServices.Settings.AdDailyCap = cap;
        host.RunFrames(2);
        Assert.Equal("", host.Text("MenuVideoStatus"));

        host.Press("MenuVideoButton");
        host.RunFrames(2);
        host.Press(RewardedVideoScreen.CloseButtonName);
        host.RunFrames(2);

        Assert.Equal(expected, host.Text("MenuVideoStatus"));
        Assert.False(host.Get<Lightkeep.Engine.UI.UiButton>("MenuVideoButton").Interactable);
    }
}
