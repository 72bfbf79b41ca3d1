namespace Lightkeep.Engine.Storage;

/// <summary>How taking a <see cref="DataFolderLock"/> went.</summary>
public enum DataFolderLockResult
{
    /// <summary>This process now owns the folder.</summary>
    Acquired,

    /// <summary>Another running game (or anything else holding the lock file) owns the folder.</summary>
    InUse,

    /// <summary>
    /// The lock could not be taken and nobody is known to hold it: a read-only folder, a lock file the player may
    /// not open (another user's), something in its place that cannot be moved aside. Never a reason to go on as
    /// the owner; <c>problem</c> says which.
    /// </summary>
    Unavailable,
}

/// <summary>
/// Makes one running game the only owner of a data folder, so two instances cannot overwrite each other's
/// progress. The lock is an open <c>lightkeep.lock</c> in the folder, held without sharing for as long as the game
/// runs; the operating system lets go of it when the process ends in any way, so a crash never leaves the folder
/// locked. The file itself stays behind and means nothing while nobody holds it open.
/// </summary>
/// <remarks>
/// On Linux and macOS the runtime turns "no sharing" into an exclusive <c>flock</c>; on Windows it is a sharing
/// lock. Both also refuse a second open from the same process, which is how the tests take the lock without
/// starting a second game.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lightkeep.lock";

    private readonly FileStream _handle;

    private DataFolderLock(FileStream handle) => _handle = handle;

    /// <param name="folder">The data folder.</param>
    /// <param name="owner">The lock when it was taken.</param>
    /// <param name="problem">Why it was not, in words for a player's one-line message.</param>
    /// <param name="diagnostic">Told in one line when something that was not a lock file had to be moved aside.</param>
    public static DataFolderLockResult TryAcquire(string folder, out DataFolderLock? owner, out string problem, Action<string>? diagnostic = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        owner = null;
        problem = string.Empty;
        string path = Path.Combine(folder, FileName);
        // Only a regular file can be locked. A folder, a pipe or a dangling link in its place would make every start
        // fail to lock and (worse) look like "in use" or "go on": it is renamed aside, as any damaged file is.
        if (NotALockFile(path) is { } what)
        {
            try
            {
                string backup = DamagedFileBackup.MoveAside(path, DateTime.Now);
                StorageDiagnostics.Report(diagnostic ?? StorageDiagnostics.Default,
                    $"{FileName} in {folder} was {what}, not a lock file; kept it as {Path.GetFileName(backup)} and made a new lock");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"{FileName} there is {what}, not a lock file, and cannot be moved aside ({e.Message})";
                return DataFolderLockResult.Unavailable;
            }
        }

        try
        {
            var handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            owner = new DataFolderLock(handle);
            return DataFolderLockResult.Acquired;
        }
        catch (UnauthorizedAccessException e)
        {
            // left by a game run as another user, or made read-only: it is nobody's lock we may take
            problem = $"{FileName} there cannot be opened ({e.Message})";
            return DataFolderLockResult.Unavailable;
        }
        catch (IOException e)
        {
            problem = e.Message;
            // A regular file that will not open in a folder we may write: somebody holds it. Anything else (no
            // folder, a read-only one, no space) is not a question of ownership.
            return File.Exists(path) && DataFolder.WhyUnwritable(folder) == null
                ? DataFolderLockResult.InUse
                : DataFolderLockResult.Unavailable;
        }
    }

    // what stands where the lock file goes when it is not a regular file (or nothing), in a few words
    private static string? NotALockFile(string path)
    {
        bool isLink;
        try
        {
            isLink = new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // unreadable: the open below says why
            isLink = false;
        }

        return RegularFile.KindOf(path) switch
        {
            EntryKind.Missing when isLink => "a link to nothing",
            EntryKind.Folder => "a folder",
            EntryKind.Special => "a pipe, a socket or a device",
            _ => null,
        };
    }

    public void Dispose() => _handle.Dispose();
}
