/*
 * Exercises the upgrade panel on a freshly built SkillRig: how cards are laid out, how buy buttons
 * and the gem total follow the gems, and how the two kinds of tab behave. ChangeNav switches
 * between the four pages by showing and hiding them, while SelectUpgradeTab swaps the two skill
 * pages by sibling order. Gem tests set the static total and then raise the hub event, or buy
 * through a card. Expected positions and sibling indexes come from the way SkillRig.Create places
 * its objects.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Art;
using Lightkeep.Screens;

namespace Lightkeep.Tests.Skills;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because the gem total and
/// the event hub are shared statics.
/// </summary>
[Collection("Statics")]
public sealed class UpgradePanelTests
{
    private static float Y(GameObject go) => go.Transform.LocalPosition.Y;

    [Fact]
    public void The_cards_are_built_once_upgrade_page_first_each_on_its_page()
    {
        var rig = SkillRig.Create();
        var skills = SkillData.LoadDefault(SkillIconGraphic.KnownIcons);

        // Compares the sequences in order, so a card in the wrong place fails as well as a missing
        // one.
        Assert.Equal(skills.Select(s => s.Key), rig.Cards.Select(c => c._key));
        foreach (var card in rig.Cards)
        {
            var page = skills.Single(s => s.Key == card._key).Page == SkillPage.Upgrade ? rig.UpgradePage : rig.DefensePage;
            Assert.Same(page.Transform, card.Transform.Parent);
            Assert.Equal(Vector3.One, card.Transform.LocalScale);
        }

        // Closing and reopening the panel must not build a second set; counting the pages'
        // children also catches cards that the panel's own list has lost track of.
        rig.Panel.SetActive(false);
        rig.Frames(1);
        rig.Panel.SetActive(true);
        rig.Frames(1);
        Assert.Equal(skills.Count, rig.Upgrades._skillObjects.Count);
        Assert.Equal(skills.Count, rig.UpgradePage.Transform.Children.Count(c => c.GameObject.GetComponent<SkillView>() != null)
            + rig.DefensePage.Transform.Children.Count(c => c.GameObject.GetComponent<SkillView>() != null));
    }

    [Fact]
    public void Every_card_fits_its_page_below_the_title_without_overlapping_another()
    {
        var rig = SkillRig.Create();
        foreach (var page in new[] { rig.UpgradePage, rig.DefensePage })
        {
            var pageRect = page.GetComponent<UiRect>()!.ScreenRect;
            var cards = page.Transform.Children.Where(c => c.GameObject.GetComponent<SkillView>() != null)
                .Select(c => c.GameObject.GetComponent<UiRect>()!.ScreenRect).ToList();
            // Without this a page with no cards would pass the loops below unchecked.
            Assert.NotEmpty(cards);
            foreach (var card in cards)
            {
                Assert.True(card.X >= pageRect.X && card.Right <= pageRect.Right, $"{page.Name}: {card} leaves {pageRect} sideways");
                Assert.True(card.Y >= pageRect.Y + SkillPagesBuilder.HeaderHeight && card.Bottom <= pageRect.Bottom, $"{page.Name}: {card} leaves the card area");
            }
            for (int i = 0; i < cards.Count; i++)
                for (int j = i + 1; j < cards.Count; j++)
                    Assert.False(Overlap(cards[i], cards[j]), $"{page.Name}: cards {i} and {j} overlap");
        }
    }

    /// <summary>
    /// Strict comparisons let cards touch: with a.Right = 100 and b.X = 100, b.X &lt; a.Right is
    /// false, so there is no overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void Buy_buttons_follow_the_gem_total_while_the_panel_is_open()
    {
        var rig = SkillRig.Create();
        Assert.All(rig.Cards, c => Assert.False(c.BuyButton!.Interactable));

        // The total is set first because the buttons are worked out from it when the event is
        // raised.
        ResourceController.Gems = 25;
        EventHub.GemsAmountChanged(true);
        foreach (var card in rig.Cards)
            Assert.Equal(card._price <= 25, card.BuyButton!.Interactable);
        // 25 gems must split the cards into affordable and not; if the authored prices all fell on
        // one side, the comparison above would prove little.
        Assert.Contains(rig.Cards, c => c.BuyButton!.Interactable);
        Assert.Contains(rig.Cards, c => !c.BuyButton!.Interactable);

        // closed, the panel does not listen; the next change while open catches up
        rig.Panel.SetActive(false);
        ResourceController.Gems = 0;
        EventHub.GemsAmountChanged(false);
        Assert.Contains(rig.Cards, c => c.BuyButton!.Interactable);
        rig.Panel.SetActive(true);
        EventHub.GemsAmountChanged(false);
        Assert.All(rig.Cards, c => Assert.False(c.BuyButton!.Interactable));
    }

    [Fact]
    public void The_page_gem_total_shows_the_gems_when_opened_and_on_every_change()
    {
        // The fraction is dropped, not rounded: 42.9 shows as 42. Buying for 10 leaves 32.9, shown
        // as 32.
        var rig = SkillRig.Create(gems: 42.9f);
        var total = rig.UpgradePage.Find("GemTotal")!.GetComponentInChildrenText("Amount");
        Assert.Equal("42", total.Text);

        rig.Card(ConstKeys.GLOBAL_SKILL_TAP_DAMAGE).Buy();
        Assert.Equal("32", total.Text);
    }

    [Fact]
    public void The_first_tab_selection_raises_the_upgrade_tab_silently()
    {
        var rig = SkillRig.Create();
        // The rig places each tab at y = -700, and the selected one sits NavButtonLift below that
        // value.
        Assert.Equal(-700f - UpgradePanel.NavButtonLift, Y(rig.UpgradeTab));
        Assert.All(new[] { rig.DefenseTab, rig.QuestsTab, rig.ShopTab }, t => Assert.Equal(-700f, Y(t)));
        Assert.True(rig.UpgradePage.ActiveSelf);
        Assert.Empty(rig.Sounds.Played);
    }

    [Theory]
    [InlineData("defense", "DefenseTab", "DefensePage")]
    [InlineData("quests", "QuestsTab", "QuestsPage")]
    [InlineData("shop", "ShopTab", "ShopPage")]
    public void Changing_tab_lowers_the_old_tab_hides_its_page_and_raises_the_new(string nav, string tab, string page)
    {
        var rig = SkillRig.Create();

        rig.Upgrades.ChangeNav(nav);

        Assert.Equal(-700f, Y(rig.UpgradeTab));
        Assert.False(rig.UpgradePage.ActiveSelf);
        // Looked up by object name, so the strings in the test data must match the names given in
        // SkillRig.Create.
        Assert.Equal(-700f - UpgradePanel.NavButtonLift, Y(rig.Engine.Find(tab)!));
        Assert.True(rig.Engine.Find(page)!.ActiveSelf);
        Assert.Equal(1, rig.Played("button_01"));
    }

    /// <summary>
    /// Covers the selected tab, the same name in other case, an unknown name and an empty one.
    /// </summary>
    [Theory]
    [InlineData("upgrade")]
    [InlineData("Upgrade")]
    [InlineData("settings")]
    [InlineData("")]
    public void The_selected_tab_again_or_an_unknown_tab_plays_the_sound_and_changes_nothing(string nav)
    {
        var rig = SkillRig.Create();

        rig.Upgrades.ChangeNav(nav);

        Assert.Equal(-700f - UpgradePanel.NavButtonLift, Y(rig.UpgradeTab));
        Assert.True(rig.UpgradePage.ActiveSelf);
        Assert.Equal(1, rig.Played("button_01"));
    }

    [Fact]
    public void SelectUpgradeTab_moves_the_first_page_only_when_the_other_tab_is_asked_for()
    {
        var rig = SkillRig.Create();
        // The index is read afresh on each call: 1 while the upgrade page is the later sibling, 0
        // once it has been moved first.
        int Front() => rig.UpgradePage.Transform.GetSiblingIndex();
        Assert.Equal(1, Front());

        rig.Upgrades.SelectUpgradeTab(0);
        Assert.Equal(1, Front());
        Assert.Equal(0, rig.Upgrades.ActivePanel);

        rig.Upgrades.SelectUpgradeTab(1);
        // The repeat must not move the page again or toggle the order back.
        rig.Upgrades.SelectUpgradeTab(1);
        Assert.Equal(0, Front());
        Assert.Equal(1, rig.DefensePage.Transform.GetSiblingIndex());
        Assert.Equal(1, rig.Upgrades.ActivePanel);

        // An index with no page leaves both the order and ActivePanel as they were.
        rig.Upgrades.SelectUpgradeTab(7);
        Assert.Equal(0, Front());
        Assert.Equal(1, rig.Upgrades.ActivePanel);

        rig.Upgrades.SelectUpgradeTab(0);
        Assert.Equal(1, Front());
        Assert.Equal(0, rig.Upgrades.ActivePanel);
        // One sound for each of the five calls (0, 1, 1, 7, 0), including those that changed
        // nothing.
        Assert.Equal(5, rig.Played("button_01"));
    }
}

internal static class FindExtensions
{
    /// <summary>
    /// The null-forgiving marks check nothing: a missing child throws here, while a child without a
    /// UiText comes back as null and fails where the caller uses it.
    /// </summary>
    public static UiText GetComponentInChildrenText(this GameObject go, string childName) =>
        go.Find(childName)!.GetComponent<UiText>()!;
}
