using System.Globalization;
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Physics;
using Lightkeep.Progression;
using Lightkeep.Audio;

namespace Lightkeep.Waves;

/// <summary>
/// One enemy: walks down the playfield, stops at the finish line and hurts the base from there, and takes damage
/// from projectiles, taps and the ability zones. Every kind of damage ends in <see cref="DamageRegister"/>, which
/// also handles death. All of its timing runs on the game clock, so nothing moves on while the game is not in play.
/// </summary>
public sealed class Enemy : Behaviour
{
    /// <summary>What the base loses per attack from the finish line.</summary>
    public const int BaseDamage = 20;
    /// <summary>World units per second of clock for a speed factor of 1.</summary>
    public const float WalkUnitsPerSecond = 1.8f;
    /// <summary>A killed enemy stays this long so its death animation and last numbers can be seen.</summary>
    public const float RemoveDelayAfterDeath = 1f;
    public const string DeathSound = SoundNames.EnemyDeath;

    // Set by the scene builder: the whole health bar, its fill (scaled along x) and the frozen look.
    public GameObject _enemyHealth = null!;
    public GameObject _hpBar = null!;
    public GameObject _frostView = null!;

    private float _maxHealth;
    private float _health;
    private float _speed;
    private bool _isAttacking;
    private bool _isDead;
    private float _timeLastAttack;
    // the whole seconds between two attacks must exceed this, which makes the pace one attack every 2 s
    private int _rechargeTime = 1;
    private bool _isFrost;
    private int _isPoisonedCount;
    private int _frostTimeStart;
    private int _poisonLastAttack;
    private float _timeBetweenHitPopups = 0.2f;
    private float _lastTimeHitPopup;
    // the numbers waiting to be shown, as kind and amount: kept as values, not text, so a hit allocates nothing
    private readonly List<(char Type, int Amount)> _hitPopups = new();

    internal float Health => _health;
    internal float MaxHealth => _maxHealth;
    internal float Speed => _speed;
    internal bool IsAttacking => _isAttacking;
    internal bool IsFrost => _isFrost;
    internal int PoisonedCount => _isPoisonedCount;
    /// <summary>The waiting numbers as kind letter and amount, e.g. "c42" (for tests and diagnostics).</summary>
    internal IReadOnlyList<string> PendingHitPopups =>
        _hitPopups.ConvertAll(p => p.Type + p.Amount.ToString(CultureInfo.InvariantCulture));

    public void SetMaxHealth(int amount)
    {
        _maxHealth = amount;
        _health = amount;
    }

    public void SetSpeed(float speed) => _speed = speed;

    public bool IsDead() => _isDead;

    public override void Start()
    {
        _enemyHealth.SetActive(false);
        _isPoisonedCount = 0;
    }

    public override void Update()
    {
        if (GameController.CurrentGameState != GameState.Play) return;

        ShowNextHitPopup();
        if (_isDead) return;

        if (_isPoisonedCount >= 1 && _poisonLastAttack != TimeController.Seconds)
        {
            _poisonLastAttack = TimeController.Seconds;
            DamageRegister(_isPoisonedCount * (int)ResourceController.PoisonDamage, HitKinds.Poison);
            // a poison tick can be the killing hit; a dead enemy neither attacks nor walks
            if (_isDead) return;
        }

        if (_isFrost)
        {
            if ((float)(TimeController.Seconds - _frostTimeStart) > ResourceController.FrostDuration)
            {
                _isFrost = false;
                _frostView.SetActive(false);
            }
            // frozen, or thawing this very frame: no attack, no step
            return;
        }

        if (_isAttacking && TimeController.Seconds - _timeLastAttack > _rechargeTime)
        {
            _timeLastAttack = TimeController.Seconds;
            EventHub.DamageReceived(BaseDamage);
        }

        if (_speed != 0)
            Transform.Position += new Vector3(0, -1, 0) * _speed * WalkUnitsPerSecond * Time.DeltaTime;
    }

    /// <summary>Numbers come out one at a time, so a burst of hits stays readable.</summary>
    private void ShowNextHitPopup()
    {
        if (_hitPopups.Count == 0) return;
        if (TimeController.DeltaTimeCounter - _lastTimeHitPopup <= _timeBetweenHitPopups) return;
        var (type, amount) = _hitPopups[0];
        EventHub.DamagePopup(Position2D, amount, type);
        _hitPopups.RemoveAt(0);
        _lastTimeHitPopup = TimeController.DeltaTimeCounter;
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        if (_isDead) return;
        var go = other.GameObject;
        if (go.CompareTag(Tags.Projectile))
        {
            var projectile = go.GetComponent<IDamageSource>();
            // a projectile that already spent its hits passes on harmlessly
            if (projectile == null || !projectile.IsDamage()) return;
            TakeDamage(projectile.GetDamage());
        }
        else if (go.CompareTag(Tags.Finish))
        {
            _speed = 0;
            _isAttacking = true;
        }
        else if (go.CompareTag(Tags.Frost))
        {
            // entering another zone while frozen starts the freeze over
            _isFrost = true;
            _frostTimeStart = TimeController.Seconds;
            _frostView.SetActive(true);
            EventHub.FrostEffect(Position2D);
        }
        else if (go.CompareTag(Tags.Spikes))
        {
            DamageRegister((int)ResourceController.SpikesDamage, HitKinds.Spikes);
            EventHub.SpikesEffect(Position2D);
        }
        else if (go.CompareTag(Tags.Poison))
        {
            // poison never wears off, and every zone entered adds its share
            _isPoisonedCount += 1;
            EventHub.PoisonEffect(Position2D);
        }
    }

    /// <summary>A tower projectile hit: a roll against the critical chance decides normal or critical.</summary>
    internal void TakeDamage(int damage)
    {
        if (_isDead) return;
        int roll = Random.Range(0, 100);
        if (ResourceController.CriticalChance > roll)
        {
            int amount = (int)MathF.Ceiling(damage / 100f * ResourceController.CriticalDamage);
            DamageRegister(amount, HitKinds.Critical);
        }
        else
        {
            DamageRegister(damage, HitKinds.Normal);
        }
    }

    /// <summary>The player tapped this enemy: the whole-number part of the tap damage.</summary>
    public void TakeDamageByTap() => DamageRegister((int)ResourceController.TapDamage, HitKinds.Tap);

    internal void DamageRegister(int amount, char type)
    {
        if (_isDead) return;
        _health -= amount;
        _enemyHealth.SetActive(true);

        if (_health <= 0) Die();

        // the killing hit's number is still queued and shown
        _hitPopups.Add((type, amount));
        var t = _hpBar.Transform;
        t.LocalScale = new Vector3(_health / _maxHealth, t.LocalScale.Y, 1);
        EventHub.EnemyHit(Position2D, amount);
    }

    private void Die()
    {
        _frostView.SetActive(false);
        _enemyHealth.SetActive(false);
        _isDead = true;
        EventHub.EnemyDead(Position2D);
        if (Transform.ChildCount > 0)
            GameObject.Child(0).GetComponent<MonsterCharacterAnimation>()?.Die();
        AudioController.Instance?.Play(DeathSound, true);
        Engine.Destroy(GameObject, RemoveDelayAfterDeath);
    }

    private Vector2 Position2D => Transform.Position2D;
}
