using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;

namespace Lightkeep.Screens;

/// <summary>
/// Lays out the skill cards among a page's children in a grid between the page's header and footer, in sibling
/// order, row by row, from the top or centred in that space; a last row that is not full is centred. Other children (the page title) are left where they are. The
/// cards are placed every frame, so cards added at any time find their place before they are drawn.
/// </summary>
public sealed class SkillGridLayout : Behaviour
{
    public int Columns = 2;
    public Vector2 CellSize = new(440, 272);
    public Vector2 Spacing = new(18, 14);
    /// <summary>Height kept free at the top of the page for its title.</summary>
    public float HeaderHeight = 160;
    /// <summary>Height kept free at the bottom of the page.</summary>
    public float FooterHeight;
    public bool CenterVertically;

    private readonly List<Transform> _cards = new();

    public override void Update() => Arrange();

    public void Arrange()
    {
        _cards.Clear();
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponent<SkillView>() != null) _cards.Add(child);
        if (_cards.Count == 0) return;

        float pageHeight = GetComponent<UiRect>()?.Size.Y ?? 0;
        int columns = Math.Max(1, Columns);
        float top = -pageHeight / 2 + HeaderHeight;
        if (CenterVertically)
        {
            float free = pageHeight - HeaderHeight - FooterHeight - GridHeight(_cards.Count);
            top += Math.Max(0, free / 2);
        }
        for (int i = 0; i < _cards.Count; i++)
        {
            int row = i / columns, column = i % columns;
            int inRow = Math.Min(columns, _cards.Count - row * columns);
            float rowWidth = inRow * CellSize.X + (inRow - 1) * Spacing.X;
            float x = -rowWidth / 2 + CellSize.X / 2 + column * (CellSize.X + Spacing.X);
            float y = top + CellSize.Y / 2 + row * (CellSize.Y + Spacing.Y);
            _cards[i].LocalPosition = new Vector3(x, y, 0);
        }
    }

    /// <summary>The height of the cards' grid alone.</summary>
    public float GridHeight(int cards)
    {
        int rows = (cards + Math.Max(1, Columns) - 1) / Math.Max(1, Columns);
        return rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }
}
