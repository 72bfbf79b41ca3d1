/*
 * Draws a short burst purely from its progress t, with no stored state: the shapes spread by one
 * curve while thinning and fading by another. A star-shaped flash covers the early part only.
 */
using Lightkeep.Engine;

namespace Lightkeep.Art;

/// <summary>The player's tap: a flash of light and a bright ring expanding and fading, with a few sparkles.</summary>
public sealed class TapStrikeVisual : EffectVisual
{
    private const int Sparkles = 8;
    private static readonly Color Light = Color.FromHex("#FFF3B0");
    private static readonly Color Gold = Color.FromHex("#FFD23F");

    public TapStrikeVisual() : base(0.45f) => Radius = 1.0f;

    protected override void DrawEffect(in Brush b, float t)
    {
        float r = Radius;
        // At t = 0.5 both grow and fade are 0.875: the ring is nearly full size before it visibly
        // dims.
        float grow = VisualMath.EaseOutCubic(t);
        float fade = 1 - VisualMath.EaseInCubic(t);
        // Falls evenly from 1 to 0 at t = 0.35, after which the star and core are skipped.
        float flash = 1 - VisualMath.Ramp(t, 0, 0.35f);
        b.Glow(0, 0, r * (0.5f + 0.7f * grow), Light.WithAlpha(0.55f * fade));
        b.Ring(0, 0, r * grow, r * 0.22f * fade + 0.01f, Gold.WithAlpha(0.35f * fade));
        b.Ring(0, 0, r * grow, r * 0.09f * fade + 0.01f, Color.White.WithAlpha(fade));
        b.Ring(0, 0, r * 0.7f * grow, r * 0.04f * fade + 0.005f, Light.WithAlpha(0.8f * fade));
        if (flash > 0)
        {
            b.Star(0, 0, r * 0.55f * flash, r * 0.1f * flash, 4, 0.785f, Color.White.WithAlpha(flash));
            b.Circle(0, 0, r * 0.16f * flash, Color.White);
        }
        for (int i = 0; i < Sparkles; i++)
        {
            float a = i * MathF.Tau / Sparkles + 0.2f;
            // Sparkles start at 0.3 r and end at 1.15 r, just beyond the ring.
            float d = r * (0.3f + 0.85f * grow);
            float s = r * 0.09f * fade;
            b.Star(MathF.Cos(a) * d, MathF.Sin(a) * d, s, s * 0.3f, 4, 0, (i % 2 == 0 ? Color.White : Gold).WithAlpha(fade));
        }
    }
}
