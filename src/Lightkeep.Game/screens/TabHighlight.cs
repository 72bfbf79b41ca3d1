using System.Numerics;
using Lightkeep.Art;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;

namespace Lightkeep.Screens;

/// <summary>
/// Colours the selected tab like a primary button and the others like secondary ones, so the open page reads at
/// a glance. A tab is selected while its page is shown, or, for pages that stay shown and only change which is
/// in front, while <see cref="IsSelected"/> says so; such a tab is also lifted by <see cref="Lift"/> units, as
/// the game scene's page switch lifts its tabs.
/// </summary>
public sealed class TabHighlight : Behaviour
{
    public GameObject? Page;
    public UiButton? Button;
    /// <summary>Overrides the page's visibility as the sign of selection.</summary>
    public Func<bool>? IsSelected;
    /// <summary>How far a selected tab stands above the others; 0 leaves its position alone.</summary>
    public float Lift;

    private Vector3 _rest;
    private bool _restKnown;
    private UiText? _label;

    public bool Selected => IsSelected?.Invoke() ?? Page?.ActiveSelf ?? false;

    public override void Update()
    {
        if (Button == null) return;
        bool selected = Selected;
        var image = Button.GameObject.GetComponent<UiImage>();
        if (image != null)
        {
            image.Color = selected ? Palette.PrimaryTop : Palette.SecondaryTop;
            image.GradientBottom = selected ? Palette.PrimaryBottom : Palette.SecondaryBottom;
            image.OutlineColor = selected ? Palette.PrimaryOutline : Palette.SecondaryOutline;
        }
        var transform = Button.GameObject.Transform;
        if (!_restKnown)
        {
            _rest = transform.LocalPosition;
            _restKnown = true;
            foreach (var child in transform.Children) _label ??= child.GameObject.GetComponent<UiText>();
        }
        // the label's edge follows the face, as on every button of either style
        if (_label != null) _label.OutlineColor = selected ? Palette.PrimaryOutline : Palette.SecondaryOutline;
        if (Lift == 0) return;
        transform.LocalPosition = selected ? _rest - new Vector3(0, Lift, 0) : _rest;
    }
}
