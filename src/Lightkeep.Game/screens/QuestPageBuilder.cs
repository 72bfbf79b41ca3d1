using System.Numerics;
using Lightkeep.Quests;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

using Lightkeep.Art;

namespace Lightkeep.Screens;

/// <summary>
/// Fills the quests page with its card list and creates the <see cref="QuestsController"/> on its own root
/// object, which stays active for the whole scene: quests count during runs, while the page is hidden, and
/// the cards (which store every step at once) show that progress when the page opens.
/// </summary>
public static class QuestPageBuilder
{
    public const string ControllerName = "QuestsController";
    public const string ListName = "QuestList";
    public const string CardName = "QuestCard";
    public const string ClaimText = "CLAIM";

    // The page is 920 × 1340 with its title centred at y −580 (110 high): the seven cards stack below it.
    public static readonly Vector2 CardSize = new(870, 152);
    public const float CardSpacing = 166f;
    private static readonly Vector2 ListCenter = new(0, 75);

    private const float ContentLeft = -295f;
    private const float TitleRight = 245f;
    private const float BarY = 30f;
    private const float BarHeight = 36f;

    private static readonly Color FillTop = Color.FromHex("#5CFFB4");
    private static readonly Color FillBottom = Color.FromHex("#00C872");

    /// <summary>
    /// Puts the card list on <paramref name="questsPage"/> and creates the controller (a root object of the
    /// scene) that builds one card per quest, in order, when it starts.
    /// </summary>
    public static QuestsController Build(GameEngine engine, GameObject questsPage, IReadOnlyList<QuestSO> quests)
    {
        var list = UiFactory.Node(questsPage, ListName, ListCenter, new Vector2(CardSize.X, CardSpacing * Math.Max(quests.Count, 1)));
        list.AddComponent<CardStackLayout>(l => l.Spacing = CardSpacing);
        var template = CardTemplate();
        return engine.CreateObject(ControllerName).AddComponent<QuestsController>(c =>
        {
            c._questTemplate = template;
            c._quests = quests.ToList();
            c._questsPanel = list;
        });
    }

    /// <summary>One quest card: badge, title, progress bar with "progress/goal", the gem reward and the claim button.</summary>
    public static Template CardTemplate() => new(CardName, BuildCard);

    private static void BuildCard(GameObject card)
    {
        card.AddComponent<UiRect>(r => r.Size = CardSize);
        CardParts.Face(card, cornerRadius: 28);

        var badge = CardParts.IconCircle(card, "Badge", new Vector2(-365, 0), 112, rimWidth: 5);
        var icon = UiFactory.Node(badge, "Icon", Vector2.Zero, new Vector2(78, 78)).AddComponent<QuestIconGraphic>();

        // the title runs from the bar's left end to the gem: its longest ("Clear 1 wave with no towers") fits
        var title = UiFactory.Label(card, "Title", "", new Vector2((ContentLeft + TitleRight) / 2, -36), new Vector2(TitleRight - ContentLeft, 56), 40,
            FontKind.Bold, Color.White, TextAlign.Left, outline: true, role: TextRole.Label);

        float barCenterX = ContentLeft + QuestView.FillBarFullWidth / 2;
        UiFactory.Node(card, "FillTrack", new Vector2(barCenterX, BarY), new Vector2(QuestView.FillBarFullWidth, BarHeight)).AddComponent<BarTrack>();
        // the fill's rectangle is 12 high (the card sets its width); scaled in y it fills the whole track
        var fill = UiFactory.Node(card, "FillBar", new Vector2(ContentLeft, BarY), new Vector2(0, QuestView.FillBarHeight));
        fill.GetComponent<UiRect>()!.Pivot = new Vector2(0, 0.5f);
        fill.Transform.LocalScale = new Vector3(1, BarHeight / QuestView.FillBarHeight, 1);
        fill.AddComponent<UiImage>(i => { i.Color = FillTop; i.GradientBottom = FillBottom; i.CornerRadius = BarHeight / 2; });
        var progress = UiFactory.Label(card, "Progress", "", new Vector2(barCenterX, BarY), new Vector2(QuestView.FillBarFullWidth, BarHeight), 28, FontKind.Bold, Color.White, outline: true);

        CardParts.Icon(card, "RewardGem", HudIconKind.Gem, new Vector2(TitleRight + 32, -38), 50);
        var reward = UiFactory.Label(card, "Reward", "", new Vector2(TitleRight + 120, -38), new Vector2(120, 60), 46, FontKind.Title, Palette.Gem.Lighten(0.45f), TextAlign.Left, outline: true);

        var view = card.AddComponent<QuestView>(v =>
        {
            v._titleView = title;
            v._rewardView = reward;
            v._fillBar = fill;
            v._progressView = progress;
        });
        view._claimRewardBtn = UiFactory.Button(card, "ClaimButton", ClaimText, new Vector2(318, BarY), new Vector2(210, 84), view.Claim, ButtonStyle.Primary, 40);
        // a disabled button greys all its text alike, so an outline would smudge the word into a blur
        var claimLabel = view._claimRewardBtn.GameObject.Transform.GetChild(0).GameObject.GetComponent<UiText>()!;
        claimLabel.OutlineWidth = 0;
        icon.Key = view.GetKey;
    }
}
