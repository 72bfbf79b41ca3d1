using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lightkeep.Simulation;

/// <summary>
/// One tunable value of the space file: a place in a data file (or several places moved together by one
/// factor) and the range or the short list of choices it may take.
/// </summary>
/// <param name="Paths">Where the value sits: segments split by '/', an array element named by index or by key=value.</param>
/// <param name="Bases">With several paths, each place's value at factor 1; the drawn number is then a factor.</param>
/// <param name="Quantum">Drawn numbers are rounded to a multiple of this (0: not rounded).</param>
public sealed record TuneValue(string Name, string File, IReadOnlyList<string> Paths, double Min, double Max, double[]? Choices,
    double[]? Bases, double Quantum, double? Start)
{
    public bool IsFactor => Bases != null;

    /// <summary>The drawn number snapped to the value's grid and bounds.</summary>
    public double Snap(double x)
    {
        if (Choices != null) return Choices.MinBy(c => Math.Abs(c - x));
        x = Math.Clamp(x, Min, Max);
        return Quantum > 0 ? Math.Round(Math.Round(x / Quantum) * Quantum, 6) : Math.Round(x, 4);
    }

    /// <summary>The numbers written at each path for the drawn number.</summary>
    public IEnumerable<(string Path, double Number)> Writes(double drawn)
    {
        if (Bases == null)
        {
            foreach (var p in Paths) yield return (p, drawn);
            yield break;
        }
        for (int i = 0; i < Paths.Count; i++) yield return (Paths[i], Math.Round(Bases[i] * drawn));
    }
}

/// <summary>
/// The space file of <c>simulate tune</c>: which data values it may move, within which bounds. JSON (comments
/// allowed):
/// <code>
/// { "values": [
///   { "name": "damage step", "file": "skills.json", "path": "upgrade/key=skill_damage_increase/step", "min": 5, "max": 60, "quantum": 1 },
///   { "file": "towers.json", "path": "levels/level=4/projectileDamage", "choices": [110, 150, 200], "start": 150 },
///   { "name": "late towers", "file": "towers.json", "paths": ["levels/level=8/projectileDamage", "levels/level=9/projectileDamage"],
///     "base": [2300, 4800], "min": 0.5, "max": 2, "quantum": 0.05, "start": 1 }
/// ] }
/// </code>
/// </summary>
public sealed class TuneSpace
{
    public IReadOnlyList<TuneValue> Values { get; }

    private TuneSpace(IReadOnlyList<TuneValue> values) => Values = values;

    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads and checks a space file against the data folder it will edit; the problem names the value at fault.</summary>
    public static TuneSpace Load(string path, string dataDir)
    {
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: Reading)?["values"] as JsonArray
            ?? throw new InvalidDataException($"{path} has no \"values\" list");
        var values = new List<TuneValue>();
        foreach (var node in root)
        {
            if (node is not JsonObject o) throw new InvalidDataException($"{path}: every value is an object");
            string file = (string?)o["file"] ?? throw new InvalidDataException($"{path}: a value names no \"file\"");
            var paths = o["paths"] is JsonArray many ? many.Select(p => (string)p!).ToList()
                : o["path"] is { } one ? [(string)one!] : throw new InvalidDataException($"{path}: a value in {file} names no \"path\"");
            string name = (string?)o["name"] ?? paths[0];
            double[]? choices = (o["choices"] as JsonArray)?.Select(c => (double)c!).ToArray();
            double[]? bases = (o["base"] as JsonArray)?.Select(c => (double)c!).ToArray();
            if (bases != null && bases.Length != paths.Count) throw new InvalidDataException($"{path}: '{name}' has {paths.Count} paths and {bases.Length} base values");
            if (bases == null && paths.Count > 1) throw new InvalidDataException($"{path}: '{name}' moves several paths and needs a \"base\" for each");
            double min = choices?.Min() ?? (double?)o["min"] ?? throw new InvalidDataException($"{path}: '{name}' needs min and max, or choices");
            double max = choices?.Max() ?? (double?)o["max"] ?? throw new InvalidDataException($"{path}: '{name}' needs min and max, or choices");
            if (min > max) throw new InvalidDataException($"{path}: '{name}' has min above max");
            double quantum = (double?)o["quantum"] ?? (min == Math.Floor(min) && max == Math.Floor(max) && bases == null ? 1 : 0);
            var value = new TuneValue(name, file, paths, min, max, choices, bases, quantum, (double?)o["start"]);
            // every path must already hold a number: the tuner moves values, it never adds them
            var data = ReadData(Path.Combine(dataDir, file));
            foreach (var p in paths) Locate(data, p, $"{path}: '{name}'");
            values.Add(value);
        }
        if (values.Count == 0) throw new InvalidDataException($"{path} names no values");
        return new TuneSpace(values);
    }

    public static JsonNode ReadData(string file) =>
        JsonNode.Parse(File.ReadAllText(file), documentOptions: Reading) ?? throw new InvalidDataException($"{file} is empty");

    /// <summary>Writes a candidate's numbers into the data files of <paramref name="dataDir"/>, which already hold a copy of the shipped ones.</summary>
    public void Apply(string dataDir, IReadOnlyList<double> numbers)
    {
        foreach (var group in Values.Select((v, i) => (v, i)).GroupBy(x => x.v.File))
        {
            string file = Path.Combine(dataDir, group.Key);
            var data = ReadData(file);
            foreach (var (value, i) in group)
                foreach (var (p, number) in value.Writes(numbers[i]))
                {
                    var (parent, key, index) = Locate(data, p, value.Name);
                    JsonNode written = number == Math.Floor(number) && Math.Abs(number) < 1e15 ? JsonValue.Create((long)number) : JsonValue.Create(number);
                    if (parent is JsonObject obj) obj[key!] = written;
                    else ((JsonArray)parent)[index] = written;
                }
            File.WriteAllText(file, data.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
    }

    /// <summary>The numbers the shipped data hold now, as the space's values (a factor reads as 1).</summary>
    public double[] Current(string dataDir) => Values.Select(v =>
    {
        if (v.IsFactor) return 1.0;
        var (parent, key, index) = Locate(ReadData(Path.Combine(dataDir, v.File)), v.Paths[0], v.Name);
        return (double)(parent is JsonObject o ? o[key!] : ((JsonArray)parent)[index])!;
    }).ToArray();

    private static (JsonNode Parent, string? Key, int Index) Locate(JsonNode root, string path, string what)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        JsonNode node = root;
        for (int s = 0; s < segments.Length; s++)
        {
            string seg = segments[s];
            bool last = s == segments.Length - 1;
            if (node is JsonArray array)
            {
                int index = FindIndex(array, seg) ?? throw new InvalidDataException($"{what}: no element '{seg}' in {path}");
                if (last) return Number(array, null, index, array[index], path, what);
                node = array[index]!;
            }
            else if (node is JsonObject obj)
            {
                var child = obj[seg] ?? throw new InvalidDataException($"{what}: no '{seg}' in {path}");
                if (last) return Number(obj, seg, 0, child, path, what);
                node = child;
            }
            else throw new InvalidDataException($"{what}: {path} runs past a value");
        }
        throw new InvalidDataException($"{what}: an empty path");
    }

    private static (JsonNode, string?, int) Number(JsonNode parent, string? key, int index, JsonNode? value, string path, string what) =>
        value is JsonValue v && v.TryGetValue(out double _) ? (parent, key, index) : throw new InvalidDataException($"{what}: {path} is not a number");

    private static int? FindIndex(JsonArray array, string seg)
    {
        int eq = seg.IndexOf('=');
        if (eq < 0) return int.TryParse(seg, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < array.Count ? i : null;
        string key = seg[..eq], want = seg[(eq + 1)..];
        for (int i = 0; i < array.Count; i++)
            if (array[i] is JsonObject o && o[key] is JsonValue v && v.ToString() == want) return i;
        return null;
    }
}
