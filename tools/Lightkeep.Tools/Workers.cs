using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Lightkeep.Simulation;

/// <summary>One run for a worker: a world played once by a person, from a fresh install that reached it.</summary>
public sealed record RunTask(int World, int Run, int Seed, PlayerModel Player, long FrameLimit, int StopAfterWave = 0);

/// <summary>
/// Shares simulation work among worker processes. The game keeps its state in process-wide statics, so one
/// process plays one thing at a time; several processes play side by side. Work item i goes to worker i mod N
/// and every result names its item, so the results are the same whatever N is.
/// </summary>
public static class Workers
{
    /// <summary>The first argument that makes the tools a worker: it reads its work from standard input.</summary>
    public const string WorkerArgument = "__worker";

    private const string ResultPrefix = "R ";
    private const string DiagnosticPrefix = "D ";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = false };

    private sealed record Batch(string Kind, RunTask[]? Runs, CareerOptions? Career, int[] Items);

    private const string RunsKind = "runs";
    private const string CareersKind = "careers";

    /// <summary>Plays every run task; <paramref name="onResult"/> hears each as it finishes, on this thread.</summary>
    public static void PlayRuns(IReadOnlyList<RunTask> tasks, int jobs, Action<int, RunResult> onResult, Action<string> diagnostic)
    {
        if (jobs <= 1 || tasks.Count <= 1)
        {
            for (int i = 0; i < tasks.Count; i++) onResult(i, Play(tasks[i], diagnostic));
            return;
        }
        PlayRunsIn(null, tasks, Enumerable.Range(0, tasks.Count).ToArray(), jobs, onResult, diagnostic);
    }

    /// <summary>
    /// Plays the run tasks named by <paramref name="items"/> in worker processes of the tools build whose main
    /// assembly is <paramref name="toolsDll"/> (null: this build), which reads its data files from beside it.
    /// </summary>
    public static void PlayRunsIn(string? toolsDll, IReadOnlyList<RunTask> tasks, int[] items, int jobs, Action<int, RunResult> onResult, Action<string> diagnostic) =>
        Spread(items, jobs, toolsDll, part => new Batch(RunsKind, tasks.ToArray(), null, part),
            line =>
            {
                var (item, result) = JsonSerializer.Deserialize<ItemResult<RunResult>>(line, Json)!;
                onResult(item, result);
            }, diagnostic);

    /// <summary>Plays every career; <paramref name="onRun"/> hears each run as it finishes, on this thread.</summary>
    public static void PlayCareers(CareerOptions options, Action<CareerRun> onRun, Action<string> diagnostic)
    {
        if (options.Jobs <= 1 || options.Careers <= 1)
        {
            for (int c = 1; c <= options.Careers; c++) CareerSimulator.PlayCareer(c, options, onRun, diagnostic);
            return;
        }
        PlayCareersIn(null, options, Enumerable.Range(0, options.Careers).ToArray(), options.Jobs, onRun, diagnostic);
    }

    /// <summary>Plays the careers numbered <paramref name="items"/> (from 0) in workers of the tools build <paramref name="toolsDll"/>.</summary>
    public static void PlayCareersIn(string? toolsDll, CareerOptions options, int[] items, int jobs, Action<CareerRun> onRun, Action<string> diagnostic) =>
        Spread(items, jobs, toolsDll, part => new Batch(CareersKind, null, options, part),
            line => onRun(JsonSerializer.Deserialize<CareerRun>(line, Json)!), diagnostic);

    private static RunResult Play(RunTask t, Action<string> diagnostic) =>
        BalanceSimulator.PlayRun(t.World, t.Run, t.Seed, t.Player, t.FrameLimit, diagnostic, t.StopAfterWave);

    private sealed record ItemResult<T>(int Item, T Result);

    /// <summary>The worker's side: reads one batch from standard input and writes a line per result.</summary>
    public static int Serve(TextReader input, TextWriter output)
    {
        var batch = JsonSerializer.Deserialize<Batch>(input.ReadToEnd(), Json)
            ?? throw new InvalidDataException("a worker was given no work");
        var gate = new object();
        void Diagnostic(string line)
        {
            lock (gate) output.WriteLine(DiagnosticPrefix + line.ReplaceLineEndings(" "));
        }
        void Result(string json)
        {
            lock (gate) { output.WriteLine(ResultPrefix + json); output.Flush(); }
        }
        foreach (int item in batch.Items)
        {
            if (batch.Kind == RunsKind)
                Result(JsonSerializer.Serialize(new ItemResult<RunResult>(item, Play(batch.Runs![item], Diagnostic)), Json));
            else
                CareerSimulator.PlayCareer(item + 1, batch.Career!, run => Result(JsonSerializer.Serialize(run, Json)), Diagnostic);
        }
        output.Flush();
        return 0;
    }

    private static void Spread(int[] all, int jobs, string? toolsDll, Func<int[], Batch> batchOf, Action<string> onResult, Action<string> diagnostic)
    {
        int count = all.Length;
        int workers = Math.Min(jobs, count);
        var lines = new BlockingCollection<(int Worker, string? Line)>();
        var processes = new List<Process>();
        var errors = new ConcurrentDictionary<int, string>();
        try
        {
            for (int w = 0; w < workers; w++)
            {
                int[] items = Enumerable.Range(0, count).Where(i => i % workers == w).Select(i => all[i]).ToArray();
                var process = Process.Start(WorkerStart(toolsDll)) ?? throw new InvalidOperationException("could not start a worker process");
                processes.Add(process);
                int id = w;
                process.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.AddOrUpdate(id, e.Data, (_, old) => old + "\n" + e.Data); };
                process.BeginErrorReadLine();
                process.StandardInput.Write(JsonSerializer.Serialize(batchOf(items), Json));
                process.StandardInput.Close();
                var reader = new Thread(() =>
                {
                    string? line;
                    while ((line = process.StandardOutput.ReadLine()) != null) lines.Add((id, line));
                    lines.Add((id, null));
                })
                { IsBackground = true };
                reader.Start();
            }
            int open = workers;
            while (open > 0)
            {
                var (worker, line) = lines.Take();
                if (line == null)
                {
                    open--;
                    var process = processes[worker];
                    process.WaitForExit();
                    if (process.ExitCode != 0)
                        throw new InvalidOperationException($"worker {worker + 1} failed (exit {process.ExitCode}): "
                            + errors.GetValueOrDefault(worker, "no message"));
                }
                else if (line.StartsWith(ResultPrefix, StringComparison.Ordinal)) onResult(line[ResultPrefix.Length..]);
                else if (line.StartsWith(DiagnosticPrefix, StringComparison.Ordinal)) diagnostic(line[DiagnosticPrefix.Length..]);
            }
        }
        finally
        {
            foreach (var p in processes)
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
        }
    }

    /// <summary>
    /// Starts this same tools build as a worker: through the dotnet host that runs us (tests, <c>dotnet x.dll</c>),
    /// or through the tools' own launcher.
    /// </summary>
    private static ProcessStartInfo WorkerStart(string? toolsDll)
    {
        string dll = toolsDll ?? typeof(Workers).Assembly.Location;
        string? self = Environment.ProcessPath;
        var start = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string launcher = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        if (toolsDll != null)
        {
            // another build's assembly always goes through the dotnet host: its launcher may be a link to ours
            start.FileName = self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
            start.ArgumentList.Add(dll);
        }
        else if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.FileName = self;
            start.ArgumentList.Add(dll);
        }
        else if (File.Exists(launcher))
        {
            start.FileName = launcher;
        }
        else
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(dll);
        }
        start.ArgumentList.Add(WorkerArgument);
        return start;
    }
}
