using System.Globalization;
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;
using Lightkeep.Engine.UI;
using Lightkeep.Services;
using Lightkeep.Art;
using Lightkeep.Audio;

namespace Lightkeep.Progression;

/// <summary>
/// One skill card of the upgrade panel: shows the skill's current value, the value after the next purchase and
/// the gem price, and buys one level when its button is pressed. The value and price live in the store only;
/// the card re-reads them when it is filled and after each purchase.
/// </summary>
public sealed class SkillView : Behaviour
{
    public const string BuySound = SoundNames.Buy;
    public const string UpgradedEventPrefix = "skill_upgraded_";
    private const string NextValueMark = " >";

    // a bought level pops the card's icon like a collected currency icon
    private static readonly Vector3 BuyPunch = new(0.5f, 0.5f, 0f);
    private const float BuyPunchDuration = 0.5f;
    private const int PunchVibrato = 10;
    private const float PunchElasticity = 1f;

    public string _key = "";
    public int _defaultPrice;
    public int _price;
    public int _priceStep;
    public float _defaultValue;
    public float _value;
    public float _stepValue;
    public string _currencyLabel = "";
    public SkillIconGraphic? _iconView;
    public UiText? _titleView;
    public UiText? _descriptionView;
    public UiText? _valueView;
    public UiText? _nextValueView;
    public UiText? _priceView;
    public UiButton? BuyButton;
    /// <summary>What pops when a level is bought; the icon when left empty.</summary>
    public GameObject? _buyPunchTarget;

    private Tween? _buyPunch;

    public override void Start() => CheckPossibilityToBuy();

    /// <summary>Bound to <see cref="BuyButton"/>.</summary>
    public void Buy()
    {
        if (ResourceController.Gems < _price) return;
        var store = GameServices.Store;
        store.SetFloat(_key, _value + _stepValue);
        ResourceController.Gems -= _price;
        store.SetFloat(ConstKeys.GEMS, ResourceController.Gems);
        _price += _priceStep;
        store.SetInt(_key + SavedKeys.PriceSuffix, _price);
        LoadValues();
        AudioController.Instance?.Play(BuySound, false);
        ResourceController.LoadStorageResources();
        EventHub.GemsAmountChanged(false);
        Analytics.Report(UpgradedEventPrefix + _key);
        // a purchase must survive a crash the moment it is made
        store.Flush();
        Punch();
    }

    public void LoadValues()
    {
        LoadValue();
        CalculateNextValues();
        LoadPrice();
    }

    public void LoadValue()
    {
        var store = GameServices.Store;
        _value = store.HasKey(_key) ? store.GetFloat(_key) : _defaultValue;
        SetText(_valueView, SkillSO.Number(_value) + _currencyLabel + NextValueMark);
    }

    public void LoadPrice()
    {
        var store = GameServices.Store;
        string priceKey = _key + SavedKeys.PriceSuffix;
        _price = store.HasKey(priceKey) ? store.GetInt(priceKey) : _defaultPrice;
        SetText(_priceView, _price.ToString(CultureInfo.InvariantCulture));
    }

    public void SetNextValue(float value) => SetText(_nextValueView, SkillSO.Number(value) + _currencyLabel);

    public void CalculateNextValues() => SetNextValue(_value + _stepValue);

    public void CheckPossibilityToBuy()
    {
        if (BuyButton != null) BuyButton.Interactable = ResourceController.Gems >= _price;
    }

    public void SetKey(string key) => _key = key;

    public void SetTitle(string title) => SetText(_titleView, title);

    public void SetIcon(string icon)
    {
        if (_iconView != null) _iconView.Icon = icon;
    }

    public void SetDescription(string description) => SetText(_descriptionView, description);

    public void SetDefaultPrice(int price) => _defaultPrice = price;

    public void SetStepPrice(int step) => _priceStep = step;

    public void SetCurrencyLabel(string label) => _currencyLabel = label;

    public void SetDefaultValue(float value) => _defaultValue = value;

    public void SetStepValue(float step) => _stepValue = step;

    private void Punch()
    {
        var target = _buyPunchTarget ?? _iconView?.GameObject;
        if (target == null) return;
        _buyPunch?.Complete();
        _buyPunch = target.Transform.PunchScale(BuyPunch, BuyPunchDuration, PunchVibrato, PunchElasticity);
    }

    private static void SetText(UiText? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
