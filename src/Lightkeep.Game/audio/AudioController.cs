using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Audio;

namespace Lightkeep.Audio;

/// <summary>One authored sound: the name callers use, its clip and how its channel plays it.</summary>
public sealed class Sound
{
    public string Key = "";
    public AudioClip? Clip;
    public bool IsLoop;
    public float Volume = 1f;
    public float Pitch = 1f;
    /// <summary>The channel, created at start-up.</summary>
    public AudioSource? Source;
}

/// <summary>
/// The sound player: plays sounds by name, one channel per sound, so a name never sounds twice at once.
/// Every scene carries one; the first created survives scene loads and later copies remove themselves.
/// </summary>
public sealed class AudioController : Behaviour
{
    private static AudioController? _instance;
    [KeptOnReset("authored data, read once per process")] private static IReadOnlyList<SoundEntry>? _library;

    public Sound[] _sounds = Array.Empty<Sound>();
    public bool _isActive = true;

    public static AudioController? Instance => _instance;

    private static float _effectsVolume = 1f;

    /// <summary>The player's effects volume (0..1), beneath the device's master volume; applies at once.</summary>
    public static float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            _effectsVolume = Math.Clamp(value, 0f, 1f);
            if (_instance == null) return;
            foreach (var sound in _instance._sounds)
                if (sound.Source != null) sound.Source.Volume = sound.Volume * _effectsVolume;
        }
    }

    /// <summary>The player's music volume (0..1), beneath the master volume, for whatever plays the music.</summary>
    public static float MusicVolume { get; set; } = Services.GameSettings.DefaultMusicVolume;

    public override void Awake()
    {
        if (_instance != null && _instance.IsAttached && !_instance.GameObject.IsDestroyed)
        {
            Engine.Destroy(GameObject);
            return;
        }
        _instance = this;
        Engine.DontDestroyOnLoad(GameObject);
        foreach (var sound in _sounds)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.Clip = sound.Clip;
            source.Volume = sound.Volume * _effectsVolume;
            source.Pitch = sound.Pitch;
            source.Loop = sound.IsLoop;
            if (!_isActive) source.Mute = true;
            sound.Source = source;
        }
    }

    /// <summary>Plays the named sound; with <paramref name="isRandomPitch"/> its pitch varies by up to ±0.2 for this start.</summary>
    public void Play(string key, bool isRandomPitch)
    {
        var sound = Find(key);
        if (sound?.Source == null) return;
        if (isRandomPitch)
        {
            // pitch is only heard: its draw comes from the cosmetic stream, so sounds never shift gameplay rolls
            float r = CosmeticRandom.Range(-0.2f, 0.2f);
            sound.Source.Pitch -= r;
        }
        sound.Source.Play();
        sound.Source.Pitch = sound.Pitch;
        if (SoundNames.Fanfares.Contains(key) && sound.Clip != null) MusicPlayer.Duck(sound.Clip.DurationSeconds);
    }

    public void Stop(string key) => Find(key)?.Source?.Stop();

    private Sound? Find(string key)
    {
        foreach (var s in _sounds)
            if (string.Equals(s.Key, key, StringComparison.Ordinal)) return s;
        return null;
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The authored sound list, read once per process; each clip renders when first played.</summary>
    public static Sound[] LoadAuthoredSounds()
    {
        _library ??= SoundLibrary.LoadDefault();
        return _library.Select(e => new Sound { Key = e.Key, Clip = e.Clip, IsLoop = e.IsLoop, Volume = e.Volume, Pitch = e.Pitch }).ToArray();
    }

    /// <summary>Renders the authored clips on worker threads, so they are ready by the time a window has opened.</summary>
    public static Task PrepareAuthoredSounds()
    {
        _library ??= SoundLibrary.LoadDefault();
        return SoundLibrary.PrepareInBackground(_library);
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _effectsVolume = 1f;
        MusicVolume = Services.GameSettings.DefaultMusicVolume;
    }
}
