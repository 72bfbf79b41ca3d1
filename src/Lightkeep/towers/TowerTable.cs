/*
 * Reads the tower levels from JSON and returns them in level order, refusing a table with gaps or
 * repeats. LoadDefault finds the path next to the executable, Load reads the text, and Parse does
 * the checking; its file argument only names the source in messages. Entries may stand in any
 * order in the file, because Parse first files them by level and then walks the levels upward.
 * Nothing is cached, so each load reads the file again.
 */
using System.Text.Json;

namespace Lightkeep.Towers;

/// <summary>One tower level's tuned values.</summary>
public sealed record TowerLevel(int Level, int ProjectileDamage, int ProjectileSpeed, int RechargeSpeed);

/// <summary>
/// The per-level tower values designers tune, read from data/towers.json. Every level 1 to 9 must be there
/// once, and damage and speed must rise with the level, so that a merge is always worth it.
/// </summary>
public static class TowerTable
{
    public const int MaxLevel = 9;
    public const string DefaultRelativePath = "data/towers.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    public static IReadOnlyList<TowerLevel> LoadDefault() => Load(DefaultPath);

    public static IReadOnlyList<TowerLevel> Load(string path)
    {
        string text;
        // Read failures of these two kinds become InvalidDataException with the cause kept inside;
        // others, such as a null path, pass through unchanged.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    public static IReadOnlyList<TowerLevel> Parse(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new InvalidDataException($"{file}: not valid JSON: {e.Message}", e); }
        using (doc)
        {
            // The order of the tests matters: TryGetProperty throws on a root that is not an
            // object, so the kind is checked first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{file}: field \"levels\" must be a list of tower levels");
            // One slot more than there are levels, so a level is its own index; slot 0 stays null.
            var byLevel = new TowerLevel?[MaxLevel + 1];
            int i = 0;
            foreach (var entry in levels.EnumerateArray())
            {
                string where = $"{file}: levels[{i}]";
                // Reads one field of the current entry, using the loop's entry and where. A value
                // of 2.5 does not fit an int and is refused.
                int Int(string name, int min)
                {
                    if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty(name, out var v) || !v.TryGetInt32(out int n))
                        throw new InvalidDataException($"{where}, field \"{name}\": missing or not a whole number");
                    if (n < min) throw new InvalidDataException($"{where}, field \"{name}\": must be {min} or more, got {n}");
                    return n;
                }
                int level = Int("level", 1);
                // Must come before the array is indexed: level 10 would fall outside it. The
                // minimum of 1 above already keeps out 0.
                if (level > MaxLevel) throw new InvalidDataException($"{where}, field \"level\": must be 1 to {MaxLevel}, got {level}");
                if (byLevel[level] != null) throw new InvalidDataException($"{where}, field \"level\": level {level} is listed twice");
                byLevel[level] = new TowerLevel(level, Int("projectileDamage", 1), Int("projectileSpeed", 1), Int("rechargeSpeed", 0));
                i++;
            }
            // In the finished list, level n sits at index n - 1.
            var result = new List<TowerLevel>();
            for (int level = 1; level <= MaxLevel; level++)
            {
                // Gaps show up here: an empty list is reported as level 1 missing.
                var row = byLevel[level] ?? throw new InvalidDataException($"{file}: field \"levels\": tower level {level} is missing");
                // Compares with the row added just before, so level 1 has nothing to beat. Damage
                // of 10 followed by 10 is refused.
                if (result.Count > 0 && (row.ProjectileDamage <= result[^1].ProjectileDamage || row.ProjectileSpeed < result[^1].ProjectileSpeed))
                    throw new InvalidDataException($"{file}: level {level}, field \"projectileDamage\": damage and speed must rise with the level");
                result.Add(row);
            }
            return result;
        }
    }
}
