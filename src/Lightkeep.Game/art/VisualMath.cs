using Lightkeep.Engine;

namespace Lightkeep.Art;

/// <summary>Small curves and a fixed hash the visuals share, so scattered details never flicker between frames.</summary>
public static class VisualMath
{
    /// <summary>A stable pseudo-random value in 0..1 for an integer.</summary>
    public static float Hash(long n)
    {
        ulong x = (ulong)n * 2654435761UL + 0x9E3779B97F4A7C15UL;
        x ^= x >> 31;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 29;
        return (x & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>A colour from 0xRRGGBB, made without parsing text, for use while drawing.</summary>
    public static Color Rgb(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static float Clamp01(float t) => Math.Clamp(t, 0f, 1f);

    /// <summary>0 → 1 over [from, to], clamped.</summary>
    public static float Ramp(float t, float from, float to) => to <= from ? (t >= to ? 1 : 0) : Clamp01((t - from) / (to - from));

    public static float EaseOutCubic(float t)
    {
        t = Clamp01(t);
        float u = 1 - t;
        return 1 - u * u * u;
    }

    public static float EaseInCubic(float t)
    {
        t = Clamp01(t);
        return t * t * t;
    }

    /// <summary>Overshoots a little before settling: the "pop" of things that appear.</summary>
    public static float EaseOutBack(float t)
    {
        t = Clamp01(t);
        const float c1 = 1.70158f, c3 = c1 + 1;
        float u = t - 1;
        return 1 + c3 * u * u * u + c1 * u * u;
    }

    /// <summary>A 0..1 wave of the given period in seconds.</summary>
    public static float Pulse(double time, float period, float phase = 0) =>
        0.5f + 0.5f * MathF.Sin((float)((time / period + phase) % 1.0 * Math.Tau));
}
