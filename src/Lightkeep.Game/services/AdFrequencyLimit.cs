using System.Globalization;
using System.Text.Json;
using Lightkeep.Engine.Storage;

namespace Lightkeep.Services;

/// <summary>
/// How many rewarded videos the ad stand-in has shown on which UTC day, and how long the next one still takes to
/// load, kept in <c>ads.json</c> in the data folder. Erasing progress leaves it, as a real network's memory of
/// the device would; a damaged file is kept aside and each field that did not read starts afresh, so nothing is
/// spent by it.
/// </summary>
public sealed class AdFrequencyLimit
{
    public const string FileName = "ads.json";
    private const string DayField = "day";
    private const string ShownField = "shownToday";
    private const string CooldownField = "cooldownLeftSeconds";
    private const string DayFormat = "yyyy-MM-dd";
    private const int MaxShown = 1_000_000;

    private readonly string? _path;
    private readonly Action<string> _diagnostic;

    private AdFrequencyLimit(string? path, Action<string> diagnostic)
    {
        _path = path;
        _diagnostic = diagnostic;
    }

    /// <summary>The calendar day <see cref="ShownToday"/> counts for.</summary>
    public DateOnly Day { get; private set; }
    public int ShownToday { get; private set; }
    /// <summary>Seconds the next video still took to load when the state was last written.</summary>
    public double CooldownLeft { get; private set; }

    /// <summary>A limit that lives in memory only, with nothing spent.</summary>
    public static AdFrequencyLimit InMemory() => new(null, _ => { });

    /// <summary>The largest ads.json that is read; a real one is under a hundred bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads <c>ads.json</c> from <paramref name="folder"/>; a missing file is a fresh limit. It is read as
    /// settings.json is: only a regular file of at most <see cref="MaxFileBytes"/>, a byte order mark allowed, each
    /// field on its own (a bad one takes its default, nothing spent, and the file is kept aside with one line).
    /// </summary>
    public static AdFrequencyLimit Load(string folder, Action<string>? diagnostic = null)
    {
        var sink = diagnostic ?? StorageDiagnostics.Default;
        string path = Path.Combine(folder, FileName);
        var limit = new AdFrequencyLimit(path, sink);
        AtomicFile.DiscardTemp(path);
        string? problem;
        switch (BoundedFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string readProblem))
        {
            case BoundedReadResult.Missing:
                return limit;
            case BoundedReadResult.Failed:
                // left where it is: it may read again once whatever holds it lets go
                StorageDiagnostics.Report(sink, $"could not read {path} ({readProblem}); videos start with a fresh limit");
                return limit;
            case BoundedReadResult.Refused:
                problem = readProblem;
                break;
            default:
                problem = limit.Read(bytes);
                break;
        }
        if (problem == null) return limit;

        try
        {
            string backup = DamagedFileBackup.MoveAside(path, DateTime.Now);
            StorageDiagnostics.Report(sink, $"{FileName} in {folder} was malformed ({problem}); kept it as {Path.GetFileName(backup)}; what did not read starts afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StorageDiagnostics.Report(sink, $"{FileName} in {folder} was malformed ({problem}) and could not be moved aside ({e.Message})");
        }
        return limit;
    }

    /// <summary>
    /// Starts a new day's count when <paramref name="today"/> (a UTC date) is later than the day counted. An
    /// earlier date means the clock was set back: the count carries over to it rather than starting afresh, and
    /// the day counted moves back with the clock, so the next midnight still brings new videos and nobody waits
    /// for the old date to come round again.
    /// </summary>
    public void RollTo(DateOnly today)
    {
        if (today == Day) return;
        if (today > Day) ShownToday = 0;
        Day = today;
    }

    /// <summary>Counts a shown video and writes the state at once: a video is never forgotten by a crash.</summary>
    public void CountShown(DateOnly today, double cooldown)
    {
        RollTo(today);
        ShownToday++;
        Save(cooldown);
    }

    /// <summary>Writes the state with the cooldown still to run; a failure is one line and the game goes on.</summary>
    public void Save(double cooldownLeft)
    {
        CooldownLeft = Math.Max(0, cooldownLeft);
        if (_path == null) return;
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString(DayField, Day.ToString(DayFormat, CultureInfo.InvariantCulture));
            json.WriteNumber(ShownField, ShownToday);
            json.WriteNumber(CooldownField, Math.Round(CooldownLeft, 3));
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try { AtomicFile.Write(_path, buffer.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StorageDiagnostics.Report(_diagnostic, $"could not save {_path} ({e.Message})");
        }
    }

    /// <summary>
    /// Each field the file holds: its name and how it loads, null when it did and what is wrong otherwise. A
    /// missing field keeps its fresh value, so a file from an older game still reads.
    /// </summary>
    private static readonly (string Name, Func<AdFrequencyLimit, JsonElement, string?> Apply)[] Fields =
    [
        (DayField, (limit, value) =>
        {
            string? text = value.ValueKind == JsonValueKind.String ? SettingsField.TryText(value) : null;
            if (!DateOnly.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                return "is not a date";
            limit.Day = date;
            return null;
        }),
        (ShownField, (limit, value) =>
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int count) || count is < 0 or > MaxShown)
                return "is not a count of videos";
            limit.ShownToday = count;
            return null;
        }),
        (CooldownField, (limit, value) =>
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double seconds)
                || !double.IsFinite(seconds) || seconds < 0 || seconds > GameSettings.MaxAdCooldownSeconds)
                return $"is not a number of seconds from 0 to {GameSettings.MaxAdCooldownSeconds}";
            limit.CooldownLeft = seconds;
            return null;
        }),
    ];

    // what is wrong with the file, or null when it reads; the fields that read are kept either way
    private string? Read(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(SettingsField.WithoutByteOrderMark(bytes)); }
        catch (JsonException e) { return "not valid JSON: " + e.Message; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            var twice = SettingsField.NamesGivenTwice(root);
            var problems = new List<string>();
            foreach (var (name, apply) in Fields)
            {
                if (twice.Contains(name)) problems.Add($"\"{name}\" {SettingsField.GivenTwice}");
                else if (root.TryGetProperty(name, out var value) && apply(this, value) is string problem) problems.Add($"\"{name}\" {problem}");
            }
            return problems.Count == 0 ? null : string.Join("; ", problems);
        }
    }
}
