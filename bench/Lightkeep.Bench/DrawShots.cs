/*
 * Checks by eye and by count that lean drawing leaves the picture alone. For a handful of game
 * states a local function renders the same engine state twice, with the renderer's Lean switch off
 * and then on, saves both as PNG, and writes a third picture marking the differences. The states
 * are reached by stepping freshly made games, one after another. The result goes to the console
 * and the output folder; the exit code does not depend on it.
 */
using Lightkeep.Art;
using Lightkeep.Core;
using Lightkeep.Desktop;
using Lightkeep.Screens;
using Lightkeep.Services;
using Raylib_cs;

namespace Lightkeep.Bench;

/// <summary>
/// <c>draw-shots [--window WxH] [--out DIR]</c>: the same frames drawn as before the drawing savings and with
/// them, each pair read back from the window, saved, and compared: how many pixels differ by more than 8/255.
/// </summary>
public static class DrawShots
{
    public static int Run(string[] args)
    {
        int w = 540, h = 960;
        string dir = "shots";
        // Stops one short of the end so that a value can follow the option; an option that comes
        // last without one is ignored.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--window")
            {
                var parts = args[i + 1].Split('x');
                (w, h) = (int.Parse(parts[0]), int.Parse(parts[1]));
            }
            if (args[i] == "--out") dir = args[i + 1];
        }
        Directory.CreateDirectory(dir);
        using var window = new DesktopWindow(new WindowRequest(w, h, null, null, false), "Lightkeep draw shots");
        window.TargetFps = 0;
        var renderer = (RaylibRenderer)window.Renderer;

        void Shoot(GameHost host, string name)
        {
            var shots = new Image[2];
            // No step is taken between the two renders, so the game state is the same in both. The
            // pass with Lean on comes last and leaves the switch on.
            for (int lean = 0; lean < 2; lean++)
            {
                renderer.Lean = lean == 1;
                host.Engine.ScreenWidth = window.Width;
                host.Engine.ScreenHeight = window.Height;
                window.BeginFrame(host.Engine.MainCamera?.Background ?? Palette.Panel);
                host.Engine.Render(window.Renderer);
                string path = Path.Combine(dir, $"{name}-{w}x{h}-{(lean == 1 ? "after" : "before")}.png");
                // Taken before EndFrame, while the finished picture is still in the buffer being
                // drawn to.
                window.SaveScreenshot(path);
                window.EndFrame();
                shots[lean] = Raylib.LoadImage(path);
            }
            int differ = 0, worst = 0;
            var diff = Raylib.GenImageColor(window.Width, window.Height, Color.Black);
            for (int p = 0; p < window.Width * window.Height; p++)
            {
                var a = Raylib.GetImageColor(shots[0], p % window.Width, p / window.Width);
                var b = Raylib.GetImageColor(shots[1], p % window.Width, p / window.Width);
                // The largest gap among red, green and blue; alpha is left out. (10, 20, 30)
                // against (12, 20, 18) gives 12 and counts as different.
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                // Equal pixels become a dim grey from the first picture, so the red marks (above
                // 8) and yellow ones (1 to 8) can be placed in the scene.
                byte g = (byte)(a.G / 4);
                var mark = d > 8 ? new Color((byte)255, (byte)0, (byte)0, (byte)255) : d > 0 ? new Color((byte)255, (byte)200, (byte)0, (byte)255) : new Color(g, g, g, (byte)255);
                if (d > 8) differ++;
                Raylib.ImageDrawPixel(ref diff, p % window.Width, p / window.Width, mark);
            }
            Raylib.ExportImage(diff, Path.Combine(dir, $"{name}-{w}x{h}-diff.png"));
            // Images are native memory that the garbage collector does not know, so they are freed
            // by hand.
            Raylib.UnloadImage(diff);
            Raylib.UnloadImage(shots[0]);
            Raylib.UnloadImage(shots[1]);
            Console.WriteLine($"{name} {w}x{h}: {differ * 100.0 / (window.Width * window.Height):F3} % of pixels differ by > 8/255; largest difference {worst}/255");
        }

        renderer.Lean = true;
        var settings = new GameSettings { RewardedVideoAvailability = GameSettings.RewardedVideoNever, EventLogEnabled = false };
        using (var menu = GameHost.Create(null, 3, diagnostic: _ => { }, settingsOverride: settings))
        {
            menu.Engine.Log.GameSink = _ => { };
            for (int i = 0; i < 90; i++) menu.Step();
            Shoot(menu, "menu");
        }
        // Game state and events are reached through static members, so one scene is disposed
        // before the next is made.
        using (var meadow = HeavyScene.Create(600, world: 1))
        {
            Shoot(meadow.Host, "meadow");
            meadow.Engine.Find("UIController")!.GetComponent<UIController>()!.Pause();
            for (int i = 0; i < 40; i++) meadow.Host.Step();
            Shoot(meadow.Host, "pause");
        }
        using (var dusk = HeavyScene.Create(600))
        {
            Shoot(dusk.Host, "dusk");
            // The event is followed by a step so that the game can act on the damage. The bound of
            // 60 ends the loop even if the game never reaches GameOver.
            for (int i = 0; i < 60 && GameController.CurrentGameState != GameState.GameOver; i++)
            {
                EventHub.DamageReceived(1000);
                dusk.Host.Step();
            }
            for (int i = 0; i < 120; i++) dusk.Host.Step();
            Shoot(dusk.Host, "end");
        }
        return 0;
    }
}
