using System.Globalization;

namespace Lightkeep.Core;

/// <summary>
/// The decimal text of whole numbers, made once per value and then kept: hit numbers show the same few values
/// over and over (a tower's damage, its critical hit), and counters go back and forth over the same range.
/// </summary>
public static class NumberText
{
    /// <summary>How many different values a thread keeps; past that, texts are made each time.</summary>
    public const int Capacity = 4096;

    // one table per thread: engines run side by side in the tests
    [ThreadStatic, KeptOnReset("a number's text never changes")] private static Dictionary<int, string>? _texts;

    public static string Of(int value)
    {
        var texts = _texts ??= new Dictionary<int, string>();
        if (texts.TryGetValue(value, out var text)) return text;
        text = value.ToString(CultureInfo.InvariantCulture);
        if (texts.Count < Capacity) texts[value] = text;
        return text;
    }
}
