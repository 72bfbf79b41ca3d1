using System.Globalization;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Services;

namespace Lightkeep.Screens;

/// <summary>
/// Keeps a watch-a-video button honest: it can be pressed only while the ad service has a video ready, and an
/// optional label says whether one is ready, how long until the next one, or that the day's videos are spent.
/// </summary>
public sealed class VideoOfferView : Behaviour
{
    public const string ReadyText = "Video ready";
    public const string LoadingText = "Video loading…";
    public const string NextVideoPrefix = "Next video in ";
    public const string NoMoreTodayText = "No more videos today — back tomorrow";

    public static readonly Color ReadyColor = Color.FromHex("#7CF29A");
    public static readonly Color LoadingColor = Color.FromHex("#AEB8D6");

    public UiButton? _button;
    public UiText? _statusView;
    /// <summary>A small lamp beside the status: lit while a video is ready. An offer may have none.</summary>
    [OptionalWiring] public UiImage? _statusLamp;
    /// <summary>Off for a button that says nothing while it can be pressed, only why it cannot.</summary>
    public bool _showReadyText = true;

    public bool IsReady { get; private set; }

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    public void Refresh()
    {
        var availability = GameServices.Ads.Availability;
        IsReady = availability == VideoAvailability.Ready;
        if (_button != null) _button.Interactable = IsReady;
        if (_statusView != null)
        {
            _statusView.Text = availability switch
            {
                VideoAvailability.Ready => _showReadyText ? ReadyText : "",
                VideoAvailability.NoMoreToday => NoMoreTodayText,
                _ => GameServices.Ads.NextVideoIn is { } wait ? WaitText(wait) : LoadingText,
            };
            _statusView.Color = IsReady ? ReadyColor : LoadingColor;
        }
        if (_statusLamp != null) _statusLamp.Color = IsReady ? ReadyColor : LoadingColor.Darken(0.35f);
    }

    // the wait's text changes once a second but is read every frame: made again only when its second changes
    private long _waitSeconds = -1;
    private string _waitText = "";

    private string WaitText(TimeSpan wait)
    {
        long seconds = WholeSeconds(wait);
        if (seconds != _waitSeconds)
        {
            _waitSeconds = seconds;
            _waitText = NextVideoText(wait);
        }
        return _waitText;
    }

    private static long WholeSeconds(TimeSpan wait) => Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));

    /// <summary>"Next video in 2:41": minutes and seconds, rounded up so it never reads 0:00 while waiting.</summary>
    public static string NextVideoText(TimeSpan wait)
    {
        long seconds = WholeSeconds(wait);
        string time = seconds >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}:{seconds / 60 % 60:00}:{seconds % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
        return NextVideoPrefix + time;
    }
}
