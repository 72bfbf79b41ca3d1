using System.Numerics;
using Lightkeep.Engine;

namespace Lightkeep.Screens;

/// <summary>
/// Stacks its children from top to bottom, a fixed distance apart and centred on the node, so cards created
/// at run time (the quest cards) line up without knowing about each other. It arranges whenever it is shown
/// and every frame while it is, so a card added later takes its place before it is drawn.
/// </summary>
public sealed class CardStackLayout : Behaviour
{
    /// <summary>Distance between the centres of neighbouring children, in interface units.</summary>
    public float Spacing = 160f;

    public override void OnEnable() => Arrange();

    public override void Update() => Arrange();

    public void Arrange()
    {
        var children = Transform.Children;
        float first = -(children.Count - 1) * Spacing / 2f;
        for (int i = 0; i < children.Count; i++)
            children[i].LocalPosition = new Vector3(0f, first + i * Spacing, children[i].LocalPosition.Z);
    }
}
