/*
 * Loads the spawn rectangle from JSON and checks it before handing it out. LoadDefault calls Load
 * with the path beside the executable, Load reads the text, and Parse accepts just the four known
 * fields, each required and read through Number. The checks live in Parse, so a SpawnArea made
 * directly with its constructor is not checked.
 */
using System.Globalization;
using System.Text.Json;

namespace Lightkeep.Waves;

/// <summary>
/// The rectangle at the top of the playfield where enemies appear, in world units. Designers tune it in
/// data/spawn_area.json; the scene hands it to the spawner.
/// </summary>
public sealed record SpawnArea(float MinX, float MaxX, float MinY, float MaxY)
{
    public const string DefaultRelativePath = "data/spawn_area.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    /// <summary>
    /// Serves both the unknown-field check and the error text. A new field must be added here as
    /// well as read in Parse, or files that use it are rejected.
    /// </summary>
    private static readonly string[] _fields = ["minX", "maxX", "minY", "maxY"];

    private static readonly JsonDocumentOptions _jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static SpawnArea LoadDefault() => Load(DefaultPath);

    /// <summary>Reads and checks the area file.</summary>
    /// <exception cref="InvalidDataException">The file is malformed; the message names the file and the field.</exception>
    public static SpawnArea Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string json;
        // A missing file also raises an IOException, so it reaches the caller as
        // InvalidDataException with the cause inside.
        try
        {
            json = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message})", e);
        }
        return Parse(json, path);
    }

    public static SpawnArea Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, _jsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: not valid JSON ({e.Message})", e);
        }
        // The values are copied out as floats, so nothing in the result depends on the document
        // after it is disposed.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{file}: the spawn area must be a JSON object with {string.Join(", ", _fields)}");
            // Runs before the fields are read, so a misspelt name is reported as itself: "minx"
            // gives an unknown field, not a missing minX. The comparison is case-sensitive.
            foreach (var property in root.EnumerateObject())
                if (Array.IndexOf(_fields, property.Name) < 0)
                    throw new InvalidDataException($"{file}: field \"{property.Name}\": unknown field");
            float minX = Number(root, "minX", file), maxX = Number(root, "maxX", file);
            float minY = Number(root, "minY", file), maxY = Number(root, "maxY", file);
            // Equal edges pass: minX 2 with maxX 2 is an area of zero width. Code that uses the
            // area must cope with that.
            if (minX > maxX) throw new InvalidDataException($"{file}: field \"maxX\": must be at least minX ({Format(minX)}), is {Format(maxX)}");
            if (minY > maxY) throw new InvalidDataException($"{file}: field \"maxY\": must be at least minY ({Format(minY)}), is {Format(maxY)}");
            return new SpawnArea(minX, maxX, minY, maxY);
        }
    }

    private static float Number(JsonElement root, string field, string file)
    {
        if (!root.TryGetProperty(field, out var value))
            throw new InvalidDataException($"{file}: field \"{field}\": missing");
        // The kind is tested first because TryGetDouble throws on a value that is not a number,
        // such as a string.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number) || !double.IsFinite(number))
            throw new InvalidDataException($"{file}: field \"{field}\": must be a number");
        return (float)number;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. At most three
    /// decimals are shown: 1.23456 becomes 1.235 and 2 stays 2.
    /// </summary>
    private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
