using Lightkeep.Engine;
using Lightkeep.Audio;
using Lightkeep.Services;

namespace Lightkeep.Progression;

/// <summary>
/// The shop's watch-a-video offer. Its button asks the ad service for a rewarded video and marks the offer as
/// waiting; the gems are paid when the service reports a video shown, and only while this offer is waiting, so
/// a video asked for by another offer never pays this one.
/// </summary>
public sealed class PurchaseController : Behaviour
{
    public const string BuySound = SoundNames.BuyReward;
    public const string RewardedEvent = "rewarded_gems_shop";
    public const int DefaultRewardedGems = 100;

    /// <summary>Gems paid per shown video; the scene sets it from data/shop.json.</summary>
    public int _rewardedGems = DefaultRewardedGems;

    private bool _rewardedPurchased;

    /// <summary>True from the moment this offer has a video shown until the service reports it shown.</summary>
    public bool IsWaitingForVideo => _rewardedPurchased;

    public override void OnEnable() => GameServices.Ads.RewardedVideoShown += OnRewardedViOnShown;

    public override void OnDisable() => GameServices.Ads.RewardedVideoShown -= OnRewardedViOnShown;

    /// <summary>Bound to the shop's watch-a-video button (it pays gems, not gold). Without a ready video it does nothing.</summary>
    public void BuyGoldByAd()
    {
        RewardedOffer.Ask(ref _rewardedPurchased, () => AudioController.Instance?.Play(BuySound, false));
    }

    /// <summary>The ad service's rewarded-video-shown notification: pays the gems if this offer asked for the video.</summary>
    public void OnRewardedViOnShown(object? sender, EventArgs e)
    {
        if (RewardedOffer.TakeShown(ref _rewardedPurchased)) PayRewardedGems(_rewardedGems);
    }

    /// <summary>Pays a shop video's gems; the shop and the menu's own video button pay alike.</summary>
    public static void PayRewardedGems(int gems)
    {
        ResourceController.AddGems(gems);
        Analytics.Report(RewardedEvent);
        // paid gems must survive a crash the moment they are paid
        GameServices.Store.Flush();
    }
}
