/*
 * Builds the complete game scene in code through one call to Build, which runs a fixed series of
 * steps. The playfield and the interface come first, because the controllers, button bindings,
 * tutorial and key commands all take references to their objects. Playfield carries the field's
 * objects between steps and GameScreens those of the interface, while the controllers returned by
 * some steps are passed on to later ones. The nested Data class supplies the authored tables,
 * loading each on first use and sharing it afterwards. SceneWiring.Check runs last, on the fully
 * wired scene.
 */
using System.Numerics;
using Lightkeep.Quests;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Physics;
using Lightkeep.Engine.Rendering;
using Lightkeep.Progression;
using Lightkeep.Towers;
using Lightkeep.Art;
using Lightkeep.Player;
using Lightkeep.Screens;
using Lightkeep.Waves;

namespace Lightkeep.Scenes;

/// <summary>
/// The game scene: the day's playfield, the wave, tower, tap, economy, level-up, feedback, screen and tutorial
/// controllers, and the interface. The field is 9 × 16 world units: enemies enter at the top, walk down the
/// path to the keep's wall (the finish line) and the towers stand on the spots below it.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>
    /// An alias for the wall's height, so the finish object placed in BuildField and outside
    /// readers of this constant use the same number.
    /// </summary>
    public const float FinishLineY = Field.WallY;

    /// <summary>Authored data read once per process and checked at start-up.</summary>
    public static class Data
    {
        /// <summary>
        /// An attribute argument has to be a compile-time constant, so the shared reason text is a
        /// const.
        /// </summary>
        private const string ReadOnce = "authored data, read once per process";
        /// <summary>
        /// These fields start as null and are filled by the first read of the matching property.
        /// Nothing here sets them back, so the loaded data carries over from one Build to the next.
        /// </summary>
        [KeptOnReset(ReadOnce)] private static IReadOnlyList<TowerLevel>? _towers;
        [KeptOnReset(ReadOnce)] private static SpawnArea? _spawn;
        [KeptOnReset(ReadOnce)] private static List<Ability>? _abilities;
        [KeptOnReset(ReadOnce)] private static List<QuestSO>? _quests;
        [KeptOnReset(ReadOnce)] private static IReadOnlyList<SkillSO>? _skills;

        /// <summary>
        /// With ??= the loader runs on the first read and its result is stored, so later reads
        /// return the same instance. If the loader throws, the field stays null and the next read
        /// tries again.
        /// </summary>
        public static IReadOnlyList<TowerLevel> Towers => _towers ??= TowerTable.LoadDefault();
        public static SpawnArea Spawn => _spawn ??= SpawnArea.LoadDefault();
        /// <summary>
        /// Callers share this one List, so a change made to it would still be there the next time
        /// the scene is built. The icon set comes from the class that draws the icons, so the
        /// loader is given the current one.
        /// </summary>
        public static List<Ability> Abilities => _abilities ??= AbilityPool.LoadDefault(AbilityIconGraphic.KnownIcons);
        public static List<QuestSO> Quests => _quests ??= QuestCatalog.LoadDefault();
        public static IReadOnlyList<SkillSO> Skills => _skills ??= SkillData.LoadDefault(SkillIconGraphic.KnownIcons);

        /// <summary>Reads every data file so that a broken one stops the game at launch, naming the file and field.</summary>
        public static void Validate()
        {
            // Reading the property is what triggers the load, so the value itself is discarded. An
            // exception from one loader leaves the method at once, and the entries after it are
            // not read.
            _ = Towers;
            _ = Spawn;
            _ = Abilities;
            _ = Quests;
            _ = Skills;
            // The shop offer has no cache field in this class. It is read here only so that it is
            // evaluated at the same moment as the rest.
            _ = ShopOffer.Default;
        }
    }

    /// <summary>
    /// Call it with the engine whose active scene is to be filled. The order of the steps follows
    /// their arguments: a step can only move up as far as the objects it takes already exist.
    /// </summary>
    public static void Build(GameEngine engine)
    {
        SceneCatalog.AddSystems(engine);
        SceneCatalog.AddCamera(engine, Palette.Grass1);
        // Data.Towers is read here, so if Validate has not run before, a failure to load the
        // towers shows up at this point.
        GameTemplates.RegisterTowers(engine, Data.Towers);

        var field = BuildField(engine);
        var screens = BuildInterface(engine);
        BuildWorldControllers(engine, field, screens);
        var factory = BuildPlayControllers(engine, field, screens);
        var ui = BuildScreenController(engine, screens);
        // The handlers are methods of these particular instances, so both the screen controller
        // and the tower factory must exist before the buttons are bound.
        BindButtons(screens, ui, factory);
        var levelUpScreen = BuildLevelUpAndQuests(engine, screens);
        BuildTutorial(engine, screens);
        AddPlayerTargets(screens, ui, factory, levelUpScreen);
        AddKeyCommands(engine, screens, ui, levelUpScreen);
        // The check looks at the scene as it stands now, so anything wired after this line would
        // not be covered by it.
        SceneWiring.Check(engine.ActiveScene);
    }

    /// <summary>The objects of the playfield the controllers are wired to.</summary>
    private sealed record Playfield(GameObject World, GameObject Meadow, GameObject Dusk, GameObject Spots,
        GameObject MinX, GameObject MaxX, GameObject MinY, GameObject MaxY);

    /// <summary>The day's two backdrops, the keep's wall as the finish line, the tower spots and the tap area's corners.</summary>
    private static Playfield BuildField(GameEngine engine)
    {
        // Every object made in this method hangs under World, the object later handed to
        // WorldScreenScaler, so positions below are local to it and the field can be fitted as one
        // piece.
        var world = engine.CreateObject("World");
        var meadow = engine.CreateObject("PropsWorld1", world.Transform);
        // Both backdrops get the same sorting order and stay active here. WorldGameController
        // receives the two objects in BuildWorldControllers.
        FieldBackdrop.AddTo(meadow, dusk: false, sortingOrder: -100);
        var dusk = engine.CreateObject("PropsWorld2", world.Transform);
        FieldBackdrop.AddTo(dusk, dusk: true, sortingOrder: -100);

        var finish = engine.CreateObject("FinishLine", world.Transform);
        finish.Tag = Tags.Finish;
        finish.Transform.LocalPosition = new Vector3(0, FinishLineY, 0);
        // The box is 9.2 units wide on a field of 9, so it reaches from -4.6 to 4.6 and sticks out
        // 0.1 on each side. A creature walking at the very edge still meets it.
        finish.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(9.2f, 0.3f));
        // HealthFraction is reached through the type and not through an instance, because the
        // ResourceController object is only created later, in BuildPlayControllers. The component
        // is kept in a local because the lights below refer to it.
        var keep = finish.AddComponent<KeepVisual>(v => { v.SortingOrder = KeepVisual.GroundOrder; v.Health = ResourceController.HealthFraction; });
        finish.AddComponent<KeepLightsVisual>(v => { v.Keep = keep; v.SortingOrder = -20; });

        var spots = TowerSpotsBuilder.Build(engine, world.Transform);

        // A marker is an empty object that only holds a position. TapAttackController takes the
        // transforms, so the bounds belong to the World hierarchy and are not fixed numbers.
        GameObject Marker(string name, float x, float y)
        {
            var m = engine.CreateObject(name, world.Transform);
            m.Transform.LocalPosition = new Vector3(x, y, 0);
            return m;
        }
        // Each marker carries one bound and leaves the other coordinate at 0. The horizontal
        // bounds mirror each other around x = 0, while bottom and top are separate values.
        var minX = Marker("TapMinX", -Field.TapAreaHalfWidth, 0);
        var maxX = Marker("TapMaxX", Field.TapAreaHalfWidth, 0);
        var minY = Marker("TapMinY", 0, Field.TapAreaBottom);
        var maxY = Marker("TapMaxY", 0, Field.TapAreaTop);
        return new Playfield(world, meadow, dusk, spots, minX, maxX, minY, maxY);
    }

    private static GameScreens BuildInterface(GameEngine engine)
    {
        // The shop page object is created inside GameScreensBuilder.Build, so its content can only
        // be added afterwards. The skill and quest pages are filled in later steps.
        var screens = GameScreensBuilder.Build(engine);
        ShopPageBuilder.Build(screens.ShopPage);
        return screens;
    }

    /// <summary>The clock, the world number with its backdrop, and the screen fitting.</summary>
    private static void BuildWorldControllers(GameEngine engine, Playfield field, GameScreens screens)
    {
        var controllers = engine.CreateObject("WorldController");
        controllers.AddComponent<TimeController>();
        controllers.AddComponent<WorldGameController>(w => { w._propesWorld1 = field.Meadow; w._propesWorld2 = field.Dusk; });
        // The scaler gets the root of the field and the root of the interface, so it can fit both
        // to the same screen.
        controllers.AddComponent<WorldScreenScaler>(s => { s.WorldObject = field.World; s.CanvasObject = screens.Canvas; });
    }

    /// <summary>Waves, spawner, tower factory, tap attack, resources and the coin fly-outs. Returns the tower factory.</summary>
    private static TowerFactoryController BuildPlayControllers(GameEngine engine, Playfield field, GameScreens screens)
    {
        var waves = engine.CreateObject("LevelController");
        waves.AddComponent<LevelController>(l =>
        {
            l._waveLabel = screens.WaveLabel;
            l._levelLabel = screens.BossLabel;
            l._waveFillBar = screens.WaveFill;
            // The fill's rectangle is one unit wide, so its x scale equals its width in units. A
            // full bar therefore needs the track's width as its scale, and a half-full one needs
            // half of that.
            l._waveFillBarScaleForFull = PlayHud.WaveTrackWidth;
            // Tier numbers count from 0 while the fields count from first, so the fourth level
            // takes tier 3.
            l._firstLevelEnemiesList = GameTemplates.TierList(0);
            l._secondLevelEnemiesList = GameTemplates.TierList(1);
            l._thirdLevelEnemiesList = GameTemplates.TierList(2);
            l._fourthLevelEnemiesList = GameTemplates.TierList(3);
            l._bossEnemiesList = GameTemplates.BossList();
        });
        var spawner = engine.CreateObject("EnemyFactory").AddComponent<EnemyFactoryController>();
        // The spawn area is applied to the component that AddComponent returns, after it has been
        // added, and not in a set-up callback as with the others.
        spawner.ApplySpawnArea(Data.Spawn);

        // The factory receives the one parent object of all spots, as returned by
        // TowerSpotsBuilder.
        var factory = engine.CreateObject("TowerFactory").AddComponent<TowerFactoryController>(f => f.towerSpots = field.Spots);
        engine.CreateObject("TapAttack").AddComponent<TapAttackController>(t =>
        {
            t._strikeEffectTemplate = GameTemplates.TapStrike();
            t._minXPosition = field.MinX.Transform;
            t._maxXPosition = field.MaxX.Transform;
            t._minYPosition = field.MinY.Transform;
            t._maxYPosition = field.MaxY.Transform;
        });

        // This controller gets the build button and its price label, but the press itself is bound
        // to the tower factory in BindButtons.
        engine.CreateObject("ResourceController").AddComponent<ResourceController>(r =>
        {
            r.buildButton = screens.BuildButton;
            r.buildPriceLabel = screens.BuildPrice;
            r.GoldView = screens.GoldView;
            r.GemsView = screens.GemsView;
            r.GoldIcon = screens.GoldIcon;
            r.GemIcon = screens.GemIcon;
            r.HPValue = screens.HpValue;
            r.HPView = screens.HpView;
            r.HPIcon = screens.HpIcon;
            r._frostZoneTemplate = GameTemplates.FrostZone();
            r._poisonZoneTemplate = GameTemplates.PoisonZone();
            r._spikesZoneTemplate = GameTemplates.SpikesZone();
        });

        engine.CreateObject("GoldEffect").AddComponent<GoldEffectController>(g =>
        {
            // The targets are the HUD icons' transforms and not copied positions, so the fly-outs
            // can aim at wherever the icons are at that moment.
            g._goldTarget = screens.GoldIcon.Transform;
            g._gemTarget = screens.GemIcon.Transform;
            g._enemyCoinTemplate = FeedbackTemplates.Coin();
            g._enemyGemTemplate = FeedbackTemplates.Gem();
        });
        return factory;
    }

    /// <summary>The screen controller, and the tabbed panel of skills, quests and shop that it opens.</summary>
    private static UIController BuildScreenController(GameEngine engine, GameScreens screens)
    {
        // Declared before the controller because the ShowPanelPage lambda captures the variable.
        // The panel is only built further down, and until then the ?. in the lambda skips the
        // call.
        UpgradePanel? skills = null;
        var ui = engine.CreateObject("UIController").AddComponent<UIController>(u =>
        {
            u._fade = screens.Fade;
            u._menuDayLabel = screens.MenuDay;
            u._gameDayLabel = screens.GameDay;
            u._waveInfo = screens.WaveInfo;
            u._buildBtn = screens.BuildButtonObject;
            u._playerStats = screens.Hud;
            u._welcomePopup = screens.Welcome;
            u._worldStep1 = screens.WorldSteps[0];
            u._worldStep2 = screens.WorldSteps[1];
            u._worldStep3 = screens.WorldSteps[2];
            u._pauseBtn = screens.Pause;
            u._pausePopup = screens.PausePopup;
            u._upgradeBtn = screens.Upgrades.GameObject;
            u._questsBtn = screens.Quests;
            u._shopBtn = screens.Shop;
            u._upgradePanel = screens.UpgradePage;
            u._questsPanel = screens.QuestsPage;
            u._shopPanel = screens.ShopPage;
            u._damagePopup = FeedbackTemplates.DamagePopup();
            u._hitEffectTemplate = GameTemplates.HitEffect();
            u._frostEffectTemplate = GameTemplates.FrostEffect();
            u._poisonEffectTemplate = GameTemplates.PoisonEffect();
            u._spikesEffectTemplate = GameTemplates.SpikesEffect();
            u._worldCompletedPageBlur = screens.WorldCompletedPage;
            u._gameOverPageBlur = screens.GameOverPage;
            u._rewardedGemsView = screens.RewardValue;
            u._doubleRewardOfferBtn = screens.DoubleReward;
            u._gameStatisticPopup = screens.Statistics;
            u._enemiesKilledValue = screens.EnemiesKilled;
            u._damageHitValue = screens.DamageHit;
            u._towersCreatedValue = screens.TowersCreated;
            u.LeaveQuestion = screens.LeaveQuestion;
            // The whole panel is switched on first, since its pages cannot show while their parent
            // is off. Then the tab is raised and the skill panel opens on the matching page name,
            // for example QuestsPage at index 2 gives QuestsNav.
            u.ShowPanelPage = page =>
            {
                screens.UpgradePanel.SetActive(true);
                screens.Tabs.SetTabFront(page);
                skills?.OpenOn(NavOf(screens, page));
            };
            u.PanelsClosed = () => screens.UpgradePanel.SetActive(false);
        });
        // GameScreensBuilder leaves the pause button active, and the scene starts on the day's
        // popup, so it is hidden here.
        screens.Pause.GameObject.SetActive(false);
        // From this assignment on, the lambda above sees the real panel. The builder only gets the
        // upgrade and defense pages, so the other two pages and the four tab buttons are handed
        // over in the lines below.
        skills = SkillPagesBuilder.Build(screens.UpgradePage, screens.DefensePage, Data.Skills);
        skills._questsPage = screens.QuestsPage;
        skills._shopNavPage = screens.ShopPage;
        skills._upgradeNavBtn = screens.TabButtons[GameScreens.UpgradePageIndex].GameObject;
        skills._defenseNavBtn = screens.TabButtons[GameScreens.DefensePageIndex].GameObject;
        skills._questsNavBtn = screens.TabButtons[GameScreens.QuestsPageIndex].GameObject;
        skills._shopNavBtn = screens.TabButtons[GameScreens.ShopPageIndex].GameObject;
        // TabButtons, Pages and PanelNavs are read with the same index, so they must keep one
        // order and length. The page and name are copied into locals because a handler capturing i
        // itself would see its value after the loop.
        for (int i = 0; i < screens.TabButtons.Length; i++)
        {
            var page = screens.Pages[i];
            string nav = PanelNavs[i];
            screens.TabButtons[i].OnClick = () =>
            {
                screens.Tabs.SetTabFront(page);
                skills.ChangeNav(nav);
            };
        }
        return ui;
    }

    /// <summary>
    /// GameScreensBuilder creates the buttons with presses that do nothing, and this method
    /// replaces them. The tab buttons are bound separately in BuildScreenController.
    /// </summary>
    private static void BindButtons(GameScreens screens, UIController ui, TowerFactoryController factory)
    {
        screens.Start.OnClick = ui.StartGame;
        screens.Leave.OnClick = ui.GoToMenu;
        screens.Upgrades.OnClick = ui.ShowUpgradePanel;
        screens.Quests.OnClick = ui.ShowQuestsPanel;
        screens.Shop.OnClick = ui.ShowShopPanel;
        screens.ClosePanel.OnClick = ui.CloseUpgradePanel;
        screens.Pause.OnClick = ui.Pause;
        screens.Speed.OnClick = ui.IncreaseGameSpeed;
        screens.Continue.OnClick = ui.Continue;
        screens.PauseMenu.OnClick = ui.GoToMenu;
        screens.PauseSettings.OnClick = screens.Settings.Open;
        screens.LeaveYes.OnClick = ui.ConfirmLeave;
        screens.LeaveNo.OnClick = ui.CancelLeave;
        screens.GameOverMenu.OnClick = ui.GoToMenu;
        screens.WorldMenu.OnClick = ui.GoToMenu;
        screens.DoubleReward.OnClick = ui.DoubleRewardByAd;
        screens.BuildButton.OnClick = factory.CreateTower;
    }

    private static LevelUpScreen BuildLevelUpAndQuests(GameEngine engine, GameScreens screens)
    {
        // The controller is made first because the screen builder takes it as an argument.
        var levelUp = engine.CreateObject("LevelUpController").AddComponent<LevelUpController>(l => l._abilities = Data.Abilities);
        var levelUpScreen = LevelUpScreenBuilder.Build(screens.Canvas, levelUp);
        QuestPageBuilder.Build(engine, screens.QuestsPage, Data.Quests);
        return levelUpScreen;
    }

    private static void AddPlayerTargets(GameScreens screens, UIController ui, TowerFactoryController factory, LevelUpScreen levelUpScreen)
    {
        // Each end page is paired with its own menu button, so a pair must not be mixed when pages
        // are added.
        ui.GameObject.AddComponent<PlayerTargets>(p => p.Game = new GameTargets(
            screens.Welcome, screens.Start, screens.BuildButton, screens.Continue, screens.DoubleReward,
            new[] { new EndPageTargets(screens.GameOverPage, screens.GameOverMenu), new EndPageTargets(screens.WorldCompletedPage, screens.WorldMenu) },
            levelUpScreen, factory));
    }

    /// <summary>Escape closes the topmost popup first; with nothing open it pauses a run in play.</summary>
    private static void AddKeyCommands(GameEngine engine, GameScreens screens, UIController ui, LevelUpScreen levelUpScreen)
    {
        // what Enter presses on each page
        foreach (var main in new[] { screens.Start, screens.Continue, screens.GameOverMenu, screens.WorldMenu, screens.LeaveYes })
            main.IsMain = true;
        // The entries are added from the topmost layer down: video, leave question, settings,
        // tabbed panel, pause popup. Settings can be opened from the pause popup, so they must
        // come before it, or Escape would resume the run with the settings still open.
        engine.CreateObject("KeyCommands").AddComponent<KeyCommands>(k =>
        {
            k.EscapeWithNothingOpen = ui.Pause;
            k.SpaceWithNothingOpen = ui.Pause;
            k.SpeedButton = screens.Speed;
            k.BuildButton = screens.BuildButton;
            // ToArray takes the cards' buttons once, at this moment, so the level-up screen must
            // already have created its cards.
            k.CardButtons = levelUpScreen.Cards.Select(c => c.Choose).ToArray();
        })
            .Add(() => Services.GameServices.Ads.IsVideoShowing, () => Services.GameServices.Ads.CloseVideo())
            .Add(() => ui.IsLeaveQuestionOpen, ui.CancelLeave)
            .Add(() => screens.Settings.IsOpen, screens.Settings.Back)
            .Add(() => screens.UpgradePanel.ActiveSelf, ui.CloseUpgradePanel)
            .Add(() => screens.PausePopup.ActiveSelf, ui.Continue, spaceCloses: true);
    }

    /// <summary>The page names of the tabbed panel's switch, in tab order.</summary>
    private static readonly string[] PanelNavs = { UpgradePanel.UpgradeNav, UpgradePanel.DefenseNav, UpgradePanel.QuestsNav, UpgradePanel.ShopNav };

    /// <summary>
    /// Array.IndexOf returns -1 for a page that is not in the list, and Math.Max turns that into 0,
    /// so an unknown page opens as the upgrade page. ShopPage at index 3 gives ShopNav.
    /// </summary>
    private static string NavOf(GameScreens screens, GameObject page) => PanelNavs[Math.Max(0, Array.IndexOf(screens.Pages, page))];

    private static void BuildTutorial(GameEngine engine, GameScreens screens)
    {
        // The parts share the UI layer and are stacked by sorting order: the dimming at 200, the
        // ring at 201, the texts at 205 and the hand at 210, so the hand is drawn over everything
        // else in the lesson.
        var root = engine.CreateObject("Tutorial");
        var fade = engine.CreateObject("TutorialFade", root.Transform);
        var circle = engine.CreateObject("TutorialCircle", root.Transform);
        fade.AddComponent<TutorialDimVisual>(d => { d.Circle = circle; d.SortingLayer = Drawable.UiLayer; d.SortingOrder = 200; });
        // at this scale the spotlight hugs the BUILD button; the lesson's growth steps then open it onto the spots
        circle.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        circle.AddComponent<SpotlightRingVisual>(v => { v.SortingLayer = Drawable.UiLayer; v.SortingOrder = 201; });
        var hand = engine.CreateObject("TutorialHand", root.Transform);
        hand.AddComponent<HandVisual>(v => { v.SortingLayer = Drawable.UiLayer; v.SortingOrder = 210; });
        var text = engine.CreateObject("TutorialText", root.Transform);
        text.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var label = text.AddComponent<TextRenderer>(t =>
        {
            t.FontSize = 0.46f;
            t.OutlineWidth = 0.06f;
            t.SortingLayer = Drawable.UiLayer;
            t.SortingOrder = 205;
        });
        // The number of renderers follows the controller's list of hint lines, so a line added
        // there gets a renderer here.
        var hint = new TextRenderer[TutorialController.BuildHintLines.Length];
        for (int i = 0; i < hint.Length; i++)
        {
            var line = engine.CreateObject("TutorialHint" + (i + 1), text.Transform);
            // Lines are placed relative to the main text and step down by 0.42: the first at
            // -0.62, the second at -1.04.
            line.Transform.LocalPosition = new Vector3(0, -0.62f - 0.42f * i, 0);
            hint[i] = line.AddComponent<TextRenderer>(t =>
            {
                t.Font = FontKind.Bold;
                t.FontSize = 0.32f;
                t.Color = Palette.Gold;
                t.OutlineWidth = 0.05f;
                t.SortingLayer = Drawable.UiLayer;
                t.SortingOrder = 205;
            });
        }
        // These three start switched off. The text objects stay active but are given no wording
        // here.
        fade.SetActive(false);
        circle.SetActive(false);
        hand.SetActive(false);
        // The controller is added last, so every part it refers to already exists and is in its
        // starting state.
        root.AddComponent<TutorialController>(t =>
        {
            t._tutorialPrase = label;
            t._fade = fade;
            t._circleMask = circle;
            t._hand = hand;
            t._buildButton = screens.BuildButtonObject;
            t._playerStats = screens.Hud;
            t._buildHint = hint;
        });
    }
}
