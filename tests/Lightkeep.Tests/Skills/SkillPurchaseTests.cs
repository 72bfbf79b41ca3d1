/*
 * Follows a skill purchase through what it touches: the gems, the stored value and price, the
 * card's texts and button, the running statistics, the sound and the reports. Each test that buys
 * or reads a card builds a fresh SkillRig, acts on a card, then reads the static services and the
 * rig's records. These statics are shared by the whole process, which is why the class sits in a
 * collection whose tests do not run side by side.
 */
using Lightkeep.Tests.Game;
using Lightkeep.Art;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Progression;
using Lightkeep.Services;

namespace Lightkeep.Tests.Skills;

[Collection("Statics")]
public sealed class SkillPurchaseTests
{
    private const string Health = ConstKeys.GLOBAL_SKILL_HEALTH;

    /// <summary>
    /// Health starts at 100 and gains 10 a level; the first level costs 50 and each later one 25
    /// more. Extra skills follow it in the list.
    /// </summary>
    private static SkillRig HealthRig(float gems, params SkillSO[] more) =>
        SkillRig.Create([SkillRig.Skill(Health, 100, 10, 50, 25), .. more], gems);

    [Fact]
    public void Empty_store_shows_the_start_value_its_successor_and_the_start_price()
    {
        var rig = SkillRig.Create(gems: 0);
        foreach (var skill in SkillData.LoadDefault(SkillIconGraphic.KnownIcons))
        {
            var card = rig.Card(skill.Key);
            Assert.Equal(SkillSO.Number(skill.DefaultValue) + skill.CurrencyLabel + " >", card._valueView!.Text);
            Assert.Equal(SkillSO.Number(skill.DefaultValue + skill.IncreaseValueStep) + skill.CurrencyLabel, card._nextValueView!.Text);
            Assert.Equal(skill.DefaultPrice.ToString(), card._priceView!.Text);
            Assert.Equal(skill.Title, card._titleView!.Text);
            Assert.Equal(skill.Description, card._descriptionView!.Text);
            Assert.Equal(skill.Icon, card._iconView!.Icon);
        }
    }

    [Fact]
    public void Gems_equal_to_the_price_buy_one_level_and_leave_every_dearer_card_disabled()
    {
        // 50 gems meet the health price exactly and also cover the 30 of the tap card. After the
        // purchase 0 gems are left, below both 30 and the new health price of 75.
        var rig = HealthRig(50, SkillRig.Skill(ConstKeys.GLOBAL_SKILL_TAP_DAMAGE, 2, 1, 30, 10));
        var health = rig.Card(Health);
        Assert.True(health.BuyButton!.Interactable);
        Assert.True(rig.Card(ConstKeys.GLOBAL_SKILL_TAP_DAMAGE).BuyButton!.Interactable);

        health.BuyButton.Press();

        Assert.Equal(0f, ResourceController.Gems);
        Assert.Equal(0f, GameServices.Store.GetFloat(ConstKeys.GEMS));
        Assert.All(rig.Cards, c => Assert.False(c.BuyButton!.Interactable));
    }

    [Fact]
    public void Too_few_gems_disable_the_button_and_a_forced_buy_changes_nothing()
    {
        // 49.9 lies just under 50, so a price check that rounded the gems would wrongly pass.
        var rig = HealthRig(49.9f);
        var health = rig.Card(Health);
        Assert.False(health.BuyButton!.Interactable);

        // Calling Buy directly goes past the disabled button, so Buy has to check the price
        // itself.
        health.Buy();

        Assert.Equal(49.9f, ResourceController.Gems);
        // Looking for the keys, not their values, shows that a refused purchase does not even
        // write the defaults.
        Assert.False(GameServices.Store.HasKey(Health));
        Assert.False(GameServices.Store.HasKey(Health + "_PRICE"));
        Assert.Equal("100 >", health._valueView!.Text);
        Assert.Equal(0, rig.Played("buy"));
        Assert.Empty(rig.GemChanges);
        Assert.DoesNotContain(GameServices.Analytics.Recent, e => e.StartsWith("skill_upgraded_"));
    }

    [Fact]
    public void Two_purchases_store_the_absolute_value_and_the_grown_price()
    {
        var rig = HealthRig(500);
        var health = rig.Card(Health);

        health.Buy();
        health.Buy();

        // The store keeps the full value, 100 + 10 + 10, not a level count, and the price of the
        // third level, 50 + 25 + 25.
        Assert.Equal(120f, GameServices.Store.GetFloat(Health));
        Assert.Equal(100, GameServices.Store.GetInt(Health + "_PRICE"));
        Assert.Equal(500f - 50 - 75, ResourceController.Gems);
        Assert.Equal(ResourceController.Gems, GameServices.Store.GetFloat(ConstKeys.GEMS));
        Assert.Equal("120 >", health._valueView!.Text);
        Assert.Equal("130", health._nextValueView!.Text);
        Assert.Equal("100", health._priceView!.Text);
    }

    [Fact]
    public void A_purchase_takes_effect_at_once_and_on_the_next_start()
    {
        var rig = HealthRig(500);
        rig.Card(Health).Buy();
        rig.Card(Health).Buy();

        // reloaded by the purchase itself
        Assert.Equal(120f, ResourceController.HP);
        Assert.Equal(120f, ResourceController.MAX_HP);

        // the next game scene starts from the defaults overlaid by the saved values
        ResourceController.HP = 1;
        // The statics and the store outlive the first engine. HP was lowered to 1, so reading 120
        // again shows that the new controller loaded it.
        var next = new GameEngine(2);
        next.CreateObject("Resources").AddComponent<ResourceController>(r => StandInWiring.Fill(r, next));
        next.Frame(1f / 60f);
        Assert.Equal(120f, ResourceController.HP);
        Assert.Equal(120f, ResourceController.MAX_HP);
    }

    [Fact]
    public void A_purchase_plays_buy_raises_the_quiet_gem_change_and_reports_the_skill()
    {
        var rig = HealthRig(60);

        rig.Card(Health).Buy();

        Assert.Equal(1, rig.Played("buy"));
        // The rig listens from before its first frames, so a single entry also means that start-up
        // raised no gem change.
        Assert.Equal(new[] { false }, rig.GemChanges);
        Assert.Equal("skill_upgraded_skill_max_health", GameServices.Analytics.Recent.Last());
        Assert.Contains("skill_upgraded_skill_max_health", GameServices.Ads.CustomEvents);
    }

    [Fact]
    public void A_card_reads_its_saved_level_when_built()
    {
        // The saved numbers stand for three levels: 100 + 3 x 10 and 50 + 3 x 25. 80 gems would
        // pay the start price of 50 but not 125, so the disabled button proves the saved price is
        // used.
        var rig = SkillRig.Create([SkillRig.Skill(Health, 100, 10, 50, 25, " HP")], gems: 80, saved: store =>
        {
            store.SetFloat(Health, 130);
            store.SetInt(Health + "_PRICE", 125);
        });
        var health = rig.Card(Health);

        Assert.Equal("130 HP >", health._valueView!.Text);
        Assert.Equal("140 HP", health._nextValueView!.Text);
        Assert.Equal("125", health._priceView!.Text);
        Assert.False(health.BuyButton!.Interactable);
    }

    [Theory]
    [InlineData(5f, "5")]
    [InlineData(2.5f, "2.5")]
    [InlineData(120f, "120")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1234567.8f, "1234568")]
    public void Values_are_written_with_at_most_seven_digits_and_no_trailing_zeros(float value, string expected) =>
        Assert.Equal(expected, SkillSO.Number(value));
}
