using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lightkeep.Desktop;

/// <summary>
/// ALSA prints a page of configuration errors to stderr when a machine has no sound card. The game reports
/// that case itself in one line, so ALSA's own messages are muted while the audio device is being opened.
/// </summary>
internal static unsafe class AlsaErrors
{
    private const string AlsaLibrary = "libasound.so.2";

    [DllImport(AlsaLibrary)]
    private static extern int snd_lib_error_set_handler(IntPtr handler);

    /// <summary>Runs <paramref name="action"/> with ALSA's error output muted (where ALSA exists at all).</summary>
    public static void Muted(Action action)
    {
        bool muted = OperatingSystem.IsLinux() && TrySetHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        try { action(); }
        finally
        {
            // Back to ALSA's default printer, so problems with a device that did open are still seen.
            if (muted) TrySetHandler(IntPtr.Zero);
        }
    }

    private static bool TrySetHandler(IntPtr handler)
    {
        try { return snd_lib_error_set_handler(handler) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    // ALSA's handler is variadic; the trailing arguments are never read, so these five are all it needs.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
