using Lightkeep.Player;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Audio;
using Lightkeep.Engine.Input;
using Lightkeep.Engine.Storage;
using Lightkeep.Services;
using Lightkeep.Tests.Storage;
using Lightkeep.Screens;

namespace Lightkeep.Tests.Soak;

/// <summary>
/// Long play in one process: the built-in player plays a hundred runs on one game, worlds 1 to 5 in turn, each
/// under its own seed, going back to the menu between runs as a player does. Every time the menu opens again
/// nothing of the game scene may be left: no subscriber that is not a live object, the same handler counts, the
/// same engine head count and nothing stale, a save file that parses and holds only the game's keys, and a heap
/// that does not creep upwards from run to run.
/// </summary>
[Collection("Statics")]
[Trait("Category", "Soak")]
public sealed class SoakTests
{
    private const int Runs = 100;
    private const int Worlds = 5;
    /// <summary>A world takes about 26,000 frames; a run still going after this is sent back to the menu.</summary>
    private const long FrameCap = 36_000;
    /// <summary>Frames allowed for the end page and the way back to the menu.</summary>
    private const long ReturnCap = 2_000;
    private const int WarmUpRuns = 10;
    private const int MemorySampleRuns = 20;
    /// <summary>Allowed growth of the live heap between the runs after warm-up and the last runs.</summary>
    private const long MemoryGrowthSlack = 4L * 1024 * 1024;
    /// <summary>Frames the menu runs before it is inspected: its objects start, and duplicates of the survivors remove themselves.</summary>
    private const int MenuSettleFrames = 2;
    /// <summary>The menu's own animations and delays; a queue that leaks grows past this within a few runs.</summary>
    private const int MenuQueueLimit = 16;

    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    private sealed record MenuSnapshot(EngineCensus Census, IReadOnlyDictionary<string, int> Handlers);

    [Fact]
    public void A_hundred_runs_across_worlds_and_seeds_leave_nothing_of_the_game_scene_behind()
    {
        using var folder = new TempFolder();
        var diagnostics = new List<string>();
        var settings = new GameSettings { RewardedVideoAvailability = GameSettings.RewardedVideoNever, EventLogEnabled = false };
        using var host = GameHost.Create(folder.Path, seed: 1, diagnostic: diagnostics.Add, settingsOverride: settings);
        host.Engine.Log.GameSink = _ => { };
        var player = new AutoPlayer(host.Engine);
        var engine = host.Engine;

        Settle(host);
        var baseline = Snapshot(engine);
        Assert.Equal(0, baseline.Census.StaleTotal);
        var heap = new List<long>();
        int cleared = 0, lost = 0, capped = 0;

        for (int run = 0; run < Runs; run++)
        {
            int world = run % Worlds + 1;
            int seed = 1000 + run;
            // the menu has just opened: choose this run's world and seed as a returning player's save would have it
            if (run > 0) GameServices.Store.SetInt(ConstKeys.CURRENT_WORLD_NUMBER, world);
            engine.Random = new GameRandom(seed);
            string label = $"run {run} (world {world}, seed {seed})";

            host.UseInput(player);
            var outcome = PlayOneRun(host, label);
            Settle(host);
            if (outcome == RunOutcome.Cleared) cleared++;
            else if (outcome == RunOutcome.Lost) lost++;
            else capped++;

            CheckMenuIsClean(engine, baseline, label);
            CheckSaveFile(folder.FileIn(JsonFileStore.FileName), label, run);

            ((SilentSoundBackend)engine.Sound).ClearLog();
            heap.Add(LiveHeapBytes());
        }

        _output.WriteLine($"cleared {cleared}, lost {lost}, capped {capped}; frames {engine.Time.FrameCount}; " +
                          $"menu {baseline.Census}; live heap KiB by run: {string.Join(" ", heap.Select(b => b / 1024))}");
        Assert.Empty(diagnostics);
        // the player must really have played: worlds cleared and runs lost
        Assert.True(cleared >= Runs / Worlds, $"cleared {cleared}, lost {lost}, capped {capped}");
        Assert.True(lost > 0, $"cleared {cleared}, lost {lost}, capped {capped}");

        long early = (long)heap.Skip(WarmUpRuns).Take(MemorySampleRuns).Average();
        long late = (long)heap.TakeLast(MemorySampleRuns).Average();
        Assert.True(late - early <= MemoryGrowthSlack,
            $"the live heap grew from {early / 1024} KiB after warm-up to {late / 1024} KiB over the last runs: " +
            string.Join(", ", heap.Select(b => b / 1024)));
    }

    private enum RunOutcome { Cleared, Lost, Capped }

    /// <summary>From the freshly opened menu, through one game, back to the freshly opened menu.</summary>
    private static RunOutcome PlayOneRun(GameHost host, string label)
    {
        var engine = host.Engine;
        int worldAtStart = GameServices.Store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER);
        bool played = false;
        long frames = 0;
        try
        {
            while (engine.ActiveScene.Index != SceneIndex.Game || GameController.CurrentGameState != GameState.GameOver)
            {
                host.Step();
                played |= engine.ActiveScene.Index == SceneIndex.Game && GameController.CurrentGameState == GameState.Play;
                if (++frames >= FrameCap) break;
            }
            bool over = engine.ActiveScene.Index == SceneIndex.Game && GameController.CurrentGameState == GameState.GameOver;
            // a run that outlasts the cap leaves the way a player leaves through the pause menu
            if (!over) engine.Find("UIController")?.GetComponent<UIController>()?.GoToMenu();
            int loads = engine.ScenesLoaded;
            for (long wait = 0; engine.ScenesLoaded == loads; wait++)
            {
                Assert.True(wait < ReturnCap, $"{label}: the player never went back to the menu");
                host.Step();
            }
            Assert.True(engine.ActiveScene.Index == SceneIndex.Menu, $"{label}: left the game for {engine.ActiveScene}");
            Assert.True(played, $"{label}: the game scene was never played");
            if (!over) return RunOutcome.Capped;
            return GameServices.Store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER) > worldAtStart ? RunOutcome.Cleared : RunOutcome.Lost;
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{label}: frame {frames} threw {e}");
        }
    }

    /// <summary>Lets the freshly opened menu run its first frames with nobody touching it.</summary>
    private static void Settle(GameHost host)
    {
        host.UseInput(new IdleInput());
        for (int i = 0; i < MenuSettleFrames; i++) host.Step();
    }

    private sealed class IdleInput : IInputSource
    {
        public InputSample Poll(long frame) => InputSample.None;
    }

    private static MenuSnapshot Snapshot(GameEngine engine) =>
        new(engine.TakeCensus(), new Dictionary<string, int>(EventHub.SubscriberCounts()));

    private static void CheckMenuIsClean(GameEngine engine, MenuSnapshot baseline, string label)
    {
        var now = Snapshot(engine);

        // subscriptions made on becoming active are gone once their objects are
        foreach (var target in EventHub.SubscriberTargets())
        {
            if (target is not Component component) continue;
            Assert.True(component.IsAttached && !component.GameObject.IsDestroyed,
                $"{label}: a {component.GetType().Name} that is no longer in play still listens to the hub");
            var scene = component.GameObject.Scene;
            Assert.True(scene == engine.ActiveScene || scene == engine.PersistentScene,
                $"{label}: {component.GetType().Name} of {scene} still listens to the hub");
        }
        var changed = baseline.Handlers
            .Where(kv => now.Handlers[kv.Key] != kv.Value)
            .Select(kv => $"{kv.Key}: {kv.Value} -> {now.Handlers[kv.Key]}")
            .ToList();
        Assert.True(changed.Count == 0, $"{label}: the hub's handler counts differ from the menu's: {string.Join("; ", changed)}");

        // nothing of the left scene survives in the engine's loops and queues
        var census = now.Census;
        Assert.True(census.StaleTotal == 0, $"{label}: stale registrations: {census}");
        // the menu's own animations depend on the saved world, so its queues are only bounded, not compared
        Assert.True(census with { Tweens = 0, Timers = 0 } == baseline.Census with { Tweens = 0, Timers = 0 },
            $"{label}: the menu holds {census}, it first held {baseline.Census}");
        Assert.True(census.Tweens <= MenuQueueLimit && census.Timers <= MenuQueueLimit, $"{label}: tweens or timers pile up: {census}");
    }

    private static readonly SaveSchema Rules = SaveRules.Build(Lightkeep.Scenes.GameSceneBuilder.Data.Skills, Lightkeep.Scenes.GameSceneBuilder.Data.Quests);

    /// <summary>The save on disk parses, holds only keys the game writes, with values a game could have produced.</summary>
    private static void CheckSaveFile(string path, string label, int run)
    {
        Assert.True(PrefsJsonFormat.TryRead(File.ReadAllBytes(path), out var values, out string problem), $"{label}: {problem}");
        var store = GameServices.Store;
        Assert.Equal(store.Keys.OrderBy(k => k, StringComparer.Ordinal), values.Keys.OrderBy(k => k, StringComparer.Ordinal));
        foreach (var key in values.Keys)
        {
            Assert.True(Rules.Knows(key), $"{label}: unknown key '{key}' in the save");
            if (key == ConstKeys.CURRENT_WORLD_NUMBER)
                Assert.InRange(store.GetInt(key), 1, Worlds + 1);
            else if (key == ConstKeys.TUTORIAL_FINISHED_KEY)
                Assert.Equal(1, store.GetInt(key));
            else if (key.StartsWith(ConstKeys.BEST_WAVE_NUMBER + "_", StringComparison.Ordinal))
                Assert.InRange(store.GetInt(key), 0, Lightkeep.Waves.WaveTable.WavesPerWorld);
            else
                Assert.True(store.GetFloat(key) >= 0 && float.IsFinite(store.GetFloat(key)), $"{label}: {key} = {store.GetFloat(key)}");
        }
        Assert.True(store.HasKey(ConstKeys.CURRENT_WORLD_NUMBER), $"{label}: no current world saved");
        if (run == 0) Assert.True(store.HasKey(ConstKeys.TUTORIAL_FINISHED_KEY), $"{label}: the tutorial was not recorded");
    }

    private static long LiveHeapBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
