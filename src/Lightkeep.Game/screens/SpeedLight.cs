/*
 * Polls the time scale each frame and repaints the button only when the lit state changes.
 */
using Lightkeep.Art;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;

namespace Lightkeep.Screens;

/// <summary>Lights the double-speed button while the game runs at double speed, and only then.</summary>
public sealed class SpeedLight : Behaviour
{
    public const float FastScale = 2f;

    public UiButton? Button;

    /// <summary>
    /// Starts false, so the button must begin in the secondary colours.
    /// </summary>
    public bool IsLit { get; private set; }

    public override void Update()
    {
        bool lit = Time.TimeScale == FastScale;
        // Without a button the state stays unrecorded, so a later assignment still gets painted.
        if (lit == IsLit || Button == null) return;
        IsLit = lit;
        var image = Button.GameObject.GetComponent<UiImage>();
        if (image == null) return;
        image.Color = lit ? Palette.PrimaryTop : Palette.SecondaryTop;
        image.GradientBottom = lit ? Palette.PrimaryBottom : Palette.SecondaryBottom;
        image.OutlineColor = lit ? Palette.PrimaryOutline : Palette.SecondaryOutline;
    }
}
