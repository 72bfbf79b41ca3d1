/*
 * Checks the play clock and the world number through the static values the rest of the game reads.
 * The clock tests build a bare engine with one TimeController, feed it frame lengths directly or
 * through the engine, and compare the static counters. The world and restart tests start a whole
 * game with TestGame, open scenes and look at the store and the scene objects. Because that state
 * is static, each test must set it up afresh before reading it.
 */
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Services;

namespace Lightkeep.Tests.Game;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the shared static
/// state needs.
/// </summary>
[Collection("Statics")]
public sealed class ClockAndWorldTests
{
    /// <summary>
    /// The reset comes first so that nothing static from an earlier test reaches the new engine,
    /// and the state is set to Play because the clock stands still in the other states tested here.
    /// </summary>
    private static TimeController NewClock()
    {
        StaticState.ResetAll();
        var engine = new GameEngine(1);
        var go = engine.CreateObject("clock");
        var clock = go.AddComponent<TimeController>();
        GameController.CurrentGameState = GameState.Play;
        return clock;
    }

    // frame lengths are binary fractions so that the sums are exact
    [Theory]
    [InlineData(0.5f, 119, 0.375f, 59, 59)]   // 59.875 s
    [InlineData(0.5f, 120, 0f, 0, 60)]        // 60 s
    [InlineData(0.5f, 250, 0f, 5, 125)]       // 125 s
    [InlineData(2.5f, 1, 0f, 2, 1)]           // one long frame counts one second
    public void Clock_counts_whole_seconds_of_play(float frame, int frames, float extra, int secondsOfMinute, int seconds)
    {
        // The two results differ in kind: 250 frames of 0.5 make 125 seconds, which is 5 within
        // the third minute. In the last row the 2.5 s frame puts the minute at 2, yet the running
        // count rises by one only.
        var clock = NewClock();
        for (int i = 0; i < frames; i++) clock.Advance(frame);
        if (extra > 0) clock.Advance(extra);
        Assert.Equal(secondsOfMinute, TimeController.SecondsOfMinute);
        Assert.Equal(seconds, TimeController.Seconds);
    }

    [Theory]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.LevelUp)]
    [InlineData(GameState.Tutorial)]
    [InlineData(GameState.Menu)]
    [InlineData(GameState.GameOver)]
    public void Clock_stands_still_outside_play(GameState state)
    {
        var clock = NewClock();
        var engine = clock.Engine;
        // Two frames in Play get the clock going first, so the test shows a running clock stopping
        // and not one that never started.
        engine.Frame(0.5f);
        engine.Frame(0.75f);
        GameController.CurrentGameState = state;
        float counter = TimeController.DeltaTimeCounter;
        int som = TimeController.SecondsOfMinute, s = TimeController.Seconds;
        // These frames add up to 25 seconds, far more than enough to move all three values if the
        // clock still ran.
        for (int i = 0; i < 100; i++) engine.Frame(0.25f);
        Assert.Equal(counter, TimeController.DeltaTimeCounter);
        Assert.Equal(som, TimeController.SecondsOfMinute);
        Assert.Equal(s, TimeController.Seconds);
    }

    [Fact]
    public void At_double_speed_ten_real_seconds_count_twenty()
    {
        var clock = NewClock();
        var engine = clock.Engine;
        engine.Frame(0.125f); // the clock starts on its first frame
        float before = TimeController.DeltaTimeCounter;
        int seconds = TimeController.Seconds;
        engine.Time.TimeScale = 2;
        // 80 frames of 0.125 are 10 real seconds; doubled, each adds 0.25, which is exact in
        // binary, so the whole-second count can be compared without tolerance.
        for (int i = 0; i < 80; i++) engine.Frame(0.125f);
        Assert.Equal(20f, TimeController.DeltaTimeCounter - before, 3);
        Assert.Equal(seconds + 20, TimeController.Seconds);
    }

    [Fact]
    public void A_new_clock_restarts_from_zero()
    {
        // Leaves 12.5 seconds in the static counters, which the second clock must not inherit.
        NewClock().Advance(12.5f);
        NewClock();
        Assert.Equal(0f, TimeController.DeltaTimeCounter);
        Assert.Equal(0, TimeController.Seconds);
    }

    [Theory]
    [InlineData(null, 1, true)]
    [InlineData(3, 3, true)]
    [InlineData(4, 4, false)]
    [InlineData(5, 5, true)]
    [InlineData(8, 8, false)]
    public void World_number_and_decorations(int? stored, int expectedWorld, bool meadowShown)
    {
        using var host = TestGame.Start();
        // Must be stored before the game scene opens, since opening it settles the world number. A
        // null row stores nothing and expects world 1, which is also written back to the store.
        if (stored is int w) GameServices.Store.SetInt(ConstKeys.CURRENT_WORLD_NUMBER, w);
        host.Open(SceneIndex.Game);
        Assert.Equal(expectedWorld, WorldGameController.WORLD_NUMBER);
        Assert.Equal(expectedWorld, GameServices.Store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER));
        // One of the two prop groups is inactive in every row, so Find has to return inactive
        // objects as well.
        Assert.Equal(meadowShown, host.Engine.Find("PropsWorld1")!.ActiveSelf);
        Assert.Equal(!meadowShown, host.Engine.Find("PropsWorld2")!.ActiveSelf);
    }

    [Fact]
    public void Restart_progress_erases_every_key_and_opens_the_menu()
    {
        using var host = TestGame.Start();
        host.Open(SceneIndex.Game);
        // One float and one integer key, so that both kinds of value have to be erased.
        GameServices.Store.SetFloat(ConstKeys.GEMS, 120);
        GameServices.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        var controller = FindController(host);
        Assert.NotNull(controller);
        controller!.RestartProgress();
        // The checks follow a frame, so they also show that the menu has opened without writing
        // any key back.
        host.RunFrames(1);
        Assert.Empty(GameServices.Store.Keys);
        Assert.Equal(SceneIndex.Menu, host.Engine.ActiveScene.Index);
    }

    private static GameController? FindController(GameHost host) =>
        host.Engine.Find("GameController")?.GetComponent<GameController>();
}
