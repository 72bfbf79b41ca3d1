using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Art;
using Lightkeep.Audio;
using Lightkeep.Screens;

namespace Lightkeep.Services;

public enum AdKind { Interstitial, Banner, RewardedVideo }

/// <summary>Where the next rewarded video stands, as the offer buttons tell the player.</summary>
public enum VideoAvailability
{
    Ready,
    /// <summary>Not loaded yet: the start-up delay, the cooldown after the last video, or a video on screen.</summary>
    Loading,
    /// <summary>The day's videos are spent; the next loads after midnight.</summary>
    NoMoreToday,
}

/// <summary>
/// Our stand-in for an ad mediation service, with the operations and guarantees the game relies on:
/// initialise (followed once by the initialised notification), "is a rewarded video loaded", show a rewarded
/// video (full screen, with the shown notification sent as it starts), and a custom-event log. When a video
/// counts as loaded is a setting: always, never, or a delay after start-up and after each shown video. Like a
/// real rewarded-ad network it limits how often videos come: after one is shown the next takes
/// <see cref="GameSettings.AdCooldownSeconds"/> of the game's unscaled clock to load, and at most
/// <see cref="GameSettings.AdDailyCap"/> are shown per calendar day (<see cref="AdFrequencyLimit"/>).
/// Notifications are queued and delivered on the main thread by <see cref="Pump"/>, before game code runs.
/// The "video" is an overlay with a countdown and a close button; it never shows an interstitial or a banner.
/// </summary>
public sealed class AdService
{
    public const float VideoSeconds = 5f;
    private const int CustomEventLimit = 2000;

    private readonly GameSettings _settings;
    private readonly Queue<Action> _pending = new();
    private readonly Queue<string> _customEvents = new();
    private GameEngine? _engine;
    private double _readyAt = double.MaxValue;
    private double _now;
    private VideoOverlay? _overlay;
    private readonly AdFrequencyLimit _limit;
    private double _cooldownUntil;
    private double _idleSeconds;
    private Func<DateOnly> _today = () => DateOnly.FromDateTime(DateTime.Now);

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
    public bool IsShowingVideo => _overlay != null;
    /// <summary>The custom events logged, oldest first (the newest few thousand).</summary>
    public IReadOnlyCollection<string> CustomEvents => _customEvents;

    /// <summary>Connects the service to the engine that shows its overlay and whose clock it reads.</summary>
    public void Attach(GameEngine engine) => _engine = engine;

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

    /// <summary>Videos shown on the current calendar day.</summary>
    public int ShownToday
    {
        get
        {
            _limit.RollTo(_today());
            return _limit.ShownToday;
        }
    }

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
    public void SaveLimit() => _limit.Save(_cooldownUntil - _now);

    /// <summary>Shows a rewarded video if one is loaded; the shown notification follows as it starts.</summary>
    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoLoaded()) return;
        VideosShown++;
        _readyAt = double.MaxValue;
        _cooldownUntil = _now + _settings.AdCooldownSeconds;
        _limit.CountShown(_today(), _settings.AdCooldownSeconds);
        if (_engine != null) _overlay = new VideoOverlay(_engine, this);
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
        _now = unscaledNow + _idleSeconds;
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

    /// <summary>The full-screen "video": a glowing lantern show with a countdown; it closes itself at the end.</summary>
    private sealed class VideoOverlay
    {
        private readonly AdService _service;
        private readonly GameObject _root;
        private readonly UiText _countdown;
        private readonly double _startedAt;

        public VideoOverlay(GameEngine engine, AdService service)
        {
            _service = service;
            _startedAt = service._now;
            GameObject root = null!;
            UiText countdown = null!;
            engine.Build(() =>
            {
                root = UiFactory.Canvas(engine, "RewardedVideo", sortingOrder: 1000);
                var backdrop = UiFactory.Node(root, "Backdrop", Vector2.Zero, new Vector2(Camera.VirtualWidth, Camera.VirtualHeight));
                backdrop.GetComponent<UiRect>()!.BlocksInput = true;
                backdrop.AddComponent<UiImage>(i => { i.Shape = ImageShape.Rect; i.Color = Color.FromHex("#0B1024"); i.GradientBottom = Color.FromHex("#27164A"); });
                var show = UiFactory.Node(root, "Show", new Vector2(0, -120), new Vector2(700, 700));
                show.AddComponent<LanternShow>();
                UiFactory.Label(root, "Title", "Sponsored video", new Vector2(0, -700), new Vector2(900, 100), 72, FontKind.Title, Palette.Rim, outline: true);
                UiFactory.Label(root, "Pitch", "Light up the night with Lightkeep!", new Vector2(0, 330), new Vector2(980, 80), 44);
                countdown = UiFactory.Label(root, "Countdown", "", new Vector2(0, 520), new Vector2(900, 80), 40, color: Color.FromHex("#D0D3D8"));
                var close = UiFactory.Button(root, "Close", "X", new Vector2(440, -850), new Vector2(120, 120), service.CloseVideo, ButtonStyle.Secondary, 56);
                close.GameObject.Name = "CloseVideo";
            });
            engine.DontDestroyOnLoad(root);
            _root = root;
            _countdown = countdown;
            Tick(_startedAt);
        }

        public bool IsGone => _root.IsDestroyed;

        public void Tick(double now)
        {
            double left = AdService.VideoSeconds - (now - _startedAt);
            if (left <= 0) { _service.CloseVideo(); return; }
            _countdown.Text = $"Reward granted · closes in {(int)Math.Ceiling(left)}";
        }

        public void Close()
        {
            if (!_root.IsDestroyed) _root.Engine.Destroy(_root);
        }
    }

    /// <summary>A lantern with slowly turning rays, the "content" of the video.</summary>
    private sealed class LanternShow : UiGraphic
    {
        public override void DrawUi(in UiDrawContext ctx)
        {
            var r = ctx.Renderer;
            var c = ctx.Rect.Center;
            float t = (float)ctx.Time;
            r.FillCircleGradient(c, ctx.Rect.Width * 0.5f, ctx.Apply(new Color(255, 200, 87, 120)), ctx.Apply(new Color(255, 200, 87, 0)));
            for (int i = 0; i < 12; i++)
            {
                float a = t * 0.6f + i * MathF.PI / 6;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var n = new Vector2(-d.Y, d.X);
                r.FillTriangle(c + n * 18, c - n * 18, c + d * 330, ctx.Apply(new Color(255, 216, 107, 70)));
            }
            r.FillRoundedRect(RectF.FromCenter(c + new Vector2(0, 150), new Vector2(120, 40)), 12, ctx.Apply(Color.FromHex("#7A3E00")));
            r.FillRoundedRect(RectF.FromCenter(c, new Vector2(170, 240)), 40, ctx.Apply(Color.FromHex("#FFBF47")));
            r.FillCircleGradient(c, 70, ctx.Apply(Color.White), ctx.Apply(Color.FromHex("#FFD23F")));
            r.FillRoundedRect(RectF.FromCenter(c - new Vector2(0, 150), new Vector2(140, 40)), 12, ctx.Apply(Color.FromHex("#7A3E00")));
        }
    }
}
