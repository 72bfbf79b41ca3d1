using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

using Lightkeep.Art;

namespace Lightkeep.Screens;

public enum ButtonStyle { Primary, Secondary, Danger }

/// <summary>Builds interface objects in the game's style: navy panels with a gold rim, gradient buttons, outlined labels.</summary>
public static class UiFactory
{
    /// <summary>A canvas root covering the 1080 × 1920 virtual screen.</summary>
    public static GameObject Canvas(GameEngine engine, string name, int sortingOrder = 0)
    {
        var go = engine.CreateObject(name);
        go.Transform.LocalPosition = new Vector3(Camera.VirtualWidth / 2, Camera.VirtualHeight / 2, 0);
        go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        go.AddComponent<UiRect>(r => r.Size = new Vector2(Camera.VirtualWidth, Camera.VirtualHeight));
        return go;
    }

    /// <summary>An empty interface node centred at <paramref name="center"/> relative to its parent's centre.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 center, Vector2 size)
    {
        var go = parent.Engine.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(center, 0);
        go.AddComponent<UiRect>(r => r.Size = size);
        return go;
    }

    /// <summary>A full-screen dim that catches the pointer, so nothing beneath it can be pressed.</summary>
    public static GameObject Dim(GameObject parent, string name = "Dim", bool catchesInput = true)
    {
        var go = Node(parent, name, Vector2.Zero, new Vector2(Camera.VirtualWidth * 1.5f, Camera.VirtualHeight * 1.5f));
        go.GetComponent<UiRect>()!.BlocksInput = catchesInput;
        go.AddComponent<UiImage>(i => { i.Shape = ImageShape.Rect; i.Color = Palette.Dim; });
        return go;
    }

    /// <summary>A popup panel. Like every popup it ignores the pointer for a moment after it appears (<see cref="Guard"/>).</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 center, Vector2 size, bool catchesInput = true)
    {
        var go = Node(parent, name, center, size);
        go.GetComponent<UiRect>()!.BlocksInput = catchesInput;
        Guard(go);
        go.AddComponent<UiImage>(i =>
        {
            i.Color = Palette.PanelLight;
            i.GradientBottom = Palette.Panel;
            i.CornerRadius = 36;
            i.OutlineColor = Palette.Rim;
            i.OutlineWidth = 8;
            i.Shadow = true;
            i.ShadowOffset = new Vector2(0, 16);
        });
        return go;
    }

    /// <summary>
    /// Makes a popup, page or a button shown with one ignore the pointer for a moment after it appears, so a
    /// tap meant for what was there before does not press it.
    /// </summary>
    public static GameObject Guard(GameObject popup)
    {
        if (popup.GetComponent<UiPressGuard>() == null) popup.AddComponent<UiPressGuard>();
        return popup;
    }

    public static UiText Label(GameObject parent, string name, string text, Vector2 center, Vector2 size,
        float fontSize = 44, FontKind font = FontKind.Bold, Color? color = null, TextAlign align = TextAlign.Center, bool outline = false,
        TextRole role = TextRole.Body)
    {
        var go = Node(parent, name, center, size);
        return go.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.Role = role;
            t.FontSize = fontSize;
            t.Font = font;
            t.Color = color ?? Color.White;
            t.Align = align;
            if (outline)
            {
                t.OutlineColor = Palette.TextOutline;
                t.OutlineWidth = font == FontKind.Title ? 4 : 3;
            }
            else t.ShadowColor = new Color(0, 0, 0, 90);
        });
    }

    public static UiButton Button(GameObject parent, string name, string text, Vector2 center, Vector2 size,
        Action onClick, ButtonStyle style = ButtonStyle.Primary, float fontSize = 52)
    {
        var go = Node(parent, name, center, size);
        var (top, bottom, outline) = style switch
        {
            ButtonStyle.Secondary => (Palette.SecondaryTop, Palette.SecondaryBottom, Palette.SecondaryOutline),
            ButtonStyle.Danger => (Palette.DangerTop, Palette.DangerBottom, Palette.DangerOutline),
            _ => (Palette.PrimaryTop, Palette.PrimaryBottom, Palette.PrimaryOutline),
        };
        go.AddComponent<DisabledBacking>();
        go.AddComponent<UiImage>(i =>
        {
            i.Color = top;
            i.GradientBottom = bottom;
            i.CornerRadius = MathF.Min(size.Y / 2.4f, 40);
            i.OutlineColor = outline;
            i.OutlineWidth = 6;
            i.Shadow = true;
            i.ShadowOffset = new Vector2(0, 10);
        });
        var button = go.AddComponent<UiButton>(b => b.OnClick = onClick);
        if (text.Length > 0)
        {
            var label = Label(go, "Label", text, Vector2.Zero, size - new Vector2(24, 8), fontSize, FontKind.Title, Color.White);
            label.OutlineColor = outline;
            label.OutlineWidth = 3;
            label.ShadowColor = Color.Transparent;
        }
        return button;
    }
}
