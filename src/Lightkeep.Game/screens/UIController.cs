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

    public GameObject? _fade;
    public UiText? _menuDayLabel;
    public UiText? _gameDayLabel;
    public GameObject? _waveInfo;
    public GameObject? _buildBtn;
    public GameObject? _playerStats;
    public GameObject? _welcomePopup;
    public GameObject? _worldStep1;
    public GameObject? _worldStep2;
    public GameObject? _worldStep3;
    public UiButton? _pauseBtn;
    public GameObject? _pausePopup;
    public GameObject? _upgradeBtn;
    public UiButton? _questsBtn;
    public UiButton? _shopBtn;
    public GameObject? _upgradePanel;
    public GameObject? _questsPanel;
    public GameObject? _shopPanel;
    public Template? _damagePopup;
    public Template? _hitEffectTemplate;
    public Template? _frostEffectTemplate;
    public Template? _poisonEffectTemplate;
    public Template? _spikesEffectTemplate;
    public GameObject? _worldCompletedPageBlur;
    public GameObject? _gameOverPageBlur;
    public UiText? _rewardedGemsView;
    public UiButton? _doubleRewardOfferBtn;
    public GameObject? _gameStatisticPopup;
    public UiText? _enemiesKilledValue;
    public UiText? _damageHitValue;
    public UiText? _towersCreatedValue;

    /// <summary>Opens one page of the shared tabbed panel (upgrade, defense, quests or shop), when the scene has one.</summary>
    public Action<GameObject>? ShowPanelPage;
    /// <summary>Runs after the panels are closed, so a shared panel can hide its frame too.</summary>
    public Action? PanelsClosed;

    private int _enemiesKilled;
    private int _damageHit;
    private int _towersCreated;
    private int _rewardedGems;
    private bool _rewardedPurchased;

    public int EnemiesKilled => _enemiesKilled;
    public int DamageHit => _damageHit;
    public int TowersCreated => _towersCreated;
    public int RewardedGems => _rewardedGems;

    private GameObject? RewardGroup => _rewardedGemsView?.GameObject.Transform.Parent?.GameObject;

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
        _rewardedPurchased = false;
        GameController.CurrentGameState = GameState.Menu;
        _waveInfo?.SetActive(false);
        _buildBtn?.SetActive(false);
        _playerStats?.SetActive(false);
        _welcomePopup?.SetActive(true);
        UpdateWorldLabels();
    }

    public override void Update()
    {
        // the keys (Escape, Space) are read by the scene's KeyCommands
        if (Input.FocusLost && PauseOnFocusLoss) Pause();
    }

    /// <summary>Asks "Leave this day?" so that one click or a closed window cannot throw a run away.</summary>
    public GameObject? _leaveQuestion;
    private bool _quitAfterLeaving;
    private float _timeScaleBeforeQuestion = 1f;

    /// <summary>
    /// A run lasts from START on the in-game menu to its end page, the tutorial included: only then is
    /// there progress that leaving would lose.
    /// </summary>
    public static bool InRun => GameController.CurrentGameState is GameState.Tutorial or GameState.Play
        or GameState.LevelUp or GameState.Pause;

    public bool IsLeaveQuestionOpen => _leaveQuestion != null && _leaveQuestion.ActiveSelf;

    /// <summary>MENU on the pause popup: during a run it asks first; otherwise it leaves at once.</summary>
    public void AskToLeave()
    {
        if (!InRun || _leaveQuestion == null) { GoToMenu(); return; }
        AudioController.Instance?.Play(SoundNames.Button, false);
        ShowLeaveQuestion(quitAfterwards: false);
    }

    /// <summary>
    /// The window is being closed. Returns true when the game may quit now; during a run it asks first and
    /// quits only on "Yes". An end page pays its reward as its MENU button would, so closing the window
    /// there never loses the gems.
    /// </summary>
    public bool RequestClose()
    {
        if (IsLeaveQuestionOpen) { _quitAfterLeaving = true; return false; }
        if (InRun && _leaveQuestion != null)
        {
            if (GameController.CurrentGameState == GameState.Play) Pause();
            // what MENU would pay from the pause popup: the waves survived
            else if (GameController.CurrentGameState != GameState.Pause) _rewardedGems = LevelController.Level - 1;
            ShowLeaveQuestion(quitAfterwards: true);
            return false;
        }
        if (GameController.CurrentGameState == GameState.GameOver) PayReward();
        return true;
    }

    /// <summary>"Yes": leaves as MENU does, reward included, and quits if the window was being closed.</summary>
    public void ConfirmLeave()
    {
        _leaveQuestion?.SetActive(false);
        if (_quitAfterLeaving) GameServices.QuitRequested = true;
        _quitAfterLeaving = false;
        GoToMenu();
    }

    /// <summary>"No" (or Escape): the run goes on as it was.</summary>
    public void CancelLeave()
    {
        AudioController.Instance?.Play(SoundNames.ButtonConfirm, false);
        _leaveQuestion?.SetActive(false);
        _quitAfterLeaving = false;
        Engine.Time.TimeScale = _timeScaleBeforeQuestion;
    }

    private void ShowLeaveQuestion(bool quitAfterwards)
    {
        _quitAfterLeaving = quitAfterwards;
        if (IsLeaveQuestionOpen) return;
        _timeScaleBeforeQuestion = Engine.Time.TimeScale;
        Engine.Time.TimeScale = 0;
        _leaveQuestion?.SetActive(true);
    }

    /// <summary>Space in a run: pause, or continue from the pause popup.</summary>
    public void TogglePause()
    {
        if (GameController.CurrentGameState == GameState.Pause) Continue();
        else Pause();
    }

    /// <summary>Runs driven by a script, the built-in player or a frame count do not pause when the window loses focus.</summary>
    public static bool PauseOnFocusLoss = true;

    public void UpdateWorldLabels()
    {
        int w = WorldGameController.SavedWorld(GameServices.Store);
        int r = w % 3;
        if (r == 0) _worldStep3?.SetActive(true);
        else if (r == 2) _worldStep2?.SetActive(true);
        else if (r == 1) _worldStep1?.SetActive(true);
        string day = "Day " + w.ToString(CultureInfo.InvariantCulture);
        if (_menuDayLabel != null) _menuDayLabel.Text = day;
        if (_gameDayLabel != null) _gameDayLabel.Text = day;
    }

    public void StartGame()
    {
        AudioController.Instance?.Play(SoundNames.ButtonConfirm, false);
        GameController.CurrentGameState = GameState.Play;
        _upgradeBtn?.SetActive(false);
        _questsBtn?.GameObject.SetActive(false);
        _shopBtn?.GameObject.SetActive(false);
        _welcomePopup?.SetActive(false);
        _buildBtn?.SetActive(true);
        if (!GameServices.Store.HasKey(ConstKeys.TUTORIAL_FINISHED_KEY))
        {
            EventHub.TutorialStarted();
            return;
        }
        EventHub.GameStarted();
        if (_buildBtn != null)
        {
            Engine.Tweens.Complete(_buildBtn, TweenKinds.Punch);
            _buildBtn.Transform.PunchScale(BuildPunch, 0.8f, 10, 1f).OnComplete(ShowWaveUI);
        }
        else Engine.Timers.After(GameObject, 0.8f, ShowWaveUI);
    }

    public void ShowWaveUI()
    {
        EventHub.GameStarted();
        _waveInfo?.SetActive(true);
        _playerStats?.SetActive(true);
        _pauseBtn?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Pauses a run in play. Anything else is refused: pausing an end page or the level-up screen and then
    /// continuing would restart a finished or frozen run.
    /// </summary>
    public void Pause()
    {
        if (GameController.CurrentGameState != GameState.Play) return;
        AudioController.Instance?.Play(SoundNames.Button, false);
        _fade?.SetActive(true);
        _pausePopup?.SetActive(true);
        _rewardedGems = LevelController.Level - 1;
        if (_rewardedGems >= 1)
        {
            UpdateReviewValue();
            RewardGroup?.SetActive(true);
        }
        Engine.Time.TimeScale = 0;
        GameController.CurrentGameState = GameState.Pause;
    }

    public void Continue()
    {
        AudioController.Instance?.Play(SoundNames.ButtonConfirm, false);
        _fade?.SetActive(false);
        _pausePopup?.SetActive(false);
        RewardGroup?.SetActive(false);
        Engine.Time.TimeScale = 1;
        GameController.CurrentGameState = GameState.Play;
    }

    public void GoToMenu()
    {
        AudioController.Instance?.Play(SoundNames.Button, false);
        Engine.Time.TimeScale = 1;
        _pausePopup?.SetActive(false);
        PayReward();
        Engine.LoadScene(SceneIndex.Menu);
    }

    /// <summary>Hands the run's gems to the player.</summary>
    private void PayReward()
    {
        ResourceController.Gems += _rewardedGems;
        EventHub.GemsAmountChanged(false);
        // the run's gems are paid here: on disk before the next scene opens
        GameServices.Store.Flush();
    }

    public void IncreaseGameSpeed() => Engine.Time.TimeScale = 2;

    public void ShowUpgradePanel() => ShowPanel(_upgradePanel, "upgrade_panel_opened");
    public void ShowQuestsPanel() => ShowPanel(_questsPanel, "quests_panel_opened");
    public void ShowShopPanel() => ShowPanel(_shopPanel, "shop_panel_opened");

    private void ShowPanel(GameObject? panel, string reportName)
    {
        _welcomePopup?.SetActive(false);
        _fade?.SetActive(true);
        if (panel != null)
        {
            if (ShowPanelPage != null) ShowPanelPage(panel);
            else panel.SetActive(true);
        }
        Analytics.Report(reportName);
        AudioController.Instance?.Play(SoundNames.Button, false);
    }

    public void CloseUpgradePanel()
    {
        _welcomePopup?.SetActive(true);
        Engine.Time.TimeScale = 1;
        _fade?.SetActive(false);
        _upgradePanel?.SetActive(false);
        _questsPanel?.SetActive(false);
        _shopPanel?.SetActive(false);
        PanelsClosed?.Invoke();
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
        _rewardedGems = LevelController.Level * WorldGameController.WORLD_NUMBER;
        UpdateReviewValue();
        string key = SavedKeys.BestWaveKey(WorldGameController.WORLD_NUMBER);
        int survived = LevelController.Level - 1;
        var store = GameServices.Store;
        if (store.HasKey(key) && store.GetInt(key) > survived) store.SetInt(key, store.GetInt(key));
        else store.SetInt(key, survived);
        // the end of a run is saved before its page is seen
        store.Flush();
    }

    public void WorldCompleted()
    {
        GameController.CurrentGameState = GameState.GameOver;
        _fade?.SetActive(true);
        _worldCompletedPageBlur?.SetActive(true);
        RewardGroup?.SetActive(true);
        _doubleRewardOfferBtn?.GameObject.SetActive(true);
        _rewardedGems = LevelController.Level * WorldGameController.WORLD_NUMBER;
        UpdateReviewValue();
        PunchPage(_worldCompletedPageBlur, SoundNames.WorldComplete);
        WorldGameController.WORLD_NUMBER += 1;
        GameServices.Store.SetInt(ConstKeys.CURRENT_WORLD_NUMBER, WorldGameController.WORLD_NUMBER);
        // the end of a run is saved before its page is seen
        GameServices.Store.Flush();
        WorldGameController.UpdateWorldNumber();
        UpdateWorldLabels();
    }

    private void ShowEndPage(GameObject? page, string sound)
    {
        _fade?.SetActive(true);
        page?.SetActive(true);
        RewardGroup?.SetActive(true);
        _doubleRewardOfferBtn?.GameObject.SetActive(true);
        PunchPage(page, sound);
    }

    private void PunchPage(GameObject? page, string sound)
    {
        void Done()
        {
            AudioController.Instance?.Play(sound, false);
            ShowStatistics();
        }
        if (page == null) { Engine.Timers.After(GameObject, 0.55f, Done); return; }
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
        _doubleRewardOfferBtn?.GameObject.SetActive(false);
        _rewardedGems *= 2;
        UpdateReviewValue();
        Analytics.Report("rewarded_gems_double");
    }

    public void UpdateReviewValue()
    {
        if (_rewardedGemsView != null) _rewardedGemsView.Text = _rewardedGems.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowStatistics()
    {
        _gameStatisticPopup?.SetActive(true);
        if (_enemiesKilledValue != null) _enemiesKilledValue.Text = _enemiesKilled.ToString(CultureInfo.InvariantCulture);
        if (_damageHitValue != null) _damageHitValue.Text = _damageHit.ToString(CultureInfo.InvariantCulture);
        if (_towersCreatedValue != null) _towersCreatedValue.Text = _towersCreated.ToString(CultureInfo.InvariantCulture);
    }

    // ----- event handlers -----

    public void DamagePopup(Vector2 position, int damage, char type)
    {
        if (_damagePopup == null) return;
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

    private void Effect(Template? template, Vector2 position)
    {
        if (template == null) return;
        var go = Engine.Instantiate(template, new Vector3(position, 0));
        Engine.Destroy(go, EffectSeconds);
    }

    internal static void ResetStatics() => PauseOnFocusLoss = true;
}
