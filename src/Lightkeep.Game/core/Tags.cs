namespace Lightkeep.Core;

/// <summary>The tags and the physics layer by which the game's objects recognise each other.</summary>
public static class Tags
{
    public const string Enemy = "Enemy";
    /// <summary>A tower's bolt.</summary>
    public const string Projectile = "Fire";
    /// <summary>The keep wall at the bottom of the path: an enemy that reaches it stops and attacks.</summary>
    public const string Finish = "Finish";
    public const string Frost = "Frost";
    public const string Spikes = "Spikes";
    public const string Poison = "Poison";
    /// <summary>A build spot.</summary>
    public const string Spot = "Spot";
    /// <summary>The root of every tower.</summary>
    public const string Tower = "Tower";

    /// <summary>The physics layer enemies are on; tower targeting looks at this layer only.</summary>
    public const string EnemyLayer = "Enemy";
}
