using System.Runtime.InteropServices;

namespace Lightkeep.Desktop;

/// <summary>
/// Tells whether a window can be opened at all. raylib kills the process (SIGSEGV, no managed exception) when
/// it tries to open a window without an X display, so this has to be asked before <see cref="DesktopWindow"/>.
/// </summary>
public static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";

    [DllImport(X11Library)]
    private static extern IntPtr XOpenDisplay(IntPtr displayName);

    [DllImport(X11Library)]
    private static extern int XCloseDisplay(IntPtr display);

    public static bool IsDisplayAvailable(out string reason)
    {
        // Windows and macOS always have a desktop to draw on when a user starts the game.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "DISPLAY is not set";
            return false;
        }

        try
        {
            // A stale DISPLAY passes the variable check, so actually connect once.
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                reason = $"cannot open X display '{display}'";
                return false;
            }
            _ = XCloseDisplay(handle);
            reason = "";
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = $"{X11Library} is not installed";
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            reason = $"{X11Library} has no XOpenDisplay";
            return false;
        }
    }
}
