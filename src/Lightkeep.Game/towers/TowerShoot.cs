using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Progression;
using Lightkeep.Audio;
using Lightkeep.Waves;

namespace Lightkeep.Towers;

/// <summary>
/// Picks the nearest enemy, turns the turret towards it and fires once the reload time has passed. A chosen
/// target is kept until it dies or is removed, even when it walks out of reach, so the search only runs while
/// the tower has nothing alive to shoot at.
/// </summary>
public sealed class TowerShoot : Behaviour
{
    /// <summary>How far a tower looks for a new target, in world units.</summary>
    public const float TargetingRadius = 6f;
    /// <summary>Turning speed: the share of the remaining turn made per second of physics time.</summary>
    public const float TurnRate = 12f;
    /// <summary>The turret fires only once it points this close to the target, in degrees.</summary>
    public const float FiringCone = 2f;
    public const float MinReloadSeconds = 0.1f;
    /// <summary>Seconds between shots at the base attack speed of 100.</summary>
    public const float BaseReloadSeconds = 1.2f;
    public const string ShootSound = SoundNames.Shoot;

    private const float RadiansToDegrees = 57.295776f;
    private const int TurretChildIndex = 1;

    private TowerSettings? _towerSettings;
    private string _enemyLayer = Tags.EnemyLayer;
    private GameObject? _target;
    private float _lastTimeShoot;
    private Transform? _turret;

    internal GameObject? Target => _target;
    internal Transform? Turret => _turret;

    public override void Start()
    {
        _enemyLayer = Tags.EnemyLayer;
        _towerSettings = GetComponent<TowerSettings>();
        _lastTimeShoot = TimeController.Seconds;
        _turret = Transform.ChildCount > TurretChildIndex ? Transform.GetChild(TurretChildIndex) : null;
    }

    /// <summary>Seconds between two shots; the player's attack speed shortens it down to a floor.</summary>
    public static float GetRechargeSpeed() => MathF.Max(MinReloadSeconds, 100f / ResourceController.AttackSpeed * BaseReloadSeconds);

    public override void FixedUpdate()
    {
        if (GameController.CurrentGameState != GameState.Play) return;

        if (!IsLiveEnemy(_target)) FindTarget();
        if (!IsLiveEnemy(_target)) return;

        var turret = _turret ?? Transform;
        var targetPosition = _target!.Transform.Position;
        var turretPosition = turret.Position;
        float dx = targetPosition.X - turretPosition.X;
        float dy = targetPosition.Y - turretPosition.Y;
        float wanted = MathF.Atan2(dy, dx) * RadiansToDegrees - 90f;

        var wantedRotation = ZRotation(wanted);
        float factor = MathF.Min(1f, Time.FixedDeltaTime * TurnRate);
        var turned = Quaternion.Lerp(ZRotation(turret.Rotation), wantedRotation, factor);
        turret.Rotation = ZAngle(turned);

        if (AngleBetween(turned, wantedRotation) < FiringCone) Shoot(wanted);
    }

    /// <summary>Fires one projectile with the given rotation (degrees) if the reload time has passed.</summary>
    public void Shoot(float rotation)
    {
        if (_target == null || _towerSettings == null || !_towerSettings.EnabledToShoot) return;
        if (!(TimeController.DeltaTimeCounter - _lastTimeShoot > GetRechargeSpeed())) return;
        var towerPosition = Transform.Position;
        var shot = Engine.Instantiate(_towerSettings.Projectile, towerPosition);
        shot.Transform.Rotation = rotation;
        var projectile = shot.GetComponent<Projectile>();
        if (projectile != null)
        {
            projectile.SetDamage(_towerSettings.ProjectileDamage);
            projectile.SetSpeed(_towerSettings.ProjectileSpeed);
            projectile.SetDirection(_target.Transform.Position - towerPosition);
        }
        _lastTimeShoot = TimeController.DeltaTimeCounter;
        AudioController.Instance?.Play(ShootSound, true);
    }

    /// <summary>The nearest enemy shape within reach; the earlier listed one wins a tie. Nothing found keeps the old value.</summary>
    private void FindTarget()
    {
        var position = Transform.Position;
        var nearest = Engine.Physics.NearestInCircle(new Vector2(position.X, position.Y), TargetingRadius, position, _enemyLayer);
        if (nearest != null) _target = nearest.GameObject;
    }

    private static bool IsLiveEnemy(GameObject? target)
    {
        if (target == null || target.IsDestroyed) return false;
        var enemy = target.GetComponent<Enemy>();
        return enemy != null && !enemy.IsDead();
    }

    private static Quaternion ZRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees / RadiansToDegrees);

    /// <summary>The z angle of a rotation, in degrees within (−180, 180].</summary>
    private static float ZAngle(Quaternion q)
    {
        float degrees = 2f * MathF.Atan2(q.Z, q.W) * RadiansToDegrees;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        return degrees;
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * RadiansToDegrees;
    }
}
