using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lightkeep.Engine.Storage;

/// <summary>
/// The on-disk shape of saved progress: an indented object with an <c>int</c> and a <c>float</c> section,
/// keys sorted so that two saves of the same values are byte-identical and diffs stay small.
/// </summary>
/// <remarks>
/// Floats are written in their shortest form that reads back to the same 32-bit value, always with a decimal
/// point or an exponent so a hand editor can tell them from ints. JSON has no NaN or infinities, so those are
/// written as the strings <c>"NaN"</c>, <c>"Infinity"</c> and <c>"-Infinity"</c>.
/// </remarks>
/// <summary>An entry of a saved file that was left out, and why.</summary>
public readonly record struct KeyProblem(string Key, string Problem);

internal static class PrefsJsonFormat
{
    public const string IntSection = "int";
    public const string FloatSection = "float";

    private const string NaNName = "NaN";
    private const string PositiveInfinityName = "Infinity";
    private const string NegativeInfinityName = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // The file is only ever read by the game or a person; escaping non-ASCII keys would just hurt reading.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // People do open this file in an editor; a stray comment or trailing comma should not cost their progress.
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public static byte[] Write(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        KeyValuePair<string, StoredValue>[] sorted = entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(IntSection);
            foreach ((string key, StoredValue value) in sorted)
            {
                if (!value.IsFloat)
                {
                    writer.WriteNumber(key, value.IntValue);
                }
            }

            writer.WriteEndObject();
            writer.WriteStartObject(FloatSection);
            foreach ((string key, StoredValue value) in sorted)
            {
                if (value.IsFloat)
                {
                    writer.WritePropertyName(key);
                    WriteFloat(writer, value.FloatValue);
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return [.. buffer.WrittenSpan, (byte)'\n'];
    }

    /// <summary>Reads a prefs file strictly: any entry that cannot be read makes the whole read fail.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, out Dictionary<string, StoredValue> values, out string problem)
    {
        if (!TryRead(bytes, out values, out List<KeyProblem> unreadable, out problem))
        {
            return false;
        }

        if (unreadable.Count == 0)
        {
            return true;
        }

        problem = $"\"{unreadable[0].Key}\" {unreadable[0].Problem}";
        return false;
    }

    /// <summary>
    /// Reads a prefs file. Only damage to the whole (not JSON, not an object at the top) makes it fail; an entry
    /// that cannot be read — a wrong type, a key given twice, a name that is not valid text, an unknown section —
    /// is left out of <paramref name="values"/> and listed in <paramref name="unreadable"/>, so one bad entry
    /// never costs the rest.
    /// </summary>
    /// <param name="problem">When the whole file is damaged, a short description of why.</param>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, out Dictionary<string, StoredValue> values,
        out List<KeyProblem> unreadable, out string problem)
    {
        values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        unreadable = [];
        if (bytes.Span.StartsWith(Utf8Bom))
        {
            bytes = bytes[Utf8Bom.Length..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {Describe(root.ValueKind)}, not an object";
                return false;
            }

            var seenSections = new HashSet<string>(StringComparer.Ordinal);
            var seenKeys = new HashSet<string>(StringComparer.Ordinal);
            var repeated = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (JsonProperty section in root.EnumerateObject())
            {
                index++;
                if (!TryName(section, out string name))
                {
                    unreadable.Add(new KeyProblem($"section {index}", "its name is not valid text"));
                    continue;
                }

                bool isFloat = name == FloatSection;
                if (name != IntSection && !isFloat)
                {
                    unreadable.Add(new KeyProblem(name, "is not a section of a prefs file"));
                    continue;
                }

                if (!seenSections.Add(name))
                {
                    unreadable.Add(new KeyProblem(name, "the section appears twice; its second copy was left out"));
                    continue;
                }

                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    unreadable.Add(new KeyProblem(name, $"the section is {Describe(section.Value.ValueKind)}, not an object"));
                    continue;
                }

                ReadSection(section.Value, name, isFloat, values, seenKeys, repeated, unreadable);
            }

            // A key listed twice, or in both sections, has no single meaning; guessing could resurrect a stale value.
            unreadable.RemoveAll(p => repeated.Contains(p.Key));
            foreach (string key in repeated)
            {
                values.Remove(key);
                unreadable.Add(new KeyProblem(key, "appears more than once"));
            }
        }

        problem = string.Empty;
        return true;
    }

    internal static string FormatFloat(float value)
    {
        // "R" on float is the shortest text that parses back to the same bits.
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsNaN(value))
        {
            writer.WriteStringValue(NaNName);
        }
        else if (float.IsPositiveInfinity(value))
        {
            writer.WriteStringValue(PositiveInfinityName);
        }
        else if (float.IsNegativeInfinity(value))
        {
            writer.WriteStringValue(NegativeInfinityName);
        }
        else
        {
            writer.WriteRawValue(FormatFloat(value));
        }
    }

    private static void ReadSection(JsonElement section, string sectionName, bool isFloat,
        Dictionary<string, StoredValue> values, HashSet<string> seen, HashSet<string> repeated, List<KeyProblem> unreadable)
    {
        int index = 0;
        foreach (JsonProperty entry in section.EnumerateObject())
        {
            index++;
            if (!TryName(entry, out string key))
            {
                unreadable.Add(new KeyProblem($"entry {index} of section \"{sectionName}\"", "its name is not valid text"));
                continue;
            }

            if (!seen.Add(key))
            {
                repeated.Add(key);
                continue;
            }

            if (isFloat ? !TryReadFloat(entry.Value, out StoredValue value) : !TryReadInt(entry.Value, out value))
            {
                unreadable.Add(new KeyProblem(key, $"is not {(isFloat ? "a number" : "a 32-bit whole number")} (in section \"{sectionName}\")"));
                continue;
            }

            values.Add(key, value);
        }
    }

    private static bool TryName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            // Invalid UTF-8 or a lone surrogate escape: the parser keeps it, decoding it throws.
            name = string.Empty;
            return false;
        }
    }

    private static bool TryReadInt(JsonElement element, out StoredValue value)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int number))
        {
            value = StoredValue.FromInt(number);
            return true;
        }

        value = default;
        return false;
    }

    private static bool TryReadFloat(JsonElement element, out StoredValue value)
    {
        float number;
        bool ok = element.ValueKind switch
        {
            JsonValueKind.Number => float.TryParse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out number),
            JsonValueKind.String => TryReadNamedFloat(element, out number),
            _ => Fail(out number),
        };
        value = ok ? StoredValue.FromFloat(number) : default;
        return ok;
    }

    private static bool TryReadNamedFloat(JsonElement element, out float number)
    {
        try
        {
            return TryMatchNamedFloat(element, out number);
        }
        catch (InvalidOperationException)
        {
            // An escape that is not valid text (a lone surrogate) throws even when only compared.
            return Fail(out number);
        }
    }

    private static bool TryMatchNamedFloat(JsonElement element, out float number)
    {
        if (element.ValueEquals(NaNName))
        {
            number = float.NaN;
            return true;
        }

        if (element.ValueEquals(PositiveInfinityName))
        {
            number = float.PositiveInfinity;
            return true;
        }

        if (element.ValueEquals(NegativeInfinityName))
        {
            number = float.NegativeInfinity;
            return true;
        }

        return Fail(out number);
    }

    private static bool Fail(out float number)
    {
        number = 0f;
        return false;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "empty",
    };
}
