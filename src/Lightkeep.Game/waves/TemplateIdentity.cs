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

    private static readonly Dictionary<Template, int> Ids = new(ReferenceEqualityComparer.Instance);

    public static int Of(Template template)
    {
        if (!Ids.TryGetValue(template, out int id))
        {
            id = (Ids.Count + 1) * Spacing;
            Ids[template] = id;
        }
        return id;
    }

    internal static void ResetStatics() => Ids.Clear();
}
