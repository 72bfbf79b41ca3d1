using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;

using Lightkeep.Art;

namespace Lightkeep.Screens;

/// <summary>The level-up screen as built: its root and its cards in order, each with the button that takes it.</summary>
public sealed record LevelUpScreen(GameObject Root, IReadOnlyList<LevelUpCard> Cards);

/// <summary>One card of the level-up screen: the view that shows its ability and its CHOOSE button.</summary>
public sealed record LevelUpCard(AbilityView View, UiButton Choose);

/// <summary>
/// Builds the level-up screen on a canvas — a dim that catches the pointer and a navy popup with the heading
/// and three ability cards — and hands its objects to the <see cref="LevelUpController"/>.
/// </summary>
public static class LevelUpScreenBuilder
{
    public const string LevelUpText = "LEVEL UP!";
    public const string ChooseText = "Choose an ability";
    public const string BonusText = "BONUS PICK!";
    public const string BonusSubText = "The camp store offers one more";
    public const string ChooseButtonText = "CHOOSE";
    /// <summary>Between the value now and the value after the pick.</summary>
    public const string ChangeArrow = "→";

    private static readonly Vector2 PopupCenter = new(0, 40);
    private static readonly Vector2 PopupSize = new(960, 1480);
    /// <summary>
    /// Measured from the popup's centre: the ribbon spans y -775 to -625 while the popup's top edge
    /// is at -740, so it stands 35 units proud of the panel. Changing the popup's height means
    /// moving this too.
    /// </summary>
    private static readonly Vector2 RibbonCenter = new(0, -700);
    private static readonly Vector2 RibbonSize = new(640, 150);
    private static readonly Vector2 CardsCenter = new(0, 90);
    private static readonly Vector2 CardSize = new(860, 350);
    /// <summary>
    /// Distance between card centres, not the gap: with cards 350 high it leaves 30 units between
    /// them.
    /// </summary>
    private const float CardSpacing = 380f;

    /// <summary>Creates the screen (hidden) under <paramref name="canvas"/> and wires every screen field of the controller.</summary>
    public static LevelUpScreen Build(GameObject canvas, LevelUpController controller)
    {
        var root = UiFactory.Node(canvas, "LevelUpScreen", Vector2.Zero, new Vector2(Camera.VirtualWidth, Camera.VirtualHeight));
        var blur = UiFactory.Dim(root, "LevelUpBlur");
        var popup = UiFactory.Panel(root, "LevelUpPopup", PopupCenter, PopupSize);

        var logo = Ribbon(popup, "LevelUpLogo", LevelUpText, Palette.PrimaryTop, Palette.PrimaryBottom, Palette.PrimaryOutline);
        var choose = UiFactory.Label(popup, "ChooseAbilityTitle", ChooseText, new Vector2(0, -560), new Vector2(800, 80), 52, FontKind.Bold, Color.White).GameObject;

        // Sits at the popup's centre with the popup's own offsets inside, so its ribbon and
        // subtitle land exactly on the normal heading and title. Only one pair can be shown at a
        // time, hence this one starts hidden.
        var bonus = UiFactory.Node(popup, "CampStoreTitle", Vector2.Zero, new Vector2(800, 200));
        Ribbon(bonus, "BonusRibbon", BonusText, Palette.SecondaryTop, Palette.SecondaryBottom, Palette.SecondaryOutline);
        UiFactory.Label(bonus, "BonusSubtitle", BonusSubText, new Vector2(0, -560), new Vector2(800, 80), 46, FontKind.Bold, Palette.Rim);
        bonus.SetActive(false);

        var cards = UiFactory.Node(popup, "Abilities", CardsCenter, new Vector2(CardSize.X, CardSpacing * LevelUpController.CardCount));
        var built = new List<LevelUpCard>();
        // Centres the column on its node: three cards get y -380, 0 and 380. Dividing by 2f keeps
        // the half step, so an even count would stay centred as well.
        for (int i = 0; i < LevelUpController.CardCount; i++)
            built.Add(Card(cards, i, new Vector2(0, (i - (LevelUpController.CardCount - 1) / 2f) * CardSpacing)));

        // The dim and the popup are hidden separately while the root stays active, so showing the
        // screen means activating both.
        blur.SetActive(false);
        popup.SetActive(false);

        controller._levelUpBlur = blur;
        controller._levelUpCanvas = popup;
        // List order matches each view's _index, because both come from the same loop counter.
        controller._abilityOptionsViews = built.Select(c => c.View).ToList();
        controller.LevelUpLogo = logo;
        controller.ChooseAbilityTitle = choose;
        controller.CampStoreTitle = bonus;
        controller.Abilities = cards;
        // A pool already given to the controller is kept; the default is loaded only into an empty
        // one.
        if (controller._abilities.Count == 0) controller._abilities = AbilityPool.LoadDefault(AbilityIconGraphic.KnownIcons);
        return new LevelUpScreen(root, built);
    }

    private static GameObject Ribbon(GameObject parent, string name, string text, Color top, Color bottom, Color outline)
    {
        var ribbon = UiFactory.Node(parent, name, RibbonCenter, RibbonSize);
        ribbon.AddComponent<UiImage>(i =>
        {
            i.Color = top;
            i.GradientBottom = bottom;
            i.CornerRadius = 50;
            i.OutlineColor = outline;
            i.OutlineWidth = 8;
            i.Shadow = true;
        });
        var label = UiFactory.Label(ribbon, "Label", text, new Vector2(0, -4), RibbonSize - new Vector2(90, 20), 96, FontKind.Title, Color.White, role: TextRole.Heading);
        label.OutlineColor = outline;
        label.OutlineWidth = 5;
        label.ShadowColor = Color.Transparent;
        foreach (float side in new[] { -1f, 1f })
        {
            var star = UiFactory.Node(ribbon, "Sparkle", new Vector2(side * (RibbonSize.X / 2 + 20), -RibbonSize.Y / 2 + 10), new Vector2(90, 90));
            star.AddComponent<AbilityIconGraphic>(g => g.Icon = AbilityIconGraphic.Critical);
        }
        return ribbon;
    }

    private static LevelUpCard Card(GameObject cards, int index, Vector2 center)
    {
        var card = UiFactory.Node(cards, "Card_" + index, center, CardSize);
        CardParts.Face(card, cornerRadius: 30);

        var iconBack = CardParts.IconCircle(card, "IconCircle", new Vector2(-305, -5), 210, rimWidth: 6, shadowDrop: 6);
        var icon = UiFactory.Node(iconBack, "Icon", Vector2.Zero, new Vector2(150, 150)).AddComponent<AbilityIconGraphic>();

        var title = CardParts.Title(card, new Vector2(105, -115), new Vector2(540, 70), 56);
        var description = CardParts.Description(card, new Vector2(105, -15), new Vector2(540, 130), 34);

        // the value bar reads "now → next" around its middle, with the gold coin before values counted in gold; it
        // runs from the icon's well to the narrow CHOOSE button, so a seven-digit gold count still fits at a
        // readable size
        var pill = CardParts.Pill(card, "ValuePill", new Vector2(-12, 115), new Vector2(395, 84), Palette.Rim.WithAlpha(0.7f));
        var coin = CardParts.Icon(pill, "GoldUnit", HudIconKind.Coin, new Vector2(-172, 0), 38);
        var value = UiFactory.Label(pill, "Value", "", new Vector2(-85, 0), new Vector2(130, 70), 50, FontKind.Title, Color.White, TextAlign.Right);
        UiFactory.Label(pill, "Arrow", ChangeArrow, new Vector2(0, -3), new Vector2(48, 64), 56, FontKind.Bold, Palette.Rim);
        var next = UiFactory.Label(pill, "NextValue", "", new Vector2(102, 0), new Vector2(164, 70), 50, FontKind.Title, SkillPagesBuilder.NextValueColor, TextAlign.Left);
        coin.SetActive(false);

        var view = card.AddComponent<AbilityView>(v =>
        {
            v._index = index;
            v._titleView = title;
            v._descriptionView = description;
            v._currentValueView = value;
            v._nextValueView = next;
            v._goldUnitView = coin;
            v._iconView = icon;
        });
        var choose = UiFactory.Button(card, "ChooseButton", ChooseButtonText, new Vector2(300, 115), new Vector2(200, 96), view.ChooseAbility, ButtonStyle.Primary, 40);
        return new LevelUpCard(view, choose);
    }
}
