/*
 * Lays out the menu in one pass of Build: world objects first, then the canvas with its buttons
 * and labels, then the overlays, and last the controllers. Buttons are made with empty click
 * handlers because the controllers that answer them do not exist yet; Build sets the real OnClick
 * handlers once they do. The private helpers make one panel, page or small part and hand back what
 * Build must hide or connect, panels as return values and their buttons through out parameters.
 * The builder keeps no scene objects of its own between calls, so later behaviour rests on the
 * references and handlers given to the components here. The wiring check closes the build.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Art;
using Lightkeep.Player;
using Lightkeep.Screens;

namespace Lightkeep.Scenes;

/// <summary>
/// The menu scene (scene 0): the day's ground with the keep's scenery for the current world and the best wave
/// reached in it, the gem count, the upgrade panel with its two skill pages, the shop, the rewarded video, the
/// start button and erasing progress behind a confirmation. Interface positions are relative to the centre of
/// the 1080 × 1920 virtual screen; sibling order is draw order, so overlays come after what they cover.
/// </summary>
public static class MenuSceneBuilder
{
    public const string EraseQuestion = "Erase all progress?";
    public const string EraseDetail = "Gems, upgrades, quests and every day\nreached will be gone for good.";
    public const string StartButtonName = "StartButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string QuitButtonName = "QuitButton";
    /// <summary>
    /// Index 0 is the upgrade page and 1 the defense page. Page headings and tab captions both read
    /// from here, and the tab handlers use the same two numbers, so the order must stay as it is.
    /// </summary>
    public static readonly string[] UpgradePageTitles = { "Upgrade", "Defense" };

    private static readonly Color SubText = Color.FromHex("#C9D3F2");
    /// <summary>
    /// On the canvas y grows downwards, so the panel's top edge is at -780 and its bottom at 780.
    /// </summary>
    private static readonly Vector2 PanelSize = new(980, 1560);
    private static readonly Vector2 PageSize = new(920, 1340);
    /// <summary>
    /// Pushes the pages down to leave room for the tabs: a page 1340 high centred on 70 runs from
    /// -600 to 740, which leaves 180 above it and 40 below it inside the panel.
    /// </summary>
    private const float PagesY = 70;
    /// <summary>
    /// A tab 100 high centred here runs from -750 to -650, inside the panel and 50 above the top of
    /// the pages.
    /// </summary>
    private const float TabY = -700;
    /// <summary>The keep's gate stands on the path a little below the screen's middle.</summary>
    private static readonly Vector3 KeepPosition = new(0, -1.9f, 0);
    /// <summary>
    /// World units, where y grows upwards, unlike on the canvas: a positive value stands above the
    /// middle.
    /// </summary>
    private static readonly Vector3 BoardPosition = new(0, 3.85f, 0);
    private static readonly Vector3 KeepScale = new(0.9f, 0.9f, 1f);

    /// <summary>
    /// Creates a full set of objects on every call and looks up none that are already there, so a
    /// second call on the same scene would double the menu.
    /// </summary>
    public static void Build(GameEngine engine)
    {
        SceneCatalog.AddSystems(engine);
        // Read once and used for the camera colour, the ground, the second scenery and the day
        // label, so these agree on the same day.
        int world = WorldGameController.SavedWorld(GameServices.Store);
        // the ground looks like the day the player is about to play
        bool dusk = WorldGameController.IsDusk(world);
        SceneCatalog.AddCamera(engine, dusk ? Palette.DuskGrass1 : Palette.Grass1);
        var offer = ShopOffer.Default;

        // ----- the world: ground, the two sceneries and the best-wave title -----
        var ground = engine.CreateObject("MenuGround");
        // The lower sorting order is drawn further back: ground -100, sceneries -50, board -40,
        // title -30. A new world object needs a number that fits between these.
        FieldBackdrop.AddTo(ground, dusk, sortingOrder: -100);
        var world1 = engine.CreateObject("MenuWorld1");
        world1.Transform.LocalPosition = KeepPosition;
        world1.Transform.LocalScale = KeepScale;
        // This scenery stays in its small daylight form whatever day is saved; only the second one
        // follows dusk.
        world1.AddComponent<KeepScenery>(k => { k.Grown = false; k.Dusk = false; k.SortingOrder = -50; });
        var world2 = engine.CreateObject("MenuWorld2");
        world2.Transform.LocalPosition = KeepPosition;
        world2.Transform.LocalScale = KeepScale;
        // Both sceneries share one position, scale and sorting order, so they would overlap if
        // shown together. Build leaves both active and passes them to MenuWorldController.
        world2.AddComponent<KeepScenery>(k => { k.Grown = true; k.Dusk = dusk; k.SortingOrder = -50; });
        var board = engine.CreateObject("BestWaveBoard");
        board.Transform.LocalPosition = BoardPosition;
        board.AddComponent<BestWaveBoard>(b => b.SortingOrder = -40);
        // A child of the board, so it moves with it. It starts with the text for wave 0, and the
        // renderer itself is kept for MenuWorldController.
        var title = engine.CreateObject("BestWaveTitle", board.Transform).AddComponent<TextRenderer>(t =>
        {
            t.Text = MenuWorldController.BestWaveText(0);
            t.FontSize = 0.55f;
            t.Color = Palette.Gold;
            t.OutlineWidth = 0.035f;
            t.SortingOrder = -30;
        });

        // ----- the interface -----
        var canvas = UiFactory.Canvas(engine, "MenuCanvas");
        UiFactory.Node(canvas, "Title", new Vector2(0, -680), new Vector2(1000, 420)).AddComponent<TitleBadge>();

        // The three buttons of this row are 310 wide with centres 340 apart, which leaves gaps of
        // 30 and ends the row at 495, inside the screen's half width of 540.
        var upgrades = UiFactory.Button(canvas, "UpgradesButton", "UPGRADES", new Vector2(-340, 330), new Vector2(310, 130), () => { }, ButtonStyle.Secondary, 44);
        var shop = UiFactory.Button(canvas, "ShopButton", "SHOP", new Vector2(0, 330), new Vector2(310, 130), () => { }, ButtonStyle.Secondary, 44);
        var video = UiFactory.Button(canvas, "MenuVideoButton", "", new Vector2(340, 330), new Vector2(310, 130), () => { }, ButtonStyle.Secondary);
        Icon(video.GameObject, "Video", HudIconKind.Video, new Vector2(-95, 0), 76);
        // The amount comes from the same offer that fills the menu controller's _rewardedGems
        // below, so changing the offer changes both together.
        var videoLabel = UiFactory.Label(video.GameObject, "Label", "+" + offer.RewardedGems, new Vector2(20, 0), new Vector2(150, 90), 52, FontKind.Title, Color.White);
        videoLabel.OutlineColor = Palette.SecondaryOutline; videoLabel.OutlineWidth = 3; videoLabel.ShadowColor = Color.Transparent;
        Icon(video.GameObject, "Gem", HudIconKind.Gem, new Vector2(112, 0), 50);
        // two lines above the button hold the longest status, their outline clear of its rim; the box ends inside
        // the screen's right edge
        var videoStatus = UiFactory.Label(canvas, "MenuVideoStatus", "", new Vector2(340, 220), new Vector2(380, 76), 30, FontKind.Bold, VideoOfferView.LoadingColor, outline: true);
        // The box runs from 182 to 258 and the button's top edge is at 265. Aligning to the bottom
        // keeps a status of one line next to the button instead of leaving an empty line between
        // them.
        videoStatus.WordWrap = true;
        videoStatus.VAlign = TextVAlign.Bottom;
        videoStatus.LineSpacing = 1.05f;
        video.GameObject.AddComponent<VideoOfferView>(v => { v._button = video; v._statusView = videoStatus; v._showReadyText = false; });

        var start = UiFactory.Button(canvas, StartButtonName, "START", new Vector2(0, 520), new Vector2(620, 190), () => { }, ButtonStyle.Primary, 88);
        var erase = UiFactory.Button(canvas, "EraseProgressButton", "ERASE PROGRESS", new Vector2(0, 790), new Vector2(460, 96), () => { }, ButtonStyle.Danger, 40);
        var gear = UiFactory.Button(canvas, SettingsButtonName, "", new Vector2(-400, 790), new Vector2(120, 110), () => { }, ButtonStyle.Secondary);
        Icon(gear.GameObject, "Icon", HudIconKind.Gear, Vector2.Zero, 66);
        var quit = UiFactory.Button(canvas, QuitButtonName, "QUIT", new Vector2(385, 790), new Vector2(190, 96), () => { }, ButtonStyle.Secondary, 40);

        // ----- overlays, hidden until asked for -----
        var fade = UiFactory.Dim(canvas, "PopupFade");
        // Made after the fade and so drawn over it: the fade dims the menu but not the open panel.
        // The same holds for the shop and the erase question.
        var upgradePanels = UpgradePanels(canvas, out var upgradePage, out var defensePage, out var upgradeTab, out var defenseTab, out var closeUpgrades);
        var shopPanel = ShopPanel(canvas, offer, out var closeShop);
        var confirm = EraseConfirm(canvas, out var yes, out var no);
        // the top bar comes after the overlays, so the gem count stays bright while gems are spent or earned
        var dayPill = Pill(canvas, "DayPill", new Vector2(-330, -870), new Vector2(330, 100));
        Icon(dayPill, "Lantern", HudIconKind.Lantern, new Vector2(-115, 0), 80);
        UiFactory.Label(dayPill, "DayLabel", "Day " + world, new Vector2(35, 0), new Vector2(230, 80), 54, FontKind.Title, Color.White, outline: true);

        var gemPill = Pill(canvas, "GemPill", new Vector2(330, -870), new Vector2(330, 100));
        // Kept, unlike the other icons, because the menu controller takes a reference to it.
        var coinIcon = Icon(gemPill, "CoinIcon", HudIconKind.Gem, new Vector2(-115, 0), 76);
        // Aligned left so that a longer number grows away from the icon: the box starts at -70 and
        // the icon ends at -77.
        var coinLabel = UiFactory.Label(gemPill, "CoinAmount", "0", new Vector2(40, 0), new Vector2(220, 80), 56, FontKind.Title,
            Palette.Gem.Lighten(0.3f), TextAlign.Left, outline: true);

        // Gets the same fade object as the menu controller, so settings and the menu's popups
        // share one dim layer, and a change to how either shows it affects both.
        var settings = SettingsScreenBuilder.Build(canvas, fade);
        // These four start hidden. The settings screen is not among them: its builder answers for
        // its first state, and Build only asks it through IsOpen.
        fade.SetActive(false);
        upgradePanels.SetActive(false);
        shopPanel.SetActive(false);
        confirm.SetActive(false);

        // ----- controllers -----
        var menu = engine.CreateObject("MenuController").AddComponent<MenuController>(m =>
        {
            // Set in the configure callback so that the fields are filled before the component's
            // Awake runs.
            m._coinAmountView = coinLabel;
            m._popupFade = fade;
            m._upgradePanels = upgradePanels;
            // The field names count from 1 but the tab numbers from 0: _upgradePanel1 goes with
            // tab 0 and _upgradePanel2 with tab 1.
            m._upgradePanel1 = upgradePage;
            m._upgradePanel2 = defensePage;
            m._shopPanel = shopPanel;
            m._coinIcon = coinIcon;
            m._eraseConfirmPopup = confirm;
            m._rewardedGems = offer.RewardedGems;
        });
        engine.CreateObject("MenuWorldController").AddComponent<MenuWorldController>(w =>
        {
            w._menuWorld1 = world1;
            w._menuWorld2 = world2;
            w._bestWaveTitle = title;
        });

        // both pages stay shown (the chosen one is drawn in front), so the tabs follow the menu's choice
        upgradeTab.GameObject.AddComponent<TabHighlight>(h => { h.Button = upgradeTab; h.IsSelected = () => menu.ActivePanel == 0; h.Lift = UpgradePanel.NavButtonLift; });
        defenseTab.GameObject.AddComponent<TabHighlight>(h => { h.Button = defenseTab; h.IsSelected = () => menu.ActivePanel == 1; h.Lift = UpgradePanel.NavButtonLift; });
        // From here the empty handlers are replaced. A button added above without a line here
        // would still show but do nothing when pressed.
        upgrades.OnClick = menu.OpenUpgradePanels;
        // The close buttons and NO call the same methods as the Escape commands below, so a popup
        // closes the same way by button or by key.
        closeUpgrades.OnClick = menu.CloseUpgradePanels;
        upgradeTab.OnClick = () => menu.SelectUpgradeTab(0);
        defenseTab.OnClick = () => menu.SelectUpgradeTab(1);
        shop.OnClick = menu.OpenShop;
        closeShop.OnClick = menu.CloseShop;
        video.OnClick = menu.BuyGoldByAd;
        start.OnClick = menu.StartGame;
        erase.OnClick = menu.AskRestartProgress;
        yes.OnClick = menu.ConfirmRestartProgress;
        no.OnClick = menu.CancelRestartProgress;
        gear.OnClick = settings.Open;
        quit.OnClick = MenuController.Quit;
        menu.GameObject.AddComponent<PlayerTargets>(p => p.Menu = new MenuTargets(start));

        // what Enter presses: START, or YES while the erase question is open
        start.IsMain = yes.IsMain = true;
        // Escape closes the topmost popup; with nothing open it does nothing (it never quits)
        engine.CreateObject("KeyCommands").AddComponent<KeyCommands>()
            .Add(() => GameServices.Ads.IsVideoShowing, () => GameServices.Ads.CloseVideo())
            .Add(() => settings.IsOpen, settings.Back)
            .Add(() => confirm.ActiveSelf, menu.CancelRestartProgress)
            .Add(() => upgradePanels.ActiveSelf, menu.CloseUpgradePanels)
            .Add(() => shopPanel.ActiveSelf, menu.CloseShop);
        // Stays last, so that it looks at the scene after the components and references above are
        // in place.
        SceneWiring.Check(engine.ActiveScene);
    }

    private static GameObject UpgradePanels(GameObject canvas, out GameObject upgradePage, out GameObject defensePage,
        out UiButton upgradeTab, out UiButton defenseTab, out UiButton close)
    {
        var panel = UiFactory.Panel(canvas, "UpgradePanels", Vector2.Zero, PanelSize);
        // The pages get a parent of their own, so their order among themselves can change without
        // moving either of them in front of the tabs or the close button.
        var pages = UiFactory.Node(panel, "Pages", new Vector2(0, PagesY), PageSize);
        // the defense page comes first, so the upgrade page is the later sibling and drawn in front at start
        defensePage = Page(pages, "DefensePage", UpgradePageTitles[1]);
        upgradePage = Page(pages, "UpgradePage", UpgradePageTitles[0]);
        upgradeTab = Tab(panel, "UpgradeTab", UpgradePageTitles[0], -140);
        defenseTab = Tab(panel, "DefenseTab", UpgradePageTitles[1], 140);
        // Fills both pages in one call, so both must exist by now. The known icon names go into
        // the loading of the skill data.
        SkillPagesBuilder.Build(upgradePage, defensePage, SkillData.LoadDefault(SkillIconGraphic.KnownIcons));
        close = CloseButton(panel);
        return panel;
    }

    private static GameObject ShopPanel(GameObject canvas, ShopOffer offer, out UiButton close)
    {
        var panel = UiFactory.Panel(canvas, "ShopPanel", Vector2.Zero, PanelSize);
        var page = Page(panel, "ShopPage", "Shop");
        // Page places its node at the parent's centre. The upgrade pages get their shift from the
        // Pages node, but this page hangs directly on the panel and must be moved down itself.
        page.Transform.LocalPosition = new Vector3(0, PagesY, 0);
        ShopPageBuilder.Build(page, offer);
        // Takes the height at which the upgrade panel has its tabs, so the two panels line up.
        var ribbon = UiFactory.Node(panel, "Ribbon", new Vector2(0, TabY), new Vector2(420, 110));
        ribbon.AddComponent<UiImage>(i => { i.Color = Palette.PrimaryTop; i.GradientBottom = Palette.PrimaryBottom; i.CornerRadius = 44; i.OutlineColor = Palette.PrimaryOutline; i.OutlineWidth = 6; i.Shadow = true; });
        Icon(ribbon, "Gem", HudIconKind.Gem, new Vector2(-140, 0), 70);
        var label = UiFactory.Label(ribbon, "Label", "GEMS", new Vector2(30, 0), new Vector2(260, 90), 60, FontKind.Title, Color.White, role: TextRole.Heading);
        label.OutlineColor = Palette.PrimaryOutline; label.OutlineWidth = 3; label.ShadowColor = Color.Transparent;
        close = CloseButton(panel);
        return panel;
    }

    private static GameObject EraseConfirm(GameObject canvas, out UiButton yes, out UiButton no)
    {
        var popup = UiFactory.Panel(canvas, "EraseConfirmPopup", new Vector2(0, -40), new Vector2(860, 640));
        // Half the popup's height of 640 is 320, so the badge is centred on the top edge and half
        // of it stands out above.
        var badge = UiFactory.Node(popup, "Warning", new Vector2(0, -320), new Vector2(150, 150));
        badge.AddComponent<UiImage>(i => { i.Shape = ImageShape.Circle; i.Color = Palette.DangerTop; i.GradientBottom = Palette.DangerBottom; i.OutlineColor = Palette.DangerOutline; i.OutlineWidth = 6; i.Shadow = true; });
        var mark = UiFactory.Label(badge, "Mark", "!", new Vector2(0, -4), new Vector2(120, 120), 110, FontKind.Title, Color.White);
        mark.OutlineColor = Palette.DangerOutline; mark.OutlineWidth = 4; mark.ShadowColor = Color.Transparent;
        UiFactory.Label(popup, "Question", EraseQuestion, new Vector2(0, -150), new Vector2(800, 100), 70, FontKind.Title, Palette.Rim, outline: true, role: TextRole.Heading);
        UiFactory.Label(popup, "Detail", EraseDetail, new Vector2(0, -10), new Vector2(780, 130), 38, FontKind.Body, SubText);
        // YES wears the danger style and NO the primary one. At 320 wide and 190 either side of
        // the middle, they stay 60 apart.
        yes = UiFactory.Button(popup, "EraseYesButton", "YES", new Vector2(-190, 190), new Vector2(320, 140), () => { }, ButtonStyle.Danger, 64);
        no = UiFactory.Button(popup, "EraseNoButton", "NO", new Vector2(190, 190), new Vector2(320, 140), () => { }, ButtonStyle.Primary, 64);
        return popup;
    }

    private static GameObject Page(GameObject parent, string name, string title)
    {
        var page = UiFactory.Node(parent, name, Vector2.Zero, PageSize);
        // The upgrade and defense pages lie exactly on top of each other, so the front one must
        // stop presses from reaching the one behind. The line relies on Node having given the
        // object a UiRect; without one it would throw.
        page.GetComponent<UiRect>()!.BlocksInput = true;
        page.AddComponent<UiImage>(img => { img.Color = Palette.PanelLight.Lighten(0.05f); img.GradientBottom = Palette.PanelLight; img.CornerRadius = 30; });
        UiFactory.Label(page, "Title", title, new Vector2(0, -580), new Vector2(700, 110), 84, FontKind.Title, Palette.Rim, outline: true, role: TextRole.Heading);
        return page;
    }

    private static UiButton Tab(GameObject panel, string name, string text, float x)
    {
        // Centres at -140 and 140 with a width of 260 leave 20 between the two tabs.
        var tab = UiFactory.Button(panel, name, text, new Vector2(x, TabY), new Vector2(260, 100), () => { }, ButtonStyle.Secondary, 42);
        return tab;
    }

    private static UiButton CloseButton(GameObject panel)
    {
        // Sits on the panel's top right corner: it reaches 825 up and 495 across, past the panel's
        // edges at 780 and 490.
        var close = UiFactory.Button(panel, "CloseButton", "", new Vector2(440, -770), new Vector2(110, 110), () => { }, ButtonStyle.Danger);
        Icon(close.GameObject, "Icon", HudIconKind.Close, Vector2.Zero, 56);
        return close;
    }

    private static GameObject Pill(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var pill = UiFactory.Node(parent, name, at, size);
        pill.AddComponent<UiImage>(i =>
        {
            // Half the height as radius turns the short ends into half circles, 50 for a pill 100
            // high. This needs a pill at least as wide as it is high.
            i.Color = Palette.PanelLight; i.GradientBottom = Palette.Panel; i.CornerRadius = size.Y / 2;
            i.OutlineColor = Palette.Rim; i.OutlineWidth = 5; i.Shadow = true;
        });
        return pill;
    }

    private static GameObject Icon(GameObject parent, string name, HudIconKind kind, Vector2 at, float size)
    {
        var go = UiFactory.Node(parent, name, at, new Vector2(size, size));
        go.AddComponent<HudIcon>(i => i.Kind = kind);
        return go;
    }
}
