using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>
/// The keep across the foot of the field, in the menu's style: a gatehouse on the road with its wooden gate, two
/// gate towers and two corner towers under navy roofs, a crenellated curtain wall between them and lanterns glowing
/// on it. The origin is the finish line: the battlements stand on it, where the creatures stop and strike, the
/// towers rise behind it and the wall's face stays above the first row of spots.
/// Every hit flashes it and shakes it for a moment; cracks open and lengthen as its health falls, a few merlons
/// are knocked off past half health and smoke rises from the towers near the end.
/// </summary>
public sealed class KeepVisual : Drawable
{
    /// <summary>The keep sits with the ground, so between hits its stone joins the field's kept picture.</summary>
    public const int GroundOrder = -100;
    /// <summary>The wall's foot below the finish line; the shadow reaches a little further.</summary>
    public const float FootY = -0.4f;
    public const float ShadowDepth = 0.07f;
    public const float WallTop = 0.14f;
    public const float HalfWidth = 4.8f;

    /// <summary>How long a hit flashes and shakes the keep, in seconds.</summary>
    public const float HitSeconds = 0.35f;

    private const float GateHalf = 1.05f, GateTop = 0.66f;
    private const float MerlonHeight = 0.18f;
    private static readonly float[] GateTowers = { -2.5f, 2.5f };
    private static readonly float[] CornerTowers = { -4.1f, 4.1f };
    // the lanterns are drawn every frame, so their places are kept rather than made afresh each time
    private static readonly float[] GateLanterns = { -0.74f, 0.74f };
    private static readonly float[] WallLanterns = { -3.3f, -1.6f, 1.6f, 3.3f };
    public static readonly Color Crack = Color.FromHex("#2E3347");
    private static readonly Color CrackEdge = new(255, 255, 255, 70);
    private static readonly Color HitColor = Color.FromHex("#FFE6EA");

    // Cracks in the order they open, each a short zigzag in local units; the gate goes first, where the blows land.
    private static readonly Vector2[][] Cracks =
    {
        [new(-0.8f, 0.56f), new(-0.68f, 0.36f), new(-0.8f, 0.16f), new(-0.66f, -0.06f), new(-0.74f, -0.3f)],
        [new(2.36f, 1.02f), new(2.52f, 0.8f), new(2.4f, 0.55f), new(2.56f, 0.3f), new(2.46f, 0.02f)],
        [new(-1.62f, 0.12f), new(-1.5f, -0.04f), new(-1.64f, -0.18f), new(-1.52f, -0.34f)],
        [new(0.1f, 0.44f), new(-0.02f, 0.22f), new(0.12f, 0.0f), new(0.02f, -0.2f)],
        [new(-2.62f, 0.98f), new(-2.46f, 0.72f), new(-2.6f, 0.48f), new(-2.44f, 0.2f)],
        [new(0.82f, 0.6f), new(0.7f, 0.4f), new(0.84f, 0.18f), new(0.72f, -0.04f)],
        [new(3.14f, 0.12f), new(3.26f, -0.06f), new(3.12f, -0.24f)],
        [new(-4.02f, 0.8f), new(-3.9f, 0.52f), new(-4.06f, 0.26f), new(-3.94f, 0.0f)],
        [new(4.16f, 0.76f), new(4.02f, 0.46f), new(4.14f, 0.12f)],
        [new(-3.3f, 0.1f), new(-3.4f, -0.08f), new(-3.28f, -0.28f)],
    };

    private float _lastHealth = 1;
    private double _hitAt = double.NegativeInfinity;

    /// <summary>The keep's health from 0 to 1, read every frame; null reads as whole.</summary>
    public Func<float>? Health { get; set; }

    /// <summary>How many cracks show, and how far each has run, at a health from 0 to 1.</summary>
    public static float CrackAmount(float health) => Math.Clamp(1 - health, 0, 1) * Cracks.Length * 1.15f;

    public static int CrackCount => Cracks.Length;

    // Cracks grow in quarter steps, so the stone's picture changes a few dozen times over a whole siege and can be
    // kept between hits instead of being drawn again every frame.
    private const int StagesPerCrack = 4;
    private static int Stage(float health) => (int)MathF.Floor(CrackAmount(health) * StagesPerCrack);
    private static float DamageAt(int stage) => stage / (StagesPerCrack * Cracks.Length * 1.15f);

    private int _stage;

    /// <summary>Between hits the stone looks the same from frame to frame; the lights on it are drawn apart.</summary>
    public override bool IsStill => HitAmount(Engine.Time.TotalTime) <= 0;
    public override int StillVersion => _stage;

    /// <summary>Reads the health; a fall since the last look is a hit, which starts now.</summary>
    internal void Observe(double time)
    {
        float health = Math.Clamp(Health?.Invoke() ?? 1, 0, 1);
        if (health < _lastHealth - 1e-4f) _hitAt = time;
        _lastHealth = health;
        _stage = Stage(health);
    }

    /// <summary>How strongly a hit still shows, from 1 as it lands to 0 once <see cref="HitSeconds"/> have passed.</summary>
    internal float HitAmount(double time)
    {
        float since = (float)(time - _hitAt);
        return since is >= 0 and < HitSeconds ? 1 - since / HitSeconds : 0;
    }

    internal float Damage => DamageAt(_stage);

    /// <summary>The brush a hit shakes and flashes.</summary>
    internal Brush Shaken(in DrawContext ctx)
    {
        var b = new Brush(ctx);
        float hit = HitAmount(ctx.Time);
        if (hit <= 0) return b;
        float since = (float)(ctx.Time - _hitAt);
        // with reduced motion the keep only flashes
        float shake = Engine.Tweens.ReducedMotion ? 0 : 0.07f * hit * MathF.Sin(since * 70f);
        return b.Moved(shake, 0).Flashed(0.65f * hit * hit, HitColor);
    }

    public override void Draw(in DrawContext ctx)
    {
        Observe(ctx.Time);
        // a soft shadow on the grass first, unshaken, then the keep itself, shaken and flashed by a hit
        new Brush(ctx).SoftEllipse(0, FootY - 0.01f, HalfWidth, ShadowDepth, new Color(0, 0, 0, 70), 3);
        var b = Shaken(ctx);
        float damage = Damage;

        foreach (float x in CornerTowers) Tower(b, x, 0.36f, 0.86f, 0.7f, damage, finial: true);
        foreach (float x in GateTowers) Tower(b, x, 0.44f, 1.16f, 0.86f, damage, finial: false);

        // the curtain wall on both sides of the gatehouse, its battlements on the finish line
        Block(b, -HalfWidth, FootY, HalfWidth, WallTop);
        Courses(b, -HalfWidth, FootY, HalfWidth, WallTop, joints: 0.8f);
        int merlon = 0;
        for (float x = -HalfWidth + 0.05f; x < HalfWidth - 0.1f; x += 0.4f, merlon++)
        {
            if (MathF.Abs(x + 0.12f) < GateHalf + 0.1f) continue;
            // past half health a few merlons are knocked off
            if (damage > 0.5f && merlon % 5 == (damage > 0.75f ? 1 : 3)) continue;
            if (damage > 0.75f && merlon % 7 == 4) continue;
            Merlon(b, x, WallTop, 0.24f, MerlonHeight);
        }

        // the gatehouse over the road
        Block(b, -GateHalf, FootY, GateHalf, GateTop);
        Courses(b, -GateHalf, FootY, GateHalf, GateTop);
        for (float x = -GateHalf; x < GateHalf - 0.1f; x += 0.42f)
            Merlon(b, x, GateTop, 0.26f, MerlonHeight + 0.02f);
        b.RoundRect(0, GateTop - 0.04f, 2 * GateHalf + 0.08f, 0.07f, 0.03f, Palette.KeepStoneShade);
        Gate(b);

        DrawCracks(b, _stage / (float)StagesPerCrack);
    }

    /// <summary>What moves on the keep, drawn every frame over its kept picture: lanterns, pennants and smoke.</summary>
    internal void DrawLights(in DrawContext ctx)
    {
        Observe(ctx.Time);
        var b = Shaken(ctx);
        float t = (float)ctx.Time;
        float damage = Damage;
        foreach (float x in GateTowers) Pennant(b, x, 1.16f + 0.86f, t);
        // lanterns: two hung by the gate, four on posts along the wall
        float flicker = 0.88f + 0.12f * MathF.Sin(t * 2.6f) - 0.25f * damage * (0.5f + 0.5f * MathF.Sin(t * 13f));
        foreach (float x in GateLanterns) Lantern(b, x, 0.22f, flicker, post: false);
        foreach (float x in WallLanterns) Lantern(b, x, WallTop + 0.42f, flicker, post: true);
        if (damage > 0.7f) Smoke(b, t, damage);
    }

    private static void Tower(in Brush b, float x, float half, float top, float roof, float damage, bool finial)
    {
        Block(b, x - half, FootY, x + half, top);
        Courses(b, x - half, FootY, x + half, top);
        // a lit window under the roof, dimmer as the keep weakens
        float windowY = top - 0.34f;
        b.Glow(x, windowY, 0.42f, new Color(255, 200, 87, (byte)(110 * (1 - 0.5f * damage))));
        b.RoundRect(x, windowY, 0.2f, 0.3f, 0.1f, Palette.KeepDoorDark);
        b.RoundRect(x, windowY - 0.02f, 0.14f, 0.24f, 0.07f, Palette.Lantern);
        float w = half + 0.13f;
        b.Tri(x - w, top, x + w, top, x, top + roof, Palette.KeepRoof);
        b.Tri(x - w, top, x, top, x, top + roof, Palette.KeepRoofLight);
        b.RoundRect(x, top + 0.02f, 2 * w, 0.06f, 0.03f, Palette.KeepRoof.Darken(0.25f));
        if (finial) b.Circle(x, top + roof + 0.05f, 0.06f, Palette.Rim);
    }

    private static void Pennant(in Brush b, float x, float roofTop, float t)
    {
        float side = MathF.Sign(x);
        float poleTop = roofTop + 0.45f;
        b.Line(x, roofTop - 0.05f, x, poleTop, 0.045f, Palette.KeepDoorDark);
        float wave = 0.06f * MathF.Sin(t * 4f + side);
        b.Tri(x, poleTop, x, poleTop - 0.22f, x + side * 0.5f, poleTop - 0.1f + wave, side < 0 ? Palette.Health : Palette.Rim);
    }

    private static void Gate(in Brush b)
    {
        const float half = 0.46f, springY = 0.1f;
        // the dark arch, then the wooden doors inside it with their planks, bands and ring
        b.RoundRect(0, (FootY + springY) / 2, 2 * half, springY - FootY, 0, Palette.KeepDoorDark);
        b.Circle(0, springY, half, Palette.KeepDoorDark);
        const float door = half - 0.08f;
        b.RoundRect(0, (FootY + springY) / 2, 2 * door, springY - FootY, 0, Palette.KeepDoor);
        b.Circle(0, springY, door, Palette.KeepDoor);
        var plank = Palette.KeepDoorDark.WithAlpha(0.55f);
        for (int i = -1; i <= 1; i++)
            b.Line(i * 0.19f, FootY + 0.02f, i * 0.19f, springY + door * (i == 0 ? 0.96f : 0.8f), 0.035f, plank);
        b.Line(-door, -0.02f, door, -0.02f, 0.05f, Palette.KeepStoneDark);
        b.Line(-door, -0.26f, door, -0.26f, 0.05f, Palette.KeepStoneDark);
        b.Circle(0.22f, 0.1f, 0.05f, Palette.Rim);
        // a keystone over the arch
        b.Quad(-0.1f, springY + half + 0.08f, 0.1f, springY + half + 0.08f, 0.07f, springY + half - 0.06f, -0.07f, springY + half - 0.06f, Palette.KeepStoneShade);
    }

    private static void Lantern(in Brush b, float x, float y, float flicker, bool post)
    {
        if (post) b.Line(x, WallTop, x, y - 0.1f, 0.05f, Palette.KeepDoorDark);
        else b.Line(x, y + 0.12f, x, y + 0.22f, 0.04f, Palette.KeepDoorDark);
        b.Glow(x, y, 0.5f * flicker, new Color(255, 200, 87, 125));
        b.RoundRect(x, y + 0.12f, 0.16f, 0.05f, 0.02f, Palette.KeepDoorDark);
        b.RoundRect(x, y, 0.17f, 0.22f, 0.05f, Palette.Lantern);
        b.Circle(x, y, 0.05f, Color.White);
    }

    private static void DrawCracks(in Brush b, float amount)
    {
        for (int i = 0; i < Cracks.Length && amount > i; i++)
        {
            var crack = Cracks[i];
            // a crack runs from its first point; a fresh one shows only part of its length
            float left = Math.Min(1, amount - i) * (crack.Length - 1);
            for (int k = 0; k < crack.Length - 1 && left > 0; k++, left--)
            {
                var from = crack[k];
                var to = Vector2.Lerp(from, crack[k + 1], Math.Min(1, left));
                b.Line(from.X + 0.02f, from.Y - 0.02f, to.X + 0.02f, to.Y - 0.02f, 0.03f, CrackEdge);
                b.Line(from.X, from.Y, to.X, to.Y, 0.05f, Crack);
            }
        }
    }

    private static void Smoke(in Brush b, float t, float damage)
    {
        float strength = Math.Clamp((damage - 0.7f) / 0.3f, 0, 1);
        for (int tower = 0; tower < GateTowers.Length; tower++)
        {
            float x0 = GateTowers[tower] - 0.32f * MathF.Sign(GateTowers[tower]);
            for (int i = 0; i < 4; i++)
            {
                // puffs rise from the roof's foot, swell, drift and thin out
                float phase = (t * 0.5f + i / 4f + tower * 0.13f) % 1f;
                float x = x0 + 0.18f * MathF.Sin(phase * 4f + tower * 2f) + 0.25f * phase;
                float y = 1.25f + phase * 1.2f;
                var puff = new Color(58, 61, 79, (byte)(190 * strength * (1 - phase)));
                b.Circle(x, y, 0.12f + 0.2f * phase, puff);
                b.Circle(x - 0.1f, y - 0.06f, 0.08f + 0.14f * phase, puff);
            }
        }
    }

    private static void Block(in Brush b, float x0, float y0, float x1, float y1)
    {
        float w = x1 - x0, h = y1 - y0;
        b.RoundRect((x0 + x1) / 2, (y0 + y1) / 2, w, h, 0, Palette.KeepStone);
        // the shaded side is as wide on a long wall as on a tower, so the light falls alike on all of it
        float shade = MathF.Min(w * 0.22f, 0.2f);
        b.RoundRect(x1 - shade / 2, (y0 + y1) / 2, shade, h, 0, Palette.KeepStoneShade);
        b.RoundRect((x0 + x1) / 2, y1 - 0.015f, w, 0.03f, 0, new Color(255, 255, 255, 60));
    }

    private static void Merlon(in Brush b, float x, float y, float w, float h)
    {
        b.RoundRect(x + w / 2, y + h / 2, w, h, 0, Palette.KeepStone);
        b.RoundRect(x + w * 0.85f, y + h / 2, w * 0.3f, h, 0, Palette.KeepStoneShade);
    }

    /// <summary>Faint mortar lines so the stone reads as masonry; on a long wall the joints stand further apart.</summary>
    private static void Courses(in Brush b, float x0, float y0, float x1, float y1, float joints = 0.4f)
    {
        var line = Palette.KeepStoneDark.WithAlpha(0.35f);
        int row = 0;
        for (float y = y0 + 0.2f; y < y1 - 0.04f; y += 0.2f, row++)
        {
            b.Line(x0, y, x1, y, 0.022f, line);
            float offset = row % 2 == 0 ? 0.14f : 0.14f + joints / 2;
            for (float x = x0 + offset; x < x1 - 0.08f; x += joints)
                b.Line(x, y, x, MathF.Min(y + 0.2f, y1), 0.022f, line);
        }
        b.Line(x0, y0 + 0.01f, x1, y0 + 0.01f, 0.03f, Palette.KeepStoneDark.WithAlpha(0.5f));
    }
}

/// <summary>The moving part of the keep (lanterns, pennants, smoke), drawn live above its kept stone.</summary>
public sealed class KeepLightsVisual : Drawable
{
    public KeepVisual Keep = null!;

    public override void Draw(in DrawContext ctx) => Keep.DrawLights(ctx);
}
