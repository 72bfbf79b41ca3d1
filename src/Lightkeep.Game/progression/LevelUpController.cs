using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;
using Lightkeep.Services;
using Lightkeep.Audio;

namespace Lightkeep.Progression;

/// <summary>
/// Between waves: offers a choice of abilities on the level-up screen, applies the chosen one, offers a bonus
/// choice while a rewarded video is available, and resumes play when the screen closes.
/// </summary>
public sealed class LevelUpController : Behaviour
{
    /// <summary>How many option cards the level-up screen shows; the pool is checked against it when loaded.</summary>
    public const int CardCount = 3;
    /// <summary>The pause after the last enemy of a wave dies, so the player sees the wave end.</summary>
    public const float ShowDelay = 2f;
    /// <summary>Zones beyond this many have no place on the path, so zone abilities stop being offered.</summary>
    public const int MaxZones = 4;

    public const string LevelUpSound = SoundNames.LevelUp;
    public const string ChooseSound = SoundNames.ButtonConfirm;

    private const float PunchDuration = 0.55f;
    private static readonly Vector3 PunchAmount = new(0.2f, 0.2f, 0f);
    private const int PunchVibrato = 10;
    private const float PunchElasticity = 1f;

    // ----- scene data -----
    public GameObject _levelUpBlur = null!;
    public GameObject _levelUpCanvas = null!;
    /// <summary>The ability pool; entry 0 is never offered.</summary>
    public List<Ability> _abilities = new();
    /// <summary>The option cards, in index order.</summary>
    public List<AbilityView> _abilityOptionsViews = new();
    public List<int> _currentAbilityIdsOptions = new();
    /// <summary>Slugs chosen so far in this run, in order, repeats included.</summary>
    public List<string> _selectedAbilityIds = new();
    [Wired] public GameObject LevelUpLogo = null!;
    [Wired] public GameObject ChooseAbilityTitle = null!;
    [Wired] public GameObject CampStoreTitle = null!;
    [Wired] public GameObject Abilities = null!;
    /// <summary>True while the bonus choice is on screen.</summary>
    public bool isRewardedAbilitySelected;

    private Tween? _punchTween;

    public override void OnEnable()
    {
        isRewardedAbilitySelected = false;
        EventHub.OnLevelEnded += LevelUp;
        EventHub.OnAbilitySelected += ChooseAbility;
        EventHub.OnGoldAmountChanged += HandleGoldAmountChanged;
    }

    public override void OnDisable()
    {
        EventHub.OnLevelEnded -= LevelUp;
        EventHub.OnAbilitySelected -= ChooseAbility;
        EventHub.OnGoldAmountChanged -= HandleGoldAmountChanged;
    }

    // a card counted in gold shows the number on the gold counter, also when gold arrives while it is open
    private void HandleGoldAmountChanged(bool shake)
    {
        if (_levelUpCanvas != null && _levelUpCanvas.ActiveSelf) RefreshCardValues();
    }

    private void RefreshCardValues()
    {
        foreach (var view in _abilityOptionsViews) view.RefreshCardValue();
    }

    public override void Start() => _selectedAbilityIds = new List<string>();

    /// <summary>The wave is over: draw the cards now, show them after a short pause of game time.</summary>
    public void LevelUp()
    {
        GenerateAbilityOptions();
        Engine.Timers.After(GameObject, ShowDelay, ShowPopup);
    }

    private void ShowPopup()
    {
        GameController.CurrentGameState = GameState.LevelUp;
        _levelUpBlur.SetActive(true);
        _levelUpCanvas.SetActive(true);
        // the cards were dealt as the wave ended; the last coins have landed since
        RefreshCardValues();
        Punch().OnComplete(() => AudioController.Instance?.Play(LevelUpSound, false));
    }

    public void ChooseAbility(int abilityViewIndex)
    {
        if (abilityViewIndex < 0 || abilityViewIndex >= _abilityOptionsViews.Count) return;
        var view = _abilityOptionsViews[abilityViewIndex];
        // a card left empty by a short draw is hidden and offers nothing
        var handler = view.GetHandler();
        if (handler == null) return;

        AudioController.Instance?.Play(ChooseSound, false);
        handler.Apply();
        _selectedAbilityIds.Add(view.GetSlug());
        Engine.Log.Info(view.GetSlug() + " " + _selectedAbilityIds.Count);

        if (isRewardedAbilitySelected)
        {
            CloseLevelUpPopup();
        }
        else if (GameServices.Ads.IsRewardedVideoLoaded())
        {
            LevelUpLogo.SetActive(false);
            ChooseAbilityTitle.SetActive(false);
            CampStoreTitle.SetActive(true);
            Punch();
            isRewardedAbilitySelected = true;
            GenerateAbilityOptions();
        }
        else
        {
            CloseLevelUpPopup();
        }
    }

    public void CloseLevelUpPopup()
    {
        AudioController.Instance?.Play(ChooseSound, false);
        GameController.CurrentGameState = GameState.Play;
        isRewardedAbilitySelected = false;
        Engine.Time.TimeScale = 1f;
        _levelUpBlur.SetActive(false);
        _levelUpCanvas.SetActive(false);
        EventHub.LevelUPEnded();
        Abilities.SetActive(true);
        LevelUpLogo.SetActive(true);
        ChooseAbilityTitle.SetActive(true);
        CampStoreTitle.SetActive(false);
    }

    /// <summary>
    /// Fills every card with a different eligible ability. A card for which no eligible ability is left is
    /// hidden for this draw, so a pool that runs short shows fewer cards instead of drawing forever.
    /// </summary>
    public void GenerateAbilityOptions()
    {
        _currentAbilityIdsOptions = new List<int>();
        foreach (var view in _abilityOptionsViews)
        {
            if (!AnyEligibleLeft())
            {
                view.SetHandler(null);
                view.SetSlug("");
                view.GameObject.SetActive(false);
                continue;
            }
            int a;
            do a = Random.Range(1, _abilities.Count);
            while (_currentAbilityIdsOptions.Contains(a) || !IsEligible(_abilities[a]));
            _currentAbilityIdsOptions.Add(a);

            var ability = _abilities[a];
            view.GameObject.SetActive(true);
            view.Show(ability);
        }
    }

    private bool AnyEligibleLeft()
    {
        for (int i = 1; i < _abilities.Count; i++)
            if (!_currentAbilityIdsOptions.Contains(i) && IsEligible(_abilities[i])) return true;
        return false;
    }

    private bool IsEligible(Ability ability)
    {
        if (ability.AnotherSlugRequired.Length > 0 && !_selectedAbilityIds.Contains(ability.AnotherSlugRequired)) return false;
        if (ResourceController.ZoneCount >= MaxZones && ability.IsZone) return false;
        return true;
    }

    private Tween Punch()
    {
        _punchTween?.Complete();
        // the ended punch is started again rather than made anew: the popup punches at every wave's end
        _punchTween = _levelUpCanvas!.Transform.PunchScale(PunchAmount, PunchDuration, PunchVibrato, PunchElasticity, _punchTween);
        return _punchTween;
    }
}
