using Lightkeep.Player;
using Lightkeep.Core;
using Lightkeep.Services;
using Lightkeep.Screens;

namespace Lightkeep.Simulation;

/// <summary>
/// Plays one run of a world headless with the built-in player: the real game, scenes and pointer input, from the
/// menu's start button to the world completed or lost. Progress starts as a player's would who has reached that
/// world and finished the tutorial, in a store that lives in memory only.
/// </summary>
public static class BalanceSimulator
{
    /// <summary>
    /// The seed of one run, mixed from the simulation's seed, the world and the run index so that neighbouring
    /// runs do not share a random sequence and any single run can be replayed on its own.
    /// </summary>
    public static int RunSeed(int seed, int world, int run)
    {
        ulong z = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)world * 0xBF58476D1CE4E5B9UL + (ulong)run * 0x94D049BB133111EBUL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return (int)(z & int.MaxValue);
    }

    public static RunResult PlayRun(int world, int run, int simulationSeed, AutoPlayStrategy strategy,
        long frameLimit = SimulateOptions.DefaultFrameLimit, Action<string>? diagnostic = null) =>
        PlayRun(world, run, simulationSeed, PlayerModel.Default with { Strategy = strategy }, frameLimit, diagnostic);

    /// <summary>
    /// Plays one run as <paramref name="player"/>. With <paramref name="stopAfterWave"/> above 0 the run is cut off
    /// once that wave is cleared (recorded as a timeout), for questions about the first waves only.
    /// </summary>
    public static RunResult PlayRun(int world, int run, int simulationSeed, PlayerModel player,
        long frameLimit = SimulateOptions.DefaultFrameLimit, Action<string>? diagnostic = null, int stopAfterWave = 0)
    {
        int seed = RunSeed(simulationSeed, world, run);
        var settings = new GameSettings
        {
            RewardedVideoAvailability = player.Ads ? GameSettings.RewardedVideoAfterDelay : GameSettings.RewardedVideoNever,
            EventLogEnabled = false,
        };
        using var host = GameHost.Create(null, seed, diagnostic: diagnostic ?? (_ => { }), settingsOverride: settings);
        // the game's own log lines (abilities picked, ads ready) would scroll through the progress line
        host.Engine.Log.GameSink = _ => { };
        UIController.PauseOnFocusLoss = false;
        host.Engine.Store.SetInt(ConstKeys.CURRENT_WORLD_NUMBER, world);
        host.Engine.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        player.ApplySkills(host.Engine.Store, Progression.SkillData.LoadDefault(Art.SkillIconGraphic.KnownIcons));
        // the menu was built from an empty store; build it again so it shows the world the run plays
        host.Engine.LoadSceneNow(SceneIndex.Menu);
        host.UseInput(player.CreatePlayer(host.Engine, seed ^ PickSalt));

        using var recorder = new WaveRecorder(host.Engine, world, run, seed);
        long frames = 0;
        while (recorder.Outcome == null && frames < frameLimit)
        {
            host.Step();
            frames++;
            if (stopAfterWave > 0 && recorder.Waves.Count >= stopAfterWave) break;
        }
        recorder.TimeOut();
        return new RunResult(world, run, seed, recorder.Outcome!.Value, frames, recorder.Waves.ToList());
    }

    // the player's card draws get a sequence of their own, apart from the game's
    private const int PickSalt = 0x2C1B3A57;
}
