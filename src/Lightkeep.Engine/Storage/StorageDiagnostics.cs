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

    /// <summary>Prefixes and collapses a message to a single line before it goes to <paramref name="sink"/>.</summary>
    public static void Report(Action<string> sink, string message) =>
        sink(Prefix + message.ReplaceLineEndings(" ").Trim());
}
