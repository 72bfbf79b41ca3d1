using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Art;

namespace Lightkeep.Screens;

/// <summary>The templates of the hit numbers and the coin and gem fly-outs, as the game scene places them.</summary>
public static class FeedbackTemplates
{
    public const string DamagePopupName = "DamagePopup";
    public const string CoinName = "EnemyCoin";
    public const string GemName = "EnemyGem";
    /// <summary>The drawn coin or gem is child 0 of its fly-out, so it can hop while the fly-out rests.</summary>
    public const string VisualName = "Visual";

    /// <summary>Line height of a plain hit number, in world units (5 font points).</summary>
    public const float DamageFontSize = 0.5f;
    // a dark outline and a light rim round it, as on a sticker: the outline holds the number on the sand and the
    // grass, the rim on the dark creatures, where a dark outline alone vanishes and a red number sinks
    private const float DamageOutlineWidth = 0.05f;
    public const float DamageHaloWidth = 0.035f;
    private static readonly Color DamageHalo = new(255, 250, 235, 235);
    // fly-outs and numbers draw above the field, the enemies and the towers
    private const int FeedbackSortingOrder = 50;

    /// <summary>Width of a flying coin or gem in world units.</summary>
    private const float FlyOutSize = 0.45f;

    public static Template DamagePopup() => new(DamagePopupName, go =>
    {
        go.AddComponent<TextRenderer>(t =>
        {
            t.Font = FontKind.Title;
            t.FontSize = DamageFontSize;
            t.Color = Color.White;
            t.OutlineColor = Palette.TextOutline;
            t.OutlineWidth = DamageOutlineWidth;
            t.RoundOutline = true;
            t.HaloColor = DamageHalo;
            t.HaloWidth = DamageHaloWidth;
            t.SortingLayer = Drawable.UiLayer;
            t.SortingOrder = FeedbackSortingOrder + 1;
        });
        go.AddComponent<Lightkeep.Screens.DamagePopup>();
    });

    public static Template Coin() => new(CoinName, go =>
    {
        go.AddComponent<EnemyGoldView>();
        var visual = go.Engine.CreateObject(VisualName, go.Transform);
        visual.AddComponent<CoinVisual>(c =>
        {
            c.Size = FlyOutSize;
            Layer(c);
        });
    });

    public static Template Gem() => new(GemName, go =>
    {
        go.AddComponent<EnemyGoldView>();
        var visual = go.Engine.CreateObject(VisualName, go.Transform);
        visual.AddComponent<GemVisual>(g =>
        {
            g.Size = FlyOutSize;
            Layer(g);
        });
    });

    private static void Layer(Drawable d)
    {
        d.SortingLayer = Drawable.UiLayer;
        d.SortingOrder = FeedbackSortingOrder;
    }
}
