namespace Lightkeep.Audio;

/// <summary>The tone source of one synthesised voice.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>Additive, band-limited saw: bright but never buzzy, because it stops below the Nyquist limit.</summary>
    Saw,
    /// <summary>Additive, band-limited square (odd harmonics only): hollow and soft-edged.</summary>
    Square,
    /// <summary>White noise from a seeded generator; shape it with the voice's filters.</summary>
    Noise,
}

/// <summary>
/// Loudness over time of one voice, in seconds. The voice rises over <see cref="Attack"/>, falls over
/// <see cref="Decay"/> to the <see cref="Sustain"/> level (0..1), holds until the voice's duration is over and then
/// fades over <see cref="Release"/>. With no decay the voice holds full level. Attack and release are never
/// shorter than the synthesiser's minimums, so a voice always starts and stops without a click.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    public static Envelope Default => new(0.002, 0.0, 1.0, 0.03);
}

/// <summary>
/// A pitch glide of <see cref="Semitones"/> (negative falls) over <see cref="Time"/> seconds from the voice's start,
/// eased out so that it moves fast at first and settles, then holds the reached pitch.
/// </summary>
public readonly record struct PitchSweep(double Semitones, double Time);

/// <summary>Pitch wobble of ±<see cref="Depth"/> semitones at <see cref="Rate"/> Hz, faded in after <see cref="Delay"/> s.</summary>
public readonly record struct Vibrato(double Rate, double Depth, double Delay);

/// <summary>
/// One overtone of a voice: the waveform again at <see cref="Ratio"/> times the pitch and <see cref="Gain"/> times
/// the level. A positive <see cref="Decay"/> (seconds, time constant) lets the overtone die away faster than the
/// voice, which is what makes a bell ring bright at first and mellow later.
/// </summary>
public readonly record struct Partial(double Ratio, double Gain, double Decay);

/// <summary>One note of a sound: a waveform with its pitch, envelope, movement and filters, placed at a start time.</summary>
public sealed record SynthVoice
{
    public required Waveform Wave { get; init; }

    /// <summary>Seconds from the start of the sound.</summary>
    public double Start { get; init; }

    /// <summary>Seconds the note is held; the release rings on after this.</summary>
    public required double Duration { get; init; }

    /// <summary>Pitch in Hz; ignored by noise.</summary>
    public double Frequency { get; init; }

    public double Gain { get; init; } = 1.0;
    public Envelope Envelope { get; init; } = Envelope.Default;
    public PitchSweep? Sweep { get; init; }
    public Vibrato? Vibrato { get; init; }

    /// <summary>Overtones; a single partial of ratio 1 is the plain waveform.</summary>
    public IReadOnlyList<Partial> Partials { get; init; } = [new Partial(1.0, 1.0, 0.0)];

    /// <summary>Highest harmonic summed for saw and square (further limited by the Nyquist frequency).</summary>
    public int Harmonics { get; init; } = SoundSynthesizer.DefaultHarmonics;

    public double DetuneCents { get; init; }

    /// <summary>One-pole low-pass cutoff in Hz at the start of the voice.</summary>
    public double? LowPass { get; init; }

    /// <summary>Low-pass cutoff at the end of the voice; the cutoff glides exponentially from <see cref="LowPass"/>.</summary>
    public double? LowPassTo { get; init; }

    /// <summary>One-pole high-pass cutoff in Hz.</summary>
    public double? HighPass { get; init; }

    /// <summary>How many one-pole stages each filter chains: every stage steepens the slope by 6 dB per octave.</summary>
    public int FilterPoles { get; init; } = 1;

    /// <summary>Seed of the noise generator, so that the same recipe always renders the same samples.</summary>
    public ulong Seed { get; init; }
}

/// <summary>Everything needed to render one sound: its voices, plus how long it may ring on and how it fades out.</summary>
/// <param name="Voices">The notes, mixed together.</param>
/// <param name="Tail">Seconds of room after the last voice has finished its release.</param>
/// <param name="FadeOut">Seconds of the final fade to silence at the very end of the clip.</param>
public sealed record SoundRecipe(IReadOnlyList<SynthVoice> Voices, double Tail = SoundSynthesizer.DefaultTail,
    double FadeOut = SoundSynthesizer.DefaultFadeOut);
