using System.Globalization;
namespace Lightkeep.Progression;

/// <summary>Which page of the upgrade panel shows a skill's card.</summary>
public enum SkillPage { Upgrade, Defense }

/// <summary>
/// One permanent skill upgrade bought with gems between runs, as authored in data/skills.json. Read-only once
/// loaded. The stored value under <see cref="Key"/> is the statistic's absolute value, not an increment.
/// </summary>
public sealed class SkillSO
{
    /// <summary>The saved key of the skill's value, one of the skill keys of <see cref="Lightkeep.Core.ConstKeys"/>.</summary>
    public string Key { get; init; } = "";
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    /// <summary>The name of the symbol the interface draws on the card.</summary>
    public string Icon { get; init; } = "";
    /// <summary>The value before any purchase; the same number the game uses while nothing is bought.</summary>
    public float DefaultValue { get; init; }
    public float IncreaseValueStep { get; init; }
    /// <summary>Gem price of the first purchase.</summary>
    public int DefaultPrice { get; init; }
    /// <summary>How much the price grows after each purchase.</summary>
    public int IncreasePriceStep { get; init; }
    /// <summary>Written after every value on the card, such as "%".</summary>
    public string CurrencyLabel { get; init; } = "";
    public SkillPage Page { get; init; } = SkillPage.Upgrade;

    /// <summary>A value as a skill card writes it: at most 7 significant digits, no trailing zeros (5, 2.5).</summary>
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
