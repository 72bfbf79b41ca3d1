/*
 * Draws a short poison splash as a function of the progress t and Radius, keeping no state between
 * frames. A glow and a ring spread first, then each bubble runs its own shorter life inside the
 * effect, with its angle, start, distance and size taken from hashes of its index so that it stays
 * the same bubble from frame to frame.
 */
using Lightkeep.Engine;

namespace Lightkeep.Art;

/// <summary>A poison strike: a green splash ring and bubbles that swell, rise and pop.</summary>
public sealed class PoisonBurstVisual : EffectVisual
{
    private const int Bubbles = 9;
    private static readonly Color Green = Color.FromHex("#7CE34A");
    private static readonly Color GreenDeep = Color.FromHex("#2F8F2A");
    private static readonly Color Outline = Color.FromHex("#1D4A1A");

    public PoisonBurstVisual() : base(0.7f) => Radius = 0.9f;

    protected override void DrawEffect(in Brush b, float t)
    {
        float r = Radius;
        float grow = VisualMath.EaseOutCubic(t);
        float fade = 1 - VisualMath.EaseInCubic(t);
        b.Glow(0, 0, r * (0.5f + 0.5f * grow), Green.WithAlpha(0.45f * fade));
        // The added 0.01 keeps the ring's width above zero when fade reaches 0.
        b.Ring(0, 0, r * 0.9f * grow, r * 0.12f * fade + 0.01f, Green.WithAlpha(0.7f * fade));
        for (int i = 0; i < Bubbles; i++)
        {
            float a = i * MathF.Tau / Bubbles + VisualMath.Hash(i) * 0.6f;
            float start = VisualMath.Hash(i + 40) * 0.35f;
            // With a hash between 0 and 1, a bubble starts by 0.35 and lasts 0.6, so even the
            // latest has popped by t = 0.95.
            float life = VisualMath.Ramp(t, start, start + 0.6f);
            if (life <= 0 || life >= 1) continue;
            float d = r * (0.2f + 0.55f * VisualMath.Hash(i + 90)) * (0.6f + 0.4f * grow);
            float x = MathF.Cos(a) * d, y = MathF.Sin(a) * d + life * r * 0.5f;
            float size = r * (0.07f + 0.07f * VisualMath.Hash(i + 7)) * (0.5f + life);
            if (life > 0.85f)
            {
                // popping: a thin ring that flies apart
                float p = VisualMath.Ramp(life, 0.85f, 1f);
                b.Ring(x, y, size * (1 + p), size * 0.25f * (1 - p) + 0.005f, Green.Lighten(0.4f).WithAlpha(1 - p));
                continue;
            }
            b.Circle(x, y, size + r * 0.02f, Outline.WithAlpha(0.8f));
            b.Circle(x, y, size, (i % 3 == 0 ? GreenDeep : Green).WithAlpha(0.95f));
            b.Circle(x - size * 0.35f, y + size * 0.35f, size * 0.3f, Color.White.WithAlpha(0.8f));
        }
    }
}
