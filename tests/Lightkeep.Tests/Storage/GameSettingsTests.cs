/*
 * Exercises loading and saving of the settings file in a temp folder that each test has to itself,
 * as xUnit builds a new instance per test and disposes it afterwards. Load passes its complaints
 * to _diagnostics, so an empty list means a silent load. A missing file yields defaults and is
 * written out. A file with bad content gives defaults for what cannot be used and is kept under a
 * ".damaged-" name, while a bad ad key is reported without such a backup.
 */
using Lightkeep.Engine.Storage;
using Lightkeep.Services;

namespace Lightkeep.Tests.Storage;

public sealed class GameSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _diagnostics = [];

    public void Dispose() => _folder.Dispose();

    private string SettingsPath => _folder.FileIn(GameSettings.FileName);

    private GameSettings Load() => GameSettings.Load(_folder.Path, _diagnostics.Add);

    [Fact]
    public void Missing_file_gives_defaults_and_writes_them()
    {
        GameSettings settings = Load();

        Assert.Equal(1f, settings.MasterVolume);
        Assert.False(settings.Mute);
        Assert.False(settings.Fullscreen);
        // no size chosen yet: the first window fits the player's screen
        Assert.Null(settings.WindowWidth);
        Assert.Null(settings.WindowHeight);
        Assert.Equal(1f, settings.EffectsVolume);
        Assert.Equal(0.6f, settings.MusicVolume);
        Assert.False(settings.ReducedMotion);
        Assert.True(settings.EventLogEnabled);
        Assert.Equal("after_delay", settings.RewardedVideoAvailability);
        Assert.Equal(5f, settings.RewardedVideoDelaySeconds);
        Assert.Equal("7e9da34ed2707d17f8bb2eb62b33637ed70f5f94e20b8661", settings.AdAppKey);
        Assert.Empty(_diagnostics);

        string text = File.ReadAllText(SettingsPath);
        Assert.Contains("\"masterVolume\": 1", text);
        Assert.Contains("\"rewardedVideoAvailability\": \"after_delay\"", text);
        Assert.Contains("\"adAppKey\": \"7e9da34ed2707d17f8bb2eb62b33637ed70f5f94e20b8661\"", text);
        // This load reads the file the first one wrote. The comparison is by value, so it also
        // covers settings that are not asserted one by one above.
        Assert.Equal(settings, Load());
    }

    [Fact]
    public void Saved_settings_round_trip()
    {
        // The values differ from the defaults asserted in the test above, so a field lost on the
        // way out or back shows up as a mismatch. The negative WindowX must survive as well.
        var chosen = new GameSettings
        {
            MasterVolume = 0.35f,
            Mute = true,
            Fullscreen = true,
            WindowWidth = 720,
            WindowHeight = 1280,
            WindowX = -40,
            WindowY = 30,
            EffectsVolume = 0.25f,
            MusicVolume = 0.5f,
            ReducedMotion = true,
            EventLogEnabled = false,
            RewardedVideoAvailability = GameSettings.RewardedVideoNever,
            RewardedVideoDelaySeconds = 12.5f,
            AdAppKey = "0123456789abcdef0123456789abcdef0123456789abcdef",
        };

        Assert.True(chosen.Save(_folder.Path, _diagnostics.Add));

        Assert.Equal(chosen, Load());
        Assert.Empty(_diagnostics);
        // The save goes through a temporary file, which must be gone once Save has returned true.
        Assert.False(File.Exists(SettingsPath + AtomicFile.TempSuffix));
    }

    [Fact]
    public void Missing_fields_take_their_defaults()
    {
        // The unknown name is ignored without a diagnostic, so a file holding settings the loader
        // does not know still loads.
        File.WriteAllText(SettingsPath, "{ \"mute\": true, \"someFutureSetting\": 3 }");

        Assert.Equal(new GameSettings { Mute = true }, Load());
        Assert.Empty(_diagnostics);
    }

    /// <summary>
    /// The first row is cut off, the next two have no object at the top, and the rest hold a single
    /// field of the wrong type or out of range. With a single field, losing that field and losing
    /// the whole file look the same: all defaults.
    /// </summary>
    [Theory]
    [InlineData("{ \"mute\": tru")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{ \"mute\": \"yes\" }")]
    [InlineData("{ \"windowWidth\": 540.5 }")]
    [InlineData("{ \"masterVolume\": 1.5 }")]
    [InlineData("{ \"masterVolume\": -0.1 }")]
    [InlineData("{ \"windowWidth\": 0 }")]
    [InlineData("{ \"windowHeight\": 99999 }")]
    [InlineData("{ \"rewardedVideoAvailability\": \"sometimes\" }")]
    [InlineData("{ \"rewardedVideoAvailability\": null }")]
    [InlineData("{ \"rewardedVideoDelaySeconds\": -1 }")]
    [InlineData("{ \"adCooldownSeconds\": 86401 }")]
    [InlineData("{ \"adDailyCap\": -1 }")]
    public void Malformed_file_gives_defaults_and_is_kept(string content)
    {
        File.WriteAllText(SettingsPath, content);

        GameSettings settings = Load();

        Assert.Equal(new GameSettings(), settings);
        string line = Assert.Single(_diagnostics);
        Assert.Contains(GameSettings.FileName, line);
        string backup = Assert.Single(_folder.FilesMatching(GameSettings.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(backup));

        // The first load dealt with the damage, so a second one must be silent; a complaint
        // repeated on each start would fail here.
        _diagnostics.Clear();
        Assert.Equal(new GameSettings(), Load());
        Assert.Empty(_diagnostics);
    }

    [Fact]
    public void one_bad_field_falls_back_alone_and_the_file_is_kept()
    {
        const string content = "{ \"eventLogEnabled\": false, \"masterVolume\": 7, \"mute\": true, \"rewardedVideoAvailability\": \"\\ud800\" }";
        File.WriteAllText(SettingsPath, content);

        GameSettings settings = Load();

        Assert.Equal(new GameSettings { EventLogEnabled = false, Mute = true }, settings);
        // Both bad fields share one diagnostic line, which names each of them.
        string line = Assert.Single(_diagnostics);
        Assert.Contains("masterVolume", line);
        Assert.Contains("rewardedVideoAvailability", line);
        Assert.Equal(content, File.ReadAllText(Assert.Single(_folder.FilesMatching(GameSettings.FileName + ".damaged-*"))));

        _diagnostics.Clear();
        // Loading again gives the same result, so the good fields were kept on disk and not just
        // in the settings returned first.
        Assert.Equal(settings, Load());
        Assert.Empty(_diagnostics);
    }

    [Fact]
    public void every_setting_that_is_saved_is_also_loaded()
    {
        Assert.True(new GameSettings().Save(_folder.Path, _diagnostics.Add));

        // Compares the names actually written with those the loader declares. Both are sorted,
        // since order does not matter here, and a name missing on either side fails the test.
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(SettingsPath));
        // a new setting needs its line in the loader too, or its saved value would never come back
        Assert.Equal(document.RootElement.EnumerateObject().Select(p => p.Name).Order(), GameSettings.LoadedFieldNames.Order());
    }

    [Fact]
    public void a_byte_order_mark_is_accepted()
    {
        // EF BB BF is the UTF-8 byte order mark that some editors put first. Writing raw bytes
        // keeps the start of the file exactly as given.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. "{ \"mute\": true }"u8]);

        Assert.Equal(new GameSettings { Mute = true }, Load());
        Assert.Empty(_diagnostics);
    }

    /// <summary>
    /// The first four rows vary the default key: in capitals, one character short, one too long,
    /// and ending in a letter that is not a hex digit.
    /// </summary>
    [Theory]
    [InlineData("\"7E1C5B0D94F6A28C3E7D1B5F09A4C6E28D3F7B1A5C9E0D64\"")]
    [InlineData("\"7e1c5b0d94f6a28c3e7d1b5f09a4c6e28d3f7b1a5c9e0d6\"")]
    [InlineData("\"7e9da34ed2707d17f8bb2eb62b33637ed70f5f94e20b86610\"")]
    [InlineData("\"7e1c5b0d94f6a28c3e7d1b5f09a4c6e28d3f7b1a5c9e0d6g\"")]
    [InlineData("\"\"")]
    [InlineData("null")]
    public void Invalid_ad_key_falls_back_to_the_default_key_alone(string keyJson)
    {
        File.WriteAllText(SettingsPath, $"{{ \"mute\": true, \"adAppKey\": {keyJson} }}");

        GameSettings settings = Load();

        Assert.Equal(GameSettings.DefaultAdAppKey, settings.AdAppKey);
        Assert.True(settings.Mute);
        Assert.Contains("ad app key", Assert.Single(_diagnostics));
        // Unlike the bad fields above, a bad key does not cause the file to be set aside.
        Assert.Empty(_folder.FilesMatching("*.damaged-*"));
    }
}
