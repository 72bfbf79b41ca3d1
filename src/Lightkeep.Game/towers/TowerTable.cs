using System.Text.Json;
using Lightkeep.Core;

namespace Lightkeep.Towers;

/// <summary>One tower level's tuned values.</summary>
public sealed record TowerLevel(int Level, int ProjectileDamage, int ProjectileSpeed);

/// <summary>
/// The per-level tower values designers tune, read from data/towers.json. Every level 1 to 9 must be there
/// once, and damage and speed must rise with the level, so that a merge is always worth it. Only values a rule
/// reads are accepted: a tower's reload comes from the attack speed alone, so a "rechargeSpeed" here would be a
/// knob that turns nothing and is refused.
/// </summary>
public static class TowerTable
{
    public const int MaxLevel = 9;
    public const string DefaultRelativePath = "data/towers.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    public static IReadOnlyList<TowerLevel> LoadDefault() => Load(DefaultPath);

    public static IReadOnlyList<TowerLevel> Load(string path) => Parse(DataFile.ReadText(path), path);

    private static readonly string[] Fields = { "level", "projectileDamage", "projectileSpeed" };

    public static IReadOnlyList<TowerLevel> Parse(string json, string file)
    {
        using var document = DataFile.Parse(json, file);
        var data = new DataFile(file);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw data.Error(null, "the table must be a JSON object with a \"levels\" array");
        var levels = data.RequiredArray(root, "levels", "tower levels");
        var byLevel = new TowerLevel?[MaxLevel + 1];
        data.ReadEach(levels, "levels", entry =>
        {
            data.RequireObject(entry);
            data.RejectUnknown(entry, Fields, "read by no rule (the reload comes from the attack speed alone) or misspelt");
            int level = data.Whole(entry, "level", 1);
            if (level > MaxLevel) throw data.Error("level", $"must be 1 to {MaxLevel}, got {level}");
            if (byLevel[level] != null) throw data.Error("level", $"level {level} is listed twice");
            return byLevel[level] = new TowerLevel(level,
                data.Whole(entry, "projectileDamage", 1), data.Whole(entry, "projectileSpeed", 1));
        });
        var result = new List<TowerLevel>();
        for (int level = 1; level <= MaxLevel; level++)
        {
            var row = byLevel[level] ?? throw data.Error("levels", $"tower level {level} is missing");
            if (result.Count > 0 && (row.ProjectileDamage <= result[^1].ProjectileDamage || row.ProjectileSpeed < result[^1].ProjectileSpeed))
            {
                data.Entry = $"level {level}";
                throw data.Error("projectileDamage", "damage and speed must rise with the level");
            }
            result.Add(row);
        }
        return result;
    }
}
