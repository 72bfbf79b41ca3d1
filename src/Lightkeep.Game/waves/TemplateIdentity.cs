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

    // Each game scene builds its templates anew: the table lets go of an earlier build's templates once nothing
    // else holds them, so a long session does not keep every build's. Single-threaded use numbers them 1000,
    // 2000, … in order of first sight; engines on other threads (the tests) only need numbers apart.
    private static ConditionalWeakTable<Template, StrongBox<int>> _ids = new();
    private static int _handedOut;

    public static int Of(Template template) =>
        _ids.GetValue(template, static _ => new StrongBox<int>(Interlocked.Increment(ref _handedOut) * Spacing)).Value;

    internal static void ResetStatics()
    {
        _ids = new ConditionalWeakTable<Template, StrongBox<int>>();
        _handedOut = 0;
    }
}
