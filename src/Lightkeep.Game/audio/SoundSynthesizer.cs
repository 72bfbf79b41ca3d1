using Lightkeep.Engine.Audio;

namespace Lightkeep.Audio;

/// <summary>
/// Renders <see cref="SoundRecipe"/>s into <see cref="AudioClip"/>s: band-limited oscillators, soft envelopes,
/// pitch sweeps and vibrato, one-pole filters, mixing, and a mastering pass that gives every clip the same peak level.
/// The game ships no audio files; every effect is rebuilt from its recipe at start-up, and the same recipe always
/// yields the same samples (noise comes from a seeded generator, never from the clock).
/// </summary>
public static class SoundSynthesizer
{
    public const int SampleRate = 44100;
    public const int DefaultHarmonics = 16;
    public const double DefaultTail = 0.02;
    public const double DefaultFadeOut = 0.012;
    public const int MaxFilterPoles = 4;

    /// <summary>Every clip peaks here, so no effect jumps out above the others and nothing comes near clipping.</summary>
    public const double PeakCeilingDb = -3.0;

    // Shorter ramps than these are heard as clicks, so envelopes are stretched to at least this long.
    public const double MinAttack = 0.001;
    public const double MinRelease = 0.005;

    // A clip made of one sharp transient and little body sounds much quieter than a sustained one at the same peak.
    // Peaks standing further than this above the loudest 50 ms of the clip are gently limited, by up to
    // MaxPeakReductionDb, before the clip is brought to the ceiling, so short clicks are not lost next to fanfares.
    private const double LoudnessWindowSeconds = 0.05;
    private const double MaxCrestFactor = 3.5;
    private const double MaxPeakReductionDb = 6.0;
    private const double LimiterLookaheadSeconds = 0.002;

    private const double FadeInSeconds = 0.001;
    private const double VibratoFadeInSeconds = 0.05;
    private const double DcBlockerHz = 20.0;

    // Harmonics above this fraction of the sample rate are faded out so that sweeps never alias.
    private const double HarmonicLimit = 0.42;
    private const double HarmonicFadeBand = 0.04;

    // The shape of decays and releases: exponential, but reaching its end level exactly.
    private const double CurveSteepness = 4.0;

    /// <summary>Renders, mixes and masters a recipe into a mono 16-bit clip.</summary>
    public static AudioClip Render(string name, SoundRecipe recipe, int sampleRate = SampleRate)
    {
        float[] mix = Mix(recipe, sampleRate);
        Master(mix, sampleRate, recipe.FadeOut);
        return new AudioClip(name, ToPcm(mix), sampleRate);
    }

    /// <summary>
    /// The same clip as <see cref="Render"/>, with its length known at once and its samples made when first asked
    /// for (<see cref="AudioClip.Prepare"/> makes them ahead, e.g. on a worker thread).
    /// </summary>
    public static AudioClip RenderLater(string name, SoundRecipe recipe, int sampleRate = SampleRate)
    {
        int length = Length(recipe, sampleRate);
        return new AudioClip(name, length, () =>
        {
            float[] mix = Mix(recipe, sampleRate);
            Master(mix, sampleRate, recipe.FadeOut);
            return ToPcm(mix);
        }, sampleRate);
    }

    /// <summary>Samples in the recipe's clip: every release plus the tail.</summary>
    public static int Length(SoundRecipe recipe, int sampleRate = SampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (recipe.Voices.Count == 0) throw new ArgumentException("A sound needs at least one voice.", nameof(recipe));
        double end = recipe.Voices.Max(VoiceEnd) + Math.Max(0.0, recipe.Tail);
        return Math.Max(1, (int)Math.Ceiling(end * sampleRate));
    }

    /// <summary>The raw sum of the recipe's voices, before mastering. Its length covers every release plus the tail.</summary>
    public static float[] Mix(SoundRecipe recipe, int sampleRate = SampleRate)
    {
        var buffer = new float[Length(recipe, sampleRate)];
        foreach (SynthVoice voice in recipe.Voices) AddVoice(voice, buffer, sampleRate);
        return buffer;
    }

    /// <summary>Seconds from the start of the sound until the voice has fully faded.</summary>
    public static double VoiceEnd(SynthVoice voice) =>
        voice.Start + voice.Duration + Math.Max(MinRelease, voice.Envelope.Release);

    /// <summary>Adds one voice into <paramref name="buffer"/> at its start time.</summary>
    public static void AddVoice(SynthVoice voice, float[] buffer, int sampleRate = SampleRate)
    {
        ArgumentNullException.ThrowIfNull(voice);
        ArgumentNullException.ThrowIfNull(buffer);
        double release = Math.Max(MinRelease, voice.Envelope.Release);
        double length = voice.Duration + release;
        int first = (int)Math.Round(voice.Start * sampleRate);
        int count = Math.Min((int)Math.Ceiling(length * sampleRate), buffer.Length - first);
        if (count <= 0) return;

        double nyquist = sampleRate / 2.0;
        double[] sigma = LanczosSigma(voice.Harmonics);
        var phases = new double[voice.Partials.Count];
        var noise = new NoiseGenerator(voice.Seed);
        int poles = Math.Clamp(voice.FilterPoles, 1, MaxFilterPoles);
        var lowPass = new OnePoleFilter[poles];
        var highPass = new OnePoleFilter[poles];
        double highPassCoefficient = voice.HighPass is { } hp ? OnePoleFilter.Coefficient(hp, sampleRate) : 0.0;
        double lowPassStart = Math.Min(voice.LowPass ?? 0.0, nyquist * 0.99);
        double lowPassEnd = Math.Min(voice.LowPassTo ?? lowPassStart, nyquist * 0.99);
        double baseFrequency = voice.Frequency * Math.Pow(2.0, voice.DetuneCents / 1200.0);
        bool movesPitch = voice.Sweep is not null || voice.Vibrato is not null;
        bool glidesCutoff = lowPassEnd != lowPassStart;
        double lowPassCoefficient = lowPassStart > 0.0 ? OnePoleFilter.Coefficient(lowPassStart, sampleRate) : 0.0;

        for (int i = 0; i < count; i++)
        {
            double t = i / (double)sampleRate;
            double sample;
            if (voice.Wave == Waveform.Noise)
            {
                sample = noise.NextSigned();
            }
            else
            {
                double frequency = movesPitch
                    ? baseFrequency * Math.Pow(2.0, PitchOffset(voice, t) / 12.0)
                    : baseFrequency;
                sample = 0.0;
                for (int p = 0; p < phases.Length; p++)
                {
                    Partial partial = voice.Partials[p];
                    double partialFrequency = frequency * partial.Ratio;
                    double level = partial.Gain * NyquistFade(partialFrequency, sampleRate);
                    if (partial.Decay > 0.0) level *= Math.Exp(-t / partial.Decay);
                    if (level != 0.0)
                        sample += level * Oscillator(voice.Wave, phases[p], partialFrequency, sampleRate, sigma);
                    phases[p] += partialFrequency / sampleRate;
                    phases[p] -= Math.Floor(phases[p]);
                }
            }

            if (lowPassStart > 0.0)
            {
                if (glidesCutoff)
                {
                    double cutoff = lowPassStart * Math.Pow(lowPassEnd / lowPassStart, t / length);
                    lowPassCoefficient = OnePoleFilter.Coefficient(cutoff, sampleRate);
                }
                for (int stage = 0; stage < poles; stage++) sample = lowPass[stage].LowPass(sample, lowPassCoefficient);
            }
            if (highPassCoefficient > 0.0)
            {
                for (int stage = 0; stage < poles; stage++)
                    sample = highPass[stage].HighPass(sample, highPassCoefficient);
            }

            buffer[first + i] += (float)(voice.Gain * EnvelopeLevel(voice.Envelope, t, voice.Duration) * sample);
        }
    }

    /// <summary>
    /// One sample of a waveform at <paramref name="phase"/> (cycles, 0..1). Saw and square are summed from sine
    /// harmonics, only those below the Nyquist limit and softened by Lanczos factors, so they have no hard edges.
    /// </summary>
    private static double Oscillator(Waveform wave, double phase, double frequency, int sampleRate, double[] sigma)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Math.Sin(2.0 * Math.PI * phase);
            case Waveform.Triangle:
                double shifted = phase + 0.25;
                return 1.0 - 4.0 * Math.Abs(shifted - Math.Floor(shifted) - 0.5);
            case Waveform.Saw:
                return 2.0 / Math.PI * Additive(phase, frequency, sampleRate, sigma, oddOnly: false);
            case Waveform.Square:
                return 4.0 / Math.PI * Additive(phase, frequency, sampleRate, sigma, oddOnly: true);
            default:
                throw new ArgumentOutOfRangeException(nameof(wave), wave, "Noise has no phase.");
        }
    }

    /// <summary>
    /// The envelope's level at <paramref name="t"/> seconds into a voice held for <paramref name="gate"/> seconds.
    /// The attack is a raised cosine; decay and release are exponential curves that land exactly on their targets.
    /// </summary>
    public static double EnvelopeLevel(Envelope envelope, double t, double gate)
    {
        double attack = Math.Max(MinAttack, envelope.Attack);
        double release = Math.Max(MinRelease, envelope.Release);
        double held = HeldLevel(envelope, Math.Min(t, gate), attack);
        if (t <= gate) return held;
        double u = (t - gate) / release;
        return u >= 1.0 ? 0.0 : held * ExpCurve(u);
    }

    /// <summary>
    /// Brings a mix to a finished clip in place: removes any DC offset, fades in over a millisecond and out over
    /// <paramref name="fadeOut"/> seconds, tames peaks that stand far above the body of the sound, and scales the
    /// result so its peak sits exactly at <see cref="PeakCeilingDb"/>.
    /// </summary>
    public static void Master(float[] samples, int sampleRate = SampleRate, double fadeOut = DefaultFadeOut)
    {
        ArgumentNullException.ThrowIfNull(samples);
        BlockDc(samples, sampleRate);
        ApplyFades(samples, sampleRate, fadeOut);
        LimitCrest(samples, sampleRate);
        float peak = Peak(samples);
        if (peak <= 0f) return;
        double gain = Math.Pow(10.0, PeakCeilingDb / 20.0) / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(samples[i] * gain);
    }

    /// <summary>Converts samples in -1..1 to 16-bit PCM, rounding and clamping.</summary>
    public static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(samples[i] * (double)short.MaxValue), -short.MaxValue, short.MaxValue);
        return pcm;
    }

    /// <summary>
    /// Frequency in Hz of a note name such as "A4" (440 Hz), "C#5" or "Bb3": a letter, an optional '#' or 'b', an
    /// octave number. Returns false for anything else.
    /// </summary>
    public static bool TryParseNote(string? note, out double frequency)
    {
        frequency = 0.0;
        if (string.IsNullOrEmpty(note) || note.Length < 2) return false;
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => int.MinValue,
        };
        if (semitone == int.MinValue) return false;
        int at = 1;
        if (note[at] == '#') { semitone++; at++; }
        else if (note[at] == 'b') { semitone--; at++; }
        if (!int.TryParse(note.AsSpan(at), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 9)
            return false;
        frequency = 440.0 * Math.Pow(2.0, (semitone + 12 * (octave - 4)) / 12.0);
        return true;
    }

    private static double PitchOffset(SynthVoice voice, double t)
    {
        double semitones = 0.0;
        if (voice.Sweep is { } sweep)
        {
            double u = sweep.Time <= 0.0 ? 1.0 : Math.Min(1.0, t / sweep.Time);
            semitones += sweep.Semitones * (1.0 - (1.0 - u) * (1.0 - u));
        }
        if (voice.Vibrato is { } vibrato && t > vibrato.Delay)
        {
            double since = t - vibrato.Delay;
            double fadeIn = Math.Min(1.0, since / VibratoFadeInSeconds);
            semitones += vibrato.Depth * fadeIn * Math.Sin(2.0 * Math.PI * vibrato.Rate * since);
        }
        return semitones;
    }

    private static double HeldLevel(Envelope envelope, double t, double attack)
    {
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        // Without a decay there is nothing to carry the level down to the sustain, so the voice simply holds.
        if (envelope.Decay <= 0.0) return 1.0;
        double sustain = Math.Clamp(envelope.Sustain, 0.0, 1.0);
        double u = (t - attack) / envelope.Decay;
        return u >= 1.0 ? sustain : sustain + (1.0 - sustain) * ExpCurve(u);
    }

    // 1 at u = 0, exactly 0 at u = 1, falling like an exponential in between.
    private static double ExpCurve(double u)
    {
        double floor = Math.Exp(-CurveSteepness);
        return (Math.Exp(-CurveSteepness * u) - floor) / (1.0 - floor);
    }

    private static double NyquistFade(double frequency, int sampleRate)
    {
        double limit = HarmonicLimit * sampleRate;
        double band = HarmonicFadeBand * sampleRate;
        return Math.Clamp((limit - frequency) / band, 0.0, 1.0);
    }

    private static double Additive(double phase, double frequency, int sampleRate, double[] sigma, bool oddOnly)
    {
        // sin(kθ) by the Chebyshev recurrence: one sine and one cosine per sample instead of one per harmonic.
        double theta = 2.0 * Math.PI * phase;
        double twoCos = 2.0 * Math.Cos(theta);
        double previous = 0.0, current = Math.Sin(theta), sum = 0.0;
        for (int k = 1; k < sigma.Length; k++)
        {
            double fade = NyquistFade(frequency * k, sampleRate);
            if (fade <= 0.0) break;
            if (!oddOnly || (k & 1) == 1) sum += current / k * sigma[k] * fade;
            double next = twoCos * current - previous;
            previous = current;
            current = next;
        }
        return sum;
    }

    private static double[] LanczosSigma(int harmonics)
    {
        int count = Math.Max(1, harmonics);
        var sigma = new double[count + 1];
        for (int k = 1; k <= count; k++)
        {
            double x = Math.PI * k / (count + 1);
            sigma[k] = Math.Sin(x) / x;
        }
        return sigma;
    }

    private static void BlockDc(float[] samples, int sampleRate)
    {
        double r = 1.0 - 2.0 * Math.PI * DcBlockerHz / sampleRate;
        double previousIn = 0.0, previousOut = 0.0;
        for (int i = 0; i < samples.Length; i++)
        {
            double output = samples[i] - previousIn + r * previousOut;
            previousIn = samples[i];
            previousOut = output;
            samples[i] = (float)output;
        }
    }

    private static void ApplyFades(float[] samples, int sampleRate, double fadeOut)
    {
        int fadeIn = Math.Min(samples.Length, (int)Math.Ceiling(FadeInSeconds * sampleRate));
        for (int i = 0; i < fadeIn; i++) samples[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        int fadeLength = Math.Min(samples.Length, (int)Math.Ceiling(Math.Max(fadeOut, MinRelease) * sampleRate));
        for (int i = 0; i < fadeLength; i++)
        {
            int at = samples.Length - 1 - i;
            samples[at] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeLength));
        }
    }

    private static void LimitCrest(float[] samples, int sampleRate)
    {
        float peak = Peak(samples);
        double loudness = LoudestWindowRms(samples, sampleRate);
        if (peak <= 0f || loudness <= 0.0) return;
        double threshold = Math.Max(loudness * MaxCrestFactor, peak * Math.Pow(10.0, -MaxPeakReductionDb / 20.0));
        if (peak <= threshold) return;
        LimitAbove(samples, threshold, Math.Max(1, (int)(LimiterLookaheadSeconds * sampleRate)));
    }

    /// <summary>
    /// Brings every sample above <paramref name="threshold"/> down to it. The gain each sample needs is spread over
    /// <paramref name="half"/> samples on both sides (min, then average) so the limiter eases into every peak
    /// instead of bending the waveform.
    /// </summary>
    internal static void LimitAbove(float[] samples, double threshold, int half)
    {
        int n = samples.Length;
        var needed = new double[n];
        for (int i = 0; i < n; i++)
        {
            double magnitude = Math.Abs(samples[i]);
            needed[i] = magnitude > threshold ? threshold / magnitude : 1.0;
        }
        double[] widened = SlidingMin(needed, half);
        double running = 0.0;
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = running += widened[i];
        for (int i = 0; i < n; i++)
        {
            int from = Math.Max(0, i - half), to = Math.Min(n, i + half + 1);
            samples[i] = (float)(samples[i] * (prefix[to] - prefix[from]) / (to - from));
        }
    }

    private static double[] SlidingMin(double[] values, int half)
    {
        int n = values.Length;
        var result = new double[n];
        var window = new LinkedList<int>();
        int next = 0;
        for (int i = 0; i < n; i++)
        {
            int to = Math.Min(n - 1, i + half);
            for (; next <= to; next++)
            {
                while (window.Count > 0 && values[window.Last!.Value] >= values[next]) window.RemoveLast();
                window.AddLast(next);
            }
            while (window.First!.Value < i - half) window.RemoveFirst();
            result[i] = values[window.First.Value];
        }
        return result;
    }

    private static double LoudestWindowRms(float[] samples, int sampleRate)
    {
        int window = Math.Max(1, Math.Min(samples.Length, (int)(LoudnessWindowSeconds * sampleRate)));
        double sum = 0.0, loudest = 0.0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * (double)samples[i];
            if (i >= window) sum -= samples[i - window] * (double)samples[i - window];
            if (i >= window - 1) loudest = Math.Max(loudest, sum);
        }
        return Math.Sqrt(Math.Max(0.0, loudest) / window);
    }

    private static float Peak(float[] samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    private struct OnePoleFilter
    {
        private double _state;

        public static double Coefficient(double cutoff, int sampleRate) =>
            1.0 - Math.Exp(-2.0 * Math.PI * Math.Max(1.0, cutoff) / sampleRate);

        public double LowPass(double input, double coefficient) => _state += coefficient * (input - _state);

        public double HighPass(double input, double coefficient) => input - (_state += coefficient * (input - _state));
    }

    // SplitMix64: tiny, fast and fully specified, so noise is identical on every machine and runtime.
    private struct NoiseGenerator(ulong seed)
    {
        private ulong _state = seed;

        public double NextSigned()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 11) * (2.0 / (1UL << 53)) - 1.0;
        }
    }
}
