using System.Globalization;
using System.Text;
using System.Text.Json;
using Lightkeep.Engine.Storage;

namespace Lightkeep.Services;

/// <summary>
/// Our analytics service: local and private. Each design event is appended as one JSON line (time and name)
/// to <c>analytics.jsonl</c> in the data folder; nothing leaves the machine. The player can switch it off in
/// the settings. Sending never fails from the game's side: a write error is reported once and ignored.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";
    private const int RecentLimit = 2000;

    private readonly string? _path;
    private readonly Action<string> _diagnostic;
    private readonly Queue<string> _recent = new();
    private bool _writeFailed;

    /// <param name="folder">Where the log lives; null keeps events in memory only.</param>
    public AnalyticsService(string? folder, bool enabled = true, Action<string>? diagnostic = null, Func<DateTime>? clock = null)
    {
        _path = folder == null ? null : Path.Combine(folder, FileName);
        Enabled = enabled;
        _diagnostic = diagnostic ?? (line => Console.Error.WriteLine(line));
        Clock = clock ?? (() => DateTime.UtcNow);
    }

    public bool Enabled { get; set; }
    public bool IsInitialized { get; private set; }
    public int InitializeCount { get; private set; }
    public Func<DateTime> Clock { get; set; }
    public string? LogPath => _path;

    /// <summary>The most recent event names sent (newest last), kept for tests and the soak run.</summary>
    public IReadOnlyCollection<string> Recent => _recent;

    /// <summary>Starts the service; later calls (from later scenes) are accepted and change nothing.</summary>
    public void Initialize()
    {
        InitializeCount++;
        IsInitialized = true;
    }

    /// <summary>Sends a design event that carries only its name.</summary>
    public void SendDesignEvent(string name)
    {
        _recent.Enqueue(name);
        while (_recent.Count > RecentLimit) _recent.Dequeue();
        if (!Enabled || _path == null) return;
        try
        {
            string time = Clock().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            string line = "{\"time\":" + JsonSerializer.Serialize(time) + ",\"name\":" + JsonSerializer.Serialize(name) + "}\n";
            // whole or not at all, and only to a regular file: a pipe in its place would hang the game
            RegularFile.AppendWhole(_path, Encoding.UTF8.GetBytes(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_writeFailed) return;
            _writeFailed = true;
            _diagnostic($"lightkeep: could not write the event log {_path}: {e.Message}");
        }
    }

    /// <summary>How much of the log's end is read to show its last lines: a long log is never read whole.</summary>
    private const int TailBytes = 16 * 1024;

    /// <summary>
    /// The last <paramref name="count"/> lines of the log on disk, oldest first, for the settings screen's
    /// "what is recorded" view. A missing or unreadable log gives none.
    /// </summary>
    public IReadOnlyList<string> ReadLastLines(int count)
    {
        if (_path == null || count <= 0) return Array.Empty<string>();
        try
        {
            using var stream = RegularFile.OpenRead(_path, out _, out _);
            if (stream == null) return Array.Empty<string>();
            long start = Math.Max(0, stream.Length - TailBytes);
            stream.Seek(start, SeekOrigin.Begin);
            using var reader = new StreamReader(stream);
            var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // reading from the middle of the file starts inside a line: that piece is not shown
            int skip = start > 0 ? 1 : 0;
            return lines.Skip(skip).TakeLast(count).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }
}

/// <summary>Sends a named event to both services: the ad service's custom-event log first, then analytics.</summary>
public static class Analytics
{
    public static void Report(string name)
    {
        GameServices.Ads.LogCustomEvent(name);
        GameServices.Analytics.SendDesignEvent(name);
    }
}
