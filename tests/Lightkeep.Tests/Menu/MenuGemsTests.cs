/*
 * Follows the gem total between the data folder, the static ResourceController.Gems and the menu's
 * label. Most tests write a total with Save, start a host on that folder and let a few frames run
 * before reading the screen. A relaunch is a second host on the same folder, started after the
 * first was disposed, so what it shows has come from disk. Store and gems are static, which is why
 * the class is in the "Statics" collection.
 */
using Lightkeep.Core;
using Lightkeep.Engine.Storage;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Tests.Game;
using Lightkeep.Tests.Storage;
using Lightkeep.Art;
using Lightkeep.Screens;

namespace Lightkeep.Tests.Menu;

/// <summary>
/// The menu has no resource controller, yet shows, spends and earns gems: it loads the saved total when it opens
/// and stores every change at once, so a relaunch with the same data folder finds it.
/// </summary>
[Collection("Statics")]
public sealed class MenuGemsTests
{
    /// <summary>
    /// Must be called before the host starts. The store is flushed and disposed here, so the host
    /// opens a finished file that no other store is holding.
    /// </summary>
    private static void Save(string dir, float gems)
    {
        using var store = new JsonFileStore(dir, _ => { });
        store.SetFloat(ConstKeys.GEMS, gems);
        store.Flush();
    }

    /// <summary>
    /// Inactive cards are included, so the list can be compared with the full skill data even if
    /// some cards are not on show.
    /// </summary>
    private static List<SkillView> OpenCards(GameHost host)
    {
        host.Press("UpgradesButton");
        host.RunFrames(2);
        return host.Get("UpgradePanels").GetComponentsInChildren<SkillView>(includeInactive: true);
    }

    [Theory]
    [InlineData(120f)]
    [InlineData(20f)]
    [InlineData(0f)]
    public void The_saved_total_is_shown_and_decides_which_cards_can_be_bought(float gems)
    {
        using var dir = new TempFolder();
        Save(dir.Path, gems);
        using var host = TestGame.Start(dataDir: dir.Path);
        host.RunFrames(2);

        // The label drops any fraction, while the total below is compared as the exact float.
        Assert.Equal(((int)gems).ToString(), host.Text("CoinAmount"));
        Assert.Equal(gems, ResourceController.Gems);
        var cards = OpenCards(host);
        Assert.Equal(SkillData.LoadDefault(SkillIconGraphic.KnownIcons).Count, cards.Count);
        foreach (var card in cards)
            Assert.True(card.BuyButton!.Interactable == gems >= card._price, $"{card._key} at {card._price} with {gems} gems");
    }

    [Fact]
    public void A_rewarded_video_in_the_menu_is_stored_at_once_and_found_after_a_relaunch()
    {
        using var dir = new TempFolder();
        Save(dir.Path, 120);
        using (var host = TestGame.Start(dataDir: dir.Path))
        {
            host.RunFrames(2);
            Assert.Equal("120", host.Text("CoinAmount"));
            host.Get<Lightkeep.Engine.UI.UiButton>("MenuVideoButton").Press();
            // The press starts the wait and plays the sound at once; the payment comes within the
            // next two frames and takes 120 to 220. The wait must be over by then, and the reward
            // event reported exactly once.
            Assert.True(host.Menu().IsWaitingForVideo);
            Assert.Equal(1, host.Count(MenuController.BuySound));
            host.RunFrames(2);
            Assert.False(host.Menu().IsWaitingForVideo);
            Assert.Equal("220", host.Text("CoinAmount"));
            // The store is checked while the host still runs, so saving cannot depend on a clean
            // exit.
            Assert.Equal(220f, GameServices.Store.GetFloat(ConstKeys.GEMS));
            Assert.Equal(1, MenuRig.Reported(PurchaseController.RewardedEvent));
        }
        using (var host = TestGame.Start(dataDir: dir.Path))
        {
            host.RunFrames(2);
            Assert.Equal("220", host.Text("CoinAmount"));
            Assert.Equal(220f, ResourceController.Gems);
        }
    }

    [Fact]
    public void Without_a_ready_video_the_menu_button_is_grey_and_pays_nothing()
    {
        using var host = TestGame.Start(videos: GameSettings.RewardedVideoNever);
        host.RunFrames(2);
        Assert.False(host.Get<Lightkeep.Engine.UI.UiButton>("MenuVideoButton").Interactable);
        // Calls the handler directly, past the grey button, so the refusal must come from the
        // method itself: no video, no sound, no gems.
        host.Menu().BuyGoldByAd();
        host.RunFrames(3);
        Assert.False(host.Menu().IsWaitingForVideo);
        Assert.Equal(0, GameServices.Ads.VideosShown);
        Assert.Equal(0, host.Count(MenuController.BuySound));
        Assert.Equal("0", host.Text("CoinAmount"));
    }

    [Fact]
    public void A_skill_bought_in_the_menu_spends_the_saved_gems_and_survives_a_relaunch()
    {
        using var dir = new TempFolder();
        Save(dir.Path, 120);
        string key;
        float left;
        using (var host = TestGame.Start(dataDir: dir.Path))
        {
            host.RunFrames(2);
            // Takes the first card that 120 gems can buy and works from its own price, so the test
            // does not depend on the prices in the skill data.
            var card = OpenCards(host).First(c => c.BuyButton!.Interactable);
            key = card._key;
            // Computed before the press, so it holds the price paid even if the card shows another
            // one afterwards.
            left = 120 - card._price;
            card.BuyButton!.Press();
            host.RunFrames(1);
            Assert.Equal(((int)left).ToString(), host.Text("CoinAmount"));
            Assert.Equal(left, GameServices.Store.GetFloat(ConstKeys.GEMS));
        }
        using (var host = TestGame.Start(dataDir: dir.Path))
        {
            host.RunFrames(2);
            Assert.Equal(((int)left).ToString(), host.Text("CoinAmount"));
            Assert.True(GameServices.Store.HasKey(key));
        }
    }

    [Fact]
    public void Gems_brought_back_from_a_run_are_shown_in_the_menu()
    {
        using var host = TestGame.Start();
        GameServices.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        // The menu is already open when 40 is stored, so the run must load it from the store on
        // opening. It adds 35, and the menu opened afterwards has to show 75.
        GameServices.Store.SetFloat(ConstKeys.GEMS, 40);
        host.Open(SceneIndex.Game);
        ResourceController.AddGems(35);
        host.Open(SceneIndex.Menu);
        Assert.Equal("75", host.Text("CoinAmount"));
    }
}
