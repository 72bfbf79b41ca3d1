/*
 * Builds the game scene in code, in one pass: shared systems and camera, a world root with a day
 * and a dusk backdrop, the controller object, then the canvas with its label and button.
 * Components get their references through the AddComponent callbacks, so an object has to be
 * created before the controller that points at it. DayLabelView writes the day's text later, when
 * it starts.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.UI;

namespace Lightkeep.Scenes;

/// <summary>The game scene: the playfield of the current day with its clock and world controllers.</summary>
public static class GameSceneBuilder
{
    public static void Build(GameEngine engine)
    {
        SceneCatalog.AddSystems(engine);
        SceneCatalog.AddCamera(engine, Palette.Grass1);
        var world = engine.CreateObject("World");
        var meadow = engine.CreateObject("PropsWorld1", world.Transform);
        meadow.AddComponent<FieldBackdrop>(f => { f.Dusk = false; f.SortingOrder = -100; });
        var dusk = engine.CreateObject("PropsWorld2", world.Transform);
        dusk.AddComponent<FieldBackdrop>(f => { f.Dusk = true; f.SortingOrder = -100; });

        var controllers = engine.CreateObject("WorldController");
        controllers.AddComponent<TimeController>();
        controllers.AddComponent<WorldGameController>(w => { w._propesWorld1 = meadow; w._propesWorld2 = dusk; });

        var canvas = UiFactory.Canvas(engine, "GameCanvas");
        // Added apart from the other controllers because it needs the canvas, which has only just
        // been created.
        controllers.AddComponent<WorldScreenScaler>(s => { s.WorldObject = world; s.CanvasObject = canvas; });
        var day = UiFactory.Label(canvas, "DayLabel", "", new Vector2(0, -860), new Vector2(700, 100), 72, FontKind.Title, Color.White, outline: true);
        controllers.AddComponent<DayLabelView>(v => v.Label = day);
        UiFactory.Button(canvas, "MenuButton", "MENU", new Vector2(0, 800), new Vector2(420, 150), () =>
        {
            AudioController.Instance?.Play("button_01", false);
            // The time scale belongs to the engine, not the scene, so it is put back to 1 before
            // leaving.
            engine.Time.TimeScale = 1;
            engine.LoadScene(SceneIndex.Menu);
        }, ButtonStyle.Secondary, 64);
    }
}

/// <summary>Shows "Day " and the current world number.</summary>
public sealed class DayLabelView : Behaviour
{
    public Engine.UI.UiText? Label;

    public override void Start()
    {
        // The number is read once, at start; a later change of WORLD_NUMBER does not reach the
        // label.
        if (Label != null) Label.Text = "Day " + WorldGameController.WORLD_NUMBER;
    }
}
