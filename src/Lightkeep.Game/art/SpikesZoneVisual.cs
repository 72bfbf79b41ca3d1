/*
 * Draws the zone's earth and a ring of thorns that sway slightly with time. Jab merely sets a
 * flag; the next Draw turns it into a start time, and later draws work out the stab from the time
 * passed since then. The thorns are painted in a fixed order computed once for the type, so
 * overlaps come out right without sorting on each frame.
 */
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>
/// The spikes zone: a ring of grey-brown thorns round a patch of trodden earth. <see cref="Jab"/> makes the
/// thorns stab up for a moment when the zone strikes.
/// </summary>
public sealed class SpikesZoneVisual : Drawable
{
    public const float JabTime = 0.3f;
    private const int Thorns = 11;
    private static readonly int[] BackToFront = SortBackToFront();
    private static readonly Color Earth = Color.FromHex("#A08660");
    private static readonly Color EarthDark = Color.FromHex("#7A6244");
    private static readonly Color Thorn = Color.FromHex("#8C7456");
    private static readonly Color ThornLight = Color.FromHex("#C2AA86");
    private static readonly Color ThornTip = Color.FromHex("#E8DCC4");
    private static readonly Color Outline = Color.FromHex("#3A2C1E");

    /// <summary>
    /// Lets Jab be called without a clock. Several calls before one draw count as a single stab,
    /// and a call during a stab restarts it.
    /// </summary>
    private bool _jabPending;
    /// <summary>
    /// Negative infinity makes the time since the last stab infinite, so no stab shows before the
    /// first call.
    /// </summary>
    private double _jabStart = double.NegativeInfinity;

    public float Radius { get; set; } = 0.9f;

    /// <summary>Stabs the thorns up once.</summary>
    public void Jab() => _jabPending = true;

    public override void Draw(in DrawContext ctx)
    {
        if (_jabPending)
        {
            _jabPending = false;
            _jabStart = ctx.Time;
        }
        var b = new Brush(ctx);
        float r = Radius;
        float sinceJab = (float)(ctx.Time - _jabStart);
        // Half a sine wave: 0 at the start, 1 after 0.15 seconds and back to 0 at 0.3, so the
        // thorns neither jump up nor snap back.
        float jab = sinceJab >= 0 && sinceJab < JabTime ? MathF.Sin(sinceJab / JabTime * MathF.PI) : 0;
        float breathe = 0.03f * MathF.Sin((float)ctx.Time * 2);

        b.Circle(0.03f, -0.05f, r * 1.02f, new Color(30, 20, 10, 50));
        b.Circle(0, 0, r, EarthDark);
        b.RadialGradient(0, 0, r * 0.92f, Earth.Lighten(0.15f), Earth);
        for (int i = 0; i < 7; i++)
        {
            float a = i * 2.3f;
            float d = r * 0.5f * VisualMath.Hash(i + 5);
            b.Ellipse(MathF.Cos(a) * d, MathF.Sin(a) * d, r * 0.06f, r * 0.04f, EarthDark);
        }
        if (jab > 0) b.Ring(0, 0, r * (0.7f + 0.25f * jab), r * 0.05f, ThornTip.WithAlpha(0.6f * jab));
        foreach (int i in BackToFront)
        {
            float a = i * MathF.Tau / Thorns;
            float x = MathF.Cos(a) * r * 0.78f, y = MathF.Sin(a) * r * 0.78f;
            // At the peak of a stab the height is 1.7 times the resting one: with r = 0.9, a hash
            // of 0 and no sway, 0.27 becomes 0.459.
            float h = r * (0.3f + 0.08f * VisualMath.Hash(i) + breathe) * (1 + 0.7f * jab);
            float w = r * 0.1f;
            float lean = MathF.Cos(a) * w * 0.9f;
            b.Ellipse(x, y, w * 1.2f, w * 0.45f, Outline.WithAlpha(0.45f));
            b.Tri(x - w - 0.025f, y - 0.02f, x + w + 0.025f, y - 0.02f, x + lean, y + h + 0.045f, Outline);
            b.Tri(x - w, y, x + w, y, x + lean, y + h, Thorn);
            b.Tri(x - w * 0.1f, y, x + w * 0.7f, y, x + lean, y + h, ThornLight);
            b.Tri(x + lean - w * 0.22f, y + h * 0.72f, x + lean + w * 0.22f, y + h * 0.72f, x + lean, y + h, ThornTip);
        }
    }

    /// <summary>Thorns further up the screen are drawn first so the nearer ones overlap them.</summary>
    private static int[] SortBackToFront()
    {
        var order = new int[Thorns];
        for (int i = 0; i < Thorns; i++) order[i] = i;
        // Comparing q with p sorts by falling sine, so the thorn with the greatest y, furthest up
        // the screen, comes first.
        Array.Sort(order, (p, q) => MathF.Sin(q * MathF.Tau / Thorns).CompareTo(MathF.Sin(p * MathF.Tau / Thorns)));
        return order;
    }
}
