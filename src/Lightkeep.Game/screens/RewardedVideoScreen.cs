/*
 * Shows a rewarded video as a full-screen overlay above the scenes. In hands out a factory, and
 * each call to it builds a VideoOverlay, whose constructor creates the canvas and writes the first
 * countdown text. From then on Tick has to be called with a clock on the same scale as the start
 * time. When the time is up, or the X is pressed, the overlay asks the service to close the video,
 * while the removal of its objects sits in Close. LanternShow only paints and works out its motion
 * from the drawing time, so it keeps no state.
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

    public static Func<AdService, double, IVideoScreen> In(GameEngine engine) =>
        (service, startedAt) => new VideoOverlay(engine, service, startedAt);
}

/// <summary>The full-screen "video": a glowing lantern show with a countdown; it closes itself at the end.</summary>
internal sealed class VideoOverlay : IVideoScreen
{
    private readonly AdService _service;
    private readonly GameObject _root;
    private readonly UiText _countdown;
    private readonly double _startedAt;

    public VideoOverlay(GameEngine engine, AdService service, double startedAt)
    {
        _service = service;
        _startedAt = startedAt;
        // The objects are built inside a lambda, where C# does not allow readonly fields to be
        // assigned, so locals carry them out to the fields below.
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
            UiFactory.Label(root, "Title", "Sponsored video", new Vector2(0, -700), new Vector2(900, 100), 72, FontKind.Title, Palette.Rim, outline: true, role: TextRole.Heading);
            UiFactory.Label(root, "Pitch", "Light up the night with Lightkeep!", new Vector2(0, 330), new Vector2(980, 80), 44);
            countdown = UiFactory.Label(root, "Countdown", "", new Vector2(0, 520), new Vector2(900, 80), 40, color: Color.FromHex("#D0D3D8"));
            var close = UiFactory.Button(root, "Close", "X", new Vector2(440, -850), new Vector2(120, 120), service.CloseVideo, ButtonStyle.Secondary, 56);
            close.GameObject.Name = RewardedVideoScreen.CloseButtonName;
        });
        // The overlay must outlive a scene change that happens while the video is still running.
        engine.DontDestroyOnLoad(root);
        _root = root;
        _countdown = countdown;
        // No time has passed yet, so the label shows the full length instead of staying empty
        // until the first tick from outside.
        Tick(_startedAt);
    }

    public bool IsGone => _root.IsDestroyed;

    public void Tick(double now)
    {
        // Rounding up means 4.2 seconds left reads as 5 and 0.3 reads as 1. A 0 is not shown,
        // because the next line closes the video first.
        double left = AdService.VideoSeconds - (now - _startedAt);
        if (left <= 0) { _service.CloseVideo(); return; }
        _countdown.Text = $"Reward granted · closes in {(int)Math.Ceiling(left)}";
    }

    public void Close()
    {
        // Once the root is destroyed there is nothing left to remove, so a later call does
        // nothing.
        if (!_root.IsDestroyed) _root.Engine.Destroy(_root);
    }
}

/// <summary>A lantern with slowly turning rays, the "content" of the video.</summary>
internal sealed class LanternShow : UiGraphic
{
    public override void DrawUi(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var c = ctx.Rect.Center;
        float t = (float)ctx.Time;
        r.FillCircleGradient(c, ctx.Rect.Width * 0.5f, ctx.Apply(new Color(255, 200, 87, 120)), ctx.Apply(new Color(255, 200, 87, 0)));
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays stand π/6 (30 degrees) apart and turn together by 0.6 radians per unit
            // of time.
            float a = t * 0.6f + i * MathF.PI / 6;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The normal to the ray's direction gives each triangle a base 36 wide at the centre,
            // and its tip lies 330 out. The lantern is drawn afterwards and hides where the bases
            // meet.
            var n = new Vector2(-d.Y, d.X);
            r.FillTriangle(c + n * 18, c - n * 18, c + d * 330, ctx.Apply(new Color(255, 216, 107, 70)));
        }
        r.FillRoundedRect(RectF.FromCenter(c + new Vector2(0, 150), new Vector2(120, 40)), 12, ctx.Apply(Color.FromHex("#7A3E00")));
        r.FillRoundedRect(RectF.FromCenter(c, new Vector2(170, 240)), 40, ctx.Apply(Color.FromHex("#FFBF47")));
        r.FillCircleGradient(c, 70, ctx.Apply(Color.White), ctx.Apply(Color.FromHex("#FFD23F")));
        r.FillRoundedRect(RectF.FromCenter(c - new Vector2(0, 150), new Vector2(140, 40)), 12, ctx.Apply(Color.FromHex("#7A3E00")));
    }
}
