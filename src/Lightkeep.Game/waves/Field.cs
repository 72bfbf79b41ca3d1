using Lightkeep.Engine.Rendering;

namespace Lightkeep.Waves;

/// <summary>
/// The playfield in world units: what the portrait camera shows, centred on the origin, with the keep's wall
/// across it. Creatures appear near the top and walk down to the wall.
/// </summary>
public static class Field
{
    /// <summary>World units from the centre to the top (and bottom) edge: the camera's orthographic size.</summary>
    public const float HalfHeight = 8f;
    /// <summary>World units from the centre to a side edge, for the portrait 1080 × 1920 screen.</summary>
    public const float HalfWidth = HalfHeight * Camera.VirtualWidth / Camera.VirtualHeight;
    /// <summary>Height of the keep's wall, where the creatures stop and attack.</summary>
    public const float WallY = -2.0f;

    // The tap area: a tap strikes only here, from side to side of the field, from just below the wall to the top
    // of the spawn area.
    public const float TapAreaHalfWidth = 4.3f;
    public const float TapAreaBottom = -2.2f;
    public const float TapAreaTop = 6.9f;
}
