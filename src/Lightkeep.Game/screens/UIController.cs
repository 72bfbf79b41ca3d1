using System.Globalization;
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Waves;
using Lightkeep.Audio;

namespace Lightkeep.Screens;

/// <summary>
/// The game scene's screens and the flow of a run: the in-game menu a run starts from, the play HUD, pause,
/// the game-over and world-completed pages with their gem reward, and the short-lived hit effects and numbers.
/// The gems a run earns are handed to the player only when the scene is left.
/// </summary>
public sealed class UIController : Behaviour
{
    private static readonly Vector3 PagePunch = new(0.2f, 0.2f, 0);
    private static readonly Vector3 BuildPunch = new(0.3f, 0.3f, 0);
    private const float EffectSeconds = 2f;

    public GameObject _fade = null!;
    public UiText _menuDayLabel = null!;
    public UiText _gameDayLabel = null!;
    public GameObject _waveInfo = null!;
    public GameObject _buildBtn = null!;
    public GameObject _playerStats = null!;
    public GameObject _welcomePopup = null!;
    public GameObject _worldStep1 = null!;
    public GameObject _worldStep2 = null!;
    public GameObject _worldStep3 = null!;
    public UiButton _pauseBtn = null!;
    public GameObject _pausePopup = null!;
    public GameObject _upgradeBtn = null!;
    public UiButton _questsBtn = null!;
    public UiButton _shopBtn = null!;
    public GameObject _upgradePanel = null!;
    public GameObject _questsPanel = null!;
    public GameObject _shopPanel = null!;
    public Template _damagePopup = null!;
    public Template _hitEffectTemplate = null!;
    public Template _frostEffectTemplate = null!;
    public Template _poisonEffectTemplate = null!;
    public Template _spikesEffectTemplate = null!;
    public GameObject _worldCompletedPageBlur = null!;
    public GameObject _gameOverPageBlur = null!;
    public UiText _rewardedGemsView = null!;
    public UiButton _doubleRewardOfferBtn = null!;
    public GameObject _gameStatisticPopup = null!;
    public UiText _enemiesKilledValue = null!;
    public UiText _damageHitValue = null!;
    public UiText _towersCreatedValue = null!;

    /// <summary>Opens one page of the shared tabbed panel (upgrade, defense, quests or shop): its frame and its tab.</summary>
    [Wired] public Action<GameObject> ShowPanelPage = null!;
    /// <summary>Runs after the panels are closed, so the shared panel hides its frame too.</summary>
    [Wired] public Action PanelsClosed = null!;

    private int _enemiesKilled;
    private int _damageHit;
    private int _towersCreated;
    private int _rewardedGems;
    // the part of _rewardedGems already handed over: a doubled reward is paid the moment its video is shown
    private int _rewardedGemsPaid;
    private bool _rewardedPurchased;

    public int EnemiesKilled => _enemiesKilled;
    public int DamageHit => _damageHit;
    public int TowersCreated => _towersCreated;
    public int RewardedGems => _rewardedGems;

    /// <summary>The reward group: the parent of the reward's label, shown and hidden as a whole.</summary>
    private GameObject RewardGroup => _rewardedGemsView.GameObject.Transform.Parent?.GameObject
        ?? throw new InvalidOperationException($"'{GameObject.Name}' UIController._rewardedGemsView has no reward group around it");

    public override void OnEnable()
    {
        EventHub.OnDamagePopup += DamagePopup;
        EventHub.OnFrostEffect += FrostEffect;
        EventHub.OnPoisonEffect += PoisonEffect;
        EventHub.OnSpikesEffect += SpikesEffect;
        EventHub.OnEnemyHit += EnemyHit;
        EventHub.OnEnemyDead += EnemyDead;
        EventHub.OnTowerCreated += TowerCreated;
        EventHub.OnTutorialFinished += ShowWaveUI;
        EventHub.OnGameOver += GameOver;
        EventHub.OnWorldCompleted += WorldCompleted;
        GameServices.Ads.RewardedVideoShown += OnRewardedViOnShown;
    }

    public override void OnDisable()
    {
        EventHub.OnDamagePopup -= DamagePopup;
        EventHub.OnFrostEffect -= FrostEffect;
        EventHub.OnPoisonEffect -= PoisonEffect;
        EventHub.OnSpikesEffect -= SpikesEffect;
        EventHub.OnEnemyHit -= EnemyHit;
        EventHub.OnEnemyDead -= EnemyDead;
        EventHub.OnTowerCreated -= TowerCreated;
        EventHub.OnTutorialFinished -= ShowWaveUI;
        EventHub.OnGameOver -= GameOver;
        EventHub.OnWorldCompleted -= WorldCompleted;
        GameServices.Ads.RewardedVideoShown -= OnRewardedViOnShown;
    }

    public override void Start()
    {
        _enemiesKilled = 0;
        _damageHit = 0;
        _towersCreated = 0;
        _rewardedGems = 0;
        _rewardedGemsPaid = 0;
        _rewardedPurchased = false;
        GameController.CurrentGameState = GameState.Menu;
        _waveInfo.SetActive(false);
        _buildBtn.SetActive(false);
        _playerStats.SetActive(false);
        _welcomePopup.SetActive(true);
        UpdateWorldLabels();
    }

    public override void Update()
    {
        // the keys (Escape, Space) are read by the scene's KeyCommands
        if (Input.FocusLost && PauseOnFocusLoss) Pause();
    }

    /// <summary>Asks "Leave this day?" so that a window closed by mistake cannot throw a run away.</summary>
    [Wired] public GameObject LeaveQuestion = null!;
    private bool _quitAfterLeaving;
    private float _timeScaleBeforeQuestion = 1f;
    // where the question was asked from, so that "No" goes back there
    private bool _resumeAfterQuestion;
    private bool _pauseUnderQuestion;

    /// <summary>
    /// A run lasts from START on the in-game menu to its end page, the tutorial included: only then is
    /// there progress that leaving would lose.
    /// </summary>
    public static bool InRun => GameController.CurrentGameState is GameState.Tutorial or GameState.Play
        or GameState.LevelUp or GameState.Pause;

    public bool IsLeaveQuestionOpen => LeaveQuestion.ActiveSelf;

    /// <summary>
    /// The window is being closed. Returns true when the game may quit now; during a run it asks first and
    /// quits only on "Yes". An end page pays its reward as its MENU button would, so closing the window
    /// there never loses the gems.
    /// </summary>
    public bool RequestClose()
    {
        if (IsLeaveQuestionOpen) { _quitAfterLeaving = true; return false; }
        if (InRun)
        {
            AskBeforeLeaving();
            return false;
        }
        if (GameController.CurrentGameState == GameState.GameOver) PayReward();
        return true;
    }

    /// <summary>"Yes": leaves as MENU does, reward included, and quits if the window was being closed.</summary>
    public void ConfirmLeave()
    {
        LeaveQuestion.SetActive(false);
        if (_quitAfterLeaving) GameServices.QuitRequested = true;
        _quitAfterLeaving = false;
        _resumeAfterQuestion = _pauseUnderQuestion = false;
        GoToMenu();
    }

    /// <summary>"No" (or Escape): back where the player was — in play, on the pause popup, on the level-up cards.</summary>
    public void CancelLeave()
    {
        AudioController.Instance?.Play(SoundNames.ButtonConfirm, false);
        LeaveQuestion.SetActive(false);
        _quitAfterLeaving = false;
        if (_resumeAfterQuestion) GameController.CurrentGameState = GameState.Play;
        if (_pauseUnderQuestion) ShowPausePopup(true);
        _resumeAfterQuestion = _pauseUnderQuestion = false;
        Engine.Time.TimeScale = _timeScaleBeforeQuestion;
    }

    /// <summary>
    /// Stops the run under the question with nothing else opened over it: from play the field stays in view
    /// (held as a pause, without the pause popup), and a pause popup already open steps aside until the answer,
    /// so the question is the one popup on the dimmed screen.
    /// </summary>
    private void AskBeforeLeaving()
    {
        _quitAfterLeaving = true;
        _timeScaleBeforeQuestion = Engine.Time.TimeScale;
        var state = GameController.CurrentGameState;
        if (state == GameState.Play)
        {
            _resumeAfterQuestion = true;
            GameController.CurrentGameState = GameState.Pause;
        }
        else if (state == GameState.Pause && _pausePopup.ActiveSelf)
        {
            _pauseUnderQuestion = true;
            ShowPausePopup(false);
        }
        // what MENU would pay from the pause popup
        if (state != GameState.Pause) _rewardedGems = WavesSurvived;
        Engine.Time.TimeScale = 0;
        LeaveQuestion.SetActive(true);
    }

    private void ShowPausePopup(bool shown)
    {
        _fade.SetActive(shown);
        _pausePopup.SetActive(shown);
        RewardGroup.SetActive(shown && _rewardedGems >= 1);
    }

    /// <summary>Runs driven by a script, the built-in player or a frame count do not pause when the window loses focus.</summary>
    public static bool PauseOnFocusLoss = true;

    public void UpdateWorldLabels()
    {
        int w = WorldGameController.SavedWorld(GameServices.Store);
        int r = w % 3;
        if (r == 0) _worldStep3.SetActive(true);
        else if (r == 2) _worldStep2.SetActive(true);
        else if (r == 1) _worldStep1.SetActive(true);
        string day = "Day " + w.ToString(CultureInfo.InvariantCulture);
        _menuDayLabel.Text = day;
        _gameDayLabel.Text = day;
    }

    public void StartGame()
    {
        AudioController.Instance?.Play(SoundNames.ButtonConfirm, false);
        GameController.CurrentGameState = GameState.Play;
        _upgradeBtn.SetActive(false);
        _questsBtn.GameObject.SetActive(false);
        _shopBtn.GameObject.SetActive(false);
        _welcomePopup.SetActive(false);
        _buildBtn.SetActive(true);
        if (!GameServices.Store.HasKey(ConstKeys.TUTORIAL_FINISHED_KEY))
        {
            EventHub.TutorialStarted();
            return;
        }
        EventHub.GameStarted();
        Engine.Tweens.Complete(_buildBtn, TweenKinds.Punch);
        _buildBtn.Transform.PunchScale(BuildPunch, 0.8f, 10, 1f).OnComplete(ShowWaveUI);
    }

    public void ShowWaveUI()
    {
        EventHub.GameStarted();
        _waveInfo.SetActive(true);
        _playerStats.SetActive(true);
        _pauseBtn.GameObject.SetActive(true);
    }

    /// <summary>
    /// Pauses a run in play. Anything else is refused: pausing an end page or the level-up screen and then
    /// continuing would restart a finished or frozen run.
    /// </summary>
    public void Pause()
    {
        if (GameController.CurrentGameState != GameState.Play) return;
        AudioController.Instance?.Play(SoundNames.Button, false);
        _fade.SetActive(true);
        _pausePopup.SetActive(true);
        _rewardedGems = WavesSurvived;
        if (_rewardedGems >= 1)
        {
            UpdateReviewValue();
            RewardGroup.SetActive(true);
        }
        Engine.Time.TimeScale = 0;
        GameController.CurrentGameState = GameState.Pause;
    }

    public void Continue()
    {
        AudioController.Instance?.Play(SoundNames.ButtonConfirm, false);
        _fade.SetActive(false);
        _pausePopup.SetActive(false);
        RewardGroup.SetActive(false);
        Engine.Time.TimeScale = 1;
        GameController.CurrentGameState = GameState.Play;
    }

    public void GoToMenu()
    {
        AudioController.Instance?.Play(SoundNames.Button, false);
        Engine.Time.TimeScale = 1;
        _pausePopup.SetActive(false);
        PayReward();
        Engine.LoadScene(SceneIndex.Menu);
    }

    /// <summary>
    /// The waves completed in this run: what leaving from the pause popup pays, and the world's best-wave record.
    /// </summary>
    private static int WavesSurvived => LevelController.Level - 1;

    /// <summary>What an end page pays: the wave reached times the day.</summary>
    private static int EndPageReward => LevelController.Level * WorldGameController.WORLD_NUMBER;

    /// <summary>Hands the run's gems to the player, less any part already handed over.</summary>
    private void PayReward()
    {
        int due = _rewardedGems - _rewardedGemsPaid;
        _rewardedGemsPaid = _rewardedGems;
        ResourceController.Gems = ResourceController.Added(ResourceController.Gems, due);
        EventHub.GemsAmountChanged(false);
        // the run's gems are paid here: on disk before the next scene opens
        GameServices.Store.Flush();
    }

    public void IncreaseGameSpeed() => Engine.Time.TimeScale = 2;

    public void ShowUpgradePanel() => ShowPanel(_upgradePanel, "upgrade_panel_opened");
    public void ShowQuestsPanel() => ShowPanel(_questsPanel, "quests_panel_opened");
    public void ShowShopPanel() => ShowPanel(_shopPanel, "shop_panel_opened");

    private void ShowPanel(GameObject panel, string reportName)
    {
        _welcomePopup.SetActive(false);
        _fade.SetActive(true);
        ShowPanelPage(panel);
        Analytics.Report(reportName);
        AudioController.Instance?.Play(SoundNames.Button, false);
    }

    public void CloseUpgradePanel()
    {
        _welcomePopup.SetActive(true);
        Engine.Time.TimeScale = 1;
        _fade.SetActive(false);
        _upgradePanel.SetActive(false);
        _questsPanel.SetActive(false);
        _shopPanel.SetActive(false);
        PanelsClosed();
        AudioController.Instance?.Play(SoundNames.ButtonConfirm, false);
    }

    public void GameOver()
    {
        GameController.CurrentGameState = GameState.GameOver;
        ShowEndPage(_gameOverPageBlur, SoundNames.WorldFailed);
        if (ResourceController.Gold < 150)
        {
            ResourceController.Gold = 150;
            EventHub.GoldAmountChanged(false);
        }
        _rewardedGems = EndPageReward;
        UpdateReviewValue();
        string key = SavedKeys.BestWaveKey(WorldGameController.WORLD_NUMBER);
        int survived = WavesSurvived;
        var store = GameServices.Store;
        if (store.HasKey(key) && store.GetInt(key) > survived) store.SetInt(key, store.GetInt(key));
        else store.SetInt(key, survived);
        // the end of a run is saved before its page is seen
        store.Flush();
    }

    public void WorldCompleted()
    {
        GameController.CurrentGameState = GameState.GameOver;
        _fade.SetActive(true);
        _worldCompletedPageBlur.SetActive(true);
        RewardGroup.SetActive(true);
        _doubleRewardOfferBtn.GameObject.SetActive(true);
        _rewardedGems = EndPageReward;
        UpdateReviewValue();
        PunchPage(_worldCompletedPageBlur, SoundNames.WorldComplete);
        WorldGameController.WORLD_NUMBER = WorldGameController.Next(WorldGameController.WORLD_NUMBER);
        GameServices.Store.SetInt(ConstKeys.CURRENT_WORLD_NUMBER, WorldGameController.WORLD_NUMBER);
        // the end of a run is saved before its page is seen
        GameServices.Store.Flush();
        WorldGameController.UpdateWorldNumber();
        UpdateWorldLabels();
    }

    private void ShowEndPage(GameObject page, string sound)
    {
        _fade.SetActive(true);
        page.SetActive(true);
        RewardGroup.SetActive(true);
        _doubleRewardOfferBtn.GameObject.SetActive(true);
        PunchPage(page, sound);
    }

    private void PunchPage(GameObject page, string sound)
    {
        void Done()
        {
            AudioController.Instance?.Play(sound, false);
            ShowStatistics();
        }
        Engine.Tweens.Complete(page, TweenKinds.Punch);
        page.Transform.PunchScale(PagePunch, 0.55f, 10, 1f).OnComplete(Done);
    }

    public void DoubleRewardByAd()
    {
        RewardedOffer.Ask(ref _rewardedPurchased, () => AudioController.Instance?.Play(SoundNames.BuyReward, false));
    }

    public void OnRewardedViOnShown(object? sender, EventArgs e)
    {
        if (!RewardedOffer.TakeShown(ref _rewardedPurchased)) return;
        _doubleRewardOfferBtn.GameObject.SetActive(false);
        _rewardedGems *= 2;
        UpdateReviewValue();
        // the video says "Reward granted" as soon as this returns: the doubled reward is on disk by then, not
        // only once the page is left
        PayReward();
        Analytics.Report("rewarded_gems_double");
    }

    public void UpdateReviewValue()
    {
        _rewardedGemsView.Text = _rewardedGems.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowStatistics()
    {
        _gameStatisticPopup.SetActive(true);
        _enemiesKilledValue.Text = _enemiesKilled.ToString(CultureInfo.InvariantCulture);
        _damageHitValue.Text = _damageHit.ToString(CultureInfo.InvariantCulture);
        _towersCreatedValue.Text = _towersCreated.ToString(CultureInfo.InvariantCulture);
    }

    // ----- event handlers -----

    public void DamagePopup(Vector2 position, int damage, char type)
    {
        var go = Engine.Instantiate(_damagePopup, new Vector3(position, 0));
        go.GetComponent<DamagePopup>()?.Init(damage, type);
    }

    public void FrostEffect(Vector2 position) => Effect(_frostEffectTemplate, position);
    public void PoisonEffect(Vector2 position) => Effect(_poisonEffectTemplate, position);
    public void SpikesEffect(Vector2 position) => Effect(_spikesEffectTemplate, position);

    public void EnemyHit(Vector2 position, int damage)
    {
        Effect(_hitEffectTemplate, position);
        _damageHit += damage;
    }

    public void EnemyDead(Vector2 position) => _enemiesKilled += 1;

    public void TowerCreated(Transform tower) => _towersCreated += 1;

    private void Effect(Template template, Vector2 position)
    {
        var go = Engine.Instantiate(template, new Vector3(position, 0));
        Engine.Destroy(go, EffectSeconds);
    }

    internal static void ResetStatics() => PauseOnFocusLoss = true;
}
