/*
 * Draws a 0.6-second burst whose every shape follows from the progress t and Radius, with no state
 * of its own. Growth eases out and fading eases in, so ring and shards rush outwards early and
 * stay bright until late.
 */
using Lightkeep.Engine;

namespace Lightkeep.Art;

/// <summary>A frost strike: a pale-blue ring of cold, ice shards flying out and a snowflake that fades.</summary>
public sealed class FrostBurstVisual : EffectVisual
{
    private const int Shards = 8;
    private static readonly Color Ice = Color.FromHex("#BDEBFF");
    private static readonly Color IceDeep = Color.FromHex("#5FB8E8");
    private static readonly Color Outline = Color.FromHex("#2A5C86");

    public FrostBurstVisual() : base(0.6f) => Radius = 0.9f;

    protected override void DrawEffect(in Brush b, float t)
    {
        float r = Radius;
        float grow = VisualMath.EaseOutCubic(t);
        float fade = 1 - VisualMath.EaseInCubic(t);
        b.Glow(0, 0, r * (0.5f + 0.6f * grow), Ice.WithAlpha(0.5f * fade));
        b.Ring(0, 0, r * grow, r * 0.1f * fade + 0.01f, Color.White.WithAlpha(0.85f * fade));
        for (int i = 0; i < Shards; i++)
        {
            float a = i * MathF.Tau / Shards + 0.3f;
            float d = r * (0.15f + 0.75f * grow);
            // The shard is modelled pointing up, so 57.3 turns radians into degrees and -90 aims
            // its long tip outwards.
            var s = b.Moved(MathF.Cos(a) * d, MathF.Sin(a) * d).Turned(a * 57.3f - 90).Faded(fade);
            float k = r * 0.16f * (1 - 0.4f * t);
            s.Quad(0, k * 1.6f, k * 0.5f, 0, 0, -k, -k * 0.5f, 0, Outline);
            s.Quad(0, k * 1.4f, k * 0.38f, 0, 0, -k * 0.8f, -k * 0.38f, 0, Ice);
            s.Tri(0, k * 1.4f, k * 0.38f, 0, 0, -k * 0.8f, IceDeep);
        }
        // The flake reaches 0.4 of the radius by t = 0.4, overshooting briefly on the way, and
        // keeps turning as it fades.
        Snowflake(b.Faded(fade), r * 0.4f * VisualMath.EaseOutBack(VisualMath.Ramp(t, 0, 0.4f)), t * 1.5f);
    }

    /// <summary>A six-armed snowflake of the given radius.</summary>
    internal static void Snowflake(in Brush b, float r, float turn)
    {
        // The flake's size starts from zero, so the first frame may have nothing to draw.
        if (r <= 0) return;
        for (int i = 0; i < 6; i++)
        {
            float a = turn + i * MathF.PI / 3;
            float cx = MathF.Cos(a), cy = MathF.Sin(a);
            b.Capsule(0, 0, cx * r, cy * r, r * 0.16f, Color.White);
            // Side twigs leave each arm at 55% of its length, about 40 degrees to either side.
            float bx = cx * r * 0.55f, by = cy * r * 0.55f;
            float a1 = a + 0.7f, a2 = a - 0.7f;
            b.Capsule(bx, by, bx + MathF.Cos(a1) * r * 0.3f, by + MathF.Sin(a1) * r * 0.3f, r * 0.12f, Color.White);
            b.Capsule(bx, by, bx + MathF.Cos(a2) * r * 0.3f, by + MathF.Sin(a2) * r * 0.3f, r * 0.12f, Color.White);
        }
        b.Circle(0, 0, r * 0.18f, VisualMath.Rgb(0xDFF6FF));
    }
}
