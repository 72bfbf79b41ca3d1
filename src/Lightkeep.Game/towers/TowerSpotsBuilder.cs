using System.Numerics;
using Lightkeep.Art;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Physics;

namespace Lightkeep.Towers;

/// <summary>
/// Lays out the build spots of the game scene: a container whose children are the spots, each tagged "Spot"
/// with a unique name and a trigger shape that a dragged tower touches when it hovers over the spot.
/// </summary>
public static class TowerSpotsBuilder
{
    public const string ContainerName = "TowerSpots";
    public const string SpotNamePrefix = "Spot_";

    public static readonly float[] Columns = { -3.4f, -1.7f, 0f, 1.7f, 3.4f };
    public static readonly float[] Rows = { -3.2f, -4.6f, -6.0f };

    /// <summary>
    /// Radius of a spot's trigger. A tower touches a spot when its own trigger reaches this circle; kept small
    /// next to the 1.4-unit row gap and 1.7-unit column gap so that a tower (trigger radius up to 0.45) released
    /// half-way between two spots touches neither and goes back.
    /// </summary>
    public const float SpotRadius = 0.2f;
    /// <summary>Pads sit on the ground, above the field backdrop and below the towers.</summary>
    public const int PadSortingOrder = -10;

    public static int SpotCount => Columns.Length * Rows.Length;

    /// <summary>Creates the container with its spots, row by row from the top, left to right.</summary>
    public static GameObject Build(GameEngine engine, Transform? parent = null)
    {
        var container = engine.CreateObject(ContainerName, parent);
        int index = 0;
        foreach (float y in Rows)
        {
            foreach (float x in Columns)
            {
                var spot = engine.CreateObject(SpotNamePrefix + index, container.Transform);
                spot.Tag = Tags.Spot;
                spot.Transform.Position = new Vector3(x, y, 0f);
                spot.AddComponent<CircleCollider2D>(c => c.Radius = SpotRadius);
                spot.AddComponent<SpotPadView>(v => v.SortingOrder = PadSortingOrder);
                index++;
            }
        }
        return container;
    }
}
