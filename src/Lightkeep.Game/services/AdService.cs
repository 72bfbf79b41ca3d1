namespace Lightkeep.Services;

public enum AdKind { Interstitial, Banner, RewardedVideo }

/// <summary>
/// Our stand-in for an ad mediation service, with the operations and guarantees the game relies on:
/// initialise (followed once by the initialised notification), "is a rewarded video loaded", show a rewarded
/// video (full screen, with the shown notification sent as it starts), and a custom-event log. When a video
/// counts as loaded is a setting: always, never, or a delay after start-up and after each shown video.
/// Notifications are queued and delivered on the main thread by <see cref="Pump"/>, before game code runs.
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

    public AdService(GameSettings settings) => _settings = settings;

    public event EventHandler? Initialized;
    public event EventHandler? RewardedVideoShown;

    public bool IsInitialized { get; private set; }
    public int InitializeCount { get; private set; }
    public string? AppKey { get; private set; }
    public IReadOnlyList<AdKind> Kinds { get; private set; } = Array.Empty<AdKind>();
    public int VideosShown { get; private set; }
    public bool IsShowingVideo => _overlay != null;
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

    /// <summary>True only when a rewarded video can be shown at once.</summary>
    public bool IsRewardedVideoLoaded()
    {
        if (!IsInitialized || _overlay != null) return false;
        return _settings.RewardedVideoAvailability switch
        {
            GameSettings.RewardedVideoAlways => true,
            GameSettings.RewardedVideoNever => false,
            _ => _now >= _readyAt,
        };
    }

    /// <summary>Shows a rewarded video if one is loaded; the shown notification follows as it starts.</summary>
    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoLoaded()) return;
        VideosShown++;
        _readyAt = double.MaxValue;
        if (_openVideo != null) _overlay = _openVideo(this, _now);
        _pending.Enqueue(() => RewardedVideoShown?.Invoke(this, EventArgs.Empty));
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
        _now = unscaledNow;
        while (_pending.Count > 0) _pending.Dequeue()();
        if (_overlay != null)
        {
            if (_overlay.IsGone) { _overlay = null; ScheduleNextVideo(); }
            else _overlay.Tick(unscaledNow);
        }
    }

    private void ScheduleNextVideo()
    {
        _readyAt = _settings.RewardedVideoAvailability == GameSettings.RewardedVideoAfterDelay
            ? _now + Math.Max(0, _settings.RewardedVideoDelaySeconds)
            : _now;
    }
}

/// <summary>A rewarded video on screen: it counts down, closes itself at the end, and can be closed early.</summary>
public interface IVideoScreen
{
    bool IsGone { get; }

    void Tick(double now);

    void Close();
}
