/*
 * Builds the menu scene from the stored world number, which picks the backdrop and the day text.
 * Build adds the shared systems and camera first, then the field, then the canvas with title,
 * label and start button. TitleBadge paints the title itself each time DrawUi is called, animated
 * only by the context's clock.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Services;
using Lightkeep.UI;

namespace Lightkeep.Scenes;

/// <summary>The menu scene: the day's field behind the title and the start button.</summary>
public static class MenuSceneBuilder
{
    public static void Build(GameEngine engine)
    {
        SceneCatalog.AddSystems(engine);
        SceneCatalog.AddCamera(engine, Palette.Grass1);
        // Without a stored number the menu shows day 1.
        int world = GameServices.Store.HasKey(ConstKeys.CURRENT_WORLD_NUMBER) ? GameServices.Store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER) : 1;
        var field = engine.CreateObject("Field");
        // Worlds divisible by four get the dusk field: 4 and 8 do, 1 to 3 do not.
        field.AddComponent<FieldBackdrop>(f => { f.Dusk = world % 4 == 0; f.SortingOrder = -100; });

        var canvas = UiFactory.Canvas(engine, "MenuCanvas");
        var title = UiFactory.Node(canvas, "Title", new Vector2(0, -560), new Vector2(1000, 420));
        title.AddComponent<TitleBadge>();
        UiFactory.Label(canvas, "DayLabel", "Day " + world, new Vector2(0, -250), new Vector2(800, 110), 84, FontKind.Title, Color.White, outline: true);
        UiFactory.Button(canvas, "StartButton", "START", new Vector2(0, 520), new Vector2(620, 190), () =>
        {
            AudioController.Instance?.Play("button_02", false);
            // The state is set before the load is requested, so it is already Play when the game
            // scene is built.
            GameController.CurrentGameState = GameState.Play;
            engine.LoadScene(SceneIndex.Game);
        }, ButtonStyle.Primary, 88);
    }
}

/// <summary>The game's name on a navy ribbon with a lantern glow behind it.</summary>
public sealed class TitleBadge : Engine.UI.UiGraphic
{
    public override void DrawUi(in Engine.UI.UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var c = ctx.Rect.Center;
        // Swings between 0.96 and 1.04, so the glow's radius runs from 288 to 312.
        float pulse = 1f + 0.04f * MathF.Sin((float)ctx.Time * 2f);
        r.FillCircleGradient(c + new Vector2(0, -20), 300 * pulse, ctx.Apply(new Color(255, 216, 107, 150)), ctx.Apply(new Color(255, 216, 107, 0)));
        var ribbon = RectF.FromCenter(c + new Vector2(0, 40), new Vector2(900, 210));
        // Painted back to front: shadow, rim, panel. The rim is inflated by 8 and its corner
        // radius grows by the same 8, from 60 to 68, so the border follows the panel's corners
        // evenly.
        r.FillRoundedRect(ribbon.Offset(0, 16), 60, ctx.Apply(Palette.Shadow));
        r.FillRoundedRect(ribbon.Inflate(8), 68, ctx.Apply(Palette.Rim));
        r.FillRoundedRect(ribbon, 60, ctx.Apply(Palette.Panel));
        const string name = "Lightkeep";
        float size = 150;
        var m = r.MeasureText(FontKind.Title, name, size);
        // Half the measured size is taken off to centre the name; the 40 matches the ribbon's own
        // offset, so move both together.
        var pos = new Vector2(c.X - m.X / 2, c.Y + 40 - m.Y / 2);
        r.DrawText(FontKind.Title, name, pos + new Vector2(0, 8), size, ctx.Apply(Palette.PrimaryOutline));
        r.DrawText(FontKind.Title, name, pos, size, ctx.Apply(Palette.Gold));
    }
}
