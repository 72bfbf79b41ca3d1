namespace Lightkeep.Engine.Storage;

/// <summary>How a <see cref="BoundedFile.TryRead"/> went.</summary>
public enum BoundedReadResult
{
    /// <summary>The bytes were read.</summary>
    Read,

    /// <summary>Nothing is there (or a link points at nothing).</summary>
    Missing,

    /// <summary>Something is there that is not a file the game should read: a folder, a pipe, a device, an empty or oversized file.</summary>
    Refused,

    /// <summary>The file system would not let us read it.</summary>
    Failed,
}

/// <summary>
/// Reads a whole file only when it is a non-empty regular file no larger than a limit, so a save or data file
/// replaced by a pipe cannot hang the game, a link to an endless device cannot fill memory and a bloated file
/// cannot slow every save.
/// </summary>
/// <remarks>
/// The file is opened through <see cref="RegularFile"/>, which never waits on a pipe and turns away devices. The
/// read itself stops one byte past the limit, so a file that grows while it is read is refused too.
/// </remarks>
public static class BoundedFile
{
    public static BoundedReadResult TryRead(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        bytes = [];
        try
        {
            using FileStream? stream = RegularFile.OpenRead(path, out EntryKind kind, out problem);
            if (stream == null)
            {
                return kind switch
                {
                    // A dangling link holds nothing, just like a missing file.
                    EntryKind.Missing => BoundedReadResult.Missing,
                    EntryKind.Regular => BoundedReadResult.Failed,
                    _ => BoundedReadResult.Refused,
                };
            }

            long length = stream.Length;
            if (length == 0)
            {
                problem = "it is empty";
                return BoundedReadResult.Refused;
            }

            if (length > maxBytes)
            {
                problem = $"it is {length} bytes, more than the {maxBytes} a good one can be";
                return BoundedReadResult.Refused;
            }

            // One byte more than expected, to notice a file that grows under us.
            var buffer = new byte[length + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                int read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0)
                {
                    break;
                }

                total += read;
            }

            if (total > length)
            {
                problem = "it grew while it was read, which no saved or authored file does";
                return BoundedReadResult.Refused;
            }

            bytes = buffer[..total];
            return BoundedReadResult.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return BoundedReadResult.Failed;
        }
    }
}
