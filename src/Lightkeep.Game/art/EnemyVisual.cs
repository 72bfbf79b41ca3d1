using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Art;

/// <summary>The creatures of the dusk, by tier: two per tier, then the two bosses.</summary>
public enum EnemyKind
{
    Slime,
    Bat,
    Imp,
    Beetle,
    Wolf,
    Wraith,
    Golem,
    Knight,
    BossHorned,
    BossCrowned,
}

/// <summary>
/// A creature of the dusk, drawn in dark cool colours with two glowing eyes so the towers' light stands out.
/// Poses itself from the <see cref="SpriteAnimator"/> on the same object when there is one: walking states bob
/// and squash, "hurt" flashes white, "die" pops into a puff of dark smoke that is gone within the second, and
/// the other states get a simple pose of their own (a lunge for attacks, a hop for happy ones, a slump, a
/// tumble). Without an animator it walks.
/// </summary>
public sealed class EnemyVisual : Drawable
{
    public const float NormalSize = 0.9f;
    public const float BossSize = 3.1f;
    /// <summary>How long a hit flash lasts, in seconds.</summary>
    public const float FlashTime = 0.12f;
    private const float FootY = -0.42f;
    /// <summary>A boss's death smoke, relative to a creature's: it spreads no wider than the road.</summary>
    private const float BossSmoke = 0.8f;

    private static readonly Color ShadowColor = new(10, 14, 30, 80);
    private static readonly Color Smoke = Color.FromHex("#3A3452");
    private static readonly Color SmokeLight = Color.FromHex("#5C5478");

    private SpriteAnimator? _animator;
    private bool _animatorLooked;
    private bool _flashPending;
    /// <summary>
    /// Negative infinity makes the time since the last flash infinite, so the window test in Draw
    /// fails until Flash has been called.
    /// </summary>
    private double _flashStart = double.NegativeInfinity;

    public EnemyKind Kind { get; set; }
    /// <summary>Height of the creature in world units; 0 uses the kind's usual size.</summary>
    public float Size { get; set; }

    public static bool IsBoss(EnemyKind kind) => kind is EnemyKind.BossHorned or EnemyKind.BossCrowned;
    public static float DefaultSize(EnemyKind kind) => IsBoss(kind) ? BossSize : NormalSize;
    /// <summary>
    /// Zero and negative sizes both fall back to the kind's default.
    /// </summary>
    public float EffectiveSize => Size > 0 ? Size : DefaultSize(Kind);

    /// <summary>Flashes the creature white once, e.g. when a bolt hits it, whatever its animation state.</summary>
    public void Flash() => _flashPending = true;

    public override void Draw(in DrawContext ctx)
    {
        // A found animator is kept, while a missing one is looked up again on each draw, so one
        // added later still takes effect.
        if (!_animatorLooked || _animator == null)
        {
            _animator = GetComponent<SpriteAnimator>();
            _animatorLooked = true;
        }
        double time = ctx.Time;
        // Turns the request into a start time on the first draw after Flash, so the flash begins
        // on a frame that is shown. Several calls between two draws merge into one flash.
        if (_flashPending)
        {
            _flashPending = false;
            _flashStart = time;
        }
        // With no animator the empty name matches no case in Pose.For and lands in its default,
        // the walk.
        string state = _animator?.State ?? "";
        float stateTime = _animator?.StateTime ?? 0;
        float progress = _animator?.Progress ?? 0;
        var b = new Brush(ctx).Scaled(EffectiveSize);

        if (state == "die")
        {
            DrawDeath(b, stateTime);
            return;
        }

        // Only the running clock gets the per-object phase, so a crowd doesn't bob in unison.
        // State time stays unshifted, since one-shot poses such as "hurt" must start at their
        // beginning.
        var pose = Pose.For(state, stateTime, progress, time + Phase(), Flies(Kind));
        float flash = pose.Flash;
        float sinceFlash = (float)(time - _flashStart);
        // Full white until 0.072 s, then fading to nothing at 0.18 s. Taking the larger value
        // keeps a requested flash from dimming the one the "hurt" pose already has.
        if (sinceFlash >= 0 && sinceFlash < FlashTime * 1.5f) flash = MathF.Max(flash, 1 - VisualMath.Ramp(sinceFlash, FlashTime * 0.6f, FlashTime * 1.5f));

        float lift = pose.Lift + (Flies(Kind) ? 0.14f : 0);
        // The shadow shrinks as the body rises, down to 60% at most. A flyer resting at lift 0.14
        // gets 1 - 0.168 = 0.832; a flyer at the top of a hop, lift 0.36, hits the 0.4 cap.
        float shadowK = 1 - MathF.Min(0.4f, lift * 1.2f);
        b.SoftEllipse(0, FootY, 0.36f * shadowK * (IsBoss(Kind) ? 1.1f : 1), 0.1f * shadowK, ShadowColor, 3);

        // The order matters: the brush moves to the foot line, scales and turns there, then moves
        // back by -FootY. Squash and lean thus pivot on the feet; scaling about the origin would
        // make the feet slide off the ground.
        var body = b.Moved(pose.ShiftX, FootY + lift + pose.ShiftY).Scaled(pose.ScaleX, pose.ScaleY).Turned(pose.Lean)
            .Moved(0, -FootY).Flashed(flash, Color.White);
        // A pose speed of 0 holds the walk at 0 and stops the legs. Bat and Wraith are given plain
        // time instead, so they keep moving even in a stun.
        float walk = (float)((time + Phase()) * pose.Speed);
        switch (Kind)
        {
            case EnemyKind.Slime: Creatures.Slime(body, walk); break;
            case EnemyKind.Bat: Creatures.Bat(body, (float)time + Phase()); break;
            case EnemyKind.Imp: Creatures.Imp(body, walk); break;
            case EnemyKind.Beetle: Creatures.Beetle(body, walk); break;
            case EnemyKind.Wolf: Creatures.Wolf(body, walk); break;
            case EnemyKind.Wraith: Creatures.Wraith(body, (float)time + Phase()); break;
            case EnemyKind.Golem: Creatures.Golem(body, walk); break;
            case EnemyKind.Knight: Creatures.Knight(body, walk); break;
            case EnemyKind.BossHorned: Creatures.BossHorned(body, walk, (float)time); break;
            case EnemyKind.BossCrowned: Creatures.BossCrowned(body, walk, (float)time); break;
        }
        // Uses the unposed brush, so the stars follow the lift but don't tilt or squash with the
        // body.
        if (pose.Dazed) DazedStars(b.Moved(0, 0.55f + lift), (float)time);
    }

    /// <summary>
    /// Derived from the object's id, so it stays the same from frame to frame. An unattached visual
    /// has no object to ask and uses 0.
    /// </summary>
    private float Phase() => IsAttached ? VisualMath.Hash(GameObject.Id) * 3f : 0;

    private static bool Flies(EnemyKind kind) => kind is EnemyKind.Bat or EnemyKind.Wraith;

    /// <summary>Pops (a white swell), then shrinks away inside a puff of dark smoke that fades before a second is up.</summary>
    /// <remarks>
    /// A boss is as wide as the road already, so it pops with the white flash alone, without swelling, and its
    /// smoke stays within the road: nothing of it passes under the HUD on the grass beside the road.
    /// </remarks>
    private void DrawDeath(in Brush b, float t)
    {
        bool boss = IsBoss(Kind);
        float swell = VisualMath.Ramp(t, 0, 0.1f);
        float shrink = VisualMath.Ramp(t, 0.1f, 0.28f);
        float k = (boss ? 1 : 1 + 0.25f * swell) * (1 - VisualMath.EaseInCubic(shrink));
        if (k > 0.01f)
        {
            var body = b.Moved(0, FootY).Scaled(boss ? k : k * (1 + 0.15f * swell), k).Moved(0, -FootY).Flashed(0.3f + 0.6f * swell, Color.White);
            switch (Kind)
            {
                case EnemyKind.Slime: Creatures.Slime(body, 0); break;
                case EnemyKind.Bat: Creatures.Bat(body, 0); break;
                case EnemyKind.Imp: Creatures.Imp(body, 0); break;
                case EnemyKind.Beetle: Creatures.Beetle(body, 0); break;
                case EnemyKind.Wolf: Creatures.Wolf(body, 0); break;
                case EnemyKind.Wraith: Creatures.Wraith(body, 0); break;
                case EnemyKind.Golem: Creatures.Golem(body, 0); break;
                case EnemyKind.Knight: Creatures.Knight(body, 0); break;
                case EnemyKind.BossHorned: Creatures.BossHorned(body, 0, 0); break;
                case EnemyKind.BossCrowned: Creatures.BossCrowned(body, 0, 0); break;
            }
        }
        // the puff: dark round clouds rolling outward and up, fading out by 0.9 s
        float smoke = VisualMath.Ramp(t, 0.06f, 0.9f);
        if (smoke <= 0 || smoke >= 1) return;
        float grow = VisualMath.EaseOutCubic(smoke);
        float fade = 1 - VisualMath.EaseInCubic(smoke);
        var cloud = boss ? b.Scaled(BossSmoke) : b;
        const int puffs = 8;
        for (int i = 0; i < puffs; i++)
        {
            float a = i * MathF.Tau / puffs + 0.4f;
            float d = 0.12f + 0.32f * grow;
            float x = MathF.Cos(a) * d, y = MathF.Sin(a) * d * 0.8f + 0.25f * grow;
            float r = (0.13f + 0.05f * VisualMath.Hash(i)) * (0.7f + 0.8f * grow);
            cloud.Circle(x, y, r, Smoke.WithAlpha(0.8f * fade));
            cloud.Circle(x - r * 0.25f, y + r * 0.25f, r * 0.55f, SmokeLight.WithAlpha(0.7f * fade));
        }
        cloud.Circle(0, 0.25f * grow, 0.2f * (1 - grow) + 0.05f, Smoke.WithAlpha(0.9f * fade));
        // a few pale motes escaping
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5 + 1.1f;
            float d = 0.2f + 0.45f * grow;
            cloud.Star(MathF.Cos(a) * d, MathF.Sin(a) * d + 0.2f * grow, 0.06f * fade, 0.02f * fade, 4, 0, VisualMath.Rgb(0xE6E0FF).WithAlpha(fade));
        }
    }

    private static void DazedStars(in Brush b, float time)
    {
        for (int i = 0; i < 3; i++)
        {
            // Three stars a third of a turn apart circle a flattened ellipse, taking about 2.1 s
            // per round.
            float a = time * 3 + i * MathF.Tau / 3;
            b.Star(MathF.Cos(a) * 0.25f, MathF.Sin(a) * 0.07f, 0.08f, 0.035f, 5, a, VisualMath.Rgb(0xFFE066));
        }
    }

    /// <summary>How the body is placed for an animation state.</summary>
    private readonly record struct Pose(float ShiftX, float ShiftY, float Lift, float ScaleX, float ScaleY, float Lean,
        float Flash, float Speed, bool Dazed)
    {
        /// <summary>Walk cycles per second (in radians of the bob's sine).</summary>
        private const float WalkSpeed = 11f;

        /// <summary>
        /// Walking and running follow the shared clock; the other poses follow state time or
        /// progress. A name without a case here walks, so a new state needs its own entry to look
        /// different. Lean is in degrees, and flies matters only to the walking poses.
        /// </summary>
        public static Pose For(string state, float stateTime, float progress, double time, bool flies)
        {
            float ph = (float)(time * WalkSpeed);
            switch (state)
            {
                case "hurt":
                case "hit":
                {
                    float flash = 1 - VisualMath.Ramp(stateTime, FlashTime * 0.6f, FlashTime * 1.5f);
                    // The recoil is strongest at once, 1.12 wide and 0.88 high, and is gone by
                    // 0.25 s.
                    float knock = 1 - VisualMath.Ramp(stateTime, 0, 0.25f);
                    return new Pose(0, 0.06f * knock, 0, 1 + 0.12f * knock, 1 - 0.12f * knock, 0, flash, WalkSpeed, false);
                }
                case "run":
                    return Walking(ph * 1.6f, flies, 1.6f);
                case "attack":
                case "attack-bow":
                case "attack-smash":
                case "attack-stab":
                case "attack-swing":
                case "push":
                {
                    // wind up, then lunge toward the keep (down the screen)
                    float p = progress > 0 ? progress : stateTime * 2 % 1;
                    // Negative values draw back, positive ones strike. The wind-up reaches -0.5
                    // near p = 0.4, a shift of 0.07 up; the strike peaks at p = 0.7, a shift of
                    // 0.14 down. When progress is zero, p repeats every half second of state time.
                    float lunge = p < 0.4f ? -0.5f * VisualMath.EaseOutCubic(p / 0.4f) : MathF.Sin((p - 0.4f) / 0.6f * MathF.PI);
                    return new Pose(0, -0.14f * lunge, 0, 1 - 0.08f * lunge, 1 + 0.12f * lunge, 0, 0, WalkSpeed, false);
                }
                case "pull":
                    return new Pose(0, 0.05f, 0, 1.05f, 0.95f, 10 * MathF.Sin(stateTime * 8), 0, WalkSpeed, false);
                case "stun":
                case "duck":
                case "sit":
                case "sleep":
                case "sad":
                case "buff-down":
                {
                    float wobble = MathF.Sin(stateTime * 5);
                    bool dazed = state is "stun";
                    float droop = state is "stun" ? 0.1f : 0.16f;
                    // Stun droops to 0.9 height, sways 6 degrees either way and shows stars; the
                    // others sit still at 0.84.
                    return new Pose(0, 0, 0, 1 + droop * 0.7f, 1 - droop, state is "stun" ? 6 * wobble : 0, 0, 0, dazed);
                }
                case "victory":
                case "happy":
                case "laugh":
                case "dance1":
                case "dance2":
                case "dance3":
                case "jump":
                case "leap":
                case "spring":
                case "buff-up":
                case "fly":
                {
                    // The absolute sine gives a hop about every 0.45 s. The lean below runs at
                    // half that rate, so it changes side every second hop.
                    float hop = MathF.Abs(MathF.Sin(stateTime * 7));
                    float squash = 1 - hop;
                    return new Pose(0, 0, 0.22f * hop, 1 + 0.1f * squash, 1 - 0.1f * squash + 0.06f * hop, 8 * MathF.Sin(stateTime * 3.5f), 0, WalkSpeed, false);
                }
                case "fall":
                case "ground":
                case "slide-down":
                {
                    // Tips over within a third of a second and then stays at -75 degrees.
                    float tip = VisualMath.EaseOutCubic(Math.Min(1, stateTime * 3));
                    return new Pose(0.1f * tip, -0.05f * tip, 0, 1, 1, -75 * tip, 0, 0, state == "ground");
                }
                case "roll":
                    // One full turn over the state's progress, or one per second while progress is
                    // zero.
                    return new Pose(0, 0.38f, 0, 1, 1, -360 * (progress > 0 ? progress : stateTime % 1), 0, 0, false);
                default:
                    return Walking(ph, flies, 1);
            }
        }

        private static Pose Walking(float ph, bool flies, float speed)
        {
            if (flies)
            {
                float hover = 0.05f * MathF.Sin(ph * 0.5f);
                return new Pose(0, 0, hover, 1, 1, 4 * MathF.Sin(ph * 0.25f), 0, WalkSpeed * speed, false);
            }
            float bob = MathF.Abs(MathF.Sin(ph));
            // The doubled angle ties squash to the bob: at ph = 0 the body is down and 1.06 wide,
            // at a quarter cycle it is 0.07 up and 0.94 wide.
            float squash = MathF.Cos(2 * ph) * 0.06f;
            return new Pose(0, 0, 0.07f * bob, 1 + squash, 1 - squash, 3 * MathF.Sin(ph), 0, WalkSpeed * speed, false);
        }
    }
}
