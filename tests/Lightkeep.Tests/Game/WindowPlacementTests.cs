using Lightkeep.Desktop;

namespace Lightkeep.Tests.Game;

/// <summary>Where the first window opens and how large, and which remembered places are still reachable.</summary>
public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(16384, 16384, 1280, 1024)]
    [InlineData(777, 1000, 777, 1000)]     // what fits is kept as it was
    [InlineData(2000, 900, 1280, 900)]     // each side on its own: the player's shape is theirs
    [InlineData(100, 100, 180, 320)]       // never below the smallest window
    public void A_remembered_size_is_no_larger_than_the_monitor(int width, int height, int fittedWidth, int fittedHeight) =>
        Assert.Equal((fittedWidth, fittedHeight), WindowPlacement.FitOnMonitor(width, height, new DesktopRect(0, 0, 1280, 1024)));

    [Theory]
    [InlineData(1920, 1080, 1f, 540, 960)]   // 960 fits 1080 - 64
    [InlineData(1280, 1024, 1f, 540, 960)]
    [InlineData(1366, 768, 1f, 396, 704)]    // 704 = 768 - 64, already a multiple of 16
    [InlineData(1280, 800, 1f, 414, 736)]
    [InlineData(1024, 600, 1f, 297, 528)]    // 536 is no multiple of 16: the next 9:16 size down
    [InlineData(2560, 1440, 2f, 738, 1312)]  // a "200 %" desktop of 720 units high: 369 x 656 units, twice the pixels
    [InlineData(3840, 2160, 2f, 1080, 1920)]
    [InlineData(500, 1200, 1f, 495, 880)]    // a narrow portrait monitor: the width decides
    public void The_first_window_is_the_largest_9_16_that_fits_up_to_540_x_960(int monitorWidth, int monitorHeight, float scale, int width, int height)
    {
        Assert.Equal((width, height), WindowPlacement.FirstSize(monitorWidth, monitorHeight, scale));
        if (scale == 1f) Assert.Equal(width * 16, height * 9);
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(-500, 100, true)]     // mostly off to the left, its right part still grabbable
    [InlineData(-600, 100, false)]    // only 40 px left on the monitor
    [InlineData(9000, 40, false)]     // a monitor that has gone
    [InlineData(100, 1060, false)]    // its top below the bottom edge
    [InlineData(2000, 100, true)]     // on the second monitor
    [InlineData(100, -30, false)]     // title bar above the top edge
    public void A_remembered_position_is_kept_only_where_the_window_can_be_grabbed(int x, int y, bool kept)
    {
        DesktopRect[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
        Assert.Equal(kept, WindowPlacement.IsReachable(new DesktopRect(x, y, 640, 1000), monitors));
    }

    [Theory]
    [InlineData(null, null, false, 396, 704, 10, 20, null, null)]        // fitted and placed by the game, untouched: nothing kept
    [InlineData(null, null, false, 500, 889, 10, 20, 500, null)]         // resized in place: the size is kept, the place is not
    [InlineData(null, null, false, 396, 704, 50, 60, null, 50)]          // moved only: the place is kept
    [InlineData(600, 100, false, 600, 1000, 10, 20, 600, 10)]            // remembered before: follows the window
    [InlineData(null, null, true, 396, 704, 50, 60, null, null)]         // a --window size, untouched: nothing kept, even when moved
    [InlineData(null, null, true, 700, 704, 10, 20, 700, null)]          // a --window size the player resized: kept
    public void Only_what_the_player_chose_is_remembered(int? storedWidth, int? storedX, bool fromCommandLine,
        int width, int height, int x, int y, int? keptWidth, int? keptX)
    {
        var stored = new RememberedWindow(storedWidth, storedWidth == null ? null : 1000, storedX, storedX == null ? null : 100);
        var kept = WindowPlacement.Remember(stored, (396, 704), (width, height), (10, 20), (x, y), fromCommandLine);
        Assert.Equal((keptWidth, keptX), (kept.Width, kept.X));
        Assert.Equal(keptWidth == null ? stored.Height : height, kept.Height);
    }

    /// <summary>
    /// Looks at a window every 0.1 s: it opens, is dragged for half a second, rests, is resized once, rests.
    /// Each change is reported once, a second after the last step of it, never while it goes on.
    /// </summary>
    [Fact]
    public void A_move_or_resize_is_reported_once_when_it_has_settled()
    {
        var watch = new SettleWatch<(int X, int Width)>();
        var settledAt = new List<double>();
        for (int tick = 0; tick <= 60; tick++)
        {
            double t = tick / 10.0;
            var window = (X: tick is >= 10 and <= 15 ? 100 + tick : tick > 15 ? 115 : 0, Width: t >= 3.5 ? 450 : 540);
            if (watch.Settled(window, t)) settledAt.Add(t);
        }
        Assert.Equal([2.5, 4.5], settledAt);
    }
}
