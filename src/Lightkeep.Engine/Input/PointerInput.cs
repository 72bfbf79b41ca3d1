using System.Numerics;
using Lightkeep.Engine.Physics;
using Lightkeep.Engine.UI;

namespace Lightkeep.Engine.Input;

/// <summary>
/// One frame's raw input: the pointer in virtual-screen units, the primary button, keys pressed. A source that
/// hears the window system's button events themselves also gives <paramref name="Edges"/>: every press and
/// release since the last poll, in order, each where the pointer was at that moment. A press and its release
/// that both fall between two polls leave <paramref name="PrimaryDown"/> unchanged; only the edges still tell.
/// </summary>
public readonly record struct InputSample(Vector2 Pointer, bool PrimaryDown, IReadOnlyList<string> KeysPressed, bool Focused = true,
    IReadOnlyList<PointerEdge>? Edges = null)
{
    public static readonly InputSample None = new(new Vector2(-1, -1), false, Array.Empty<string>());
}

/// <summary>The primary button went down (<paramref name="Down"/>) or up with the pointer at <paramref name="Pointer"/>.</summary>
public readonly record struct PointerEdge(bool Down, Vector2 Pointer);

/// <summary>Where the frame's raw input comes from: the window's mouse and keyboard, or a script.</summary>
public interface IInputSource
{
    InputSample Poll(long frame);
}

/// <summary>Objects that want the pointer: pressed on, held every frame after the press, and released once.</summary>
public interface IPointerHandler
{
    void OnPointerDown();
    /// <summary>Every frame while the button stays held after a press on this object (the press frame included).</summary>
    void OnPointerHeld();
    /// <summary>Once, when the button is released after a press on this object, wherever the pointer is.</summary>
    void OnPointerReleased();
}

/// <summary>
/// The pointer as the game sees it. Each frame, before the updates: the sample is read; a press is offered
/// first to the interface (the topmost button or input-catching panel under the pointer takes it, and then
/// nothing beneath — interface or playfield — receives it), then to the nearest world object with a pointer
/// handler under it. Buttons click on release over themselves, unless a <see cref="UiPressGuard"/> of a page
/// that has just appeared holds them back. Presses and releases the source reports as edges are taken one per
/// frame, in order, each at its own pointer position: a click that began and ended inside one slow frame is a
/// press in this frame and a release in the next, and a drag that did the same keeps where it started.
/// </summary>
public sealed class PointerInput
{
    private readonly GameEngine _engine;
    private readonly HashSet<string> _keys = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<IPointerHandler> _heldHandlers = new();
    private readonly List<Collider2D> _hits = new();
    private readonly Queue<PointerEdge> _edges = new();
    private bool _wasDown;
    private bool _wasFocused = true;
    private UiButton? _pressedButton;
    private double _pressTime;

    internal PointerInput(GameEngine engine) => _engine = engine;

    public IInputSource? Source { get; set; }

    /// <summary>Pointer position in virtual-screen units (1080 × 1920, y down).</summary>
    public Vector2 Position { get; private set; } = new(-1, -1);
    public bool PrimaryHeld { get; private set; }
    /// <summary>The primary button went down this frame, whatever caught it.</summary>
    public bool RawPrimaryPressed { get; private set; }
    /// <summary>The primary button went down this frame and no interface element caught the press.</summary>
    public bool PrimaryPressed { get; private set; }
    public bool PrimaryReleased { get; private set; }
    /// <summary>The interface took this frame's press (a button or a panel that catches input).</summary>
    public bool PressCaughtByUi { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public bool FocusLost { get; private set; }
    public UiButton? PressedButton => _pressedButton;

    public bool KeyPressed(string name) => _keys.Contains(name);

    public Vector3 WorldPosition => _engine.MainCamera?.ScreenToWorld(Position) ?? new Vector3(Position, 0);

    internal void BeginFrame(long frame)
    {
        var sample = Source?.Poll(frame) ?? InputSample.None;
        Position = sample.Pointer;
        _keys.Clear();
        foreach (var k in sample.KeysPressed) _keys.Add(k);
        FocusLost = _wasFocused && !sample.Focused;
        HasFocus = sample.Focused;
        _wasFocused = sample.Focused;
        bool down = sample.PrimaryDown;
        if (sample.Edges != null)
            for (int i = 0; i < sample.Edges.Count; i++) _edges.Enqueue(sample.Edges[i]);
        // an edge that changes nothing (a release whose press came before the source could hear it) is dropped
        while (_edges.Count > 0 && _edges.Peek().Down == _wasDown) _edges.Dequeue();
        if (_edges.TryDequeue(out var edge))
        {
            down = edge.Down;
            Position = edge.Pointer;
        }
        PrimaryHeld = down;
        RawPrimaryPressed = down && !_wasDown;
        PrimaryReleased = !down && _wasDown;
        _wasDown = down;
        PressCaughtByUi = false;
        PrimaryPressed = false;
    }

    /// <summary>Routes the frame's press, hold and release to the interface and to world objects.</summary>
    internal void Dispatch()
    {
        if (RawPrimaryPressed)
        {
            // back to the pointer: the keyboard's focus ring would only mislead now
            _engine.Ui.Focus.Hide();
            var hit = _engine.Ui.HitTest(Position);
            if (hit != null)
            {
                PressCaughtByUi = true;
                _pressTime = _engine.Time.UnscaledTotalTime;
                // a page that has only just appeared catches the press but lets nothing on it act on it
                _pressedButton = UiPressGuard.AllAccept(hit, _pressTime) ? hit.GetComponent<UiButton>() : null;
                if (_pressedButton != null) _pressedButton.IsPressed = true;
            }
            else
            {
                PrimaryPressed = true;
                var handler = FindWorldHandler();
                if (handler != null)
                {
                    _heldHandlers.Add(handler);
                    handler.OnPointerDown();
                }
            }
        }

        if (PrimaryHeld)
        {
            for (int i = 0; i < _heldHandlers.Count; i++)
                if (IsLive(_heldHandlers[i])) _heldHandlers[i].OnPointerHeld();
        }

        if (PrimaryReleased)
        {
            var handlers = _heldHandlers.ToArray();
            _heldHandlers.Clear();
            foreach (var h in handlers)
                if (IsLive(h)) h.OnPointerReleased();

            var button = _pressedButton;
            _pressedButton = null;
            if (button != null)
            {
                button.IsPressed = false;
                if (Lands(button, Position, _pressTime)) button.Click();
            }
        }
    }

    /// <summary>
    /// A key that stands for a click on <paramref name="button"/>: it clicks exactly when a click on the button's
    /// middle, pressed and let go now, would (shown, enabled, not covered, not held back by a fresh page).
    /// </summary>
    public bool PressAsClick(UiButton? button)
    {
        if (button == null || !Lands(button, button.ScreenRect.Center, _engine.Time.UnscaledTotalTime)) return false;
        button.Click();
        return true;
    }

    /// <summary>Whether a press begun at <paramref name="pressTime"/> and let go at <paramref name="at"/> clicks the button.</summary>
    private bool Lands(UiButton button, Vector2 at, double pressTime) =>
        button.IsAttached && !button.GameObject.IsDestroyed && button.GameObject.ActiveInHierarchy
        && button.Interactable && button.ScreenRect.Contains(at)
        && _engine.Ui.HitTest(at) == button.GameObject
        && UiPressGuard.AllAccept(button.GameObject, pressTime);

    private static bool IsLive(IPointerHandler h) => h is not Component c || (c.IsAttached && !c.GameObject.IsDestroyed);

    private IPointerHandler? FindWorldHandler()
    {
        var cam = _engine.MainCamera;
        if (cam == null) return null;
        var world = cam.ScreenToWorld(Position);
        var p = new Vector2(world.X, world.Y);
        IPointerHandler? best = null;
        float bestZ = float.MaxValue;
        long bestId = -1;
        _engine.Physics.OverlapPointNonAlloc(p, _hits);
        foreach (var col in _hits)
        {
            // the span: a foreach over the read-only component list would box its enumerator on every press
            var components = col.GameObject.ComponentSpan;
            for (int i = 0; i < components.Length; i++)
            {
                var comp = components[i];
                if (comp is not IPointerHandler h) continue;
                if (comp is Behaviour b && !b.IsActiveAndEnabled) continue;
                float z = col.Transform.Position.Z;
                if (z < bestZ || (z == bestZ && col.GameObject.Id > bestId))
                {
                    best = h;
                    bestZ = z;
                    bestId = col.GameObject.Id;
                }
            }
        }
        return best;
    }
}
