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
}

public sealed class AttackSpeed : AbilityObject
{
    public int _value;

    public override void Apply() => ResourceController.AttackSpeed += _value;

    public override string GetDefaultValue() => Truncated(ResourceController.AttackSpeed);
}

public sealed class CriticalChance : AbilityObject
{
    public int _value;

    public override void Apply() => ResourceController.CriticalChance += _value;

    public override string GetDefaultValue() => Truncated(ResourceController.CriticalChance);
}

public sealed class CriticalDamage : AbilityObject
{
    public int _value;

    public override void Apply() => ResourceController.CriticalDamage += _value;

    public override string GetDefaultValue() => Truncated(ResourceController.CriticalDamage) + "%";
}

/// <summary>Kept for saved skill values; no game rule reads the statistic, so the pool never offers it.</summary>
public sealed class FrostChance : AbilityObject
{
    public int _value;

    public override void Apply() => ResourceController.FrostChance += _value;

    public override string GetDefaultValue() => Truncated(ResourceController.FrostChance);
}

/// <summary>Kept for saved skill values; no game rule reads the statistic, so the pool never offers it.</summary>
public sealed class FrostDamage : AbilityObject
{
    public const int DefaultAmount = 10;
    public int _amount = DefaultAmount;

    public override void Apply() => ResourceController.FrostDamage += _amount;

    public override string GetDefaultValue() => General(ResourceController.FrostDamage);
}

public sealed class FrostDuration : AbilityObject
{
    public int _value;

    public override void Apply() => ResourceController.FrostDuration += _value;

    public override string GetDefaultValue() => Truncated(ResourceController.FrostDuration) + "s.";
}

/// <summary>Pays gold at once, with the gold sound and the counter's shake.</summary>
public sealed class GoldIncrease : AbilityObject
{
    public const int DefaultAmount = 300;
    public int _amount = DefaultAmount;

    public override void Apply() => ResourceController.AddGold(_amount);

    public override string GetDefaultValue() => Truncated(ResourceController.Gold);
}

public sealed class GoldPerEnemy : AbilityObject
{
    public int _value;

    public override void Apply() => ResourceController.ExtraGoldPerEnemy += _value;

    public override string GetDefaultValue() => Truncated(ResourceController.ExtraGoldPerEnemy);
}

public sealed class PoisonDamage : AbilityObject
{
    public const int DefaultAmount = 3;
    public int _amount = DefaultAmount;

    public override void Apply() => ResourceController.PoisonDamage += _amount;

    public override string GetDefaultValue() => General(ResourceController.PoisonDamage);
}

public sealed class SpikesDamage : AbilityObject
{
    public const int DefaultAmount = 20;
    public int _amount = DefaultAmount;

    public override void Apply() => ResourceController.SpikesDamage += _amount;

    public override string GetDefaultValue() => General(ResourceController.SpikesDamage);
}

public sealed class TapDamage : AbilityObject
{
    public const int DefaultAmount = 3;
    public int _amount = DefaultAmount;

    public override void Apply() => ResourceController.TapDamage += _amount;

    public override string GetDefaultValue() => General(ResourceController.TapDamage);
}
