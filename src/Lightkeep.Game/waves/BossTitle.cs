using Lightkeep.Engine;

namespace Lightkeep.Waves;

/// <summary>Marks an enemy as a boss and gives the name the HUD shows over its health while it lives.</summary>
public sealed class BossTitle : Component
{
    public string Name { get; set; } = "";
}
