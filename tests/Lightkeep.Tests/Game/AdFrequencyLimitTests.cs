using Lightkeep.Services;
using Lightkeep.Screens;
using Lightkeep.Tests.Menu;
using Lightkeep.Tests.Storage;

namespace Lightkeep.Tests.Game;

/// <summary>The ad stand-in's frequency limit: a cooldown after each video and a cap per UTC day.</summary>
public sealed class AdFrequencyLimitTests : IDisposable
{
    private static readonly DateTime Morning = new(2026, 3, 2, 9, 0, 0);
    private readonly TempFolder _folder = new();
    private readonly List<string> _diagnostics = new();

    public void Dispose() => _folder.Dispose();

    private AdService Service(float cooldown = 180, int cap = 5, DateTime? start = null, bool saved = false, TimeProvider? clock = null)
    {
        var settings = new GameSettings { RewardedVideoAvailability = GameSettings.RewardedVideoAlways, AdCooldownSeconds = cooldown, AdDailyCap = cap };
        var ads = new AdService(settings, saved ? AdFrequencyLimit.Load(_folder.Path, _diagnostics.Add) : null);
        if (clock != null) ads.UseClock(clock);
        else ads.UseSimulatedCalendar(start ?? Morning);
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
        // Shown at 10 s with a 180 s cooldown, the next video is due at 190 s: 189.9 is too early
        // and 190 exactly is enough.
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
        // The last video ran at 120 s, so its 60 s cooldown is long over at 300 s and only the cap
        // can hold the next one back.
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

        // The new service counts from 0 again on the same morning. The second video ran at 180 s
        // and the save came at 270 s, so 90 s remain: 89 is too early, 90 is enough.
        var again = Service(cooldown: 180, cap: 3, saved: true);
        Assert.Equal(2, again.ShownToday);
        again.Pump(89);
        Assert.Equal(VideoAvailability.Loading, again.Availability);
        Watch(again, 90);
        // The third video spends the cap of 3; its cooldown has run by now, so the answer comes
        // from the count carried over the restart.
        again.Pump(90 + 180);
        Assert.Equal(VideoAvailability.NoMoreToday, again.Availability);
        Assert.Empty(_diagnostics);
    }

    /// <summary>The system's wall clock as a test sets it: the UTC time and the time zone it is shown in.</summary>
    private sealed class WallClock(DateTimeOffset utc, TimeZoneInfo zone) : TimeProvider
    {
        public DateTimeOffset Utc = utc;
        public TimeZoneInfo Zone = zone;
        public override DateTimeOffset GetUtcNow() => Utc;
        public override TimeZoneInfo LocalTimeZone => Zone;
    }

    private static TimeZoneInfo Zone(int hours) => TimeZoneInfo.CreateCustomTimeZone($"UTC{hours:+0;-0}", TimeSpan.FromHours(hours), null, null);

    // The day's two videos are spent at 10:00 UTC; the game is closed, the clock is moved (hours, one move after
    // another, the time zone changed with the first) and the game started again.
    [Theory]
    [InlineData(14, -12, new[] { 0.0 }, false)]           // UTC+14 to UTC-12: the local date goes back a day
    [InlineData(-12, 14, new[] { 0.0 }, false)]           // and forward a day: neither brings videos
    [InlineData(0, 0, new[] { 13.9 }, false)]             // 23:54 UTC is still the same day
    [InlineData(14, -12, new[] { 14.1 }, true)]           // 00:06 UTC the next day is a new day, whatever the zone
    [InlineData(0, 0, new[] { -24.0 * 365 }, false)]      // a clock set back a year keeps the day's count
    [InlineData(0, 0, new[] { -24.0 * 365, 14.1 }, true)] // and the next midnight after it brings videos again
    [InlineData(0, 0, new[] { -30.0, 5.0, 4.0 }, false)]  // back and forth before the stored day: still counted
    public void The_days_cap_follows_the_UTC_date_and_a_clock_set_back_neither_resets_nor_locks_it(
        int zoneBefore, int zoneAfter, double[] moves, bool videoAfter)
    {
        var clock = new WallClock(new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero), Zone(zoneBefore));
        var ads = Service(cooldown: 0, cap: 2, saved: true, clock: clock);
        Watch(ads, 1);
        Watch(ads, 2);
        ads.Pump(3);
        Assert.Equal(VideoAvailability.NoMoreToday, ads.Availability);
        ads.SaveLimit();

        clock.Zone = Zone(zoneAfter);
        foreach (double hours in moves)
        {
            clock.Utc += TimeSpan.FromHours(hours);
            ads = Service(cooldown: 0, cap: 2, saved: true, clock: clock);
            ads.SaveLimit();
        }

        Assert.Equal(videoAfter ? VideoAvailability.Ready : VideoAvailability.NoMoreToday, ads.Availability);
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
    [InlineData(5, "Next video in 2:55")]
    [InlineData(1, VideoOfferView.NoMoreTodayText)]
    public void After_a_video_the_menu_says_why_there_is_no_next_one(int cap, string expected)
    {
        using var host = TestGame.Start();
        GameServices.Settings.AdDailyCap = cap;
        GameServices.Settings.AdCooldownSeconds = 180;
        host.RunFrames(2);
        Assert.Equal("", host.Text("MenuVideoStatus"));

        host.Press("MenuVideoButton");
        host.RunFrames((int)(AdService.VideoSeconds * 60));
        host.Press(RewardedVideoScreen.CloseButtonName);

        Assert.Equal(expected, host.Text("MenuVideoStatus"));
        Assert.False(host.Get<Lightkeep.Engine.UI.UiButton>("MenuVideoButton").Interactable);
        if (cap == 1) return;
        // the wait counts down to the next video
        host.RunFrames(60 * 60);
        Assert.Equal("Next video in 1:55", host.Text("MenuVideoStatus"));
        host.RunFrames(115 * 60);
        Assert.True(host.Get<Lightkeep.Engine.UI.UiButton>("MenuVideoButton").Interactable);
    }
}
