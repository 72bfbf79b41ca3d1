using System.Buffers;
using System.Text.Json;
using Lightkeep.Engine.Storage;

namespace Lightkeep.Services;

/// <summary>
/// The player's settings, kept in <c>settings.json</c> beside the saved progress so that erasing progress
/// leaves them alone.
/// </summary>
/// <remarks>
/// Loading never throws and never silently discards the player's file: a file with a bad field, or one that
/// cannot be understood at all, is set aside as <c>settings.json.damaged-…</c>, reported in one line and
/// rewritten. Each field falls back to its default on its own, so one bad volume cannot switch the event log
/// back on; a missing property takes its default, so older files keep working as settings are added.
/// </remarks>
public sealed record GameSettings
{
    public const string FileName = "settings.json";

    public const string RewardedVideoAlways = "always";
    public const string RewardedVideoNever = "never";
    public const string RewardedVideoAfterDelay = "after_delay";

    /// <summary>The ad service's application key for this game.</summary>
    public const string DefaultAdAppKey = "7e1c5b0d94f6a28c3e7d1b5f09a4c6e28d3f7b1a5c9e0d64";
    public const int AdAppKeyLength = 48;

    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    // Bounds that keep a hand-edited file from opening an unusable window.
    public const int MinWindowDimension = 100;
    public const int MaxWindowDimension = 16384;

    /// <summary>How far from the desktop's origin a remembered window corner may be; several monitors stay well inside.</summary>
    public const int MaxWindowPosition = 100_000;

    public const float DefaultMusicVolume = 0.6f;

    public const float DefaultRewardedVideoDelaySeconds = 5f;
    public const float MaxRewardedVideoDelaySeconds = 3600f;

    public const float DefaultAdCooldownSeconds = 180f;
    public const float MaxAdCooldownSeconds = 86_400f;
    public const int DefaultAdDailyCap = 5;
    public const int MaxAdDailyCap = 1000;

    /// <summary>0 (silent) to 1 (full).</summary>
    public float MasterVolume { get; set; } = 1f;

    public bool Mute { get; set; }

    /// <summary>0 to 1: the sound effects, beneath the master volume.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>0 to 1: the music, beneath the master volume.</summary>
    public float MusicVolume { get; set; } = DefaultMusicVolume;

    /// <summary>Punches and shakes keep their timing but do not move anything.</summary>
    public bool ReducedMotion { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>The window size the player chose; null until they do, so the first window fits their screen.</summary>
    public int? WindowWidth { get; set; }

    public int? WindowHeight { get; set; }

    /// <summary>Where the player left the window (its top-left corner on the desktop); null lets the system place it.</summary>
    public int? WindowX { get; set; }

    public int? WindowY { get; set; }

    public bool EventLogEnabled { get; set; } = true;

    /// <summary>One of <see cref="RewardedVideoAlways"/>, <see cref="RewardedVideoNever"/>, <see cref="RewardedVideoAfterDelay"/>.</summary>
    public string RewardedVideoAvailability { get; set; } = RewardedVideoAfterDelay;

    /// <summary>How long a rewarded video takes to become available when the availability is <see cref="RewardedVideoAfterDelay"/>.</summary>
    public float RewardedVideoDelaySeconds { get; set; } = DefaultRewardedVideoDelaySeconds;

    /// <summary>Seconds of the game's unscaled clock after a shown video before the next one loads.</summary>
    public float AdCooldownSeconds { get; set; } = DefaultAdCooldownSeconds;

    /// <summary>Rewarded videos shown at most per calendar day.</summary>
    public int AdDailyCap { get; set; } = DefaultAdDailyCap;

    /// <summary>48 lowercase hex characters.</summary>
    public string AdAppKey { get; set; } = DefaultAdAppKey;

    /// <summary>The largest settings.json that is read; a real one is a few hundred bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Every field that loads from the file: its name, the values it accepts and the property it sets. The
    /// default is the property's own initial value. A new setting adds its property and one line here.
    /// </summary>
    private static readonly SettingsField[] Fields =
    [
        SettingsField.Number("masterVolume", 0f, 1f, (s, v) => s.MasterVolume = v),
        SettingsField.Flag("mute", (s, v) => s.Mute = v),
        SettingsField.Number("effectsVolume", 0f, 1f, (s, v) => s.EffectsVolume = v),
        SettingsField.Number("musicVolume", 0f, 1f, (s, v) => s.MusicVolume = v),
        SettingsField.Flag("reducedMotion", (s, v) => s.ReducedMotion = v),
        SettingsField.Flag("fullscreen", (s, v) => s.Fullscreen = v),
        SettingsField.OptionalWhole("windowWidth", MinWindowDimension, MaxWindowDimension, (s, v) => s.WindowWidth = v),
        SettingsField.OptionalWhole("windowHeight", MinWindowDimension, MaxWindowDimension, (s, v) => s.WindowHeight = v),
        SettingsField.OptionalWhole("windowX", -MaxWindowPosition, MaxWindowPosition, (s, v) => s.WindowX = v),
        SettingsField.OptionalWhole("windowY", -MaxWindowPosition, MaxWindowPosition, (s, v) => s.WindowY = v),
        SettingsField.Flag("eventLogEnabled", (s, v) => s.EventLogEnabled = v),
        SettingsField.OneOf("rewardedVideoAvailability", [RewardedVideoAlways, RewardedVideoNever, RewardedVideoAfterDelay],
            (s, v) => s.RewardedVideoAvailability = v),
        SettingsField.Number("rewardedVideoDelaySeconds", 0f, MaxRewardedVideoDelaySeconds, (s, v) => s.RewardedVideoDelaySeconds = v),
        SettingsField.Number("adCooldownSeconds", 0f, MaxAdCooldownSeconds, (s, v) => s.AdCooldownSeconds = v),
        SettingsField.Whole("adDailyCap", 0, MaxAdDailyCap, (s, v) => s.AdDailyCap = v),
    ];

    // Checked on its own: a bad key falls back to the game's key without setting the file aside.
    private const string AdAppKeyField = "adAppKey";

    /// <summary>The names of the fields that load from the file (the ad key included).</summary>
    internal static IEnumerable<string> LoadedFieldNames => Fields.Select(f => f.Name).Append(AdAppKeyField);

    /// <summary>
    /// Reads <c>settings.json</c> from <paramref name="folder"/>. A missing file yields defaults and writes them
    /// out. Each field loads on its own: a field with a wrong type or out of its range keeps its default, the
    /// others keep the file's values, and the file is set aside and rewritten; a file that is not a settings
    /// object at all yields defaults after being set aside; an invalid ad key alone falls back to
    /// <see cref="DefaultAdAppKey"/>. Each problem is one line on <paramref name="diagnostic"/> (standard error when null).
    /// </summary>
    public static GameSettings Load(string folder, Action<string>? diagnostic = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Action<string> sink = diagnostic ?? StorageDiagnostics.Default;
        string path = Path.Combine(folder, FileName);
        AtomicFile.DiscardTemp(path);

        switch (BoundedFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string readProblem))
        {
            case BoundedReadResult.Missing:
                var defaults = new GameSettings();
                defaults.Save(folder, sink);
                return defaults;
            case BoundedReadResult.Failed:
                // Leave an unreadable file where it is: it may be fine once whatever holds it lets go.
                StorageDiagnostics.Report(sink, $"could not read {path} ({readProblem}); using default settings");
                return new GameSettings();
            case BoundedReadResult.Refused:
                return ReplaceMalformed(folder, path, readProblem, new GameSettings(), sink);
        }

        ReadOnlyMemory<byte> json = SettingsField.WithoutByteOrderMark(bytes);

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReaderOptions);
        }
        catch (JsonException e)
        {
            return ReplaceMalformed(folder, path, "not valid settings JSON: " + e.Message, new GameSettings(), sink);
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return ReplaceMalformed(folder, path, "it does not hold a settings object", new GameSettings(), sink);

            var loaded = new GameSettings();
            var problems = new List<string>();
            // a field given twice keeps its default: which of the two the player meant is anyone's guess
            HashSet<string> twice = SettingsField.NamesGivenTwice(root);
            foreach (SettingsField field in Fields)
            {
                if (twice.Contains(field.Name)) problems.Add($"{field.Name} {SettingsField.GivenTwice}");
                else if (field.Apply(root, loaded) is string problem) problems.Add($"{field.Name} {problem}");
            }

            if (twice.Contains(AdAppKeyField)) problems.Add($"{AdAppKeyField} {SettingsField.GivenTwice}");
            else if (root.TryGetProperty(AdAppKeyField, out JsonElement key))
            {
                string? text = key.ValueKind == JsonValueKind.String ? SettingsField.TryText(key) : null;
                if (IsValidAdAppKey(text)) loaded.AdAppKey = text!;
                else
                    StorageDiagnostics.Report(sink,
                        $"{FileName} has an ad app key that is not {AdAppKeyLength} lowercase hex characters; using the default key");
            }

            if (problems.Count > 0)
                return ReplaceMalformed(folder, path, string.Join("; ", problems) + "; those use their defaults", loaded, sink);
            return loaded;
        }
    }

    // People edit this file by hand; a comment or trailing comma should not cost them their settings.
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Writes <c>settings.json</c> atomically. A failure is reported in one line and returns false.</summary>
    public bool Save(string folder, Action<string>? diagnostic = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = Path.Combine(folder, FileName);
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(this, GameSettingsJsonContext.Default.GameSettings);
        try
        {
            AtomicFile.Write(path, [.. bytes, (byte)'\n']);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StorageDiagnostics.Report(diagnostic ?? StorageDiagnostics.Default, $"could not save settings to {path} ({e.Message})");
            return false;
        }
    }

    public static bool IsValidAdAppKey(string? key) =>
        key is { Length: AdAppKeyLength } && key.AsSpan().IndexOfAnyExcept(LowerHexDigits) < 0;

    private static readonly SearchValues<char> LowerHexDigits = SearchValues.Create("0123456789abcdef");

    /// <summary>Sets the player's file aside and puts <paramref name="replacement"/> in its place.</summary>
    private static GameSettings ReplaceMalformed(string folder, string path, string problem, GameSettings replacement, Action<string> sink)
    {
        try
        {
            string backup = DamagedFileBackup.MoveAside(path, DateTime.Now);
            StorageDiagnostics.Report(sink, $"{FileName} in {folder} was malformed ({problem}); kept it as {Path.GetFileName(backup)}");
            replacement.Save(folder, sink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not writing over it either: the player's file stays as it was for them to fix.
            StorageDiagnostics.Report(sink,
                $"{FileName} in {folder} was malformed ({problem}) and could not be moved aside ({e.Message})");
        }

        return replacement;
    }
}
