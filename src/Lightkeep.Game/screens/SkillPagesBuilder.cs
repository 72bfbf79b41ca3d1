using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;

using Lightkeep.Art;

namespace Lightkeep.Screens;

/// <summary>
/// Fills the "upgrade" and "defense" pages of an upgrade panel with skill cards: puts an <see cref="UpgradePanel"/>
/// on the pages' parent (it builds the cards the first time the panel is shown) and a card grid on each page.
/// Works on any two page nodes, so the game scene's tabbed panel and the menu's two-page panel share it. A page
/// should be at least 920 × 1340 (a title in its top 160 units, then two columns of four cards).
/// </summary>
public static class SkillPagesBuilder
{
    public const int Columns = 2;
    public const string BuyText = "BUY";
    public const string ZoneHintText = "Pick zones at level-up to place them on the path. These upgrades make every zone you place stronger.";

    /// <summary>Room kept at the top of a page for its title.</summary>
    public const float HeaderHeight = 160;
    private const float ZoneHintHeight = 230;
    private const float ZoneHintMargin = 40;

    public static readonly Vector2 CardSize = new(440, 272);

    /// <summary>The green of a value after the next purchase or pick.</summary>
    public static readonly Color NextValueColor = Color.FromHex("#7CF29A");

    /// <summary>
    /// Puts the panel on the pages' parent (or on <paramref name="upgradePage"/> when it has none) with the skills
    /// of each page in list order, and lays the cards out on both pages. The panel builds its cards when it first
    /// becomes active.
    /// </summary>
    public static UpgradePanel Build(GameObject upgradePage, GameObject defensePage, IReadOnlyList<SkillSO> skills)
    {
        ArgumentNullException.ThrowIfNull(upgradePage);
        ArgumentNullException.ThrowIfNull(defensePage);
        ArgumentNullException.ThrowIfNull(skills);
        var upgrade = skills.Where(s => s.Page == SkillPage.Upgrade).ToList();
        var defense = skills.Where(s => s.Page == SkillPage.Defense).ToList();
        if (upgrade.Count > SkillData.CardsPerPage || defense.Count > SkillData.CardsPerPage)
            throw new ArgumentException($"a skill page holds at most {SkillData.CardsPerPage} cards", nameof(skills));

        AddGrid(upgradePage, withZoneHint: false, upgrade.Count);
        AddGrid(defensePage, withZoneHint: true, defense.Count);
        AddGemTotal(upgradePage);
        AddGemTotal(defensePage);
        var host = upgradePage.Transform.Parent?.GameObject ?? upgradePage;
        return host.AddComponent<UpgradePanel>(p =>
        {
            p._skillPanel = upgradePage;
            p._skills = upgrade;
            p._skillsDefense = defense;
            p._skillTemplate = CardTemplate();
            p._upgradePage = upgradePage;
            p._defensePage = defensePage;
            p._upgradePanel1 = upgradePage;
        });
    }

    private static void AddGrid(GameObject page, bool withZoneHint, int cards)
    {
        if (page.GetComponent<SkillGridLayout>() != null) return;
        var grid = page.AddComponent<SkillGridLayout>(g =>
        {
            g.Columns = Columns;
            g.CellSize = CardSize;
            g.HeaderHeight = HeaderHeight;
        });
        // a short page explains where its upgrades come into play, below cards centred in the space left
        float pageHeight = page.GetComponent<UiRect>()?.Size.Y ?? 0;
        float footer = ZoneHintHeight + 2 * ZoneHintMargin;
        if (!withZoneHint || pageHeight - HeaderHeight - grid.GridHeight(cards) < footer) return;
        grid.FooterHeight = footer;
        grid.CenterVertically = true;
        ZoneHint(page, new Vector2(0, pageHeight / 2 - ZoneHintMargin - ZoneHintHeight / 2));
    }

    private static void ZoneHint(GameObject page, Vector2 center)
    {
        var hint = UiFactory.Node(page, "ZoneHint", center, new Vector2(860, ZoneHintHeight));
        hint.AddComponent<UiImage>(i =>
        {
            i.Color = CardParts.WellTop;
            i.GradientBottom = CardParts.WellBottom;
            i.CornerRadius = 28;
            i.OutlineColor = Palette.Rim.WithAlpha(0.35f);
            i.OutlineWidth = 3;
        });
        string[] zones = [AbilityIconGraphic.Frost, AbilityIconGraphic.Poison, AbilityIconGraphic.Spikes];
        for (int i = 0; i < zones.Length; i++)
        {
            string zone = zones[i];
            UiFactory.Node(hint, "ZoneIcon", new Vector2((i - 1) * 120, -54), new Vector2(84, 84))
                .AddComponent<AbilityIconGraphic>(g => g.Icon = zone);
        }
        var text = UiFactory.Label(hint, "Text", ZoneHintText, new Vector2(0, 52), new Vector2(800, 100), 30, FontKind.Bold, CardParts.DescriptionColor);
        text.WordWrap = true;
    }

    private static void AddGemTotal(GameObject page)
    {
        float pageWidth = page.GetComponent<UiRect>()?.Size.X ?? CardSize.X * Columns;
        float pageHeight = page.GetComponent<UiRect>()?.Size.Y ?? HeaderHeight * 2;
        // wide enough for a seven-digit total beside the gem
        var pill = CardParts.Pill(page, "GemTotal", new Vector2(pageWidth / 2 - 136, -pageHeight / 2 + HeaderHeight / 2 + 10), new Vector2(224, 76),
            Palette.Gem, rimWidth: 4);
        var icon = CardParts.Icon(pill, "GemIcon", HudIconKind.Gem, new Vector2(-74, 0), 54);
        var amount = UiFactory.Label(pill, "Amount", "0", new Vector2(22, -2), new Vector2(130, 60), 40, FontKind.Title, Color.White, TextAlign.Center, outline: true);
        pill.AddComponent<GemTotalView>(v =>
        {
            v._gemsView = amount;
            v._gemIcon = icon;
        });
    }

    /// <summary>The skill card: icon, title, description, value and next value, and the buy button with its gem price.</summary>
    public static Template CardTemplate() => new("SkillCard", BuildCard);

    private static void BuildCard(GameObject card)
    {
        card.AddComponent<UiRect>(r => r.Size = CardSize);
        CardParts.Face(card, cornerRadius: 28);

        // the icon and the title share the top row, so the title has the card's width beside the icon and the
        // description the whole width beneath: two lines of the smallest readable size clear of the value bar
        var iconBack = CardParts.IconCircle(card, "IconCircle", new Vector2(-168, -93), 78, rimWidth: 4, shadowDrop: 4);
        var icon = UiFactory.Node(iconBack, "Icon", Vector2.Zero, new Vector2(58, 58)).AddComponent<SkillIconGraphic>();

        var title = CardParts.Title(card, new Vector2(42, -93), new Vector2(330, 50), 40);
        var description = CardParts.Description(card, new Vector2(0, -24), new Vector2(404, 60), 28);
        description.LineSpacing = 0.92f;

        var pill = CardParts.Pill(card, "ValuePill", new Vector2(0, 40), new Vector2(400, 52), Palette.Rim.WithAlpha(0.6f));
        var value = UiFactory.Label(pill, "Value", "", new Vector2(-97, 0), new Vector2(186, 48), 34, FontKind.Title, Color.White, TextAlign.Right);
        var next = UiFactory.Label(pill, "NextValue", "", new Vector2(97, 0), new Vector2(186, 48), 34, FontKind.Title, NextValueColor, TextAlign.Left);

        var view = card.AddComponent<SkillView>(v =>
        {
            v._iconView = icon;
            v._titleView = title;
            v._descriptionView = description;
            v._valueView = value;
            v._nextValueView = next;
            v._buyPunchTarget = iconBack;
        });
        // the price stays readable beside the button, which greys out while the player cannot pay it
        var chip = CardParts.Pill(card, "PriceChip", new Vector2(-118, 100), new Vector2(164, 60), Palette.Gem);
        CardParts.Icon(chip, "GemIcon", HudIconKind.Gem, new Vector2(-50, 0), 44);
        var price = UiFactory.Label(chip, "Price", "", new Vector2(18, -2), new Vector2(84, 52), 38, FontKind.Title, Color.White, TextAlign.Center, outline: true);
        var buy = UiFactory.Button(card, "BuyButton", BuyText, new Vector2(84, 100), new Vector2(232, 64), view.Buy, ButtonStyle.Secondary, 40);
        view._priceView = price;
        view.BuyButton = buy;
    }
}
