using System.Globalization;
using Lightkeep.Core;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Tests.Menu;

namespace Lightkeep.Tests.Game;

/// <summary>
/// A frame in which nothing happens (no object made, no number changing) allocates nothing: the game loop's
/// queries, lists and texts are kept between frames, so a player resting on a page never feeds the collector.
/// </summary>
[Collection("Statics")]
public sealed class QuietFrameTests
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    [Theory]
    [InlineData(SceneIndex.Menu)]
    [InlineData(SceneIndex.Game)]
    public void A_resting_scene_allocates_nothing_frame_after_frame(int scene)
    {
        using var host = TestGame.Start();
        if (scene != SceneIndex.Menu) host.Open(scene);
        host.RunFrames(WarmUpFrames);
        long objects = host.Engine.ObjectsCreated;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(MeasuredFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(objects, host.Engine.ObjectsCreated);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Gold_counted_while_nothing_draws_makes_no_text_until_the_text_is_read()
    {
        using var host = TestGame.Start();
        host.Open(SceneIndex.Game);
        host.RunFrames(WarmUpFrames);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            ResourceController.Gold += 7;
            EventHub.GoldAmountChanged(false);
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(((int)ResourceController.Gold).ToString(CultureInfo.InvariantCulture), host.Get<UiText>("GoldView").Text);
    }
}
