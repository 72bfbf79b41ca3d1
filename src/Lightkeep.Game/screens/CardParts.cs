using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

using Lightkeep.Art;

namespace Lightkeep.Screens;

/// <summary>
/// The pieces the menu cards are made of — a navy card face, a dark round well behind the icon, dark pills that
/// hold values — so the level-up, skill, quest and shop cards look like one set.
/// </summary>
public static class CardParts
{
    public static readonly Color FaceTop = Color.FromHex("#3A4D84");
    public static readonly Color FaceBottom = Color.FromHex("#2B3A63");
    public static readonly Color WellTop = Color.FromHex("#26335A");
    public static readonly Color WellBottom = Color.FromHex("#151D36");
    public static readonly Color DescriptionColor = Color.FromHex("#DDE6FF");

    /// <summary>Paints <paramref name="card"/> as a card: the navy face with a soft gold rim and a drop shadow.</summary>
    public static UiImage Face(GameObject card, float cornerRadius, float rimAlpha = 0.55f, float rimWidth = 4, float shadowDrop = 8) =>
        card.AddComponent<UiImage>(i =>
        {
            i.Color = FaceTop;
            i.GradientBottom = FaceBottom;
            i.CornerRadius = cornerRadius;
            i.OutlineColor = Palette.Rim.WithAlpha(rimAlpha);
            i.OutlineWidth = rimWidth;
            i.Shadow = true;
            i.ShadowOffset = new Vector2(0, shadowDrop);
        });

    /// <summary>The round well an icon sits in, with a gold rim; a <paramref name="shadowDrop"/> of 0 leaves it flat.</summary>
    public static GameObject IconCircle(GameObject card, string name, Vector2 center, float diameter, float rimWidth, float shadowDrop = 0)
    {
        var circle = UiFactory.Node(card, name, center, new Vector2(diameter, diameter));
        circle.AddComponent<UiImage>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = WellTop;
            i.GradientBottom = WellBottom;
            i.OutlineColor = Palette.Rim;
            i.OutlineWidth = rimWidth;
            if (shadowDrop > 0)
            {
                i.Shadow = true;
                i.ShadowOffset = new Vector2(0, shadowDrop);
            }
        });
        return circle;
    }

    /// <summary>The card's gold, outlined title, left-aligned; the view fills in the text.</summary>
    public static UiText Title(GameObject card, Vector2 center, Vector2 size, float fontSize) =>
        UiFactory.Label(card, "Title", "", center, size, fontSize, FontKind.Title, Palette.Gold, TextAlign.Left, outline: true, role: TextRole.Label);

    /// <summary>The card's pale description under its title, wrapped to its width; the view fills in the text.</summary>
    public static UiText Description(GameObject card, Vector2 center, Vector2 size, float fontSize)
    {
        var description = UiFactory.Label(card, "Description", "", center, size, fontSize, FontKind.Bold, DescriptionColor, TextAlign.Left);
        description.WordWrap = true;
        return description;
    }

    /// <summary>A dark, fully rounded pill that holds a value, a price or a status.</summary>
    public static GameObject Pill(GameObject parent, string name, Vector2 center, Vector2 size, Color rim, float rimWidth = 3)
    {
        var pill = UiFactory.Node(parent, name, center, size);
        pill.AddComponent<UiImage>(i =>
        {
            i.Color = WellBottom;
            i.CornerRadius = size.Y / 2;
            i.OutlineColor = rim;
            i.OutlineWidth = rimWidth;
        });
        return pill;
    }

    /// <summary>A square HUD icon (gem, video…) of side <paramref name="size"/>.</summary>
    public static GameObject Icon(GameObject parent, string name, HudIconKind kind, Vector2 center, float size)
    {
        var icon = UiFactory.Node(parent, name, center, new Vector2(size, size));
        icon.AddComponent<HudIcon>(h => h.Kind = kind);
        return icon;
    }
}
