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
    public const float DayLabelY = -712f, ButtonRowY = -744f, ButtonHeight = 100f;

    /// <summary>
    /// The "Boss Fight" banner, across the middle of the field: the boss is still high on the road while it shows,
    /// and no banner may hide its face.
    /// </summary>
    public const float BossBannerY = -120f;

    /// <summary>Half the width of the road's column that the HUD leaves open to the top of the screen.</summary>
    public const float ClearHalfWidth = PanelCenterX - PanelWidth / 2;

    /// <summary>The lowest edge of the HUD in the corners (the day's name), from the top of the virtual screen.</summary>
    public const float CornerBottomY = Camera.VirtualHeight / 2 + DayLabelY + DayLabelHeight / 2;

    public const float DayLabelHeight = 64f;

    /// <summary>
    /// The highest a drawing at <paramref name="screenX"/> (virtual screen) may reach and still be seen whole:
    /// the top edge over the road, the foot of the HUD in the corners.
    /// </summary>
    public static float TopOfFieldAt(float screenX) =>
        MathF.Abs(screenX - Camera.VirtualWidth / 2) < ClearHalfWidth ? 0f : CornerBottomY;

    /// <summary>
    /// How far a drawing that covers <paramref name="rect"/> (virtual screen) is from the HUD in the corners;
    /// 0 when the HUD covers part of it.
    /// </summary>
    public static float ClearanceOf(RectF rect)
    {
        float dy = MathF.Max(0, rect.Y - CornerBottomY);
        float left = MathF.Max(0, rect.X - (Camera.VirtualWidth / 2 - ClearHalfWidth));
        float right = MathF.Max(0, Camera.VirtualWidth / 2 + ClearHalfWidth - rect.Right);
        float dx = MathF.Min(left, right);
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
