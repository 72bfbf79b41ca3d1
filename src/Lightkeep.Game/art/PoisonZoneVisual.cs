/*
 * Paints the bog from back to front on each draw: shadow, bank, pool, murk, shine, bubbles and
 * vapour. Nothing is stored between frames; the moving parts are worked out from the context's
 * time and hashes of their index, so bubbles need no list and no update step.
 */
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>The poison zone: a green bog with murky patches, bubbles that swell and pop, and faint rising vapour.</summary>
public sealed class PoisonZoneVisual : Drawable
{
    private const int Bubbles = 9;
    /// <summary>Seconds from a bubble appearing to its pop.</summary>
    private const float BubbleLife = 1.6f;
    private static readonly Color Bank = Color.FromHex("#3D5A24");
    private static readonly Color BankLight = Color.FromHex("#5F7E34");
    private static readonly Color BogCentre = Color.FromHex("#8FE04E");
    private static readonly Color BogEdge = Color.FromHex("#3C9A2E");
    private static readonly Color Murk = Color.FromHex("#2F7A26");
    private static readonly Color Bubble = Color.FromHex("#A8F06A");
    private static readonly Color Outline = Color.FromHex("#1D4A1A");

    public float Radius { get; set; } = 0.9f;

    public override void Draw(in DrawContext ctx)
    {
        var b = new Brush(ctx);
        float r = Radius;
        float t = (float)ctx.Time;
        b.Circle(0.03f, -0.05f, r * 1.06f, new Color(20, 40, 10, 50));
        // a lumpy muddy bank
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            // Lumps centred at 0.86 r with a radius of at least 0.2 r reach 1.06 r or more, so
            // they stick out past the bank circle of radius r drawn over them.
            b.Circle(MathF.Cos(a) * r * 0.86f, MathF.Sin(a) * r * 0.86f, r * (0.2f + 0.04f * VisualMath.Hash(i)), Bank);
        }
        b.Circle(0, 0, r * 1.0f, Bank);
        b.Ring(0, 0, r * 0.98f, r * 0.05f, BankLight);
        b.RadialGradient(0, 0, r * 0.9f, BogCentre, BogEdge);
        for (int i = 0; i < 4; i++)
        {
            float a = i * 1.7f + 0.3f;
            // With a hash between 0 and 1 the centre lies at most 0.6 r out; adding the half-width
            // of 0.2 r gives 0.8 r, inside the pool's 0.9 r.
            float d = r * (0.25f + 0.35f * VisualMath.Hash(i + 20));
            b.Ellipse(MathF.Cos(a) * d, MathF.Sin(a) * d, r * 0.2f, r * 0.12f, Murk.WithAlpha(0.45f));
        }
        b.Ellipse(-r * 0.3f, r * 0.35f, r * 0.25f, r * 0.08f, Color.White.WithAlpha(0.25f));
        // bubbles, each on its own cycle
        for (int i = 0; i < Bubbles; i++)
        {
            float offset = VisualMath.Hash(i + 3) * BubbleLife;
            float cycle = (t + offset) / BubbleLife;
            // The whole part counts the bubbles this slot has finished and the rest is the current
            // one's age. At t = 2.0 with an offset of 0.4, cycle is 1.5, so round is 1 and life is
            // 0.5.
            int round = (int)MathF.Floor(cycle);
            float life = cycle - round;
            // Round is part of the seed, so a slot moves to a new place just when its old bubble
            // has popped, not during its life.
            float a = VisualMath.Hash(i * 13 + round) * MathF.Tau;
            // The square root spreads bubbles evenly over the area; without it they would crowd at
            // the centre.
            float d = r * 0.65f * MathF.Sqrt(VisualMath.Hash(i * 7 + round * 3 + 1));
            float x = MathF.Cos(a) * d, y = MathF.Sin(a) * d;
            float size = r * (0.06f + 0.06f * VisualMath.Hash(i + 50));
            if (life < 0.85f)
            {
                float g = VisualMath.EaseOutBack(life / 0.85f);
                b.Circle(x, y, size * g + r * 0.015f, Outline.WithAlpha(0.7f));
                b.Circle(x, y, size * g, Bubble);
                b.Circle(x - size * g * 0.35f, y + size * g * 0.35f, size * g * 0.3f, Color.White.WithAlpha(0.85f));
            }
            else
            {
                float p = (life - 0.85f) / 0.15f;
                b.Ring(x, y, size * (1 + 0.8f * p), r * 0.02f * (1 - p) + 0.005f, Bubble.Lighten(0.4f).WithAlpha(1 - p));
                b.Circle(x - size * p, y + size * p * 1.5f, r * 0.02f, Bubble.WithAlpha(1 - p));
                b.Circle(x + size * p, y + size * p * 1.2f, r * 0.02f, Bubble.WithAlpha(1 - p));
            }
        }
        // vapour
        for (int i = 0; i < 3; i++)
        {
            // The three puffs are a third of a cycle apart. Their alpha falls to zero as life
            // nears 1, which hides the jump back to the bottom.
            float life = ((t * 0.35f) + i / 3f) % 1f;
            float x = (VisualMath.Hash(i + 70) - 0.5f) * r;
            b.Glow(x, life * r * 0.9f, r * (0.25f + 0.2f * life), Bubble.WithAlpha(0.35f * (1 - life)));
        }
    }
}
