namespace Lightkeep.Services;

/// <summary>
/// How a button asks for a rewarded video and later takes its reward. The shown notification goes to every
/// listener, so each asker keeps its own "waiting" flag and only the one that asked pays.
/// </summary>
public static class RewardedOffer
{
    /// <summary>Without a ready video nothing happens; otherwise the asker waits, <paramref name="beforeShow"/>
    /// runs (the button's sound) and the video is shown.</summary>
    public static void Ask(ref bool waiting, Action beforeShow)
    {
        if (!GameServices.Ads.IsRewardedVideoLoaded()) return;
        waiting = true;
        beforeShow();
        GameServices.Ads.ShowRewardedVideo();
    }

    /// <summary>True once for the asker that was waiting when a video was shown; its flag is cleared.</summary>
    public static bool TakeShown(ref bool waiting)
    {
        if (!waiting) return false;
        waiting = false;
        return true;
    }
}
