/*
 * Plays one clip at a time through this channel's own raylib alias of the backend's shared sound.
 * Play gets the alias from Resolve, which creates it on first use, then applies the stored pitch
 * and gain before starting it. Volume, pitch and mute live in fields, so they can be set before
 * any alias is current. The backend's Update drives looping, and its Dispose calls Release before
 * unloading the shared sounds.
 */
using Lightkeep.Engine.Audio;
using Raylib_cs;

namespace Lightkeep.Desktop;

/// <summary>One playback voice. Starting it while it plays restarts the clip from the beginning.</summary>
internal sealed class RaylibSoundChannel : ISoundChannel
{
    private const float MinPitch = 0.05f;

    private readonly RaylibSoundBackend _backend;
    /// <summary>
    /// Keyed by clip instance, so returning to an earlier clip reuses its alias; entries stay until
    /// Release.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _aliases = new(ReferenceEqualityComparer.Instance);
    private AudioClip? _clip;
    private Sound? _current;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    /// <summary>Set by Play and cleared by Stop: a looping channel is restarted while this holds.</summary>
    private bool _started;

    public RaylibSoundChannel(RaylibSoundBackend backend) => _backend = backend;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // Stop acts on _current, so it has to run before that is cleared, or the old clip
            // would play on.
            Stop();
            _clip = value;
            _current = null;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Max(0f, value);
            ApplyVolume();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Max(MinPitch, value);
            if (_current is { } s && !_backend.IsDisposed) Raylib.SetSoundPitch(s, _pitch);
        }
    }

    public bool Loop { get; set; }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>
    /// A looping channel still counts as playing in the gap between the clip's end and the Update
    /// that restarts it.
    /// </summary>
    public bool IsPlaying =>
        _current is { } s && !_backend.IsDisposed && (Raylib.IsSoundPlaying(s) || (Loop && _started));

    public void Play()
    {
        if (_clip == null || _backend.IsDisposed) return;
        var sound = Resolve(_clip);
        if (sound is not { } s) return;
        Raylib.StopSound(s);
        Raylib.SetSoundPitch(s, _pitch);
        Raylib.SetSoundVolume(s, Gain);
        Raylib.PlaySound(s);
        _started = true;
    }

    public void Stop()
    {
        _started = false;
        if (_current is { } s && !_backend.IsDisposed) Raylib.StopSound(s);
    }

    internal void Update()
    {
        if (Loop && _started && _current is { } s && !Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
    }

    internal void ApplyVolume()
    {
        if (_current is { } s && !_backend.IsDisposed) Raylib.SetSoundVolume(s, Gain);
    }

    /// <summary>Stops and frees this channel's aliases; the backend frees the sources after.</summary>
    internal void Release()
    {
        foreach (var alias in _aliases.Values)
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
        _aliases.Clear();
        _current = null;
        _started = false;
    }

    /// <summary>
    /// Volume has a floor of 0 but no ceiling: 1.5 with a master gain of 0.5 gives 0.75.
    /// </summary>
    private float Gain => _mute ? 0f : _volume * _backend.MasterGain;

    private Sound? Resolve(AudioClip clip)
    {
        if (_current is { } current) return current;
        if (!_aliases.TryGetValue(clip, out var alias))
        {
            // An empty or undecodable clip gives null and nothing is cached, so Play does nothing
            // and a later Play tries again.
            if (_backend.SourceFor(clip) is not { } source) return null;
            alias = Raylib.LoadSoundAlias(source);
            _aliases.Add(clip, alias);
        }
        _current = alias;
        return alias;
    }
}
