using System.Globalization;

namespace Lightkeep.Progression;

/// <summary>
/// What an ability does: applies itself to the player statistics of <see cref="ResourceController"/> and shows
/// the current value of the statistic it improves (the value before it is applied).
/// </summary>
public class AbilityObject
{
    public virtual void Apply() { }

    public virtual string GetDefaultValue() => "0";

    /// <summary>
    /// What the card's value bar shows: the statistic now and once this ability is taken, each in the unit the
    /// player reads it in elsewhere (the skill cards, the HUD), read from the statistics when asked.
    /// </summary>
    public virtual CardValue GetCardValue() => new(GetDefaultValue(), GetDefaultValue());

    /// <summary>
    /// A change from <paramref name="now"/> to <paramref name="next"/>; a symbol unit (%, s) follows both numbers,
    /// as the skill cards write them.
    /// </summary>
    protected static CardValue Change(float now, float next, string unit = "") =>
        new(Number(now) + unit, Number(next) + unit);

    /// <summary>A value as the skill cards write the same statistic: whole numbers plain, fractions as they are.</summary>
    protected static string Number(float value) => SkillSO.Number(value);

    /// <summary>The value truncated toward zero, as the cards show counters and percentages.</summary>
    protected static string Truncated(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    /// <summary>A whole value without decimals, a fraction as it is.</summary>
    protected static string General(float value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>How much of something the card's value bar shows, and in which unit the view draws beside it.</summary>
public enum CardUnit { None, Gold }

/// <summary>The two numbers of an ability card, as text: now, and after the ability is taken.</summary>
public readonly record struct CardValue(string Now, string Next, CardUnit Unit = CardUnit.None);

