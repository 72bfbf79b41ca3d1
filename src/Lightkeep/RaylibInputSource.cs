using Lightkeep.Engine.Input;
using Lightkeep.Engine.Rendering;
using Raylib_cs;

namespace Lightkeep.Desktop;

/// <summary>The window's mouse and keyboard, with the pointer mapped into virtual-screen units.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly Func<Letterbox> _letterbox;

    /// <param name="letterbox">The window's current letterbox, read at every poll so resizes are followed.</param>
    public RaylibInputSource(Func<Letterbox> letterbox)
    {
        ArgumentNullException.ThrowIfNull(letterbox);
        _letterbox = letterbox;
    }

    public InputSample Poll(long frame)
    {
        var pointer = _letterbox().WindowToVirtual(Raylib.GetMousePosition());
        return new InputSample(pointer, Raylib.IsMouseButtonDown(MouseButton.Left), DrainKeys(), Raylib.IsWindowFocused());
    }

    private static IReadOnlyList<string> DrainKeys()
    {
        List<string>? keys = null;
        int code;
        // raylib queues every key pressed since the last frame; reading until 0 empties the queue.
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var name = KeyNames.Of((KeyboardKey)code);
            if (name == null) continue;
            keys ??= new List<string>(2);
            if (!keys.Contains(name)) keys.Add(name);
        }
        return keys ?? (IReadOnlyList<string>)Array.Empty<string>();
    }
}
