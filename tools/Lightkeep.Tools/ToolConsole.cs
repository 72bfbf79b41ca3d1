using Spectre.Console;

namespace Lightkeep.Simulation;

/// <summary>What the simulation commands share at their edges: the output folder, the progress line, the notes after it.</summary>
public static class ToolConsole
{
    private const int MaxDiagnosticsShown = 10;

    /// <summary>Creates the output folder; null (with one line on standard error) when it cannot be used.</summary>
    public static string? OutputFolder(string path)
    {
        try { return Directory.CreateDirectory(path).FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"lightkeep-tools: cannot use the output folder {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The progress line both commands show while they play: what is running, a bar, time gone and left.</summary>
    public static Progress Progress(IAnsiConsole console) => console.Progress()
        .AutoClear(false)
        .HideCompleted(false)
        .Columns(new TaskDescriptionColumn { Alignment = Justify.Left }, new ProgressBarColumn(), new PercentageColumn(),
            new ElapsedTimeColumn(), new RemainingTimeColumn(), new SpinnerColumn());

    /// <summary>Shown once the progress line is done with the terminal; the same line from every run is shown once.</summary>
    public static void ShowDiagnostics(IEnumerable<string> diagnostics)
    {
        foreach (var line in diagnostics.Distinct().Take(MaxDiagnosticsShown)) Console.Error.WriteLine(line);
    }
}
