/*
 * Kills a separate writer process at random moments and checks what it left on disk, ten times
 * over on the same folder. After each kill the save must open without diagnostics or backups, pass
 * the StressRecord consistency check and hold a higher counter than before.
 */
using System.Diagnostics;
using Lightkeep.Engine.Storage;
using Lightkeep.StoreStress;

namespace Lightkeep.Tests.Storage;

public sealed class StoreCrashDurabilityTests
{
    private const int Kills = 10;
    private const int MinRunMilliseconds = 20;
    private const int MaxRunMilliseconds = 200;
    private static readonly TimeSpan StartupLimit = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task Killing_the_writer_mid_flush_never_leaves_a_mixed_or_damaged_save()
    {
        using var folder = new TempFolder();
        // The seed is part of the failure messages. It repeats the delays, but not the exact
        // instant at which a kill hits the writer.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int lastCounter = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            // The upper bound of Next is exclusive, hence the + 1: runs last from 20 to 200 ms.
            await RunAndKillAsync(folder.Path, TimeSpan.FromMilliseconds(random.Next(MinRunMilliseconds, MaxRunMilliseconds + 1)));

            var diagnostics = new List<string>();
            using var store = new JsonFileStore(folder.Path, diagnostics.Add);
            string context = $"kill {kill}, seed {seed}";

            Assert.True(diagnostics.Count == 0, $"{context}: {string.Join(" | ", diagnostics)}");
            Assert.Empty(folder.FilesMatching("*.damaged-*"));
            Assert.Null(StressRecord.FindInconsistency(store));
            int counter = store.GetInt(StressRecord.CounterKey);
            // Each run resumes from what the previous one saved, so the counter never goes backwards.
            Assert.True(counter > lastCounter, $"{context}: counter {counter} after {lastCounter}");
            lastCounter = counter;
        }
    }

    private static async Task RunAndKillAsync(string dataFolder, TimeSpan runFor)
    {
        var start = new ProcessStartInfo(DotnetHost(), [StressDll(), dataFolder])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("could not start the stress writer");
        try
        {
            // The run time is counted from the "ready" line, so a slow start does not eat into it.
            // StartupLimit bounds this wait only.
            string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(StartupLimit);
            Assert.Equal("ready", line);
            await Task.Delay(runFor);
        }
        finally
        {
            // In the finally block, so the child also ends when it never became ready. Waiting for
            // the exit matters: the caller opens the same folder next, and the writer must be gone
            // by then.
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    private static string StressDll()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Lightkeep.StoreStress.dll");
        Assert.True(File.Exists(path), $"the stress writer was not built beside the tests: {path}");
        return path;
    }

    // The dotnet CLI tells the processes it starts where it lives; fall back to PATH when run some other way.
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
