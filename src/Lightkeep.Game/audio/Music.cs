using System.Globalization;
using System.Text.Json;
using Lightkeep.Core;

namespace Lightkeep.Audio;

/// <summary>How the arranger dresses a loop's chords and melody.</summary>
public enum MusicStyle
{
    /// <summary>Music box over soft pads and a slow bass: the menus.</summary>
    Calm,
    /// <summary>The same theme brighter and busier: arpeggios, a walking bass and light percussion.</summary>
    Battle,
    /// <summary>Battle with a low bass line under it and a kick on every beat.</summary>
    Boss,
}

/// <summary>One melody note (or a rest, frequency 0), in beats.</summary>
public readonly record struct MelodyNote(double Frequency, double Beats);

/// <summary>A loop as composed: a chord per four-beat bar and a lead melody over them.</summary>
public sealed record MusicScore(string Key, MusicStyle Style, double Bpm, IReadOnlyList<string> Chords, IReadOnlyList<MelodyNote> Melody)
{
    public const int BeatsPerBar = 4;

    public double BeatSeconds => 60.0 / Bpm;

    public double LoopSeconds => Chords.Count * BeatsPerBar * BeatSeconds;
}

/// <summary>
/// The music shipped in data/music.json, read and checked once per process; each loop renders on a worker thread
/// the first time a window with a sound device asks for it, and is kept.
/// </summary>
public static class MusicLibrary
{
    public const string DefaultRelativePath = "data/music.json";
    public const string Menu = "menu";
    public const string Battle = "battle";
    public const string Boss = "boss";

    /// <summary>The loops the game asks for.</summary>
    public static readonly IReadOnlyList<string> Played = [Menu, Battle, Boss];

    private const double MinLoopSeconds = 30, MaxLoopSeconds = 60;
    private static readonly string[] Fields = ["key", "style", "bpm", "chords", "melody"];

    private static readonly Lock Gate = new();
    [KeptOnReset("authored data, read once per process")] private static IReadOnlyList<MusicScore>? _scores;
    [KeptOnReset("rendered once per process from the scores")] private static Task<IReadOnlyDictionary<string, short[]>>? _rendering;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    public static IReadOnlyList<MusicScore> Scores
    {
        get
        {
            lock (Gate) return _scores ??= Load(DefaultPath);
        }
    }

    /// <summary>
    /// Starts rendering every loop on worker threads (once per process) and returns the task that finishes with
    /// them by key. Only a player that can be heard asks, so a run without sound never renders music.
    /// </summary>
    public static Task<IReadOnlyDictionary<string, short[]>> PrepareInBackground()
    {
        lock (Gate)
        {
            if (_rendering != null) return _rendering;
            var scores = _scores ??= Load(DefaultPath);
            return _rendering = Task.Run(() =>
            {
                var loops = new short[scores.Count][];
                Parallel.For(0, scores.Count, i => loops[i] = MusicComposer.RenderLoop(scores[i]));
                IReadOnlyDictionary<string, short[]> byKey = scores.Select((s, i) => (s.Key, Loop: loops[i]))
                    .ToDictionary(p => p.Key, p => p.Loop, StringComparer.Ordinal);
                return byKey;
            });
        }
    }

    /// <summary>Reads and checks a music file: every played loop present, bars of four beats, loops of 30–60 s.</summary>
    public static IReadOnlyList<MusicScore> Load(string path)
    {
        var data = new DataFile(path);
        using var document = DataFile.Parse(DataFile.ReadText(path), path);
        if (document.RootElement.ValueKind != JsonValueKind.Array) throw data.Error(null, "must be a JSON array of loops");
        var scores = new List<MusicScore>();
        int index = 0;
        foreach (var element in document.RootElement.EnumerateArray())
        {
            data.Entry = $"loop {index++}";
            data.RequireObject(element);
            data.RejectUnknown(element, Fields);
            string key = data.Text(element, "key");
            data.NameEntry(key);
            if (scores.Exists(s => s.Key == key)) throw data.Error("key", $"\"{key}\" has an entry already");
            var style = data.Text(element, "style") switch
            {
                "calm" => MusicStyle.Calm,
                "battle" => MusicStyle.Battle,
                "boss" => MusicStyle.Boss,
                var other => throw data.Error("style", $"\"{other}\" is not calm, battle or boss"),
            };
            double bpm = data.Number(element, "bpm");
            if (bpm is < 40 or > 200) throw data.Error("bpm", $"{bpm} is outside 40..200");
            var chords = data.Text(element, "chords").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            foreach (var chord in chords)
                if (!MusicComposer.TryChordTones(chord, out _)) throw data.Error("chords", $"\"{chord}\" is not a chord this arranger knows");
            var melody = ReadMelody(data, data.Text(element, "melody"), chords.Length);
            var score = new MusicScore(key, style, bpm, chords, melody);
            if (score.LoopSeconds is < MinLoopSeconds or > MaxLoopSeconds)
                throw data.Error(null, $"loops for {score.LoopSeconds:0.#} s, outside {MinLoopSeconds}..{MaxLoopSeconds} s");
            scores.Add(score);
        }
        data.Entry = "";
        string? missing = Played.FirstOrDefault(k => !scores.Exists(s => s.Key == k));
        if (missing != null) throw data.Error(null, $"no loop \"{missing}\", which the game plays");
        return scores;
    }

    private static List<MelodyNote> ReadMelody(DataFile data, string text, int bars)
    {
        var notes = new List<MelodyNote>();
        var barTexts = text.Split('|');
        if (barTexts.Length != bars) throw data.Error("melody", $"has {barTexts.Length} bars, the chords {bars}");
        for (int bar = 0; bar < barTexts.Length; bar++)
        {
            double beats = 0;
            foreach (var token in barTexts[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = token.IndexOf(':', StringComparison.Ordinal);
                if (colon <= 0 || !double.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double length) || length <= 0)
                    throw data.Error("melody", $"bar {bar + 1}: \"{token}\" is not NOTE:BEATS");
                string name = token[..colon];
                double frequency = 0;
                if (name != "r" && !SoundSynthesizer.TryParseNote(name, out frequency))
                    throw data.Error("melody", $"bar {bar + 1}: \"{name}\" is not a note name or r");
                notes.Add(new MelodyNote(frequency, length));
                beats += length;
            }
            if (Math.Abs(beats - MusicScore.BeatsPerBar) > 1e-9)
                throw data.Error("melody", $"bar {bar + 1} holds {beats} beats, not {MusicScore.BeatsPerBar}");
        }
        return notes;
    }

    /// <summary>Whether any player has asked for the loops to be rendered in this process.</summary>
    internal static bool RenderingStarted
    {
        get
        {
            lock (Gate) return _rendering != null;
        }
    }
}

/// <summary>
/// Turns a score into voices for the synthesiser and renders it as a seamless loop: whatever rings past the
/// loop's end is folded back onto its start, so the last bar's release sounds under the first bar's notes.
/// </summary>
public static class MusicComposer
{
    /// <summary>
    /// How loud every loop is made (RMS of the whole loop at full volume), so the calm menu loop and the busy
    /// battle loops sound equally loud and the music player sets one level for all of them.
    /// </summary>
    public const double LoudnessDb = -16.0;

    /// <summary>
    /// The highest a loop's peaks may reach: a few decibels under the effects' ceiling, so a shot or a coin always
    /// stands above the loudest drum hit of the music.
    /// </summary>
    public const double PeakDb = SoundSynthesizer.PeakCeilingDb - 2.0;

    // The limiter eases into a peak over this long on each side; long enough that the bass is not bent.
    private const double LimiterEaseSeconds = 0.005;

    private static readonly Dictionary<char, int> Letters = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>Semitones above C of the chord's root, third and fifth for names like "C", "Am", "F#", "Bbm".</summary>
    public static bool TryChordTones(string chord, out int[] tones)
    {
        tones = [];
        if (string.IsNullOrEmpty(chord) || !Letters.TryGetValue(chord[0], out int root)) return false;
        int at = 1;
        if (at < chord.Length && chord[at] is '#' or 'b') root += chord[at++] == '#' ? 1 : -1;
        bool minor = at < chord.Length && chord[at] == 'm';
        if (minor) at++;
        if (at != chord.Length) return false;
        root = (root + 12) % 12;
        tones = [root, root + (minor ? 3 : 4), root + 7];
        return true;
    }

    /// <summary>Hz of the note <paramref name="semitone"/> semitones above C in <paramref name="octave"/> (C4 = 261.6 Hz).</summary>
    public static double Frequency(int semitone, int octave) => 440.0 * Math.Pow(2, (semitone - 9 + 12 * (octave - 4)) / 12.0);

    public static List<SynthVoice> Arrange(MusicScore score)
    {
        ArgumentNullException.ThrowIfNull(score);
        double beat = score.BeatSeconds;
        var voices = new List<SynthVoice>();
        bool busy = score.Style != MusicStyle.Calm;
        ulong seed = 1;

        double t = 0;
        foreach (var note in score.Melody)
        {
            if (note.Frequency > 0) voices.Add(Lead(t, note.Beats * beat, note.Frequency, busy));
            t += note.Beats * beat;
        }

        for (int bar = 0; bar < score.Chords.Count; bar++)
        {
            TryChordTones(score.Chords[bar], out var tones);
            double start = bar * MusicScore.BeatsPerBar * beat;
            double length = MusicScore.BeatsPerBar * beat;
            foreach (int tone in tones) voices.Add(Pad(start, length, Frequency(tone, tone >= 7 ? 3 : 4), busy));
            if (busy)
            {
                // eighth-note arpeggio up and down the chord, an octave over the pad
                int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
                for (int i = 0; i < 8; i++)
                    voices.Add(Arp(start + i * beat / 2, beat / 2, Frequency(tones[order[i]], 5), i % 2 == 0 ? 1.0 : 0.7));
                for (int b = 0; b < MusicScore.BeatsPerBar; b++)
                {
                    double at = start + b * beat;
                    voices.Add(Bass(at, beat * 0.9, Frequency(tones[b == 2 ? 2 : 0], 2), 0.5));
                    if (b % 2 == 0 || score.Style == MusicStyle.Boss) voices.Add(Kick(at));
                    if (b % 2 == 1) voices.Add(Snare(at, seed++));
                    voices.Add(Hat(at, seed++, 1.0));
                    voices.Add(Hat(at + beat / 2, seed++, 0.6));
                }
                if (score.Style == MusicStyle.Boss) voices.Add(LowBass(start, length, Frequency(tones[0], 1)));
            }
            else
            {
                voices.Add(Bass(start, 1.8 * beat, Frequency(tones[0], 3), 0.7));
                voices.Add(Bass(start + 2 * beat, 1.8 * beat, Frequency(tones[2], 2), 0.55));
            }
        }
        return voices;
    }

    /// <summary>The loop as 16-bit samples at <see cref="LoudnessDb"/>, peaks under <see cref="PeakDb"/>; its end joins its start without a seam.</summary>
    public static short[] RenderLoop(MusicScore score, int sampleRate = SoundSynthesizer.SampleRate)
    {
        var voices = Arrange(score);
        int loop = (int)Math.Round(score.LoopSeconds * sampleRate);
        int length = Math.Max(loop, (int)Math.Ceiling(voices.Max(SoundSynthesizer.VoiceEnd) * sampleRate) + 1);
        var buffer = new float[length];
        foreach (var voice in voices) SoundSynthesizer.AddVoice(voice, buffer, sampleRate);
        var mix = new float[loop];
        for (int i = 0; i < length; i++) mix[i % loop] += buffer[i];
        Level(mix, sampleRate);
        return SoundSynthesizer.ToPcm(mix);
    }

    /// <summary>
    /// Brings a loop to <see cref="LoudnessDb"/> and eases the peaks that then stand above <see cref="PeakDb"/> down
    /// to it. The limiter runs over the loop with a wrapped margin on both sides, so its seam is treated like any
    /// other moment.
    /// </summary>
    internal static void Level(float[] loop, int sampleRate)
    {
        int half = Math.Max(1, (int)(LimiterEaseSeconds * sampleRate));
        int margin = Math.Min(loop.Length, 2 * half + 1);
        double ceiling = Math.Pow(10, PeakDb / 20);
        // limiting takes a little off the loudness, so bring it back once and limit again
        for (int pass = 0; pass < 2; pass++)
        {
            double rms = Rms(loop);
            if (rms <= 0) return;
            float gain = (float)(Math.Pow(10, LoudnessDb / 20) / rms);
            for (int i = 0; i < loop.Length; i++) loop[i] *= gain;
            var padded = new float[loop.Length + 2 * margin];
            for (int i = 0; i < padded.Length; i++) padded[i] = loop[((i - margin) % loop.Length + loop.Length) % loop.Length];
            SoundSynthesizer.LimitAbove(padded, ceiling, half);
            Array.Copy(padded, margin, loop, 0, loop.Length);
        }
    }

    private static double Rms(float[] samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += (double)s * s;
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    // A music box: a sine with a bright tine overtone that dies fast and a mellow second partial.
    private static SynthVoice Lead(double start, double length, double frequency, bool bright) => new()
    {
        Wave = Waveform.Sine,
        Start = start,
        Duration = length,
        Frequency = frequency,
        Gain = bright ? 0.42 : 0.5,
        Envelope = new Envelope(0.004, bright ? 0.6 : 1.2, bright ? 0.25 : 0.0, 0.3),
        Partials = [new Partial(1, 1, 0), new Partial(2, bright ? 0.35 : 0.22, 0.25), new Partial(4.0, 0.16, 0.05), new Partial(3, bright ? 0.15 : 0.05, 0.12)],
    };

    private static SynthVoice Pad(double start, double length, double frequency, bool busy) => new()
    {
        Wave = Waveform.Triangle,
        Start = start,
        Duration = length,
        Frequency = frequency,
        Gain = busy ? 0.1 : 0.14,
        Envelope = new Envelope(busy ? 0.15 : 0.5, 0, 1, busy ? 0.3 : 0.8),
        Partials = [new Partial(1, 1, 0), new Partial(1.003, 0.7, 0)],
        LowPass = 1400,
        Vibrato = new Vibrato(4.5, 0.05, 0.4),
    };

    private static SynthVoice Arp(double start, double length, double frequency, double accent) => new()
    {
        Wave = Waveform.Square,
        Start = start,
        Duration = length * 0.5,
        Frequency = frequency,
        Harmonics = 9,
        Gain = 0.07 * accent,
        Envelope = new Envelope(0.003, length * 0.6, 0.0, 0.06),
        LowPass = 2600,
    };

    private static SynthVoice Bass(double start, double length, double frequency, double gain) => new()
    {
        Wave = Waveform.Triangle,
        Start = start,
        Duration = length,
        Frequency = frequency,
        Gain = 0.36 * gain,
        Envelope = new Envelope(0.008, 0.4, 0.55, 0.12),
        Partials = [new Partial(1, 1, 0), new Partial(2, 0.3, 0.2)],
        LowPass = 700,
    };

    private static SynthVoice LowBass(double start, double length, double frequency) => new()
    {
        Wave = Waveform.Sine,
        Start = start,
        Duration = length * 0.95,
        Frequency = frequency,
        Gain = 0.3,
        Envelope = new Envelope(0.05, 0.5, 0.7, 0.15),
        Partials = [new Partial(1, 1, 0), new Partial(2, 0.4, 0), new Partial(3, 0.12, 0)],
    };

    private static SynthVoice Kick(double start) => new()
    {
        Wave = Waveform.Sine,
        Start = start,
        Duration = 0.16,
        Frequency = 120,
        Gain = 0.5,
        Sweep = new PitchSweep(-22, 0.1),
        Envelope = new Envelope(0.002, 0.16, 0, 0.03),
    };

    private static SynthVoice Snare(double start, ulong seed) => new()
    {
        Wave = Waveform.Noise,
        Start = start,
        Duration = 0.14,
        Gain = 0.3,
        Envelope = new Envelope(0.002, 0.13, 0, 0.03),
        HighPass = 900,
        LowPass = 5000,
        Seed = seed,
    };

    private static SynthVoice Hat(double start, ulong seed, double accent) => new()
    {
        Wave = Waveform.Noise,
        Start = start,
        Duration = 0.04,
        Gain = 0.12 * accent,
        Envelope = new Envelope(0.001, 0.04, 0, 0.015),
        HighPass = 7000,
        Seed = seed + 0x5000,
    };
}
