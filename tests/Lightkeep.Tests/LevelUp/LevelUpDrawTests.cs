/*
 * Tests which abilities LevelUpController puts on the cards. Draw calls GenerateAbilityOptions
 * repeatedly and records the slugs shown after each call. The choice is random, so a rule that
 * forbids something is checked against all recorded draws, while a rule that allows something
 * needs one draw that shows it. State such as the selected slugs and the zone count is often set
 * directly, to reach a situation without playing up to it.
 */
using Lightkeep.Progression;
using static Lightkeep.Tests.LevelUp.LevelUpRig;

namespace Lightkeep.Tests.LevelUp;

[Collection("Statics")]
public sealed class LevelUpDrawTests
{
    /// <summary>
    /// An ability with a chance of 1 in 10 per draw would stay away for 200 draws less than once in
    /// a billion runs.
    /// </summary>
    private const int Draws = 200;

    private static List<List<string>> Draw(LevelUpRig rig, int times = Draws)
    {
        var draws = new List<List<string>>();
        for (int i = 0; i < times; i++)
        {
            rig.Controller.GenerateAbilityOptions();
            // Copied at once, because the next draw refills the same cards.
            draws.Add(rig.ShownSlugs().ToList());
        }
        return draws;
    }

    [Fact]
    public void A_pool_as_large_as_the_cards_shows_all_of_it_in_varying_order_and_never_entry_0()
    {
        var rig = Create(Pool(Plain("a"), Plain("b"), Plain("c")));
        var draws = Draw(rig, 50);
        // Sorting leaves just the content to compare; the varying order is checked separately on
        // the next line.
        Assert.All(draws, d => Assert.Equal(["a", "b", "c"], d.Order()));
        Assert.True(draws.Select(d => string.Join(",", d)).Distinct().Count() > 1, "the order should vary");
        Assert.DoesNotContain(0, rig.Controller._currentAbilityIdsOptions);
    }

    [Fact]
    public void An_ability_is_offered_only_after_its_requirement_was_chosen()
    {
        var rig = Create(Pool(Zone("frost"), Plain("frost_duration", requires: Ability.FrostZoneSlug), Plain("a"), Plain("b"), Plain("c")));
        Assert.DoesNotContain(Draw(rig), d => d.Contains("frost_duration"));

        rig.Open();
        // ChooseAbility takes a card index, so the zone must be on a card first. Redrawing stops
        // as soon as it is, or after 200 tries.
        for (int i = 0; i < Draws && !rig.ShownSlugs().Contains(Ability.FrostZoneSlug); i++) rig.Controller.GenerateAbilityOptions();
        rig.Controller.ChooseAbility(rig.Cards.FindIndex(c => c.GetSlug() == Ability.FrostZoneSlug));

        Assert.Contains(Draw(rig), d => d.Contains("frost_duration"));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Zones_are_offered_until_four_are_placed(int zones, bool offered)
    {
        var rig = Create();
        ResourceController.ZoneCount = zones;
        // Marks the zones as chosen, which meets the requirements of their upgrades. Chosen zones
        // stay in the draw, or the case with 3 placed could not pass.
        rig.Controller._selectedAbilityIds.AddRange([Ability.FrostZoneSlug, Ability.PoisonZoneSlug, Ability.SpikesZoneSlug]);
        var zoneCounts = Draw(rig).Select(d => d.Count(Ability.IsZoneSlug)).ToList();
        // One draw may hold several zones, so they are not limited to one card; with 4 placed they
        // vanish from all draws.
        if (offered) Assert.Contains(zoneCounts, n => n >= 2);
        else Assert.All(zoneCounts, n => Assert.Equal(0, n));
    }

    [Fact]
    public void One_draw_never_shows_an_ability_twice()
    {
        var rig = Create();
        rig.Controller._selectedAbilityIds.AddRange([Ability.FrostZoneSlug, Ability.PoisonZoneSlug, Ability.SpikesZoneSlug]);
        Assert.All(Draw(rig), d =>
        {
            Assert.Equal(LevelUpController.CardCount, d.Count);
            Assert.Equal(d.Count, d.Distinct().Count());
        });
    }

    [Fact]
    public void A_short_draw_fills_what_it_can_and_hides_the_other_cards()
    {
        // "gated" waits for "a", which leaves two eligible abilities for three cards.
        var rig = Create(Pool(Plain("a"), Plain("b"), Plain("gated", requires: "a")));
        rig.Controller.GenerateAbilityOptions();

        Assert.Equal(["a", "b"], rig.ShownSlugs().Order());
        var hidden = Assert.Single(rig.Cards, c => !c.GameObject.ActiveSelf);
        Assert.Null(hidden.GetHandler());
        Assert.Equal(2, rig.Controller._currentAbilityIdsOptions.Count);

        // Choosing the index of the empty card must leave the selection as it was.
        rig.Controller.ChooseAbility(hidden.GetIndex());
        Assert.Empty(rig.Controller._selectedAbilityIds);

        rig.Controller._selectedAbilityIds.Add("a");
        rig.Controller.GenerateAbilityOptions();
        // "a" is still offered after being chosen, so all three cards fill again.
        Assert.Equal(["a", "b", "gated"], rig.ShownSlugs().Order());
    }
}
