using System.Globalization;
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Progression;
using Lightkeep.Towers;
using Lightkeep.Waves;

namespace Lightkeep.Simulation;

/// <summary>
/// Listens to one run's events and writes a <see cref="WaveRecord"/> whenever a wave ends: cleared, lost, or
/// cut off by the frame limit. It only listens; the run plays exactly as it would without it.
/// </summary>
public sealed class WaveRecorder : IDisposable
{

    private readonly GameEngine _engine;
    private readonly int _world;
    private readonly int _run;
    private readonly int _seed;
    private readonly List<WaveRecord> _waves = new();
    private readonly List<GameObject> _scratch = new();
    private bool _attached;

    private int _wave;
    private bool _waveOpen;
    private float _waveStartClock;
    private int _kills;
    private long _damage;
    private int _created;
    private long _healthTotal;

    public WaveRecorder(GameEngine engine, int world, int run, int seed)
    {
        _engine = engine;
        _world = world;
        _run = run;
        _seed = seed;
        EventHub.OnLevelStarted += HandleLevelStarted;
        EventHub.OnLevelEnded += HandleLevelEnded;
        EventHub.OnWorldCompleted += HandleWorldCompleted;
        EventHub.OnGameOver += HandleGameOver;
        EventHub.OnEnemyCreated += HandleEnemyCreated;
        EventHub.OnEnemyDead += HandleEnemyDead;
        EventHub.OnEnemyHit += HandleEnemyHit;
        _attached = true;
    }

    public IReadOnlyList<WaveRecord> Waves => _waves;
    /// <summary>Set once the run is over: the world was completed or the keep fell.</summary>
    public WaveOutcome? Outcome { get; private set; }

    /// <summary>Closes the wave in play as cut off; the run did not end in time.</summary>
    public void TimeOut()
    {
        if (Outcome != null) return;
        Outcome = WaveOutcome.Timeout;
        if (_waveOpen) Close(WaveOutcome.Timeout);
    }

    public void Dispose()
    {
        if (!_attached) return;
        _attached = false;
        EventHub.OnLevelStarted -= HandleLevelStarted;
        EventHub.OnLevelEnded -= HandleLevelEnded;
        EventHub.OnWorldCompleted -= HandleWorldCompleted;
        EventHub.OnGameOver -= HandleGameOver;
        EventHub.OnEnemyCreated -= HandleEnemyCreated;
        EventHub.OnEnemyDead -= HandleEnemyDead;
        EventHub.OnEnemyHit -= HandleEnemyHit;
    }

    private void HandleLevelStarted()
    {
        if (Outcome != null) return;
        // the first wave is loaded twice as play begins; the second load is the same wave, not a new one
        if (_waveOpen && _wave == LevelController.Level) return;
        _wave = LevelController.Level;
        _waveOpen = true;
        _waveStartClock = TimeController.DeltaTimeCounter;
        _kills = 0;
        _damage = 0;
        _created = 0;
        _healthTotal = 0;
    }

    private void HandleLevelEnded()
    {
        if (Outcome == null && _waveOpen) Close(WaveOutcome.Cleared);
    }

    private void HandleWorldCompleted()
    {
        if (Outcome != null) return;
        if (_waveOpen) Close(WaveOutcome.Cleared);
        Outcome = WaveOutcome.Cleared;
    }

    private void HandleGameOver()
    {
        if (Outcome != null) return;
        if (_waveOpen) Close(WaveOutcome.Lost);
        Outcome = WaveOutcome.Lost;
    }

    private void HandleEnemyCreated()
    {
        if (!_waveOpen) return;
        _created++;
        // the second template's enemies are tougher than the wave's main health
        _healthTotal += EnemyFactoryController.LastCreatedHealth;
    }

    private void HandleEnemyDead(Vector2 position)
    {
        if (_waveOpen) _kills++;
    }

    private void HandleEnemyHit(Vector2 position, int damage)
    {
        if (_waveOpen) _damage += damage;
    }

    private void Close(WaveOutcome outcome)
    {
        _waveOpen = false;
        var (towers, count, dps) = SurveyTowers();
        float clock = TimeController.DeltaTimeCounter;
        _waves.Add(new WaveRecord(_world, _run, _seed, _wave, outcome, clock, clock - _waveStartClock,
            ResourceController.HP, ResourceController.Gold, towers, count, _kills, _damage, _created, _healthTotal, dps));
    }

    private (string Towers, int Count, float Dps) SurveyTowers()
    {
        _engine.FindGameObjectsWithTag(Tags.Tower, _scratch);
        var byLevel = new SortedDictionary<int, int>();
        float dps = 0;
        float reload = TowerShoot.GetRechargeSpeed();
        int count = 0;
        foreach (var tower in _scratch)
        {
            if (tower.IsDestroyed) continue;
            var settings = tower.GetComponent<TowerSettings>();
            if (settings == null) continue;
            count++;
            byLevel[settings.Level] = byLevel.GetValueOrDefault(settings.Level) + 1;
            dps += RaisedDamage(settings.ProjectileDamage) / reload;
        }
        string text = string.Join(";", byLevel.Select(p =>
            p.Key.ToString(CultureInfo.InvariantCulture) + "x" + p.Value.ToString(CultureInfo.InvariantCulture)));
        return (text, count, dps);
    }

    // the damage a projectile delivers: its base raised by the player's damage bonus, rounded half to even
    private static int RaisedDamage(int damage)
    {
        float raised = damage + damage / 100f * ResourceController.DamageIncrease;
        return (int)MathF.Round(raised, MidpointRounding.ToEven);
    }
}
