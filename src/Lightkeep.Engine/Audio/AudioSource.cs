namespace Lightkeep.Engine.Audio;

/// <summary>A playback channel attached to a scene object, created on the engine's sound backend.</summary>
public sealed class AudioSource : Component
{
    private ISoundChannel? _channel;

    public ISoundChannel Channel => _channel ??= Engine.Sound.CreateChannel();

    public AudioClip? Clip { get => Channel.Clip; set => Channel.Clip = value; }
    public float Volume { get => Channel.Volume; set => Channel.Volume = value; }
    public float Pitch { get => Channel.Pitch; set => Channel.Pitch = value; }
    public bool Loop { get => Channel.Loop; set => Channel.Loop = value; }
    public bool Mute { get => Channel.Mute; set => Channel.Mute = value; }
    public bool IsPlaying => Channel.IsPlaying;

    /// <summary>Starts the clip; a channel already playing starts again from the beginning.</summary>
    public void Play() => Channel.Play();
    public void Stop() => Channel.Stop();

    protected internal override void OnDetached() => _channel?.Stop();
}

/// <summary>
/// The backend used headless and when no audio device opens: channels keep their state and "play" for the
/// clip's length on the engine's clock, but nothing is heard. Every start is recorded so tests can check
/// what was played and how.
/// </summary>
public sealed class SilentSoundBackend : ISoundBackend
{
    private readonly Func<double> _clock;
    private readonly Func<long> _frame;
    private readonly List<PlayedSound> _played = new();

    public SilentSoundBackend(Func<double>? clock = null, Func<long>? frame = null)
    {
        _clock = clock ?? (() => 0);
        _frame = frame ?? (() => 0);
    }

    public IReadOnlyList<PlayedSound> Played => _played;
    public float MasterVolume { get; set; } = 1f;
    public bool MasterMute { get; set; }
    public void ClearLog() => _played.Clear();

    /// <summary>How many recent starts the log keeps; a long headless run must not grow it without end.</summary>
    public const int LogLimit = 8192;

    private void Record(PlayedSound sound)
    {
        if (_played.Count >= LogLimit) _played.RemoveRange(0, LogLimit / 2);
        _played.Add(sound);
    }

    public ISoundChannel CreateChannel() => new Channel(this);
    public void Update() { }
    public void Dispose() { }

    private sealed class Channel : ISoundChannel
    {
        private readonly SilentSoundBackend _owner;
        private double _startedAt = double.NaN;

        public Channel(SilentSoundBackend owner) => _owner = owner;

        public AudioClip? Clip { get; set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public bool Loop { get; set; }
        public bool Mute { get; set; }

        public bool IsPlaying
        {
            get
            {
                if (double.IsNaN(_startedAt) || Clip == null) return false;
                if (Loop) return true;
                return _owner._clock() - _startedAt < Clip.DurationSeconds / Math.Max(0.01f, Pitch);
            }
        }

        public void Play()
        {
            if (Clip == null) return;
            _startedAt = _owner._clock();
            _owner.Record(new PlayedSound(Clip.Name, Pitch, Volume, Mute || _owner.MasterMute, _owner._frame()));
        }

        public void Stop() => _startedAt = double.NaN;
    }
}
