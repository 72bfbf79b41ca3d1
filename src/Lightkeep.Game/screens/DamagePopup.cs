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
        label.Offset = DamageNumberSpread.Choose(Transform.Position, DrawnNumbers(), Ceiling(fontSize));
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
        target.LocalScale = Vector3.Lerp(popup._startScale, new Vector3(GrowScale), Eased(Ease.Default, seconds, GrowDuration));
        target.Position = Vector3.Lerp(popup._startPosition, popup._startPosition + Rise, Eased(Ease.Default, seconds, RiseDuration));
        label.Color = Color.Lerp(popup._startColor, popup._startColor.WithAlpha(0f), Eased(Ease.InOutExpo, seconds, FadeDuration));
    };

    /// <summary>
    /// The highest spot a number of this size may be released at and still be seen whole once it has swollen and
    /// risen: above it the play HUD (or the top edge) hides the field.
    /// </summary>
    private float Ceiling(float fontSize)
    {
        if (Engine.MainCamera is not { } camera) return float.PositiveInfinity;
        float top = PlayHud.TopOfFieldAt(camera.WorldToScreen(Transform.Position).X);
        return camera.ScreenToWorld(new Vector2(0, top)).Y - Rise.Y - fontSize * GrowScale / 2;
    }

    private static float Eased(Ease ease, float seconds, float duration) => Easing.Evaluate(ease, seconds >= duration ? 1f : seconds / duration);

    /// <summary>
    /// Where the other numbers of this engine are drawn now (their position plus their drawing offset), in a
    /// buffer kept between calls: a number is released on most hits, so this must not make a list each time.
    /// </summary>
    private ReadOnlySpan<Vector3> DrawnNumbers()
    {
        Showing.RemoveAll(static p => !p.IsAttached || p.GameObject.IsDestroyed);
        var drawn = _drawn ??= new List<Vector3>();
        drawn.Clear();
        foreach (var other in Showing)
        {
            if (other._damageView == null) continue;
            drawn.Add(other.Transform.Position + new Vector3(other._damageView.Offset, 0));
        }
        return CollectionsMarshal.AsSpan(drawn);
    }

    // one per thread: engines run side by side in the tests
    [ThreadStatic, KeptOnReset("a scratch buffer, emptied before each use")] private static List<Vector3>? _drawn;

    private static Color FromUnit(float r, float g, float b) =>
        new((byte)MathF.Round(r * 255f), (byte)MathF.Round(g * 255f), (byte)MathF.Round(b * 255f));
}

/// <summary>
/// Spreads hit numbers that would be drawn on top of each other. This moves only where a number is drawn (its
/// label's offset), never the object, and depends on nothing but the numbers already showing, so a run plays and
/// looks the same every time. A number takes the first place of a fixed pattern, fanning up and out from its own
/// spot, that keeps it clear of every number showing; when all are taken it stays where it was released. A place
/// that would lift the number under the HUD is taken mirrored, below its spot.
/// </summary>
public static class DamageNumberSpread
{
    /// <summary>
    /// Two numbers closer than this on both axes would overlap (world units): a two- to three-digit number once it
    /// has swollen to its full size.
    /// </summary>
    public static readonly Vector2 Footprint = new(0.7f, 0.65f);

    public static readonly Vector2[] Places =
    [
        new(0f, 0f), new(-0.75f, 0.33f), new(0.75f, 0.33f), new(0f, 0.7f),
        new(-0.75f, 1.05f), new(0.75f, 1.05f), new(0f, 1.4f), new(-1.5f, 0.7f), new(1.5f, 0.7f),
    ];

    public static Vector2 Choose(Vector3 at, ReadOnlySpan<Vector3> drawn, float ceiling = float.PositiveInfinity)
    {
        foreach (var fanned in Places)
        {
            var place = at.Y + fanned.Y > ceiling ? new Vector2(fanned.X, -fanned.Y) : fanned;
            var p = new Vector2(at.X + place.X, at.Y + place.Y);
            bool clear = true;
            foreach (var o in drawn)
            {
                if (MathF.Abs(o.X - p.X) < Footprint.X && MathF.Abs(o.Y - p.Y) < Footprint.Y) { clear = false; break; }
            }
            if (clear) return place;
        }
        return Vector2.Zero;
    }
}
