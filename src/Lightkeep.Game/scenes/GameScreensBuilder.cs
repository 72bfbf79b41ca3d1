/*
 * Creates the game scene's interface and returns it as a GameScreens, a plain holder of references
 * that other code wires up. GameScreensBuilder.Build makes the main canvas and calls one method
 * per area, each adding objects and storing them in the holder; later steps read what earlier ones
 * stored, so the order of calls matters for references as well as for drawing. The buttons are
 * created with presses that do nothing, and GameSceneBuilder binds them afterwards. The HUD and
 * the day's popup are left active, while the pause popup, end pages, rewards, tabbed panel and
 * leave question are switched off until needed.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Art;
using Lightkeep.Screens;

namespace Lightkeep.Scenes;

/// <summary>
/// The game scene's interface: the HUD, the in-game menu, the pause popup, the two end pages with their shared
/// reward group and statistics, and the tabbed upgrade panel. Positions are relative to the centre of the
/// 1080 × 1920 virtual screen. Sibling order is draw order, so overlays come after what they cover.
/// </summary>
public sealed class GameScreens
{
    /// <summary>
    /// The null! initialisers only quiet the compiler. The fields really are null until
    /// GameScreensBuilder.Build has run the step that fills them.
    /// </summary>
    public GameObject Canvas = null!;
    public GameObject Hud = null!;
    public UiText HpValue = null!;
    public GameObject HpView = null!, HpIcon = null!, GoldIcon = null!, GemIcon = null!;
    public UiText GoldView = null!, GemsView = null!, GameDay = null!;
    public GameObject WaveInfo = null!, WaveFill = null!;
    public UiText WaveLabel = null!, BossLabel = null!;
    public BossBar BossBar = null!;
    public UiButton Pause = null!, Speed = null!;
    /// <summary>
    /// The same object as BuildButton.GameObject, kept separately because some users switch the
    /// object and others need the button.
    /// </summary>
    public GameObject BuildButtonObject = null!;
    public UiButton BuildButton = null!;
    public UiText BuildPrice = null!;
    public GameObject Welcome = null!;
    public UiText MenuDay = null!;
    /// <summary>
    /// Holds the lit lanterns only, not the dark slots behind them. There are three entries, and
    /// all start switched off.
    /// </summary>
    public GameObject[] WorldSteps = null!;
    public UiButton Start = null!, Upgrades = null!, Quests = null!, Shop = null!, Leave = null!;
    public GameObject Fade = null!, PausePopup = null!, GameOverPage = null!, WorldCompletedPage = null!;
    public GameObject RewardGroup = null!, Statistics = null!;
    public UiText RewardValue = null!, EnemiesKilled = null!, DamageHit = null!, TowersCreated = null!;
    public UiButton DoubleReward = null!, Continue = null!, PauseMenu = null!, GameOverMenu = null!, WorldMenu = null!;
    public GameObject UpgradePanel = null!;
    /// <summary>
    /// Pages and TabButtons run in parallel: the same index means the same tab, and both are as
    /// long as PageTitles.
    /// </summary>
    public GameObject[] Pages = null!;
    public TabsController Tabs = null!;
    public UiButton[] TabButtons = null!;
    public UiButton ClosePanel = null!;
    public UiButton PauseSettings = null!;
    public SettingsController Settings = null!;
    public GameObject LeaveQuestion = null!;
    public UiButton LeaveYes = null!, LeaveNo = null!;

    /// <summary>The line under the end page's x2 button that says why no video can be watched.</summary>
    public const string VideoStatusName = "VideoStatus";

    /// <summary>Names of the tabbed panel's pages, in tab order.</summary>
    public static readonly string[] PageTitles = { "Upgrade", "Defense", "Quests", "Shop" };

    // The pages' places in tab order (PageTitles, Pages, TabButtons).
    public const int UpgradePageIndex = 0;
    public const int DefensePageIndex = 1;
    public const int QuestsPageIndex = 2;
    public const int ShopPageIndex = 3;

    /// <summary>
    /// These shortcuts index into Pages, so they fail until BuildUpgradePanel has created the
    /// array. Moving a page means changing PageTitles, the index constants and PanelNavs in
    /// GameSceneBuilder together, or a shortcut would return another page.
    /// </summary>
    public GameObject UpgradePage => Pages[UpgradePageIndex];
    public GameObject DefensePage => Pages[DefensePageIndex];
    public GameObject QuestsPage => Pages[QuestsPageIndex];
    public GameObject ShopPage => Pages[ShopPageIndex];
}

public static class GameScreensBuilder
{
    private static readonly Color SubText = Color.FromHex("#C9D3F2");

    /// <summary>
    /// Runs once per scene. Each call adds its objects behind the earlier ones in the sibling list,
    /// so moving a call changes what covers what.
    /// </summary>
    public static GameScreens Build(GameEngine engine)
    {
        var s = new GameScreens();
        var canvas = s.Canvas = UiFactory.Canvas(engine, "GameCanvas");
        BuildHud(s, canvas);
        BuildWelcome(s, canvas);
        // Added after the HUD and the day's popup and before the pause popup and end pages, so it
        // dims the former and lies beneath the latter.
        s.Fade = UiFactory.Dim(canvas, "Fade");
        s.Fade.SetActive(false);
        BuildPause(s, canvas);
        // The page object is the return value, and its menu button goes straight into the holder
        // through the out argument.
        s.GameOverPage = EndPage(s, canvas, "GameOverPage", "The Keep Fell", "Your light will shine again", out s.GameOverMenu);
        s.WorldCompletedPage = EndPage(s, canvas, "WorldCompletedPage", "Day Complete!", "Dawn breaks over the keep", out s.WorldMenu);
        BuildRewards(s, canvas);
        // The gem icon is looked up by the name BuildRewards gives it, so that call must come
        // first and the name must stay "Gem". The ! does not guard against a missing child.
        DayCelebration.AddTo(canvas, s.WorldCompletedPage, s.RewardGroup.Find("Gem")!);
        // The reward group, the double button and the statistics are siblings of the pages, shared
        // and not owned by one of them. This component gets them all together, so it can only be
        // added once every one exists.
        canvas.AddComponent<RewardLayout>(l =>
        {
            l.PausePopup = s.PausePopup;
            l.EndPages = new[] { s.GameOverPage, s.WorldCompletedPage };
            l.RewardGroup = s.RewardGroup;
            l.DoubleReward = s.DoubleReward.GameObject;
            l.Statistics = s.Statistics;
        });
        BuildUpgradePanel(s, canvas);
        // Built after the tabbed panel so that the settings are drawn above it. It also receives
        // the shared dimming object.
        s.Settings = SettingsScreenBuilder.Build(canvas, s.Fade);
        BuildLeaveQuestion(s, engine);
        return s;
    }

    /// <summary>
    /// The wording of the question, not to be confused with GameScreens.LeaveQuestion, which is the
    /// object that shows it.
    /// </summary>
    public const string LeaveQuestion = "Leave this day?";
    public const string LeaveDetail = "This run's progress is lost.";

    /// <summary>The leave question sits on a canvas of its own above the level-up screen and the tutorial, as
    /// closing the window may ask it at any moment of a run.</summary>
    private static void BuildLeaveQuestion(GameScreens s, GameEngine engine)
    {
        var canvas = UiFactory.Canvas(engine, "LeaveCanvas", sortingOrder: 100);
        // The root is only a 1 × 1 holder at the centre. Its children are placed around that
        // point, and switching it shows or hides the dimming and the popup together.
        var root = s.LeaveQuestion = UiFactory.Node(canvas, "LeaveQuestion", Vector2.Zero, new Vector2(1, 1));
        UiFactory.Dim(root, "LeaveFade");
        // Positive y points down on these screens. The popup is 600 high, so its own top edge is
        // at -300, and the lantern badge placed there straddles the edge.
        var popup = UiFactory.Panel(root, "LeavePopup", new Vector2(0, -40), new Vector2(860, 600));
        var badge = UiFactory.Node(popup, "Lantern", new Vector2(0, -300), new Vector2(150, 150));
        badge.AddComponent<UiImage>(i => { i.Shape = ImageShape.Circle; i.Color = Palette.PanelLight; i.GradientBottom = Palette.Panel; i.OutlineColor = Palette.Rim; i.OutlineWidth = 6; i.Shadow = true; });
        Icon(badge, "Icon", HudIconKind.Lantern, Vector2.Zero, 110);
        UiFactory.Label(popup, "Question", LeaveQuestion, new Vector2(0, -130), new Vector2(800, 100), 70, FontKind.Title, Palette.Rim, outline: true, role: TextRole.Heading);
        UiFactory.Label(popup, "Detail", LeaveDetail, new Vector2(0, -20), new Vector2(780, 70), 40, FontKind.Body, SubText);
        // The two buttons are 320 wide and centred at -190 and 190, so they cover -350 to -30 and
        // 30 to 350, leaving a gap of 60 between them.
        s.LeaveYes = UiFactory.Button(popup, "LeaveYesButton", "YES", new Vector2(-190, 170), new Vector2(320, 140), () => { }, ButtonStyle.Danger, 64);
        s.LeaveNo = UiFactory.Button(popup, "LeaveNoButton", "NO", new Vector2(190, 170), new Vector2(320, 140), () => { }, ButtonStyle.Primary, 64);
        // Switched off only after everything is in place, so one SetActive on the root brings up
        // the finished question.
        root.SetActive(false);
    }

    /// <summary>
    /// Shared by the track and the fill, so a full health bar covers its track exactly.
    /// </summary>
    private const float HpTrackWidth = 204;

    /// <summary>One of the two corner panels of the play HUD.</summary>
    private static void Shoulder(GameObject hud, string name, float centerX, float height)
    {
        // A node is placed by its centre, so half the height is added to the common top. Panels of
        // different heights then line up along their upper edge.
        var panel = UiFactory.Node(hud, name, new Vector2(centerX, PlayHud.PanelTop + height / 2), new Vector2(PlayHud.PanelWidth, height));
        panel.AddComponent<UiImage>(i =>
        {
            i.Color = Palette.PanelLight; i.GradientBottom = Palette.Panel; i.CornerRadius = 36;
            i.OutlineColor = Palette.Rim; i.OutlineWidth = 6; i.Shadow = true;
        });
    }

    /// <summary>
    /// Icons are square, so one size serves for both sides. The object is returned so that callers
    /// can keep it as a target or switch it on and off.
    /// </summary>
    private static GameObject Icon(GameObject parent, string name, HudIconKind kind, Vector2 at, float size)
    {
        var go = UiFactory.Node(parent, name, at, new Vector2(size, size));
        go.AddComponent<HudIcon>(i => i.Kind = kind);
        return go;
    }

    private static void BuildHud(GameScreens s, GameObject canvas)
    {
        // The HUD stands in the two top corners, one panel each side of the road, so the road stays open from the
        // top of the screen down: creatures are seen from the moment they appear.
        var hud = s.Hud = UiFactory.Node(canvas, "PlayerStats", Vector2.Zero, new Vector2(1, 1));
        // BuildBossRow finds the left panel by the name "TopBar", so a rename here has to be made
        // there too.
        Shoulder(hud, "TopBar", -PlayHud.PanelCenterX, PlayHud.LeftPanelHeight);
        Shoulder(hud, "TopBarRight", PlayHud.PanelCenterX, PlayHud.RightPanelHeight);

        // left: the keep's health, then the wave and its progress
        const float left = -PlayHud.PanelCenterX;
        // The shift of 37 makes room for the heart. The track covers left - 65 to left + 139, and
        // the 62 wide heart at left - 103 ends at left - 72.
        var track = UiFactory.Node(hud, "HpTrack", new Vector2(left + 37, PlayHud.FirstRowY), new Vector2(HpTrackWidth, 44));
        track.AddComponent<BarTrack>();
        // the health bar's x scale is the health fraction × 152, so its rectangle is one 152nd of the track
        s.HpView = UiFactory.Node(hud, "HpView", new Vector2(left + 37 - HpTrackWidth / 2, PlayHud.FirstRowY), new Vector2(HpTrackWidth / 152f, 44));
        var hpRect = s.HpView.GetComponent<UiRect>()!;
        // The pivot sits on the left edge, so changing the x scale moves only the right end. With
        // a centred pivot the bar would shrink towards its middle.
        hpRect.Pivot = new Vector2(0, 0.5f);
        // Starts full: a rectangle of 204 / 152 units scaled by 152 is the whole 204 of the track.
        s.HpView.Transform.LocalScale = new Vector3(152, 1, 1);
        s.HpView.AddComponent<UiImage>(i => { i.Color = Palette.Health.Lighten(0.15f); i.GradientBottom = Palette.Health.Darken(0.1f); i.CornerRadius = 22; });
        s.HpIcon = Icon(hud, "HpIcon", HudIconKind.Heart, new Vector2(left - 103, PlayHud.FirstRowY), 62);
        s.HpValue = UiFactory.Label(hud, "HpValue", "100/100", new Vector2(left + 45, PlayHud.FirstRowY), new Vector2(190, 46), 30, FontKind.Bold, Color.White, outline: true);

        // right: gold over gems
        const float right = PlayHud.PanelCenterX;
        // The coin is 58 wide and ends at right - 81. The amount's box is 210 wide around right +
        // 30, so its left-aligned text starts at right - 75, and longer numbers grow away from the
        // icon.
        s.GoldIcon = Icon(hud, "GoldIcon", HudIconKind.Coin, new Vector2(right - 110, PlayHud.FirstRowY), 58);
        s.GoldView = UiFactory.Label(hud, "GoldView", "200", new Vector2(right + 30, PlayHud.FirstRowY), new Vector2(210, 60), 46, FontKind.Title, Palette.Gold, TextAlign.Left, outline: true);
        s.GemIcon = Icon(hud, "GemIcon", HudIconKind.Gem, new Vector2(right - 110, PlayHud.SecondRowY), 58);
        s.GemsView = UiFactory.Label(hud, "GemsView", "0", new Vector2(right + 30, PlayHud.SecondRowY), new Vector2(210, 60), 46, FontKind.Title, Palette.Gem.Lighten(0.3f), TextAlign.Left, outline: true);

        // under the left panel, on the grass beside the road
        s.GameDay = UiFactory.Label(hud, "GameDayLabel", "Day 1", new Vector2(left - 10, PlayHud.DayLabelY), new Vector2(260, PlayHud.DayLabelHeight), 46, FontKind.Title, Color.White, TextAlign.Left, outline: true);
        // Must follow the day label, because the boss bar takes a reference to it.
        BuildBossRow(s, hud);

        // The wave display is a node of its own beside the HUD, so it can be shown or hidden
        // without touching health, gold and gems. The speed button and the boss banner hang under
        // it and go with it.
        var wave = s.WaveInfo = UiFactory.Node(canvas, "WaveInfo", Vector2.Zero, new Vector2(1, 1));
        s.WaveLabel = UiFactory.Label(wave, "WaveLabel", "Wave 1 / 10", new Vector2(left, PlayHud.SecondRowY), new Vector2(PlayHud.WaveTrackWidth, 56), 40, FontKind.Title, Color.White, outline: true);
        var waveTrack = UiFactory.Node(wave, "WaveTrack", new Vector2(left, PlayHud.WaveTrackY), new Vector2(PlayHud.WaveTrackWidth, PlayHud.WaveTrackHeight));
        waveTrack.AddComponent<BarTrack>();
        // One unit wide with its pivot on the left edge of the track, so the x scale is the bar's
        // length in units. It starts at 0, an empty bar, and LevelController is given
        // WaveTrackWidth as the scale for full.
        s.WaveFill = UiFactory.Node(wave, "WaveFill", new Vector2(left - PlayHud.WaveTrackWidth / 2, PlayHud.WaveTrackY), new Vector2(1, PlayHud.WaveTrackHeight));
        s.WaveFill.GetComponent<UiRect>()!.Pivot = new Vector2(0, 0.5f);
        s.WaveFill.Transform.LocalScale = new Vector3(0, 1, 1);
        s.WaveFill.AddComponent<UiImage>(i => { i.Color = Palette.Gold; i.GradientBottom = Palette.GoldRim; i.CornerRadius = PlayHud.WaveTrackHeight / 2; });
        s.BossLabel = UiFactory.Label(wave, "BossLabel", "", new Vector2(0, PlayHud.BossBannerY), new Vector2(700, 120), 96, FontKind.Title, Palette.Health, outline: true);
        s.BossLabel.OutlineWidth = 6;
        // The text is empty because the icon below serves as the face. The button covers right -
        // 140 to right - 30, and the pause button on the same row starts at right + 25.
        s.Speed = UiFactory.Button(wave, "SpeedButton", "", new Vector2(right - 85, PlayHud.ButtonRowY), new Vector2(110, 100), () => { }, ButtonStyle.Secondary);
        Icon(s.Speed.GameObject, "Icon", HudIconKind.Speed, Vector2.Zero, 56);
        // The light takes the finished button, so it can only be added after UiFactory.Button has
        // returned.
        s.Speed.GameObject.AddComponent<SpeedLight>(l => l.Button = s.Speed);

        // Hangs on the canvas and not under WaveInfo, so it can be switched separately from the
        // wave display.
        s.Pause = UiFactory.Button(canvas, "PauseButton", "", new Vector2(right + 80, PlayHud.ButtonRowY), new Vector2(110, 100), () => { }, ButtonStyle.Secondary);
        Icon(s.Pause.GameObject, "Icon", HudIconKind.Pause, Vector2.Zero, 56);

        // a wide, low button in the strip below the last row of spots, so no spot or badge is ever hidden
        s.BuildButton = UiFactory.Button(canvas, "BuildButton", "", new Vector2(0, 872), new Vector2(560, 120), () => { }, ButtonStyle.Primary);
        // Stored twice on purpose: UIController and the tutorial work with the object, while the
        // resource controller and the press binding need the button.
        s.BuildButtonObject = s.BuildButton.GameObject;
        // Three parts share the 560 wide face without overlapping: the word covers -217 to 33, the
        // coin 56 to 108 and the price 112 to 262. A longer word would run into the coin.
        var buildLabel = UiFactory.Label(s.BuildButtonObject, "Label", "BUILD", new Vector2(-92, -2), new Vector2(250, 90), 60, FontKind.Title, Color.White);
        buildLabel.OutlineColor = Palette.PrimaryOutline; buildLabel.OutlineWidth = 3; buildLabel.ShadowColor = Color.Transparent;
        Icon(s.BuildButtonObject, "Coin", HudIconKind.Coin, new Vector2(82, 0), 52);
        s.BuildPrice = UiFactory.Label(s.BuildButtonObject, "Price", "50", new Vector2(187, -2), new Vector2(150, 70), 48, FontKind.Title, Color.White, TextAlign.Left);
        s.BuildPrice.OutlineColor = Palette.PrimaryOutline; s.BuildPrice.OutlineWidth = 3; s.BuildPrice.ShadowColor = Color.Transparent;
    }

    /// <summary>
    /// Lightened far more than the bar's fill, which uses 0.15, so the name stands apart from the
    /// bar beneath it.
    /// </summary>
    private static readonly Color BossNameColor = Palette.Health.Lighten(0.55f);

    /// <summary>
    /// The boss's row at the foot of the left panel: its name over a health bar as wide as the wave bar above it.
    /// It is folded away until a boss appears.
    /// </summary>
    private static void BuildBossRow(GameScreens s, GameObject hud)
    {
        const float left = -PlayHud.PanelCenterX;
        var row = UiFactory.Node(hud, "BossRow", new Vector2(left, PlayHud.LeftPanelBottomY + PlayHud.BossRowHeight / 2), new Vector2(PlayHud.PanelWidth, PlayHud.BossRowHeight));
        row.AddComponent<UiGroup>();
        // A thin rule along the top of the row: with a height of 3 and its centre 2 below the
        // edge, it covers 0.5 to 3.5 from the top.
        var rule = UiFactory.Node(row, "BossRule", new Vector2(0, -PlayHud.BossRowHeight / 2 + 2), new Vector2(PlayHud.WaveTrackWidth - 30, 3));
        rule.AddComponent<UiImage>(i => { i.Color = Palette.Rim.WithAlpha(0.45f); i.CornerRadius = 1.5f; });
        // This is the y of the row's centre in HUD coordinates, the same sum that places the row.
        // Subtracting it turns the layout's HUD positions for the name and bars into positions
        // local to the row.
        float rowTop = PlayHud.LeftPanelBottomY + PlayHud.BossRowHeight / 2;
        var name = UiFactory.Label(row, "BossName", "", new Vector2(0, PlayHud.BossNameY - rowTop), new Vector2(PlayHud.WaveTrackWidth, PlayHud.BossNameHeight), 40, FontKind.Title, BossNameColor, outline: true, role: TextRole.Label);
        var track = UiFactory.Node(row, "BossTrack", new Vector2(0, PlayHud.BossTrackY - rowTop), new Vector2(PlayHud.WaveTrackWidth, PlayHud.BossTrackHeight));
        track.AddComponent<BarTrack>();
        // Both bars share the track's place and size, so they line up exactly. The look callback
        // runs after the corner radius is set and adds only what differs, the colours.
        UiImage Bar(string barName, Action<UiImage> look)
        {
            var bar = UiFactory.Node(row, barName, new Vector2(0, PlayHud.BossTrackY - rowTop), new Vector2(PlayHud.WaveTrackWidth, PlayHud.BossTrackHeight));
            return bar.AddComponent<UiImage>(i => { i.CornerRadius = PlayHud.BossTrackHeight / 2; look(i); });
        }
        // Created before the fill and therefore drawn beneath it, so it can be seen only where the
        // fill does not cover it.
        var lost = Bar("BossLost", i => i.Color = Color.FromHex("#FFE3A3"));
        var fill = Bar("BossFill", i => { i.Color = Palette.Health.Lighten(0.15f); i.GradientBottom = Palette.Health.Darken(0.1f); });
        // The component sits on the HUD and not on the row, so it does not depend on the row being
        // active. It gets the left panel, the row and the day label together, as all three lie
        // along the panel's foot.
        s.BossBar = hud.AddComponent<BossBar>(b =>
        {
            b.Panel = hud.Find("TopBar")!;
            b.Row = row;
            b.Name = name;
            b.Fill = fill;
            b.Lost = lost;
            b.DayLabel = s.GameDay.GameObject;
        });
    }

    /// <summary>
    /// The only large popup that is not switched off at the end, so it is what the scene opens
    /// with.
    /// </summary>
    private static void BuildWelcome(GameScreens s, GameObject canvas)
    {
        // the day's popup dims the field beneath it, and everything it offers sits on it, clear of the spots
        var root = s.Welcome = UiFactory.Node(canvas, "WelcomePopup", Vector2.Zero, new Vector2(Camera.VirtualWidth, Camera.VirtualHeight));
        UiFactory.Guard(root);
        UiFactory.Dim(root, "WelcomeDim");
        var w = UiFactory.Panel(root, "WelcomePanel", new Vector2(0, -40), new Vector2(900, 1100));
        // The panel is 1100 high, so -550 is its top edge and the ribbon sits half above it.
        var ribbon = UiFactory.Node(w, "Ribbon", new Vector2(0, -550), new Vector2(560, 150));
        ribbon.AddComponent<UiImage>(i => { i.Color = Palette.PrimaryTop; i.GradientBottom = Palette.PrimaryBottom; i.CornerRadius = 50; i.OutlineColor = Palette.PrimaryOutline; i.OutlineWidth = 6; i.Shadow = true; });
        s.MenuDay = UiFactory.Label(ribbon, "MenuDayLabel", "Day 1", Vector2.Zero, new Vector2(520, 130), 96, FontKind.Title, Color.White, role: TextRole.Heading);
        s.MenuDay.OutlineColor = Palette.PrimaryOutline; s.MenuDay.OutlineWidth = 4; s.MenuDay.ShadowColor = Color.Transparent;
        UiFactory.Label(w, "Tagline", "The creatures of dusk are on the road.\nLight the lanterns and hold the keep!", new Vector2(0, -385), new Vector2(800, 130), 38, FontKind.Body, SubText);

        // the journey: three days per step, the current one lit
        const float stepsY = -205;
        var path = UiFactory.Node(w, "StepPath", new Vector2(0, stepsY), new Vector2(460, 12));
        path.AddComponent<UiImage>(i => { i.Color = Palette.Panel.Darken(0.3f); i.CornerRadius = 6; });
        // UIController takes entries 0, 1 and 2 one by one, so the array must keep at least three.
        s.WorldSteps = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The steps stand at -230, 0 and 230. The path is 460 wide, so its ends lie under the
            // centres of the outer slots.
            var at = new Vector2(-230 + i * 230, stepsY);
            var slot = UiFactory.Node(w, "StepSlot" + (i + 1), at, new Vector2(120, 120));
            slot.AddComponent<UiImage>(img => { img.Shape = ImageShape.Circle; img.Color = Palette.Panel.Darken(0.35f); img.OutlineColor = Palette.Rim.Darken(0.4f); img.OutlineWidth = 5; });
            // The lantern lies on the dark slot at the same point and starts hidden. Lighting a
            // step only means switching the lantern on, while the slot stays visible.
            var lit = Icon(w, "WorldStep" + (i + 1), HudIconKind.Lantern, at, 110);
            lit.SetActive(false);
            s.WorldSteps[i] = lit;
        }
        s.Start = UiFactory.Button(w, "StartButton", "START", new Vector2(0, 20), new Vector2(560, 180), () => { }, ButtonStyle.Primary, 90);

        // Three buttons of 268 with centres 282 apart leave gaps of 14 and reach from -416 to 416,
        // inside the 900 wide panel.
        s.Upgrades = UiFactory.Button(w, "UpgradeButton", "UPGRADES", new Vector2(-282, 225), new Vector2(268, 120), () => { }, ButtonStyle.Secondary, 40);
        s.Quests = UiFactory.Button(w, "QuestsButton", "QUESTS", new Vector2(0, 225), new Vector2(268, 120), () => { }, ButtonStyle.Secondary, 40);
        s.Shop = UiFactory.Button(w, "ShopButton", "SHOP", new Vector2(282, 225), new Vector2(268, 120), () => { }, ButtonStyle.Secondary, 40);
        s.Leave = UiFactory.Button(w, "LeaveButton", "MAIN MENU", new Vector2(0, 415), new Vector2(420, 110), () => { }, ButtonStyle.Secondary, 44);
    }

    /// <summary>
    /// Draws the title band of the pause popup and end pages. Callers pass a y at or near the
    /// popup's top edge, so the band overlaps it, and the label is 40 narrower than the band, which
    /// keeps 20 free on each side.
    /// </summary>
    private static GameObject Ribbon(GameObject parent, string text, float y, float width = 640)
    {
        var ribbon = UiFactory.Node(parent, "Title", new Vector2(0, y), new Vector2(width, 140));
        ribbon.AddComponent<UiImage>(i => { i.Color = Palette.PrimaryTop; i.GradientBottom = Palette.PrimaryBottom; i.CornerRadius = 50; i.OutlineColor = Palette.PrimaryOutline; i.OutlineWidth = 6; i.Shadow = true; });
        var label = UiFactory.Label(ribbon, "Label", text, Vector2.Zero, new Vector2(width - 40, 120), 78, FontKind.Title, Color.White, role: TextRole.Heading);
        label.OutlineColor = Palette.PrimaryOutline; label.OutlineWidth = 4; label.ShadowColor = Color.Transparent;
        return ribbon;
    }

    private static void BuildPause(GameScreens s, GameObject canvas)
    {
        var p = s.PausePopup = UiFactory.Panel(canvas, "PausePopup", new Vector2(0, -80), new Vector2(860, 900));
        Ribbon(p, "Paused", -450, 520);
        UiFactory.Label(p, "Hint", "The creatures wait for you.", new Vector2(0, -330), new Vector2(760, 60), 38, FontKind.Body, SubText);
        s.Continue = UiFactory.Button(p, "ContinueButton", "CONTINUE", new Vector2(0, 130), new Vector2(560, 170), () => { }, ButtonStyle.Primary, 72);
        s.PauseMenu = UiFactory.Button(p, "MenuButton", "MENU", new Vector2(0, 320), new Vector2(420, 120), () => { }, ButtonStyle.Secondary, 52);
        // Sits in the upper right corner and covers 275 to 385 across, inside the popup's half
        // width of 430 and clear of the buttons below.
        s.PauseSettings = UiFactory.Button(p, "PauseSettingsButton", "", new Vector2(330, -330), new Vector2(110, 110), () => { }, ButtonStyle.Secondary);
        Icon(s.PauseSettings.GameObject, "Icon", HudIconKind.Gear, Vector2.Zero, 64);
        p.SetActive(false);
    }

    /// <summary>
    /// Makes only the frame: ribbon, subtitle and menu button. The middle is left free for the
    /// reward group, double button and statistics, which both end pages share and which lie on the
    /// canvas above them.
    /// </summary>
    private static GameObject EndPage(GameScreens s, GameObject canvas, string name, string title, string subtitle, out UiButton menu)
    {
        var page = UiFactory.Panel(canvas, name, new Vector2(0, -40), new Vector2(920, 1320));
        Ribbon(page, title, -650, 700);
        UiFactory.Label(page, "Subtitle", subtitle, new Vector2(0, -520), new Vector2(820, 60), 40, FontKind.Body, SubText);
        menu = UiFactory.Button(page, "MenuButton", "MENU", new Vector2(0, 520), new Vector2(480, 150), () => { }, ButtonStyle.Primary, 64);
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Stacks the shared parts over the free middle of the end pages. As placed here, the reward
    /// covers y -425 to -295, the double button -260 to -120, its status line -120 to -70 and the
    /// statistics -45 to 345. The menu button of an end page starts at 405.
    /// </summary>
    private static void BuildRewards(GameScreens s, GameObject canvas)
    {
        var group = s.RewardGroup = UiFactory.Node(canvas, "RewardGroup", new Vector2(0, -360), new Vector2(560, 130));
        group.AddComponent<UiImage>(i => { i.Color = Palette.Panel.Darken(0.35f); i.CornerRadius = 60; i.OutlineColor = Palette.Gem; i.OutlineWidth = 5; });
        UiFactory.Label(group, "Caption", "REWARD", new Vector2(-130, 0), new Vector2(200, 60), 40, FontKind.Bold, SubText, role: TextRole.Label);
        Icon(group, "Gem", HudIconKind.Gem, new Vector2(40, 0), 80);
        s.RewardValue = UiFactory.Label(group, "RewardedGemsView", "0", new Vector2(178, 0), new Vector2(172, 90), 66, FontKind.Title, Color.White, TextAlign.Left, outline: true);
        UiFactory.Guard(group);
        group.SetActive(false);

        s.DoubleReward = UiFactory.Button(canvas, "DoubleRewardButton", "", new Vector2(0, -190), new Vector2(600, 140), () => { }, ButtonStyle.Secondary);
        Icon(s.DoubleReward.GameObject, "Video", HudIconKind.Video, new Vector2(-200, 0), 80);
        // Shifted 50 to the right to clear the video icon: the icon ends at -160 and the label's
        // box starts at -150.
        var dl = UiFactory.Label(s.DoubleReward.GameObject, "Label", "x2 REWARD", new Vector2(50, 0), new Vector2(400, 100), 56, FontKind.Title, Color.White);
        dl.OutlineColor = Palette.SecondaryOutline; dl.OutlineWidth = 3; dl.ShadowColor = Color.Transparent;
        // says why the button cannot be pressed: the next video still loading, or the day's videos spent
        // wider than the button: the longest status ("No more videos today — back tomorrow") fits on one line
        var status = UiFactory.Label(s.DoubleReward.GameObject, GameScreens.VideoStatusName, "", new Vector2(0, 95), new Vector2(820, 50), 32, FontKind.Bold, VideoOfferView.LoadingColor);
        // Added after the status label because it drives both the button and that line, and takes
        // them as references.
        s.DoubleReward.GameObject.AddComponent<VideoOfferView>(v => { v._button = s.DoubleReward; v._statusView = status; v._showReadyText = false; });
        UiFactory.Guard(s.DoubleReward.GameObject);
        s.DoubleReward.GameObject.SetActive(false);

        var stats = s.Statistics = UiFactory.Node(canvas, "StatisticsPopup", new Vector2(0, 150), new Vector2(760, 390));
        stats.AddComponent<UiImage>(i => { i.Color = Palette.Panel.Darken(0.3f); i.CornerRadius = 30; i.OutlineColor = Palette.Rim.Darken(0.3f); i.OutlineWidth = 4; });
        UiFactory.Guard(stats);
        // Rows are 115 apart around the middle of the box: index 0 at -115, 1 at 0 and 2 at 115.
        // The caption is also the start of the objects' names, so changing the wording renames
        // them. Only the value label is returned, as the rest does not change.
        UiText Row(int index, HudIconKind kind, string caption)
        {
            float y = -115 + index * 115;
            Icon(stats, caption + "Icon", kind, new Vector2(-300, y), 70);
            UiFactory.Label(stats, caption, caption, new Vector2(-60, y), new Vector2(380, 70), 42, FontKind.Bold, SubText, TextAlign.Left, role: TextRole.Label);
            return UiFactory.Label(stats, caption + "Value", "0", new Vector2(250, y), new Vector2(220, 80), 58, FontKind.Title, Color.White, TextAlign.Right, outline: true);
        }
        s.EnemiesKilled = Row(0, HudIconKind.Skull, "Enemies defeated");
        s.DamageHit = Row(1, HudIconKind.Bolt, "Damage dealt");
        s.TowersCreated = Row(2, HudIconKind.Tower, "Towers built");
        stats.SetActive(false);
    }

    private static void BuildUpgradePanel(GameScreens s, GameObject canvas)
    {
        var panel = s.UpgradePanel = UiFactory.Panel(canvas, "UpgradePanel", new Vector2(0, 0), new Vector2(980, 1560));
        // The pages cover -600 to 740 of a panel that reaches from -780 to 780. The strip left at
        // the top holds the tabs, which cover -750 to -650.
        var pagesRoot = UiFactory.Node(panel, "Pages", new Vector2(0, 70), new Vector2(920, 1340));
        // The number of pages comes from PageTitles, and each title also names its page object and
        // tab, so a new page starts with a new title.
        s.Pages = new GameObject[GameScreens.PageTitles.Length];
        for (int i = 0; i < s.Pages.Length; i++)
        {
            var page = UiFactory.Node(pagesRoot, GameScreens.PageTitles[i] + "Page", Vector2.Zero, new Vector2(920, 1340));
            // Stops presses on an empty part of the page from reaching what lies behind it.
            page.GetComponent<UiRect>()!.BlocksInput = true;
            page.AddComponent<UiImage>(img => { img.Color = Palette.PanelLight.Lighten(0.05f); img.GradientBottom = Palette.PanelLight; img.CornerRadius = 30; });
            UiFactory.Label(page, "Title", GameScreens.PageTitles[i], new Vector2(0, -580), new Vector2(700, 110), 84, FontKind.Title, Palette.Rim, outline: true, role: TextRole.Heading);
            s.Pages[i] = page;
        }
        // The value passed is the last tab's index, 3 for four pages, and not the number of pages.
        s.Tabs = pagesRoot.AddComponent<TabsController>(t => t.tabCount = s.Pages.Length - 1);
        s.TabButtons = new UiButton[s.Pages.Length];
        // A second loop, so the page objects all exist before the tabs. Tabs of 220 stand at -345,
        // -115, 115 and 345, which leaves 10 between them; a fifth would be centred at 575,
        // outside the panel's half width of 490.
        for (int i = 0; i < s.Pages.Length; i++)
        {
            var page = s.Pages[i];
            // the scene binds the press to the upgrade panel's page switch, which raises the chosen tab
            var tab = UiFactory.Button(panel, GameScreens.PageTitles[i] + "Tab", GameScreens.PageTitles[i], new Vector2(-345 + i * 230, -700), new Vector2(220, 100), () => { }, ButtonStyle.Secondary, 40);
            // The highlight gets its page and its button, so each tab can follow its own page
            // without knowing the others.
            tab.GameObject.AddComponent<TabHighlight>(h => { h.Page = page; h.Button = tab; });
            s.TabButtons[i] = tab;
            // pages are shown one at a time by the page switch
            page.SetActive(false);
        }
        // Centred near the panel's upper right corner at (490, -780), so it overlaps the edge and
        // stays clear of the last tab, which ends at 455 across and starts at -750.
        s.ClosePanel = UiFactory.Button(panel, "CloseButton", "", new Vector2(445, -808), new Vector2(110, 110), () => { }, ButtonStyle.Danger);
        Icon(s.ClosePanel.GameObject, "Icon", HudIconKind.Close, Vector2.Zero, 56);
        // Both the panel and its pages are now off, so showing one takes two steps: switching the
        // panel on and then choosing a page, as ShowPanelPage in GameSceneBuilder does.
        panel.SetActive(false);
    }
}
