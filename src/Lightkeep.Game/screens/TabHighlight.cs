using Lightkeep.Art;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;

namespace Lightkeep.Screens;

/// <summary>Colours the tab whose page is shown like a primary button (the page switch raises it), so the open page reads at a glance.</summary>
public sealed class TabHighlight : Behaviour
{
    public GameObject? Page;
    public UiButton? Button;

    public override void Update()
    {
        if (Page == null || Button == null) return;
        bool front = Page.ActiveSelf;
        var image = Button.GameObject.GetComponent<UiImage>();
        if (image != null)
        {
            image.Color = front ? Palette.PrimaryTop : Palette.SecondaryTop;
            image.GradientBottom = front ? Palette.PrimaryBottom : Palette.SecondaryBottom;
            image.OutlineColor = front ? Palette.PrimaryOutline : Palette.SecondaryOutline;
        }
    }
}
