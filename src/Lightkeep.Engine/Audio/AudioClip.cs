namespace Lightkeep.Engine.Audio;

/// <summary>
/// A sound held in memory as mono 16-bit PCM. Clips are usually synthesised by the game at start-up,
/// so the engine never needs a file format of its own; the desktop backend turns them into WAV bytes.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<short[]> _samples;

    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = new Lazy<short[]>(samples);
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose length is known but whose samples are made on first use (or by <see cref="Prepare"/> on a
    /// worker thread): a run without sound needs the lengths only, and a window can open while they render.
    /// </summary>
    public AudioClip(string name, int sampleCount, Func<short[]> render, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        _samples = new Lazy<short[]>(() =>
        {
            var made = render();
            if (made.Length != sampleCount)
                throw new InvalidOperationException($"the clip '{name}' rendered {made.Length} samples, not {sampleCount}");
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    /// <summary>The samples; a clip still rendering is waited for.</summary>
    public short[] Samples => _samples.Value;
    public int SampleCount { get; }
    public int SampleRate { get; }
    public float DurationSeconds => SampleCount / (float)SampleRate;
    public bool IsRendered => _samples.IsValueCreated;

    /// <summary>Makes the samples now, on the calling thread, unless they are made already.</summary>
    public void Prepare() => _ = _samples.Value;

    /// <summary>The clip as a RIFF/WAVE file (PCM, mono, 16-bit), the form audio backends load from memory.</summary>
    public byte[] ToWavBytes()
    {
        var samples = Samples;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        void Ascii(int at, string s) { for (int i = 0; i < s.Length; i++) bytes[at + i] = (byte)s[i]; }
        Ascii(0, "RIFF");
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        Ascii(8, "WAVE");
        Ascii(12, "fmt ");
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)1);
        BitConverter.TryWriteBytes(span[24..], SampleRate);
        BitConverter.TryWriteBytes(span[28..], SampleRate * 2);
        BitConverter.TryWriteBytes(span[32..], (short)2);
        BitConverter.TryWriteBytes(span[34..], (short)16);
        Ascii(36, "data");
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BitConverter.TryWriteBytes(span[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}
