using Lightkeep.Engine.Audio;
using Raylib_cs;

namespace Lightkeep.Desktop;

/// <summary>
/// A raylib audio stream fed from an <see cref="ISampleFeed"/>: each frame, every buffer the device has played
/// through is refilled from the feed, so only a fraction of a second of sound is ever handed over at once.
/// </summary>
internal sealed unsafe class RaylibSoundStream : ISoundStream
{
    /// <summary>Frames per device buffer: about 0.37 s at 44.1 kHz, so a frame that stalls for a third of a second still finds the next buffer full.</summary>
    internal const int BufferFrames = 16384;

    private readonly RaylibSoundBackend _backend;
    private readonly ISampleFeed _feed;
    private readonly short[] _buffer = new short[BufferFrames];
    private AudioStream _stream;
    private bool _loaded;
    private bool _playing;
    private float _volume = 1f;

    public RaylibSoundStream(RaylibSoundBackend backend, ISampleFeed feed)
    {
        _backend = backend;
        _feed = feed;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream((uint)feed.SampleRate, 16, 1);
        _loaded = Raylib.IsAudioStreamValid(_stream);
        if (_loaded) ApplyVolume();
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool IsPlaying => _playing;

    public void Play()
    {
        if (!_loaded || _playing || _backend.IsDisposed) return;
        _playing = true;
        // both device buffers start full, so the first moment plays without a gap
        Refill();
        Raylib.PlayAudioStream(_stream);
    }

    public void Stop()
    {
        if (!_loaded || !_playing || _backend.IsDisposed) return;
        _playing = false;
        Raylib.StopAudioStream(_stream);
    }

    internal void Update()
    {
        if (_playing && !_backend.IsDisposed) Refill();
    }

    private void Refill()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _feed.Fill(_buffer);
            fixed (short* data = _buffer) Raylib.UpdateAudioStream(_stream, data, _buffer.Length);
        }
    }

    internal void ApplyVolume()
    {
        if (_loaded && !_backend.IsDisposed) Raylib.SetAudioStreamVolume(_stream, _volume * _backend.MasterGain);
    }

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        _playing = false;
        if (!_backend.IsDisposed) Raylib.UnloadAudioStream(_stream);
        _backend.Forget(this);
    }
}
