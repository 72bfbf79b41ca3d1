/*
 * Runs ability handlers against the static fields of ResourceController and compares the texts
 * they show with the fields they change. Handler builds one from its type name, Stat reads a field
 * by name, and Card turns the card value into one string. The statics outlive a test, so each test
 * first calls LevelUpRig.Create or StaticState.ResetAll, and the class shares the "Statics"
 * collection to keep other users of them from running alongside.
 */
using Lightkeep.Progression;

namespace Lightkeep.Tests.LevelUp;

[Collection("Statics")]
public sealed class AbilityHandlerTests
{
    /// <summary>
    /// The amount lives in _value on some handlers and in _amount on others, so each kind needs its
    /// own arm. A kind without an arm throws instead of testing nothing.
    /// </summary>
    private static AbilityObject Handler(string kind, int amount) => kind switch
    {
        nameof(AttackSpeed) => new AttackSpeed { _value = amount },
        nameof(CriticalChance) => new CriticalChance { _value = amount },
        nameof(CriticalDamage) => new CriticalDamage { _value = amount },
        nameof(FrostChance) => new FrostChance { _value = amount },
        nameof(FrostDamage) => new FrostDamage { _amount = amount },
        nameof(FrostDuration) => new FrostDuration { _value = amount },
        nameof(GoldIncrease) => new GoldIncrease { _amount = amount },
        nameof(GoldPerEnemy) => new GoldPerEnemy { _value = amount },
        nameof(PoisonDamage) => new PoisonDamage { _amount = amount },
        nameof(SpikesDamage) => new SpikesDamage { _amount = amount },
        nameof(TapDamage) => new TapDamage { _amount = amount },
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Convert.ToSingle lets int and float statistics share one assertion. GetField sees public
    /// fields only, so turning a statistic into a property breaks this at run time, not at compile
    /// time.
    /// </summary>
    private static float Stat(string name) =>
        Convert.ToSingle(typeof(ResourceController).GetField(name)!.GetValue(null));

    /// <summary>
    /// The text columns are what GetDefaultValue and the card show before Apply. The card need not
    /// move by the same step as the field: GoldPerEnemy with 2 raises its field by 2, while its
    /// card goes from +0 to +4.
    /// </summary>
    [Theory]
    [InlineData(nameof(AttackSpeed), 20, nameof(ResourceController.AttackSpeed), "100", "100% → 120%")]
    [InlineData(nameof(CriticalChance), 5, nameof(ResourceController.CriticalChance), "2", "2% → 7%")]
    [InlineData(nameof(CriticalDamage), 25, nameof(ResourceController.CriticalDamage), "120%", "120% → 145%")]
    [InlineData(nameof(FrostChance), 5, nameof(ResourceController.FrostChance), "0", "0% → 5%")]
    [InlineData(nameof(FrostDamage), 10, nameof(ResourceController.FrostDamage), "0", "0 → 10")]
    [InlineData(nameof(FrostDuration), 1, nameof(ResourceController.FrostDuration), "1s.", "1s → 2s")]
    [InlineData(nameof(GoldIncrease), 300, nameof(ResourceController.Gold), "200", "200 → 500 gold")]
    [InlineData(nameof(GoldPerEnemy), 2, nameof(ResourceController.ExtraGoldPerEnemy), "0", "+0 → +4 gold")]
    [InlineData(nameof(PoisonDamage), 3, nameof(ResourceController.PoisonDamage), "2", "2/s → 5/s")]
    [InlineData(nameof(SpikesDamage), 20, nameof(ResourceController.SpikesDamage), "10", "10 → 30")]
    [InlineData(nameof(TapDamage), 3, nameof(ResourceController.TapDamage), "2", "2 → 5")]
    public void Applying_raises_its_statistic_by_its_amount_and_the_card_shows_the_value_before_and_after(string kind, int amount, string stat, string shown, string card)
    {
        var rig = LevelUpRig.Create();
        var handler = Handler(kind, amount);
        float before = Stat(stat);

        // Both texts are read before Apply, because they are worked out from the current
        // statistic: 100 with an amount of 20 gives "100% → 120%".
        Assert.Equal(shown, handler.GetDefaultValue());
        Assert.Equal(card, Card(handler.GetCardValue()));
        handler.Apply();

        Assert.Equal(before + amount, Stat(stat));
        // Gold is the one kind here that plays the collect sound; for the rest the count must stay
        // 0.
        Assert.Equal(kind == nameof(GoldIncrease) ? 1 : 0, rig.Played(ResourceController.GoldCollectSound));
    }

    /// <summary>
    /// The gold unit is a flag on the value and not part of its text, so it is added here to be
    /// compared too.
    /// </summary>
    private static string Card(CardValue value) =>
        value.Now + " → " + value.Next + (value.Unit == CardUnit.Gold ? " gold" : "");

    [Fact]
    public void Fractions_show_as_they_are_and_integers_truncate()
    {
        StaticState.ResetAll();
        ResourceController.PoisonDamage = 2.5f;
        ResourceController.CriticalChance = 7.9f;
        // 2.5 keeps its fraction, while 7.9 becomes "7" and not "8": the chance is cut, not
        // rounded.
        Assert.Equal("2.5", new PoisonDamage().GetDefaultValue());
        Assert.Equal("7", new CriticalChance().GetDefaultValue());
    }

    [Theory]
    [InlineData("poison", nameof(ResourceController.PoisonZoneCount))]
    [InlineData("spikes", nameof(ResourceController.SpikesZoneCount))]
    [InlineData("frost", nameof(ResourceController.FrostZoneCount))]
    public void A_zone_places_one_zone_of_its_kind(string type, string counter)
    {
        LevelUpRig.Create();
        var zone = new AddZone { _type = type };

        zone.Apply();
        // After one Apply the count is 1, so the card offers "1 → 2". The second Apply brings both
        // the counter of the kind and the total to 2, as no other kind is placed.
        Assert.Equal("1", zone.GetDefaultValue());
        Assert.Equal("1 → 2", Card(zone.GetCardValue()));
        zone.Apply();

        Assert.Equal(2, Stat(counter));
        Assert.Equal(2, ResourceController.ZoneCount);
        Assert.Equal("2", zone.GetDefaultValue());
    }
}
