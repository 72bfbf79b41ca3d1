using Lightkeep.Engine.Audio;
using Raylib_cs;

namespace Lightkeep.Desktop;

/// <summary>
/// Plays the game's clips through raylib's audio device. Each clip is decoded once into a shared sound;
/// every channel plays its own alias of it, so channels have independent volume, pitch and position.
/// </summary>
public sealed class RaylibSoundBackend : IStreamingSoundBackend
{
    private readonly List<RaylibSoundChannel> _channels = new();
    private readonly List<RaylibSoundStream> _streams = new();
    private readonly Dictionary<AudioClip, Sound> _sources = new(ReferenceEqualityComparer.Instance);
    private float _masterVolume = 1f;
    private bool _masterMute;

    private RaylibSoundBackend() { }

    /// <summary>
    /// Opens the audio device. Without one (no sound card, no sound server) the game runs silent: one line
    /// goes to <paramref name="diagnostic"/> and <paramref name="fallback"/>'s backend is returned instead.
    /// </summary>
    public static ISoundBackend Create(Action<string> diagnostic, Func<ISoundBackend> fallback)
    {
        ArgumentNullException.ThrowIfNull(diagnostic);
        ArgumentNullException.ThrowIfNull(fallback);
        AlsaErrors.Muted(() => RaylibLog.Quietly(Raylib.InitAudioDevice));
        if (!Raylib.IsAudioDeviceReady())
        {
            diagnostic("lightkeep: no audio device; running silent");
            return fallback();
        }
        return new RaylibSoundBackend();
    }

    internal bool IsDisposed { get; private set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    public bool MasterMute
    {
        get => _masterMute;
        set
        {
            _masterMute = value;
            ApplyVolumes();
        }
    }

    /// <summary>What every channel's own volume is multiplied by.</summary>
    internal float MasterGain => _masterMute ? 0f : _masterVolume;

    public ISoundChannel CreateChannel()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var channel = new RaylibSoundChannel(this);
        _channels.Add(channel);
        return channel;
    }

    public ISoundStream CreateStream(ISampleFeed feed)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        ArgumentNullException.ThrowIfNull(feed);
        var stream = new RaylibSoundStream(this, feed);
        _streams.Add(stream);
        return stream;
    }

    internal void Forget(RaylibSoundStream stream) => _streams.Remove(stream);

    public void Update()
    {
        if (IsDisposed) return;
        foreach (var channel in _channels) channel.Update();
        foreach (var stream in _streams) stream.Update();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        // Aliases share their source's samples, so they go first.
        foreach (var channel in _channels) channel.Release();
        _channels.Clear();
        foreach (var stream in _streams.ToArray()) stream.Dispose();
        foreach (var sound in _sources.Values) Raylib.UnloadSound(sound);
        _sources.Clear();
        IsDisposed = true;
        Raylib.CloseAudioDevice();
    }

    /// <summary>The clip decoded for the device, or null when its bytes cannot be read as sound.</summary>
    internal Sound? SourceFor(AudioClip clip)
    {
        if (_sources.TryGetValue(clip, out var cached)) return cached;
        if (clip.SampleCount == 0) return null;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWavBytes());
        if (!Raylib.IsWaveValid(wave)) return null;
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return null;
        _sources.Add(clip, sound);
        return sound;
    }

    private void ApplyVolumes()
    {
        foreach (var channel in _channels) channel.ApplyVolume();
        foreach (var stream in _streams) stream.ApplyVolume();
    }
}
