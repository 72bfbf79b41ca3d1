/*
 * Holds the shipped skill file against the values play uses, so that a card cannot promise
 * something else. Statistic maps each skill key to a reader of the matching ResourceController
 * value, and ShippedKeys turns the file into theory rows. The theories first put the static game
 * state into a known condition, then read through the map: once with nothing bought, once after a
 * purchase made with SkillRig. The remaining tests look only at the file's order and prices.
 */
using Lightkeep.Art;
using Lightkeep.Core;
using Lightkeep.Progression;
using Lightkeep.Services;

namespace Lightkeep.Tests.Skills;

/// <summary>The shipped skills: what each page offers, and that every card tells the truth about play.</summary>
[Collection("Statics")]
public sealed class SkillDefaultsTests
{
    // read after LoadDefaultResources: what play uses while nothing is bought
    private static readonly Dictionary<string, Func<float>> Statistic = new()
    {
        [ConstKeys.GLOBAL_SKILL_HEALTH] = () => ResourceController.MAX_HP,
        [ConstKeys.GLOBAL_SKILL_DAMAGE_INCREASE] = () => ResourceController.DamageIncrease,
        [ConstKeys.GLOBAL_SKILL_TAP_DAMAGE] = () => ResourceController.TapDamage,
        [ConstKeys.GLOBAL_SKILL_CRITICAL_CHANCE] = () => ResourceController.CriticalChance,
        [ConstKeys.GLOBAL_SKILL_CRITICAL_DAMAGE] = () => ResourceController.CriticalDamage,
        [ConstKeys.GLOBAL_SKILL_ATTACK_SPEED] = () => ResourceController.AttackSpeed,
        [ConstKeys.GLOBAL_SKILL_EXTRA_GOLD_PER_ENEMY] = () => ResourceController.ExtraGoldPerEnemy,
        [ConstKeys.GLOBAL_SKILL_EXTRA_GEMS_PER_BOSS] = () => ResourceController.ExtraGemsPerBoss,
        [ConstKeys.GLOBAL_SKILL_FROST_DURATION] = () => ResourceController.FrostDuration,
        [ConstKeys.GLOBAL_SKILL_SPIKES_DAMAGE] = () => ResourceController.SpikesDamage,
        [ConstKeys.GLOBAL_SKILL_POISON_DAMAGE] = () => ResourceController.PoisonDamage,
    };

    /// <summary>
    /// Rows come from the file itself, so a new skill is tested without a new row, but it needs an
    /// entry in Statistic or the lookup throws.
    /// </summary>
    public static TheoryData<string> ShippedKeys()
    {
        var data = new TheoryData<string>();
        foreach (var skill in SkillData.LoadDefault(SkillIconGraphic.KnownIcons)) data.Add(skill.Key);
        return data;
    }

    [Fact]
    public void The_pages_offer_the_chosen_skills_in_order()
    {
        var skills = SkillData.LoadDefault(SkillIconGraphic.KnownIcons);
        // The sequences are compared in order, so swapping two cards in the file fails here as
        // much as removing one.
        Assert.Equal(new[]
        {
            ConstKeys.GLOBAL_SKILL_HEALTH, ConstKeys.GLOBAL_SKILL_DAMAGE_INCREASE, ConstKeys.GLOBAL_SKILL_TAP_DAMAGE,
            ConstKeys.GLOBAL_SKILL_CRITICAL_CHANCE, ConstKeys.GLOBAL_SKILL_CRITICAL_DAMAGE, ConstKeys.GLOBAL_SKILL_ATTACK_SPEED,
            ConstKeys.GLOBAL_SKILL_EXTRA_GOLD_PER_ENEMY, ConstKeys.GLOBAL_SKILL_EXTRA_GEMS_PER_BOSS,
        }, skills.Where(s => s.Page == SkillPage.Upgrade).Select(s => s.Key));
        Assert.Equal(new[]
        {
            ConstKeys.GLOBAL_SKILL_FROST_DURATION, ConstKeys.GLOBAL_SKILL_SPIKES_DAMAGE, ConstKeys.GLOBAL_SKILL_POISON_DAMAGE,
        }, skills.Where(s => s.Page == SkillPage.Defense).Select(s => s.Key));
    }

    [Theory]
    [MemberData(nameof(ShippedKeys))]
    public void A_card_starts_from_the_value_play_uses(string key)
    {
        // The reset has to come first: it drops values an earlier test left in the statics, and
        // the defaults are then loaded on top.
        StaticState.ResetAll();
        ResourceController.LoadDefaultResources();
        var skill = SkillData.LoadDefault(SkillIconGraphic.KnownIcons).Single(s => s.Key == key);
        Assert.Equal(Statistic[key](), skill.DefaultValue);
    }

    [Theory]
    [MemberData(nameof(ShippedKeys))]
    public void Buying_a_level_moves_its_statistic_by_one_step_at_once(string key)
    {
        // The gems must cover the card's first price, since Buy changes nothing when they do not.
        var rig = SkillRig.Create(gems: 10_000);
        var skill = SkillData.LoadDefault(SkillIconGraphic.KnownIcons).Single(s => s.Key == key);

        rig.Card(key).Buy();

        // The reader runs only now, after Buy, with no reload by the test. The comparison is
        // exact, without a float tolerance.
        Assert.Equal(skill.DefaultValue + skill.IncreaseValueStep, Statistic[key]());
        // The stored price is that of the next level, not the one just paid.
        Assert.Equal(skill.DefaultPrice + skill.IncreasePriceStep, GameServices.Store.GetInt(key + "_PRICE"));
    }

    [Fact]
    public void Prices_rise_with_every_level_and_no_first_level_is_free()
    {
        Assert.All(SkillData.LoadDefault(SkillIconGraphic.KnownIcons), s =>
        {
            Assert.True(s.DefaultPrice >= 10, s.Key);
            Assert.True(s.IncreasePriceStep > 0, s.Key);
        });
    }
}
