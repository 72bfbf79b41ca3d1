namespace Lightkeep.Engine.Storage;

/// <summary>
/// Replaces a file so that a reader — or the game after a crash — sees either the old contents or the new
/// ones, never a mix: the bytes go to a temporary sibling, are forced to disk, and the sibling is renamed
/// over the target.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <exception cref="IOException">The write or the rename failed; the target is left as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string tempPath = path + TempSuffix;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        try
        {
            // Someone may have removed the data folder while the game runs; recreating it is cheap.
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            DiscardTemp(path);
            throw;
        }
    }

    /// <summary>Removes a temporary sibling left behind by a write that was interrupted; never throws.</summary>
    public static void DiscardTemp(string path)
    {
        try
        {
            File.Delete(path + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temp file is harmless: the next write truncates it.
        }
    }
}
