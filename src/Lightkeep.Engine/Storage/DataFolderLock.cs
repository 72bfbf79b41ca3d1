namespace Lightkeep.Engine.Storage;

/// <summary>How taking a <see cref="DataFolderLock"/> went.</summary>
public enum DataFolderLockResult
{
    /// <summary>This process now owns the folder.</summary>
    Acquired,

    /// <summary>Another running game (or anything else holding the lock file) owns the folder.</summary>
    InUse,

    /// <summary>The lock file could not be made at all (a read-only folder, for one); nobody can own the folder.</summary>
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

    public static DataFolderLockResult TryAcquire(string folder, out DataFolderLock? owner, out string problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        owner = null;
        problem = string.Empty;
        string path = Path.Combine(folder, FileName);
        try
        {
            var handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            owner = new DataFolderLock(handle);
            return DataFolderLockResult.Acquired;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            return DataFolderLockResult.Unavailable;
        }
        catch (IOException e)
        {
            problem = e.Message;
            // The file is there but will not open: somebody holds it. Anything else (no folder, no space) is not a
            // question of ownership.
            return File.Exists(path) ? DataFolderLockResult.InUse : DataFolderLockResult.Unavailable;
        }
    }

    public void Dispose() => _handle.Dispose();
}
