using System.Buffers;
using System.Text.Json;
using Lightkeep.Engine.Storage;

namespace Lightkeep.Services;

/// <summary>
/// The player's settings, kept in <c>settings.json</c> beside the saved progress so that erasing progress
/// leaves them alone.
/// </summary>
/// <remarks>
/// Loading never throws and never silently discards the player's file: a file that cannot be understood is
/// set aside as <c>settings.json.damaged-…</c>, reported in one line, and replaced with defaults. A missing
/// property takes its default, so older files keep working as settings are added.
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

    public const float DefaultMusicVolume = 0.6f;

    public const float DefaultRewardedVideoDelaySeconds = 5f;
    public const float MaxRewardedVideoDelaySeconds = 3600f;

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

    /// <summary>48 lowercase hex characters.</summary>
    public string AdAppKey { get; set; } = DefaultAdAppKey;

    /// <summary>
    /// Reads <c>settings.json</c> from <paramref name="folder"/>. A missing file yields defaults and writes them
    /// out; a malformed one yields defaults after being set aside; an invalid ad key alone falls back to
    /// <see cref="DefaultAdAppKey"/>. Each problem is one line on <paramref name="diagnostic"/> (standard error when null).
    /// </summary>
    public static GameSettings Load(string folder, Action<string>? diagnostic = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Action<string> sink = diagnostic ?? StorageDiagnostics.Default;
        string path = Path.Combine(folder, FileName);
        AtomicFile.DiscardTemp(path);

        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                var defaults = new GameSettings();
                defaults.Save(folder, sink);
                return defaults;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leave an unreadable file where it is: it may be fine once whatever holds it lets go.
            StorageDiagnostics.Report(sink, $"could not read {path} ({e.Message}); using default settings");
            return new GameSettings();
        }

        GameSettings? loaded = null;
        string? problem;
        try
        {
            loaded = JsonSerializer.Deserialize(bytes, GameSettingsJsonContext.Default.GameSettings);
            problem = loaded is null ? "it holds null" : loaded.FindProblem();
        }
        catch (JsonException e)
        {
            problem = "not valid settings JSON: " + e.Message;
        }

        if (problem is not null || loaded is null)
        {
            return ReplaceMalformed(folder, path, problem ?? "it holds null", sink);
        }

        if (!IsValidAdAppKey(loaded.AdAppKey))
        {
            StorageDiagnostics.Report(sink,
                $"{FileName} has an ad app key that is not {AdAppKeyLength} lowercase hex characters; using the default key");
            loaded.AdAppKey = DefaultAdAppKey;
        }

        return loaded;
    }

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

    /// <summary>The first value a player could not have meant, or null. The ad key is checked separately.</summary>
    internal string? FindProblem()
    {
        if (!(MasterVolume >= 0f && MasterVolume <= 1f))
        {
            return $"masterVolume {MasterVolume} is outside 0..1";
        }

        if (!(EffectsVolume >= 0f && EffectsVolume <= 1f))
        {
            return $"effectsVolume {EffectsVolume} is outside 0..1";
        }

        if (!(MusicVolume >= 0f && MusicVolume <= 1f))
        {
            return $"musicVolume {MusicVolume} is outside 0..1";
        }

        if (WindowWidth is < MinWindowDimension or > MaxWindowDimension ||
            WindowHeight is < MinWindowDimension or > MaxWindowDimension)
        {
            return $"window size {WindowWidth}x{WindowHeight} is outside {MinWindowDimension}..{MaxWindowDimension}";
        }

        if (RewardedVideoAvailability is not (RewardedVideoAlways or RewardedVideoNever or RewardedVideoAfterDelay))
        {
            return $"rewardedVideoAvailability \"{RewardedVideoAvailability}\" is not one of " +
                $"{RewardedVideoAlways}, {RewardedVideoNever}, {RewardedVideoAfterDelay}";
        }

        if (!(RewardedVideoDelaySeconds >= 0f && RewardedVideoDelaySeconds <= MaxRewardedVideoDelaySeconds))
        {
            return $"rewardedVideoDelaySeconds {RewardedVideoDelaySeconds} is outside 0..{MaxRewardedVideoDelaySeconds}";
        }

        return null;
    }

    private static GameSettings ReplaceMalformed(string folder, string path, string problem, Action<string> sink)
    {
        string outcome;
        var defaults = new GameSettings();
        try
        {
            string backup = DamagedFileBackup.MoveAside(path, DateTime.Now);
            outcome = $"kept it as {Path.GetFileName(backup)} and using default settings";
            StorageDiagnostics.Report(sink, $"{FileName} in {folder} was malformed ({problem}); {outcome}");
            defaults.Save(folder, sink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not writing over it either: the player's file stays as it was for them to fix.
            StorageDiagnostics.Report(sink,
                $"{FileName} in {folder} was malformed ({problem}) and could not be moved aside ({e.Message}); using default settings");
        }

        return defaults;
    }
}
