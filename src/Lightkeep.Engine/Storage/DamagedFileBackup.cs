using System.Globalization;

namespace Lightkeep.Engine.Storage;

/// <summary>
/// Moves a file that could not be understood out of the way, so the game can start from defaults without
/// destroying what the player had.
/// </summary>
public static class DamagedFileBackup
{
    private const string Marker = ".damaged-";
    private const string StampFormat = "yyyyMMdd-HHmmss";

    /// <summary>
    /// Renames <paramref name="path"/> to <c>path.damaged-yyyyMMdd-HHmmss</c>, adding <c>-2</c>, <c>-3</c>, … when
    /// that name is taken. A folder, a link or a pipe in a file's place is renamed the same way: nothing is deleted.
    /// </summary>
    /// <returns>The path of the backup.</returns>
    /// <exception cref="IOException">The file could not be moved; it is left where it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static string MoveAside(string path, DateTime now)
    {
        string stem = path + Marker + now.ToString(StampFormat, CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int suffix = 2; File.Exists(candidate) || Directory.Exists(candidate); suffix++)
        {
            candidate = stem + "-" + suffix.ToString(CultureInfo.InvariantCulture);
        }

        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null)
        {
            Directory.Move(path, candidate);
        }
        else
        {
            File.Move(path, candidate, overwrite: false);
        }

        return candidate;
    }
}
