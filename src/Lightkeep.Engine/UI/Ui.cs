using System.Numerics;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Engine.UI;

/// <summary>
/// Root of an interface tree in the 1080 × 1920 virtual screen. Canvases are drawn after the world, in their
/// sorting order; inside a canvas, widgets are drawn in sibling order, a later sibling on top of an earlier one,
/// children on top of their parent.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }
    protected internal override void OnAttached() => Engine.Ui.Canvases.Add(this);
    protected internal override void OnDetached() => Engine.Ui.Canvases.RemoveSame(this);
}

/// <summary>
/// The rectangle of an interface object: centred on its transform's position (virtual units), <see cref="Size"/>
/// large, scaled by the transform. <see cref="BlocksInput"/> makes it catch the pointer; <see cref="InputTransparent"/>
/// lets the pointer through the whole subtree (used for hints that must not stop play beneath them).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    public bool BlocksInput { get; set; }
    public bool InputTransparent { get; set; }
    /// <summary>The point of the rectangle that sits on the transform's position: (0.5, 0.5) is the centre,
    /// (0, 0.5) the middle of the left edge, so that a bar scaled in x grows from its left end.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public RectF ScreenRect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var size = new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
            return new RectF(p.X - size.X * Pivot.X, p.Y - size.Y * Pivot.Y, size.X, size.Y);
        }
    }
}

/// <summary>Multiplies the alpha of everything beneath it, for fades of whole pages.</summary>
public sealed class UiGroup : Component
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>A clickable rectangle. Pressed, it draws 4 units lower, squashed and 10 % darker; not interactable, grey.</summary>
public sealed class UiButton : Component
{
    public bool Interactable { get; set; } = true;
    public Action? OnClick { get; set; }
    public bool IsPressed { get; internal set; }
    public int ClickCount { get; private set; }
    /// <summary>The main button of its screen (START, CONTINUE, YES…): the one Enter presses.</summary>
    public bool IsMain { get; set; }

    public RectF ScreenRect => GameObject.GetComponent<UiRect>()?.ScreenRect ?? default;

    internal void Click()
    {
        ClickCount++;
        OnClick?.Invoke();
    }

    /// <summary>Presses the button as a click would (for code that drives buttons directly).</summary>
    public void Press()
    {
        if (Interactable && GameObject.ActiveInHierarchy) Click();
    }
}

/// <summary>What an interface graphic is drawn with: its rectangle and the visual state inherited from above.</summary>
public readonly struct UiDrawContext
{
    private static readonly Color DisabledGrey = Color.FromHex("#8A8F99");
    /// <summary>
    /// A disabled control's label: white, the one light enough to keep 3:1 against the greyed face (about 3.2:1 on
    /// the panels' navy; the paler #D0D3D8 managed only 2.2:1).
    /// </summary>
    private static readonly Color DisabledText = Color.White;
    /// <summary>
    /// The outline and shadow of a disabled control's text: dark, so the label's letters are edged against the grey
    /// face (10:1 against the white) instead of melting into it.
    /// </summary>
    private static readonly Color DisabledTextEdge = Color.FromHex("#3A3F4B");

    public UiDrawContext(IRenderer renderer, RectF rect, float alpha, bool disabled, bool pressed, double time, float scale)
    {
        Renderer = renderer;
        Rect = rect;
        Alpha = alpha;
        Disabled = disabled;
        Pressed = pressed;
        Time = time;
        Scale = scale;
    }

    public IRenderer Renderer { get; }
    public RectF Rect { get; }
    public float Alpha { get; }
    public bool Disabled { get; }
    public bool Pressed { get; }
    public double Time { get; }
    /// <summary>The accumulated scale of the transform (for sizes that are not the rectangle, such as text).</summary>
    public float Scale { get; }

    public Color Apply(Color c)
    {
        if (Disabled)
        {
            int lum = (c.R * 30 + c.G * 59 + c.B * 11) / 100;
            var grey = Color.Lerp(DisabledGrey, new Color((byte)lum, (byte)lum, (byte)lum), 0.3f);
            c = grey with { A = (byte)(c.A * 0.6f) };
        }
        else if (Pressed) c = c.Darken(0.1f);
        return Alpha >= 1f ? c : c.MultiplyAlpha(Alpha);
    }

    /// <summary>The text colour of a disabled control is the fixed light grey; otherwise as <see cref="Apply"/>.</summary>
    public Color ApplyText(Color c)
    {
        if (Disabled) c = DisabledText with { A = c.A };
        else if (Pressed) c = c.Darken(0.1f);
        return Alpha >= 1f ? c : c.MultiplyAlpha(Alpha);
    }

    /// <summary>The colour of a text's outline or shadow: a fixed dark grey on a disabled control; otherwise as <see cref="Apply"/>.</summary>
    public Color ApplyTextEdge(Color c)
    {
        if (Disabled) c = DisabledTextEdge with { A = c.A };
        else if (Pressed) c = c.Darken(0.1f);
        return Alpha >= 1f ? c : c.MultiplyAlpha(Alpha);
    }
}

/// <summary>An interface graphic drawn inside its object's <see cref="UiRect"/>.</summary>
public abstract class UiGraphic : Component
{
    public bool Visible { get; set; } = true;
    public abstract void DrawUi(in UiDrawContext ctx);
}

/// <summary>Draws the canvases and finds what the pointer is over.</summary>
public sealed class UiSystem
{
    public const float PressOffset = 4f;
    private readonly GameEngine _engine;
    private readonly List<Canvas> _sorted = new();

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        Focus = new UiFocus(this);
    }

    /// <summary>The keyboard's focus over the buttons of the topmost screen.</summary>
    public UiFocus Focus { get; }

    internal List<Canvas> Canvases { get; } = new();

    private List<Canvas> Sorted()
    {
        _sorted.Clear();
        foreach (var c in Canvases)
            if (!c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.GameObject.Id.CompareTo(b.GameObject.Id));
        return _sorted;
    }

    internal void Draw(IRenderer renderer, double time)
    {
        foreach (var canvas in Sorted()) DrawNode(renderer, canvas.GameObject, 1f, false, false, 0f, time);
        Focus.Draw(renderer);
    }

    /// <summary>
    /// Whether a click on the button's middle would reach it now: it is shown and enabled, and nothing above
    /// it (a popup, a blocking panel) takes the pointer there first.
    /// </summary>
    public bool Reaches(UiButton button) =>
        button.IsAttached && !button.GameObject.IsDestroyed && button.GameObject.ActiveInHierarchy && button.Interactable
        && HitTest(button.ScreenRect.Center) == button.GameObject;

    /// <summary>Every button on a shown canvas whose objects are all active.</summary>
    internal void CollectButtons(List<UiButton> into)
    {
        foreach (var canvas in Sorted()) CollectButtons(canvas.GameObject, into);
    }

    private static void CollectButtons(GameObject go, List<UiButton> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var button = go.GetComponent<UiButton>();
        if (button != null) into.Add(button);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectButtons(children[i].GameObject, into);
    }

    private static void DrawNode(IRenderer r, GameObject go, float alpha, bool disabled, bool pressed, float yOffset, double time)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var group = go.GetComponent<UiGroup>();
        if (group != null) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;
        var button = go.GetComponent<UiButton>();
        if (button != null)
        {
            if (!button.Interactable) disabled = true;
            else if (button.IsPressed) { pressed = true; yOffset += PressOffset; }
        }
        var rect = go.GetComponent<UiRect>();
        if (rect != null)
        {
            var sr = rect.ScreenRect;
            if (pressed && button != null && button.IsPressed)
                sr = RectF.FromCenter(sr.Center, sr.Size * new Vector2(1.03f, 0.95f));
            sr = sr.Offset(0, yOffset);
            var s = go.Transform.LossyScale;
            var ctx = new UiDrawContext(r, sr, alpha, disabled, pressed, time, MathF.Abs(s.Y));
            var components = go.ComponentSpan;
            for (int i = 0; i < components.Length; i++)
                if (components[i] is UiGraphic g && g.Visible) g.DrawUi(ctx);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            DrawNode(r, children[i].GameObject, alpha, disabled, pressed, yOffset, time);
    }

    /// <summary>The topmost interface object under the point that takes the pointer (a button or a blocking rect).</summary>
    public GameObject? HitTest(Vector2 point)
    {
        var canvases = Sorted();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(canvases[i].GameObject, point);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? HitNode(GameObject go, Vector2 point)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var rect = go.GetComponent<UiRect>();
        if (rect != null && rect.InputTransparent) return null;
        var group = go.GetComponent<UiGroup>();
        if (group != null && group.Alpha <= 0.001f) return null;
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i].GameObject, point);
            if (hit != null) return hit;
        }
        if (rect == null) return null;
        bool takes = rect.BlocksInput || go.GetComponent<UiButton>() != null;
        return takes && rect.ScreenRect.Contains(point) ? go : null;
    }
}
