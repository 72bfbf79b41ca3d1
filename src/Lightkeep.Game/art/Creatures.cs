/*
 * Paints the game's creatures, each as a fixed sequence of filled shapes sent through the Brush it
 * is given. A drawing method turns its walk phase or time into a sine or two, adds these to a few
 * coordinates and paints from back to front, so the order of calls decides what hides what.
 * Nothing is remembered between calls: the fields are constants and read-only colours, and motion
 * comes from the arguments alone. Eye, Brow, Horn, Wing, Cloak, ShieldPoints and Crown build the
 * parts that come in pairs, in several sizes or on several creatures.
 */
using Lightkeep.Engine;

namespace Lightkeep.Art;

/// <summary>
/// The drawings of the creatures, one per kind, in a unit box (about 1 tall, feet at y −0.42, facing the
/// viewer as they walk down). <c>walk</c> is the walk cycle's phase in radians; the brush carries the pose.
/// Each is drawn outline first, then fills, then eyes, so the silhouettes read on the bright field.
/// </summary>
internal static class Creatures
{
    /// <summary>
    /// Outline margin in unit-box units. Added once to a radius it gives a rim this wide; a
    /// RoundRect takes full sizes and needs 2 * O for the same rim. A Capsule thickness takes it
    /// once, so limbs get half the rim: 0.08 + 0.035 leaves 0.0175 on each side.
    /// </summary>
    private const float O = 0.035f;
    /// <summary>
    /// The bosses' thinner margin. Their limbs add it twice to the thickness, so the rim there is
    /// the full 0.022 on each side.
    /// </summary>
    private const float BossO = 0.022f;

    // ----- tier 1 -----

    private static readonly Color SlimeOutline = Color.FromHex("#0F3438");
    private static readonly Color SlimeDark = Color.FromHex("#1F6A6A");
    private static readonly Color SlimeBody = Color.FromHex("#2E8A86");
    private static readonly Color SlimeLight = Color.FromHex("#55B6AA");
    private static readonly Color SlimeEye = Color.FromHex("#E9FF8A");

    public static void Slime(in Brush b, float walk)
    {
        // Runs at twice the walk phase, so the body squashes twice per cycle. Width gains what
        // height loses: at walk = π/4 wob is 0.02 and the body's half-axes go from 0.44 by 0.35 to
        // 0.46 by 0.33.
        float wob = MathF.Sin(walk * 2) * 0.02f;
        // Outline and fill take wob with the same sign, which keeps the rim O wide while the body
        // wobbles.
        b.Ellipse(0, -0.1f, 0.44f + O + wob, 0.35f + O - wob, SlimeOutline);
        // Both outline shapes come before either fill; otherwise the foot's outline would draw a
        // dark band across the body where the two overlap.
        b.RoundRect(0, -0.31f, 0.9f + 2 * O + wob, 0.2f + 2 * O, 0.12f, SlimeOutline);
        b.RoundRect(0, -0.31f, 0.9f + wob, 0.2f, 0.1f, SlimeDark);
        b.Ellipse(0, -0.1f, 0.44f + wob, 0.35f - wob, SlimeDark);
        b.Ellipse(0, -0.06f, 0.4f + wob, 0.3f - wob, SlimeBody);
        b.Ellipse(-0.02f, 0.06f, 0.3f, 0.16f, SlimeLight);
        b.Ellipse(-0.2f, 0.12f, 0.08f, 0.05f, Color.White.WithAlpha(0.75f));
        b.Circle(-0.1f, 0.17f, 0.03f, Color.White.WithAlpha(0.75f));
        // drips at the foot
        b.Ellipse(0.3f, -0.38f, 0.06f, 0.05f, SlimeDark);
        b.Ellipse(-0.26f, -0.4f, 0.05f, 0.04f, SlimeDark);
        Eye(b, -0.13f, -0.06f, 0.07f, SlimeEye);
        Eye(b, 0.13f, -0.06f, 0.07f, SlimeEye);
        // With y up, angles from 1.15π to 1.85π pass through 1.5π, the bottom of the circle, so
        // the arc is a smile that dips to about y −0.2.
        b.Arc(0, -0.13f, 0.07f, MathF.PI * 1.15f, MathF.PI * 1.85f, 0.03f, SlimeOutline, 5);
    }

    private static readonly Color BatOutline = Color.FromHex("#150F2A");
    private static readonly Color BatBody = Color.FromHex("#4C3C7E");
    private static readonly Color BatBelly = Color.FromHex("#6F5BA6");
    private static readonly Color BatWing = Color.FromHex("#2F2556");
    private static readonly Color BatWingBone = Color.FromHex("#5A4A8E");
    private static readonly Color BatEye = Color.FromHex("#FF6B93");

    /// <summary>
    /// Driven by time and not by a walk phase, so the wings beat at a steady rate however far the
    /// bat has moved.
    /// </summary>
    public static void Bat(in Brush b, float time)
    {
        // One full beat takes 2π / 16, about 0.39 units of time.
        float flap = MathF.Sin(time * 16);
        // Steps by 2 to visit just −1 and 1; multiplying an x by side mirrors it to the other
        // half.
        for (int side = -1; side <= 1; side += 2)
        {
            // The outline is the same wing grown by 1.12 about its shoulder, so its rim widens
            // outward: the tip lies 0.38 from the shoulder in x and moves out by about 0.046.
            Wing(b, side, flap, 1.12f, BatOutline);
            Wing(b, side, flap, 1f, BatWing);
            // Repeats the tip height that Wing works out, running from 0.04 to 0.44. Change both
            // together or the bone will leave the wing.
            float tipY = 0.24f + 0.2f * flap;
            b.Line(side * 0.14f, 0.08f, side * 0.5f, tipY, 0.025f, BatWingBone);
            b.Line(side * 0.3f, 0.14f + 0.1f * flap, side * 0.36f, -0.04f + 0.1f * flap, 0.02f, BatWingBone);
        }
        // ears
        b.Tri(-0.17f, 0.16f, -0.03f, 0.22f, -0.16f, 0.42f, BatOutline);
        b.Tri(0.17f, 0.16f, 0.03f, 0.22f, 0.16f, 0.42f, BatOutline);
        b.Tri(-0.14f, 0.17f, -0.06f, 0.22f, -0.15f, 0.36f, BatBody);
        b.Tri(0.14f, 0.17f, 0.06f, 0.22f, 0.15f, 0.36f, BatBody);
        // Painted after the wings and ears to cover their inner ends; the shoulder at (0.14, 0.08)
        // lies well inside the 0.22 radius.
        b.Circle(0, 0.05f, 0.22f + O, BatOutline);
        b.Circle(0, 0.05f, 0.22f, BatBody);
        b.Ellipse(0, -0.04f, 0.13f, 0.1f, BatBelly);
        b.Ellipse(-0.07f, 0.17f, 0.06f, 0.035f, Color.White.WithAlpha(0.3f));
        // little feet
        b.Capsule(-0.06f, -0.15f, -0.07f, -0.22f, 0.04f, BatOutline);
        b.Capsule(0.06f, -0.15f, 0.07f, -0.22f, 0.04f, BatOutline);
        Eye(b, -0.08f, 0.09f, 0.055f, BatEye);
        Eye(b, 0.08f, 0.09f, 0.055f, BatEye);
        b.Tri(-0.06f, 0.0f, -0.02f, 0.0f, -0.04f, -0.06f, Color.White);
        b.Tri(0.02f, 0.0f, 0.06f, 0.0f, 0.04f, -0.06f, Color.White);
    }

    /// <summary>
    /// Builds one wing as a fan of triangles, because its lower edge is scalloped and Brush's
    /// polygon calls take convex shapes. Bat calls it twice per side, for the outline and for the
    /// fill.
    /// </summary>
    private static void Wing(in Brush b, int side, float flap, float grow, Color c)
    {
        float sx = side * 0.14f, sy = 0.08f;
        // Scales x about the shoulder, so the shoulder stays put whatever grow is. With side 1 and
        // grow 1.12 the tip's 0.52 becomes 0.14 + 0.38 * 1.12 = 0.566; grow 1 leaves the point as
        // it was.
        float Gx(float x) => sx + (x - sx) * grow;
        float Gy(float y) => sy + (y - sy) * grow;
        // Flap moves the tip by 0.2, the middle point by 0.12, the low point by 0.05 and the inner
        // point not at all, so the wing bends along its length and stays joined to the body.
        float tipX = side * 0.52f, tipY = 0.24f + 0.2f * flap;
        float midX = side * 0.42f, midY = -0.04f + 0.12f * flap;
        float lowX = side * 0.24f, lowY = -0.06f + 0.05f * flap;
        float inX = side * 0.12f, inY = -0.06f;
        // The three triangles share one corner, 0.06 above the shoulder, and neighbours share an
        // edge, so no gap opens as the outer points move.
        b.Tri(Gx(sx), Gy(sy + 0.06f), Gx(tipX), Gy(tipY), Gx(midX), Gy(midY), c);
        b.Tri(Gx(sx), Gy(sy + 0.06f), Gx(midX), Gy(midY), Gx(lowX), Gy(lowY), c);
        b.Tri(Gx(sx), Gy(sy + 0.06f), Gx(lowX), Gy(lowY), Gx(inX), Gy(inY), c);
    }

    // ----- tier 2 -----

    private static readonly Color ImpOutline = Color.FromHex("#1E1233");
    private static readonly Color ImpBody = Color.FromHex("#6A48A0");
    private static readonly Color ImpDark = Color.FromHex("#4E327E");
    private static readonly Color ImpBelly = Color.FromHex("#9277C4");
    /// <summary>
    /// Shared beyond the imp: the horned boss uses it for claws, shoulder spikes and horns, so a
    /// new shade shows on both.
    /// </summary>
    private static readonly Color Bone = Color.FromHex("#EADFC4");
    /// <summary>
    /// The dark band that Horn puts on each horn, whoever wears it.
    /// </summary>
    private static readonly Color BoneDark = Color.FromHex("#A8987A");
    private static readonly Color ImpEye = Color.FromHex("#FFD23F");

    public static void Imp(in Brush b, float walk)
    {
        // One sine moves tail, legs and arms together, which keeps the gait in step.
        float step = MathF.Sin(walk);
        // tail with an arrow tip, swishing
        float tx = 0.36f, ty = -0.08f + 0.05f * step;
        // The tail goes first so that the body hides its root at (0.12, −0.24). Only the tip end
        // takes the swing.
        b.Capsule(0.12f, -0.24f, tx, ty, 0.05f + O, ImpOutline);
        b.Capsule(0.12f, -0.24f, tx, ty, 0.05f, ImpDark);
        b.Tri(tx - 0.07f, ty - 0.02f, tx + 0.06f, ty - 0.04f, tx + 0.03f, ty + 0.1f, ImpOutline);
        b.Tri(tx - 0.04f, ty - 0.01f, tx + 0.03f, ty - 0.02f, tx + 0.02f, ty + 0.06f, ImpDark);
        // legs
        b.Capsule(-0.1f, -0.26f, -0.1f, -0.4f + 0.03f * step, 0.08f + O, ImpOutline);
        // The right foot takes the opposite sign to the left: at step 1 the left foot is up at
        // −0.37 and the right one down at −0.43.
        b.Capsule(0.1f, -0.26f, 0.1f, -0.4f - 0.03f * step, 0.08f + O, ImpOutline);
        b.Capsule(-0.1f, -0.26f, -0.1f, -0.4f + 0.03f * step, 0.08f, ImpDark);
        b.Capsule(0.1f, -0.26f, 0.1f, -0.4f - 0.03f * step, 0.08f, ImpDark);
        // body and arms
        b.Ellipse(0, -0.13f, 0.23f + O, 0.2f + O, ImpOutline);
        // Hands swing against the foot on their own side: at step 1 the left hand drops to −0.22
        // while the left foot lifts, as in a natural walk.
        b.Capsule(-0.2f, -0.06f, -0.3f, -0.18f - 0.04f * step, 0.07f + O, ImpOutline);
        b.Capsule(0.2f, -0.06f, 0.3f, -0.18f + 0.04f * step, 0.07f + O, ImpOutline);
        b.Capsule(-0.2f, -0.06f, -0.3f, -0.18f - 0.04f * step, 0.07f, ImpBody);
        b.Capsule(0.2f, -0.06f, 0.3f, -0.18f + 0.04f * step, 0.07f, ImpBody);
        // Painted over the arms so that their inner ends at x ±0.2 vanish into the body.
        b.Ellipse(0, -0.13f, 0.23f, 0.2f, ImpBody);
        b.Ellipse(0, -0.16f, 0.14f, 0.13f, ImpBelly);
        // horns and ears
        Horn(b, -1, 0.1f, 0.32f, 0.22f, 0.5f, 0.06f, Bone, ImpOutline);
        // Same numbers as the left horn; side alone mirrors it. The roots lie inside the head
        // circle painted later, which hides where they start.
        Horn(b, 1, 0.1f, 0.32f, 0.22f, 0.5f, 0.06f, Bone, ImpOutline);
        b.Tri(-0.2f, 0.2f, -0.2f, 0.08f, -0.42f, 0.22f, ImpOutline);
        b.Tri(0.2f, 0.2f, 0.2f, 0.08f, 0.42f, 0.22f, ImpOutline);
        b.Tri(-0.2f, 0.18f, -0.2f, 0.1f, -0.37f, 0.2f, ImpDark);
        b.Tri(0.2f, 0.18f, 0.2f, 0.1f, 0.37f, 0.2f, ImpDark);
        // head
        b.Circle(0, 0.14f, 0.24f + O, ImpOutline);
        b.Circle(0, 0.14f, 0.24f, ImpBody);
        b.Ellipse(-0.08f, 0.27f, 0.08f, 0.04f, Color.White.WithAlpha(0.25f));
        Eye(b, -0.09f, 0.15f, 0.06f, ImpEye);
        Eye(b, 0.09f, 0.15f, 0.06f, ImpEye);
        Brow(b, -0.09f, 0.24f, -1, ImpOutline);
        Brow(b, 0.09f, 0.24f, 1, ImpOutline);
        // grin
        b.Arc(0, 0.07f, 0.09f, MathF.PI * 1.15f, MathF.PI * 1.85f, 0.035f, ImpOutline, 6);
        b.Tri(-0.05f, 0.01f, -0.02f, 0.0f, -0.035f, -0.035f, Color.White);
        b.Tri(0.02f, 0.0f, 0.05f, 0.01f, 0.035f, -0.035f, Color.White);
    }

    private static readonly Color BeetleOutline = Color.FromHex("#0A1E24");
    private static readonly Color BeetleShell = Color.FromHex("#1F5F6B");
    private static readonly Color BeetleSheen = Color.FromHex("#3FA3AA");
    private static readonly Color BeetleHead = Color.FromHex("#17323F");
    private static readonly Color BeetleEye = Color.FromHex("#7CFFEA");

    public static void Beetle(in Brush b, float walk)
    {
        float step = MathF.Sin(walk);
        for (int i = 0; i < 3; i++)
        {
            // Rows of legs at y 0.12, −0.04 and −0.2, from the top down.
            float y = 0.12f - i * 0.16f;
            float swing = (i % 2 == 0 ? step : -step) * 0.05f;
            for (int side = -1; side <= 1; side += 2)
            {
                float s = side * (i % 2 == 0 ? 1 : -1);
                // This capsule ends at the knee where the next one begins. The knee is written out
                // in both calls, so a change to one must be made in the other or the leg comes
                // apart.
                b.Capsule(side * 0.3f, y, side * 0.44f, y - 0.08f + swing * s, 0.05f, BeetleOutline);
                b.Capsule(side * 0.44f, y - 0.08f + swing * s, side * 0.48f, y - 0.18f + swing * s, 0.04f, BeetleOutline);
            }
        }
        // The shell follows the legs so that its outline covers the points where they start, at x
        // ±0.3.
        b.Ellipse(0, 0.03f, 0.36f + O, 0.34f + O, BeetleOutline);
        b.Ellipse(0, 0.03f, 0.36f, 0.34f, BeetleShell);
        // The left sheen is larger and stronger than the right (0.7 against 0.45), so the light
        // seems to come from the left, as on the slime and the imp.
        b.Ellipse(-0.14f, 0.12f, 0.12f, 0.16f, BeetleSheen.WithAlpha(0.7f));
        b.Ellipse(0.14f, 0.12f, 0.1f, 0.14f, BeetleSheen.WithAlpha(0.45f));
        // The seam ends at y −0.22, beneath the head painted next, whose outline reaches up to
        // −0.085.
        b.Line(0, 0.36f, 0, -0.22f, 0.03f, BeetleOutline);
        b.Circle(-0.18f, -0.06f, 0.035f, BeetleSheen);
        b.Circle(0.2f, -0.02f, 0.03f, BeetleSheen);
        b.Circle(0.12f, 0.24f, 0.025f, BeetleSheen);
        // head with a horn toward the keep
        b.Ellipse(0, -0.25f, 0.2f + O, 0.13f + O, BeetleOutline);
        b.Ellipse(0, -0.25f, 0.2f, 0.13f, BeetleHead);
        // The horn points down the screen to y −0.47, a little below the feet line, and is the
        // lowest point of the beetle.
        b.Tri(-0.06f, -0.3f, 0.06f, -0.3f, 0, -0.47f, BeetleOutline);
        b.Tri(-0.035f, -0.31f, 0.035f, -0.31f, 0, -0.43f, BeetleSheen);
        b.Capsule(-0.16f, -0.3f, -0.1f, -0.4f, 0.035f, BeetleOutline);
        b.Capsule(0.16f, -0.3f, 0.1f, -0.4f, 0.035f, BeetleOutline);
        Eye(b, -0.1f, -0.22f, 0.045f, BeetleEye);
        Eye(b, 0.1f, -0.22f, 0.045f, BeetleEye);
    }

    // ----- tier 3 -----

    private static readonly Color WolfOutline = Color.FromHex("#161D2C");
    private static readonly Color WolfFur = Color.FromHex("#56657F");
    private static readonly Color WolfDark = Color.FromHex("#3C4860");
    private static readonly Color WolfLight = Color.FromHex("#97A3BA");
    private static readonly Color WolfEar = Color.FromHex("#7A5E7E");
    private static readonly Color WolfEye = Color.FromHex("#FFE45C");

    public static void Wolf(in Brush b, float walk)
    {
        float step = MathF.Sin(walk);
        // tail behind, wagging
        b.Tri(0.18f, -0.05f, 0.3f, -0.16f, 0.46f, 0.12f + 0.05f * step, WolfOutline);
        // Only the tip's y takes the step, by the same amount as in the outline, so the tail
        // pivots on its base with a steady rim.
        b.Tri(0.2f, -0.07f, 0.29f, -0.13f, 0.42f, 0.1f + 0.05f * step, WolfDark);
        // body and front legs
        b.Ellipse(0, -0.15f, 0.29f + O, 0.22f + O, WolfOutline);
        // Filled before the front legs, unlike the imp's body, so the legs and their outlines
        // stand in front of the chest.
        b.Ellipse(0, -0.15f, 0.29f, 0.22f, WolfDark);
        b.Capsule(-0.12f, -0.2f, -0.12f, -0.4f + 0.03f * step, 0.1f + O, WolfOutline);
        b.Capsule(0.12f, -0.2f, 0.12f, -0.4f - 0.03f * step, 0.1f + O, WolfOutline);
        b.Capsule(-0.12f, -0.2f, -0.12f, -0.4f + 0.03f * step, 0.1f, WolfFur);
        b.Capsule(0.12f, -0.2f, 0.12f, -0.4f - 0.03f * step, 0.1f, WolfFur);
        b.Tri(-0.12f, -0.04f, 0.12f, -0.04f, 0, -0.26f, WolfLight);
        // ears
        b.Tri(-0.22f, 0.22f, -0.04f, 0.3f, -0.2f, 0.52f, WolfOutline);
        b.Tri(0.22f, 0.22f, 0.04f, 0.3f, 0.2f, 0.52f, WolfOutline);
        b.Tri(-0.19f, 0.24f, -0.07f, 0.29f, -0.18f, 0.46f, WolfFur);
        b.Tri(0.19f, 0.24f, 0.07f, 0.29f, 0.18f, 0.46f, WolfFur);
        b.Tri(-0.16f, 0.26f, -0.1f, 0.29f, -0.16f, 0.4f, WolfEar);
        b.Tri(0.16f, 0.26f, 0.1f, 0.29f, 0.16f, 0.4f, WolfEar);
        // head with cheek tufts
        b.Tri(-0.2f, 0.18f, -0.2f, 0.0f, -0.36f, 0.02f, WolfOutline);
        b.Tri(0.2f, 0.18f, 0.2f, 0.0f, 0.36f, 0.02f, WolfOutline);
        b.Tri(-0.2f, 0.16f, -0.2f, 0.02f, -0.32f, 0.04f, WolfFur);
        b.Tri(0.2f, 0.16f, 0.2f, 0.02f, 0.32f, 0.04f, WolfFur);
        // The head hides the inner corners of the ears and cheek tufts, so those triangles need
        // not meet its curve exactly.
        b.Circle(0, 0.13f, 0.24f + O, WolfOutline);
        b.Circle(0, 0.13f, 0.24f, WolfFur);
        b.Ellipse(-0.08f, 0.27f, 0.08f, 0.04f, Color.White.WithAlpha(0.2f));
        // muzzle and nose
        b.Ellipse(0, 0.0f, 0.13f + O * 0.6f, 0.1f + O * 0.6f, WolfOutline);
        b.Ellipse(0, 0.0f, 0.13f, 0.1f, WolfLight);
        b.Ellipse(0, 0.05f, 0.05f, 0.035f, WolfOutline);
        b.Line(0, 0.03f, 0, -0.04f, 0.02f, WolfOutline);
        Eye(b, -0.1f, 0.15f, 0.05f, WolfEye);
        Eye(b, 0.1f, 0.15f, 0.05f, WolfEye);
        // Brows follow the eyes because they overlap the top of each, which gives the scowl.
        Brow(b, -0.1f, 0.22f, -1, WolfOutline);
        Brow(b, 0.1f, 0.22f, 1, WolfOutline);
    }

    private static readonly Color WraithOutline = Color.FromHex("#120B24");
    private static readonly Color WraithCloak = Color.FromHex("#3D2F66");
    private static readonly Color WraithLight = Color.FromHex("#5E4C92");
    private static readonly Color WraithHood = Color.FromHex("#0C0818");
    private static readonly Color WraithEye = Color.FromHex("#9CF6FF");

    /// <summary>
    /// Takes time, not a walk phase: hem, arms and hem tips each sway at a rate of their own.
    /// </summary>
    public static void Wraith(in Brush b, float time)
    {
        // A copy of the brush at 93% opacity for the body. The eyes below still go through b, so
        // they keep the caller's full opacity and stand out.
        var w = b.Faded(0.93f);
        w.Glow(0, 0.05f, 0.55f, WraithLight.WithAlpha(0.25f));
        // ragged hem, waving
        for (int i = 0; i < 5; i++)
        {
            float x = -0.26f + i * 0.13f;
            // The 1.3 offset per strip makes the hem ripple instead of rising as one; each tip
            // moves between −0.51 and −0.41.
            float tip = -0.46f + 0.05f * MathF.Sin(time * 6 + i * 1.3f);
            w.Tri(x - 0.09f, -0.2f, x + 0.09f, -0.2f, x + 0.02f * MathF.Sin(time * 4 + i), tip - 0.03f, WraithOutline);
            // Uses the same sideways sway as the outline strip; a different one would slide the
            // fill off its rim.
            w.Tri(x - 0.065f, -0.2f, x + 0.065f, -0.2f, x + 0.02f * MathF.Sin(time * 4 + i), tip, WraithCloak);
        }
        // wispy arms reaching forward
        float reach = 0.03f * MathF.Sin(time * 3);
        // The left hand adds reach and the right one subtracts it, so the arms rise in turn.
        w.Capsule(-0.22f, 0.05f, -0.38f, -0.12f + reach, 0.09f + O, WraithOutline);
        w.Capsule(0.22f, 0.05f, 0.38f, -0.12f - reach, 0.09f + O, WraithOutline);
        w.Capsule(-0.22f, 0.05f, -0.38f, -0.12f + reach, 0.09f, WraithCloak);
        w.Capsule(0.22f, 0.05f, 0.38f, -0.12f - reach, 0.09f, WraithCloak);
        for (int side = -1; side <= 1; side += 2)
        {
            // Rebuilds the hand position of the arms above: side −1 gives −0.12 + reach, side 1
            // gives −0.12 − reach. The claws hang from these points and must follow any change to
            // the arms.
            float hx = side * 0.38f, hy = -0.12f - side * reach;
            w.Tri(hx - 0.03f, hy, hx + 0.03f, hy, hx + side * 0.02f, hy - 0.1f, VisualMath.Rgb(0xB7ADD8));
        }
        // the cloak
        Cloak(w, 1.09f, WraithOutline);
        // Covers the upper edge of the hem strips, at y −0.2, and the shoulder ends of the arms,
        // so the cloak has to come after both.
        Cloak(w, 1f, WraithCloak);
        w.Ellipse(-0.08f, 0.26f, 0.1f, 0.08f, WraithLight);
        // hood opening and eyes
        w.Ellipse(0, 0.12f, 0.17f, 0.15f, WraithOutline);
        w.Ellipse(0, 0.11f, 0.14f, 0.12f, WraithHood);
        Eye(b, -0.06f, 0.11f, 0.04f, WraithEye);
        Eye(b, 0.06f, 0.11f, 0.04f, WraithEye);
    }

    /// <summary>
    /// Paints the cloak at size k about the brush's origin; Wraith calls it at 1.09 for the outline
    /// and at 1 for the fill.
    /// </summary>
    private static void Cloak(in Brush b, float k, Color c)
    {
        // Eight points clockwise from the peak, forming the convex shape that Poly expects.
        Span<System.Numerics.Vector2> pts = stackalloc System.Numerics.Vector2[8];
        // The second term lifts the outline's peak slightly: k = 1.09 gives 0.4905 + 0.0018 =
        // 0.4923, while k = 1 gives plain 0.45.
        pts[0] = new(0, 0.45f * k + 0.02f * (k - 1));
        pts[1] = new(0.2f * k, 0.36f * k);
        // On the sides only x is scaled, so the outline widens there by 0.28 * 0.09, about 0.025,
        // without shifting up or down.
        pts[2] = new(0.28f * k, 0.12f);
        pts[3] = new(0.32f * k, -0.14f);
        pts[4] = new(0.3f * k, -0.24f * k);
        pts[5] = new(-0.3f * k, -0.24f * k);
        pts[6] = new(-0.32f * k, -0.14f);
        pts[7] = new(-0.28f * k, 0.12f);
        b.Poly(pts, c);
        b.Quad(0, 0.45f * k, -0.2f * k, 0.36f * k, -0.28f * k, 0.12f, 0, 0.12f, c);
    }

    // ----- tier 4 -----

    private static readonly Color GolemOutline = Color.FromHex("#1A2030");
    private static readonly Color GolemStone = Color.FromHex("#5F6C82");
    private static readonly Color GolemDark = Color.FromHex("#46506A");
    private static readonly Color GolemLight = Color.FromHex("#7F8CA3");
    private static readonly Color GolemMoss = Color.FromHex("#3C8C78");
    private static readonly Color GolemRune = Color.FromHex("#5FF2D0");

    public static void Golem(in Brush b, float walk)
    {
        float step = MathF.Sin(walk);
        // legs
        b.RoundRect(-0.15f, -0.34f + 0.02f * step, 0.18f + 2 * O, 0.16f + 2 * O, 0.05f, GolemOutline);
        // The whole leg block moves, not just its foot, and the two blocks go opposite ways by
        // 0.02.
        b.RoundRect(0.15f, -0.34f - 0.02f * step, 0.18f + 2 * O, 0.16f + 2 * O, 0.05f, GolemOutline);
        b.RoundRect(-0.15f, -0.34f + 0.02f * step, 0.18f, 0.16f, 0.04f, GolemDark);
        b.RoundRect(0.15f, -0.34f - 0.02f * step, 0.18f, 0.16f, 0.04f, GolemDark);
        // arms: boulder shoulders and fists swinging
        for (int side = -1; side <= 1; side += 2)
        {
            // Fists swing against each other and against the legs: at step 1 the right fist rises
            // to −0.2 while the right leg sinks to −0.36.
            float swing = side * step * 0.04f;
            b.Circle(side * 0.36f, -0.24f + swing, 0.13f + O, GolemOutline);
            b.Circle(side * 0.36f, -0.24f + swing, 0.13f, GolemDark);
            // Only the shoulder's outline goes here. Its fill waits until the torso is painted, so
            // the boulder overlaps the chest with no dark line between them.
            b.Circle(side * 0.34f, 0.02f, 0.15f + O, GolemOutline);
        }
        // torso
        b.RoundRect(0, -0.06f, 0.62f + 2 * O, 0.48f + 2 * O, 0.13f, GolemOutline);
        b.RoundRect(0, -0.06f, 0.62f, 0.48f, 0.12f, GolemStone);
        b.RoundRect(0, 0.08f, 0.56f, 0.16f, 0.08f, GolemLight);
        for (int side = -1; side <= 1; side += 2)
        {
            // The fill for the shoulder outlines above; position and radius must match theirs.
            b.Circle(side * 0.34f, 0.02f, 0.15f, GolemStone);
            b.Circle(side * 0.36f, 0.07f, 0.08f, GolemLight);
            b.Ellipse(side * 0.3f, 0.14f, 0.1f, 0.04f, GolemMoss);
        }
        // glowing cracks and a rune
        b.Line(-0.2f, -0.1f, -0.1f, -0.2f, 0.025f, GolemRune);
        b.Line(-0.1f, -0.2f, -0.14f, -0.27f, 0.02f, GolemRune);
        b.Line(0.16f, 0.0f, 0.22f, -0.16f, 0.02f, GolemRune);
        b.Glow(0, -0.08f, 0.14f, GolemRune.WithAlpha(0.6f));
        // Four sides with the first corner at π/2, straight up, make a diamond. The crown's jewel
        // uses π/4 and so comes out as a square.
        b.Regular(0, -0.08f, 0.06f, 4, MathF.PI / 2, GolemRune);
        b.Regular(0, -0.08f, 0.03f, 4, MathF.PI / 2, Color.White);
        // head sunk between the shoulders
        b.RoundRect(0, 0.24f, 0.3f + 2 * O, 0.2f + 2 * O, 0.07f, GolemOutline);
        b.RoundRect(0, 0.24f, 0.3f, 0.2f, 0.06f, GolemStone);
        b.RoundRect(0, 0.3f, 0.26f, 0.06f, 0.03f, GolemLight);
        // A dark slot centred on the eyes' height, painted before them so that they glow out of
        // the shadow.
        b.RoundRect(0, 0.2f, 0.24f, 0.07f, 0.03f, GolemOutline);
        Eye(b, -0.07f, 0.2f, 0.04f, GolemRune);
        Eye(b, 0.07f, 0.2f, 0.04f, GolemRune);
    }

    private static readonly Color KnightOutline = Color.FromHex("#0F1428");
    private static readonly Color KnightSteel = Color.FromHex("#3A4773");
    private static readonly Color KnightSteelLight = Color.FromHex("#6877A8");
    private static readonly Color KnightCape = Color.FromHex("#5B2E8C");
    private static readonly Color KnightGold = Color.FromHex("#C9A24A");
    private static readonly Color KnightEye = Color.FromHex("#FF5C8A");
    private static readonly Color Silver = Color.FromHex("#C8D0E0");

    public static void Knight(in Brush b, float walk)
    {
        // Moves the legs alone; cape, sword, shield and helmet keep still relative to the brush.
        float step = MathF.Sin(walk);
        // cape behind
        b.Quad(-0.2f, 0.1f, 0.2f, 0.1f, 0.32f, -0.36f, -0.32f, -0.36f, KnightOutline);
        b.Quad(-0.18f, 0.08f, 0.18f, 0.08f, 0.29f, -0.33f, -0.29f, -0.33f, KnightCape);
        // sword
        b.Line(0.3f, -0.22f, 0.34f, 0.28f, 0.07f, KnightOutline);
        b.Line(0.3f, -0.18f, 0.34f, 0.27f, 0.04f, Silver);
        b.Line(0.24f, -0.17f, 0.36f, -0.18f, 0.05f, KnightGold);
        // legs
        b.Capsule(-0.09f, -0.26f, -0.09f, -0.4f + 0.03f * step, 0.1f + O, KnightOutline);
        b.Capsule(0.09f, -0.26f, 0.09f, -0.4f - 0.03f * step, 0.1f + O, KnightOutline);
        b.Capsule(-0.09f, -0.26f, -0.09f, -0.4f + 0.03f * step, 0.1f, KnightSteel);
        b.Capsule(0.09f, -0.26f, 0.09f, -0.4f - 0.03f * step, 0.1f, KnightSteel);
        // body
        b.RoundRect(0, -0.1f, 0.42f + 2 * O, 0.36f + 2 * O, 0.11f, KnightOutline);
        b.RoundRect(0, -0.1f, 0.42f, 0.36f, 0.1f, KnightSteel);
        b.RoundRect(-0.06f, -0.04f, 0.12f, 0.18f, 0.05f, KnightSteelLight);
        b.RoundRect(0, -0.22f, 0.42f, 0.05f, 0.02f, KnightGold);
        // plume
        b.Ellipse(0.06f, 0.42f, 0.1f + O, 0.13f + O, KnightOutline);
        b.Ellipse(0.06f, 0.42f, 0.1f, 0.13f, KnightCape);
        b.Ellipse(0.04f, 0.46f, 0.05f, 0.06f, VisualMath.Rgb(0x8E55C8));
        // helmet
        b.Circle(0, 0.2f, 0.2f + O, KnightOutline);
        b.RoundRect(0, 0.12f, 0.36f + 2 * O, 0.2f + 2 * O, 0.07f, KnightOutline);
        // The helmet is a circle joined to a rounded box. Both outlines are already down, so the
        // two fills merge without a line across the joint.
        b.Circle(0, 0.2f, 0.2f, KnightSteel);
        b.RoundRect(0, 0.12f, 0.36f, 0.2f, 0.06f, KnightSteel);
        b.Ellipse(-0.07f, 0.3f, 0.07f, 0.05f, KnightSteelLight);
        // The visor slit is 0.07 high, exactly the diameter of the eyes' irises at the same
        // height.
        b.RoundRect(0, 0.16f, 0.28f, 0.07f, 0.03f, KnightOutline);
        b.Line(0, 0.38f, 0, 0.2f, 0.03f, KnightGold);
        Eye(b, -0.07f, 0.16f, 0.035f, KnightEye);
        Eye(b, 0.07f, 0.16f, 0.035f, KnightEye);
        // shield with a crescent
        Span<System.Numerics.Vector2> shield = stackalloc System.Numerics.Vector2[5];
        // One buffer serves three sizes in turn: rim, gold border and steel face. Refilling it is
        // possible because Poly maps the points into a buffer of its own before drawing.
        ShieldPoints(shield, -0.24f, -0.1f, 1.12f);
        b.Poly(shield, KnightOutline);
        ShieldPoints(shield, -0.24f, -0.1f, 1f);
        b.Poly(shield, KnightGold);
        ShieldPoints(shield, -0.24f, -0.1f, 0.8f);
        b.Poly(shield, KnightSteel);
        b.Circle(-0.24f, -0.06f, 0.065f, VisualMath.Rgb(0xDDE4F5));
        // Cuts the pale disc into a crescent by covering most of it, shifted by (0.03, 0.02). It
        // has to be the colour of the shield's face or the cut would show as a disc.
        b.Circle(-0.21f, -0.04f, 0.058f, KnightSteel);
    }

    /// <summary>
    /// Writes the five corners, scaled by k about (x, y), with the point at the bottom; a span
    /// shorter than five makes the indexing throw. For the knight's y of −0.1 the point is at −0.3
    /// with k = 1 and −0.324 with k = 1.12.
    /// </summary>
    private static void ShieldPoints(Span<System.Numerics.Vector2> pts, float x, float y, float k)
    {
        pts[0] = new(x - 0.15f * k, y + 0.15f * k);
        pts[1] = new(x + 0.15f * k, y + 0.15f * k);
        pts[2] = new(x + 0.14f * k, y - 0.05f * k);
        pts[3] = new(x, y - 0.2f * k);
        pts[4] = new(x - 0.14f * k, y - 0.05f * k);
    }

    // ----- bosses -----

    private static readonly Color DemonOutline = Color.FromHex("#1A0C2A");
    private static readonly Color DemonBody = Color.FromHex("#5A3384");
    private static readonly Color DemonDark = Color.FromHex("#41245F");
    private static readonly Color DemonBelly = Color.FromHex("#8A63B8");
    private static readonly Color DemonEye = Color.FromHex("#FFB020");

    /// <summary>The radius of a boss's aura: it fades out just inside the road's edges, clear of the HUD beside the road.</summary>
    private const float BossAura = 0.55f;

    /// <summary>
    /// Walk moves the limbs and time pulses the aura, so the aura goes on breathing when the walk
    /// phase stands still.
    /// </summary>
    public static void BossHorned(in Brush b, float walk, float time)
    {
        // The 0.7 slows the stride, but it also means that the pose does not repeat every 2π of
        // walk. A phase wrapped at 2π would make step jump from about −0.95 to 0, so it has to run
        // on past that.
        float step = MathF.Sin(walk * 0.7f);
        // The alpha swings between 0.14 and 0.3. Painted first, the aura stays behind the body.
        b.Glow(0, 0.05f, BossAura, VisualMath.Rgb(0x7A3CC0).WithAlpha(0.22f + 0.08f * MathF.Sin(time * 2)));
        // legs
        b.Capsule(-0.16f, -0.24f, -0.17f, -0.4f + 0.025f * step, 0.14f + BossO * 2, DemonOutline);
        b.Capsule(0.16f, -0.24f, 0.17f, -0.4f - 0.025f * step, 0.14f + BossO * 2, DemonOutline);
        b.Capsule(-0.16f, -0.24f, -0.17f, -0.4f + 0.025f * step, 0.14f, DemonDark);
        b.Capsule(0.16f, -0.24f, 0.17f, -0.4f - 0.025f * step, 0.14f, DemonDark);
        // arms with claws
        for (int side = -1; side <= 1; side += 2)
        {
            // The hand's position, shared by the arm and its claws; the two hands move in opposite
            // directions by 0.02.
            float hx = side * 0.44f, hy = -0.16f + side * 0.02f * step;
            b.Capsule(side * 0.28f, 0.04f, hx, hy, 0.13f + BossO * 2, DemonOutline);
            b.Capsule(side * 0.28f, 0.04f, hx, hy, 0.13f, DemonBody);
            // Three claws per hand: their bases are 0.04 apart and their tips 0.05, so they fan
            // out slightly.
            for (int k = -1; k <= 1; k++)
                b.Tri(hx + k * 0.04f - 0.02f, hy - 0.04f, hx + k * 0.04f + 0.02f, hy - 0.04f, hx + k * 0.05f, hy - 0.12f, Bone);
        }
        // body
        b.Ellipse(0, -0.08f, 0.36f + BossO, 0.3f + BossO, DemonOutline);
        b.Ellipse(0, -0.08f, 0.36f, 0.3f, DemonBody);
        b.Ellipse(0, -0.12f, 0.22f, 0.2f, DemonBelly);
        // Belly folds, each narrower and lower than the last: half-width 0.14 at y −0.04 down to
        // 0.10 at −0.18.
        for (int i = 0; i < 3; i++) b.Line(-0.14f + i * 0.02f, -0.04f - i * 0.07f, 0.14f - i * 0.02f, -0.04f - i * 0.07f, 0.015f, DemonDark);
        // shoulder spikes
        for (int side = -1; side <= 1; side += 2)
        {
            b.Tri(side * 0.22f, 0.14f, side * 0.34f, 0.08f, side * 0.36f, 0.28f, DemonOutline);
            b.Tri(side * 0.23f, 0.14f, side * 0.32f, 0.09f, side * 0.34f, 0.24f, Bone);
        }
        // great curled horns
        Horn(b, -1, 0.12f, 0.36f, 0.42f, 0.6f, 0.08f, Bone, DemonOutline);
        Horn(b, 1, 0.12f, 0.36f, 0.42f, 0.6f, 0.08f, Bone, DemonOutline);
        // head
        b.Circle(0, 0.2f, 0.22f + BossO, DemonOutline);
        b.Circle(0, 0.2f, 0.22f, DemonBody);
        b.Ellipse(-0.07f, 0.32f, 0.08f, 0.035f, Color.White.WithAlpha(0.2f));
        Eye(b, -0.08f, 0.22f, 0.05f, DemonEye);
        Eye(b, 0.08f, 0.22f, 0.05f, DemonEye);
        Brow(b, -0.08f, 0.28f, -1, DemonOutline);
        Brow(b, 0.08f, 0.28f, 1, DemonOutline);
        b.Ellipse(0, 0.09f, 0.09f, 0.045f, DemonOutline);
        b.Tri(-0.07f, 0.11f, -0.04f, 0.11f, -0.055f, 0.05f, Color.White);
        b.Tri(0.04f, 0.11f, 0.07f, 0.11f, 0.055f, 0.05f, Color.White);
    }

    private static readonly Color KingOutline = Color.FromHex("#0E1026");
    private static readonly Color KingCape = Color.FromHex("#2E2258");
    private static readonly Color KingCapeLining = Color.FromHex("#6A2A6E");
    private static readonly Color KingRobe = Color.FromHex("#3F4A7C");
    private static readonly Color KingRobeLight = Color.FromHex("#5A669C");
    private static readonly Color KingFur = Color.FromHex("#DCD8EC");
    private static readonly Color KingFace = Color.FromHex("#1A1F38");
    private static readonly Color KingBeard = Color.FromHex("#AEB4CC");
    private static readonly Color Gold = Color.FromHex("#F2C14E");
    private static readonly Color GoldDeep = Color.FromHex("#B8860B");
    private static readonly Color KingEye = Color.FromHex("#9CF6FF");
    private static readonly Color Orb = Color.FromHex("#C86BFA");

    public static void BossCrowned(in Brush b, float walk, float time)
    {
        // The same slowed stride as the horned boss, with the same need for a phase that runs on
        // past 2π.
        float step = MathF.Sin(walk * 0.7f);
        b.Glow(0, 0.05f, BossAura, VisualMath.Rgb(0x3C6CC0).WithAlpha(0.2f + 0.08f * MathF.Sin(time * 2)));
        // cape
        b.Quad(-0.24f, 0.16f, 0.24f, 0.16f, 0.44f, -0.42f, -0.44f, -0.42f, KingOutline);
        b.Quad(-0.22f, 0.14f, 0.22f, 0.14f, 0.41f, -0.4f, -0.41f, -0.4f, KingCape);
        b.Quad(-0.2f, 0.1f, 0.2f, 0.1f, 0.36f, -0.38f, -0.36f, -0.38f, KingCapeLining);
        // robe
        b.Quad(-0.2f, 0.12f, 0.2f, 0.12f, 0.3f + 0.01f * step, -0.42f, -0.3f - 0.01f * step, -0.42f, KingOutline);
        // The hem's half-width goes from 0.26 to 0.28 with the step. The outline takes the same
        // term, so its rim stays even.
        b.Quad(-0.18f, 0.1f, 0.18f, 0.1f, 0.27f + 0.01f * step, -0.4f, -0.27f - 0.01f * step, -0.4f, KingRobe);
        b.Quad(-0.08f, 0.1f, 0.08f, 0.1f, 0.1f, -0.4f, -0.1f, -0.4f, KingRobeLight);
        b.Line(0, 0.08f, 0, -0.4f, 0.03f, Gold);
        // sceptre with a glowing orb
        float sway = 0.02f * step;
        // Sway shifts only the top of the staff, which makes it lean from a fixed foot. Everything
        // on the orb adds the same sway to stay on the tip.
        b.Line(0.32f, -0.32f, 0.36f + sway, 0.3f, 0.05f, KingOutline);
        b.Line(0.32f, -0.3f, 0.36f + sway, 0.3f, 0.028f, Gold);
        b.Glow(0.36f + sway, 0.34f, 0.16f, Orb.WithAlpha(0.6f + 0.2f * MathF.Sin(time * 3)));
        b.Circle(0.36f + sway, 0.34f, 0.065f, KingOutline);
        b.Circle(0.36f + sway, 0.34f, 0.05f, Orb);
        b.Circle(0.345f + sway, 0.355f, 0.018f, Color.White);
        b.Capsule(0.2f, 0.0f, 0.33f, -0.02f, 0.08f, KingRobe);
        // Painted over the staff, so the hand seems to close round it.
        b.Circle(0.33f, -0.02f, 0.05f, KingFur);
        // ermine collar
        for (int i = 0; i < 7; i++)
        {
            // Seven tufts from x −0.2 to about 0.2; y drops by a quarter of the distance from the
            // centre, from about 0.12 in the middle to 0.07 at the ends.
            float x = -0.2f + i * 0.066f;
            float y = 0.12f - MathF.Abs(x) * 0.25f;
            b.Circle(x, y, 0.06f, KingOutline);
        }
        // A second pass over the same positions. Tufts sit 0.066 apart but are 0.12 wide with
        // their outline, so outlining and filling in one loop would let each outline cut into the
        // tuft before it.
        for (int i = 0; i < 7; i++)
        {
            float x = -0.2f + i * 0.066f;
            float y = 0.12f - MathF.Abs(x) * 0.25f;
            b.Circle(x, y, 0.048f, KingFur);
            // Picks tufts 1, 3 and 5 for the dark ermine spots.
            if (i % 2 == 1) b.Circle(x, y - 0.01f, 0.012f, KingOutline);
        }
        // shadowed face, long beard, crown
        b.Tri(-0.12f, 0.14f, 0.12f, 0.14f, 0, -0.12f, KingOutline);
        b.Tri(-0.1f, 0.14f, 0.1f, 0.14f, 0, -0.09f, KingBeard);
        b.Circle(0, 0.24f, 0.16f + BossO, KingOutline);
        b.Circle(0, 0.24f, 0.16f, KingFace);
        Eye(b, -0.06f, 0.24f, 0.04f, KingEye);
        Eye(b, 0.06f, 0.24f, 0.04f, KingEye);
        // Laid over the lower part of the face after the eyes, it joins the dark face to the beard
        // beneath.
        b.Tri(-0.1f, 0.16f, 0.1f, 0.16f, 0, 0.12f, KingBeard);
        // Last of all, because the band has to cover the top of the head, which reaches y 0.4.
        Crown(b, 0, 0.38f, time);
    }

    private static void Crown(in Brush b, float x, float y, float time)
    {
        b.RoundRect(x, y, 0.34f + 2 * BossO, 0.09f + 2 * BossO, 0.03f, KingOutline);
        for (int i = 0; i < 5; i++)
        {
            float px = x - 0.14f + i * 0.07f;
            // Spike heights from left to right are 0.12, 0.1, 0.15, 0.1 and 0.12: tallest in the
            // middle and the same on both sides. The fill loop below repeats this choice and must
            // agree with it.
            float h = i == 2 ? 0.15f : i % 2 == 1 ? 0.1f : 0.12f;
            b.Tri(px - 0.045f, y, px + 0.045f, y, px, y + h + 0.03f, KingOutline);
        }
        // Fills wait until all the outlines are down, since neighbouring spikes overlap at the
        // base: they stand 0.07 apart and their outlines are 0.09 wide.
        for (int i = 0; i < 5; i++)
        {
            float px = x - 0.14f + i * 0.07f;
            float h = i == 2 ? 0.15f : i % 2 == 1 ? 0.1f : 0.12f;
            b.Tri(px - 0.03f, y, px + 0.03f, y, px, y + h, Gold);
            b.Circle(px, y + h + 0.005f, 0.018f, i % 2 == 0 ? VisualMath.Rgb(0xFF3B5C) : KingEye);
        }
        // The band follows the spikes to hide their flat bases, which lie on its centre line.
        b.RoundRect(x, y, 0.34f, 0.09f, 0.025f, Gold);
        b.RoundRect(x, y - 0.02f, 0.34f, 0.03f, 0.015f, GoldDeep);
        b.Regular(x, y + 0.005f, 0.03f, 4, MathF.PI / 4, VisualMath.Rgb(0xFF3B5C));
        // Cutting off the negative half of the sine leaves the sparkle out for half of each cycle.
        // At 0 the star's outer radius is 0 and Star returns without drawing.
        float glint = MathF.Max(0, MathF.Sin(time * 2.2f));
        b.Star(x - 0.1f, y + 0.02f, 0.05f * glint, 0.012f, 4, 0, Color.White);
    }

    // ----- shared parts -----

    /// <summary>A glowing eye: a halo of its colour, the iris, and a white catch-light.</summary>
    private static void Eye(in Brush b, float x, float y, float r, Color glow)
    {
        // Sizes all hang on r, so an eye scales as a whole: r = 0.07 gives a halo of radius 0.196.
        // The halo reaches well beyond the eye and tints whatever is already painted there, so
        // eyes belong after the face.
        b.Glow(x, y, r * 2.8f, glow.WithAlpha(0.55f));
        b.Circle(x, y, r * 1.2f, VisualMath.Rgb(0x0A0814));
        b.Circle(x, y, r, glow);
        b.Circle(x, y, r * 0.55f, Color.Lerp(glow, Color.White, 0.6f));
        // Up and to the left by 0.3 r each way; its far edge is about 0.72 r from the centre, so
        // it stays within the iris.
        b.Circle(x - r * 0.3f, y + r * 0.3f, r * 0.3f, Color.White);
    }

    /// <summary>A scowling brow over an eye, low at the inner end; <paramref name="side"/> −1 left, 1 right.</summary>
    private static void Brow(in Brush b, float x, float y, int side, Color c) =>
        b.Capsule(x - side * 0.05f, y - 0.015f, x + side * 0.06f, y + 0.025f, 0.035f, c);

    /// <summary>A horn curving out and up from (rootX, rootY) to the tip, in three tapering segments.</summary>
    private static void Horn(in Brush b, int side, float rootX, float rootY, float tipX, float tipY, float width, Color bone, Color outline)
    {
        // Points are worked out for the right-hand horn and multiplied by side, so −1 gives the
        // mirror image.
        float x0 = side * rootX, y0 = rootY;
        // The first joint goes 55% of the way out but only 25% of the way up, which makes the horn
        // leave the head sideways before it climbs.
        float x1 = side * (rootX + (tipX - rootX) * 0.55f), y1 = rootY + (tipY - rootY) * 0.25f;
        float x2 = side * (tipX - 0.02f), y2 = rootY + (tipY - rootY) * 0.6f;
        // The tip is drawn in to 92% of tipX, so a wide horn curls back: for the horned boss the
        // second joint is at x 0.4 and the tip at 0.386.
        float x3 = side * tipX * 0.92f, y3 = tipY;
        // The whole outline precedes the bone, so the joints show no dark seams. The added 0.04 is
        // a fixed rim of 0.02 per side, independent of O and BossO.
        b.Capsule(x0, y0, x1, y1, width + 0.04f, outline);
        b.Capsule(x1, y1, x2, y2, width * 0.75f + 0.04f, outline);
        b.Tri(x2 - width * 0.4f - 0.02f, y2, x2 + width * 0.4f + 0.02f, y2 - 0.01f, x3, y3 + 0.03f, outline);
        b.Capsule(x0, y0, x1, y1, width, bone);
        b.Capsule(x1, y1, x2, y2, width * 0.75f, bone);
        b.Tri(x2 - width * 0.4f, y2, x2 + width * 0.4f, y2 - 0.01f, x3, y3, bone);
        // A short slanted band across the first joint, which hides the step where the thickness
        // falls to 75%.
        b.Line(x1 - side * 0.01f, y1 + width * 0.4f, x1 + side * 0.01f, y1 - width * 0.4f, 0.02f, BoneDark);
    }
}
