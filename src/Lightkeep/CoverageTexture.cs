using System.Runtime.InteropServices;

namespace Lightkeep.Desktop;

/// <summary>
/// Tells the GPU to read a one-channel texture as white with that channel as alpha (a texture swizzle, core
/// since OpenGL 3.3), which raylib's own loader cannot say: it reads one channel as an opaque gray.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const string GlLibrary = "libGL.so.1";
    private const uint Texture2D = 0x0DE1;
    private const uint TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    [DllImport(GlLibrary, EntryPoint = "glBindTexture")]
    private static extern void BindTexture(uint target, uint texture);

    [DllImport(GlLibrary, EntryPoint = "glTexParameteriv")]
    private static extern void TexParameteriv(uint target, uint name, int* values);

    /// <summary>Needs the window's GL context. False where the GL library cannot be called directly (then
    /// nothing changed and the texture still reads as gray).</summary>
    public static bool ReadAsAlpha(uint textureId)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            int* swizzle = stackalloc int[] { One, One, One, Red };
            BindTexture(Texture2D, textureId);
            TexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
            BindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
