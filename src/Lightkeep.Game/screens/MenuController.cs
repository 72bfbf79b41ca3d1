using System.Globalization;
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Audio;

namespace Lightkeep.Screens;

/// <summary>
/// The menu scene's buttons and panels: the upgrade panel with its two tab pages, the shop, the rewarded video,
/// the start button and erasing progress. The menu has no resource controller, so this controller loads the
/// saved gem total when the scene opens and stores every change of it at once.
/// </summary>
public sealed class MenuController : Behaviour
{
    public const string ButtonSound = SoundNames.Button;
    public const string StartSound = SoundNames.ButtonConfirm;
    public const string BuySound = SoundNames.BuyReward;
    public const string RewardedEvent = PurchaseController.RewardedEvent;
    private static readonly Vector3 CoinShake = new(0.5f, 0.5f, 0f);
    private const float CoinShakeDuration = 0.5f;
    private const int ShakeVibrato = 10;
    private const float ShakeElasticity = 1f;

    /// <summary>What the coin label counts: the player's gem total, as a whole number.</summary>
    public static int Coins;

    public UiText _coinAmountView = null!;
    public GameObject _popupFade = null!;
    public GameObject _upgradePanels = null!;
    /// <summary>The two tab pages: adjacent siblings, the later one drawn in front; page 1 is the later at start.</summary>
    public GameObject _upgradePanel1 = null!;
    public GameObject _upgradePanel2 = null!;
    /// <summary>The tab in front: 0 for page 1, 1 for page 2.</summary>
    public int ActivePanel;
    public GameObject _shopPanel = null!;
    /// <summary>The gem symbol beside the coin label; it punches when gems arrive.</summary>
    public GameObject _coinIcon = null!;
    /// <summary>Asks "Erase all progress?" so that one misclick cannot wipe a game.</summary>
    public GameObject _eraseConfirmPopup = null!;
    /// <summary>Gems the menu's own video pays: the shop's offer.</summary>
    public int _rewardedGems = PurchaseController.DefaultRewardedGems;

    private bool _rewardedPurchased;
    private Tween? _coinScaleTween;

    /// <summary>True from the moment the menu's video button has a video shown until the service reports it shown.</summary>
    public bool IsWaitingForVideo => _rewardedPurchased;

    public override void Awake()
    {
        ActivePanel = 0;
        // the run's statistics may still hold the last run's boosts, and after an erase the store holds no gems:
        // start from the defaults so the cards and the label show exactly what is saved
        ResourceController.LoadDefaultResources();
        ResourceController.LoadStorageResources();
        Coins = (int)ResourceController.Gems;
    }

    public override void OnEnable()
    {
        EventHub.OnGemsAmountChanged += GemsAmountChanged;
        GameServices.Ads.RewardedVideoShown += OnRewardedViOnShown;
    }

    public override void OnDisable()
    {
        EventHub.OnGemsAmountChanged -= GemsAmountChanged;
        GameServices.Ads.RewardedVideoShown -= OnRewardedViOnShown;
    }

    public override void Start() => CoinsAmountChanged();

    // ----- panels -----

    public void OpenUpgradePanels()
    {
        Play(ButtonSound);
        _popupFade.SetActive(true);
        _upgradePanels.SetActive(true);
    }

    public void CloseUpgradePanels()
    {
        Play(ButtonSound);
        _popupFade.SetActive(false);
        _upgradePanels.SetActive(false);
    }

    /// <summary>
    /// Brings tab 0 or 1 to the front. Only page 1 is ever moved: one place later puts it above page 2, one
    /// place earlier below it. Choosing the tab already in front, or any other index, only clicks.
    /// </summary>
    public void SelectUpgradeTab(int index)
    {
        Play(ButtonSound);
        UpgradePanel.SelectSkillTab(_upgradePanel1, ref ActivePanel, index);
    }

    public void OpenShop()
    {
        Play(ButtonSound);
        _popupFade.SetActive(true);
        _shopPanel.SetActive(true);
    }

    public void CloseShop()
    {
        Play(ButtonSound);
        _popupFade.SetActive(false);
        _shopPanel.SetActive(false);
    }

    // ----- the menu's rewarded video -----

    /// <summary>Asks for a rewarded video that pays the shop's gems; without a ready video it does nothing.</summary>
    public void BuyGoldByAd()
    {
        RewardedOffer.Ask(ref _rewardedPurchased, () => Play(BuySound));
    }

    /// <summary>The ad service's rewarded-video-shown notification: pays only if the menu's button asked for the video.</summary>
    public void OnRewardedViOnShown(object? sender, EventArgs e)
    {
        if (RewardedOffer.TakeShown(ref _rewardedPurchased)) PurchaseController.PayRewardedGems(_rewardedGems);
    }

    // ----- starting and erasing -----

    public void StartGame()
    {
        Play(StartSound);
        GameController.CurrentGameState = GameState.Play;
        Engine.LoadScene(SceneIndex.Game);
    }

    /// <summary>The QUIT button: the game ends after this frame (progress is saved as it happens).</summary>
    public static void Quit()
    {
        Play(ButtonSound);
        GameServices.QuitRequested = true;
    }

    /// <summary>The erase button: asks first.</summary>
    public void AskRestartProgress()
    {
        Play(ButtonSound);
        _popupFade.SetActive(true);
        _eraseConfirmPopup.SetActive(true);
    }

    /// <summary>"No": closes the question; nothing is erased.</summary>
    public void CancelRestartProgress()
    {
        Play(ButtonSound);
        _popupFade.SetActive(false);
        _eraseConfirmPopup.SetActive(false);
    }

    /// <summary>"Yes": erases everything.</summary>
    public void ConfirmRestartProgress()
    {
        Play(ButtonSound);
        RestartProgress();
    }

    /// <summary>Deletes every saved key and opens the menu again, which then shows a first day.</summary>
    public void RestartProgress()
    {
        GameServices.Store.DeleteAll();
        // an erase the player confirmed must not come back after a crash
        GameServices.Store.Flush();
        Engine.LoadScene(SceneIndex.Menu);
    }

    // ----- gems -----

    public void CoinsAmountChanged()
    {
        _coinAmountView.Text = Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Every change of the gem total in the menu is stored at once, so it is never lost nor overwritten.</summary>
    private void GemsAmountChanged(bool shake)
    {
        GameServices.Store.SetFloat(ConstKeys.GEMS, ResourceController.Gems);
        Coins = (int)ResourceController.Gems;
        CoinsAmountChanged();
        _coinScaleTween?.Complete();
        _coinScaleTween = null;
        if (shake)
            _coinScaleTween = _coinIcon.Transform.PunchScale(CoinShake, CoinShakeDuration, ShakeVibrato, ShakeElasticity);
    }

    private static void Play(string key) => AudioController.Instance?.Play(key, false);

    internal static void ResetStatics() => Coins = 0;
}
