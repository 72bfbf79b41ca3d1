using System.Runtime.InteropServices;

namespace Lightkeep.Desktop;

/// <summary>
/// Tells whether a window can be opened at all. raylib kills the process (SIGSEGV, no managed exception) when
/// it tries to open a window without an X display or on a server without GLX, so this has to be asked before
/// <see cref="DesktopWindow"/>.
/// </summary>
/// <remarks>
/// The probe connects once per process and keeps that connection open. Closing it just before raylib connects
/// would make it the server's last client: Xvfb then resets, and raylib's own connection lands in the middle of
/// the reset and crashes in its first texture upload (about one start in four under xvfb-run). An idle extra
/// connection costs nothing, so it simply stays open until the process ends.
/// </remarks>
public static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";

    private static readonly Lock Gate = new();
    private static bool _probed;
    private static bool _available;
    private static string _reason = "";
    private static IntPtr _connection;

    [DllImport(X11Library)]
    private static extern IntPtr XOpenDisplay(IntPtr displayName);

    [DllImport(X11Library)]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name,
        out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>Whether a window can be opened; otherwise <paramref name="reason"/> says why, as a phrase that
    /// reads on its own (e.g. "no display to open a window on (DISPLAY is not set)"). Only the first call
    /// connects; later calls repeat its answer.</summary>
    public static bool IsDisplayAvailable(out string reason)
    {
        lock (Gate)
        {
            if (!_probed)
            {
                _available = Probe(out _reason);
                _probed = true;
            }
            reason = _reason;
            return _available;
        }
    }

    private static bool Probe(out string reason)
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
            reason = "no display to open a window on (DISPLAY is not set)";
            return false;
        }

        try
        {
            // A stale DISPLAY passes the variable check, so actually connect (and stay connected, see above).
            _connection = XOpenDisplay(IntPtr.Zero);
            if (_connection == IntPtr.Zero)
            {
                reason = $"no display to open a window on (cannot open X display '{display}')";
                return false;
            }
            if (XQueryExtension(_connection, "GLX", out _, out _, out _) == 0)
            {
                reason = $"the X display '{display}' has no GLX extension, which drawing with OpenGL needs";
                return false;
            }
            reason = "";
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = $"no display to open a window on ({X11Library} is not installed)";
            return false;
        }
        catch (EntryPointNotFoundException e)
        {
            reason = $"no display to open a window on ({X11Library} lacks a function: {e.Message})";
            return false;
        }
    }
}

/// <summary>The window could not be opened; the message says why in one phrase.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
