using System.Globalization;
using System.Text.Json;
using Lightkeep.Core;
using Lightkeep.Engine.Audio;

namespace Lightkeep.Audio;

/// <summary>One playable sound: the name callers use, how its channel is set up, and its rendered clip.</summary>
public sealed record SoundEntry(string Key, bool IsLoop, float Volume, float Pitch, AudioClip Clip);

/// <summary>
/// Reads the authored sound list and makes every recipe a clip (rendered on first use or by <see cref="PrepareInBackground"/>).
/// </summary>
/// <remarks>
/// The file is a JSON array of entries; every field named here is checked and any other name is rejected, so a typo
/// fails loudly at start-up instead of leaving a sound silent. Times are in seconds, pitches in Hz or note names
/// ("A4" = 440 Hz, "C#5", "Bb3"), cutoffs in Hz, gains linear.
/// <code>
/// {
///   "key": "shoot",        required; the name callers play, once per file
///   "isLoop": false,       required
///   "volume": 0.6,         required, 0..1: channel volume, the place to balance loudness between sounds
///   "pitch": 1.0,          required, &gt; 0: the channel's normal pitch
///   "recipe": {            required
///     "tail": 0.02,        optional: room after the last voice has faded
///     "fadeOut": 0.012,    optional: final fade to silence
///     "layers": [          required, at least one; layers are mixed
///       {
///         "wave": "sine",          required: sine | triangle | saw | square | noise
///         "start": 0.0,            optional
///         "duration": 0.1,         required, &gt; 0: how long the note is held; the release rings on after it
///         "note": "A5",            pitched waves need "note" or "frequency" (not both), here or on each note
///         "frequency": 880,
///         "notes": [               optional: the layer played once per note (arpeggios, chords, repeats);
///           { "note": "C5", "start": 0.0, "duration": 0.2, "gain": 1.0 }   start adds to the layer's start,
///         ],                       duration and pitch default to the layer's, gain multiplies the layer's
///         "gain": 1.0,             optional, &gt;= 0
///         "envelope": { "attack": 0.002, "decay": 0.0, "sustain": 1.0, "release": 0.03 },   all optional
///         "sweep": { "semitones": -12, "time": 0.1 },       optional: eased pitch glide from the start
///         "vibrato": { "rate": 6, "depth": 0.2, "delay": 0 },   optional: depth in semitones
///         "partials": [ { "ratio": 1, "gain": 1, "decay": 0 } ],   optional overtones; decay = extra fade (s)
///         "harmonics": 16,         optional, saw and square only: 1..64
///         "detune": 0,             optional, cents
///         "lowPass": 4000,         optional one-pole filters; "lowPassTo" glides the low-pass cutoff to its
///         "lowPassTo": 800,        value at the end of the voice
///         "highPass": 200,
///         "poles": 1,              optional, 1..4: one-pole stages per filter, each adds 6 dB/octave of slope
///         "seed": 7                optional, noise only: otherwise derived from the key and the layer's place
///       }
///     ]
///   }
/// }
/// </code>
/// Noise takes no pitch fields (note, frequency, sweep, vibrato, partials, harmonics, detune).
/// Problems are reported as <see cref="InvalidDataException"/> naming the file, the entry and the field.
/// </remarks>
public static class SoundLibrary
{
    public const string DefaultRelativePath = "data/sounds.json";

    private const int MaxHarmonics = 64;
    private const double MinFrequency = 20.0;
    private const double MaxFrequency = 20000.0;
    private const double MaxSweepSemitones = 48.0;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    /// <summary>The sound list shipped next to the executable, which must author exactly the sounds the game plays.</summary>
    public static IReadOnlyList<SoundEntry> LoadDefault() => Load(DefaultPath, SoundNames.All);

    /// <summary>Renders every clip not rendered yet on worker threads; a clip played meanwhile waits for its own.</summary>
    public static Task PrepareInBackground(IEnumerable<SoundEntry> entries)
    {
        var clips = entries.Select(e => e.Clip).Where(c => !c.IsRendered).ToArray();
        return Task.Run(() => Parallel.ForEach(clips, clip => clip.Prepare()));
    }

    /// <summary>
    /// Reads and checks the sound list at <paramref name="path"/>; the clips render later. With
    /// <paramref name="played"/> the file must have an entry for each of those names and no other: a renamed
    /// key would otherwise load and never sound.
    /// </summary>
    public static IReadOnlyList<SoundEntry> Load(string path, IReadOnlyCollection<string>? played = null)
    {
        using var document = DataFile.Parse(DataFile.ReadText(path), path);
        return new EntryReader(path, played).ReadAll(document.RootElement);
    }

    private sealed class EntryReader(string file, IReadOnlyCollection<string>? played)
    {
        private static readonly string[] EntryFields = ["key", "isLoop", "volume", "pitch", "recipe"];
        private static readonly string[] RecipeFields = ["layers", "tail", "fadeOut"];
        private static readonly string[] LayerFields =
        [
            "wave", "start", "duration", "note", "frequency", "notes", "gain", "envelope", "sweep", "vibrato",
            "partials", "harmonics", "detune", "lowPass", "lowPassTo", "highPass", "poles", "seed",
        ];
        private static readonly string[] NoteFields = ["note", "frequency", "start", "duration", "gain"];
        private static readonly string[] EnvelopeFields = ["attack", "decay", "sustain", "release"];
        private static readonly string[] SweepFields = ["semitones", "time"];
        private static readonly string[] VibratoFields = ["rate", "depth", "delay"];
        private static readonly string[] PartialFields = ["ratio", "gain", "decay"];
        private static readonly string[] PitchOnlyFields =
            ["note", "frequency", "sweep", "vibrato", "partials", "harmonics", "detune"];

        private readonly DataFile _data = new(file);
        private readonly HashSet<string> _keys = new(StringComparer.Ordinal);

        public List<SoundEntry> ReadAll(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Array)
                throw _data.Error(null, "the sound list must be a JSON array of entries");
            var entries = new List<SoundEntry>();
            int index = 0;
            foreach (JsonElement element in root.EnumerateArray())
            {
                _data.Entry = $"entry {index}";
                entries.Add(ReadEntry(element, index));
                index++;
            }
            _data.Entry = "";
            string? missing = played?.FirstOrDefault(name => !entries.Exists(e => e.Key == name));
            if (missing != null) throw _data.Error(null, $"no entry for \"{missing}\", a sound the game plays");
            return entries;
        }

        private SoundEntry ReadEntry(JsonElement element, int index)
        {
            RequireObject(element, "");
            CheckFields(element, "", EntryFields);
            string key = String(element, "", "key");
            if (key.Length == 0) throw Error("key", "must not be empty");
            if (played != null && !played.Contains(key))
                throw Error("key", $"\"{key}\" is not a sound the game plays ({string.Join(", ", played)})");
            if (!_keys.Add(key)) throw Error("key", $"\"{key}\" has an entry already");
            _data.NameEntry(key);
            bool isLoop = Boolean(element, "", "isLoop");
            double volume = Number(element, "", "volume", null, 0.0, 1.0);
            double pitch = Number(element, "", "pitch", null, 0.0, double.MaxValue, exclusiveMin: true);
            SoundRecipe recipe = ReadRecipe(Required(element, "", "recipe"), "recipe", key);
            // rendered when first played or prepared ahead: a run without sound needs only the lengths
            return new SoundEntry(key, isLoop, (float)volume, (float)pitch, SoundSynthesizer.RenderLater(key, recipe));
        }

        private SoundRecipe ReadRecipe(JsonElement element, string at, string key)
        {
            RequireObject(element, at);
            CheckFields(element, at, RecipeFields);
            double tail = Number(element, at, "tail", SoundSynthesizer.DefaultTail, 0.0, 10.0);
            double fadeOut = Number(element, at, "fadeOut", SoundSynthesizer.DefaultFadeOut, 0.0, 10.0);
            JsonElement layers = Required(element, at, "layers");
            string layersAt = Join(at, "layers");
            if (layers.ValueKind != JsonValueKind.Array) throw Error(layersAt, "must be an array");
            if (layers.GetArrayLength() == 0) throw Error(layersAt, "needs at least one layer");
            var voices = new List<SynthVoice>();
            int index = 0;
            foreach (JsonElement layer in layers.EnumerateArray())
            {
                voices.AddRange(ReadLayer(layer, $"{layersAt}[{index}]", SeedFor(key, index)));
                index++;
            }
            return new SoundRecipe(voices, tail, fadeOut);
        }

        private List<SynthVoice> ReadLayer(JsonElement element, string at, ulong defaultSeed)
        {
            RequireObject(element, at);
            CheckFields(element, at, LayerFields);
            Waveform wave = ReadWave(element, at);
            bool isNoise = wave == Waveform.Noise;
            if (isNoise)
            {
                foreach (string field in PitchOnlyFields)
                    if (element.TryGetProperty(field, out _)) throw Error(Join(at, field), "has no effect on noise");
            }
            else if (element.TryGetProperty("seed", out _))
            {
                throw Error(Join(at, "seed"), "only applies to noise");
            }
            if (wave is not (Waveform.Saw or Waveform.Square or Waveform.Noise) &&
                element.TryGetProperty("harmonics", out _))
                throw Error(Join(at, "harmonics"), "only applies to saw and square");

            double start = Number(element, at, "start", 0.0, 0.0, 60.0);
            double duration = Number(element, at, "duration", null, 0.0, 60.0, exclusiveMin: true);
            double? frequency = ReadPitch(element, at);
            double gain = Number(element, at, "gain", 1.0, 0.0, 10.0);
            double? lowPass = OptionalNumber(element, at, "lowPass", MinFrequency, MaxFrequency);
            double? lowPassTo = OptionalNumber(element, at, "lowPassTo", MinFrequency, MaxFrequency);
            if (lowPassTo is not null && lowPass is null)
                throw Error(Join(at, "lowPassTo"), "needs \"lowPass\" as its starting cutoff");

            var template = new SynthVoice
            {
                Wave = wave,
                Start = start,
                Duration = duration,
                Frequency = frequency ?? 0.0,
                Gain = gain,
                Envelope = ReadEnvelope(element, at),
                Sweep = ReadSweep(element, at),
                Vibrato = ReadVibrato(element, at),
                Partials = ReadPartials(element, at),
                Harmonics = (int)Number(element, at, "harmonics", SoundSynthesizer.DefaultHarmonics, 1, MaxHarmonics,
                    integer: true),
                DetuneCents = Number(element, at, "detune", 0.0, -1200.0, 1200.0),
                LowPass = lowPass,
                LowPassTo = lowPassTo,
                HighPass = OptionalNumber(element, at, "highPass", MinFrequency, MaxFrequency),
                FilterPoles = (int)Number(element, at, "poles", 1, 1, SoundSynthesizer.MaxFilterPoles, integer: true),
                Seed = ReadSeed(element, at) ?? defaultSeed,
            };

            if (!element.TryGetProperty("notes", out JsonElement notes))
            {
                if (!isNoise && frequency is null) throw Error(Join(at, "note"), "missing field (or \"frequency\")");
                return [template];
            }
            return ReadNotes(notes, Join(at, "notes"), template, isNoise, frequency);
        }

        private List<SynthVoice> ReadNotes(JsonElement notes, string at, SynthVoice template, bool isNoise,
            double? layerFrequency)
        {
            if (notes.ValueKind != JsonValueKind.Array) throw Error(at, "must be an array");
            if (notes.GetArrayLength() == 0) throw Error(at, "needs at least one note");
            var voices = new List<SynthVoice>();
            int index = 0;
            foreach (JsonElement note in notes.EnumerateArray())
            {
                string noteAt = $"{at}[{index}]";
                RequireObject(note, noteAt);
                CheckFields(note, noteAt, NoteFields);
                double? frequency = ReadPitch(note, noteAt);
                if (isNoise && frequency is not null)
                    throw Error(Join(noteAt, note.TryGetProperty("note", out _) ? "note" : "frequency"),
                        "has no effect on noise");
                frequency ??= layerFrequency;
                if (!isNoise && frequency is null)
                    throw Error(Join(noteAt, "note"), "missing field (or \"frequency\", here or on the layer)");
                voices.Add(template with
                {
                    Start = template.Start + Number(note, noteAt, "start", 0.0, 0.0, 60.0),
                    Duration = Number(note, noteAt, "duration", template.Duration, 0.0, 60.0, exclusiveMin: true),
                    Frequency = frequency ?? 0.0,
                    Gain = template.Gain * Number(note, noteAt, "gain", 1.0, 0.0, 10.0),
                    Seed = template.Seed + (ulong)index * 0x9E3779B97F4A7C15UL,
                });
                index++;
            }
            return voices;
        }

        private Waveform ReadWave(JsonElement element, string at)
        {
            string name = String(element, at, "wave");
            return name switch
            {
                "sine" => Waveform.Sine,
                "triangle" => Waveform.Triangle,
                "saw" => Waveform.Saw,
                "square" => Waveform.Square,
                "noise" => Waveform.Noise,
                _ => throw Error(Join(at, "wave"), $"unknown wave \"{name}\" (sine, triangle, saw, square or noise)"),
            };
        }

        private double? ReadPitch(JsonElement element, string at)
        {
            bool hasNote = element.TryGetProperty("note", out JsonElement note);
            bool hasFrequency = element.TryGetProperty("frequency", out _);
            if (hasNote && hasFrequency) throw Error(Join(at, "frequency"), "give either \"note\" or \"frequency\"");
            if (hasNote)
            {
                if (note.ValueKind != JsonValueKind.String) throw Error(Join(at, "note"), "must be a string");
                if (!SoundSynthesizer.TryParseNote(note.GetString(), out double fromNote))
                    throw Error(Join(at, "note"), $"\"{note.GetString()}\" is not a note such as \"A4\", \"C#5\" or \"Bb3\"");
                return fromNote;
            }
            return OptionalNumber(element, at, "frequency", MinFrequency, MaxFrequency);
        }

        private ulong? ReadSeed(JsonElement element, string at)
        {
            if (!element.TryGetProperty("seed", out JsonElement value)) return null;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetUInt64(out ulong seed))
                throw Error(Join(at, "seed"), "must be a whole number, not negative");
            return seed;
        }

        private Envelope ReadEnvelope(JsonElement layer, string layerAt)
        {
            if (!layer.TryGetProperty("envelope", out JsonElement element)) return Envelope.Default;
            string at = Join(layerAt, "envelope");
            RequireObject(element, at);
            CheckFields(element, at, EnvelopeFields);
            Envelope defaults = Envelope.Default;
            return new Envelope(
                Number(element, at, "attack", defaults.Attack, 0.0, 60.0),
                Number(element, at, "decay", defaults.Decay, 0.0, 60.0),
                Number(element, at, "sustain", defaults.Sustain, 0.0, 1.0),
                Number(element, at, "release", defaults.Release, 0.0, 60.0));
        }

        private PitchSweep? ReadSweep(JsonElement layer, string layerAt)
        {
            if (!layer.TryGetProperty("sweep", out JsonElement element)) return null;
            string at = Join(layerAt, "sweep");
            RequireObject(element, at);
            CheckFields(element, at, SweepFields);
            return new PitchSweep(
                Number(element, at, "semitones", null, -MaxSweepSemitones, MaxSweepSemitones),
                Number(element, at, "time", null, 0.0, 60.0, exclusiveMin: true));
        }

        private Vibrato? ReadVibrato(JsonElement layer, string layerAt)
        {
            if (!layer.TryGetProperty("vibrato", out JsonElement element)) return null;
            string at = Join(layerAt, "vibrato");
            RequireObject(element, at);
            CheckFields(element, at, VibratoFields);
            return new Vibrato(
                Number(element, at, "rate", null, 0.0, 100.0, exclusiveMin: true),
                Number(element, at, "depth", null, 0.0, 12.0),
                Number(element, at, "delay", 0.0, 0.0, 60.0));
        }

        private List<Partial> ReadPartials(JsonElement layer, string layerAt)
        {
            if (!layer.TryGetProperty("partials", out JsonElement element)) return [new Partial(1.0, 1.0, 0.0)];
            string at = Join(layerAt, "partials");
            if (element.ValueKind != JsonValueKind.Array) throw Error(at, "must be an array");
            if (element.GetArrayLength() == 0) throw Error(at, "needs at least one partial");
            var partials = new List<Partial>();
            int index = 0;
            foreach (JsonElement partial in element.EnumerateArray())
            {
                string partialAt = $"{at}[{index}]";
                RequireObject(partial, partialAt);
                CheckFields(partial, partialAt, PartialFields);
                partials.Add(new Partial(
                    Number(partial, partialAt, "ratio", null, 0.0, 64.0, exclusiveMin: true),
                    Number(partial, partialAt, "gain", 1.0, 0.0, 10.0),
                    Number(partial, partialAt, "decay", 0.0, 0.0, 60.0)));
                index++;
            }
            return partials;
        }

        private void RequireObject(JsonElement element, string at)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Error(at, "must be an object");
        }

        private void CheckFields(JsonElement element, string at, string[] allowed)
        {
            foreach (JsonProperty property in element.EnumerateObject())
                if (Array.IndexOf(allowed, property.Name) < 0)
                    throw Error(Join(at, property.Name), $"unknown field (expected one of {string.Join(", ", allowed)})");
        }

        private JsonElement Required(JsonElement element, string at, string name) =>
            element.TryGetProperty(name, out JsonElement value) ? value : throw Error(Join(at, name), "missing field");

        private string String(JsonElement element, string at, string name)
        {
            JsonElement value = Required(element, at, name);
            return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Error(Join(at, name), "must be a string");
        }

        private bool Boolean(JsonElement element, string at, string name)
        {
            JsonElement value = Required(element, at, name);
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(Join(at, name), "must be true or false"),
            };
        }

        private double? OptionalNumber(JsonElement element, string at, string name, double min, double max) =>
            element.TryGetProperty(name, out _) ? Number(element, at, name, null, min, max) : null;

        /// <summary>A number field; <paramref name="fallback"/> null makes it required.</summary>
        private double Number(JsonElement element, string at, string name, double? fallback, double min, double max,
            bool exclusiveMin = false, bool integer = false)
        {
            string field = Join(at, name);
            if (!element.TryGetProperty(name, out JsonElement value))
                return fallback ?? throw Error(field, "missing field");
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number) ||
                !double.IsFinite(number))
                throw Error(field, "must be a number");
            if (integer && number != Math.Floor(number)) throw Error(field, "must be a whole number");
            if (number < 0.0 && min >= 0.0) throw Error(field, $"must not be negative (is {Format(number)})");
            if (exclusiveMin ? number <= min : number < min)
                throw Error(field, $"must be {(exclusiveMin ? "greater than" : "at least")} {Format(min)} (is {Format(number)})");
            if (number > max) throw Error(field, $"must be at most {Format(max)} (is {Format(number)})");
            return number;
        }

        // the fields here are paths such as layers[0].envelope.release; "" is the entry itself
        private InvalidDataException Error(string field, string problem) => _data.Error(field.Length > 0 ? field : null, problem);

        private static string Join(string at, string name) => at.Length == 0 ? name : $"{at}.{name}";

        private static string Format(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);

        // FNV-1a over the key, mixed with the layer's place, so each sound's noise differs but never changes.
        private static ulong SeedFor(string key, int layer)
        {
            ulong hash = 14695981039346656037UL;
            foreach (char c in key)
            {
                hash ^= c;
                hash *= 1099511628211UL;
            }
            return (hash ^ (ulong)(layer + 1) * 0x9E3779B97F4A7C15UL) & long.MaxValue;
        }
    }
}
