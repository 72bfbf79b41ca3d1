using Lightkeep.Art;
using Lightkeep.Quests;
using Lightkeep.Player;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Tests.Game;

namespace Lightkeep.Tests.Menu;

/// <summary>
/// From an empty data folder: earn gems in a run, buy a skill in the menu and find it applied in the next run,
/// claim a quest, watch the shop's video for 100 gems, and erase progress only after confirming.
/// </summary>
[Collection("Statics")]
public sealed class BetweenRunsJourneyTests
{
    private static void Press(GameHost host, GameObject root, string name)
    {
        var button = (root.Name == name ? root : root.Find(name))?.GetComponent<UiButton>();
        Assert.True(button != null, $"no button {name} under {root.Name}");
        Assert.True(button!.Interactable && button.GameObject.ActiveInHierarchy, name + " cannot be pressed");
        button.Press();
        host.RunFrames(2);
    }

    private static void PressAnywhere(GameHost host, string name)
    {
        var go = host.Engine.Find(name);
        Assert.True(go != null, "no " + name);
        Press(host, go!, name);
    }

    [Fact]
    public void Gems_earned_in_a_run_buy_skills_claim_quests_and_survive_until_erased()
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-journey").FullName;
        try
        {
            using var host = TestGame.Start(seed: 1, dataDir: dir, videos: GameSettings.RewardedVideoAlways);
            host.UseInput(new AutoPlayer(host.Engine));
            // the built-in player plays the tutorial and world 1, then leaves for the menu with its gems
            for (int i = 0; i < 60_000; i++)
            {
                host.Step();
                if (GameServices.Store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER) == 2 && host.Engine.ActiveScene.Index == SceneIndex.Menu) break;
            }
            Assert.Equal(SceneIndex.Menu, host.Engine.ActiveScene.Index);
            host.UseScript(new InputScript()); // hands off: from here on the test presses the buttons
            host.RunFrames(3);
            float earned = GameServices.Store.GetFloat(ConstKeys.GEMS);
            Assert.True(earned >= 10, $"a cleared world should pay enough for a first upgrade, got {earned}");

            // buy tap damage in the menu: the shipped card's first level, at its first price
            var card = SkillData.LoadDefault(SkillIconGraphic.KnownIcons).Single(s => s.Key == ConstKeys.GLOBAL_SKILL_TAP_DAMAGE);
            float bought = card.DefaultValue + card.IncreaseValueStep;
            PressAnywhere(host, "UpgradesButton");
            var tap = host.Engine.ActiveScene.RootObjects.SelectMany(r => r.GetComponentsInChildren<SkillView>())
                .Single(v => v._key == ConstKeys.GLOBAL_SKILL_TAP_DAMAGE);
            Press(host, tap.GameObject, "BuyButton");
            Assert.Equal(bought, GameServices.Store.GetFloat(ConstKeys.GLOBAL_SKILL_TAP_DAMAGE));
            Assert.Equal(earned - card.DefaultPrice, GameServices.Store.GetFloat(ConstKeys.GEMS));
            Assert.Contains("skill_upgraded_" + ConstKeys.GLOBAL_SKILL_TAP_DAMAGE, GameServices.Ads.CustomEvents);

            // the next run plays with it
            host.Engine.LoadScene(SceneIndex.Game);
            host.RunFrames(3);
            Assert.Equal(bought, ResourceController.TapDamage);

            // the kills of world 1 completed the first kill quest; claim it on the quests page
            float before = ResourceController.Gems;
            PressAnywhere(host, "QuestsButton");
            var kills = host.Engine.ActiveScene.RootObjects.SelectMany(r => r.GetComponentsInChildren<QuestView>())
                .Single(v => v._key == "quest_kill_enemies");
            Press(host, kills.GameObject, "ClaimButton");
            Assert.Contains("quest_rewardedquest_kill_enemies", GameServices.Ads.CustomEvents);
            Assert.True(ResourceController.Gems > before);

            // the shop's video pays 100 gems once
            before = ResourceController.Gems;
            PressAnywhere(host, "ShopTab");
            PressAnywhere(host, "WatchVideoButton");
            host.RunFrames(3);
            Assert.Equal(before + 100, ResourceController.Gems);
            Assert.Equal(1, GameServices.Ads.CustomEvents.Count(e => e == "rewarded_gems_shop"));
            Assert.Equal(before + 100, GameServices.Store.GetFloat(ConstKeys.GEMS));
            GameServices.Ads.CloseVideo();
            host.RunFrames(2);

            // back in the menu, erasing asks first
            PressAnywhere(host, "CloseButton");
            PressAnywhere(host, "LeaveButton");
            host.RunFrames(3);
            Assert.Equal(SceneIndex.Menu, host.Engine.ActiveScene.Index);
            PressAnywhere(host, "EraseProgressButton");
            PressAnywhere(host, "EraseNoButton");
            Assert.True(GameServices.Store.HasKey(ConstKeys.TUTORIAL_FINISHED_KEY));
            PressAnywhere(host, "EraseProgressButton");
            PressAnywhere(host, "EraseYesButton");
            host.RunFrames(3);
            Assert.False(GameServices.Store.HasKey(ConstKeys.TUTORIAL_FINISHED_KEY));
            Assert.False(GameServices.Store.HasKey(ConstKeys.GEMS));
            Assert.Equal(SceneIndex.Menu, host.Engine.ActiveScene.Index);
        }
        finally { Directory.Delete(dir, true); }
    }
}
