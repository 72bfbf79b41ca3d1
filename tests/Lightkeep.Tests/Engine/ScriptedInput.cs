using System.Numerics;
using Lightkeep.Engine.Input;

namespace Lightkeep.Tests.Engine;

/// <summary>A pointer the test moves by hand: whatever was last set is what every following frame reads.</summary>
internal sealed class ScriptedInput : IInputSource
{
    private InputSample _sample = InputSample.None;

    public void Set(Vector2 pointer, bool down) => _sample = new InputSample(pointer, down, Array.Empty<string>());

    public InputSample Poll(long frame) => _sample;
}
