using Lightkeep.Core;
using Lightkeep.Progression;

namespace Lightkeep.Simulation;

/// <summary>How a career spends its gems between runs.</summary>
public enum BuyingPolicy
{
    /// <summary>Always the cheapest card of both pages.</summary>
    Cheapest,
    /// <summary>Only what wins fights: health, damage, tap, critical chance and damage, attack speed; cheapest first.</summary>
    Combat,
    /// <summary>Mostly fighting skills, now and then an economy or a defense card once it is cheap enough.</summary>
    Mix,
    /// <summary>
    /// Fighting skills, attack speed first: it is taken while it costs at most twice the cheapest other fighting
    /// card, because the towers' rate of fire is what a crowded wave runs into.
    /// </summary>
    Speed,
}

public static class BuyingPolicies
{
    public const BuyingPolicy Default = BuyingPolicy.Combat;

    public static readonly (string Name, BuyingPolicy Policy)[] Names =
    {
        ("cheapest", BuyingPolicy.Cheapest), ("combat", BuyingPolicy.Combat), ("mix", BuyingPolicy.Mix), ("speed", BuyingPolicy.Speed),
    };

    public static string NameOf(BuyingPolicy policy) => Names.First(n => n.Policy == policy).Name;

    private static readonly string[] CombatKeys =
    {
        ConstKeys.GLOBAL_SKILL_HEALTH, ConstKeys.GLOBAL_SKILL_DAMAGE_INCREASE, ConstKeys.GLOBAL_SKILL_TAP_DAMAGE,
        ConstKeys.GLOBAL_SKILL_CRITICAL_CHANCE, ConstKeys.GLOBAL_SKILL_CRITICAL_DAMAGE, ConstKeys.GLOBAL_SKILL_ATTACK_SPEED,
    };

    private static readonly string[] EconomyKeys =
    {
        ConstKeys.GLOBAL_SKILL_EXTRA_GOLD_PER_ENEMY, ConstKeys.GLOBAL_SKILL_EXTRA_GEMS_PER_BOSS,
    };

    // a mixed buyer weighs an economy card at half again its price and a defense card at twice it
    private const float EconomyWeight = 1.5f;
    private const float DefenseWeight = 2f;
    // a speed-minded buyer weighs attack speed at half its price
    private const float SpeedWeight = 0.5f;

    /// <summary>
    /// The card this policy wants next, or null when it wants nothing more. The card may cost more than the gems
    /// held: the buyer then saves for it rather than spend on something else.
    /// </summary>
    public static SkillView? Wanted(BuyingPolicy policy, IReadOnlyList<SkillView> cards)
    {
        SkillView? best = null;
        float bestWeight = float.MaxValue;
        foreach (var card in cards)
        {
            float weight = Weight(policy, card._key) * card._price;
            if (float.IsInfinity(weight)) continue;
            // ties keep the earlier card: the order the pages show them in
            if (weight < bestWeight) { best = card; bestWeight = weight; }
        }
        return best;
    }

    private static float Weight(BuyingPolicy policy, string key)
    {
        bool combat = Array.IndexOf(CombatKeys, key) >= 0;
        return policy switch
        {
            BuyingPolicy.Cheapest => 1f,
            BuyingPolicy.Combat => combat ? 1f : float.PositiveInfinity,
            BuyingPolicy.Speed => !combat ? float.PositiveInfinity : key == ConstKeys.GLOBAL_SKILL_ATTACK_SPEED ? SpeedWeight : 1f,
            _ => combat ? 1f : Array.IndexOf(EconomyKeys, key) >= 0 ? EconomyWeight : DefenseWeight,
        };
    }
}
