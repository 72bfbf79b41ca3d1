using BenchmarkDotNet.Running;

namespace Lightkeep.Bench;

/// <summary>
/// <c>frames</c> runs the frame benchmark; <c>startup-child</c> is one of its child processes; anything else goes
/// to BenchmarkDotNet (e.g. <c>--filter *</c> for every hot-path benchmark).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-probe") return DrawProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-shots") return DrawShots.Run(args[1..]);
        if (args.Length > 1 && args[0] == StartupProbe.ChildMode) return StartupProbe.RunChild(args[1], args[2..]);
        return HotPaths(args);
    }

    // kept out of Main so a child process never loads BenchmarkDotNet
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int HotPaths(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
