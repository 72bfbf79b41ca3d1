using System.Globalization;
using System.Text.Json;
using Lightkeep.Core;

namespace Lightkeep.Waves;

/// <summary>
/// The rectangle at the top of the playfield where enemies appear, in world units. Designers tune it in
/// data/spawn_area.json; the scene hands it to the spawner.
/// </summary>
public sealed record SpawnArea(float MinX, float MaxX, float MinY, float MaxY)
{
    public const string DefaultRelativePath = "data/spawn_area.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    private static readonly string[] Fields = ["minX", "maxX", "minY", "maxY"];

    public static SpawnArea LoadDefault() => Load(DefaultPath);

    /// <summary>Reads and checks the area file.</summary>
    /// <exception cref="InvalidDataException">The file is malformed; the message names the file and the field.</exception>
    public static SpawnArea Load(string path) => Parse(DataFile.ReadText(path), path);

    public static SpawnArea Parse(string json, string file)
    {
        using var document = DataFile.Parse(json, file);
        var data = new DataFile(file);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw data.Error(null, $"the spawn area must be a JSON object with {string.Join(", ", Fields)}");
        data.RejectUnknown(root, Fields);
        float minX = data.Number(root, "minX"), maxX = data.Number(root, "maxX");
        float minY = data.Number(root, "minY"), maxY = data.Number(root, "maxY");
        if (minX > maxX) throw data.Error("maxX", $"must be at least minX ({Format(minX)}), is {Format(maxX)}");
        if (minY > maxY) throw data.Error("maxY", $"must be at least minY ({Format(minY)}), is {Format(maxY)}");
        // creatures born outside the field never reach the wall, and the wave never ends
        Within(data, "minX", minX, -Field.HalfWidth, Field.HalfWidth);
        Within(data, "maxX", maxX, -Field.HalfWidth, Field.HalfWidth);
        Within(data, "minY", minY, Field.WallY, Field.HalfHeight, exclusiveLow: true);
        Within(data, "maxY", maxY, Field.WallY, Field.HalfHeight, exclusiveLow: true);
        return new SpawnArea(minX, maxX, minY, maxY);
    }

    private static void Within(DataFile data, string field, float value, float low, float high, bool exclusiveLow = false)
    {
        if (value > high || value < low || (exclusiveLow && value == low))
        {
            string from = exclusiveLow ? $"above {Format(low)}" : $"from {Format(low)}";
            throw data.Error(field, $"must lie within the field, {from} to {Format(high)}; is {Format(value)}");
        }
    }

    private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
