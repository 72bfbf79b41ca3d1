using System.Globalization;
using System.Text.Json;

namespace Lightkeep.Services;

/// <summary>
/// How one field of <c>settings.json</c> loads: its name in the file, the values it accepts and where it goes.
/// A field that is missing keeps the property's default; one that is present but wrong keeps the default too
/// and is named, without touching any other field.
/// </summary>
internal sealed class SettingsField
{
    private readonly Func<JsonElement, GameSettings, string?> _apply;

    private SettingsField(string name, Func<JsonElement, GameSettings, string?> apply)
    {
        Name = name;
        _apply = apply;
    }

    /// <summary>The field's name in the file.</summary>
    public string Name { get; }

    /// <summary>A true/false switch.</summary>
    public static SettingsField Flag(string name, Action<GameSettings, bool> set) =>
        new(name, (value, settings) =>
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "is not true or false";
            set(settings, value.GetBoolean());
            return null;
        });

    /// <summary>A finite number in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static SettingsField Number(string name, float min, float max, Action<GameSettings, float> set) =>
        new(name, (value, settings) =>
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number) || !float.IsFinite(number))
                return "is not a finite number";
            if (number < min || number > max) return $"{Text(number)} is outside {Text(min)}..{Text(max)}";
            set(settings, number);
            return null;
        });

    /// <summary>A whole number in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static SettingsField Whole(string name, int min, int max, Action<GameSettings, int> set) =>
        new(name, (value, settings) =>
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number)) return "is not a whole number";
            if (number < min || number > max) return $"{Text(number)} is outside {Text(min)}..{Text(max)}";
            set(settings, number);
            return null;
        });

    /// <summary>A whole number in <paramref name="min"/>..<paramref name="max"/>, or null for "not chosen yet".</summary>
    public static SettingsField OptionalWhole(string name, int min, int max, Action<GameSettings, int?> set)
    {
        SettingsField whole = Whole(name, min, max, (s, v) => set(s, v));
        return new(name, (value, settings) =>
        {
            if (value.ValueKind != JsonValueKind.Null) return whole._apply(value, settings);
            set(settings, null);
            return null;
        });
    }

    /// <summary>One of a few words.</summary>
    public static SettingsField OneOf(string name, string[] words, Action<GameSettings, string> set) =>
        new(name, (value, settings) =>
        {
            string? word = value.ValueKind == JsonValueKind.String ? TryText(value) : null;
            if (word == null || Array.IndexOf(words, word) < 0) return "is not one of " + string.Join(", ", words);
            set(settings, word);
            return null;
        });

    /// <summary>Applies the field from <paramref name="file"/> when it is there.</summary>
    /// <returns>What is wrong with it, or null when it is missing or good.</returns>
    public string? Apply(JsonElement file, GameSettings settings) =>
        file.TryGetProperty(Name, out JsonElement value) ? _apply(value, settings) : null;

    /// <summary>What a field that appears more than once in a file is told: neither of its values is trusted.</summary>
    internal const string GivenTwice = "appears more than once";

    /// <summary>The names that appear more than once in a JSON object (a hand edit pasted twice, say).</summary>
    internal static HashSet<string> NamesGivenTwice(JsonElement file)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in file.EnumerateObject())
        {
            string name;
            // a name that is not valid text is no field of ours
            try { name = property.Name; }
            catch (InvalidOperationException) { continue; }
            if (!seen.Add(name)) twice.Add(name);
        }
        return twice;
    }

    /// <summary>The bytes after a UTF-8 byte order mark, which some editors write and JSON does not allow.</summary>
    internal static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith(Utf8Bom) ? bytes[Utf8Bom.Length..] : bytes;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>A string's text, or null when it holds something that is not valid text (a lone surrogate).</summary>
    internal static string? TryText(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string Text(float number) => number.ToString("G9", CultureInfo.InvariantCulture);
}
