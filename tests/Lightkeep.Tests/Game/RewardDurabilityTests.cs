using System.Text.Json;
using Lightkeep.Core;
using Lightkeep.Engine.Storage;
using Lightkeep.Engine.UI;
using Lightkeep.Services;
using Lightkeep.Screens;
using Lightkeep.Tests.Menu;
using Lightkeep.Waves;

namespace Lightkeep.Tests.Game;

/// <summary>
/// A rewarded video and its reward on disk, as a killed game would leave them: at every frame boundary after the
/// button is pressed, the files in the data folder are read as the next start would read them.
/// </summary>
[Collection("Statics")]
public sealed class RewardDurabilityTests
{
    [Theory]
    [InlineData("menu video", 100)]
    [InlineData("shop", 100)]
    [InlineData("double on the end page", 16)] // the page's 8 gems, doubled
    public void A_kill_at_any_frame_never_finds_a_video_counted_whose_reward_is_not_saved(string offer, int reward)
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-reward").FullName;
        try
        {
            using var host = TestGame.Start(dataDir: dir);
            host.RunFrames(3);
            UiButton button;
            if (offer == "double on the end page")
            {
                host.Open(SceneIndex.Game);
                WorldGameController.WORLD_NUMBER = 2;
                LevelController.Level = 4;
                GameController.CurrentGameState = GameState.Play;
                EventHub.GameOver();
                host.RunFrames(60);
                button = host.Get<UiButton>("DoubleRewardButton");
            }
            else if (offer == "shop")
            {
                host.Press("ShopButton");
                host.RunFrames(30);
                button = host.Get<UiButton>(ShopPageBuilder.WatchButtonName);
            }
            else button = host.Get<UiButton>("MenuVideoButton");
            host.Engine.Store.Flush();
            float before = OnDisk(dir).Gems;

            button.Press();
            for (int frame = 0; frame <= 3; frame++)
            {
                var (gems, shown) = OnDisk(dir);
                string context = $"{frame} frame(s) after the press: {gems} gems, {shown} video(s) on disk";
                if (shown > 0) Assert.True(gems == before + reward, context);
                if (host.Text(VideoOverlay.StatusName) == VideoOverlay.GrantedText) Assert.True(gems == before + reward && shown == 1, context);
                host.RunFrames(1);
            }
            Assert.Equal((before + reward, 1), OnDisk(dir));
            Assert.Equal(VideoOverlay.GrantedText, host.Text(VideoOverlay.StatusName));
        }
        finally { Directory.Delete(dir, true); }
    }

    // what the next start would find: the gem total in prefs.json and the videos counted in ads.json
    private static (float Gems, int Shown) OnDisk(string dir)
    {
        float gems = 0;
        int shown = 0;
        string prefs = Path.Combine(dir, JsonFileStore.FileName);
        if (File.Exists(prefs) && JsonDocument.Parse(File.ReadAllBytes(prefs)).RootElement.GetProperty("float").TryGetProperty(ConstKeys.GEMS, out var g))
            gems = g.GetSingle();
        string ads = Path.Combine(dir, AdFrequencyLimit.FileName);
        if (File.Exists(ads)) shown = JsonDocument.Parse(File.ReadAllBytes(ads)).RootElement.GetProperty("shownToday").GetInt32();
        return (gems, shown);
    }
}
