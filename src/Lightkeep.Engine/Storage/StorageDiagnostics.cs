namespace Lightkeep.Engine.Storage;

/// <summary>
/// Where saved-data problems are reported. Each problem is one line, so a player's log stays readable and a
/// test can count them.
/// </summary>
public static class StorageDiagnostics
{
    public const string Prefix = "lightkeep: ";

    /// <summary>The sink used when none is given: standard error.</summary>
    public static Action<string> Default { get; } = line => Console.Error.WriteLine(line);

    /// <summary>How every line about a write that failed begins, after <see cref="Prefix"/>.</summary>
    public const string SaveFailed = "could not save";

    /// <summary>
    /// <paramref name="sink"/> without the lines about failed writes: for a game told at start that its folder is
    /// read-only, where each file's failure would only repeat that.
    /// </summary>
    public static Action<string> WithoutSaveFailures(Action<string> sink) =>
        line =>
        {
            if (!line.StartsWith(Prefix + SaveFailed, StringComparison.Ordinal))
            {
                sink(line);
            }
        };

    /// <summary>Prefixes and collapses a message to a single line before it goes to <paramref name="sink"/>.</summary>
    public static void Report(Action<string> sink, string message) =>
        sink(Prefix + message.ReplaceLineEndings(" ").Trim());
}
