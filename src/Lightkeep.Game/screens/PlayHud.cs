using Lightkeep.Engine.Rendering;

namespace Lightkeep.Screens;

/// <summary>
/// Where the play HUD stands over the field, relative to the centre of the virtual screen. It keeps to the two top
/// corners, a panel each side of the road with the buttons under them, and leaves the road's column open from the
/// top edge down, so creatures are seen from the moment they appear.
/// </summary>
public static class PlayHud
{
    /// <summary>The corner panels: their centres left and right of the middle, their width and their top edge.</summary>
    public const float PanelCenterX = 375f, PanelWidth = 306f, PanelTop = -954f;

    /// <summary>The left panel holds three rows (health, the wave, its bar), the right one two (gold, gems).</summary>
    public const float LeftPanelHeight = 184f, RightPanelHeight = 148f;

    /// <summary>The rows inside the panels: health and gold, then the wave's name and gems, then the wave bar.</summary>
    public const float FirstRowY = -902f, SecondRowY = -846f;

    /// <summary>The wave bar at the foot of the left panel.</summary>
    public const float WaveTrackY = -795f, WaveTrackHeight = 22f, WaveTrackWidth = 270f;

    /// <summary>The day's name under the left panel; the speed and pause buttons under the right one.</summary>
    public const float DayLabelY = -712f, DayLabelHeight = 64f, ButtonRowY = -744f, ButtonHeight = 100f;

    /// <summary>
    /// While a boss lives the left panel grows downward by a row that holds its name and a health bar across the
    /// panel's width, and the day's name moves down with the panel's foot. The row stays on the grass beside the
    /// road like the rest of the corner, so the boss walking down the road is never under it.
    /// </summary>
    public const float BossRowHeight = 104f;

    /// <summary>The boss's name and its bar in the row, below the usual foot of the left panel.</summary>
    public const float BossNameY = LeftPanelBottomY + 28f, BossNameHeight = 46f, BossTrackY = LeftPanelBottomY + 74f, BossTrackHeight = 26f;

    /// <summary>The left panel's foot without the boss row.</summary>
    public const float LeftPanelBottomY = PanelTop + LeftPanelHeight;

    /// <summary>
    /// How far the left corner reaches below its usual foot at this moment: the boss row's share while it shows
    /// (growing and folding with it), 0 otherwise. Bolts and hit numbers keep clear of it as of the rest.
    /// </summary>
    public static float LeftCornerDrop { get; set; }

    internal static void ResetStatics() => LeftCornerDrop = 0;

    /// <summary>
    /// The "Boss Fight" banner, across the keep: while it shows the boss is at the top of the road, out of the
    /// towers' reach (so no bolt flies), and the zones lie on the road above the keep; no banner may hide any of them.
    /// </summary>
    public const float BossBannerY = 170f;

    /// <summary>Half the width of the road's column that the HUD leaves open to the top of the screen.</summary>
    public const float ClearHalfWidth = PanelCenterX - PanelWidth / 2;

    /// <summary>The lowest edge of the HUD in the corners (the day's name or the buttons), from the top of the virtual screen.</summary>
    public const float CornerBottomY = Camera.VirtualHeight / 2 + (DayLabelY + DayLabelHeight / 2 > ButtonRowY + ButtonHeight / 2
        ? DayLabelY + DayLabelHeight / 2 : ButtonRowY + ButtonHeight / 2);

    /// <summary>
    /// How far a drawing that covers <paramref name="rect"/> (virtual screen) is from the HUD in the corners, the
    /// boss row included while it shows; 0 when the HUD covers part of it.
    /// </summary>
    public static float ClearanceOf(RectF rect)
    {
        float left = Distance(MathF.Max(0, rect.X - (Camera.VirtualWidth / 2 - ClearHalfWidth)), MathF.Max(0, rect.Y - CornerBottomY - LeftCornerDrop));
        float right = Distance(MathF.Max(0, Camera.VirtualWidth / 2 + ClearHalfWidth - rect.Right), MathF.Max(0, rect.Y - CornerBottomY));
        return MathF.Min(left, right);
    }

    private static float Distance(float dx, float dy) => MathF.Sqrt(dx * dx + dy * dy);
}
