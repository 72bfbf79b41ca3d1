namespace Lightkeep.Engine.UI;

/// <summary>
/// Put on a page or popup: while it is fresh, the pointer cannot press anything on it. A tap the player meant
/// for the field, landing just as a page appears, must not choose for them on the page; so for
/// <see cref="Seconds"/> of real time after the page becomes visible (a pause popup stops the game's clock, not
/// this one) a press on it is caught and does nothing, and a press that began before it appeared never clicks
/// one of its buttons. Keys that stand for clicks meet the same guard. The pointer checks every guard between
/// the pressed object and the canvas, so a guard on a page covers everything on it.
/// </summary>
public sealed class UiPressGuard : Behaviour
{
    public const float DefaultSeconds = 0.4f;

    public float Seconds { get; set; } = DefaultSeconds;

    /// <summary>When the page last became visible, in unscaled seconds since the engine started.</summary>
    public double OpenedAt { get; private set; } = double.NegativeInfinity;

    public override void OnEnable() => OpenedAt = Time.UnscaledTotalTime;

    /// <summary>Whether a press that began at <paramref name="pressTime"/> (unscaled seconds) may act on the page.</summary>
    public bool Accepts(double pressTime) => pressTime >= OpenedAt + Seconds;

    /// <summary>
    /// Whether every guard from <paramref name="go"/> up to its root accepts a press begun at
    /// <paramref name="pressTime"/>. Guards on inactive objects do not count.
    /// </summary>
    public static bool AllAccept(GameObject go, double pressTime)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var guard = t.GameObject.GetComponent<UiPressGuard>();
            if (guard != null && guard.IsActiveAndEnabled && !guard.Accepts(pressTime)) return false;
        }
        return true;
    }
}
