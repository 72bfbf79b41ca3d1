namespace Lightkeep.Services;

public enum AdKind { Interstitial, Banner, RewardedVideo }

/// <summary>Where the next rewarded video stands, as the offer buttons tell the player.</summary>
public enum VideoAvailability
{
    Ready,
    /// <summary>Not loaded yet: the start-up delay, the cooldown after the last video, or a video on screen.</summary>
    Loading,
    /// <summary>The day's videos are spent; the next loads after midnight (UTC).</summary>
    NoMoreToday,
}

/// <summary>
/// Our stand-in for an ad mediation service, with the operations and guarantees the game relies on:
/// initialise (followed once by the initialised notification), "is a rewarded video loaded", show a rewarded
/// video (full screen, with the shown notification sent as it starts), and a custom-event log. When a video
/// counts as loaded is a setting: always, never, or a delay after start-up and after each shown video. Like a
/// real rewarded-ad network it limits how often videos come: after one is shown the next takes
/// <see cref="GameSettings.AdCooldownSeconds"/> of the game's unscaled clock to load, and at most
/// <see cref="GameSettings.AdDailyCap"/> are shown per day (<see cref="AdFrequencyLimit"/>).
/// Notifications are queued and delivered on the main thread by <see cref="Pump"/>, before game code runs.
/// A video is counted in <c>ads.json</c> only once its shown notification has been delivered, that is after the
/// offers that waited for it have paid and saved their rewards: a crash in between never spends a video whose
/// reward was not kept.
/// The "video" is a screen the interface opens for it (<see cref="IVideoScreen"/>); it never shows an
/// interstitial or a banner.
/// </summary>
public sealed class AdService
{
    public const float VideoSeconds = 5f;
    private const int CustomEventLimit = 2000;

    private readonly GameSettings _settings;
    private readonly Queue<Action> _pending = new();
    private readonly Queue<string> _customEvents = new();
    private Func<AdService, double, IVideoScreen>? _openVideo;
    private double _readyAt = double.MaxValue;
    private double _now;
    private IVideoScreen? _overlay;
    private readonly AdFrequencyLimit _limit;
    private double _cooldownUntil;
    private double _idleSeconds;
    // the day is the UTC date: the player's time zone, or a trip across one, does not change how many videos a day brings
    private Func<DateOnly> _today = () => DateOnly.FromDateTime(DateTime.UtcNow);
    // shown, with the shown notification not delivered yet: counted for the cap, not yet on disk
    private int _undelivered;

    public AdService(GameSettings settings, AdFrequencyLimit? limit = null)
    {
        _settings = settings;
        _limit = limit ?? AdFrequencyLimit.InMemory();
        _cooldownUntil = _limit.CooldownLeft;
    }

    public event EventHandler? Initialized;
    public event EventHandler? RewardedVideoShown;

    public bool IsInitialized { get; private set; }
    public int InitializeCount { get; private set; }
    public string? AppKey { get; private set; }
    public IReadOnlyList<AdKind> Kinds { get; private set; } = Array.Empty<AdKind>();
    public int VideosShown { get; private set; }
    /// <summary>
    /// True from the moment a video is opened until it is closed, or until the pump after it left the screen lets
    /// it go; no other video can be had meanwhile. <see cref="IsVideoShowing"/> is whether it is on screen.
    /// </summary>
    public bool IsVideoOpen => _overlay != null;
    /// <summary>The custom events logged, oldest first (the newest few thousand).</summary>
    public IReadOnlyCollection<string> CustomEvents => _customEvents;

    /// <summary>Connects the service to what opens the video on screen (given the service and the start time).</summary>
    public void Attach(Func<AdService, double, IVideoScreen> openVideo) => _openVideo = openVideo;

    public void Initialize(string appKey, params AdKind[] kinds)
    {
        InitializeCount++;
        AppKey = appKey;
        Kinds = kinds;
        IsInitialized = true;
        ScheduleNextVideo();
        _pending.Enqueue(() => Initialized?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>The service's clock: the game's unscaled seconds since launch, plus time passed outside play.</summary>
    public double Now => _now;

    /// <summary>Videos shown on the current day (UTC).</summary>
    public int ShownToday
    {
        get
        {
            _limit.RollTo(_today());
            return _limit.ShownToday + _undelivered;
        }
    }

    /// <summary>
    /// How long until the next video loads when that is known (the cooldown after a video, the start-up delay);
    /// null while a video is ready or on screen, the day's videos are spent, or videos never come.
    /// </summary>
    public TimeSpan? NextVideoIn
    {
        get
        {
            if (!IsInitialized || _overlay != null || Availability != VideoAvailability.Loading) return null;
            if (_settings.RewardedVideoAvailability == GameSettings.RewardedVideoNever) return null;
            double at = Math.Max(_cooldownUntil, _settings.RewardedVideoAvailability == GameSettings.RewardedVideoAfterDelay ? _readyAt : 0);
            return at == double.MaxValue ? null : TimeSpan.FromSeconds(Math.Max(0, at - _now));
        }
    }

    /// <summary>Dates the daily cap by <paramref name="clock"/>'s UTC time instead of the system's.</summary>
    public void UseClock(TimeProvider clock) => _today = () => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>True only when a rewarded video can be shown at once.</summary>
    public bool IsRewardedVideoLoaded() => Availability == VideoAvailability.Ready;

    public VideoAvailability Availability
    {
        get
        {
            if (_settings.RewardedVideoAvailability != GameSettings.RewardedVideoNever && ShownToday >= _settings.AdDailyCap)
                return VideoAvailability.NoMoreToday;
            if (!IsInitialized || _overlay != null || _now < _cooldownUntil) return VideoAvailability.Loading;
            return _settings.RewardedVideoAvailability switch
            {
                GameSettings.RewardedVideoAlways => VideoAvailability.Ready,
                GameSettings.RewardedVideoNever => VideoAvailability.Loading,
                _ => _now >= _readyAt ? VideoAvailability.Ready : VideoAvailability.Loading,
            };
        }
    }

    /// <summary>
    /// Dates the daily cap by a simulated calendar that starts at <paramref name="start"/> and runs with the
    /// service's clock, so a simulated career's days pass with its play and its pauses.
    /// </summary>
    public void UseSimulatedCalendar(DateTime start) => _today = () => DateOnly.FromDateTime(start.AddSeconds(_now));

    /// <summary>Time spent away from play (a simulated pause between runs): cooldowns and days run on through it.</summary>
    public void PassTime(double seconds)
    {
        if (!(seconds > 0)) return;
        _idleSeconds += seconds;
        _now += seconds;
    }

    /// <summary>Writes the frequency limit with the cooldown still to run, as the game closes.</summary>
    public void SaveLimit()
    {
        // dated by today's clock, so a clock set back is remembered as such even if no button asked
        _limit.RollTo(_today());
        _limit.Save(_cooldownUntil - _now);
    }

    /// <summary>Shows a rewarded video if one is loaded; the shown notification follows as it starts.</summary>
    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoLoaded()) return;
        VideosShown++;
        _readyAt = double.MaxValue;
        _cooldownUntil = _now + _settings.AdCooldownSeconds;
        DateOnly day = _today();
        _undelivered++;
        var overlay = _openVideo?.Invoke(this, _now);
        _overlay = overlay;
        _pending.Enqueue(() =>
        {
            // the waiting offers pay and save their rewards first; only then is the video counted on disk
            RewardedVideoShown?.Invoke(this, EventArgs.Empty);
            _undelivered--;
            _limit.CountShown(day, _cooldownUntil - _now);
            overlay?.RewardDelivered(!GameServices.Store.HasUnsavedChanges);
        });
    }

    /// <summary>True while the video overlay is on screen.</summary>
    public bool IsVideoShowing => _overlay != null && !_overlay.IsGone;

    /// <summary>Closes the video overlay (the close button does this).</summary>
    public void CloseVideo()
    {
        if (_overlay == null) return;
        _overlay.Close();
        _overlay = null;
        ScheduleNextVideo();
    }

    public void LogCustomEvent(string name)
    {
        _customEvents.Enqueue(name);
        while (_customEvents.Count > CustomEventLimit) _customEvents.Dequeue();
    }

    /// <summary>Advances the service's clock and delivers queued notifications. Called once per frame.</summary>
    public void Pump(double unscaledNow)
    {
        _now = unscaledNow + _idleSeconds;
        while (_pending.Count > 0) _pending.Dequeue()();
        if (_overlay != null)
        {
            if (_overlay.IsGone) { _overlay = null; ScheduleNextVideo(); }
            else _overlay.Tick(_now);
        }
    }

    private void ScheduleNextVideo()
    {
        _readyAt = _settings.RewardedVideoAvailability == GameSettings.RewardedVideoAfterDelay
            ? _now + Math.Max(0, _settings.RewardedVideoDelaySeconds)
            : _now;
    }
}

/// <summary>A rewarded video on screen: it plays for its length, then offers to close; it can be closed early.</summary>
public interface IVideoScreen
{
    bool IsGone { get; }

    void Tick(double now);

    /// <summary>The shown notification has been handled: the rewards are paid, and on disk when <paramref name="saved"/>.</summary>
    void RewardDelivered(bool saved);

    void Close();
}
