using System.Numerics;
using Lightkeep.Art;
using Lightkeep.Engine.UI;
using Lightkeep.Screens;
using Lightkeep.Tests.Engine;

namespace Lightkeep.Tests.Screens;

[Collection("Statics")]
public sealed class DayCelebrationTests
{
    /// <summary>
    /// On the completed-day page confetti bursts from the title and the gems fly into the reward's gem, which
    /// punches as they land; within two and a half seconds it is all over, the page and its reward untouched.
    /// </summary>
    [Fact]
    public void A_cleared_day_bursts_into_confetti_and_flies_its_gems_into_the_reward()
    {
        using var host = HudLayoutTests.PlayingGame();
        var layer = host.Engine.Find("DayCelebration")!;
        Assert.False(layer.ActiveInHierarchy);
        host.Engine.Find("UIController")!.GetComponent<UIController>()!.WorldCompleted();
        host.RunFrames(1);
        Assert.True(layer.ActiveInHierarchy);
        var reward = host.Engine.Find("RewardedGemsView")!.GetComponent<UiText>()!.Text;
        var gem = host.Engine.Find("RewardGroup")!.Find("Gem")!.Transform;
        var visual = layer.GetComponent<DayCelebrationVisual>()!;
        var rect = layer.GetComponent<UiRect>()!.ScreenRect;

        int mostPieces = 0;
        float biggestGem = 1;
        for (int frame = 0; frame < 150; frame++)
        {
            host.RunFrames(1);
            var pieces = new RecordingRenderer();
            visual.DrawUi(new UiDrawContext(pieces, rect, 1, false, false, host.Engine.Time.UnscaledTotalTime, 1));
            mostPieces = Math.Max(mostPieces, pieces.DrawCalls);
            biggestGem = MathF.Max(biggestGem, gem.LocalScale.X);
        }
        Assert.True(mostPieces >= DayCelebrationVisual.ConfettiCount + DayCelebrationVisual.StarCount, $"at most {mostPieces} pieces drawn");
        Assert.InRange(biggestGem, 1.1f, 1.5f);
        Assert.InRange(DayCelebrationVisual.Seconds, 1.5f, 2.5f);

        Assert.False(layer.ActiveInHierarchy);
        Assert.Equal(Vector3.One, gem.LocalScale);
        Assert.True(host.Engine.Find("WorldCompletedPage")!.ActiveSelf);
        Assert.Equal(reward, host.Engine.Find("RewardedGemsView")!.GetComponent<UiText>()!.Text);
    }
}
