using System.Runtime.CompilerServices;
using Lightkeep.Engine;

namespace Lightkeep.Waves;

/// <summary>
/// A fixed number for every enemy template, handed out on first sight: 1000, 2000, 3000 …
/// The spawner adds the wave number (1 to 10) to it to key its timing, so the numbers are spaced far enough
/// apart that wave n of one template can never share a key with wave m of another.
/// </summary>
public static class TemplateIdentity
{
    public const int Spacing = 1000;

    // Each game scene builds its templates anew, and a template's build closure holds on to what its scene
    // made; the table lets go of a template once nothing else holds it, so runs do not pile up old scenes.
    private static ConditionalWeakTable<Template, StrongBox<int>> _ids = new();
    private static int _handedOut;

    public static int Of(Template template)
    {
        if (_ids.TryGetValue(template, out var known)) return known.Value;
        int id = ++_handedOut * Spacing;
        _ids.Add(template, new StrongBox<int>(id));
        return id;
    }

    internal static void ResetStatics()
    {
        _ids = new ConditionalWeakTable<Template, StrongBox<int>>();
        _handedOut = 0;
    }
}
