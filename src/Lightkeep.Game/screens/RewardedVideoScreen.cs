/*
 * Shows a rewarded video as an overlay that outlives scene changes and is driven from outside. The
 * function returned by In makes a VideoOverlay for a given service and start time, and the
 * constructor builds the whole canvas at once. From then on Tick derives the bar, the countdown
 * and the close button from the time it is handed, RewardDelivered fills the status line, and
 * Close destroys the canvas. The overlay keeps no clock, and its button asks the service to close
 * instead of destroying the canvas itself. LanternShow paints the moving picture from the draw
 * context's time.
 */
using System.Numerics;
using Lightkeep.Art;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Services;

namespace Lightkeep.Screens;

/// <summary>Opens the ad service's rewarded videos in the given engine.</summary>
public static class RewardedVideoScreen
{
    /// <summary>The video's close button; the screen lives above the scenes, so players find it by this name.</summary>
    public const string CloseButtonName = "CloseVideo";

    /// <summary>
    /// The engine is captured here, while the service and start time arrive with the call, so the
    /// caller can open videos without knowing the engine. A call builds and shows a new overlay
    /// immediately.
    /// </summary>
    public static Func<AdService, double, IVideoScreen> In(GameEngine engine) =>
        (service, startedAt) => new VideoOverlay(engine, service, startedAt);
}

/// <summary>
/// The full-screen "video": a sponsored card with a lantern show and a bar that fills over the video's length.
/// It says "Reward granted" once the rewards it brought are paid and saved, and offers its close button when
/// the bar is full; until then only Escape closes it (the reward is paid either way).
/// </summary>
internal sealed class VideoOverlay : IVideoScreen
{
    public const string GrantedText = "Reward granted";
    public const string UnsavedText = "Reward kept, but not saved yet";
    public const string ProgressName = "VideoProgress";
    public const string StatusName = "VideoRewardStatus";

    private static readonly Color GrantedColor = Color.FromHex("#7CF29A");
    private static readonly Color UnsavedColor = Color.FromHex("#FFC857");
    private static readonly Color TimeColor = Color.FromHex("#C9D3F2");

    private readonly GameObject _root;
    private readonly UiImage _progress;
    private readonly UiText _timeLeft;
    private readonly UiText _status;
    private readonly GameObject _close;
    /// <summary>
    /// On the same clock, and in the same seconds, as the time passed to Tick, since only their
    /// difference is used.
    /// </summary>
    private readonly double _startedAt;

    public VideoOverlay(GameEngine engine, AdService service, double startedAt)
    {
        _startedAt = startedAt;
        // Readonly fields cannot be assigned inside the lambda, so the parts are gathered in
        // locals and copied afterwards. This relies on the build callback having run before
        // engine.Build returns.
        GameObject root = null!, close = null!;
        UiImage progress = null!;
        UiText timeLeft = null!, status = null!;
        engine.Build(() =>
        {
            root = UiFactory.Canvas(engine, "RewardedVideo", sortingOrder: 1000);
            // One and a half times the virtual screen in both directions, so the dark sheet also
            // reaches past its edges, and it takes the input that would otherwise go to the scene
            // below.
            var backdrop = UiFactory.Node(root, "Backdrop", Vector2.Zero, new Vector2(Camera.VirtualWidth * 1.5f, Camera.VirtualHeight * 1.5f));
            backdrop.GetComponent<UiRect>()!.BlocksInput = true;
            backdrop.AddComponent<UiImage>(i => { i.Shape = ImageShape.Rect; i.Color = new Color(6, 9, 22, 235); });

            var card = UiFactory.Node(root, "SponsoredCard", new Vector2(0, -60), new Vector2(900, 1300));
            CardParts.Face(card, cornerRadius: 44, rimAlpha: 0.9f, rimWidth: 6, shadowDrop: 16);
            var tag = CardParts.Pill(card, "SponsoredTag", new Vector2(0, -560), new Vector2(330, 74), Palette.Rim.WithAlpha(0.8f));
            UiFactory.Label(tag, "Label", "SPONSORED", Vector2.Zero, new Vector2(290, 60), 36, FontKind.Bold, Palette.Rim);

            var screen = UiFactory.Node(card, "Screen", new Vector2(0, -170), new Vector2(780, 620));
            screen.AddComponent<UiImage>(i =>
            {
                i.Color = Color.FromHex("#0B1024");
                i.GradientBottom = Color.FromHex("#27164A");
                i.CornerRadius = 28;
                i.OutlineColor = Palette.Rim.WithAlpha(0.35f);
                i.OutlineWidth = 3;
            });
            UiFactory.Node(screen, "Show", Vector2.Zero, new Vector2(600, 600)).AddComponent<LanternShow>();

            UiFactory.Label(card, "Title", "Lightkeep", new Vector2(0, 225), new Vector2(800, 110), 84, FontKind.Title, Palette.Gold, outline: true, role: TextRole.Heading);
            UiFactory.Label(card, "Pitch", "Light up the night!", new Vector2(0, 315), new Vector2(800, 70), 44, FontKind.Bold, CardParts.DescriptionColor);

            var track = CardParts.Pill(card, "ProgressTrack", new Vector2(-60, 440), new Vector2(640, 40), Palette.Rim.WithAlpha(0.5f));
            // The bar is 12 smaller than its track in both directions, which leaves an even border
            // of 6, and its radius of 14 is half its height. It starts empty and Tick fills it.
            progress = UiFactory.Node(track, ProgressName, Vector2.Zero, new Vector2(628, 28)).AddComponent<UiImage>(i =>
            {
                i.Color = Palette.PrimaryTop;
                i.GradientBottom = Palette.PrimaryBottom;
                i.CornerRadius = 14;
                i.FillAmount = 0;
            });
            timeLeft = UiFactory.Label(card, "TimeLeft", "", new Vector2(330, 440), new Vector2(150, 70), 48, FontKind.Title, TimeColor, TextAlign.Right, outline: true);
            status = UiFactory.Label(card, StatusName, "", new Vector2(0, 540), new Vector2(820, 70), 44, FontKind.Bold, GrantedColor, outline: true);

            // The press goes to the service, which owns the video's course. The button hangs on
            // the root below the card: the card ends at y 590 and the button begins at 690.
            var closeButton = UiFactory.Button(root, RewardedVideoScreen.CloseButtonName, "CLOSE", new Vector2(0, 760), new Vector2(420, 140), service.CloseVideo, ButtonStyle.Primary, 60);
            // What Guard returns is the object to show and hide from here on, so it is kept in
            // place of the button.
            close = UiFactory.Guard(closeButton.GameObject);
            close.SetActive(false);
        });
        // A scene change no longer removes the canvas, so it stays until Close destroys it.
        engine.DontDestroyOnLoad(root);
        _root = root;
        _progress = progress;
        _timeLeft = timeLeft;
        _status = status;
        _close = close;
        // Gives the first frame an empty bar and the full countdown instead of a blank label. It
        // must follow the field assignments, which Tick reads.
        Tick(_startedAt);
    }

    public bool IsGone => _root.IsDestroyed;

    /// <summary>
    /// No countdown value is negative, so -1 makes the first Tick write the label. The initializer
    /// runs before the constructor's body, so it is in place for the call made there.
    /// </summary>
    private int _shownLeft = -1;

    public void Tick(double now)
    {
        // The clamp holds the share at 0 for a time before the start and at 1 once the video has
        // run its length, however late the tick comes.
        double played = Math.Clamp((now - _startedAt) / AdService.VideoSeconds, 0, 1);
        _progress.FillAmount = (float)played;
        // Rounded up so that 0 appears only when the bar is full: with 2.3 seconds left the label
        // reads 0:03, with 0.2 left 0:01.
        int left = (int)Math.Ceiling(AdService.VideoSeconds * (1 - played));
        // ticked every frame, but the seconds left change once a second
        if (left != _shownLeft)
        {
            _shownLeft = left;
            _timeLeft.Text = "0:" + left.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        }
        // Activated once and not hidden again by later ticks.
        if (played >= 1 && !_close.ActiveSelf) _close.SetActive(true);
    }

    /// <summary>
    /// The text depends on whether the save succeeded, not on the bar, so it may appear before the
    /// video ends. A later call replaces the earlier message and colour.
    /// </summary>
    public void RewardDelivered(bool saved)
    {
        _status.Text = saved ? GrantedText : UnsavedText;
        _status.Color = saved ? GrantedColor : UnsavedColor;
    }

    /// <summary>
    /// Does nothing if the root is already destroyed, so a repeated call is harmless.
    /// </summary>
    public void Close()
    {
        if (!_root.IsDestroyed) _root.Engine.Destroy(_root);
    }
}

/// <summary>A lantern with slowly turning rays, the "content" of the video.</summary>
internal sealed class LanternShow : UiGraphic
{
    /// <summary>
    /// Painted back to front: glow, rays, then the lantern over the rays' wide ends. The glow and
    /// rays scale with the rectangle, while the lantern's measures are fixed.
    /// </summary>
    public override void DrawUi(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var c = ctx.Rect.Center;
        float t = (float)ctx.Time;
        r.FillCircleGradient(c, ctx.Rect.Width * 0.5f, ctx.Apply(new Color(255, 200, 87, 120)), ctx.Apply(new Color(255, 200, 87, 0)));
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays at steps of π/6 (30°) close the circle, and the common angle grows by
            // 0.6 radians per unit of time, a full turn in about 10.5.
            float a = t * 0.6f + i * MathF.PI / 6;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The direction turned by 90°. Going 18 to both sides along it gives the ray a base 36
            // wide at the centre, from which it narrows to a point.
            var n = new Vector2(-d.Y, d.X);
            r.FillTriangle(c + n * 18, c - n * 18, c + d * (ctx.Rect.Height * 0.47f), ctx.Apply(new Color(255, 216, 107, 70)));
        }
        r.FillRoundedRect(RectF.FromCenter(c + new Vector2(0, 150), new Vector2(120, 40)), 12, ctx.Apply(Color.FromHex("#7A3E00")));
        r.FillRoundedRect(RectF.FromCenter(c, new Vector2(170, 240)), 40, ctx.Apply(Color.FromHex("#FFBF47")));
        r.FillCircleGradient(c, 70, ctx.Apply(Color.White), ctx.Apply(Color.FromHex("#FFD23F")));
        r.FillRoundedRect(RectF.FromCenter(c - new Vector2(0, 150), new Vector2(140, 40)), 12, ctx.Apply(Color.FromHex("#7A3E00")));
    }
}
