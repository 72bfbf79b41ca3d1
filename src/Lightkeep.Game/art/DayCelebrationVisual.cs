using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

namespace Lightkeep.Art;

/// <summary>
/// The cheer of a cleared day, drawn over its page: confetti and stars burst from the title ribbon as the page
/// lands, then a handful of gems leap out of it, rest a moment and fly into the reward's gem. Its clock is the
/// interface's (real time, so a doubled game speed does not hurry it); it draws nothing before
/// <see cref="StartedAt"/> is set or once it is all over.
/// </summary>
public sealed class DayCelebrationVisual : UiGraphic
{
    public const float BurstAt = 0.3f;
    public const float BurstSeconds = 1.9f;
    public const int ConfettiCount = 44;
    public const int StarCount = 12;
    public const int GemCount = 6;
    public const float GemLeapAt = 0.55f;
    public const float GemLeapSeconds = 0.25f;
    public const float GemRestSeconds = 0.15f;
    public const float GemStagger = 0.06f;
    /// <summary>How long a gem takes to fly to the counter.</summary>
    public const float GemFlightSeconds = 0.5f;

    /// <summary>The whole show, from the page's opening to the last confetti gone.</summary>
    public static float Seconds => MathF.Max(BurstAt + BurstSeconds, GemArrival(GemCount - 1));

    /// <summary>When the gem <paramref name="index"/> reaches the counter, in seconds since the page opened.</summary>
    public static float GemArrival(int index) => GemLeapAt + GemLeapSeconds + GemRestSeconds + index * GemStagger + GemFlightSeconds;

    private static readonly Color[] ConfettiColors =
    {
        Palette.Gold, Palette.Gem, Palette.Health, Palette.SecondaryTop, Palette.FlowerPink, Color.White, Palette.PrimaryTop,
    };

    /// <summary>Interface time the page opened at; NaN while it is not shown.</summary>
    public double StartedAt { get; set; } = double.NaN;
    /// <summary>Where the burst comes from (the title ribbon).</summary>
    public UiRect? From { get; set; }
    /// <summary>Where the gems fly to (the reward's gem).</summary>
    public UiRect? To { get; set; }

    public override void DrawUi(in UiDrawContext ctx)
    {
        if (double.IsNaN(StartedAt) || From == null) return;
        float t = (float)(ctx.Time - StartedAt);
        if (t < 0 || t > Seconds) return;
        var from = From.ScreenRect.Center;
        float unit = ctx.Rect.Width / Camera.VirtualWidth;
        DrawBurst(ctx, from, t - BurstAt, unit);
        if (To != null) DrawGems(ctx, from, To.ScreenRect.Center, t, unit);
    }

    /// <summary>A fixed scatter per piece, so the burst looks the same every time and needs no random source.</summary>
    private static float Hash(int i, int salt)
    {
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    private static void DrawBurst(in UiDrawContext ctx, Vector2 from, float t, float unit)
    {
        if (t < 0 || t > BurstSeconds) return;
        var r = ctx.Renderer;
        float fade = MathF.Min(1, (BurstSeconds - t) / 0.5f);
        const float fall = 520f;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i < ConfettiCount; i++)
        {
            // thrown up and out in a wide fan, slowed by the air, then drifting down and fluttering
            float angle = -MathF.PI / 2 + (Hash(i, 1) - 0.5f) * 3.0f;
            float speed = 550 + 650 * Hash(i, 2);
            float drag = 1 - MathF.Exp(-2.2f * t);
            var v = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed / 2.2f;
            var p = from + (v * drag + new Vector2(40 * MathF.Sin(t * 7 + i), fall * t * t)) * unit;
            float spin = t * (5 + 6 * Hash(i, 3)) + i;
            float w = (14 + 8 * Hash(i, 4)) * unit, h = w * 0.55f * (0.3f + 0.7f * MathF.Abs(MathF.Cos(spin)));
            var ax = new Vector2(MathF.Cos(spin * 0.6f), MathF.Sin(spin * 0.6f));
            var ay = new Vector2(-ax.Y, ax.X);
            quad[0] = p - ax * w / 2 - ay * h / 2;
            quad[1] = p + ax * w / 2 - ay * h / 2;
            quad[2] = p + ax * w / 2 + ay * h / 2;
            quad[3] = p - ax * w / 2 + ay * h / 2;
            r.FillPolygon(quad, ctx.Apply(ConfettiColors[i % ConfettiColors.Length].WithAlpha(fade)));
        }
        for (int i = 0; i < StarCount; i++)
        {
            float angle = i * MathF.Tau / StarCount + Hash(i, 5) * 0.4f;
            float reach = (260 + 200 * Hash(i, 6)) * (1 - MathF.Exp(-3.5f * t));
            var p = from + (new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.8f) * reach + new Vector2(0, 120 * t * t)) * unit;
            float twinkle = 0.6f + 0.4f * MathF.Sin(t * 14 + i * 1.7f);
            float size = (22 + 14 * Hash(i, 7)) * twinkle * unit;
            Star(r, p, size, t * 3 + i, ctx.Apply(Color.Lerp(Palette.Gold, Color.White, 0.5f).WithAlpha(fade)));
        }
    }

    private static void Star(IRenderer r, Vector2 c, float size, float turn, Color color)
    {
        Span<Vector2> tip = stackalloc Vector2[5];
        for (int k = 0; k < 5; k++)
        {
            float a = turn + k * MathF.Tau / 5;
            tip[k] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * size;
        }
        float inner = size * 0.4f;
        for (int k = 0; k < 5; k++)
        {
            float a = turn + (k + 0.5f) * MathF.Tau / 5;
            var notch = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * inner;
            float b = turn + (k - 0.5f) * MathF.Tau / 5;
            var back = c + new Vector2(MathF.Cos(b), MathF.Sin(b)) * inner;
            r.FillTriangle(back, tip[k], notch, color);
            r.FillTriangle(c, back, notch, color);
        }
    }

    private static void DrawGems(in UiDrawContext ctx, Vector2 from, Vector2 to, float t, float unit)
    {
        for (int i = 0; i < GemCount; i++)
        {
            float leap = (t - GemLeapAt) / GemLeapSeconds;
            if (leap < 0) return;
            float arrival = GemArrival(i);
            if (t >= arrival) continue;
            // each leaps to its own place around the ribbon, rests, then flies straight to the counter
            float angle = MathF.PI * (0.15f + 0.7f * i / (GemCount - 1));
            // resting in a shallow arc between the page's subtitle and the reward
            var rest = from + new Vector2(MathF.Cos(angle) * 250, 205 + 20 * MathF.Sin(angle)) * unit;
            Vector2 p;
            if (leap < 1)
            {
                float e = 1 - (1 - leap) * (1 - leap);
                p = Vector2.Lerp(from, rest, e) - new Vector2(0, 60 * MathF.Sin(leap * MathF.PI)) * unit;
            }
            else
            {
                float fly = Math.Clamp((t - (arrival - GemFlightSeconds)) / GemFlightSeconds, 0, 1);
                p = Vector2.Lerp(rest, to, fly * fly);
            }
            float size = 30 * unit * (leap < 1 ? 0.5f + 0.5f * leap : 1);
            HudIcon.Gem(ctx, p, size);
        }
    }
}
