using System.Runtime.InteropServices;
using Lightkeep.Desktop;

namespace Lightkeep.Tests.Game;

/// <summary>The window's guard against C-heap growth reaches the C library it is meant for.</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void Glibc_takes_the_fixed_large_block_threshold()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && !RuntimeInformation.RuntimeIdentifier.Contains("musl", StringComparison.Ordinal),
            "the threshold is glibc's");
        Assert.True(NativeHeap.FixLargeBlockThreshold());
    }
}
