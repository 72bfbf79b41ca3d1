/*
 * Plays quests through their events and checks the cards, the gems and the store. QuestRig builds
 * the cards, EventHub carries kills, taps and merges to them, and Claim pays out, raises goal and
 * reward by one step and sets progress back to zero. Gems, store, services and the event hub are
 * static, so the class shares the "Statics" collection with other tests that use them, and a
 * reload of the scene leaves them in place.
 */
using System.Numerics;
using Lightkeep.Quests;
using Lightkeep.Core;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Services;
using static Lightkeep.Core.SavedKeys;

namespace Lightkeep.Tests.Quests;

/// <summary>What a card shows, what claiming pays and stores, and that progress outlives the scene.</summary>
[Collection("Statics")]
public sealed class QuestClaimTests
{
    /// <summary>
    /// One kill quest whose round after n claims has goal 10 + 5n and reward 5 + 2n. The optional
    /// callback receives the store, so a test can put saved values there.
    /// </summary>
    private static QuestRig KillQuest(Action<Lightkeep.Engine.Storage.IKeyValueStore>? saved = null) =>
        QuestRig.Create([QuestRig.Quest(KillEnemiesKey, goal: 10, goalStep: 5, reward: 5, rewardStep: 2)], pageShown: true, saved);

    /// <summary>
    /// Raises the event itself with no enemy involved; whatever is subscribed at that moment counts
    /// it.
    /// </summary>
    private static void Kill(int count)
    {
        for (int i = 0; i < count; i++) EventHub.EnemyDead(Vector2.Zero);
    }

    [Fact]
    public void A_fresh_card_shows_its_first_goal_in_green_its_reward_an_empty_bar_and_no_claim()
    {
        var rig = KillQuest();
        var card = rig.Cards[0];
        // Text holds the colour markup, and PlainText is the same title without it.
        Assert.Equal("Do <b><color=#00FF90>10</color></b> things", card._titleView!.Text);
        Assert.Equal("Do 10 things", card._titleView.PlainText);
        Assert.Equal("5", card._rewardView!.Text);
        Assert.Equal("0/10", card._progressView!.Text);
        // Width shows progress, so 0 of 10 is a bar of full height and no width.
        Assert.Equal(new Vector2(0, QuestView.FillBarHeight), card._fillBar!.GetComponent<UiRect>()!.Size);
        Assert.False(card._claimRewardBtn!.Interactable);
    }

    [Fact]
    public void Claiming_pays_the_gems_reports_the_key_and_starts_a_bigger_round()
    {
        // a skill value bought earlier but not loaded yet: the claim reloads the saved statistics
        var rig = KillQuest(store => store.SetFloat(ConstKeys.GLOBAL_SKILL_TAP_DAMAGE, 9));
        // Puts the static value back to its default after the rig is built, so the 9 checked at
        // the end can only come from the claim's reload.
        ResourceController.TapDamage = ResourceController.DefaultTapDamage;
        var card = rig.Cards[0];
        Kill(10);

        card._claimRewardBtn!.Press();

        Assert.Equal(5, ResourceController.Gems);
        Assert.Equal(5, GameServices.Store.GetFloat(ConstKeys.GEMS));
        Assert.Contains(ResourceController.GemsCollectSound, rig.Sounds.Played.Select(p => p.ClipName));
        // The event name is the prefix and the quest key joined with nothing between them.
        Assert.Equal(1, GameServices.Ads.CustomEvents.Count(e => e == "quest_rewardedquest_kill_enemies"));
        Assert.Equal(1, GameServices.Analytics.Recent.Count(e => e == "quest_rewardedquest_kill_enemies"));
        // One step on from the first round: goal 10 + 5, reward 5 + 2, progress back to 0.
        Assert.Equal(15, QuestRig.Stored(KillEnemiesKey + "_goal_value"));
        Assert.Equal(0, QuestRig.Stored(KillEnemiesKey + "_current_value"));
        Assert.Equal(7, QuestRig.Stored(KillEnemiesKey + "_reward_value"));
        Assert.Equal("Do 15 things", card._titleView!.PlainText);
        Assert.Equal("7", card._rewardView!.Text);
        Assert.Equal(0, QuestRig.Width(card));
        Assert.False(card._claimRewardBtn.Interactable);
        Assert.Equal(9, ResourceController.TapDamage);
    }

    [Fact]
    public void An_unfinished_quest_pays_nothing_even_when_asked_directly()
    {
        var rig = KillQuest();
        var card = rig.Cards[0];
        Kill(9);
        // Goes past the disabled button, so Claim has to check progress itself: 9 of 10 is not
        // enough.
        card.Claim();
        Assert.Equal(0, ResourceController.Gems);
        Assert.DoesNotContain(GameServices.Ads.CustomEvents, e => e.StartsWith(QuestView.RewardedEventPrefix, StringComparison.Ordinal));
        Assert.Equal(10, card.GetGoalValue());
        Assert.Equal(9, card._currentValue);
        // The goal is written by a claim, not by progress, so a refused claim leaves no goal key
        // behind.
        Assert.False(GameServices.Store.HasKey(card.GoalKey));
    }

    [Fact]
    public void After_k_claims_goal_and_reward_have_grown_k_steps()
    {
        var rig = KillQuest();
        var card = rig.Cards[0];
        int paid = 0;
        for (int k = 1; k <= 3; k++)
        {
            // Read before the press, since claiming replaces it with the next round's reward. The
            // three rounds need 10, 15 and 20 kills and pay 5, 7 and 9, which is 21 gems.
            paid += card._rewardValue;
            Kill(card.GetGoalValue());
            card._claimRewardBtn!.Press();
            Assert.Equal(10 + k * 5, card.GetGoalValue());
            Assert.Equal(5 + k * 2, card._rewardValue);
        }
        Assert.Equal(5 + 7 + 9, paid);
        Assert.Equal(paid, ResourceController.Gems);
    }

    [Fact]
    public void Claiming_punches_the_card_and_it_settles_back()
    {
        var rig = KillQuest();
        var card = rig.Cards[0];
        Kill(10);
        card._claimRewardBtn!.Press();
        // Five frames land in the middle of the punch; after 60 more the scale must be exactly one
        // again, with no remainder left to add up over claims.
        rig.Run(5);
        Assert.NotEqual(Vector3.One, card.Transform.LocalScale);
        rig.Run(60);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
    }

    [Fact]
    public void Goal_progress_and_reward_survive_leaving_and_reopening_the_scene()
    {
        var rig = QuestRig.Create(QuestRig.EveryKey());
        var kill = rig.Card(KillEnemiesKey);
        Kill(kill.GetGoalValue());
        kill.Claim();
        // These kills come after the claim, so they belong to the second round and give a current
        // value of 3.
        Kill(3);
        EventHub.MagicTap();
        // A merge records the level reached, not a count: one merge to level 3 gives progress 3,
        // enough to make that card claimable after the reload.
        EventHub.TowerMerged(3, Vector2.Zero);

        rig.Reload();

        // the old scene's controller has let go of the events: only the new one counts
        Assert.Equal(1, EventHub.SubscriberCount("EnemyDead"));
        Assert.Equal(11, rig.Card(KillEnemiesKey).GetGoalValue());
        Assert.Equal(3, rig.Card(KillEnemiesKey)._currentValue);
        Assert.Equal(7, rig.Card(KillEnemiesKey)._rewardValue);
        Assert.Equal(1, rig.Card(TapManyTimesKey)._currentValue);
        Assert.Equal(3, rig.Card(BuildTowerLevelKey)._currentValue);
        Assert.True(rig.Card(BuildTowerLevelKey)._claimRewardBtn!.Interactable);
        Assert.Equal(0, rig.Card(SurviveWavesKey)._currentValue);
    }

    [Fact]
    public void A_card_reloads_what_is_stored_when_the_page_opens()
    {
        var rig = KillQuest();
        var card = rig.Cards[0];
        // The store is changed while the page is hidden and no event is raised, so the card can
        // show 6 only by reading the store again when it is enabled.
        rig.Page.SetActive(false);
        GameServices.Store.SetInt(card.CurrentKey, 6);
        rig.Page.SetActive(true);
        Assert.Equal("6/10", card._progressView!.Text);
    }
}
