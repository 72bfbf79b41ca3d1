using Lightkeep.Engine;
using Lightkeep.Engine.Audio;

namespace Lightkeep.Audio;

/// <summary>
/// Mixes the music loops into one stream. From silence a loop fades in over <see cref="FadeSeconds"/>, and fades
/// out as fast to silence; a change from one loop to another is an equal-power crossfade over
/// <see cref="CrossfadeSeconds"/>, so the music never dips in the middle. A loop as long as the one sounding (the
/// same tempo and bars, like the battle and boss loops) comes in at the same moment of its bar, so the theme carries
/// on across the change; any other loop carries on from where it last stopped. The loops are made equally loud
/// (<see cref="MusicComposer.LoudnessDb"/>), and the whole dips by <see cref="DuckDb"/> while a fanfare plays.
/// Called on the game loop only.
/// </summary>
public sealed class MusicMixer : ISampleFeed
{
    public const float FadeSeconds = 0.5f;
    public const float CrossfadeSeconds = 1.5f;
    /// <summary>The dip under a fanfare.</summary>
    public const float DuckDb = -8f;

    private static readonly float DuckLevel = MathF.Pow(10, DuckDb / 20);

    private sealed class Deck(string key, short[] samples)
    {
        public readonly string Key = key;
        public readonly short[] Samples = samples;
        public int Position;
        /// <summary>How far faded in, 0..1; the gain heard is a quarter sine of it.</summary>
        public float Fade;
        public float Target = 1;
        public float Step;

        public float Gain => Fade >= 1 ? 1 : MathF.Sin(Fade * MathF.PI / 2);
    }

    private readonly List<Deck> _decks = new();
    private readonly Dictionary<string, int> _resumeAt = new(StringComparer.Ordinal);
    private readonly float _fadeStep;
    private readonly float _crossStep;
    private readonly float _duckStep;
    private float _duck = 1;

    public MusicMixer(int sampleRate = SoundSynthesizer.SampleRate)
    {
        SampleRate = sampleRate;
        _fadeStep = 1f / (FadeSeconds * sampleRate);
        _crossStep = 1f / (CrossfadeSeconds * sampleRate);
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
        bool toLoop = key != null && samples != null && samples.Length > 0;
        // the loudest loop now sounding: the one a new loop crosses from
        Deck? from = null;
        foreach (var deck in _decks)
            if (deck.Fade > 0 && (from == null || deck.Fade > from.Fade)) from = deck;
        float step = toLoop && from != null ? _crossStep : _fadeStep;
        foreach (var deck in _decks) { deck.Target = 0; deck.Step = step; }
        if (!toLoop) return;
        var next = _decks.Find(d => d.Key == key);
        if (next == null)
        {
            next = new Deck(key!, samples!) { Position = _resumeAt.GetValueOrDefault(key!) % samples!.Length };
            _decks.Add(next);
        }
        // a loop still heard keeps its place; a silent one of the same length joins the bar now playing
        if (from != null && from != next && next.Fade == 0 && from.Samples.Length == next.Samples.Length) next.Position = from.Position;
        next.Target = 1;
        next.Step = step;
    }

    public void Fill(Span<short> buffer)
    {
        float duckTarget = Ducked ? DuckLevel : 1f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float sum = 0;
            foreach (var deck in _decks)
            {
                if (deck.Fade != deck.Target)
                    deck.Fade = deck.Fade < deck.Target ? MathF.Min(deck.Target, deck.Fade + deck.Step) : MathF.Max(deck.Target, deck.Fade - deck.Step);
                if (deck.Fade > 0) sum += deck.Samples[deck.Position] * deck.Gain;
                if (++deck.Position == deck.Samples.Length) deck.Position = 0;
            }
            if (_duck != duckTarget)
                _duck = _duck < duckTarget ? MathF.Min(duckTarget, _duck + _duckStep) : MathF.Max(duckTarget, _duck - _duckStep);
            buffer[i] = (short)Math.Clamp(sum * _duck, short.MinValue, short.MaxValue);
        }
        for (int d = _decks.Count - 1; d >= 0; d--)
        {
            var deck = _decks[d];
            if (deck.Target > 0 || deck.Fade > 0) continue;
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

    internal static void ResetStatics() => _instance = null;
}
