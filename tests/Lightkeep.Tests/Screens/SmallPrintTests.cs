using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Player;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Scenes;
using Lightkeep.Tests.Game;

namespace Lightkeep.Tests.Screens;

/// <summary>
/// Every text the interface builds reads on the smallest window the game is played in (540 x 960): small print at
/// least 14 px, the label of a button at least 20 px.
/// </summary>
[Collection("Statics")]
public sealed class SmallPrintTests
{
    private const float SmallPrintPx = 14, ButtonLabelPx = 20;

    [Theory]
    [InlineData(SceneIndex.Menu)]
    [InlineData(SceneIndex.Game)]
    public void every_text_of_the_scene_reads_at_the_smallest_window(int scene)
    {
        using var host = TestGame.Start(seed: 3);
        host.UseScript(new InputScript());
        host.Open(scene);
        Assert.Equal(540, host.Engine.ScreenWidth);
        var texts = host.Engine.ActiveScene.RootObjects.Concat(host.Engine.PersistentScene.RootObjects)
            .SelectMany(root => Texts(root, host.Engine.ScreenWidth / Camera.VirtualWidth, button: null)).ToList();
        Assert.True(texts.Count > 20, $"only {texts.Count} texts found");
        var small = texts.Where(t => t.Px < (t.OnButton ? ButtonLabelPx : SmallPrintPx))
            .Select(t => $"{t.Path} {t.Px:0.#} px").ToList();
        Assert.True(small.Count == 0, "too small at 540 x 960:\n" + string.Join("\n", small));
    }

    /// <summary>
    /// Each text with its drawn size in pixels at rest: the font size in virtual units times the window's share of the virtual screen and the rest scale of
    /// its parents (popups that punch in from nothing count at their full size).
    /// </summary>
    private static IEnumerable<(string Path, float Px, bool OnButton)> Texts(GameObject go, float scale, UiRect? button)
    {
        var local = go.Transform.LocalScale.Y;
        if (local != 0) scale *= MathF.Abs(local);
        if (go.GetComponent<UiButton>() != null) button = go.GetComponent<UiRect>();
        var text = go.GetComponent<UiText>();
        if (text != null)
        {
            // a line beneath a button (a video's status) is small print; what sits on the button is its label
            bool onButton = button != null && button.ScreenRect.Contains(go.GetComponent<UiRect>()!.ScreenRect.Center);
            yield return (PathOf(go), text.FontSize * scale, onButton);
        }
        foreach (var child in go.Transform.Children)
            foreach (var t in Texts(child.GameObject, scale, button))
                yield return t;
    }

    private static string PathOf(GameObject go) =>
        go.Transform.Parent == null ? go.Name : PathOf(go.Transform.Parent.GameObject) + "/" + go.Name;
}
