using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Art;

namespace Lightkeep.Progression;

/// <summary>One option card of the level-up screen: shows an ability and reports when its button is pressed.</summary>
public sealed class AbilityView : Behaviour
{
    /// <summary>The card's position in the controller's card list.</summary>
    public int _index;
    public string _slug = "";
    public UiText? _titleView;
    public UiText? _descriptionView;
    public UiText? _currentValueView;
    /// <summary>The value once the ability is taken, beside the current one.</summary>
    [OptionalWiring] public UiText? _nextValueView;
    /// <summary>The coin drawn after a value counted in gold.</summary>
    [OptionalWiring] public GameObject? _goldUnitView;
    public AbilityIconGraphic? _iconView;
    // the ability a card offers: dealt when the level-up screen opens, not wired
    [OptionalWiring] public AbilityObject? _handler;

    public int GetIndex() => _index;

    public void SetSlug(string slug) => _slug = slug;

    public string GetSlug() => _slug;

    public void SetTitle(string title) => SetText(_titleView, title);

    public void SetDescription(string description) => SetText(_descriptionView, description);

    public void SetCurrentValue(string value) => SetText(_currentValueView, value);

    /// <summary>Shows the value bar: now, next, and the unit drawn after them.</summary>
    public void SetCardValue(CardValue value)
    {
        SetCurrentValue(value.Now);
        SetText(_nextValueView, value.Next);
        _goldUnitView?.SetActive(value.Unit == CardUnit.Gold);
    }

    /// <summary>Reads the value bar again from the statistics, so it shows what the HUD shows at this moment.</summary>
    public void RefreshCardValue()
    {
        if (_handler != null) SetCardValue(_handler.GetCardValue());
    }

    /// <summary>Fills the card from <paramref name="ability"/>.</summary>
    public void Show(Ability ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        SetTitle(ability.Title);
        SetSlug(ability.Slug);
        SetDescription(ability.Description);
        SetSprite(ability.Icon);
        SetHandler(ability.AbilityHandlerObject);
        RefreshCardValue();
    }

    public void SetSprite(string icon)
    {
        if (_iconView != null) _iconView.Icon = icon;
    }

    public void SetHandler(AbilityObject? handler) => _handler = handler;

    public AbilityObject? GetHandler() => _handler;

    /// <summary>Bound to the card's button.</summary>
    public void ChooseAbility() => EventHub.AbilitySelected(_index);

    private static void SetText(UiText? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
