/*
 * Builds an engine with the upgrade panel on it for tests, already started and quiet. Create
 * resets the statics, seeds the store and the gem total, builds the scene inside Engine.Build and
 * then runs two frames before handing the rig over. Tests act through Upgrades, the cards or
 * Frames, and read results from the objects, GemChanges and the sound log. The gem total, store
 * and event hub are static, so a new rig replaces the state an earlier one relied on.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Audio;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Art;
using Lightkeep.Audio;
using Lightkeep.Screens;

namespace Lightkeep.Tests.Skills;

/// <summary>
/// A canvas with a panel of the game's four pages and four tab buttons, the skill cards built on the first two
/// pages, and the sound player; opened and started. The upgrade page is the later of the two skill pages, as
/// the two-page panel expects.
/// </summary>
internal sealed class SkillRig
{
    public const float PageWidth = 920, PageHeight = 1340;

    public required GameEngine Engine;
    public required GameObject Panel;
    public required UpgradePanel Upgrades;
    public required GameObject UpgradePage, DefensePage, QuestsPage, ShopPage;
    public required GameObject UpgradeTab, DefenseTab, QuestsTab, ShopTab;
    public readonly List<bool> GemChanges = new();

    /// <summary>
    /// The cast throws if the engine runs with another sound backend.
    /// </summary>
    public SilentSoundBackend Sounds => (SilentSoundBackend)Engine.Sound;
    public int Played(string key) => Sounds.Played.Count(p => p.ClipName == key);
    public List<SkillView> Cards => Upgrades._skillObjects.Select(o => o.GetComponent<SkillView>()!).ToList();
    /// <summary>
    /// Single throws when no card, or more than one, carries the key.
    /// </summary>
    public SkillView Card(string key) => Cards.Single(c => c._key == key);

    public static SkillRig Create(IReadOnlyList<SkillSO>? skills = null, float gems = 0, Action<Lightkeep.Engine.Storage.IKeyValueStore>? saved = null)
    {
        // The reset has to come first, or it would wipe the saved values and gems that the panel
        // is to find when it starts.
        StaticState.ResetAll();
        saved?.Invoke(GameServices.Store);
        ResourceController.Gems = gems;
        var engine = new GameEngine(1);
        engine.Log.GameSink = _ => { };
        // Assigned inside the Build callback, so the lines after Build rely on the callback having
        // run by then.
        SkillRig rig = null!;
        engine.Build(() =>
        {
            engine.CreateObject("Audio").AddComponent<AudioController>(a => a._sounds = AudioController.LoadAuthoredSounds());
            var canvas = UiFactory.Canvas(engine, "Canvas");
            var panel = UiFactory.Node(canvas, "Pages", Vector2.Zero, new Vector2(PageWidth, PageHeight));
            GameObject Page(string name) => UiFactory.Node(panel, name, Vector2.Zero, new Vector2(PageWidth, PageHeight));
            GameObject Tab(string name, float x) => UiFactory.Node(canvas, name, new Vector2(x, -700), new Vector2(200, 100));
            var defense = Page("DefensePage");
            // Created after the defense page, which gives it sibling index 1 under the panel; the
            // tab-order tests count on that.
            var upgrade = Page("UpgradePage");
            var quests = Page("QuestsPage");
            var shop = Page("ShopPage");
            var upgrades = SkillPagesBuilder.Build(upgrade, defense, skills ?? SkillData.LoadDefault(SkillIconGraphic.KnownIcons));
            upgrades._upgradeNavBtn = Tab("UpgradeTab", -300);
            upgrades._defenseNavBtn = Tab("DefenseTab", -100);
            upgrades._questsNavBtn = Tab("QuestsTab", 100);
            upgrades._shopNavBtn = Tab("ShopTab", 300);
            upgrades._questsPage = quests;
            upgrades._shopNavPage = shop;
            rig = new SkillRig
            {
                Engine = engine,
                Panel = panel,
                Upgrades = upgrades,
                UpgradePage = upgrade,
                DefensePage = defense,
                QuestsPage = quests,
                ShopPage = shop,
                UpgradeTab = upgrades._upgradeNavBtn,
                DefenseTab = upgrades._defenseNavBtn,
                QuestsTab = upgrades._questsNavBtn,
                ShopTab = upgrades._shopNavBtn,
            };
        });
        // Subscribed after the build, so GemChanges holds what is raised during the two start-up
        // frames and later.
        EventHub.OnGemsAmountChanged += rig.GemChanges.Add;
        rig.Frames(2);
        // Empties the log after start-up, so Played counts only what the test itself sets off.
        rig.Sounds.ClearLog();
        return rig;
    }

    public void Frames(int count)
    {
        // A fixed step of a sixtieth of a second: 60 frames make one second of game time.
        for (int i = 0; i < count; i++) Engine.Frame(1f / 60f);
    }

    /// <summary>
    /// The key doubles as title and description.
    /// </summary>
    public static SkillSO Skill(string key, float defaultValue, float step, int price, int priceStep, string unit = "",
        SkillPage page = SkillPage.Upgrade) => new()
        {
            Key = key,
            Title = key,
            Description = key,
            Icon = SkillIconGraphic.MaxHealth,
            DefaultValue = defaultValue,
            IncreaseValueStep = step,
            DefaultPrice = price,
            IncreasePriceStep = priceStep,
            CurrencyLabel = unit,
            Page = page,
        };
}
