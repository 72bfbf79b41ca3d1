using Raylib_cs;

namespace Lightkeep.Desktop;

/// <summary>
/// The names the game uses for keys: letters "A".."Z", digits "0".."9" (top row and keypad alike), and the
/// key's own name for the rest ("Escape", "F11", "Space", "Enter", "Left", …).
/// </summary>
public static class KeyNames
{
    /// <summary>Every name a key can have, which is what a script may press.</summary>
    public static readonly IReadOnlySet<string> All = Enum.GetValues<KeyboardKey>()
        .Select(Of).OfType<string>().ToHashSet(StringComparer.Ordinal);

    public static string? Of(KeyboardKey key)
    {
        if (key >= KeyboardKey.Zero && key <= KeyboardKey.Nine) return ((int)key - (int)KeyboardKey.Zero).ToString();
        if (key >= KeyboardKey.Kp0 && key <= KeyboardKey.Kp9) return ((int)key - (int)KeyboardKey.Kp0).ToString();
        if (key == KeyboardKey.KpEnter) return "Enter";
        if (key == KeyboardKey.Null || !Enum.IsDefined(key)) return null;
        return key.ToString();
    }
}
