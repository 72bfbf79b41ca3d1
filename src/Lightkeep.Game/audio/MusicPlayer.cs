using Lightkeep.Engine;
using Lightkeep.Engine.Audio;

namespace Lightkeep.Audio;

/// <summary>
/// Mixes the music loops into one stream: the loop asked for fades in over <see cref="FadeSeconds"/> while the one
/// before fades out, each loop carries on from where it last stopped, and the whole sits
/// <see cref="LevelDb"/> under the effects and dips further while a fanfare plays. Called on the game loop only.
/// </summary>
public sealed class MusicMixer : ISampleFeed
{
    public const float FadeSeconds = 0.5f;
    /// <summary>How far the music sits beneath the effects, whose peaks are at the same ceiling.</summary>
    public const float LevelDb = -12f;
    /// <summary>The further dip under a fanfare.</summary>
    public const float DuckDb = -8f;

    private static readonly float Level = MathF.Pow(10, LevelDb / 20);
    private static readonly float DuckLevel = MathF.Pow(10, DuckDb / 20);

    private sealed class Deck(string key, short[] samples)
    {
        public readonly string Key = key;
        public readonly short[] Samples = samples;
        public int Position;
        public float Gain;
        public float Target = 1;
    }

    private readonly List<Deck> _decks = new();
    private readonly Dictionary<string, int> _resumeAt = new(StringComparer.Ordinal);
    private readonly float _fadeStep;
    private readonly float _duckStep;
    private float _duck = 1;

    public MusicMixer(int sampleRate = SoundSynthesizer.SampleRate)
    {
        SampleRate = sampleRate;
        _fadeStep = 1f / (FadeSeconds * sampleRate);
        _duckStep = 1f / (0.15f * sampleRate);
    }

    public int SampleRate { get; }

    /// <summary>The loop now asked for, or null for silence.</summary>
    public string? Current { get; private set; }

    /// <summary>Whether anything is still sounding, fading out included.</summary>
    public bool IsSounding => _decks.Count > 0;

    /// <summary>While true the music dips by <see cref="DuckDb"/>.</summary>
    public bool Ducked { get; set; }

    /// <summary>Fades to <paramref name="key"/>'s loop (its samples), or to silence when <paramref name="key"/> is null.</summary>
    public void Play(string? key, short[]? samples)
    {
        if (key == Current) return;
        Current = key;
        foreach (var deck in _decks) deck.Target = 0;
        if (key == null || samples == null || samples.Length == 0) return;
        var existing = _decks.Find(d => d.Key == key);
        if (existing != null) { existing.Target = 1; return; }
        var fresh = new Deck(key, samples) { Position = _resumeAt.GetValueOrDefault(key) % samples.Length };
        _decks.Add(fresh);
    }

    public void Fill(Span<short> buffer)
    {
        float duckTarget = Ducked ? DuckLevel : 1f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float sum = 0;
            foreach (var deck in _decks)
            {
                if (deck.Gain != deck.Target)
                    deck.Gain = deck.Gain < deck.Target ? MathF.Min(deck.Target, deck.Gain + _fadeStep) : MathF.Max(deck.Target, deck.Gain - _fadeStep);
                sum += deck.Samples[deck.Position] * deck.Gain;
                if (++deck.Position == deck.Samples.Length) deck.Position = 0;
            }
            if (_duck != duckTarget)
                _duck = _duck < duckTarget ? MathF.Min(duckTarget, _duck + _duckStep) : MathF.Max(duckTarget, _duck - _duckStep);
            buffer[i] = (short)Math.Clamp(sum * Level * _duck, short.MinValue, short.MaxValue);
        }
        for (int d = _decks.Count - 1; d >= 0; d--)
        {
            var deck = _decks[d];
            if (deck.Target > 0 || deck.Gain > 0) continue;
            _resumeAt[deck.Key] = deck.Position;
            _decks.RemoveAt(d);
        }
    }
}

/// <summary>
/// Plays the music through a stream of its own, beside the effects' key table: each frame it asks
/// <see cref="Choose"/> which loop fits the moment and fades to it. Its volume is the player's music volume.
/// On a backend that cannot stream (headless, no sound device) it does nothing at all, and no music is rendered.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    private static MusicPlayer? _instance;

    /// <summary>The loop that fits now (a <see cref="MusicLibrary"/> key), or null for silence.</summary>
    public Func<string?>? Choose;

    private readonly MusicMixer _mixer = new();
    private ISoundStream? _stream;
    private Task<IReadOnlyDictionary<string, short[]>>? _loops;
    private double _duckUntil;

    public MusicMixer Mixer => _mixer;

    /// <summary>Dips the music for <paramref name="seconds"/> of real time, under a fanfare.</summary>
    public static void Duck(float seconds)
    {
        var player = _instance;
        if (player == null || !player.IsAttached) return;
        player._duckUntil = Math.Max(player._duckUntil, player.Time.UnscaledTotalTime + seconds);
    }

    public override void Awake()
    {
        if (Engine.Sound is not IStreamingSoundBackend streaming) return;
        // the player that came with the first scene carries on; a later scene's copy goes with its object
        if (_instance != null && _instance.IsAttached && !_instance.GameObject.IsDestroyed) return;
        _instance = this;
        _loops = MusicLibrary.PrepareInBackground();
        _stream = streaming.CreateStream(_mixer);
    }

    public override void Update()
    {
        if (_stream == null || _loops == null) return;
        _stream.Volume = AudioController.MusicVolume;
        _mixer.Ducked = Time.UnscaledTotalTime < _duckUntil;
        if (!_loops.IsCompletedSuccessfully) return;
        string? key = Choose?.Invoke();
        _mixer.Play(key, key != null && _loops.Result.TryGetValue(key, out var samples) ? samples : null);
        if (_mixer.IsSounding && !_stream.IsPlaying) _stream.Play();
        else if (!_mixer.IsSounding && _stream.IsPlaying) _stream.Stop();
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        _stream?.Dispose();
        _stream = null;
    }
}
