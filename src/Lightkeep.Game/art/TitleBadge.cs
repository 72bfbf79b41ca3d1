/*
 * Paints the title in layers, back to front: pulsing glow, ribbon shadow, rim, panel, then the
 * text twice. Everything is placed from the centre of the given rectangle with fixed sizes, so the
 * rectangle's own size does not scale it.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

namespace Lightkeep.Art;

/// <summary>The game's name on a navy ribbon with a lantern glow behind it.</summary>
public sealed class TitleBadge : UiGraphic
{
    public override void DrawUi(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var c = ctx.Rect.Center;
        float pulse = 1f + 0.04f * MathF.Sin((float)ctx.Time * 2f);
        r.FillCircleGradient(c + new Vector2(0, -20), 300 * pulse, ctx.Apply(new Color(255, 216, 107, 150)), ctx.Apply(new Color(255, 216, 107, 0)));
        var ribbon = RectF.FromCenter(c + new Vector2(0, 40), new Vector2(900, 210));
        r.FillRoundedRect(ribbon.Offset(0, 16), 60, ctx.Apply(Palette.Shadow));
        // Grown by 8 with the corner radius also up 8, so the rim keeps an even width around the
        // corners.
        r.FillRoundedRect(ribbon.Inflate(8), 68, ctx.Apply(Palette.Rim));
        r.FillRoundedRect(ribbon, 60, ctx.Apply(Palette.Panel));
        const string name = "Lightkeep";
        float size = 150;
        var m = r.MeasureText(FontKind.Title, name, size);
        // The 40 matches the ribbon's centre; move both together.
        var pos = new Vector2(c.X - m.X / 2, c.Y + 40 - m.Y / 2);
        r.DrawText(FontKind.Title, name, pos + new Vector2(0, 8), size, ctx.Apply(Palette.PrimaryOutline));
        r.DrawText(FontKind.Title, name, pos, size, ctx.Apply(Palette.Gold));
    }
}
