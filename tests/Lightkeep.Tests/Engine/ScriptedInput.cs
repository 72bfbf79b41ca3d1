using System.Numerics;
using Lightkeep.Engine.Input;

namespace Lightkeep.Tests.Engine;

/// <summary>A pointer the test moves by hand: whatever was last set is what every following frame reads.</summary>
internal sealed class ScriptedInput : IInputSource
{
    private InputSample _sample = InputSample.None;
    private IReadOnlyList<PointerEdge>? _edges;

    public void Set(Vector2 pointer, bool down) => _sample = new InputSample(pointer, down, Array.Empty<string>());

    /// <summary>
    /// Presses and releases that all came between two polls, as a window system reports them: the next poll
    /// carries them, and the button's state afterwards is where the last of them left it.
    /// </summary>
    public void Burst(params PointerEdge[] edges)
    {
        _edges = edges;
        _sample = new InputSample(edges[^1].Pointer, edges[^1].Down, Array.Empty<string>());
    }

    public InputSample Poll(long frame)
    {
        var sample = _sample with { Edges = _edges ?? Array.Empty<PointerEdge>() };
        _edges = null;
        return sample;
    }
}
