using System.Runtime.InteropServices;

namespace Lightkeep.Desktop;

/// <summary>
/// Loads the system's OpenGL libraries on a worker thread before the window asks for them. Opening the window
/// loads them on the main thread otherwise, and Mesa's driver (with the compiler it links) is the largest part
/// of that: about 30 ms of a launch here. What is loaded stays loaded; the window's own loading then finds it.
/// </summary>
internal static class GraphicsPreload
{
    private const int LoadNow = 0x2;
    private const int LoadGlobal = 0x100;

    [DllImport("libc", EntryPoint = "dlopen")]
    private static extern IntPtr DlOpen([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    /// <summary>Where Mesa looks for its drivers: the folders the player named first, then the usual ones.</summary>
    private static readonly string[] DriverFolders =
        ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    /// <summary>
    /// The libraries the window will load, in the order it loads them. The driver is Mesa's software one by
    /// name; where a distribution ships all of Mesa's drivers as one file under several names (Debian's are hard
    /// links), a graphics card's driver name opens that same file, so it is loaded once either way.
    /// </summary>
    private static IEnumerable<string> Libraries()
    {
        yield return "libGLX.so.0";
        yield return "libGLX_mesa.so.0";
        var named = (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in named.Concat(DriverFolders))
        {
            string driver = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(driver))
            {
                yield return driver;
                yield break;
            }
        }
    }

    /// <summary>Starts loading on a worker thread (Linux with an X display only; a library that is missing is
    /// simply not loaded, and nothing connects to the display).</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        // before the driver's first large block (see NativeHeap)
        _ = NativeHeap.FixLargeBlockThreshold();
        _ = Task.Run(() =>
        {
            try
            {
                foreach (var library in Libraries()) _ = DlOpen(library, LoadNow | LoadGlobal);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // no dlopen to call: the window loads what it needs itself
            }
        });
    }
}
