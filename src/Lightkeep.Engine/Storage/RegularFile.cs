using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lightkeep.Engine.Storage;

/// <summary>What a path names, as far as opening it for the game's own reads and appends goes.</summary>
public enum EntryKind
{
    /// <summary>Nothing is there, or a link points at nothing.</summary>
    Missing,

    /// <summary>A regular file (or a link to one).</summary>
    Regular,

    /// <summary>A folder (or a link to one).</summary>
    Folder,

    /// <summary>A pipe, a socket or a device: opening or reading it may wait for ever or never end.</summary>
    Special,
}

/// <summary>
/// Opens the files the game reads or appends to only when they are regular files, without ever waiting: a
/// save, a log or a script replaced by a pipe would otherwise hang the game at the first open (a pipe's open
/// waits for the other end), and a link to a device would read for ever.
/// </summary>
/// <remarks>
/// On Linux and macOS the file is opened non-blocking through the C library and its type is asked of the open
/// handle, so nothing can be swapped in between the check and the open; the handle then becomes an ordinary
/// <see cref="FileStream"/>. Windows has no pipes or devices in the file system, so there an ordinary open follows
/// a check for a folder.
/// </remarks>
public static class RegularFile
{
    /// <summary>Opens <paramref name="path"/> for reading, or returns null with what is there and why.</summary>
    public static FileStream? OpenRead(string path, out EntryKind kind, out string problem) =>
        Open(path, append: false, out kind, out problem);

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it when nothing is there; null with what is there
    /// and why when it is not a regular file or cannot be opened. Writes go to the end of the file.
    /// </summary>
    public static FileStream? OpenAppend(string path, out EntryKind kind, out string problem) =>
        Open(path, append: true, out kind, out problem);

    /// <summary>
    /// Appends <paramref name="bytes"/> (one line, say) whole or not at all: a write cut short by a full disk is cut
    /// back off, so a reader never meets half a line. Only a regular file is appended to (see <see cref="OpenAppend"/>).
    /// </summary>
    /// <param name="path">The file; made when missing.</param>
    /// <param name="bytes">What to add at its end.</param>
    /// <param name="startOverPast">A file already longer than this is emptied first: a log that keeps its latest lines only.</param>
    /// <exception cref="IOException">Nothing was added: not a regular file, or the write failed.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static void AppendWhole(string path, ReadOnlySpan<byte> bytes, long startOverPast = long.MaxValue)
    {
        using FileStream stream = OpenAppend(path, out _, out string problem) ?? throw new IOException(problem);
        long end = stream.Length;
        if (end > startOverPast)
        {
            stream.SetLength(0);
            end = 0;
        }

        try
        {
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException)
        {
            try
            {
                stream.SetLength(end);
            }
            catch (IOException)
            {
                // The disk refuses even that: a reader skips the torn piece.
            }

            // Past a file-size limit .NET reports the write as an argument out of range.
            if (e is IOException)
            {
                throw;
            }

            throw new IOException(e.Message, e);
        }
    }

    /// <summary>What <paramref name="path"/> names; opened without waiting and closed again at once.</summary>
    public static EntryKind KindOf(string path)
    {
        using FileStream? stream = OpenRead(path, out EntryKind kind, out _);
        return kind;
    }

    /// <summary>A few words for a kind of entry that is not a regular file, for a player's one-line message.</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Missing => "nothing is there",
        EntryKind.Folder => "it is a folder, not a file",
        EntryKind.Special => "it is a pipe, a socket or a device, not a regular file",
        _ => "it is a regular file",
    };

    private static FileStream? Open(string path, bool append, out EntryKind kind, out string problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        kind = EntryKind.Missing;
        problem = string.Empty;
        if (Posix.Flags is { } flags)
        {
            try
            {
                return OpenPosix(path, append, flags, out kind, out problem);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library to ask: fall back on what .NET can tell.
            }
        }

        return OpenManaged(path, append, out kind, out problem);
    }

    private static FileStream? OpenPosix(string path, bool append, Posix.OpenFlags flags, out EntryKind kind, out string problem)
    {
        int mode = (append ? flags.WriteOnly | flags.Create | flags.Append : 0) | flags.NonBlocking | flags.CloseOnExec;
        int descriptor = Posix.Open(path, mode, 0b110_110_110);
        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            problem = Marshal.GetPInvokeErrorMessage(error);
            kind = error switch
            {
                Posix.NoEntry => EntryKind.Missing,
                Posix.IsFolder => EntryKind.Folder,
                // a pipe with nobody reading refuses a non-blocking open for writing
                Posix.NoDevice => EntryKind.Special,
                _ => File.Exists(path) || Directory.Exists(path) ? EntryKind.Regular : EntryKind.Missing,
            };
            if (kind is EntryKind.Folder or EntryKind.Special)
            {
                problem = Describe(kind);
            }

            return null;
        }

        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        kind = Posix.KindOf(descriptor);
        if (kind != EntryKind.Regular)
        {
            handle.Dispose();
            problem = Describe(kind);
            return null;
        }

        problem = string.Empty;
        try
        {
            var stream = new FileStream(handle, append ? FileAccess.Write : FileAccess.Read, bufferSize: 0);
            if (append)
            {
                stream.Seek(0, SeekOrigin.End);
            }

            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            handle.Dispose();
            problem = e.Message;
            return null;
        }
    }

    private static FileStream? OpenManaged(string path, bool append, out EntryKind kind, out string problem)
    {
        kind = Directory.Exists(path) ? EntryKind.Folder : File.Exists(path) ? EntryKind.Regular : EntryKind.Missing;
        problem = Describe(kind);
        if (kind == EntryKind.Folder || (kind == EntryKind.Missing && !append))
        {
            return null;
        }

        try
        {
            kind = EntryKind.Regular;
            if (!append)
            {
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            }

            // not FileMode.Append: a stream in that mode may not be cut back, and a torn line is cut off
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The few C library calls and constants the open needs, per system.</summary>
    private static class Posix
    {
        public const int NoEntry = 2; // ENOENT
        public const int NoDevice = 6; // ENXIO
        public const int IsFolder = 21; // EISDIR

        private const int TypeMask = 0xF000;
        private const int RegularType = 0x8000;
        private const int FolderType = 0x4000;

        public sealed record OpenFlags(int WriteOnly, int Create, int Append, int NonBlocking, int CloseOnExec);

        /// <summary>The open flags of this system, or null where the open is left to .NET.</summary>
        public static OpenFlags? Flags { get; } =
            OperatingSystem.IsLinux() ? new OpenFlags(1, 0x40, 0x400, 0x800, 0x80000)
            : OperatingSystem.IsMacOS() ? new OpenFlags(1, 0x200, 0x8, 0x4, 0x1000000)
            : null;

        /// <summary>The type of an open file, asked of the handle; a file whose type cannot be learned counts as regular.</summary>
        public static EntryKind KindOf(int descriptor)
        {
            int type = FileType(descriptor);
            return type < 0 ? EntryKind.Regular
                : type == RegularType ? EntryKind.Regular
                : type == FolderType ? EntryKind.Folder
                : EntryKind.Special;
        }

        // The mode's type bits, or -1 when the system gives no way to ask here.
        private static int FileType(int descriptor)
        {
            if (OperatingSystem.IsLinux())
            {
                // statx has one layout on every Linux architecture: stx_mode is the 16 bits at byte 28
                const int EmptyPath = 0x1000;
                const uint TypeWanted = 1;
                byte[] buffer = new byte[256];
                return StatX(descriptor, "", EmptyPath, TypeWanted, buffer) == 0 ? BitConverter.ToUInt16(buffer, 28) & TypeMask : -1;
            }

            if (OperatingSystem.IsMacOS() && RuntimeInformation.OSArchitecture == Architecture.Arm64)
            {
                // Apple silicon's struct stat: a 32-bit st_dev, then the 16-bit st_mode
                byte[] buffer = new byte[256];
                return FStat(descriptor, buffer) == 0 ? BitConverter.ToUInt16(buffer, 4) & TypeMask : -1;
            }

            return -1;
        }

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int StatX(int descriptor, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

        [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int FStat(int descriptor, [Out] byte[] buffer);
    }
}
