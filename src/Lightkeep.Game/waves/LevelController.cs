using System.Globalization;
using System.Numerics;
using Lightkeep.Audio;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Services;

namespace Lightkeep.Waves;

/// <summary>
/// Runs the wave cycle of a world: loads each wave from the wave table and the scene's template tiers,
/// publishes the wave's values for the spawner, counts the wave's enemies and seconds, and ends the wave once
/// its clock has run out and every enemy created in it has died.
/// </summary>
public sealed class LevelController : Behaviour
{
    public const string BossFightText = "Boss Fight";
    private const float LabelPunchDuration = 1f;
    private static readonly Vector3 LabelPunch = new(0.3f, 0.3f, 0f);
    private const float BossLabelDuration = 3f;
    private const float BossLabelGrowth = 0.1f;
    private const float FillBarDuration = 0.25f;

    // ----- the current wave, read by the spawner and the rest of the game -----
    public static int Level = 1;
    public static bool IsLevelActive;
    public static int WaveDuration = 40;
    public static List<Template> EnemyList = new();
    public static bool IsBossWave;
    public static int EnemyHealth;
    public static int EnemyCount = 1;
    public static float TimeBetweenEnemies = WaveTable.MinTimeBetweenEnemies;

    private int _maxLevelInWorld;
    private int _watchSecondChange;
    private int _levelSeconds;
    private int _levelEnemiesCount;
    private int _levelDeadEnemiesCount;

    // ----- scene data -----
    public UiText _waveLabel = null!;
    public UiText _levelLabel = null!;
    public float _waveFillBarScaleForFull = 1f;
    public GameObject _waveFillBar = null!;
    public List<Template> _bossEnemiesList = new();
    public List<Template> _firstLevelEnemiesList = new();
    public List<Template> _secondLevelEnemiesList = new();
    public List<Template> _thirdLevelEnemiesList = new();
    public List<Template> _fourthLevelEnemiesList = new();

    private Tween? _waveFillTween;

    /// <summary>Seconds counted since the wave was loaded (it keeps counting after the wave's clock ran out).</summary>
    public int LevelSeconds => _levelSeconds;
    public int LevelEnemiesCount => _levelEnemiesCount;
    public int LevelDeadEnemiesCount => _levelDeadEnemiesCount;
    public int MaxLevelInWorld => _maxLevelInWorld;

    public override void Awake()
    {
        Level = 1;
        _maxLevelInWorld = WaveTable.WavesPerWorld;
        _levelEnemiesCount = 0;
        _levelDeadEnemiesCount = 0;
        _watchSecondChange = 0;
        _levelSeconds = 0;
    }

    public override void OnEnable()
    {
        EventHub.OnGameStarted += HandleGameStarted;
        EventHub.OnEnemyCreated += HandleEnemyCreated;
        EventHub.OnEnemyDead += HandleEnemyDead;
        EventHub.OnLevelUPEnded += HandleLevelUpEnded;
    }

    public override void OnDisable()
    {
        EventHub.OnGameStarted -= HandleGameStarted;
        EventHub.OnEnemyCreated -= HandleEnemyCreated;
        EventHub.OnEnemyDead -= HandleEnemyDead;
        EventHub.OnLevelUPEnded -= HandleLevelUpEnded;
    }

    // An empty tier would only surface when its wave comes up, minutes into a run; stop before the first one.
    public override void Start() => ValidateTemplateLists();

    /// <summary>Checks that every tier and the boss list hold at least one template.</summary>
    /// <exception cref="InvalidDataException">A list is empty; the message names it.</exception>
    public void ValidateTemplateLists()
    {
        foreach (EnemyTier tier in Enum.GetValues<EnemyTier>()) ListOf(tier);
    }

    public override void Update()
    {
        if (GameController.CurrentGameState != GameState.Play) return;
        if (_watchSecondChange != TimeController.SecondsOfMinute)
        {
            _watchSecondChange = TimeController.SecondsOfMinute;
            _levelSeconds += 1;
            UpdateWaveFillBar();
        }
        if (IsLevelActive && _levelSeconds >= WaveDuration)
        {
            IsLevelActive = false;
            EventHub.LevelEnemiesEnded();
            CheckEndOfLevel();
        }
    }

    public void LoadLevel(int level)
    {
        int world = WorldGameController.WORLD_NUMBER;
        Level = level;
        if (Level != 1)
        {
            var node = _waveLabel.Transform;
            Engine.Tweens.Complete(node.GameObject, TweenKinds.Punch);
            node.PunchScale(LabelPunch, LabelPunchDuration, 10, 1f);
        }
        var wave = WaveTable.Compute(world, Level);
        ResourceController.GoldPerEnemy = ResourceController.ExtraGoldPerEnemy + (float)wave.GoldPerKill;

        var list = new List<Template>(wave.Templates.Length);
        foreach (var tier in wave.Templates)
        {
            var tierList = ListOf(tier);
            list.Add(tierList[Random.Range(0, tierList.Count)]);
        }
        EnemyList = list;
        IsBossWave = wave.IsBoss;
        if (wave.IsBoss) ResourceController.GemsPerBoss = ResourceController.ExtraGemsPerBoss + (float)wave.GemsPerBoss;
        WaveDuration = wave.Duration;
        EnemyHealth = wave.EnemyHealth;
        EnemyCount = wave.GroupSize;
        TimeBetweenEnemies = wave.TimeBetweenGroups;

        _levelSeconds = 0;
        _levelEnemiesCount = 0;
        _levelDeadEnemiesCount = 0;
        _watchSecondChange = TimeController.SecondsOfMinute;
        IsLevelActive = true;

        _waveLabel.Text = WaveLabelText(level, _maxLevelInWorld);
        if (IsBossWave)
        {
            var label = _levelLabel;
            label.Text = BossFightText;
            AudioController.Instance?.Play(SoundNames.BossSting, false);
            var scale = label.Transform.LocalScale;
            // the scale is left where it ends, so every boss wave shows the banner a little larger
            label.Transform.ScaleTo(new Vector3(scale.X + BossLabelGrowth, scale.Y + BossLabelGrowth, scale.Z), BossLabelDuration)
                .OnComplete(() => label.Text = "");
        }

        Analytics.Report(StartedReport(world, Level));
        EventHub.LevelStarted();
    }

    public void UpdateWaveFillBar()
    {
        if (_levelSeconds > WaveDuration) return;
        _waveFillTween?.Complete();
        float target = _waveFillBarScaleForFull * (100f / WaveDuration * _levelSeconds) / 100f;
        _waveFillTween = _waveFillBar.Transform.ScaleXTo(target, FillBarDuration, _waveFillTween);
    }

    public void CheckEndOfLevel()
    {
        // A run that is over stays over: a bolt still in flight or a spike that kills the last enemy after the
        // keep fell must not end the wave, which would open the level-up screen over the lost run (and, on
        // the tenth wave, complete the world after the loss).
        if (GameController.CurrentGameState == GameState.GameOver) return;
        if (IsLevelActive) return;
        if (_levelEnemiesCount != _levelDeadEnemiesCount) return;
        // a WorldCompleted handler moves the world on, so the report must use the numbers of the wave that ended
        int world = WorldGameController.WORLD_NUMBER;
        int wave = Level;
        if (Level == _maxLevelInWorld) EventHub.WorldCompleted();
        else EventHub.LevelEnded();
        Analytics.Report(CompletedReport(world, wave));
    }

    public static string WaveLabelText(int wave, int wavesPerWorld) =>
        "Wave " + wave.ToString(CultureInfo.InvariantCulture) + " / " + wavesPerWorld.ToString(CultureInfo.InvariantCulture);

    public static string StartedReport(int world, int wave) => ReportBase(world, wave) + "_Started";

    public static string CompletedReport(int world, int wave) => ReportBase(world, wave) + "_Completed";

    private static string ReportBase(int world, int wave) =>
        "Day_" + world.ToString(CultureInfo.InvariantCulture) + "_Wave_" + wave.ToString(CultureInfo.InvariantCulture);

    private void HandleGameStarted()
    {
        IsLevelActive = false;
        LoadLevel(Level);
        UpdateWaveFillBar();
    }

    private void HandleEnemyCreated() => _levelEnemiesCount += 1;

    private void HandleEnemyDead(Vector2 position)
    {
        _levelDeadEnemiesCount += 1;
        CheckEndOfLevel();
    }

    private void HandleLevelUpEnded()
    {
        Level += 1;
        LoadLevel(Level);
    }

    private List<Template> ListOf(EnemyTier tier)
    {
        (List<Template> list, string field) = tier switch
        {
            EnemyTier.First => (_firstLevelEnemiesList, nameof(_firstLevelEnemiesList)),
            EnemyTier.Second => (_secondLevelEnemiesList, nameof(_secondLevelEnemiesList)),
            EnemyTier.Third => (_thirdLevelEnemiesList, nameof(_thirdLevelEnemiesList)),
            EnemyTier.Fourth => (_fourthLevelEnemiesList, nameof(_fourthLevelEnemiesList)),
            _ => (_bossEnemiesList, nameof(_bossEnemiesList)),
        };
        if (list is null || list.Count == 0)
            throw new InvalidDataException(
                $"game scene: {nameof(LevelController)}.{field} is empty; every wave tier needs at least one enemy template");
        return list;
    }

    internal static void ResetStatics()
    {
        Level = 1;
        IsLevelActive = false;
        WaveDuration = 40;
        EnemyList = new List<Template>();
        IsBossWave = false;
        EnemyHealth = 0;
        EnemyCount = 1;
        TimeBetweenEnemies = WaveTable.MinTimeBetweenEnemies;
    }
}
