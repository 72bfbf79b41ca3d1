using Lightkeep.Player;
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Towers;
using Lightkeep.Waves;

namespace Lightkeep.Bench;

/// <summary>
/// The real game scene at its busiest: a late world (groups of seven enemies), every one of the fifteen spots
/// holding a tower of a mixed level, every wave but the bosses' sending groups of seven, and the built-in player (never merging, so the towers stay) tapping and
/// picking level-up cards. The keep's health is topped up each frame so the fight never ends.
/// </summary>
public sealed class HeavyScene : IDisposable
{
    public const int World = 20;
    public const int Seed = 7;
    public const int TowerCount = 15;
    /// <summary>Levels of the towers, spot by spot: a field a player has built up over a late world.</summary>
    private static readonly int[] TowerLevels = { 3, 4, 5, 6, 7, 8, 9, 4, 5, 6, 7, 3, 8, 5, 6 };
    private const long StartFrameLimit = 2_000;

    private HeavyScene(GameHost host) => Host = host;

    public GameHost Host { get; }
    public GameEngine Engine => Host.Engine;

    /// <summary>Opens the game scene on a late world, starts the run, places the towers and lets the field fill up.</summary>
    public static HeavyScene Create(int warmUpFrames, bool placeTowers = true, Engine.Audio.ISoundBackend? sound = null, int world = World)
    {
        var settings = new GameSettings { RewardedVideoAvailability = GameSettings.RewardedVideoNever, EventLogEnabled = false };
        var host = GameHost.Create(null, Seed, sound, diagnostic: _ => { }, settingsOverride: settings);
        host.Engine.Log.GameSink = _ => { };
        GameServices.Store.SetInt(ConstKeys.CURRENT_WORLD_NUMBER, world);
        GameServices.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        var scene = new HeavyScene(host);
        host.UseInput(new AutoPlayer(host.Engine, AutoPlayStrategy.NeverMerge));

        // the game scene opens on its welcome page (state Menu) and the player presses start (state Play)
        bool welcomed = false;
        for (long f = 0; !(welcomed && GameController.CurrentGameState == GameState.Play); f++)
        {
            if (f > StartFrameLimit) throw new InvalidOperationException("the built-in player did not start a run");
            host.Step();
            welcomed |= host.Engine.ActiveScene.Index == SceneIndex.Game && GameController.CurrentGameState == GameState.Menu;
        }
        var service = host.Engine.Find("TowerFactory")?.GetComponent<TowerFactoryController>()?.Service
            ?? throw new InvalidOperationException("the game scene has no tower factory");
        for (int i = 0; placeTowers && i < TowerCount && service.IsFreeSpotExist(); i++)
        {
            var spot = service.GetFreeSpotPosition();
            service.InitializeTower(TowerLevels[i % TowerLevels.Length], new Vector2(spot.X, spot.Y));
        }
        for (int i = 0; i < warmUpFrames; i++) scene.Step();
        return scene;
    }

    /// <summary>One frame of the whole game loop.</summary>
    public void Step()
    {
        ResourceController.HP = ResourceController.MAX_HP;
        // every wave but the bosses' sends full groups, as the late world's busiest waves do
        if (!LevelController.IsBossWave) LevelController.EnemyCount = WaveTable.MaxEnemyCount;
        Host.Step();
    }

    public string Describe()
    {
        int Count(string tag) => Engine.FindGameObjectsWithTag(tag).Count;
        var census = Engine.TakeCensus();
        return $"world {WorldGameController.WORLD_NUMBER}, wave {LevelController.Level}, group size {LevelController.EnemyCount}: " +
               $"{Count(Tags.Enemy)} enemies, {Count("Tower")} towers, {Count(Tags.Projectile)} projectiles, " +
               $"{census.Behaviours} behaviours, {census.Drawables} drawables, {census.Tweens} tweens, {census.Timers} timers";
    }

    public TowerService Towers => Engine.Find("TowerFactory")!.GetComponent<TowerFactoryController>()!.Service!;

    public void Dispose() => Host.Dispose();
}
