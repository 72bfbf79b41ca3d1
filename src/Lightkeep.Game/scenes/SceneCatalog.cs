using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Services;
using Lightkeep.Audio;
using Lightkeep.Waves;

namespace Lightkeep.Scenes;

/// <summary>The game's scenes by index: 0 the menu, 1 the game.</summary>
public static class SceneCatalog
{
    public static void Register(GameEngine engine)
    {
        engine.RegisterScene(SceneIndex.Menu, "menu", MenuSceneBuilder.Build);
        engine.RegisterScene(SceneIndex.Game, "game", GameSceneBuilder.Build);
    }

    /// <summary>
    /// The objects every scene carries: the sound player and the ad service starter (whichever scene opens
    /// first creates the survivors), the game controller and analytics.
    /// </summary>
    public static void AddSystems(GameEngine engine)
    {
        var audio = engine.CreateObject("AudioController");
        audio.AddComponent<AudioController>(a => a._sounds = AudioController.LoadAuthoredSounds());
        audio.AddComponent<MusicPlayer>(m => m.Choose = () => MusicForNow(engine));
        engine.CreateObject("AdsController").AddComponent<AdsController>();
        var game = engine.CreateObject("GameController");
        game.AddComponent<GameController>();
        game.AddComponent<AnalyticsController>();
    }

    /// <summary>
    /// The loop that fits the moment: the menu's in the menus and on the pages between runs, the battle's while a
    /// run is on (the boss variant during a boss wave), and none under the pause popup.
    /// </summary>
    public static string? MusicForNow(GameEngine engine)
    {
        if (engine.ActiveScene.Index == SceneIndex.Menu) return MusicLibrary.Menu;
        return GameController.CurrentGameState switch
        {
            GameState.Play or GameState.Tutorial or GameState.LevelUp => LevelController.IsBossWave ? MusicLibrary.Boss : MusicLibrary.Battle,
            GameState.Pause => null,
            _ => MusicLibrary.Menu,
        };
    }

    public static Camera AddCamera(GameEngine engine, Color background)
    {
        var go = engine.CreateObject("Main Camera");
        go.Transform.LocalPosition = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>(c => { c.OrthographicSize = Field.HalfHeight; c.Background = background; });
    }
}
