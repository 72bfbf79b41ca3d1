/*
 * Drives the real menu scene through a GameHost and checks what it shows, plays and stores. A test
 * starts the game, writes to the static GameServices.Store where it needs saved progress, and only
 * then opens the menu, because the values have to be there when the scene is built. Presses go
 * through MenuRig, which runs one frame after each; some tests run more frames before looking at
 * the result. Store and services are static, so the class sits in the "Statics" collection, whose
 * tests do not run in parallel with each other.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Scenes;
using Lightkeep.Services;
using Lightkeep.Tests.Game;
using Lightkeep.Art;
using Lightkeep.Screens;

namespace Lightkeep.Tests.Menu;

/// <summary>The real menu scene: sceneries and best-wave title per world, the two skill tabs, erasing progress.</summary>
[Collection("Statics")]
public sealed class MenuSceneTests
{
    /// <summary>
    /// Saves are written between Start and Open so that the opening scene reads them. A null world
    /// leaves its key unset, and a best wave for world 0 or below is skipped, which is how the
    /// first theory row gets a store with no record of its own.
    /// </summary>
    private static GameHost OpenMenu(int? world = null, params (int World, int Best)[] bests)
    {
        var host = TestGame.Start();
        if (world.HasValue) GameServices.Store.SetInt(ConstKeys.CURRENT_WORLD_NUMBER, world.Value);
        foreach (var (w, best) in bests)
            if (w > 0) GameServices.Store.SetInt(SavedKeys.BestWaveKey(w), best);
        host.Open(SceneIndex.Menu);
        return host;
    }

    /// <summary>
    /// The null row stands for a new save and must look like world 1 with no best wave. The first
    /// scenery belongs to world 1 alone; worlds 2, 4 and 5 share the second.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, true, "Top Wave: 0/10")]
    [InlineData(1, 1, 4, true, "Top Wave: 4/10")]
    [InlineData(2, 2, 7, false, "Top Wave: 7/10")]
    [InlineData(4, 4, 10, false, "Top Wave: 10/10")]
    [InlineData(5, 5, 3, false, "Top Wave: 3/10")]
    public void Each_world_shows_its_scenery_and_its_own_best_wave_out_of_ten(int? world, int bestWorld, int best, bool firstScenery, string title)
    {
        // a best wave stored for another world must not be shown
        using var host = OpenMenu(world, (bestWorld, best), (99, 9));
        Assert.Equal(firstScenery, host.Get("MenuWorld1").ActiveSelf);
        Assert.Equal(!firstScenery, host.Get("MenuWorld2").ActiveSelf);
        Assert.Equal(title, host.Get<TextRenderer>("BestWaveTitle").Text);
        // Every fourth world has a dusk ground: 4 % 4 is 0, so world 4 is dusk, while 5 % 4 is 1,
        // so world 5 is not.
        Assert.Equal((world ?? 1) % 4 == 0, host.Get<FieldBackdrop>("MenuGround").Dusk);
        Assert.Equal("Day " + (world ?? 1), host.Text("DayLabel"));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void The_later_days_scenery_arrives_with_a_punch_and_settles(int world, bool punched)
    {
        using var host = OpenMenu(world);
        var shown = host.Get(world == 1 ? "MenuWorld1" : "MenuWorld2").Transform;
        // The scale is sampled once before any frame runs and then after each of 40 frames, so a
        // punch is caught wherever it falls in that span.
        var seen = new List<Vector3> { shown.LocalScale };
        for (int i = 0; i < 40; i++)
        {
            host.RunFrames(1);
            seen.Add(shown.LocalScale);
        }
        // In the world 3 row MenuWorld1 is hidden and untouched by the punch, so its scale serves
        // as the resting scale the shown scenery must return to.
        var settled = host.Get("MenuWorld1").Transform.LocalScale;
        Assert.Equal(settled, shown.LocalScale);
        Assert.Equal(punched, seen.Any(s => s != settled));
    }

    /// <summary>
    /// Child order decides which page is in front: the last child is the front one.
    /// </summary>
    private static string[] PageOrder(GameHost host) =>
        host.Get("Pages").Transform.Children.Select(c => c.GameObject.Name).ToArray();

    /// <summary>
    /// A change of tab sends the first page to the end, so [1, 0, 0, 1] swaps the pages three times
    /// and ends as [1] does. Repeating the active tab moves nothing, and 2 and -1 are out of range
    /// and leave both panel and order alone.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, "DefensePage,UpgradePage")]
    [InlineData(new[] { 0 }, 0, "DefensePage,UpgradePage")]
    [InlineData(new[] { 1 }, 1, "UpgradePage,DefensePage")]
    [InlineData(new[] { 1, 1 }, 1, "UpgradePage,DefensePage")]
    [InlineData(new[] { 1, 0 }, 0, "DefensePage,UpgradePage")]
    [InlineData(new[] { 1, 0, 0, 1 }, 1, "UpgradePage,DefensePage")]
    [InlineData(new[] { 2, -1 }, 0, "DefensePage,UpgradePage")]
    [InlineData(new[] { 1, 2 }, 1, "UpgradePage,DefensePage")]
    public void Select_upgrade_tab_moves_only_the_first_page_and_only_when_the_tab_changes(int[] tabs, int active, string order)
    {
        using var host = OpenMenu();
        host.Press("UpgradesButton");
        var menu = host.Menu();
        // Counted after the panel is opened, so that press is not included. From here every call
        // adds one click sound, even one that repeats a tab or is out of range.
        int clicks = host.Count(MenuController.ButtonSound);
        foreach (int tab in tabs) menu.SelectUpgradeTab(tab);
        Assert.Equal(active, menu.ActivePanel);
        Assert.Equal(order, string.Join(",", PageOrder(host)));
        Assert.Equal(clicks + tabs.Length, host.Count(MenuController.ButtonSound));
    }

    [Fact]
    public void The_tab_buttons_bring_their_page_to_the_front_and_only_the_front_pages_tab_stands_out()
    {
        using var host = OpenMenu();
        host.Press("UpgradesButton");
        Assert.Equal("UpgradePage", PageOrder(host)[^1]);
        AssertSelected(host, "UpgradeTab", "DefenseTab");
        host.Press("DefenseTab");
        Assert.Equal("DefensePage", PageOrder(host)[^1]);
        AssertSelected(host, "DefenseTab", "UpgradeTab");
        host.Press("UpgradeTab");
        Assert.Equal("UpgradePage", PageOrder(host)[^1]);
        AssertSelected(host, "UpgradeTab", "DefenseTab");
    }

    /// <summary>The selected tab wears the primary colours and stands higher than the other, which wears the secondary ones.</summary>
    private static void AssertSelected(GameHost host, string selected, string other)
    {
        // Press has already run one frame; this second one lets the tabs take on their new look
        // before it is read.
        host.RunFrames(1);
        var on = host.Get(selected);
        var off = host.Get(other);
        Assert.Equal(Palette.PrimaryTop, on.GetComponent<UiImage>()!.Color);
        Assert.Equal(Palette.SecondaryTop, off.GetComponent<UiImage>()!.Color);
        // A smaller Y is higher on screen, so the lift is subtracted from the resting tab's
        // position.
        Assert.Equal(off.Transform.LocalPosition.Y - UpgradePanel.NavButtonLift, on.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Panels_are_closed_when_the_menu_opens_and_open_over_a_dim()
    {
        using var host = OpenMenu();
        foreach (var name in new[] { "PopupFade", "UpgradePanels", "ShopPanel", "EraseConfirmPopup" })
            Assert.False(host.Get(name).ActiveSelf, name);
        host.Press("ShopButton");
        Assert.True(host.Get("PopupFade").ActiveSelf && host.Get("ShopPanel").ActiveSelf);
        // The button is sought inside ShopPanel, so the press lands on this panel's own close
        // button. No frame runs after it: panel and dim must go at once.
        host.Get("ShopPanel").Find("CloseButton")!.GetComponent<Lightkeep.Engine.UI.UiButton>()!.Press();
        Assert.False(host.Get("PopupFade").ActiveSelf || host.Get("ShopPanel").ActiveSelf);
    }

    /// <summary>
    /// Call after the game has started and before the menu opens. It mixes float and int entries, a
    /// skill value and its separate price key, so an erase has several kinds of entry to clear.
    /// </summary>
    private static void SaveSomeProgress()
    {
        var store = GameServices.Store;
        store.SetFloat(ConstKeys.GEMS, 120);
        store.SetInt(ConstKeys.CURRENT_WORLD_NUMBER, 3);
        store.SetInt(SavedKeys.BestWaveKey(3), 6);
        store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        store.SetFloat(ConstKeys.GLOBAL_SKILL_HEALTH, 110);
        store.SetInt(ConstKeys.GLOBAL_SKILL_HEALTH + SavedKeys.PriceSuffix, 45);
    }

    [Fact]
    public void Erasing_asks_first_and_no_keeps_everything()
    {
        using var host = TestGame.Start();
        SaveSomeProgress();
        host.Open(SceneIndex.Menu);
        // Counted once the menu is open, so the comparison does not depend on what opening it may
        // write.
        int keys = GameServices.Store.Keys.Count;

        host.Press("EraseProgressButton");
        Assert.True(host.Get("EraseConfirmPopup").ActiveSelf);
        Assert.Equal(MenuSceneBuilder.EraseQuestion, host.Text("Question"));
        // Asking the question must not erase anything yet.
        Assert.Equal(keys, GameServices.Store.Keys.Count);

        host.Press("EraseNoButton");
        host.RunFrames(2);
        Assert.False(host.Get("EraseConfirmPopup").ActiveSelf);
        Assert.Equal(keys, GameServices.Store.Keys.Count);
        Assert.Equal(120f, GameServices.Store.GetFloat(ConstKeys.GEMS));
        Assert.Equal("120", host.Text("CoinAmount"));
    }

    [Fact]
    public void Erasing_after_yes_empties_the_store_and_reopens_a_first_day_menu()
    {
        using var host = TestGame.Start();
        SaveSomeProgress();
        host.Open(SceneIndex.Menu);
        // The load count is what tells a reopened menu from the old one still standing, since both
        // have the same scene index.
        int loaded = host.Engine.ScenesLoaded;

        host.Press("EraseProgressButton");
        host.Press("EraseYesButton");
        host.RunFrames(2);

        // Checked after the new menu is up, so it also shows that a menu opened on an empty store
        // writes nothing back.
        Assert.Empty(GameServices.Store.Keys);
        Assert.Equal(SceneIndex.Menu, host.Engine.ActiveScene.Index);
        Assert.Equal(loaded + 1, host.Engine.ScenesLoaded);
        Assert.True(host.Get("MenuWorld1").ActiveSelf);
        Assert.Equal("Top Wave: 0/10", host.Get<TextRenderer>("BestWaveTitle").Text);
        Assert.Equal("Day 1", host.Text("DayLabel"));
        Assert.Equal("0", host.Text("CoinAmount"));
        // MAX_HP is static and would outlive the scene reload, so it is checked apart from the
        // store.
        Assert.Equal(Lightkeep.Progression.ResourceController.DefaultHp, Lightkeep.Progression.ResourceController.MAX_HP);
    }

    [Fact]
    public void Start_sets_play_and_opens_the_game_scene()
    {
        using var host = OpenMenu();
        host.Press(MenuSceneBuilder.StartButtonName);
        Assert.Equal(1, host.Count(MenuController.StartSound));
        // Together with the frame Press runs, the scene change gets two frames; the start sound is
        // counted before the second.
        host.RunFrames(1);
        Assert.Equal(SceneIndex.Game, host.Engine.ActiveScene.Index);
    }
}
