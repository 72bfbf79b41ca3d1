/*
 * Checks the authored sound list and the audio rendered from it. One group of tests measures the
 * shipped clips for length, level, soft edges, likeness to each other and repeatable rendering,
 * using the small signal helpers at the end of the class. The other group writes small JSON files
 * to a temporary folder and checks that SoundLibrary.Load accepts a minimal one and names the file
 * and the problem for bad ones. The shipped list is loaded once and shared, so tests that need
 * unrendered clips load their own copy.
 */
using Lightkeep.Engine.Audio;
using Lightkeep.Audio;

namespace Lightkeep.Tests.Sound;

public sealed class SoundLibraryTests : IDisposable
{
    /// <summary>
    /// Upper limits in seconds.
    /// </summary>
    private const double ShortSound = 0.4;
    private const double Fanfare = 2.0;

    // Every sound the game plays, with the longest it may last: clicks and shots stay short so rapid repeats never blur.
    public static TheoryData<string, double> Keys => new()
    {
        { "enemy_death", ShortSound },
        { "shoot", ShortSound },
        { "build", 1.0 },
        { "tower_merge", 1.0 },
        { "tap_attack", ShortSound },
        { "gold_collect", 0.6 },
        { "gems_collect", 0.8 },
        { "level_up", Fanfare },
        { "button_01", ShortSound },
        { "button_02", ShortSound },
        { "buy", 1.0 },
        { "buy_02", 1.0 },
        { "world_failed", Fanfare },
        { "world_complete", Fanfare },
        { "boss_sting", Fanfare },
        { "keep_hit", ShortSound },
    };

    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case; the list is
    /// loaded on first use and its clips are then shared by the tests.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SoundEntry>> Shipped = new(SoundLibrary.LoadDefault);

    /// <summary>
    /// A fresh name per instance, so each test case has its own folder, made in the constructor and
    /// deleted in Dispose.
    /// </summary>
    private readonly string _fixtures = Path.Combine(Path.GetTempPath(), "lightkeep-sound-" + Guid.NewGuid().ToString("N"));

    public SoundLibraryTests() => Directory.CreateDirectory(_fixtures);

    public void Dispose() => Directory.Delete(_fixtures, recursive: true);

    [Fact]
    public void Shipped_list_holds_every_key_exactly_once()
    {
        // Both sides are sorted, so the order in the file does not matter, but a repeated key
        // still makes the sequences differ.
        var expected = Keys.Select(row => row.Data.Item1).Order();
        Assert.Equal(expected, Shipped.Value.Select(e => e.Key).Order());
        Assert.All(Shipped.Value, e =>
        {
            Assert.False(e.IsLoop);
            Assert.Equal(1f, e.Pitch);
            Assert.InRange(e.Volume, 0.05f, 1f);
            Assert.Equal(e.Key, e.Clip.Name);
            Assert.Equal(SoundSynthesizer.SampleRate, e.Clip.SampleRate);
        });
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Clip_is_audible_unclipped_and_soft_edged(string key, double maxSeconds)
    {
        AudioClip clip = Clip(key);
        short[] s = clip.Samples;

        Assert.InRange(clip.DurationSeconds, 0.05, maxSeconds);
        // -30 dB is about 0.032 of full scale, an RMS near 1036 out of 32767.
        Assert.True(Db(Rms(s)) > -30.0, $"{key} is nearly silent ({Db(Rms(s)):0.0} dBFS RMS)");
        // Peak works in int, so a sample of -32768 counts as 32768 and fails here too.
        Assert.True(Peak(s) < short.MaxValue, $"{key} reaches full scale");
        // A waveform that jumps from or to silence is heard as a click.
        const int edge = 8;
        // Integer division gives 327, about one percent of full scale.
        const int nearZero = short.MaxValue / 100;
        Assert.All(s.Take(edge), v => Assert.InRange(Math.Abs((int)v), 0, nearZero));
        Assert.All(s.TakeLast(edge), v => Assert.InRange(Math.Abs((int)v), 0, nearZero));
    }

    [Fact]
    public void Peaks_and_loudness_are_even_across_sounds()
    {
        var peaks = Shipped.Value.Select(e => Peak(e.Clip.Samples)).ToList();
        Assert.InRange(Db(peaks.Min() / (double)short.MaxValue), SoundSynthesizer.PeakCeilingDb - 0.1, 0.0);
        // The loudest peak may exceed the quietest by 0.1 dB, a ratio of about 1.012.
        Assert.InRange(Db(peaks.Max() / (double)peaks.Min()), 0.0, 0.1);

        // The loudest 50 ms of each clip stands for how loud it sounds; the mastering keeps them in one band.
        var loudness = Shipped.Value.Select(e => Db(LoudestWindowRms(e.Clip.Samples))).ToList();
        // 8 dB between the loudest and quietest clip is a ratio of about 2.5.
        Assert.InRange(loudness.Max() - loudness.Min(), 0.0, 8.0);
    }

    [Fact]
    public void Clips_are_pairwise_distinct()
    {
        var sounds = Shipped.Value.Select(e => (e.Key, Features: Features(e.Clip))).ToList();
        for (int a = 0; a < sounds.Count; a++)
            for (int b = a + 1; b < sounds.Count; b++)
            {
                // Each feature's difference is taken relative to the larger value, and the
                // greatest of the three counts, so clips need to differ in only one. Lengths of
                // 0.20 and 0.22 s give 0.02 / 0.22, about 0.09, which is enough.
                double difference = sounds[a].Features.Zip(sounds[b].Features,
                    (x, y) => Math.Abs(x - y) / Math.Max(x, y)).Max();
                Assert.True(difference > 0.05, $"{sounds[a].Key} and {sounds[b].Key} are nearly the same sound");
            }
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        // A second load makes new clips, so the samples compared come from two separate
        // renderings.
        var again = SoundLibrary.Load(SoundLibrary.DefaultPath);
        Assert.Equal(Shipped.Value.Count, again.Count);
        for (int i = 0; i < again.Count; i++) Assert.Equal(Shipped.Value[i].Clip.Samples, again[i].Clip.Samples);
    }

    [Fact]
    public async Task Loading_renders_nothing_and_the_lengths_are_the_rendered_ones()
    {
        // Not the shared list, whose clips other tests may have rendered already.
        var loaded = SoundLibrary.Load(SoundLibrary.DefaultPath);
        Assert.All(loaded, e => Assert.False(e.Clip.IsRendered));
        // Read before rendering, so this is the length the clip announces in advance; it must
        // equal the length of the samples rendered later.
        var lengths = loaded.Select(e => e.Clip.SampleCount).ToArray();
        await SoundLibrary.PrepareInBackground(loaded);
        Assert.All(loaded, e => Assert.True(e.Clip.IsRendered));
        Assert.Equal(lengths, loaded.Select(e => e.Clip.Samples.Length));
        for (int i = 0; i < loaded.Count; i++) Assert.Equal(Shipped.Value[i].Clip.Samples, loaded[i].Clip.Samples);
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.626)]
    [InlineData("C#5", 554.365)]
    [InlineData("Bb3", 233.082)]
    [InlineData("G7", 3135.963)]
    public void Note_names_give_equal_tempered_pitches(string note, double hz)
    {
        // Each semitone multiplies the pitch by 2^(1/12), counted from A4 = 440 Hz: C4 lies nine
        // below, 440 × 2^(-9/12) = 261.626.
        Assert.True(SoundSynthesizer.TryParseNote(note, out double frequency));
        Assert.Equal(hz, frequency, 0.01);
    }

    /// <summary>
    /// Only the fields, without braces; List puts them inside the entry object next to the recipe.
    /// </summary>
    private const string ValidHead = """ "key": "ping", "isLoop": false, "volume": 0.5, "pitch": 1.0 """;
    private const string ValidLayer = """{ "wave": "sine", "note": "A5", "duration": 0.1 }""";

    [Fact]
    public void Minimal_file_loads()
    {
        var entries = SoundLibrary.Load(Fixture("ok", Entry(ValidLayer)));
        SoundEntry entry = Assert.Single(entries);
        Assert.Equal("ping", entry.Key);
        Assert.Equal(0.5f, entry.Volume);
        // The clip must hold more samples than the layer's 0.1 s alone would fill.
        Assert.True(entry.Clip.Samples.Length > 0.1 * SoundSynthesizer.SampleRate);
    }

    /// <summary>
    /// Each row holds a file name, the JSON, and a piece of text the error must contain, mostly the
    /// path to the offending field.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "unknown-field", Entry("""{ "wave": "sine", "note": "A5", "duration": 0.1, "envelope": { "atack": 0 } }"""),
            "layers[0].envelope.atack" },
        { "negative-duration", Entry("""{ "wave": "sine", "note": "A5", "duration": -0.1 }"""), "layers[0].duration" },
        { "negative-release", Entry("""{ "wave": "sine", "note": "A5", "duration": 0.1, "envelope": { "release": -1 } }"""),
            "envelope.release" },
        { "missing-volume", List(""" "key": "ping", "isLoop": false, "pitch": 1.0 """, Layers(ValidLayer)), "volume" },
        { "volume-out-of-range", List(""" "key": "ping", "isLoop": false, "volume": 1.5, "pitch": 1.0 """, Layers(ValidLayer)),
            "volume" },
        { "missing-pitch-source", Entry("""{ "wave": "triangle", "duration": 0.1 }"""), "layers[0].note" },
        { "unknown-wave", Entry("""{ "wave": "sawtooth", "note": "A5", "duration": 0.1 }"""), "layers[0].wave" },
        { "bad-note", Entry("""{ "wave": "sine", "note": "H4", "duration": 0.1 }"""), "layers[0].note" },
        { "unknown-recipe-field", List(ValidHead, """{ "voices": [] }"""), "recipe.voices" },
        { "not-json", "[ { \"key\": ", "JSON" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_file_names_the_file_and_field(string name, string json, string field)
    {
        string path = Fixture(name, json);
        var error = Assert.Throws<InvalidDataException>(() => SoundLibrary.Load(path));
        Assert.Contains(path, error.Message);
        Assert.Contains(field, error.Message);
    }

    /// <summary>
    /// {0} stands for the ping entry and {1} for pong, and the second argument lists the sounds the
    /// game plays. The rows cover a played sound without an entry, an entry for a sound not played,
    /// and a key entered twice.
    /// </summary>
    [Theory]
    [InlineData("[ {0} ]", "ping,pong", "no entry for \"pong\"")]
    [InlineData("[ {0}, {1} ]", "ping", "\"pong\" is not a sound the game plays")]
    [InlineData("[ {0}, {0} ]", "ping", "\"ping\" has an entry already")]
    public void The_file_authors_exactly_the_sounds_the_game_plays(string layout, string played, string problem)
    {
        // Entry returns a whole one-item array; cutting the first and last characters removes the
        // brackets and leaves the bare object. The replacement includes the quotes, so it matches
        // only the complete key value.
        string ping = Entry(ValidLayer)[1..^1].Trim(), pong = ping.Replace("\"ping\"", "\"pong\"");
        string path = Fixture("names", layout.Replace("{0}", ping).Replace("{1}", pong));
        var error = Assert.Throws<InvalidDataException>(() => SoundLibrary.Load(path, played.Split(',')));
        Assert.StartsWith(path + ":", error.Message);
        Assert.Contains(problem, error.Message);
    }

    /// <summary>
    /// With $$ a single brace is literal JSON and only a double brace inserts a value.
    /// </summary>
    private static string List(string head, string recipe) => $$"""[ { {{head}}, "recipe": {{recipe}} } ]""";

    private static string Layers(string layer) => $$"""{ "layers": [ {{layer}} ] }""";

    private static string Entry(string layer) => List(ValidHead, Layers(layer));

    private string Fixture(string name, string json)
    {
        string path = Path.Combine(_fixtures, name + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    private static AudioClip Clip(string key) => Shipped.Value.Single(e => e.Key == key).Clip;

    /// <summary>
    /// Widened to int first, because Math.Abs on a short of -32768 throws an overflow.
    /// </summary>
    private static int Peak(short[] s) => s.Max(v => Math.Abs((int)v));

    /// <summary>
    /// Scaled so that 1.0 is full scale; an empty array makes Average throw.
    /// </summary>
    private static double Rms(short[] s) => Math.Sqrt(s.Average(v => (double)v * v)) / short.MaxValue;

    /// <summary>
    /// For amplitude ratios: 0.5 gives about -6 dB. A ratio of 0 gives negative infinity, so a
    /// silent clip fails the loudness check.
    /// </summary>
    private static double Db(double ratio) => 20.0 * Math.Log10(ratio);

    private static double LoudestWindowRms(short[] s)
    {
        // A twentieth of a second, or the whole clip when it is shorter.
        int window = Math.Min(s.Length, SoundSynthesizer.SampleRate / 20);
        double sum = 0.0, loudest = 0.0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += (double)s[i] * s[i];
            // Keeps a running sum of squares by dropping the sample that leaves the window: with a
            // window of 3, i = 3 drops s[0] and leaves s[1] to s[3]. The partial sums before the
            // window fills cannot win wrongly, since squares only add to them.
            if (i >= window) sum -= (double)s[i - window] * s[i - window];
            loudest = Math.Max(loudest, sum);
        }
        return Math.Sqrt(loudest / window) / short.MaxValue;
    }

    // Length, zero-crossing rate (roughly the pitch) and the ratio of slope to level (roughly the brightness).
    private static double[] Features(AudioClip clip)
    {
        short[] s = clip.Samples;
        int crossings = 0;
        double energy = 0.0, slope = 0.0;
        for (int i = 1; i < s.Length; i++)
        {
            // Zero counts as positive, so 5, 0, -3 is one crossing, not two.
            if (s[i] >= 0 != s[i - 1] >= 0) crossings++;
            energy += (double)s[i] * s[i];
            slope += Math.Pow(s[i] - s[i - 1], 2);
        }
        // Dividing slope by energy removes the volume: doubling each sample multiplies both by
        // four and leaves the ratio unchanged. Crossings are divided by length so that clips of
        // different duration compare.
        return [clip.DurationSeconds, crossings / (double)s.Length, Math.Sqrt(slope / energy)];
    }
}
