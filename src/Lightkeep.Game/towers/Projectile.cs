using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Physics;
using Lightkeep.Progression;
using Lightkeep.Waves;

namespace Lightkeep.Towers;

/// <summary>
/// A tower's shot: flies straight along the direction it was fired in and is used up on the first live enemy it
/// touches. The enemy asks it for its damage (<see cref="IsDamage"/>, <see cref="GetDamage"/>) and applies it.
/// </summary>
public sealed class Projectile : Behaviour, IDamageSource
{
    /// <summary>A shot that hits nothing is gone after this many seconds.</summary>
    public const float Lifetime = 3f;
    /// <summary>World units per second for a speed factor of 1.</summary>
    public const float FlightUnitsPerSecond = 1.5f;
    /// <summary>A projectile stops dealing damage once it has touched this many live enemies.</summary>
    private const int MaxTriggers = 2;

    private int _damage;
    private float _speed = 0.5f;
    private Vector3 _direction;
    private int _countTrigger;

    public void SetDamage(int damage) => _damage = damage;
    public void SetSpeed(int speed) => _speed = speed;
    public void SetDirection(Vector3 direction) => _direction = direction;

    internal Vector3 Direction => _direction;
    internal float Speed => _speed;

    public override void Awake() => Engine.Destroy(GameObject, Lifetime);

    public override void Update()
    {
        // a shot fired from exactly the target's spot has no direction to fly in
        if (_direction == Vector3.Zero) return;
        Transform.Position += Vector3.Normalize(_direction) * _speed * FlightUnitsPerSecond * Time.DeltaTime;
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        if (!other.GameObject.CompareTag(Tags.Enemy)) return;
        var enemy = other.GameObject.GetComponent<Enemy>();
        // Dead enemies are passed through, so a shot is never wasted on a corpse. An enemy this bolt has just
        // killed is not a corpse to pass: when the enemy's side of the contact ran first, the bolt's damage was
        // already delivered, and the bolt must be spent rather than fly on to hit a second enemy.
        if (enemy == null || (enemy.IsDead() && !_delivered)) return;
        _countTrigger += 1;
        Engine.Destroy(GameObject);
    }

    public bool IsDamage() => _countTrigger < MaxTriggers;

    private bool _delivered;

    /// <summary>The base damage raised by the player's damage bonus, rounded half to even.</summary>
    public int GetDamage()
    {
        _delivered = true;
        float raised = _damage + _damage / 100f * ResourceController.DamageIncrease;
        return (int)MathF.Round(raised, MidpointRounding.ToEven);
    }
}
