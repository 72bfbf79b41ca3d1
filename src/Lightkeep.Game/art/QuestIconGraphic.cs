/*
 * Draws one quest symbol into the rectangle it is given. On every draw DrawUi asks the Key
 * delegate for the quest key, and a switch picks the static helpers that paint the matching shape.
 * Each helper takes a centre and a size s and expresses its offsets as fractions of s, so a symbol
 * scales as a whole; y grows downward. Shapes are painted back to front, so the order of calls
 * within a helper matters. Colours pass through ctx.Apply before they reach the renderer.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

namespace Lightkeep.Art;

/// <summary>
/// The symbol on a quest card, chosen by the card's quest key, so the player tells the quests apart at a glance.
/// The key is read when drawing because the controller fills the card in after it is built.
/// </summary>
public sealed class QuestIconGraphic : UiGraphic
{
    private static readonly Color Bone = Color.FromHex("#E8E2F0");
    /// <summary>
    /// Used for the eye sockets, so it has to stay much darker than Bone.
    /// </summary>
    private static readonly Color BoneShade = Color.FromHex("#3B2F5A");
    private static readonly Color Stone = Color.FromHex("#9AA3B5");
    private static readonly Color Forbidden = Color.FromHex("#FF4D6D");
    private static readonly Color Flag = Color.FromHex("#2EC4B6");
    private static readonly Color Pole = Color.FromHex("#C9D3F2");

    /// <summary>Reads the card's quest key; the card is filled in after it is built.</summary>
    public Func<string>? Key;

    /// <summary>
    /// An unset Key yields null, and null or an unlisted key matches no case, so nothing is drawn.
    /// </summary>
    public override void DrawUi(in UiDrawContext ctx)
    {
        var rect = ctx.Rect;
        var c = rect.Center;
        // Half the shorter side, so the symbol keeps its proportions in an oblong: a 60 by 40
        // rectangle gives s = 20.
        float s = MathF.Min(rect.Width, rect.Height) / 2;
        switch (Key?.Invoke())
        {
            case SavedKeys.KillEnemiesKey: Skull(ctx, c + new Vector2(0, s * 0.08f), s * 0.9f); break;
            case SavedKeys.KillBossesKey:
                // The skull is smaller and lower here to make room. Its top ends near -0.40s and
                // the crown's band reaches down to about -0.35s, so the crown, painted second,
                // overlaps it slightly and leaves no gap.
                Skull(ctx, c + new Vector2(0, s * 0.25f), s * 0.72f);
                Crown(ctx, c + new Vector2(0, -s * 0.62f), s * 0.55f);
                break;
            case SavedKeys.SurviveWavesKey: Banner(ctx, c, s); break;
            case SavedKeys.SurviveWithoutTowersKey:
                Tower(ctx, c, s * 0.85f, Stone);
                ctx.Renderer.StrokeCircle(c, s * 0.88f, s * 0.16f, ctx.Apply(Forbidden));
                // The ends lie 0.62 × √2 ≈ 0.88 of s from the centre, which is the ring's radius,
                // so the bar meets the ring.
                ctx.Renderer.DrawLine(c + new Vector2(-s * 0.62f, -s * 0.62f), c + new Vector2(s * 0.62f, s * 0.62f), s * 0.16f, ctx.Apply(Forbidden));
                break;
            case SavedKeys.SurviveDaysKey: Sun(ctx, c, s); break;
            case SavedKeys.TapManyTimesKey: Tap(ctx, c, s); break;
            case SavedKeys.BuildTowerLevelKey:
                // Tower and arrow are shifted apart: the tower's base ends at 0.24s, while the
                // arrow's shaft starts near 0.44s and its head stays above the base.
                Tower(ctx, c + new Vector2(-s * 0.2f, s * 0.1f), s * 0.8f, Palette.Lantern);
                Arrow(ctx, c + new Vector2(s * 0.58f, -s * 0.1f), s * 0.55f);
                break;
        }
    }

    private static void Skull(in UiDrawContext ctx, Vector2 c, float s)
    {
        var r = ctx.Renderer;
        r.FillCircle(c + new Vector2(0, -s * 0.15f), s * 0.75f, ctx.Apply(Bone));
        // The jaw starts at 0.3s, above the cranium's lower edge at 0.6s, so the two join into one
        // shape.
        r.FillRoundedRect(RectF.FromCenter(c + new Vector2(0, s * 0.55f), new Vector2(s * 0.8f, s * 0.5f)), s * 0.12f, ctx.Apply(Bone));
        r.FillCircle(c + new Vector2(-s * 0.3f, -s * 0.1f), s * 0.2f, ctx.Apply(BoneShade));
        r.FillCircle(c + new Vector2(s * 0.3f, -s * 0.1f), s * 0.2f, ctx.Apply(BoneShade));
    }

    private static void Crown(in UiDrawContext ctx, Vector2 c, float s)
    {
        // Seven corners from the lower left over three points to the lower right; the dips at
        // ±0.45s make the outline concave.
        ctx.Renderer.FillPolygon(stackalloc Vector2[]
        {
            c + new Vector2(-s, s * 0.45f), c + new Vector2(-s, -s * 0.45f), c + new Vector2(-s * 0.45f, 0),
            c + new Vector2(0, -s * 0.6f), c + new Vector2(s * 0.45f, 0), c + new Vector2(s, -s * 0.45f),
            c + new Vector2(s, s * 0.45f),
        }, ctx.Apply(Palette.Gold));
        // Runs from 0.3s to 0.5s, covering the crown's lower edge at 0.45s.
        ctx.Renderer.FillRect(new RectF(c.X - s, c.Y + s * 0.3f, s * 2, s * 0.2f), ctx.Apply(Palette.GoldRim));
    }

    private static void Banner(in UiDrawContext ctx, Vector2 c, float s)
    {
        var r = ctx.Renderer;
        r.DrawLine(c + new Vector2(-s * 0.55f, -s * 0.85f), c + new Vector2(-s * 0.55f, s * 0.9f), s * 0.14f, ctx.Apply(Pole));
        // The third corner is pulled in to 0.35s between two tails at 0.75s, which cuts the
        // swallowtail. The left edge at -0.5s lies just inside the pole's thickness, so cloth and
        // pole touch.
        r.FillPolygon(stackalloc Vector2[]
        {
            c + new Vector2(-s * 0.5f, -s * 0.8f), c + new Vector2(s * 0.75f, -s * 0.55f),
            c + new Vector2(s * 0.35f, -s * 0.25f), c + new Vector2(s * 0.75f, s * 0.05f), c + new Vector2(-s * 0.5f, s * 0.1f),
        }, ctx.Apply(Flag));
        r.FillCircle(c + new Vector2(-s * 0.55f, -s * 0.88f), s * 0.12f, ctx.Apply(Palette.Gold));
    }

    private static void Tower(in UiDrawContext ctx, Vector2 c, float s, Color body)
    {
        var r = ctx.Renderer;
        // The base is darkened stone whatever body colour is passed; the body, painted next,
        // overlaps its upper part.
        r.FillRoundedRect(RectF.FromCenter(c + new Vector2(0, s * 0.5f), new Vector2(s * 1.1f, s * 0.7f)), s * 0.12f, ctx.Apply(Stone.Darken(0.15f)));
        r.FillRoundedRect(RectF.FromCenter(c + new Vector2(0, -s * 0.2f), new Vector2(s * 0.7f, s * 0.95f)), s * 0.2f, ctx.Apply(body));
        r.FillCircle(c + new Vector2(0, -s * 0.2f), s * 0.2f, ctx.Apply(Color.White));
    }

    private static void Arrow(in UiDrawContext ctx, Vector2 c, float s)
    {
        var green = ctx.Apply(Palette.QuestGoal);
        ctx.Renderer.FillTriangle(c + new Vector2(0, -s), c + new Vector2(-s * 0.7f, -s * 0.1f), c + new Vector2(s * 0.7f, -s * 0.1f), green);
        // The shaft starts 0.05s above the head's lower edge so that no seam shows between them.
        ctx.Renderer.FillRect(new RectF(c.X - s * 0.25f, c.Y - s * 0.15f, s * 0.5f, s * 1.0f), green);
    }

    private static void Sun(in UiDrawContext ctx, Vector2 c, float s)
    {
        var r = ctx.Renderer;
        var ray = ctx.Apply(Palette.GoldRim);
        for (int i = 0; i < 8; i++)
        {
            // Eight rays at 45° steps. They start at 0.55s, just outside the disc's radius of
            // 0.5s, leaving a thin gap.
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            r.DrawLine(c + dir * s * 0.55f, c + dir * s * 0.92f, s * 0.16f, ray);
        }
        r.FillCircle(c, s * 0.5f, ctx.Apply(Palette.Gold));
        r.FillCircle(c + new Vector2(-s * 0.16f, -s * 0.16f), s * 0.14f, ctx.Apply(new Color(255, 255, 255, 200)));
    }

    private static void Tap(in UiDrawContext ctx, Vector2 c, float s)
    {
        var r = ctx.Renderer;
        // Opacity rises inward, 0.45 then 0.75 then solid, so the rings seem to spread and fade
        // from the touch point.
        r.StrokeCircle(c, s * 0.85f, s * 0.09f, ctx.Apply(Palette.Gold.WithAlpha(0.45f)));
        r.StrokeCircle(c, s * 0.58f, s * 0.11f, ctx.Apply(Palette.Gold.WithAlpha(0.75f)));
        r.FillCircle(c, s * 0.3f, ctx.Apply(Palette.Gold));
        r.FillCircle(c + new Vector2(-s * 0.09f, -s * 0.09f), s * 0.1f, ctx.Apply(Color.White));
    }
}
