using System.Globalization;

namespace Lightkeep;

/// <summary>
/// Where the game says why it refused to start or what failed. Every line goes to standard error; when no
/// terminal shows that (the game started from a desktop menu, a launcher or a Windows shortcut, where a
/// windowed program has no console at all) it also goes to lightkeep.log in the data folder, so the player can
/// find out why the window never opened. The game's own diagnostic lines (the ad service's start and the
/// abilities the built-in player picks) always go to that file, and to standard output only with --verbose:
/// ordinary play prints nothing.
/// </summary>
/// <remarks>
/// On Linux and macOS the lines are written to the standard streams' file descriptors directly. The first use
/// of .NET's console streams initialises the terminal, which sends it the "keypad transmit" sequence
/// (ESC[?1h ESC=) and leaves the player's shell in that mode; a game that writes nothing must not do that.
/// </remarks>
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

    /// <summary>Whether the game's own lines also go to standard output (--verbose).</summary>
    public static bool Verbose { get; set; }

    private static readonly Lazy<TextWriter> StandardError = new(() => Standard(2, Console.Error));
    private static readonly Lazy<TextWriter> StandardOutput = new(() => Standard(1, Console.Out));

    public static void Line(string line)
    {
        WriteStandard(StandardError.Value, line);
        Append(line);
    }

    /// <summary>One of the game's own diagnostic lines: into the file, and onto standard output with --verbose.</summary>
    public static void GameLine(string line)
    {
        if (Verbose) WriteStandard(StandardOutput.Value, line);
        Write(line);
    }

    private static TextWriter Standard(int descriptor, TextWriter console)
    {
        if (OperatingSystem.IsWindows()) return console;
        try
        {
            var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(descriptor, ownsHandle: false);
            return TextWriter.Synchronized(new StreamWriter(new FileStream(handle, FileAccess.Write, 1), new System.Text.UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // a closed descriptor: nobody reads this stream
            return TextWriter.Null;
        }
    }

    private static void WriteStandard(TextWriter writer, string line)
    {
        try { writer.WriteLine(line); }
        catch (IOException)
        {
            // a reader that went away (a closed pipe) must not stop the game
        }
    }

    /// <summary>The file only, for a line standard error has already had (the runtime's own crash report).</summary>
    public static void Append(string line)
    {
        if (ToFile) Write(line);
    }

    private static void Write(string line)
    {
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
                // a whole line or none, and only to a regular file: a pipe in its place would hang the game
                Engine.Storage.RegularFile.AppendWhole(path, System.Text.Encoding.UTF8.GetBytes(text), startOverPast: MaxBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // standard error has the line already; a log that cannot be written must not stop the game
            }
        }
    }
}
