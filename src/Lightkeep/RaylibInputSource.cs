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
        var letterbox = _letterbox();
        var pointer = letterbox.WindowToVirtual(Raylib.GetMousePosition());
        return new InputSample(pointer, Raylib.IsMouseButtonDown(MouseButton.Left), DrainKeys(), Raylib.IsWindowFocused(),
            ButtonEvents.Installed ? Edges(letterbox) : null);
    }

    private static PointerEdge[] Edges(Letterbox letterbox)
    {
        var edges = ButtonEvents.Drain();
        if (edges.Count == 0) return [];
        var mapped = new PointerEdge[edges.Count];
        for (int i = 0; i < edges.Count; i++) mapped[i] = new PointerEdge(edges[i].Down, letterbox.WindowToVirtual(edges[i].At));
        return mapped;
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
