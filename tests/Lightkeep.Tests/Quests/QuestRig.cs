using Lightkeep.Tests.Game;
using System.Numerics;
using Lightkeep.Quests;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Audio;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.Storage;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Audio;
using Lightkeep.Screens;

namespace Lightkeep.Tests.Quests;

/// <summary>
/// A small game scene with the sound player, the resource controller, a canvas with a quests page shaped like
/// the game's (920 × 1340, title at y −580) and the quest page built on it; opened and started.
/// </summary>
internal sealed class QuestRig
{
    public const int SceneIndex = 1;
    public const float Frame = 1f / 60f;

    public required GameEngine Engine;
    private IReadOnlyList<QuestSO> _quests = [];

    public QuestsController Controller => Engine.Find(QuestPageBuilder.ControllerName)!.GetComponent<QuestsController>()!;
    public GameObject Page => Engine.Find("QuestsPage")!;
    public GameObject PageTitle => Page.Transform.GetChild(0).GameObject;
    public List<QuestView> Cards => Controller._questsViews;
    public QuestView Card(string key) => Cards.Single(c => c.GetKey() == key);
    public SilentSoundBackend Sounds => (SilentSoundBackend)Engine.Sound;

    public static QuestRig Create(IReadOnlyList<QuestSO> quests, bool pageShown = false, Action<IKeyValueStore>? saved = null)
    {
        StaticState.ResetAll();
        saved?.Invoke(GameServices.Store);
        var engine = new GameEngine(1);
        engine.Log.GameSink = _ => { };
        var rig = new QuestRig { Engine = engine, _quests = quests };
        engine.RegisterScene(SceneIndex, "QuestsScene", e => rig.BuildScene(e, pageShown));
        engine.LoadSceneNow(SceneIndex);
        rig.Run(2);
        rig.Sounds.ClearLog();
        return rig;
    }

    private void BuildScene(GameEngine engine, bool pageShown)
    {
        engine.CreateObject("Audio").AddComponent<AudioController>(a => a._sounds = AudioController.LoadAuthoredSounds());
        engine.CreateObject("ResourceController").AddComponent<ResourceController>(r => StandInWiring.Fill(r, engine));
        var canvas = UiFactory.Canvas(engine, "Canvas");
        var page = UiFactory.Node(canvas, "QuestsPage", new Vector2(0, 70), new Vector2(920, 1340));
        UiFactory.Label(page, "Title", "Quests", new Vector2(0, -580), new Vector2(700, 110), 84, FontKind.Title);
        page.SetActive(pageShown);
        QuestPageBuilder.Build(engine, page, _quests);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    /// <summary>Leaves the scene and opens it again, as going to the menu and back does.</summary>
    public void Reload()
    {
        Engine.LoadScene(SceneIndex);
        Run(2);
    }

    public static QuestSO Quest(string key, int goal = 10, int goalStep = 5, int reward = 5, int rewardStep = 2) => new()
    {
        Key = key,
        LabelBeforeValue = "Do",
        LabelAfterValue = "things",
        DefaultValue = goal,
        ValueIncrease = goalStep,
        DefaultReward = reward,
        RewardIncrease = rewardStep,
    };

    /// <summary>One quest of every key, each far from done; the tower-level quest aims at level 3.</summary>
    public static List<QuestSO> EveryKey() =>
        SavedKeys.QuestKeys.Select(k => Quest(k, goal: k == SavedKeys.BuildTowerLevelKey ? 3 : 10, goalStep: 1)).ToList();

    public static int Stored(string key) => GameServices.Store.GetInt(key);

    public static float Width(QuestView card) => card._fillBar!.GetComponent<UiRect>()!.Size.X;
}
