using Lightkeep.Core;
using Lightkeep.Engine.UI;
using Lightkeep.Player;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Tests.Game;
using Lightkeep.Waves;

namespace Lightkeep.Tests.Waves;

/// <summary>
/// The keep falls while the wave's clock has run out and enemies are still walking; then a bolt already in
/// flight kills the last of them. The run is lost: that kill must not end the wave or complete the world.
/// </summary>
[Collection("Statics")]
public sealed class LateKillTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void A_kill_after_the_keep_fell_ends_nothing(int wave)
    {
        using var host = TestGame.Start(seed: 3);
        GameServices.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        host.UseScript(new InputScript());
        host.Open(SceneIndex.Game);
        LevelController.Level = wave;
        int levelEnded = 0, worldCompleted = 0;
        EventHub.OnLevelEnded += () => levelEnded++;
        EventHub.OnWorldCompleted += () => worldCompleted++;
        var levels = host.Engine.Find("LevelController")!.GetComponent<LevelController>()!;

        host.Engine.Find("StartButton")!.GetComponent<UiButton>()!.Press();
        // a keep that cannot fall on its own, so the clock runs out with the wave's enemies alive
        ResourceController.HP = ResourceController.MAX_HP = 1e9f;
        long limit = host.Engine.Time.FrameCount + 120 * 60;
        while (LevelController.IsLevelActive || levels.LevelEnemiesCount == 0)
        {
            Assert.True(host.Engine.Time.FrameCount < limit, "the wave's clock never ran out");
            host.RunFrames(1);
        }
        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        Assert.Equal(wave, LevelController.Level);

        EventHub.DamageReceived(int.MaxValue);
        Assert.Equal(GameState.GameOver, GameController.CurrentGameState);
        foreach (var enemy in host.Engine.FindGameObjectsWithTag(Tags.Enemy).Select(e => e.GetComponent<Enemy>()!))
            enemy.TakeDamage(int.MaxValue / 2);
        Assert.Equal(levels.LevelEnemiesCount, levels.LevelDeadEnemiesCount);
        host.RunFrames((int)(LevelUpController.ShowDelay * 60) + 60);

        Assert.Equal(GameState.GameOver, GameController.CurrentGameState);
        Assert.Equal((0, 0), (levelEnded, worldCompleted));
        Assert.False(host.Engine.Find("LevelUpScreen")!.ActiveSelf && host.Engine.Find("LevelUpPopup")!.ActiveInHierarchy);
        Assert.False(host.Engine.Find("WorldCompletedPage")!.ActiveInHierarchy);
        Assert.Equal(1, GameServices.Store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER));
        Assert.DoesNotContain(LevelController.CompletedReport(1, wave), GameServices.Ads.CustomEvents);
        Assert.Equal(wave, LevelController.Level);
    }
}
