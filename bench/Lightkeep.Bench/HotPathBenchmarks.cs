using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Physics;
using Lightkeep.Engine.Tweening;
using Lightkeep.Scenes;
using Lightkeep.Towers;
using Lightkeep.Waves;

namespace Lightkeep.Bench;

/// <summary>
/// The code that runs many times a frame, timed on its own inside the real game scene of a late world.
/// Nothing here steps the game clock, so the objects under test stay in the state set up for them.
/// </summary>
[MemoryDiagnoser]
public class HotPathBenchmarks
{
    private const int EnemiesInField = 21;
    // the idle tower stands in the far corner, more than its reach away from the enemies; the aiming one is close
    private static readonly Vector2 IdleSpot = new(-3.4f, -6.0f);
    private static readonly Vector2 AimingSpot = new(1.7f, -3.2f);

    private HeavyScene _scene = null!;
    private Behaviour[] _enemyBehaviours = null!;
    private TowerShoot _idleTower = null!;
    private TowerShoot _aimingTower = null!;
    private readonly List<Collider2D> _hits = new();

    [GlobalSetup]
    public void Setup()
    {
        _scene = HeavyScene.Create(warmUpFrames: 0, placeTowers: false);
        var engine = _scene.Engine;
        foreach (var e in engine.FindGameObjectsWithTag(Tags.Enemy)) engine.DestroyImmediate(e);

        // a tower alone on the field: it searches every step and finds nothing
        var idle = _scene.Towers.InitializeTower(5, IdleSpot);
        _scene.Host.Step();
        _idleTower = idle.GetComponent<TowerShoot>()!;

        // three groups of seven within reach of a second tower, which locks on to one of them
        var template = GameTemplates.TierList(0)[0];
        var rng = new GameRandom(3);
        GameObject? first = null;
        for (int i = 0; i < EnemiesInField; i++)
        {
            var go = engine.Instantiate(template, new Vector3(rng.Range(1f, 3f), rng.Range(2.5f, 4.5f), -1f));
            var enemy = go.GetComponent<Enemy>()!;
            enemy.SetMaxHealth(1_000_000);
            enemy.SetSpeed(EnemyFactoryController.MainSpeed);
            first ??= go;
        }
        var aiming = _scene.Towers.InitializeTower(7, AimingSpot);
        _scene.Host.Step();
        _aimingTower = aiming.GetComponent<TowerShoot>()!;
        _aimingTower.FixedUpdate();
        _enemyBehaviours = first!.GetComponentsInChildren<Behaviour>().ToArray();
        // the benchmarks are only worth their numbers while the run is in play and the enemies are in reach
        if (GameController.CurrentGameState != GameState.Play)
            throw new InvalidOperationException($"the run is not in play but in {GameController.CurrentGameState}");
        int inReach = OverlapQuery();
        int nearIdle = engine.Physics.OverlapCircleNonAlloc(IdleSpot, TowerShoot.TargetingRadius, _hits, Tags.EnemyLayer);
        if (inReach == 0 || nearIdle != 0)
            throw new InvalidOperationException($"{inReach} enemies in the aiming tower's reach, {nearIdle} in the idle one's");
        Console.WriteLine($"// set-up: {EnemiesInField} enemies ({inReach} in reach), {engine.Physics.ColliderCount} colliders, " +
                          $"enemy behaviours: {string.Join(", ", _enemyBehaviours.Select(b => b.GetType().Name))}");
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>One enemy's frame: the Update of every behaviour on it and its children (walk, animation, health bar).</summary>
    [Benchmark]
    public void EnemyFrame()
    {
        foreach (var b in _enemyBehaviours) b.Update();
    }

    [Benchmark]
    public void TowerStepWithoutTarget() => _idleTower.FixedUpdate();

    [Benchmark]
    public void TowerStepWithTarget() => _aimingTower.FixedUpdate();

    /// <summary>The search a tower makes for a target: every enemy shape within six units.</summary>
    [Benchmark]
    public int OverlapQuery() =>
        _scene.Engine.Physics.OverlapCircleNonAlloc(AimingSpot, TowerShoot.TargetingRadius, _hits, Tags.EnemyLayer);

    /// <summary>The trigger pass of one physics step over the whole field.</summary>
    [Benchmark]
    public void PhysicsStep() => _scene.Engine.Physics.Step();
}

/// <summary>The event hub's raise, with as many listeners as a busy event has.</summary>
[MemoryDiagnoser]
public class EventHubBenchmarks
{
    private const int Subscribers = 10;
    private readonly List<Listener> _listeners = new();

    private sealed class Listener
    {
        public int Hits;
        public void OnEnemyHit(Vector2 position, int damage) => Hits += damage;
    }

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        for (int i = 0; i < Subscribers; i++)
        {
            var l = new Listener();
            _listeners.Add(l);
            EventHub.OnEnemyHit += l.OnEnemyHit;
        }
    }

    // BenchmarkDotNet runs instance methods only: the hit's place and damage are the instance's
    private readonly Vector2 _hitAt = new(1, 2);
    private readonly int _damage = 3;

    [GlobalCleanup]
    public static void Cleanup() => StaticState.ResetAll();

    [Benchmark]
    public void RaiseWithTenSubscribers() => EventHub.EnemyHit(_hitAt, _damage);
}

/// <summary>The tween runner's step, for one tween and for a busy frame's worth.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private GameEngine _engine = null!;

    [Params(1, 100)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(seed: 1);
        for (int i = 0; i < Tweens; i++)
        {
            var go = _engine.CreateObject("tweened " + i);
            go.Transform.ScaleTo(2f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
        }
    }

    [Benchmark]
    public void Step() => _engine.Tweens.Step(1f / 60f, 1f / 60f);
}
