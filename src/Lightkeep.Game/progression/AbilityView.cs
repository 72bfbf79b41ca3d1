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
    public AbilityIconGraphic? _iconView;
    // the ability a card offers: dealt when the level-up screen opens, not wired
    [OptionalWiring] public AbilityObject? _handler;

    public int GetIndex() => _index;

    public void SetSlug(string slug) => _slug = slug;

    public string GetSlug() => _slug;

    public void SetTitle(string title) => SetText(_titleView, title);

    public void SetDescription(string description) => SetText(_descriptionView, description);

    public void SetCurrentValue(string value) => SetText(_currentValueView, value);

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
