/*
 * Draws one hit burst for a given progress t: a glow, seven rays and a star that share one fade.
 * The shape depends on Seed, Radius and t alone, so the rays keep their directions from frame to
 * frame while Seed is unchanged.
 */
using Lightkeep.Engine;

namespace Lightkeep.Art;

/// <summary>A small white-gold star burst where a bolt hits: a flash, a spinning star and rays flying out.</summary>
public sealed class HitSparkVisual : EffectVisual
{
    private const int Rays = 7;
    private static readonly Color Gold = Color.FromHex("#FFD23F");
    private static readonly Color WarmWhite = Color.FromHex("#FFF7D6");

    public HitSparkVisual() : base(0.4f) => Radius = 0.45f;

    /// <summary>Turns each spark's rays differently; set from anything that varies per hit.</summary>
    public int Seed { get; set; }

    protected override void DrawEffect(in Brush b, float t)
    {
        float r = Radius;
        float fade = 1 - VisualMath.EaseInCubic(t);
        // The pop completes at t = 0.35; after that the star only shrinks, through the 1 - 0.5 t
        // factor below.
        float pop = VisualMath.EaseOutBack(VisualMath.Ramp(t, 0, 0.35f));
        b.Glow(0, 0, r * (0.6f + 0.8f * pop), Gold.WithAlpha(0.6f * fade));
        // rays
        float spread = VisualMath.EaseOutCubic(t);
        float turn0 = VisualMath.Hash(Seed) * MathF.Tau;
        for (int i = 0; i < Rays; i++)
        {
            // Even spacing plus a seeded nudge keeps the rays spread out without looking regular.
            float a = turn0 + i * MathF.Tau / Rays + (VisualMath.Hash(Seed * 31 + i) - 0.5f) * 0.5f;
            float len = r * (0.7f + 0.5f * VisualMath.Hash(Seed * 17 + i));
            // The tip outruns the tail: the tail goes from 0.25 to 0.80 of len and the tip from
            // 0.45 to 1.20, so a ray doubles in length.
            float r0 = len * (0.25f + 0.55f * spread), r1 = len * (0.45f + 0.75f * spread);
            b.Capsule(MathF.Cos(a) * r0, MathF.Sin(a) * r0, MathF.Cos(a) * r1, MathF.Sin(a) * r1, r * 0.09f * fade + 0.01f, (i % 2 == 0 ? Gold : WarmWhite).WithAlpha(fade));
        }
        // the star
        float star = r * (0.75f * pop) * (1 - 0.5f * t);
        b.Star(0, 0, star * 1.25f, star * 0.3f, 4, turn0 + t * 1.2f, Gold.WithAlpha(fade));
        b.Star(0, 0, star, star * 0.22f, 4, turn0 + t * 1.2f, Color.White.WithAlpha(fade));
        b.Circle(0, 0, star * 0.3f, Color.White.WithAlpha(fade));
    }
}
