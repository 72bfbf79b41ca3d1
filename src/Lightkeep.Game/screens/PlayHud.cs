using Lightkeep.Engine.Rendering;

namespace Lightkeep.Screens;

/// <summary>Where the play HUD ends: the wave bar across the top of the path is its lowest part over the field.</summary>
public static class PlayHud
{
    /// <summary>The wave bar's centre below the middle of the virtual screen, and its height (virtual units).</summary>
    public const float WaveTrackY = -722f, WaveTrackHeight = 26f;

    /// <summary>The wave bar's lower edge from the top of the virtual screen: the field shows below it.</summary>
    public const float BottomY = Camera.VirtualHeight / 2 + WaveTrackY + WaveTrackHeight / 2;
}
