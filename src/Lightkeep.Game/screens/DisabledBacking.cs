using Lightkeep.Art;
using Lightkeep.Engine.UI;

namespace Lightkeep.Screens;

/// <summary>
/// Under a disabled button, the navy of the panels, so its see-through grey face reads the same on any ground. Over
/// the light path or grass the grey went pale and the white label fell below 3:1; on a panel nothing changes.
/// </summary>
public sealed class DisabledBacking : UiGraphic
{
    private UiImage? _face;

    public override void DrawUi(in UiDrawContext ctx)
    {
        if (!ctx.Disabled) return;
        _face ??= GameObject.GetComponent<UiImage>();
        if (_face is not { Visible: true }) return;
        var rect = ctx.Rect.Inflate(_face.OutlineWidth);
        float radius = MathF.Min(_face.CornerRadius, MathF.Min(ctx.Rect.Width, ctx.Rect.Height) / 2) + _face.OutlineWidth;
        var ground = ctx.Alpha >= 1f ? Palette.Panel : Palette.Panel.MultiplyAlpha(ctx.Alpha);
        ctx.Renderer.FillRoundedRect(rect, radius, ground);
    }
}
