using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.Tweening;

namespace Lightkeep.Screens;

/// <summary>
/// A floating hit number: it takes the colour and size of the kind of hit, swells, rises and fades, and is gone
/// one second after it was started. One is created for every hit number an enemy releases.
/// </summary>
public sealed class DamagePopup : Behaviour
{
    /// <summary>
    /// Size steps are counted in font points; the label's size is in world units, and a point is a tenth of one,
    /// so the template's 0.5 is 5 points and a step of +1 makes the number a fifth larger.
    /// </summary>
    public const float WorldUnitsPerFontPoint = 0.1f;

    public static readonly Color CriticalColor = FromUnit(1f, 0.34f, 0.08f);
    public static readonly Color PoisonColor = FromUnit(1f, 0.59f, 0.06f);
    public static readonly Color SpikesColor = FromUnit(1f, 0.03f, 0f);
    public static readonly Color TapColor = FromUnit(0.2f, 1f, 0.24f);

    private const float CriticalSizeStep = 1f;
    private const float PoisonSizeStep = 1f;
    private const float SpikesSizeStep = 1.4f;

    public const float GrowScale = 1.5f;
    public const float GrowDuration = 0.2f;
    public static readonly Vector3 Rise = new(0f, 0.55f, 0f);
    public const float RiseDuration = 0.4f;
    public const float FadeDuration = 0.7f;
    public const float Lifetime = 1.0f;

    private TextRenderer? _damageView;

    /// <summary>
    /// The numbers showing now in each engine, oldest first, so a new one can be drawn clear of them. Kept per
    /// engine and let go with it: a run that ends by closing its engine (the simulator plays many in one
    /// process) leaves numbers that are never destroyed, and one shared list held every such engine for good.
    /// </summary>
    private static readonly ConditionalWeakTable<GameEngine, List<DamagePopup>> ShowingIn = new();

    private List<DamagePopup>? _showing;

    private List<DamagePopup> Showing => _showing ??= ShowingIn.GetValue(Engine, static _ => new List<DamagePopup>());

    public override void Awake() => _damageView = GetComponent<TextRenderer>();

    public override void OnDestroy() => _showing?.Remove(this);

    /// <summary>Shows <paramref name="damage"/> in the look of the hit kind <paramref name="type"/> and starts the popup's whole life.</summary>
    public void Init(int damage, char type)
    {
        var label = _damageView!;
        var color = Color.White;
        float fontSize = label.FontSize;
        switch (type)
        {
            case HitKinds.Critical:
                color = CriticalColor;
                fontSize += CriticalSizeStep * WorldUnitsPerFontPoint;
                break;
            case HitKinds.Poison:
                color = PoisonColor;
                fontSize += PoisonSizeStep * WorldUnitsPerFontPoint;
                break;
            case HitKinds.Spikes:
                color = SpikesColor;
                fontSize += SpikesSizeStep * WorldUnitsPerFontPoint;
                break;
            case HitKinds.Tap:
                color = TapColor;
                break;
        }
        label.Color = color;
        label.FontSize = fontSize;
        label.Text = NumberText.Of(damage);
        var at = new Vector2(Transform.Position.X, Transform.Position.Y);
        _size = DamageNumberSpread.Size(label.Text.Length, fontSize, (label.OutlineWidth + label.HaloWidth) * GrowScale);
        _shift = DamageNumberSpread.Choose(at, _size, ShownNumbers(), Engine.MainCamera);
        label.Offset = _shift / MathF.Max(1e-3f, label.Transform.LocalScale.X);
        _releasedAt = Time.TotalTime;
        Showing.Add(this);

        var target = label.Transform;
        _startScale = target.LocalScale;
        _startPosition = target.Position;
        _startColor = label.Color;
        // one tween for the swell, the rise and the fade, each on its own curve and duration: a number is made
        // on most hits, and three tweens cost three times what one does
        TweenExtensions.Value(GameObject, this, 0f, FadeDuration, FadeDuration, Animate).SetEase(Ease.Linear);
        Engine.Destroy(GameObject, Lifetime);
    }

    private Vector3 _startScale;
    private Vector3 _startPosition;
    private Color _startColor;

    /// <summary>The look a number has so many seconds after it was released.</summary>
    private static readonly Action<DamagePopup, float> Animate = static (popup, seconds) =>
    {
        var label = popup._damageView!;
        var target = label.Transform;
        var scale = Vector3.Lerp(popup._startScale, new Vector3(GrowScale), Eased(Ease.Default, seconds, GrowDuration));
        target.LocalScale = scale;
        // the offset is drawn scaled with the label: undo that, so the number swells in its place
        if (scale.X > 0) label.Offset = popup._shift / scale.X;
        target.Position = Vector3.Lerp(popup._startPosition, popup._startPosition + Rise, Eased(Ease.Default, seconds, RiseDuration));
        label.Color = Color.Lerp(popup._startColor, popup._startColor.WithAlpha(0f), Eased(Ease.InOutExpo, seconds, FadeDuration));
    };

    private static float Eased(Ease ease, float seconds, float duration) => Easing.Evaluate(ease, seconds >= duration ? 1f : seconds / duration);

    private Vector2 _shift, _size;
    private double _releasedAt;

    /// <summary>
    /// The other numbers of this engine, in a buffer kept between calls: a number is released on most hits, so this
    /// must not make a list each time.
    /// </summary>
    private ReadOnlySpan<ShownNumber> ShownNumbers()
    {
        Showing.RemoveAll(static p => !p.IsAttached || p.GameObject.IsDestroyed);
        var shown = _shown ??= new List<ShownNumber>();
        shown.Clear();
        double now = Time.TotalTime;
        foreach (var other in Showing)
        {
            var start = new Vector2(other._startPosition.X, other._startPosition.Y);
            shown.Add(new ShownNumber(start, other._shift, other._size, (float)(now - other._releasedAt)));
        }
        return CollectionsMarshal.AsSpan(shown);
    }

    // one per thread: engines run side by side in the tests
    [ThreadStatic, KeptOnReset("a scratch buffer, emptied before each use")] private static List<ShownNumber>? _shown;

    private static Color FromUnit(float r, float g, float b) =>
        new((byte)MathF.Round(r * 255f), (byte)MathF.Round(g * 255f), (byte)MathF.Round(b * 255f));
}

/// <summary>A hit number showing now, as the spreading sees it: its release point, how far it is drawn from there at
/// full size, the box it fills at full size, and its age in seconds of game time.</summary>
public readonly record struct ShownNumber(Vector2 Start, Vector2 Shift, Vector2 Size, float Age);

/// <summary>
/// Spreads hit numbers so they do not bury each other. This moves only where a number is drawn (its label's offset),
/// never the object, and depends on nothing but the numbers already showing, so a run plays and looks the same
/// every time. A number takes the nearest place of a fixed pattern round its spot (upward first) whose box stays
/// clear of every number still readable, now and over the next moments of the rise they all share; when every
/// place is crowded it takes the one least covered. A place that would run off the screen or under the HUD is
/// never taken.
/// </summary>
public static class DamageNumberSpread
{
    /// <summary>How wide a digit of the number font is, in line heights.</summary>
    public const float DigitWidth = 0.6f;
    /// <summary>How much of the line height the digits' ink fills.</summary>
    public const float InkHeight = 0.85f;
    /// <summary>After this age a number has faded past reading, and what lies under it no longer matters.</summary>
    public const float ReadableFor = 0.45f;
    /// <summary>Moments of a new number's rise at which it must be clear of the others, in seconds from its release.</summary>
    private static readonly float[] Moments = [0f, 0.12f, 0.25f];

    /// <summary>The box of a number of this many characters at its full size, with its outline.</summary>
    public static Vector2 Size(int characters, float fontSize, float outline)
    {
        float line = fontSize * DamagePopup.GrowScale;
        return new Vector2(characters * DigitWidth * line + 2 * outline, InkHeight * line + 2 * outline);
    }

    /// <summary>The places tried, nearest first: half-number steps across, third-number steps up and a few down.</summary>
    public static readonly Vector2[] Places = BuildPlaces();

    private static Vector2[] BuildPlaces()
    {
        var places = new List<Vector2>();
        for (int i = -7; i <= 7; i++)
            for (int j = -3; j <= 9; j++)
                places.Add(new Vector2(i * 0.5f, j * 0.3f));
        // nearest first, measured in numbers (about one wide and half as tall); going down costs more than up, and
        // a tie goes to the left-hand place first, so the order is fixed
        static float Cost(Vector2 p) => p.X * p.X + (p.Y * 1.8f) * (p.Y * 1.8f) * (p.Y < 0 ? 2.2f : 1f);
        return places.OrderBy(Cost).ThenBy(p => p.Y < 0 ? 1 : 0).ThenBy(p => p.X).ThenBy(p => p.Y).ToArray();
    }

    public static Vector2 Choose(Vector2 at, Vector2 size, ReadOnlySpan<ShownNumber> shown, Camera? camera = null)
    {
        Vector2 best = Vector2.Zero;
        float bestCover = float.MaxValue;
        foreach (var place in Places)
        {
            if (camera != null && !Seen(at + place, size, camera)) continue;
            float cover = 0;
            foreach (var other in shown)
            {
                if (other.Age >= ReadableFor) continue;
                // the rises differ by less than one rise: a number further off than that on either axis never meets this one
                if (MathF.Abs(at.X + place.X - other.Start.X - other.Shift.X) >= (size.X + other.Size.X) / 2
                    || MathF.Abs(at.Y + place.Y - other.Start.Y - other.Shift.Y) >= (size.Y + other.Size.Y) / 2 + DamagePopup.Rise.Y) continue;
                foreach (float dt in Moments)
                {
                    var mine = at + place + RiseAt(dt);
                    var theirs = other.Start + other.Shift + RiseAt(other.Age + dt);
                    cover = MathF.Max(cover, Covered(mine, size, theirs, other.Size));
                }
                if (cover >= bestCover) break;
            }
            if (cover <= 0) return place;
            if (cover < bestCover) { bestCover = cover; best = place; }
        }
        return best;
    }

    /// <summary>How far a number has risen <paramref name="seconds"/> after its release.</summary>
    public static Vector2 RiseAt(float seconds) =>
        new(0, DamagePopup.Rise.Y * Easing.Evaluate(Ease.Default, Math.Clamp(seconds / DamagePopup.RiseDuration, 0f, 1f)));

    /// <summary>The share of the smaller of two boxes (centre and size) that the other covers.</summary>
    private static float Covered(Vector2 a, Vector2 sizeA, Vector2 b, Vector2 sizeB)
    {
        float w = (sizeA.X + sizeB.X) / 2 - MathF.Abs(a.X - b.X);
        float h = (sizeA.Y + sizeB.Y) / 2 - MathF.Abs(a.Y - b.Y);
        if (w <= 0 || h <= 0) return 0;
        return MathF.Min(w, MathF.Min(sizeA.X, sizeB.X)) * MathF.Min(h, MathF.Min(sizeA.Y, sizeB.Y))
            / MathF.Min(sizeA.X * sizeA.Y, sizeB.X * sizeB.Y);
    }

    /// <summary>Whether a number drawn from <paramref name="center"/> stays on the screen and clear of the HUD for its whole rise.</summary>
    private static bool Seen(Vector2 center, Vector2 size, Camera camera)
    {
        var topLeft = camera.WorldToScreen(new Vector3(center.X - size.X / 2, center.Y + DamagePopup.Rise.Y + size.Y / 2, 0));
        var bottomRight = camera.WorldToScreen(new Vector3(center.X + size.X / 2, center.Y - size.Y / 2, 0));
        var rect = new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
        return rect.X >= 0 && rect.Right <= Camera.VirtualWidth && rect.Y >= 0 && PlayHud.ClearanceOf(rect) > 0;
    }
}
