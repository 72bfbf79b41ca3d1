using Lightkeep.Core;
using Lightkeep.Engine;

namespace Lightkeep.Towers;

/// <summary>The per-level values of one tower, authored in its template.</summary>
public sealed class TowerSettings : Behaviour
{
    public int level = 1;
    [Wired] public Template projectile = null!;
    public int projectileSpeed;
    /// <summary>Authored for reference only: the reload time depends on the player's attack speed alone.</summary>
    public int rechargeSpeed;
    public int projectileDamage;
    /// <summary>Authored for reference only: every tower looks for targets within the same fixed reach.</summary>
    public int distanceOfAware;

    private bool _enabledToShoot = true;

    public int Level => level;
    public Template Projectile => projectile;
    public int ProjectileSpeed => projectileSpeed;
    public int RechargeSpeed => rechargeSpeed;
    public int ProjectileDamage => projectileDamage;
    public int DistanceOfAware => distanceOfAware;
    public bool EnabledToShoot => _enabledToShoot;

    /// <summary>Switched off while the player drags the tower, so it cannot fire from the player's finger.</summary>
    public void SetEnabledToShoot(bool enabled) => _enabledToShoot = enabled;
}
