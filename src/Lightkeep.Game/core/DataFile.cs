using System.Text;
using System.Text.Json;
using Lightkeep.Engine.Storage;

namespace Lightkeep.Core;

/// <summary>
/// Reading one of the authored JSON files under data/: the text, the document, and checked fields, with every
/// problem reported as an <see cref="InvalidDataException"/> that names the file, the entry and the field, so a
/// designer's typo stops the game at load time with a message that says where to look.
/// </summary>
/// <remarks>
/// Messages read "file: problem" at the top of a file, "file: field "name": problem" for a top-level field, and
/// "file: entry field "name": problem" inside an entry such as <c>quests[2] ("quest_kill_enemies")</c>.
/// </remarks>
public sealed class DataFile(string file)
{
    /// <summary>Designers keep notes in the files and leave a comma after the last item; both are fine.</summary>
    public static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly string _file = file;

    /// <summary>The entry being read, such as <c>abilities[3]</c>; empty at the top of the file.</summary>
    public string Entry { get; set; } = "";

    /// <summary>The largest data file that is read; the biggest authored one is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The text of the file at <paramref name="path"/>, which must be a regular file of at most
    /// <see cref="MaxFileBytes"/> in UTF-8 (a byte order mark is fine); anything else names the file.
    /// </summary>
    public static string ReadText(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        switch (BoundedFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string problem))
        {
            case BoundedReadResult.Read:
                break;
            case BoundedReadResult.Missing:
                throw new InvalidDataException($"{path}: cannot be read (it is missing)");
            default:
                throw new InvalidDataException($"{path}: cannot be read ({problem})");
        }

        try
        {
            string text = StrictUtf8.GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"{path}: is not UTF-8 text (a bad byte at offset {e.Index})", e);
        }
    }

    /// <summary>
    /// Parses <paramref name="json"/>; <paramref name="file"/> names it in the message when it is not JSON or
    /// holds an escape that is not valid text (a lone surrogate such as <c>\ud800</c>).
    /// </summary>
    public static JsonDocument Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: not valid JSON ({e.Message})", e);
        }

        if (FindBadText(document.RootElement) is string where)
        {
            document.Dispose();
            throw new InvalidDataException($"{file}: {where} holds an escape that is not valid text (a lone surrogate)");
        }
        return document;
    }

    // Decoding such a string later would throw from deep inside a loader; finding it here names the file.
    private static string? FindBadText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return TryDecode(element.GetString) ? null : "a string";
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    if (FindBadText(item) is string inItem) return inItem;
                return null;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (!TryDecode(() => property.Name)) return "a field name";
                    if (FindBadText(property.Value) is string inValue) return $"field \"{property.Name}\"";
                }
                return null;
            default:
                return null;
        }
    }

    private static bool TryDecode(Func<string?> decode)
    {
        try
        {
            decode();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Adds the entry's own name, once it is known, so later messages say which one is broken.</summary>
    public void NameEntry(string name) => Entry += $" (\"{name}\")";

    /// <summary>A problem with <paramref name="field"/> of the current entry, or with the entry itself when null.</summary>
    public InvalidDataException Error(string? field, string problem)
    {
        string at = Entry.Length == 0 ? _file + ":" : $"{_file}: {Entry}";
        if (field != null) return new InvalidDataException($"{at} field \"{field}\": {problem}");
        return new InvalidDataException(Entry.Length == 0 ? $"{_file}: {problem}" : $"{at}: {problem}");
    }

    /// <summary>Refuses anything but a JSON object for the current entry.</summary>
    public void RequireObject(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error(null, "must be an object");
    }

    /// <summary>
    /// Refuses any field of <paramref name="element"/> not in <paramref name="known"/>, so a misspelt name fails
    /// loudly instead of leaving its value at a default. <paramref name="problem"/> replaces the wording inside
    /// an entry.
    /// </summary>
    public void RejectUnknown(JsonElement element, IReadOnlyCollection<string> known, string problem = "unknown field")
    {
        foreach (var property in element.EnumerateObject())
        {
            if (known.Contains(property.Name)) continue;
            throw Entry.Length == 0 ? Error(null, $"unknown field \"{property.Name}\"") : Error(property.Name, problem);
        }
    }

    /// <summary>
    /// The one list a file holds: its top must be an object (else <paramref name="shape"/> says what it should be)
    /// with no field but <paramref name="field"/>, an array of <paramref name="items"/>.
    /// </summary>
    public JsonElement RootList(JsonElement root, string field, string items, string shape)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Error(null, shape);
        RejectUnknown(root, [field]);
        return RequiredArray(root, field, items);
    }

    /// <summary>The array in <paramref name="field"/>, which must be there; <paramref name="items"/> says what it holds.</summary>
    public JsonElement RequiredArray(JsonElement element, string field, string items)
    {
        if (!element.TryGetProperty(field, out var list) || list.ValueKind != JsonValueKind.Array)
            throw Error(field, $"required, an array of {items}");
        return list;
    }

    /// <summary>
    /// Reads every item of <paramref name="list"/> in order, each as the entry <c>field[index]</c>, so messages
    /// from <paramref name="read"/> name it; afterwards messages are about the top of the file again.
    /// </summary>
    public List<T> ReadEach<T>(JsonElement list, string field, Func<JsonElement, T> read)
    {
        var items = new List<T>();
        int index = 0;
        foreach (var element in list.EnumerateArray())
        {
            Entry = $"{field}[{index}]";
            items.Add(read(element));
            index++;
        }
        Entry = "";
        return items;
    }

    /// <summary>A required string; blank is refused unless <paramref name="allowEmpty"/>.</summary>
    public string Text(JsonElement element, string field, bool allowEmpty = false)
    {
        if (!element.TryGetProperty(field, out var value)) throw Error(field, "required");
        if (value.ValueKind != JsonValueKind.String) throw Error(field, "must be a string");
        string text = value.GetString()!;
        if (!allowEmpty && text.Trim().Length == 0) throw Error(field, "must not be empty");
        return text;
    }

    /// <summary>An optional string that may be empty; "" when the field is left out.</summary>
    public string OptionalText(JsonElement element, string field) =>
        element.TryGetProperty(field, out _) ? Text(element, field, allowEmpty: true) : "";

    /// <summary>A required whole number of at least <paramref name="least"/>.</summary>
    public int Whole(JsonElement element, string field, int least)
    {
        int number = WholeValue(element, field);
        if (number < least) throw Error(field, $"must be {least} or more, got {number}");
        return number;
    }

    /// <summary>A whole number above 0, for amounts where nothing or less would be a broken promise; <paramref name="fallback"/> makes it optional.</summary>
    public int PositiveWhole(JsonElement element, string field, int? fallback = null)
    {
        if (fallback is int value && !element.TryGetProperty(field, out _)) return value;
        int number = WholeValue(element, field);
        if (number <= 0) throw Error(field, "must be above 0");
        return number;
    }

    /// <summary>A required finite number.</summary>
    public float Number(JsonElement element, string field)
    {
        if (!element.TryGetProperty(field, out var value)) throw Error(field, "required");
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number) || !float.IsFinite(number))
            throw Error(field, "must be a number");
        return number;
    }

    private int WholeValue(JsonElement element, string field)
    {
        if (!element.TryGetProperty(field, out var value)) throw Error(field, "required");
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
            throw Error(field, "must be a whole number");
        return number;
    }
}
