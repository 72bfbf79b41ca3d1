using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Audio;

namespace Lightkeep.Progression;

/// <summary>
/// The panel of permanent skill upgrades: builds one card per skill on the "upgrade" and "defense" pages the
/// first time it is shown, keeps every card's buy button in step with the gem total while it is open, and
/// switches its pages, either as four raised tabs (<see cref="ChangeNav"/>) or, where only the two skill pages
/// share a panel, by swapping which of the two is drawn in front (<see cref="SelectUpgradeTab"/>).
/// </summary>
public sealed class UpgradePanel : Behaviour
{
    public const string UpgradeNav = "upgrade";
    public const string DefenseNav = "defense";
    public const string QuestsNav = "quests";
    public const string ShopNav = "shop";
    public const string TabSound = SoundNames.Button;
    /// <summary>How far the selected tab button stands above the others.</summary>
    public const float NavButtonLift = 15f;

    public GameObject _skillPanel = null!;
    public List<SkillSO> _skills = new();
    public List<SkillSO> _skillsDefense = new();
    public Template _skillTemplate = null!;
    public List<GameObject> _skillObjects = new();
    // the open page and its tab: state, set when a page opens
    [OptionalWiring] public GameObject? _activeNavBtn;
    [OptionalWiring] public GameObject? _activePage;
    // the tabs and the quests and shop pages exist in the game scene's panel; the menu's panel has two pages only
    [OptionalWiring] public GameObject? _upgradeNavBtn;
    [OptionalWiring] public GameObject? _defenseNavBtn;
    [OptionalWiring] public GameObject? _questsNavBtn;
    [OptionalWiring] public GameObject? _shopNavBtn;
    public GameObject _upgradePage = null!;
    /// <summary>The defense page, which also holds the defense cards.</summary>
    public GameObject _defensePage = null!;
    [OptionalWiring] public GameObject? _questsPage;
    [OptionalWiring] public GameObject? _shopNavPage;

    /// <summary>
    /// The page <see cref="SelectUpgradeTab"/> moves: it must sit right after the other skill page among their
    /// siblings, so that it is drawn in front when the panel opens.
    /// </summary>
    public GameObject _upgradePanel1 = null!;
    /// <summary>The tab drawn in front: 0 for <see cref="_upgradePanel1"/>, 1 for the other page.</summary>
    public int ActivePanel;

    public override void OnEnable() => EventHub.OnGemsAmountChanged += GemsAmountChanged;

    public override void OnDisable() => EventHub.OnGemsAmountChanged -= GemsAmountChanged;

    private bool _built;
    private string? _openingNav;

    public override void Start()
    {
        LoadSkills();
        // a panel opened straight onto another tab turns to it once its cards exist
        if (_openingNav is { } nav && nav != UpgradeNav) Select(nav, withSound: false);
        _openingNav = null;
    }

    /// <summary>Creates every card, upgrade page first, then shows the upgrade tab.</summary>
    public void LoadSkills()
    {
        foreach (var skill in _skills) CreateCard(skill, _skillPanel);
        foreach (var skill in _skillsDefense) CreateCard(skill, _defensePage);
        _built = true;
        ChangeNav(UpgradeNav);
    }

    /// <summary>
    /// Shows the panel's page <paramref name="navType"/> when the panel is opened on it: at once once the panel
    /// has started, otherwise right after its start has built the cards and raised the upgrade tab. Silent: the
    /// button that opened the panel has already played its sound.
    /// </summary>
    public void OpenOn(string navType)
    {
        if (_built) Select(navType, withSound: false);
        else _openingNav = navType;
    }

    private void CreateCard(SkillSO skill, GameObject parent)
    {
        var template = _skillTemplate;
        var skillObject = Engine.Instantiate(template, Vector3.Zero);
        skillObject.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        skillObject.Transform.LocalScale = Vector3.One;
        var view = skillObject.GetComponent<SkillView>()
            ?? throw new InvalidOperationException($"{nameof(UpgradePanel)}: the card template {template.Name} has no {nameof(SkillView)}");
        LoadSkill(view, skill, skillObject);
    }

    public void LoadSkill(SkillView skillView, SkillSO skill, GameObject skillObject)
    {
        skillView.SetTitle(skill.Title);
        skillView.SetDescription(skill.Description);
        skillView.SetIcon(skill.Icon);
        skillView.SetKey(skill.Key);
        skillView.SetDefaultValue(skill.DefaultValue);
        skillView.SetStepValue(skill.IncreaseValueStep);
        skillView.SetDefaultPrice(skill.DefaultPrice);
        skillView.SetStepPrice(skill.IncreasePriceStep);
        skillView.SetCurrencyLabel(skill.CurrencyLabel);
        skillView.LoadValues();
        skillView.CalculateNextValues();
        skillView.CheckPossibilityToBuy();
        _skillObjects.Add(skillObject);
    }

    /// <summary>Handler of the gem total's change; the shake flag means nothing to the cards.</summary>
    public void GemsAmountChanged(bool shake)
    {
        if (_skillObjects.Count == 0) return;
        foreach (var skillObject in _skillObjects)
            skillObject.GetComponent<SkillView>()?.CheckPossibilityToBuy();
    }

    /// <summary>Bound to the four tab buttons with "upgrade", "defense", "quests" and "shop".</summary>
    public void ChangeNav(string navType) => Select(navType, withSound: true);

    private void Select(string navType, bool withSound)
    {
        if (_activeNavBtn != null)
        {
            Lift(_activeNavBtn, -NavButtonLift);
            if (withSound) AudioController.Instance?.Play(TabSound, false);
        }
        _activePage?.SetActive(false);
        switch (navType)
        {
            case UpgradeNav: (_activeNavBtn, _activePage) = (_upgradeNavBtn, _upgradePage); break;
            case DefenseNav: (_activeNavBtn, _activePage) = (_defenseNavBtn, _defensePage); break;
            case QuestsNav: (_activeNavBtn, _activePage) = (_questsNavBtn, _questsPage); break;
            case ShopNav: (_activeNavBtn, _activePage) = (_shopNavBtn, _shopNavPage); break;
        }
        _activePage?.SetActive(true);
        if (_activeNavBtn != null) Lift(_activeNavBtn, NavButtonLift);
    }

    /// <summary>Brings skill tab 0 (<see cref="_upgradePanel1"/>) or 1 (the page beneath it) to the front.</summary>
    public void SelectUpgradeTab(int index)
    {
        AudioController.Instance?.Play(TabSound, false);
        SelectSkillTab(_upgradePanel1, ref ActivePanel, index);
    }

    /// <summary>
    /// The two-page tab rule, shared with the menu: only the first page is ever moved, one place later to put it
    /// above the second, one place earlier to put it below. The tab already in front, or any other index, changes
    /// nothing.
    /// </summary>
    public static void SelectSkillTab(GameObject firstPage, ref int activePanel, int index)
    {
        if (index is not (0 or 1) || activePanel == index) return;
        var t = firstPage.Transform;
        t.SetSiblingIndex(Math.Max(0, t.GetSiblingIndex() + (index == 0 ? 1 : -1)));
        activePanel = index;
    }

    // interface y runs down the screen, so standing higher is a smaller y
    private static void Lift(GameObject button, float up)
    {
        var p = button.Transform.LocalPosition;
        button.Transform.LocalPosition = new Vector3(p.X, p.Y - up, 0);
    }
}
