namespace Lightkeep.Engine;

/// <summary>
/// Two sinks: the game's own log lines (the few messages the game prints by design) go to standard output,
/// the engine's diagnostics (no audio device, a damaged save recovered, a bad settings file) to standard error,
/// one line each. Tests replace the sinks to read what was written.
/// </summary>
public sealed class Log
{
    private readonly List<string> _gameLines = new();

    public Action<string> GameSink { get; set; } = line => Console.Out.WriteLine(line);
    public Action<string> DiagnosticSink { get; set; } = line => Console.Error.WriteLine(line);

    /// <summary>Every game log line written so far, in order.</summary>
    public IReadOnlyList<string> GameLines => _gameLines;

    public void Info(string line)
    {
        _gameLines.Add(line);
        GameSink(line);
    }

    public void Diagnostic(string line) => DiagnosticSink(line);
}
