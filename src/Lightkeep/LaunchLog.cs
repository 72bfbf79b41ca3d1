using System.Globalization;

namespace Lightkeep;

/// <summary>
/// Where the game says why it refused to start or what failed. Every line goes to standard error; when no
/// terminal shows that (the game started from a desktop menu, a launcher or a Windows shortcut, where a
/// windowed program has no console at all) it also goes to lightkeep.log in the data folder, so the player can
/// find out why the window never opened.
/// </summary>
public static class LaunchLog
{
    public const string FileName = "lightkeep.log";
    /// <summary>Past this size the log starts over: it holds the latest failures, not a history.</summary>
    public const long MaxBytes = 256 * 1024;

    private static readonly Lock Gate = new();

    /// <summary>The data folder once it is known; until then lines go to the default data folder.</summary>
    public static string? Folder { get; set; }

    /// <summary>Whether lines also go to the file: a Windows build has no console, elsewhere a terminal shows them.</summary>
    public static bool ToFile { get; set; } = OperatingSystem.IsWindows() || Console.IsErrorRedirected;

    public static void Line(string line)
    {
        Console.Error.WriteLine(line);
        Append(line);
    }

    /// <summary>The file only, for a line standard error has already had (the runtime's own crash report).</summary>
    public static void Append(string line)
    {
        if (!ToFile) return;
        lock (Gate)
        {
            try
            {
                // quietly: a folder that cannot be made must not add a line of its own
                var folder = Folder ?? Engine.Storage.DataFolder.DefaultPath();
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, FileName);
                var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);
                var text = $"{stamp} {Engine.Echo.OneLine(line)}{Environment.NewLine}";
                // a pipe or a device in its place would hang or swallow the game: only a regular file is written
                using var log = Engine.Storage.RegularFile.OpenAppend(path, out _, out _);
                if (log == null) return;
                if (log.Length > MaxBytes) log.SetLength(0);
                log.Write(System.Text.Encoding.UTF8.GetBytes(text));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // standard error has the line already; a log that cannot be written must not stop the game
            }
        }
    }
}
