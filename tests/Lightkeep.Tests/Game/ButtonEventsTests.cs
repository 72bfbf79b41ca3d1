using System.Runtime.InteropServices;
using Lightkeep.Desktop;

namespace Lightkeep.Tests.Game;

public sealed class ButtonEventsTests
{
    /// <summary>
    /// The window hears every click only through GLFW's button callback, which the Linux raylib does not export:
    /// a raylib that came stripped of its symbol table would quietly lose quick clicks again.
    /// </summary>
    [Fact]
    public void shipped_linux_raylib_lets_the_button_callback_be_found()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the symbol table is read on Linux only");
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var library = NativeLibrary.Load(path);

        Assert.False(NativeLibrary.TryGetExport(library, "glfwSetMouseButtonCallback", out _));
        Assert.NotEqual(IntPtr.Zero, ElfSymbols.Locate(library, "glfwSetMouseButtonCallback"));
        Assert.NotEqual(IntPtr.Zero, ElfSymbols.Locate(library, "glfwGetCurrentContext"));
        Assert.Equal(IntPtr.Zero, ElfSymbols.Locate(library, "noSuchFunctionAnywhere"));
    }
}
