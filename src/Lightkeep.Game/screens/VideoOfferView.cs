using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Services;

namespace Lightkeep.Screens;

/// <summary>
/// Keeps a watch-a-video button honest: it can be pressed only while the ad service has a video ready, and an
/// optional label says whether one is ready or still loading.
/// </summary>
public sealed class VideoOfferView : Behaviour
{
    public const string ReadyText = "Video ready";
    public const string LoadingText = "Video loading…";

    public static readonly Color ReadyColor = Color.FromHex("#7CF29A");
    public static readonly Color LoadingColor = Color.FromHex("#AEB8D6");

    public UiButton? _button;
    public UiText? _statusView;
    /// <summary>A small lamp beside the status: lit while a video is ready.</summary>
    public UiImage? _statusLamp;

    public bool IsReady { get; private set; }

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    public void Refresh()
    {
        IsReady = GameServices.Ads.IsRewardedVideoLoaded();
        if (_button != null) _button.Interactable = IsReady;
        if (_statusView != null)
        {
            _statusView.Text = IsReady ? ReadyText : LoadingText;
            _statusView.Color = IsReady ? ReadyColor : LoadingColor;
        }
        if (_statusLamp != null) _statusLamp.Color = IsReady ? ReadyColor : LoadingColor.Darken(0.35f);
    }
}
