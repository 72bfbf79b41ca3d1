namespace Lightkeep.Progression;

/// <summary>One ability of the level-up pool, as authored in data/abilities.json. Read-only once loaded.</summary>
public sealed class Ability
{
    public const string FrostZoneSlug = "frost_zone";
    public const string SpikesZoneSlug = "spikes_zone";
    public const string PoisonZoneSlug = "poison_zone";

    public string Slug { get; init; } = "";
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    /// <summary>The name of the symbol the interface draws on the card.</summary>
    public string Icon { get; init; } = "";
    /// <summary>Empty, or the slug that must have been chosen earlier in the run before this one is offered.</summary>
    public string AnotherSlugRequired { get; init; } = "";
    public AbilityObject AbilityHandlerObject { get; init; } = new();

    public bool IsZone => IsZoneSlug(Slug);

    public static bool IsZoneSlug(string slug) => slug is FrostZoneSlug or SpikesZoneSlug or PoisonZoneSlug;
}
