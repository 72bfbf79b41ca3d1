using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Waves;

namespace Lightkeep.Quests;

/// <summary>
/// Builds one card per quest on the quests page and advances the quests as the game's events come in. It lives
/// on an object that stays active for the whole game scene, apart from the page, so quests count during runs
/// while the page is hidden; the cards store every step at once and show it when the page opens.
/// </summary>
public sealed class QuestsController : Behaviour
{
    // ----- scene data -----
    public Template? _questTemplate;
    /// <summary>The quests, in display order.</summary>
    public List<QuestSO> _quests = new();
    /// <summary>The cards, in creation order (the order of <see cref="_quests"/>).</summary>
    public List<QuestView> _questsViews = new();
    /// <summary>The object that holds the cards.</summary>
    public GameObject? _questsPanel;

    private readonly List<GameObject> _towers = new();

    public override void OnEnable()
    {
        EventHub.OnEnemyDead += EnemyDead;
        EventHub.OnLevelEnded += LevelEnded;
        EventHub.OnWorldCompleted += WorldCompleted;
        EventHub.OnTowerMerged += TowerMerged;
        EventHub.OnMagicTap += MagicTap;
    }

    public override void OnDisable()
    {
        EventHub.OnEnemyDead -= EnemyDead;
        EventHub.OnLevelEnded -= LevelEnded;
        EventHub.OnWorldCompleted -= WorldCompleted;
        EventHub.OnTowerMerged -= TowerMerged;
        EventHub.OnMagicTap -= MagicTap;
    }

    public override void Start() => LoadQuests();

    public void LoadQuests()
    {
        if (_questTemplate == null || _questsPanel == null) return;
        foreach (var quest in _quests)
        {
            var card = Engine.Instantiate(_questTemplate, Vector3.Zero);
            card.Transform.SetParent(_questsPanel.Transform, keepWorldPosition: false);
            card.Transform.LocalScale = Vector3.One;
            var view = card.GetComponent<QuestView>()
                ?? throw new InvalidOperationException($"the quest card template {_questTemplate.Name} has no {nameof(QuestView)}");
            view.SetKey(quest.Key);
            view.SetBeforeValueTitle(quest.LabelBeforeValue);
            view.SetAfterValueTitle(quest.LabelAfterValue);
            view.SetDefaultGoalValue(quest.DefaultValue);
            view.SetDefaultRewardValue(quest.DefaultReward);
            view.SetRewardValueIncrease(quest.RewardIncrease);
            view.SetGoalValueIncrease(quest.ValueIncrease);
            view.LoadCurrentValues();
            view.GenerateViews();
            _questsViews.Add(view);
        }
    }

    // ----- quest rules -----

    public void EnemyDead(Vector2 position)
    {
        foreach (var view in _questsViews)
        {
            string key = view.GetKey();
            if (key == SavedKeys.KillEnemiesKey) view.AddValue();
            else if (key == SavedKeys.KillBossesKey && LevelController.IsBossWave) view.AddValue();
        }
    }

    public void LevelEnded()
    {
        foreach (var view in _questsViews)
        {
            string key = view.GetKey();
            if (key == SavedKeys.SurviveWavesKey) view.AddValue();
            else if (key == SavedKeys.SurviveWithoutTowersKey && NoTowerOnField()) view.AddValueAsGoal();
        }
    }

    public void WorldCompleted()
    {
        foreach (var view in _questsViews)
            if (view.GetKey() == SavedKeys.SurviveDaysKey) view.AddValue();
    }

    public void TowerMerged(int level, Vector2 position)
    {
        foreach (var view in _questsViews)
            if (view.GetKey() == SavedKeys.BuildTowerLevelKey && level == view.GetGoalValue()) view.AddValueAsGoal();
    }

    public void MagicTap()
    {
        foreach (var view in _questsViews)
            if (view.GetKey() == SavedKeys.TapManyTimesKey) view.AddValue();
    }

    private bool NoTowerOnField()
    {
        Engine.FindGameObjectsWithTag(Tags.Tower, _towers);
        return _towers.Count == 0;
    }
}
