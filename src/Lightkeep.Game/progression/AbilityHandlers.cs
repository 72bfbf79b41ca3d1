using Lightkeep.Core;

namespace Lightkeep.Progression;

// The ability kinds. Each raises one statistic of ResourceController for the rest of the run; the amounts come
// from data/abilities.json, the defaults here are for pools that leave an amount out.

/// <summary>Places a zone on the path: "poison", "spikes", anything else frost.</summary>
public sealed class AddZone : AbilityObject
{
    public string _type = "";

    public override void Apply() => EventHub.ZoneAdded(_type);

    public override string GetDefaultValue() => _type switch
    {
        ResourceController.PoisonZone => Truncated(ResourceController.PoisonZoneCount),
        ResourceController.SpikesZone => Truncated(ResourceController.SpikesZoneCount),
        _ => Truncated(ResourceController.FrostZoneCount),
    };

    /// <summary>Zones of this kind on the path.</summary>
    public override CardValue GetCardValue()
    {
        float placed = _type switch
        {
            ResourceController.PoisonZone => ResourceController.PoisonZoneCount,
            ResourceController.SpikesZone => ResourceController.SpikesZoneCount,
            _ => ResourceController.FrostZoneCount,
        };
        return Change(placed, placed + 1);
    }
}

public sealed class AttackSpeed : AbilityObject
{
    public int _value;

    public override void Apply() => ResourceController.AttackSpeed += _value;

    public override string GetDefaultValue() => Truncated(ResourceController.AttackSpeed);

    public override CardValue GetCardValue() => Change(ResourceController.AttackSpeed, ResourceController.AttackSpeed + _value, "%");
}

public sealed class CriticalChance : AbilityObject
{
    public int _value;

    public override void Apply() => ResourceController.CriticalChance += _value;

    public override string GetDefaultValue() => Truncated(ResourceController.CriticalChance);

    public override CardValue GetCardValue() => Change(ResourceController.CriticalChance, ResourceController.CriticalChance + _value, "%");
}

public sealed class CriticalDamage : AbilityObject
{
    public int _value;

    public override void Apply() => ResourceController.CriticalDamage += _value;

    public override string GetDefaultValue() => Truncated(ResourceController.CriticalDamage) + "%";

    public override CardValue GetCardValue() => Change(ResourceController.CriticalDamage, ResourceController.CriticalDamage + _value, "%");
}

/// <summary>Kept for saved skill values; no game rule reads the statistic, so the pool never offers it.</summary>
public sealed class FrostChance : AbilityObject
{
    public int _value;

    public override void Apply() => ResourceController.FrostChance += _value;

    public override string GetDefaultValue() => Truncated(ResourceController.FrostChance);

    public override CardValue GetCardValue() => Change(ResourceController.FrostChance, ResourceController.FrostChance + _value, "%");
}

/// <summary>Kept for saved skill values; no game rule reads the statistic, so the pool never offers it.</summary>
public sealed class FrostDamage : AbilityObject
{
    public const int DefaultAmount = 10;
    public int _amount = DefaultAmount;

    public override void Apply() => ResourceController.FrostDamage += _amount;

    public override string GetDefaultValue() => General(ResourceController.FrostDamage);

    public override CardValue GetCardValue() => Change(ResourceController.FrostDamage, ResourceController.FrostDamage + _amount);
}

public sealed class FrostDuration : AbilityObject
{
    public int _value;

    public override void Apply() => ResourceController.FrostDuration += _value;

    public override string GetDefaultValue() => Truncated(ResourceController.FrostDuration) + "s.";

    public override CardValue GetCardValue() => Change(ResourceController.FrostDuration, ResourceController.FrostDuration + _value, "s");
}

/// <summary>Pays gold at once, with the gold sound and the counter's shake.</summary>
public sealed class GoldIncrease : AbilityObject
{
    public const int DefaultAmount = 300;
    public int _amount = DefaultAmount;

    public override void Apply() => ResourceController.AddGold(_amount);

    public override string GetDefaultValue() => Truncated(ResourceController.Gold);

    /// <summary>The gold counter's number now and once paid.</summary>
    public override CardValue GetCardValue() =>
        new(Truncated(ResourceController.Gold), Truncated(ResourceController.Gold + _amount), CardUnit.Gold);
}

public sealed class GoldPerEnemy : AbilityObject
{
    public int _value;

    public override void Apply() => ResourceController.ExtraGoldPerEnemy += _value;

    public override string GetDefaultValue() => Truncated(ResourceController.ExtraGoldPerEnemy);

    /// <summary>
    /// The gold a kill pays above its wave's base: a wave's start folds the extra into the base pay and each coin
    /// adds it once more, so every point of the statistic is two gold a kill from the next wave on.
    /// </summary>
    public override CardValue GetCardValue()
    {
        float extra = ResourceController.ExtraGoldPerEnemy;
        return new("+" + Number(KillBonus(extra)), "+" + Number(KillBonus(extra + _value)), CardUnit.Gold);
    }

    public static float KillBonus(float extraGoldPerEnemy) => 2 * extraGoldPerEnemy;
}

public sealed class PoisonDamage : AbilityObject
{
    public const int DefaultAmount = 3;
    public int _amount = DefaultAmount;

    public override void Apply() => ResourceController.PoisonDamage += _amount;

    public override string GetDefaultValue() => General(ResourceController.PoisonDamage);

    /// <summary>Poison burns once a second, as the skill card writes it.</summary>
    public override CardValue GetCardValue() => Change(ResourceController.PoisonDamage, ResourceController.PoisonDamage + _amount, "/s");
}

public sealed class SpikesDamage : AbilityObject
{
    public const int DefaultAmount = 20;
    public int _amount = DefaultAmount;

    public override void Apply() => ResourceController.SpikesDamage += _amount;

    public override string GetDefaultValue() => General(ResourceController.SpikesDamage);

    public override CardValue GetCardValue() => Change(ResourceController.SpikesDamage, ResourceController.SpikesDamage + _amount);
}

public sealed class TapDamage : AbilityObject
{
    public const int DefaultAmount = 3;
    public int _amount = DefaultAmount;

    public override void Apply() => ResourceController.TapDamage += _amount;

    public override string GetDefaultValue() => General(ResourceController.TapDamage);

    public override CardValue GetCardValue() => Change(ResourceController.TapDamage, ResourceController.TapDamage + _amount);
}
