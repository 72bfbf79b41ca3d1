namespace Lightkeep.Waves;

/// <summary>The template lists of the game scene a wave draws its enemies from.</summary>
public enum EnemyTier { First, Second, Third, Fourth, Boss }

/// <summary>
/// One row of the wave table. Every value is a simple function of the world number W:
/// health = <see cref="HealthPerWorld"/>·W + <see cref="HealthBase"/>;
/// count = W / <see cref="CountWorldDivisor"/> (integer division, left out when the divisor is 0) + <see cref="CountBase"/>;
/// time between groups = <see cref="TimeBase"/>, less W/10 when <see cref="TimeFallsWithWorld"/>.
/// </summary>
public sealed record WaveRow(
    int? Duration,
    EnemyTier[] Templates,
    int HealthPerWorld,
    int HealthBase,
    int CountWorldDivisor,
    int CountBase,
    float TimeBase,
    bool TimeFallsWithWorld,
    int BossGemsPerWorld)
{
    public bool IsBossWave => BossGemsPerWorld > 0;

    public int Health(int world) => HealthPerWorld * world + HealthBase;

    public int Count(int world) => (CountWorldDivisor > 0 ? world / CountWorldDivisor : 0) + CountBase;

    // written as a float division by −10 and then the base, so later worlds lose exactly what the table says
    public float TimeBetween(int world) => TimeFallsWithWorld ? (float)world / -10f + TimeBase : TimeBase;
}

/// <summary>
/// The fixed make-up of a world's ten waves. Waves 5 and 10 are the boss waves; the row of wave n is
/// <c>Row(n % 10)</c>, so the 10th wave is row 0.
/// </summary>
public static class WaveTable
{
    public const int WavesPerWorld = 10;
    /// <summary>Length of a wave whose row gives none.</summary>
    public const int DefaultDuration = 50;
    public const int MaxEnemyCount = 7;
    public const float MinTimeBetweenEnemies = 1.0f;
    private const int BaseGoldPerEnemy = 20;
    private const int GoldPerEnemyPerWorld = 5;

    private static readonly WaveRow[] Rows =
    {
        // r = 0: the 10th wave
        new(10, [EnemyTier.Boss], 850, 150, 0, 1, 10.0f, false, BossGemsPerWorld: 10),
        new(20, [EnemyTier.First, EnemyTier.Third], 10, 3, 4, 1, 1.9f, false, 0),
        new(30, [EnemyTier.Second, EnemyTier.Fourth], 10, 10, 3, 1, 1.6f, false, 0),
        new(30, [EnemyTier.Third], 10, 15, 1, 1, 2.2f, true, 0),
        new(40, [EnemyTier.Fourth], 40, 30, 0, 1, 2.0f, true, 0),
        new(10, [EnemyTier.Boss], 395, 135, 0, 1, 10.0f, false, BossGemsPerWorld: 5),
        new(null, [EnemyTier.Second, EnemyTier.Third], 28, 13, 1, 0, 2.1f, true, 0),
        // two independent draws from the same tier
        new(30, [EnemyTier.Fourth, EnemyTier.Fourth], 45, 12, 0, 2, 2.0f, true, 0),
        new(60, [EnemyTier.First], 20, 20, 3, 2, 2.1f, true, 0),
        new(60, [EnemyTier.Third], 36, 28, 0, 2, 2.1f, true, 0),
    };

    /// <summary>The row of a wave number (any positive number; only its last digit counts).</summary>
    public static WaveRow ForWave(int wave) => Rows[((wave % WavesPerWorld) + WavesPerWorld) % WavesPerWorld];

    /// <summary>
    /// The values a wave of a world is played with, limits applied: what the level controller publishes and
    /// what designers read in the wave table. The player's skill bonuses to gold and gems come on top.
    /// </summary>
    public static WaveValues Compute(int world, int wave)
    {
        var row = ForWave(wave);
        return new WaveValues(
            world,
            wave,
            row.Duration ?? DefaultDuration,
            row.Health(world),
            Math.Min(row.Count(world), MaxEnemyCount),
            MathF.Max(row.TimeBetween(world), MinTimeBetweenEnemies),
            row.IsBossWave,
            GoldPerEnemyPerWorld * world + BaseGoldPerEnemy,
            row.BossGemsPerWorld * world,
            row.Templates);
    }
}

/// <summary>One wave as the game plays it: seconds, health of each enemy, enemies per group, seconds between groups.</summary>
public sealed record WaveValues(
    int World,
    int Wave,
    int Duration,
    int EnemyHealth,
    int GroupSize,
    float TimeBetweenGroups,
    bool IsBoss,
    int GoldPerKill,
    int GemsPerBoss,
    EnemyTier[] Templates);
