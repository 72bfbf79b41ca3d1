/*
 * Follows the shop's video offer from press to payment: the shop asks the ad service for a video,
 * waits, and pays when the service sends its shown notification. PurchaseController keeps the
 * waiting flag, and the tests watch it together with the gems, the sounds and the reported events.
 * Frame timing matters, since the notification arrives one frame after the request.
 */
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Tests.Game;
using Lightkeep.Screens;

namespace Lightkeep.Tests.Menu;

/// <summary>The shop's watch-a-video offer on the ad service stand-in, inside the real menu scene.</summary>
[Collection("Statics")]
public sealed class RewardedExchangeTests
{
    /// <summary>
    /// The videos setting decides whether the service has one ready. No scene is opened by hand:
    /// after two frames the started game already stands in the menu.
    /// </summary>
    private static GameHost OpenShop(string videos, out PurchaseController shop)
    {
        var host = TestGame.Start(videos: videos);
        host.RunFrames(2);
        host.Press("ShopButton");
        host.RunFrames(1);
        shop = host.Get<PurchaseController>("ShopPage");
        return host;
    }

    [Fact]
    public void Without_a_ready_video_the_offer_does_nothing()
    {
        using var host = OpenShop(GameSettings.RewardedVideoNever, out var shop);
        Assert.False(host.Get<UiButton>(ShopPageBuilder.WatchButtonName).Interactable);
        Assert.Equal(VideoOfferView.LoadingText, host.Text(ShopPageBuilder.StatusName));

        // Calls the handler past the disabled button, so the refusal has to come from the method
        // itself.
        shop.BuyGoldByAd();
        host.RunFrames(5);

        Assert.Equal(0, host.Count(PurchaseController.BuySound));
        Assert.Equal(0, GameServices.Ads.VideosShown);
        Assert.False(shop.IsWaitingForVideo);
        Assert.Equal(0f, ResourceController.Gems);
        Assert.Equal(0, MenuRig.Reported(PurchaseController.RewardedEvent));
    }

    [Fact]
    public void A_ready_video_is_shown_and_pays_one_hundred_gems_once_on_the_shown_notification()
    {
        using var host = OpenShop(GameSettings.RewardedVideoAlways, out var shop);
        Assert.Equal(VideoOfferView.ReadyText, host.Text(ShopPageBuilder.StatusName));

        // Pressed on the component, not through host.Press, whose extra frame would deliver the
        // notification before the waiting state could be seen.
        host.Get<UiButton>(ShopPageBuilder.WatchButtonName).Press();
        Assert.Equal(1, host.Count(PurchaseController.BuySound));
        Assert.Equal(1, GameServices.Ads.VideosShown);
        Assert.True(shop.IsWaitingForVideo);
        Assert.Equal(0f, ResourceController.Gems);

        host.RunFrames(1); // the service delivers the shown notification on the next frame
        Assert.Equal(100f, ResourceController.Gems);
        Assert.False(shop.IsWaitingForVideo);
        Assert.Equal(1, host.Count(ResourceController.GemsCollectSound));
        Assert.Equal(1, MenuRig.Reported(PurchaseController.RewardedEvent));

        // the rest of the video, and closing it, pay nothing more
        host.RunFrames((int)(AdService.VideoSeconds * 60));
        host.Press(RewardedVideoScreen.CloseButtonName);
        host.RunFrames(30);
        Assert.Equal(100f, ResourceController.Gems);
        Assert.Equal(1, MenuRig.Reported(PurchaseController.RewardedEvent));
    }

    /// <summary>
    /// The shop is open but not waiting in either row. A video asked of the service directly pays
    /// nobody; the menu's own offer pays its 100 once, and a shop that also answered would make it
    /// 200.
    /// </summary>
    [Theory]
    [InlineData("service", 0f)]
    [InlineData("MenuVideoButton", 100f)]
    public void A_video_asked_for_by_another_offer_does_not_pay_the_shop(string asker, float expectedGems)
    {
        using var host = OpenShop(GameSettings.RewardedVideoAlways, out var shop);
        if (asker == "service") GameServices.Ads.ShowRewardedVideo();
        else host.Get<UiButton>(asker).Press(); // the menu's own button stays pressable behind the shop's dim in code only
        host.RunFrames(2);

        Assert.Equal(1, GameServices.Ads.VideosShown);
        Assert.False(shop.IsWaitingForVideo);
        Assert.Equal(expectedGems, ResourceController.Gems);
        Assert.Equal(expectedGems > 0 ? 1 : 0, MenuRig.Reported(PurchaseController.RewardedEvent));
    }
}
