using System.Globalization;

namespace Lightkeep.Engine.Storage;

/// <summary>
/// Saved progress kept as <c>prefs.json</c> in a folder. Changes live in memory; <see cref="SaveSoon"/>, which the
/// engine calls at the end of every frame, hands them to a background write at most once a second, and
/// <see cref="Flush"/> writes them before it returns.
/// </summary>
/// <remarks>
/// <para>
/// Every write replaces the file atomically (see <see cref="AtomicFile"/>), so a crash or a killed process leaves
/// either an earlier save or a later one, never a mix. The values are copied on the calling thread, so a write
/// holds exactly what the store held at that moment; writes happen one at a time and in order, and a background
/// write is never allowed to land after a newer one. A crash loses at most the ordinary changes of the last
/// <see cref="WriteInterval"/>; what the game flushes is never lost once the call returns.
/// </para>
/// <para>
/// Nothing here throws because of the file system. A file that cannot be understood is set aside and the store
/// starts empty; a file that parses keeps every entry its <see cref="SaveSchema"/> allows and sets a copy of
/// the original aside when it had to drop one. A write that fails is reported once per run of failures and the
/// values stay in memory; background writes then wait 1 s, 2 s, 4 s … up to 30 s between attempts, while a
/// <see cref="Flush"/> always tries once at once.
/// </para>
/// </remarks>
public sealed class JsonFileStore : IKeyValueStore, IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// The largest prefs.json that is read, and so the largest that is written (see <see cref="FitToReadLimit"/>).
    /// A real save is a few kilobytes; one with a best-wave entry for each of 20,000 worlds is still well under this.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    // What an entry can take in the file beyond its key's characters (indent, quotes, colon, the longest
    // number, comma, newline), and what the two sections around the entries take.
    private const int EntryBytesBeyondKey = 32;
    private const int FrameBytes = 64;
    // An escaped character takes at most six bytes (\uXXXX).
    private const int MostBytesPerKeyChar = 6;

    /// <summary>Ordinary changes reach the disk at most this often.</summary>
    public static readonly TimeSpan WriteInterval = TimeSpan.FromSeconds(1);

    /// <summary>After a failed write, background writes wait this long, doubling per failure up to <see cref="LongestBackoff"/>.</summary>
    public static readonly TimeSpan FirstBackoff = TimeSpan.FromSeconds(1);

    public static readonly TimeSpan LongestBackoff = TimeSpan.FromSeconds(30);

    private const int MostProblemsNamed = 6;

    private readonly MemoryKeyValueStore _values = new();
    private readonly Action<string> _diagnostic;
    private readonly TimeProvider _clock;
    private readonly SaveSchema? _schema;

    // Owned by the calling (game) thread.
    private long _changes;
    private Task? _inFlight;
    private long _lastWriteStarted = long.MinValue;

    // Shared with the background writer; read and written under _state.
    private readonly Lock _state = new();
    private long _saved;
    private int _failuresInARow;
    private long _retryAfter = long.MinValue;
    private int _writeCount;
    private int _failedWriteCount;
    private bool _shedReported;
    private DateTimeOffset _inSyncAt;
    private string _lastFailure = "";

    /// <param name="folder">Where <c>prefs.json</c> lives; see <see cref="DataFolder.Resolve"/>.</param>
    /// <param name="diagnostic">Receives one line per problem with the file; standard error when null.</param>
    /// <param name="schema">What each key may hold; without one every entry that reads as a number is kept.</param>
    /// <param name="clock">The time that paces writes; the system's when null.</param>
    public JsonFileStore(string folder, Action<string>? diagnostic = null, SaveSchema? schema = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        FilePath = Path.Combine(folder, FileName);
        _diagnostic = diagnostic ?? StorageDiagnostics.Default;
        _schema = schema;
        _clock = clock ?? TimeProvider.System;
        Load();
        _inSyncAt = _clock.GetLocalNow();
    }

    /// <summary>True while the file lacks changes the store holds: the last write failed, or none has run since.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_state)
            {
                return _changes != _saved;
            }
        }
    }

    /// <summary>
    /// What could not be saved, in one line for a game that is ending: since when (the moment the last good
    /// write took its copy) and why the last write failed. Null when everything is on disk.
    /// </summary>
    public string? UnsavedReport()
    {
        DateTimeOffset since;
        string why;
        lock (_state)
        {
            if (_changes == _saved)
            {
                return null;
            }

            since = _inSyncAt;
            why = _lastFailure;
        }

        string reason = why.Length > 0 ? $" ({why})" : "";
        return $"progress since {since.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} could not be saved to {FilePath}{reason}";
    }

    public string FilePath { get; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>How many times the file has been written; lets tests see that clean flushes do nothing.</summary>
    internal int WriteCount
    {
        get
        {
            lock (_state)
            {
                return _writeCount;
            }
        }
    }

    /// <summary>How many writes have failed; lets tests see the back-off.</summary>
    internal int FailedWriteCount
    {
        get
        {
            lock (_state)
            {
                return _failedWriteCount;
            }
        }
    }

    /// <summary>Whether a background write has been started and not finished yet.</summary>
    internal bool IsWriting => _inFlight is { IsCompleted: false };

    public bool HasKey(string key) => _values.HasKey(key);

    public int GetInt(string key) => _values.GetInt(key);

    public float GetFloat(string key) => _values.GetFloat(key);

    public void SetInt(string key, int value) => MarkDirtyIf(_values.Set(key, StoredValue.FromInt(value)));

    public void SetFloat(string key, float value) => MarkDirtyIf(_values.Set(key, StoredValue.FromFloat(value)));

    public void DeleteAll()
    {
        _values.DeleteAll();
        _changes++;
    }

    public void SaveSoon()
    {
        if (_inFlight != null)
        {
            if (!_inFlight.IsCompleted)
            {
                return;
            }

            _inFlight = null;
        }

        long now = _clock.GetTimestamp();
        lock (_state)
        {
            if (_changes == _saved || now < _retryAfter)
            {
                return;
            }
        }

        if (_lastWriteStarted != long.MinValue && _clock.GetElapsedTime(_lastWriteStarted, now) < WriteInterval)
        {
            return;
        }

        _lastWriteStarted = now;
        FitToReadLimit();
        KeyValuePair<string, StoredValue>[] snapshot = [.. _values.Entries];
        long generation = _changes;
        DateTimeOffset takenAt = _clock.GetLocalNow();
        _inFlight = Task.Run(() => Write(snapshot, generation, takenAt));
    }

    public void Flush()
    {
        // Waiting first keeps writes in order: the older background write lands before this one, never after.
        WaitForBackgroundWrite();
        lock (_state)
        {
            if (_changes == _saved)
            {
                return;
            }
        }

        _lastWriteStarted = _clock.GetTimestamp();
        FitToReadLimit();
        Write([.. _values.Entries], _changes, _clock.GetLocalNow());
    }

    public void Dispose() => Flush();

    /// <summary>Blocks until a background write that is under way has finished (tests, and before a flush).</summary>
    internal void WaitForBackgroundWrite()
    {
        _inFlight?.Wait();
        _inFlight = null;
    }

    /// <summary>
    /// Keeps what is written inside <see cref="MaxFileBytes"/>, since a larger file would be refused whole at the
    /// next start. When the entries would not fit, the ones the schema says the game can best do without are
    /// removed (from memory too, so what is saved is what is held), and that is said once.
    /// </summary>
    private void FitToReadLimit()
    {
        long most = FrameBytes;
        foreach (string key in _values.Keys)
        {
            most += ((long)key.Length * MostBytesPerKeyChar) + EntryBytesBeyondKey;
        }

        // The usual case: even written at its widest the save fits, so nothing is serialised here.
        if (most <= MaxFileBytes)
        {
            return;
        }

        int size = PrefsJsonFormat.Write(_values.Entries).Length;
        if (size <= MaxFileBytes)
        {
            return;
        }

        string[] order = [.. (_schema?.SheddingOrder(_values.Keys) ?? _values.Keys.Order(StringComparer.Ordinal))];
        int next = 0;
        int shed = 0;
        while (size > MaxFileBytes && next < order.Length)
        {
            // Each entry takes at least its key and ten bytes more; remove about enough, then measure again.
            long excess = size - MaxFileBytes;
            while (excess > 0 && next < order.Length)
            {
                string key = order[next++];
                _values.Remove(key);
                shed++;
                excess -= System.Text.Encoding.UTF8.GetByteCount(key) + 10;
            }

            size = PrefsJsonFormat.Write(_values.Entries).Length;
        }

        _changes++;
        if (_shedReported)
        {
            return;
        }

        _shedReported = true;
        StorageDiagnostics.Report(_diagnostic,
            $"{FileName} in {Path.GetDirectoryName(FilePath)} would grow past the {MaxFileBytes / 1024} KiB the game reads back; " +
            $"left out {shed.ToString(CultureInfo.InvariantCulture)} entr{(shed == 1 ? "y" : "ies")} it needs least, " +
            $"from \"{order[0]}\" on");
    }

    private void MarkDirtyIf(bool changed)
    {
        if (changed)
        {
            _changes++;
        }
    }

    private void Write(KeyValuePair<string, StoredValue>[] snapshot, long generation, DateTimeOffset takenAt)
    {
        byte[] bytes = PrefsJsonFormat.Write(snapshot);
        try
        {
            AtomicFile.Write(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first;
            TimeSpan wait;
            lock (_state)
            {
                first = _failuresInARow == 0;
                _failuresInARow++;
                _failedWriteCount++;
                _lastFailure = e.Message;
                wait = BackoffAfter(_failuresInARow);
                _retryAfter = _clock.GetTimestamp() + (long)(wait.TotalSeconds * _clock.TimestampFrequency);
            }

            // A full disk would otherwise fill the log: one line per run of failures.
            if (first)
            {
                StorageDiagnostics.Report(_diagnostic,
                    $"could not save progress to {FilePath} ({e.Message}); keeping it in memory and trying again, " +
                    $"at first after {FirstBackoff.TotalSeconds:0} s and at most every {LongestBackoff.TotalSeconds:0} s");
            }

            return;
        }

        lock (_state)
        {
            if (generation >= _saved)
            {
                _inSyncAt = takenAt;
            }

            _saved = Math.Max(_saved, generation);
            _failuresInARow = 0;
            _retryAfter = long.MinValue;
            _writeCount++;
        }
    }

    internal static TimeSpan BackoffAfter(int failuresInARow)
    {
        double seconds = FirstBackoff.TotalSeconds * Math.Pow(2, Math.Min(failuresInARow - 1, 16));
        return TimeSpan.FromSeconds(Math.Min(seconds, LongestBackoff.TotalSeconds));
    }

    private void Load()
    {
        // A temp file means a write was cut short before its rename; prefs.json still holds the last good save.
        AtomicFile.DiscardTemp(FilePath);

        switch (BoundedFile.TryRead(FilePath, MaxFileBytes, out byte[] bytes, out string readProblem))
        {
            case BoundedReadResult.Missing:
                return;
            case BoundedReadResult.Refused:
                SetAsideDamaged(readProblem, kept: []);
                return;
            case BoundedReadResult.Failed:
                SetAsideDamaged("could not be read: " + readProblem, kept: []);
                return;
        }

        if (!PrefsJsonFormat.TryRead(bytes, out Dictionary<string, StoredValue> values, out List<KeyProblem> unreadable, out string problem))
        {
            SetAsideDamaged(problem, kept: []);
            return;
        }

        List<KeyProblem> dropped = _schema?.Apply(values, unreadable) ?? unreadable;
        foreach ((string key, StoredValue value) in values)
        {
            _values.Set(key, value);
        }

        if (dropped.Count > 0)
        {
            SetAsideDamaged(Describe(dropped), kept: values);
        }
    }

    private static string Describe(List<KeyProblem> dropped)
    {
        IEnumerable<string> named = dropped.Take(MostProblemsNamed).Select(d => $"\"{d.Key}\" {d.Problem}");
        string more = dropped.Count > MostProblemsNamed
            ? $" and {(dropped.Count - MostProblemsNamed).ToString(CultureInfo.InvariantCulture)} more"
            : "";
        return $"dropped {dropped.Count.ToString(CultureInfo.InvariantCulture)} bad entr{(dropped.Count == 1 ? "y" : "ies")}: " +
            string.Join("; ", named) + more;
    }

    private void SetAsideDamaged(string problem, Dictionary<string, StoredValue> kept)
    {
        string start = kept.Count == 0 ? "started from defaults" : $"kept the other {kept.Count.ToString(CultureInfo.InvariantCulture)}";
        string outcome = MoveAside(start);

        // Write a good file straight away so the next start does not trip over the same damage.
        _changes++;
        StorageDiagnostics.Report(_diagnostic,
            $"{FileName} in {Path.GetDirectoryName(FilePath)} was damaged ({problem}); {outcome}");
    }

    private string MoveAside(string start)
    {
        try
        {
            string backup = DamagedFileBackup.MoveAside(FilePath, DateTime.Now);
            return $"kept the file as {Path.GetFileName(backup)} and {start}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message}) and {start}";
        }
    }
}
