namespace Lightkeep.Engine.Audio;

/// <summary>
/// One playback channel: a clip with its own volume, pitch, loop and mute. Starting a channel that is
/// already playing restarts it from the beginning, so one channel never sounds twice at once.
/// </summary>
public interface ISoundChannel
{
    AudioClip? Clip { get; set; }
    float Volume { get; set; }
    float Pitch { get; set; }
    bool Loop { get; set; }
    bool Mute { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
}

/// <summary>
/// The audio device behind the channels. Master volume and master mute belong to the device and are applied
/// beneath every channel's own settings.
/// </summary>
public interface ISoundBackend : IDisposable
{
    ISoundChannel CreateChannel();
    float MasterVolume { get; set; }
    bool MasterMute { get; set; }
    /// <summary>Called once per frame so that looping and finished channels can be serviced.</summary>
    void Update();
}

/// <summary>A record of one channel start, kept by the silent backend so tests can hear what was played.</summary>
public readonly record struct PlayedSound(string ClipName, float Pitch, float Volume, bool Muted, long Frame);
