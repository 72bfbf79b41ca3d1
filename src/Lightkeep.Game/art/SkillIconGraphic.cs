/*
 * Draws a skill's symbol, either by itself or through helper graphics. DrawUi switches on Icon:
 * the three skill symbols are a main picture followed by a badge painted over its lower right, and
 * any other name is handed to the ability graphic. Heart and gem come from the HUD graphic, while
 * the tower and the badges are built here from simple shapes. The two helper graphics are reused
 * between draws, so their Icon or Kind is set immediately before each call. Sizes derive from half
 * the shorter side, and y grows downward.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

namespace Lightkeep.Art;

/// <summary>
/// Draws a skill card's symbol: any of the level-up symbols of <see cref="AbilityIconGraphic"/>, or one of the
/// three that only skills need: a heart, a watchtower and a gem, with a plus, a blast and a crown badge.
/// </summary>
public sealed class SkillIconGraphic : UiGraphic
{
    /// <summary>
    /// These names serve as case labels in DrawUi, so they must stay compile-time constants.
    /// </summary>
    public const string MaxHealth = "icon_max_health";
    public const string TowerDamage = "icon_tower_damage";
    public const string BossGems = "icon_boss_gems";

    /// <summary>
    /// Must stay above KnownIcons: static initialisers run in textual order, and spreading this
    /// array before it is assigned would fail on null.
    /// </summary>
    private static readonly string[] OwnIcons = [MaxHealth, TowerDamage, BossGems];

    public static readonly IReadOnlyList<string> KnownIcons = [.. OwnIcons, .. AbilityIconGraphic.KnownIcons];

    private static readonly Color BadgeRed = Color.FromHex("#FF5C7A");
    private static readonly Color Blast = Color.FromHex("#FF9F1C");
    private static readonly Color BlastCore = Color.FromHex("#FFE45C");
    private static readonly Color Crown = Color.FromHex("#FFD23F");
    private static readonly Color Stone = Color.FromHex("#B7BFCF");
    private static readonly Color StoneDeep = Color.FromHex("#4A5368");
    private static readonly Color CrownDeep = Color.FromHex("#B8860B");

    // the level-up symbols and the interface symbols draw straight into our rectangle; they are never attached
    private readonly AbilityIconGraphic _abilityIcon = new();
    private readonly HudIcon _hudIcon = new();

    /// <summary>The symbol's name, one of <see cref="KnownIcons"/>; an unknown name draws nothing.</summary>
    public string Icon { get; set; } = "";

    /// <summary>
    /// The comparison is ordinal, so case matters.
    /// </summary>
    public static bool IsKnownIcon(string name) => KnownIcons.Contains(name);

    public override void DrawUi(in UiDrawContext ctx)
    {
        var rect = ctx.Rect;
        float half = MathF.Min(rect.Width, rect.Height) / 2;
        // Skips rectangles whose shorter side is under 4 units, for the ability symbols too: 3 by
        // 40 gives half = 1.5 and draws nothing.
        if (half < 2) return;
        switch (Icon)
        {
            case MaxHealth:
                DrawHud(ctx, HudIconKind.Heart, 0.8f);
                DrawPlusBadge(ctx, rect.Center, half);
                break;
            case TowerDamage:
                // The shift of 0.12 half matches what DrawHud computes for a factor of 0.8, so all
                // three main pictures make the same room for their badge.
                DrawTower(ctx, rect.Center - new Vector2(half * 0.12f), half * 0.88f);
                DrawBlastBadge(ctx, rect.Center, half);
                break;
            case BossGems:
                DrawHud(ctx, HudIconKind.Gem, 0.8f);
                DrawCrownBadge(ctx, rect.Center, half);
                break;
            default:
                // Icon can change between draws, so the name is passed on each time; the helper
                // then gets the full rectangle, without shift or badge.
                _abilityIcon.Icon = Icon;
                _abilityIcon.DrawUi(ctx);
                break;
        }
    }

    // the main symbol sits a little up and to the left, leaving the lower right corner to the badge
    private void DrawHud(in UiDrawContext ctx, HudIconKind kind, float factor)
    {
        var rect = ctx.Rect;
        float half = MathF.Min(rect.Width, rect.Height) / 2;
        // With half = 50 and factor 0.8 the centre moves 6 units up and left, and the inner square
        // is 80 wide, spanning -46 to +34 around the old centre.
        var center = rect.Center - new Vector2(half * (1 - factor) * 0.6f);
        var inner = RectF.FromCenter(center, new Vector2(half * 2 * factor));
        _hudIcon.Kind = kind;
        // Only the rectangle is replaced; alpha, state, time and scale carry over so the symbol
        // reacts like the rest of the card.
        _hudIcon.DrawUi(new UiDrawContext(ctx.Renderer, inner, ctx.Alpha, ctx.Disabled, ctx.Pressed, ctx.Time, ctx.Scale));
    }

    // a stone watchtower with battlements and its lit lantern window
    private static void DrawTower(in UiDrawContext ctx, Vector2 c, float u)
    {
        var r = ctx.Renderer;
        // Turns corners given in units of u around c into a rectangle, widened by grow on each
        // side. For u = 10, R(-0.5, -0.55, 0.5, 0.9, 0.08) starts 5.8 left of and 6.3 above c and
        // measures 11.6 by 16.1.
        RectF R(float x0, float y0, float x1, float y1, float grow = 0) =>
            new(c.X + (x0 - grow) * u, c.Y + (y0 - grow) * u, (x1 - x0 + 2 * grow) * u, (y1 - y0 + 2 * grow) * u);
        var outline = ctx.Apply(StoneDeep);
        // Outlines are the same rectangles grown by 0.08 and painted first, so only a rim shows
        // once the stone covers them.
        r.FillRoundedRect(R(-0.5f, -0.55f, 0.5f, 0.9f, 0.08f), u * 0.12f, outline);
        r.FillRoundedRect(R(-0.62f, 0.62f, 0.62f, 0.95f, 0.08f), u * 0.1f, outline);
        r.FillRoundedRect(R(-0.5f, -0.55f, 0.5f, 0.9f), u * 0.08f, ctx.Apply(Stone));
        r.FillRect(R(-0.5f, -0.55f, -0.28f, -0.78f), outline);
        // Three battlements 0.22 wide with gaps of 0.17; the outer two end flush with the walls at
        // ±0.5.
        foreach (float x in new[] { -0.5f, -0.11f, 0.28f })
        {
            r.FillRoundedRect(R(x, -0.8f, x + 0.22f, -0.5f, 0.06f), u * 0.05f, outline);
            r.FillRoundedRect(R(x, -0.8f, x + 0.22f, -0.5f), u * 0.04f, ctx.Apply(Stone));
        }
        r.FillRect(R(-0.5f, -0.5f, 0.5f, -0.42f), ctx.Apply(StoneDeep.WithAlpha(0.6f)));
        foreach (float y in new[] { 0.35f, 0.62f })
            r.DrawLine(new Vector2(c.X - 0.5f * u, c.Y + y * u), new Vector2(c.X + 0.5f * u, c.Y + y * u), u * 0.05f, ctx.Apply(StoneDeep.WithAlpha(0.5f)));
        // Painted after the wall and its joints, so the base covers the lower half of the joint at
        // 0.62.
        r.FillRoundedRect(R(-0.62f, 0.62f, 0.62f, 0.95f), u * 0.08f, ctx.Apply(Stone.Darken(0.08f)));
        // The glow fades to the same colour at zero alpha, and goes down before the window so the
        // pane stays crisp on top.
        r.FillCircleGradient(new Vector2(c.X, c.Y - 0.05f * u), u * 0.42f, ctx.Apply(Palette.Lantern.WithAlpha(0.7f)), ctx.Apply(Palette.Lantern.WithAlpha(0f)));
        r.FillRoundedRect(R(-0.17f, -0.3f, 0.17f, 0.18f, 0.05f), u * 0.14f, outline);
        r.FillRoundedRect(R(-0.17f, -0.3f, 0.17f, 0.18f), u * 0.12f, ctx.Apply(Palette.Lantern));
        r.FillCircle(new Vector2(c.X, c.Y - 0.08f * u), u * 0.08f, ctx.Apply(Color.White));
    }

    private static void DrawPlusBadge(in UiDrawContext ctx, Vector2 center, float half)
    {
        var r = ctx.Renderer;
        // Centre 0.6 plus radius 0.36 gives 0.96 of half, which keeps the disc inside the square.
        var c = center + new Vector2(half * 0.6f);
        r.FillCircle(c, half * 0.36f, ctx.Apply(Palette.TextOutline));
        r.FillCircle(c, half * 0.3f, ctx.Apply(BadgeRed));
        r.DrawLine(c - new Vector2(half * 0.16f, 0), c + new Vector2(half * 0.16f, 0), half * 0.1f, ctx.Apply(Color.White));
        r.DrawLine(c - new Vector2(0, half * 0.16f), c + new Vector2(0, half * 0.16f), half * 0.1f, ctx.Apply(Color.White));
    }

    private static void DrawBlastBadge(in UiDrawContext ctx, Vector2 center, float half)
    {
        var c = center + new Vector2(half * 0.56f, half * 0.56f);
        // A slightly larger dark star beneath the orange one leaves an outline around every spike.
        Star(ctx, c, half * 0.5f, half * 0.28f, 8, Palette.TextOutline);
        Star(ctx, c, half * 0.42f, half * 0.22f, 8, Blast);
        ctx.Renderer.FillCircle(c, half * 0.16f, ctx.Apply(BlastCore));
    }

    private static void DrawCrownBadge(in UiDrawContext ctx, Vector2 center, float half)
    {
        var r = ctx.Renderer;
        var c = center + new Vector2(half * 0.55f, half * 0.6f);
        float w = half * 0.42f, h = half * 0.34f;
        r.FillCircle(c + new Vector2(0, h * 0.1f), half * 0.4f, ctx.Apply(Palette.TextOutline));
        // CrownOutline writes indices 0 to 6, so the span needs at least seven elements.
        Span<Vector2> crown = stackalloc Vector2[7];
        CrownOutline(c, w, h, crown);
        FillFan(ctx, c + new Vector2(0, h * 0.65f), crown, Crown);
        r.FillRect(new RectF(c.X - w, c.Y + h * 0.3f, w * 2, h * 0.35f), ctx.Apply(CrownDeep));
        // The factors 1.05 and 0.8 repeat the tip heights in CrownOutline; change them together or
        // the beads leave the points.
        foreach (float x in new[] { -1f, 0f, 1f })
            r.FillCircle(new Vector2(c.X + x * w, c.Y - h * (x == 0 ? 1.05f : 0.8f)), half * 0.07f, ctx.Apply(BadgeRed));
    }

    // three points with dips between them, from the lower left corner round to the lower right
    private static void CrownOutline(Vector2 c, float w, float h, Span<Vector2> into)
    {
        into[0] = c + new Vector2(-w, h * 0.65f);
        into[1] = c + new Vector2(-w, -h * 0.8f);
        into[2] = c + new Vector2(-w * 0.5f, -h * 0.1f);
        into[3] = c + new Vector2(0, -h * 1.05f);
        into[4] = c + new Vector2(w * 0.5f, -h * 0.1f);
        into[5] = c + new Vector2(w, -h * 0.8f);
        into[6] = c + new Vector2(w, h * 0.65f);
    }

    // every corner of the crown can be seen from the middle of its base, so a fan from there fills it
    private static void FillFan(in UiDrawContext ctx, Vector2 hub, ReadOnlySpan<Vector2> points, Color color)
    {
        // The fan stays open: seven points give six triangles. No closing one is needed, because
        // the hub lies on the line between the first and last points.
        for (int i = 0; i < points.Length - 1; i++)
            ctx.Renderer.FillTriangle(hub, points[i], points[i + 1], ctx.Apply(color));
    }

    private static void Star(in UiDrawContext ctx, Vector2 c, float outer, float inner, int points, Color color)
    {
        // One outer and one inner corner per spike. The even count keeps them alternating where
        // the rim closes.
        int n = points * 2;
        Span<Vector2> rim = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // Starts straight up and goes round in half-spike steps: 8 points give 16 corners,
            // 22.5° apart.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float radius = i % 2 == 0 ? outer : inner;
            rim[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        // The modulo closes the rim: with 16 corners, the last triangle joins corner 15 to corner
        // 0.
        for (int i = 0; i < n; i++) ctx.Renderer.FillTriangle(c, rim[i], rim[(i + 1) % n], ctx.Apply(color));
    }
}
