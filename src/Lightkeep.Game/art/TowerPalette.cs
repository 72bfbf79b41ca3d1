using Lightkeep.Engine;

namespace Lightkeep.Art;

/// <summary>
/// The light colour of each tower level, shared by the tower, its turret, badge and bolts, so a level reads the
/// same everywhere. Levels warm up from amber to white-gold, then turn to crystal colours; the top level cycles
/// through the rainbow.
/// </summary>
public static class TowerPalette
{
    public const int MaxLevel = 9;
    /// <summary>Degrees of hue the prismatic level moves through per second.</summary>
    public const float PrismHueSpeed = 45f;

    private static readonly Color[] Light =
    {
        Color.FromHex("#FFB347"), // 1 amber
        Color.FromHex("#FFC43D"), // 2 brighter amber
        Color.FromHex("#FFD23F"), // 3 gold
        Color.FromHex("#FFF0B3"), // 4 white-gold
        Color.FromHex("#4FE3FF"), // 5 cyan crystal
        Color.FromHex("#B67CFF"), // 6 violet crystal
        Color.FromHex("#FF7EB9"), // 7 rose crystal
        Color.FromHex("#FF3B5C"), // 8 ruby
        Color.FromHex("#9CF6FF"), // 9 prismatic (its colour at time zero is replaced by the cycle)
    };

    /// <summary>The deeper shade of the same light, for facets, rims and the dark half of crystals.</summary>
    private static readonly Color[] Deep =
    {
        Color.FromHex("#C8701E"),
        Color.FromHex("#D88A12"),
        Color.FromHex("#C99A10"),
        Color.FromHex("#D9B45A"),
        Color.FromHex("#178DB8"),
        Color.FromHex("#6A35C9"),
        Color.FromHex("#C23C7E"),
        Color.FromHex("#A3122E"),
        Color.FromHex("#5A7BD8"),
    };

    public static int ClampLevel(int level) => Math.Clamp(level, 1, MaxLevel);

    /// <summary>The light colour of a level; the prismatic top level at time zero.</summary>
    public static Color ColorFor(int level) => ColorFor(level, 0);

    /// <summary>The light colour of a level at a moment (only the prismatic top level changes with time).</summary>
    public static Color ColorFor(int level, double time)
    {
        level = ClampLevel(level);
        return level == MaxLevel ? Prism(time, 0) : Light[level - 1];
    }

    public static Color DeepFor(int level, double time = 0)
    {
        level = ClampLevel(level);
        return level == MaxLevel ? Color.FromHsv(HueAt(time, 0.5f), 0.7f, 0.85f) : Deep[level - 1];
    }

    /// <summary>The prismatic colour, <paramref name="offset"/> of a full hue turn ahead.</summary>
    public static Color Prism(double time, float offset) => Color.FromHsv(HueAt(time, offset), 0.5f, 1f);

    private static float HueAt(double time, float offset) => (float)((time * PrismHueSpeed + offset * 360) % 360);

    /// <summary>How much wider a level is than level 1: about 5 % per level.</summary>
    public static float SizeFactor(int level) => MathF.Pow(1.05f, ClampLevel(level) - 1);

    // A tower must stay inside its cell of the 1.7 × 1.4-unit spot grid: its top below the pad and badge of the spot
    // above, whatever way its head is turned. So towers grow mostly in width and in the grandeur of their heads;
    // height steps up from the short level-1 post to the near-full cell of the higher levels.
    private static readonly float[] Body = { 0.82f, 1f, 1f, 1.04f, 1.02f, 1.02f, 1.02f, 1.04f, 1.04f };
    private static readonly float[] Head = { 0.33f, 0.42f, 0.42f, 0.44f, 0.44f, 0.44f, 0.44f, 0.45f, 0.43f };
    private static readonly float[] HeadSize = { 0.85f, 0.95f, 0.92f, 0.82f, 0.95f, 0.8f, 0.78f, 0.8f, 0.82f };

    /// <summary>How much taller than level 1's drawing a level's base and column are drawn.</summary>
    public static float BodyHeightFactor(int level) => Body[ClampLevel(level) - 1];

    /// <summary>Height of the lantern head's centre above the tower's origin, in world units.</summary>
    public static float HeadHeight(int level) => Head[ClampLevel(level) - 1];

    /// <summary>The scale the lantern head and its rings, spikes, halo or crown are drawn at.</summary>
    public static float HeadScale(int level) => HeadSize[ClampLevel(level) - 1];
}
