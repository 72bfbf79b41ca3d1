using System.Numerics;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Engine.UI;

/// <summary>
/// The keyboard's focus: one button of the topmost screen, outlined while it is shown. The buttons it moves
/// over are the ones a click could reach now (shown, enabled, and the topmost thing under their middle), so a
/// popup's buttons are the only ones while it covers the screen beneath. Tab goes on in reading order, the
/// arrow keys to the nearest button that way; the focus is hidden again as soon as the pointer is pressed.
/// Pressing the focused button goes through <see cref="Input.PointerInput.PressAsClick"/>, like every key
/// that stands for a click.
/// </summary>
public sealed class UiFocus
{
    private static readonly Color RingEdge = Color.FromHex("#0F1629");
    private static readonly Color Ring = Color.White;
    private const float RingGap = 12f, RingWidth = 7f, EdgeWidth = 15f;

    private readonly UiSystem _ui;
    private readonly List<UiButton> _reachable = new();

    internal UiFocus(UiSystem ui) => _ui = ui;

    /// <summary>The button that has the focus, or null; only a shown focus counts.</summary>
    public UiButton? Focused => Shown && _focused != null && _ui.Reaches(_focused) ? _focused : null;

    public bool Shown { get; private set; }
    private UiButton? _focused;

    /// <summary>Hides the focus (the player went back to the pointer).</summary>
    public void Hide() => Shown = false;

    /// <summary>Tab: the next button in reading order, round to the first; shown on the main button first.</summary>
    public void Next()
    {
        var buttons = Reachable();
        if (buttons.Count == 0) return;
        var current = Focused;
        int at = current == null ? -1 : buttons.IndexOf(current);
        Show(current == null ? Start(buttons) : buttons[(at + 1) % buttons.Count]);
    }

    /// <summary>An arrow key: the nearest button whose middle lies that way, favouring the straight line.</summary>
    public void Move(Vector2 direction)
    {
        var buttons = Reachable();
        if (buttons.Count == 0) return;
        var current = Focused;
        if (current == null)
        {
            Show(Start(buttons));
            return;
        }
        var from = current.ScreenRect.Center;
        var side = new Vector2(-direction.Y, direction.X);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            var d = b.ScreenRect.Center - from;
            float ahead = Vector2.Dot(d, direction), across = MathF.Abs(Vector2.Dot(d, side));
            if (b == current || ahead <= 1f) continue;
            float score = ahead + 2 * across;
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        if (best != null) Show(best);
    }

    /// <summary>The main button of the topmost screen (<see cref="UiButton.IsMain"/>), if a click could reach one.</summary>
    public UiButton? Main()
    {
        foreach (var b in Reachable())
            if (b.IsMain) return b;
        return null;
    }

    /// <summary>The buttons a click could reach now, in reading order: by rows top to bottom, each left to right.</summary>
    public List<UiButton> Reachable()
    {
        _reachable.Clear();
        _ui.CollectButtons(_reachable);
        _reachable.RemoveAll(b => !_ui.Reaches(b));
        _reachable.Sort(static (a, b) =>
        {
            RectF ra = a.ScreenRect, rb = b.ScreenRect;
            float dy = ra.Center.Y - rb.Center.Y;
            bool sameRow = MathF.Abs(dy) < MathF.Min(ra.Height, rb.Height) / 2;
            return sameRow ? ra.Center.X.CompareTo(rb.Center.X) : dy.CompareTo(0f);
        });
        return _reachable;
    }

    private UiButton Start(List<UiButton> buttons) => Main() ?? buttons[0];

    private void Show(UiButton button)
    {
        _focused = button;
        Shown = true;
    }

    internal void Draw(IRenderer renderer)
    {
        var button = Focused;
        if (button == null) return;
        var rect = button.ScreenRect;
        var ring = rect.Inflate(RingGap);
        float radius = MathF.Min(ring.Height / 2.4f, 40 + RingGap);
        // a dark edge under a white line: the ring shows on the light buttons and on the dark panels alike
        renderer.StrokeRoundedRect(ring, radius, EdgeWidth, RingEdge);
        renderer.StrokeRoundedRect(ring, radius, RingWidth, Ring);
    }
}
