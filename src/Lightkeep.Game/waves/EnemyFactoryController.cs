using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;

namespace Lightkeep.Waves;

/// <summary>
/// Creates the running wave's enemies: the main template in groups at the wave's pace, and the second template,
/// if the wave has one, one at a time at a slower pace, at random points of the spawn area.
/// </summary>
public sealed class EnemyFactoryController : Behaviour
{
    public const float MainSpeed = 0.45f;
    public const float BossSpeed = 0.35f;
    public const float SecondSpeed = 0.25f;
    /// <summary>The first group comes this long after the wave's first spawn step.</summary>
    public const float LeadIn = 1f;
    /// <summary>The second template waits this much longer than the main groups between two enemies.</summary>
    public const float SecondExtraGap = 3f;
    public const int SecondHealthPerWorld = 10;
    private const float DepthJitter = -0.5f;
    private const float EnemyDepth = -1f;

    // ----- scene data (see data/spawn_area.json) -----
    public float initMinX = -1.2f;
    public float initMaxX = 1.2f;
    public float initMinY = 6.2f;
    public float initMaxY = 6.8f;

    private bool _isLevelActive;
    // wave number + template identity → game-clock time of that template's last spawn in that wave
    private readonly Dictionary<int, float> _lastTimeInits = new();

    public bool IsSpawning => _isLevelActive;

    /// <summary>The health the enemy announced by the latest enemy-created event started with.</summary>
    public static int LastCreatedHealth { get; private set; }

    internal static void ResetStatics() => LastCreatedHealth = 0;

    public void ApplySpawnArea(SpawnArea area)
    {
        initMinX = area.MinX;
        initMaxX = area.MaxX;
        initMinY = area.MinY;
        initMaxY = area.MaxY;
    }

    public override void Awake() => _isLevelActive = false;

    public override void OnEnable()
    {
        EventHub.OnLevelStarted += HandleLevelStarted;
        EventHub.OnLevelEnemiesEnded += HandleLevelEnemiesEnded;
    }

    public override void OnDisable()
    {
        EventHub.OnLevelStarted -= HandleLevelStarted;
        EventHub.OnLevelEnemiesEnded -= HandleLevelEnemiesEnded;
    }

    public override void Update()
    {
        if (GameController.CurrentGameState == GameState.Play && _isLevelActive) SpawnStep();
    }

    private void HandleLevelStarted() => _isLevelActive = true;

    private void HandleLevelEnemiesEnded() => _isLevelActive = false;

    private void SpawnStep()
    {
        var templates = LevelController.EnemyList;
        if (templates.Count == 0) return;
        float now = TimeController.DeltaTimeCounter;
        int world = WorldGameController.WORLD_NUMBER;
        int level = LevelController.Level;
        float gap = LevelController.TimeBetweenEnemies;

        var main = templates[0];
        var second = templates.Count >= 2 ? templates[1] : null;
        int mainKey = level + TemplateIdentity.Of(main);
        int secondKey = second != null ? level + TemplateIdentity.Of(second) : 0;

        if (!_lastTimeInits.TryGetValue(mainKey, out float lastMain))
        {
            // back-date the last spawn so that the first group comes one second from now
            _lastTimeInits[mainKey] = now - gap + LeadIn;
            _lastTimeInits[secondKey] = now - gap + LeadIn;
            return;
        }

        if (now - lastMain > gap)
        {
            _lastTimeInits[mainKey] = now;
            bool boss = LevelController.IsBossWave;
            for (int i = 0; i < LevelController.EnemyCount; i++)
            {
                var point = RandomPoint();
                var position = boss
                    ? new Vector3((initMinX + initMaxX) * 0.5f, (initMinY + initMaxY) * 0.5f, 0f)
                    : point;
                Create(main, position, LevelController.EnemyHealth, boss ? BossSpeed : MainSpeed);
            }
        }

        if (second != null && _lastTimeInits.TryGetValue(secondKey, out float lastSecond)
            && now - lastSecond > gap + SecondExtraGap)
        {
            _lastTimeInits[secondKey] = now;
            Create(second, RandomPoint(), LevelController.EnemyHealth + SecondHealthPerWorld * world, SecondSpeed);
        }
    }

    // The three draws happen on boss waves too, which keeps the random sequence the same whatever the wave.
    private Vector3 RandomPoint()
    {
        float x = Random.Range(initMinX, initMaxX);
        float y = Random.Range(initMinY, initMaxY);
        float dy = Random.Range(DepthJitter, 0f);
        return new Vector3(x, y + dy, EnemyDepth);
    }

    private void Create(Template template, Vector3 position, int health, float speed)
    {
        var go = Engine.Instantiate(template, position);
        var enemy = go.GetComponent<Enemy>()
            ?? throw new InvalidDataException($"enemy template '{template.Name}' has no {nameof(Enemy)} component");
        enemy.SetMaxHealth(health);
        enemy.SetSpeed(speed);
        LastCreatedHealth = health;
        EventHub.EnemyCreated();
    }
}
