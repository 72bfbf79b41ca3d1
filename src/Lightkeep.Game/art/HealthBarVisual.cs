using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>
/// An enemy's health: a dark rounded case with a health-red fill. Lost health lingers as a pale strip that
/// drains after the fill, so every hit reads. Bosses use a bar twice as wide (<see cref="BossWidth"/>).
/// </summary>
public sealed class HealthBarVisual : Drawable
{
    public const float NormalWidth = 0.9f;
    public const float BossWidth = NormalWidth * 2;
    /// <summary>How fast the pale strip of lost health drains, in bar lengths per second.</summary>
    private const float DrainSpeed = 1.2f;

    private static readonly Color Case = Color.FromHex("#14213D");
    private static readonly Color Empty = Color.FromHex("#3A1526");
    private static readonly Color Health = Color.FromHex("#FF4D6D");
    private static readonly Color HealthLight = Color.FromHex("#FF8FA3");
    private static readonly Color Lost = Color.FromHex("#FFE3A3");

    private float _shown = 1;
    private double _lastTime = double.NaN;

    /// <summary>Health left, 0..1.</summary>
    public float Fraction { get; set; } = 1;
    /// <summary>Whole width in world units.</summary>
    public float Width { get; set; } = NormalWidth;
    public float Height { get; set; } = 0.14f;
    public Vector2 Offset { get; set; }
    /// <summary>Hides the bar while health is full.</summary>
    public bool HideWhenFull { get; set; }

    public override void Draw(in DrawContext ctx)
    {
        float f = VisualMath.Clamp01(Fraction);
        float dt = double.IsNaN(_lastTime) ? 0 : (float)Math.Max(0, ctx.Time - _lastTime);
        _lastTime = ctx.Time;
        _shown = _shown < f ? f : MathF.Max(f, _shown - DrainSpeed * dt);
        if (HideWhenFull && f >= 1) return;

        var b = new Brush(ctx).Moved(Offset.X, Offset.Y);
        float w = Width, h = Height, o = h * 0.22f;
        b.RoundRect(0.02f, -0.03f, w + 2 * o, h + 2 * o, (h + 2 * o) / 2, new Color(0, 0, 0, 60));
        b.RoundRect(0, 0, w + 2 * o, h + 2 * o, (h + 2 * o) / 2, Case);
        b.RoundRect(0, 0, w, h, h / 2, Empty);
        if (_shown > f) Fill(b, w, h, _shown, Lost);
        if (f > 0)
        {
            Fill(b, w, h, f, Health);
            float fw = MathF.Max(h, w * f);
            b.RoundRect(-w / 2 + fw / 2, h * 0.18f, fw - h * 0.3f, h * 0.28f, h * 0.14f, HealthLight);
        }
    }

    private static void Fill(in Brush b, float w, float h, float fraction, Color c)
    {
        float fw = MathF.Max(h, w * fraction);
        b.RoundRect(-w / 2 + fw / 2, 0, fw, h, h / 2, c);
    }
}
