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
    public SkillIconGraphic _iconView = null!;
    public UiText _titleView = null!;
    public UiText _descriptionView = null!;
    public UiText _valueView = null!;
    public UiText _nextValueView = null!;
    public UiText _priceView = null!;
    [Wired] public UiButton BuyButton = null!;
    /// <summary>What pops when a level is bought.</summary>
    public GameObject _buyPunchTarget = null!;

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
        _valueView.Text = SkillSO.Number(_value) + _currencyLabel + NextValueMark;
    }

    public void LoadPrice()
    {
        var store = GameServices.Store;
        string priceKey = _key + SavedKeys.PriceSuffix;
        _price = store.HasKey(priceKey) ? store.GetInt(priceKey) : _defaultPrice;
        _priceView.Text = _price.ToString(CultureInfo.InvariantCulture);
    }

    public void SetNextValue(float value) => _nextValueView.Text = SkillSO.Number(value) + _currencyLabel;

    public void CalculateNextValues() => SetNextValue(_value + _stepValue);

    public void CheckPossibilityToBuy()
    {
        BuyButton.Interactable = ResourceController.Gems >= _price;
    }

    public void SetKey(string key) => _key = key;

    public void SetTitle(string title) => _titleView.Text = title;

    public void SetIcon(string icon) => _iconView.Icon = icon;

    public void SetDescription(string description) => _descriptionView.Text = description;

    public void SetDefaultPrice(int price) => _defaultPrice = price;

    public void SetStepPrice(int step) => _priceStep = step;

    public void SetCurrencyLabel(string label) => _currencyLabel = label;

    public void SetDefaultValue(float value) => _defaultValue = value;

    public void SetStepValue(float step) => _stepValue = step;

    private void Punch()
    {
        _buyPunch?.Complete();
        _buyPunch = _buyPunchTarget.Transform.PunchScale(BuyPunch, BuyPunchDuration, PunchVibrato, PunchElasticity);
    }
}
