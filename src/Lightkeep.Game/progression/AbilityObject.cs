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

    /// <summary>The value truncated toward zero, as the cards show counters and percentages.</summary>
    protected static string Truncated(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    /// <summary>A whole value without decimals, a fraction as it is.</summary>
    protected static string General(float value) => value.ToString(CultureInfo.InvariantCulture);
}
