namespace Lightkeep.Engine;

/// <summary>
/// The engine's uniform generator. Integer ranges are half-open (the upper bound is never drawn), float ranges
/// are closed (both ends can be drawn). Seeded generators repeat exactly, which makes replays and tests exact.
/// </summary>
public sealed class GameRandom
{
    private ulong _state;

    public GameRandom(int seed)
    {
        Seed = seed;
        // splitmix64 of the seed, so that nearby seeds give unrelated sequences
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = z ^ (z >> 31);
        if (_state == 0) _state = 0x2545F4914F6CDD1DUL;
    }

    public int Seed { get; }

    private ulong NextULong()
    {
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A uniform integer in [minInclusive, maxExclusive); returns minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextULong() % span));
    }

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // 24 random bits over 2^24 - 1 steps, so that 1.0 itself can be drawn
        float unit = (NextULong() >> 40) / (float)((1 << 24) - 1);
        return min + (max - min) * unit;
    }

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A new generator whose seed is drawn from this one.</summary>
    public GameRandom Fork() => new((int)(NextULong() >> 33));
}
