/*
 * Raises game events on the static EventHub and checks how far the quest cards advance and what
 * reaches the store. A test first builds a scene with QuestRig.Create, which resets the static
 * state, so it has to come before any event or flag the test sets. QuestsController handles an
 * event while it is being raised, so the cards' _currentValue can be read straight afterwards with
 * no frame in between. Frames are run only where the page's own display is being opened.
 */
using System.Numerics;
using Lightkeep.Quests;
using Lightkeep.Core;
using Lightkeep.Scenes;
using Lightkeep.Waves;
using static Lightkeep.Core.SavedKeys;

namespace Lightkeep.Tests.Quests;

/// <summary>Which game events advance which quests, under which conditions, and how far.</summary>
[Collection("Statics")]
public sealed class QuestRuleTests
{
    /// <summary>
    /// Puts a tower straight into the scene from the first tower template, without the build button
    /// or its cost. The template test below checks that such a copy carries the tower tag.
    /// </summary>
    private static void PlaceTower(QuestRig rig) =>
        rig.Engine.Instantiate(GameTemplates.Tower(GameSceneBuilder.Data.Towers[0]), Vector3.Zero);

    /// <summary>
    /// Turns a readable case name into the event it stands for. The boss flag and the tower are set
    /// up before the event, because the rules look at them while it is raised. An unknown name
    /// throws, so a mistyped case cannot pass as "nothing advanced".
    /// </summary>
    private static void Raise(QuestRig rig, string happening)
    {
        switch (happening)
        {
            case "kill": EventHub.EnemyDead(Vector2.Zero); break;
            case "kill in a boss wave": LevelController.IsBossWave = true; EventHub.EnemyDead(Vector2.Zero); break;
            case "wave cleared with a tower": PlaceTower(rig); EventHub.LevelEnded(); break;
            case "wave cleared with no tower": EventHub.LevelEnded(); break;
            case "day completed": EventHub.WorldCompleted(); break;
            case "tap": EventHub.MagicTap(); break;
            case "merge to level 2": EventHub.TowerMerged(2, Vector2.Zero); break;
            case "merge to level 3": EventHub.TowerMerged(3, Vector2.Zero); break;
            case "merge to level 4": EventHub.TowerMerged(4, Vector2.Zero); break;
            default: throw new ArgumentException(happening);
        }
    }

    /// <summary>
    /// The expected text holds key=progress pairs parted by spaces, and a quest left out must stay
    /// at 0. A wave cleared with no tower gives 1 for waves but 10 for the towerless quest, which
    /// jumps to its whole goal. The level quest aims at 3, so merges to 2 or 4 give nothing.
    /// </summary>
    [Theory]
    [InlineData("kill", KillEnemiesKey + "=1")]
    [InlineData("kill in a boss wave", KillEnemiesKey + "=1 " + KillBossesKey + "=1")]
    [InlineData("wave cleared with a tower", SurviveWavesKey + "=1")]
    [InlineData("wave cleared with no tower", SurviveWavesKey + "=1 " + SurviveWithoutTowersKey + "=10")]
    [InlineData("day completed", SurviveDaysKey + "=1")]
    [InlineData("tap", TapManyTimesKey + "=1")]
    [InlineData("merge to level 3", BuildTowerLevelKey + "=3")]
    [InlineData("merge to level 2", "")]
    [InlineData("merge to level 4", "")]
    public void Each_event_advances_exactly_the_quests_of_its_rule(string happening, string expected)
    {
        var rig = QuestRig.Create(QuestRig.EveryKey());
        Raise(rig, happening);

        // Dropping empty entries turns "" into an empty dictionary; otherwise the single empty
        // piece would have no value after "=" to parse.
        var want = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => int.Parse(p[1]));
        foreach (var card in rig.Cards)
        {
            // A missing key yields 0, so the quests that must stand still are checked as strictly
            // as those that move.
            int progress = want.GetValueOrDefault(card.GetKey());
            Assert.True(progress == card._currentValue, $"{card.GetKey()}: progress {card._currentValue}, expected {progress}");
            // every step is stored at once
            Assert.Equal(progress, QuestRig.Stored(card.CurrentKey));
        }
    }

    [Fact]
    public void The_tower_templates_count_as_towers_on_the_field()
    {
        var rig = QuestRig.Create(QuestRig.EveryKey());
        PlaceTower(rig);
        Assert.Single(rig.Engine.FindGameObjectsWithTag(Tags.Tower));
        EventHub.LevelEnded();
        Assert.Equal(0, rig.Card(SurviveWithoutTowersKey)._currentValue);

        // The tower goes at once and not at the end of a frame, so the LevelEnded raised right
        // after it already meets an empty field.
        rig.Engine.DestroyImmediate(rig.Engine.FindGameObjectsWithTag(Tags.Tower)[0]);
        EventHub.LevelEnded();
        Assert.Equal(10, rig.Card(SurviveWithoutTowersKey)._currentValue);
    }

    [Fact]
    public void A_kill_outside_a_boss_wave_does_not_count_for_the_boss_quest()
    {
        var rig = QuestRig.Create(QuestRig.EveryKey());
        LevelController.IsBossWave = true;
        EventHub.EnemyDead(Vector2.Zero);
        LevelController.IsBossWave = false;
        EventHub.EnemyDead(Vector2.Zero);
        Assert.Equal(1, rig.Card(KillBossesKey)._currentValue);
        Assert.Equal(2, rig.Card(KillEnemiesKey)._currentValue);
    }

    [Fact]
    public void Progress_stops_at_the_goal_and_the_quest_can_then_be_claimed()
    {
        var rig = QuestRig.Create([QuestRig.Quest(KillEnemiesKey, goal: 10)], pageShown: true);
        var card = rig.Cards[0];
        // Nine kills of ten leave the reward locked, the tenth unlocks it, and the eleventh
        // further down must change neither the card nor the store.
        for (int i = 0; i < 9; i++) EventHub.EnemyDead(Vector2.Zero);
        Assert.False(card._claimRewardBtn!.Interactable);

        EventHub.EnemyDead(Vector2.Zero);
        Assert.Equal(QuestView.FillBarFullWidth, QuestRig.Width(card), 3);
        Assert.True(card._claimRewardBtn.Interactable);
        Assert.Equal("10/10", card._progressView!.Text);

        EventHub.EnemyDead(Vector2.Zero);
        Assert.Equal(10, card._currentValue);
        Assert.Equal(10, QuestRig.Stored(card.CurrentKey));
    }

    [Fact]
    public void A_completed_quest_stays_complete_whatever_else_happens()
    {
        var rig = QuestRig.Create(QuestRig.EveryKey());
        // The first wave, with no tower, fills its quest to 10 and the merge fills the level quest
        // to 3. The later wave with a tower and the merge to 2 do not meet those rules, and must
        // not take the progress back.
        EventHub.LevelEnded();
        EventHub.TowerMerged(3, Vector2.Zero);
        PlaceTower(rig);
        EventHub.LevelEnded();
        EventHub.TowerMerged(2, Vector2.Zero);
        Assert.Equal(10, rig.Card(SurviveWithoutTowersKey)._currentValue);
        Assert.Equal(3, rig.Card(BuildTowerLevelKey)._currentValue);
    }

    [Fact]
    public void The_merge_quest_follows_its_grown_goal_after_a_claim()
    {
        var rig = QuestRig.Create([QuestRig.Quest(BuildTowerLevelKey, goal: 3, goalStep: 1)], pageShown: true);
        var card = rig.Cards[0];
        EventHub.TowerMerged(3, Vector2.Zero);
        // Claiming raises the goal by its step, from 3 to 4, and starts progress again at 0. A
        // further merge to 3 therefore counts for nothing, while a merge to 4 fills the new goal.
        card._claimRewardBtn!.Press();
        Assert.Equal(4, card.GetGoalValue());

        EventHub.TowerMerged(3, Vector2.Zero);
        Assert.Equal(0, card._currentValue);
        EventHub.TowerMerged(4, Vector2.Zero);
        Assert.Equal(4, card._currentValue);
    }

    [Fact]
    public void The_last_wave_of_a_day_counts_for_days_and_not_for_waves()
    {
        var rig = QuestRig.Create(QuestRig.EveryKey());
        // Only WorldCompleted is raised, with no LevelEnded beside it. The field is empty here, so
        // the towerless quest would jump to 10 if the day's end were treated as a cleared wave.
        EventHub.WorldCompleted();
        Assert.Equal(1, rig.Card(SurviveDaysKey)._currentValue);
        Assert.Equal(0, rig.Card(SurviveWavesKey)._currentValue);
        Assert.Equal(0, rig.Card(SurviveWithoutTowersKey)._currentValue);
    }

    [Fact]
    public void A_quest_whose_key_no_rule_knows_never_advances()
    {
        // With a goal of 1, a single step from any of the five events would show.
        var rig = QuestRig.Create([QuestRig.Quest("quest_collect_flowers", goal: 1)]);
        EventHub.EnemyDead(Vector2.Zero);
        EventHub.LevelEnded();
        EventHub.WorldCompleted();
        EventHub.MagicTap();
        EventHub.TowerMerged(1, Vector2.Zero);
        Assert.Equal(0, rig.Cards[0]._currentValue);
    }

    [Fact]
    public void Quests_count_while_the_page_is_hidden_and_show_it_when_it_opens()
    {
        var rig = QuestRig.Create([QuestRig.Quest(KillEnemiesKey, goal: 10)], pageShown: false);
        var controller = rig.Controller;
        // the controller lives apart from the page, on a root object that stays active
        Assert.Null(controller.Transform.Parent);
        // The controller's subscriptions depend on it being active, so placing it under the hidden
        // page would stop the counting.
        Assert.True(controller.IsActiveAndEnabled);
        Assert.False(rig.Page.ActiveInHierarchy);

        for (int i = 0; i < 4; i++) EventHub.EnemyDead(Vector2.Zero);
        var card = rig.Cards[0];
        Assert.Equal(4, QuestRig.Stored(card.CurrentKey));

        rig.Page.SetActive(true);
        // The frame after activation lets the card bring its text and bar up to date before they
        // are read.
        rig.Run(1);
        Assert.Equal("4/10", card._progressView!.Text);
        // The bar's width is the done share of the goal: 4 of 10 is four tenths of the full width.
        Assert.Equal(4 * QuestView.FillBarFullWidth / 10, QuestRig.Width(card), 3);
    }

    [Fact]
    public void The_controller_listens_only_while_it_is_active()
    {
        var rig = QuestRig.Create([QuestRig.Quest(KillEnemiesKey), QuestRig.Quest(TapManyTimesKey)]);
        string[] events = ["EnemyDead", "LevelEnded", "WorldCompleted", "TowerMerged", "MagicTap"];
        // Two quests are loaded, yet each event has one subscriber: the controller listens on
        // behalf of its cards.
        Assert.All(events, e => Assert.Equal(1, EventHub.SubscriberCount(e)));

        rig.Controller.GameObject.SetActive(false);
        Assert.All(events, e => Assert.Equal(0, EventHub.SubscriberCount(e)));
        EventHub.EnemyDead(Vector2.Zero);
        EventHub.MagicTap();
        Assert.All(rig.Cards, c => Assert.Equal(0, c._currentValue));

        // Events raised while the controller was off are lost, not queued: of the two taps in this
        // test only the later one counts, giving 1.
        rig.Controller.GameObject.SetActive(true);
        EventHub.MagicTap();
        Assert.Equal(1, rig.Card(TapManyTimesKey)._currentValue);
    }
}
