using System.Runtime.InteropServices;

namespace Lightkeep.Engine.Storage;

/// <summary>
/// Forces a folder's entries to disk, so a rename that replaced a file survives a power cut and not only a crash.
/// </summary>
/// <remarks>
/// On Linux and macOS a rename is durable only once its folder is synced too; .NET cannot open a folder, so this
/// calls the C library. Windows makes the rename durable with the file itself and has nothing to do here. Any
/// failure is ignored: the new file is already in place for every reader, only its survival of a power cut is
/// less certain.
/// </remarks>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    public static void Sync(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            return;
        }

        try
        {
            int descriptor = Open(folder, ReadOnly);
            if (descriptor < 0)
            {
                return;
            }

            _ = FileSync(descriptor);
            _ = Close(descriptor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rename is still in place, just not forced to disk.
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int FileSync(int descriptor);

    [DllImport("libc", EntryPoint = "close")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Close(int descriptor);
}
