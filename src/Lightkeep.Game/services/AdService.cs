using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Art;
using Lightkeep.Audio;
using Lightkeep.Screens;

namespace Lightkeep.Services;

public enum AdKind { Interstitial, Banner, RewardedVideo }

/// <summary>
/// Our stand-in for an ad mediation service, with the operations and guarantees the game relies on:
/// initialise (followed once by the initialised notification), "is a rewarded video loaded", show a rewarded
/// video (full screen, with the shown notification sent as it starts), and a custom-event log. When a video
/// counts as loaded is a setting: always, never, or a delay after start-up and after each shown video.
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
