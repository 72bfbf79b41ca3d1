using System.Runtime.InteropServices;

namespace Lightkeep.Desktop;

/// <summary>
/// Keeps the C heap from growing over a long stay in the window. The software OpenGL driver allocates and frees
/// blocks of a few hundred kilobytes many times a second while it draws. glibc first maps such a block on its own,
/// but once one is freed it raises its threshold and serves the next ones from the heap, among long-lived
/// allocations, so holes the heap cannot give back piled up: the window's memory grew by over 20 MB in 20
/// minutes while the memory in use stayed level. Fixing the threshold keeps every large block mapped on its own
/// and returned to the system when freed.
/// </summary>
internal static class NativeHeap
{
    /// <summary>glibc's <c>M_MMAP_THRESHOLD</c> parameter of <c>mallopt</c>.</summary>
    private const int MmapThresholdParameter = -3;
    /// <summary>glibc's own starting threshold; setting it, rather than its value, is what stops it rising.</summary>
    private const int MmapThresholdBytes = 128 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int parameter, int value);

    /// <summary>
    /// Fixes the size from which blocks are mapped on their own; says whether the C library took it. Elsewhere
    /// than Linux, or with a C library without <c>mallopt</c> (musl), nothing changes.
    /// </summary>
    public static bool FixLargeBlockThreshold()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return Mallopt(MmapThresholdParameter, MmapThresholdBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
