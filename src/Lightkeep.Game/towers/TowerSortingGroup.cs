using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Towers;

/// <summary>
/// Moves all of a tower's drawings between sorting layers and orders as one, keeping the order of its parts
/// among themselves (base under turret under label). The authored orders are the ones at the resting order.
/// </summary>
public sealed class TowerSortingGroup
{
    /// <summary>The order a tower rests at on the playfield; its parts are authored relative to it.</summary>
    public const int RestingOrder = 2;

    private readonly List<(Drawable Drawable, int Offset)> _parts = new();

    public TowerSortingGroup(GameObject tower)
    {
        foreach (var d in tower.GetComponentsInChildren<Drawable>(includeInactive: true))
            _parts.Add((d, d.SortingOrder - RestingOrder));
    }

    public string Layer { get; private set; } = Drawable.DefaultLayer;
    public int Order { get; private set; } = RestingOrder;

    public void Apply(string layer, int order)
    {
        Layer = layer;
        Order = order;
        foreach (var (d, offset) in _parts)
        {
            d.SortingLayer = layer;
            d.SortingOrder = order + offset;
        }
    }
}
