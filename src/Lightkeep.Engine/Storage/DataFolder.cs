namespace Lightkeep.Engine.Storage;

/// <summary>Finds the per-user folder where the game keeps its saved progress and settings.</summary>
public static class DataFolder
{
    public const string LinuxFolderName = "lightkeep";
    public const string FolderName = "Lightkeep";

    internal enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>
    /// <paramref name="overrideDir"/> when given; otherwise <c>$XDG_DATA_HOME/lightkeep</c> (falling back to
    /// <c>~/.local/share/lightkeep</c>) on Linux, <c>%APPDATA%\Lightkeep</c> on Windows and
    /// <c>~/Library/Application Support/Lightkeep</c> on macOS. The folder is created if missing.
    /// </summary>
    /// <remarks>
    /// A folder that cannot be created is still returned: the store then reports its failed writes and the
    /// game plays on without saving, which beats refusing to start.
    /// </remarks>
    public static string Resolve(string? overrideDir)
    {
        string folder = string.IsNullOrWhiteSpace(overrideDir) ? DefaultPath() : Path.GetFullPath(overrideDir);

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StorageDiagnostics.Report(StorageDiagnostics.Default, $"could not create the data folder {folder} ({e.Message})");
        }

        return folder;
    }

    /// <summary>Where the per-user folder is (see <see cref="Resolve"/>), without making it or saying anything.</summary>
    public static string DefaultPath() =>
        DefaultFor(CurrentPlatform(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>
    /// Why <paramref name="folder"/> cannot hold the game's files, or null when it can: it must exist (or be
    /// creatable) and take a new file. The trial file is gone again before this returns.
    /// </summary>
    public static string? WhyUnwritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string trial = Path.Combine(folder, $".write-trial-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(trial, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    internal static string DefaultFor(Platform platform, Func<string, string?> environment, string home, string appData)
    {
        // Without a home the working folder is the only place likely to be writable.
        string homeOrHere = string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
        switch (platform)
        {
            case Platform.Windows:
                return Path.Combine(string.IsNullOrEmpty(appData) ? homeOrHere : appData, FolderName);
            case Platform.MacOS:
                return Path.Combine(homeOrHere, "Library", "Application Support", FolderName);
            default:
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdg = environment("XDG_DATA_HOME");
                string dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? xdg
                    : Path.Combine(homeOrHere, ".local", "share");
                return Path.Combine(dataHome, LinuxFolderName);
        }
    }

    private static Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? Platform.Windows
        : OperatingSystem.IsMacOS() ? Platform.MacOS
        : Platform.Linux;
}
