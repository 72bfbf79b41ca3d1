/*
 * Draws thorns that rise and sink over a spreading, fading dust cloud, all worked out from the
 * progress t and Radius. One shared factor, up, scales the height of the whole ring, while a hash
 * of the index gives each thorn its own full height.
 */
using Lightkeep.Engine;

namespace Lightkeep.Art;

/// <summary>A spikes strike: thorns shoot up out of the ground in a ring, then sink back in a puff of dust.</summary>
public sealed class SpikesBurstVisual : EffectVisual
{
    private const int Thorns = 9;
    private static readonly Color Thorn = Color.FromHex("#8C7456");
    private static readonly Color ThornLight = Color.FromHex("#C2AA86");
    private static readonly Color Outline = Color.FromHex("#3A2C1E");
    private static readonly Color Dust = Color.FromHex("#D9C9A3");

    public SpikesBurstVisual() : base(0.55f) => Radius = 0.9f;

    protected override void DrawEffect(in Brush b, float t)
    {
        float r = Radius;
        // The product of two ramps: the first brings the thorns up by t = 0.3, the second stays at
        // 1 until 0.6 and then falls to 0 at t = 1.
        float up = VisualMath.EaseOutBack(VisualMath.Ramp(t, 0, 0.3f)) * (1 - VisualMath.EaseInCubic(VisualMath.Ramp(t, 0.6f, 1f)));
        float dust = VisualMath.Ramp(t, 0.1f, 1f);
        b.SoftEllipse(0, 0, r * (0.6f + 0.5f * dust), r * (0.35f + 0.3f * dust), Dust.WithAlpha(0.5f * (1 - dust)));
        for (int i = 0; i < Thorns; i++)
        {
            float a = i * MathF.Tau / Thorns + 0.2f;
            float x = MathF.Cos(a) * r * 0.62f, y = MathF.Sin(a) * r * 0.42f;
            float h = r * (0.45f + 0.2f * VisualMath.Hash(i)) * up;
            float w = r * 0.11f;
            float lean = MathF.Cos(a) * w * 0.8f;
            // Skips thorns that are practically flat, which would otherwise leave their base
            // shadow and outline on the ground.
            if (h <= 0.01f) continue;
            b.Ellipse(x, y, w * 1.3f, w * 0.45f, Outline.WithAlpha(0.5f));
            b.Tri(x - w - 0.03f, y - 0.02f, x + w + 0.03f, y - 0.02f, x + lean, y + h + 0.05f, Outline);
            b.Tri(x - w, y, x + w, y, x + lean, y + h, Thorn);
            b.Tri(x - w * 0.2f, y, x + w * 0.6f, y, x + lean, y + h, ThornLight);
        }
    }
}
