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

    /// <param name="problem">When the bytes are not a valid prefs file, a short description of why.</param>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, out Dictionary<string, StoredValue> values, out string problem)
    {
        values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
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
            return TryReadRoot(document.RootElement, values, out problem);
        }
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

    private static bool TryReadRoot(JsonElement root, Dictionary<string, StoredValue> values, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = $"the top level is {Describe(root.ValueKind)}, not an object";
            return false;
        }

        var seenSections = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty section in root.EnumerateObject())
        {
            bool isFloat;
            if (section.NameEquals(IntSection))
            {
                isFloat = false;
            }
            else if (section.NameEquals(FloatSection))
            {
                isFloat = true;
            }
            else
            {
                problem = $"unexpected section \"{section.Name}\"";
                return false;
            }

            if (!seenSections.Add(section.Name))
            {
                problem = $"section \"{section.Name}\" appears twice";
                return false;
            }

            if (!TryReadSection(section, isFloat, values, out problem))
            {
                return false;
            }
        }

        problem = string.Empty;
        return true;
    }

    private static bool TryReadSection(JsonProperty section, bool isFloat, Dictionary<string, StoredValue> values, out string problem)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            problem = $"section \"{section.Name}\" is {Describe(section.Value.ValueKind)}, not an object";
            return false;
        }

        foreach (JsonProperty entry in section.Value.EnumerateObject())
        {
            StoredValue value;
            if (isFloat ? !TryReadFloat(entry.Value, out value) : !TryReadInt(entry.Value, out value))
            {
                problem = $"\"{entry.Name}\" in section \"{section.Name}\" is not {(isFloat ? "a number" : "a 32-bit integer")}";
                return false;
            }

            // A key listed twice, or in both sections, has no single meaning; guessing could resurrect a stale value.
            if (!values.TryAdd(entry.Name, value))
            {
                problem = $"key \"{entry.Name}\" appears more than once";
                return false;
            }
        }

        problem = string.Empty;
        return true;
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
            JsonValueKind.String => TryReadNamedFloat(element.GetString(), out number),
            _ => Fail(out number),
        };
        value = ok ? StoredValue.FromFloat(number) : default;
        return ok;
    }

    private static bool TryReadNamedFloat(string? name, out float number)
    {
        switch (name)
        {
            case NaNName:
                number = float.NaN;
                return true;
            case PositiveInfinityName:
                number = float.PositiveInfinity;
                return true;
            case NegativeInfinityName:
                number = float.NegativeInfinity;
                return true;
            default:
                return Fail(out number);
        }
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
