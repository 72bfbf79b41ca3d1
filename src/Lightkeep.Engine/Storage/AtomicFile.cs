namespace Lightkeep.Engine.Storage;

/// <summary>
/// Replaces a file so that a reader — or the game after a crash — sees either the old contents or the new
/// ones, never a mix: the bytes go to a temporary sibling, are forced to disk, and the sibling is renamed
/// over the target.
/// </summary>
/// <remarks>
/// Every write has its own temporary name (the target's name, the process id, a running number, a random part
/// and <see cref="TempSuffix"/>), made with create-new, so two writers can never truncate or rename each other's
/// half-written file: not two processes, not two threads, not a new process that happens to reuse the id of one
/// that was killed mid-write.
/// </remarks>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private static long _writes;

    /// <exception cref="IOException">The write or the rename failed; the target is left as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        path = ThroughLink(path);
        string tempPath = TempPathFor(path);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        try
        {
            // Someone may have removed the data folder while the game runs; recreating it is cheap.
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                try
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                catch (ArgumentOutOfRangeException e)
                {
                    // how .NET reports a write past the system's file-size limit: a failed write like a full disk
                    throw new IOException(e.Message, e);
                }
            }

            File.Move(tempPath, path, overwrite: true);
            if (!string.IsNullOrEmpty(folder))
            {
                FolderSync.Sync(folder);
            }
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>
    /// Removes temporary siblings of <paramref name="path"/> left behind by writes that were interrupted; never
    /// throws. Only the folder's owner may call it, since another writer's file would look the same.
    /// </summary>
    public static void DiscardTemp(string path)
    {
        // a linked file's writes happen beside the file it points at
        string target = ThroughLink(path);
        if (target != path)
        {
            DiscardTemp(target);
        }

        TryDelete(path + TempSuffix);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            {
                return;
            }

            foreach (string stale in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*" + TempSuffix))
            {
                TryDelete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Stale temp files are harmless: nothing ever reads them.
        }
    }

    /// <summary>
    /// Where a write to <paramref name="path"/> goes: the file a symbolic link there points at (a save the
    /// player linked into a synced folder stays linked and gets the new contents), else the path itself.
    /// </summary>
    internal static string ThroughLink(string path)
    {
        try
        {
            var entry = new FileInfo(path);
            if (entry.LinkTarget == null)
            {
                return path;
            }

            // a link to a folder or a loop is not written through: the rename then replaces the link itself
            FileSystemInfo? target = entry.ResolveLinkTarget(returnFinalTarget: true);
            return target is FileInfo && !Directory.Exists(target.FullName) ? target.FullName : path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return path;
        }
    }

    internal static string TempPathFor(string path) =>
        $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _writes)}-{Random.Shared.Next():x8}{TempSuffix}";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temp file is harmless: nothing ever reads it.
        }
    }
}
