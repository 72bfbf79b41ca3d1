namespace Lightkeep.Engine.Audio;

/// <summary>
/// Where a stream's samples come from: mono 16-bit PCM at <see cref="SampleRate"/>, asked for a buffer at a time
/// while the stream plays, on the thread that updates the sound backend (the game loop).
/// </summary>
public interface ISampleFeed
{
    int SampleRate { get; }

    /// <summary>Fills all of <paramref name="buffer"/>; silence is zeros.</summary>
    void Fill(Span<short> buffer);
}

/// <summary>
/// A long sound played as it is made, a buffer at a time, instead of as a clip held whole by the device: music.
/// The device's master volume and mute apply beneath <see cref="Volume"/>.
/// </summary>
public interface ISoundStream : IDisposable
{
    float Volume { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
}

/// <summary>A backend that can also stream. The silent backend does not: nothing is made where nothing is heard.</summary>
public interface IStreamingSoundBackend : ISoundBackend
{
    ISoundStream CreateStream(ISampleFeed feed);
}
