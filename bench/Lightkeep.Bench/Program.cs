using System.Runtime.InteropServices;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace Lightkeep.Bench;

/// <summary>
/// <c>frames</c> runs the frame benchmark; <c>numbers</c> measures how the hit numbers crowd; <c>startup-child</c> is one of its child processes; anything else goes
/// to BenchmarkDotNet (e.g. <c>--filter *</c> for every hot-path benchmark).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-probe") return DrawProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-shots") return DrawShots.Run(args[1..]);
        if (args.Length > 0 && args[0] == "numbers") return NumberCrowd.Run(args[1..]);
        if (args.Length > 1 && args[0] == StartupProbe.ChildMode) return StartupProbe.RunChild(args[1], args[2..]);
        return HotPaths(args);
    }

    // kept out of Main so a child process never loads BenchmarkDotNet
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int HotPaths(string[] args)
    {
        // A Release build of the game is RID-specific (ReadyToRun), so the project BenchmarkDotNet generates must be
        // restored and built for the same RID, or its build fails and nothing is measured.
        var rid = new MsBuildArgument($"/p:RuntimeIdentifier={RuntimeInformation.RuntimeIdentifier}");
        var config = DefaultConfig.Instance.AddJob(Job.Default.WithArguments([rid]).AsMutator());
        bool runsNothing = args.Any(a => a is "--list" or "--help" or "-h" or "--info" or "--version");
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config).ToList();
        int ran = summaries.Sum(s => s.Reports.Count(r => r.Success));
        int asked = summaries.Sum(s => s.BenchmarksCases.Length);
        if (!runsNothing && (ran == 0 || ran < asked))
        {
            Console.Error.WriteLine($"{ran} of {asked} benchmarks ran");
            return 1;
        }
        return 0;
    }
}
