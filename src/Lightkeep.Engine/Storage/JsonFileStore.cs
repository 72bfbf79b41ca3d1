using System.Globalization;

namespace Lightkeep.Engine.Storage;

/// <summary>
/// Saved progress kept as <c>prefs.json</c> in a folder. Changes live in memory until <see cref="Flush"/>,
/// which the engine calls at the end of every frame and which does nothing unless a value changed.
/// </summary>
/// <remarks>
/// Every write replaces the file atomically (see <see cref="AtomicFile"/>), so a crash or a killed process
/// leaves either the previous save or the new one. Nothing here throws because of the file system or the
/// file's content: a file that cannot be understood (not a regular file, too big, not JSON) is set aside and the
/// store starts empty; a file that parses keeps every entry its <see cref="SaveSchema"/> allows, and when it had
/// to drop one, names them in one line and sets a copy of the original aside. A write that fails is reported once
/// and retried on the next flush, with the values kept in memory meanwhile.
/// </remarks>
public sealed class JsonFileStore : IKeyValueStore, IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// The largest prefs.json that is read. A real save is a few kilobytes; one with a best-wave entry for each
    /// of 20,000 worlds is still well under this.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    private const int MostProblemsNamed = 6;

    private readonly MemoryKeyValueStore _values = new();
    private readonly Action<string> _diagnostic;
    private readonly SaveSchema? _schema;
    private bool _dirty;
    private bool _writeFailing;

    /// <param name="folder">Where <c>prefs.json</c> lives; see <see cref="DataFolder.Resolve"/>.</param>
    /// <param name="diagnostic">Receives one line per problem with the file; standard error when null.</param>
    /// <param name="schema">What each key may hold; without one every entry that reads as a number is kept.</param>
    public JsonFileStore(string folder, Action<string>? diagnostic = null, SaveSchema? schema = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        FilePath = Path.Combine(folder, FileName);
        _diagnostic = diagnostic ?? StorageDiagnostics.Default;
        _schema = schema;
        Load();
    }

    public string FilePath { get; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>How many times the file has been written; lets tests see that clean flushes do nothing.</summary>
    internal int WriteCount { get; private set; }

    public bool HasKey(string key) => _values.HasKey(key);

    public int GetInt(string key) => _values.GetInt(key);

    public float GetFloat(string key) => _values.GetFloat(key);

    public void SetInt(string key, int value) => MarkDirtyIf(_values.Set(key, StoredValue.FromInt(value)));

    public void SetFloat(string key, float value) => MarkDirtyIf(_values.Set(key, StoredValue.FromFloat(value)));

    public void DeleteAll()
    {
        _values.DeleteAll();
        _dirty = true;
    }

    public void Flush()
    {
        if (!_dirty)
        {
            return;
        }

        byte[] bytes = PrefsJsonFormat.Write(_values.Entries);
        try
        {
            AtomicFile.Write(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk would otherwise fill the log at the frame rate: report once per run of failures.
            if (!_writeFailing)
            {
                _writeFailing = true;
                StorageDiagnostics.Report(_diagnostic,
                    $"could not save progress to {FilePath} ({e.Message}); keeping it in memory and retrying");
            }

            return;
        }

        _dirty = false;
        _writeFailing = false;
        WriteCount++;
    }

    public void Dispose() => Flush();

    private void MarkDirtyIf(bool changed) => _dirty |= changed;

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
        string outcome;
        string start = kept.Count == 0 ? "started from defaults" : $"kept the other {kept.Count.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            string backup = DamagedFileBackup.MoveAside(FilePath, DateTime.Now);
            outcome = $"kept the file as {Path.GetFileName(backup)} and {start}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = $"could not move it aside ({e.Message}) and {start}";
        }

        // Write a good file straight away so the next start does not trip over the same damage.
        _dirty = true;
        StorageDiagnostics.Report(_diagnostic,
            $"{FileName} in {Path.GetDirectoryName(FilePath)} was damaged ({problem}); {outcome}");
    }
}
