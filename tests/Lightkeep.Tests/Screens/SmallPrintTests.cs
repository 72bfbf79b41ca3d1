using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Player;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Tests.Game;

namespace Lightkeep.Tests.Screens;

/// <summary>
/// Every text the interface builds reads on the smallest window the game is played in (540 x 960): small print at
/// least 14 px, a label (a title, a caption, the label of a button) at least 20 px, a heading at least 28 px.
/// </summary>
[Collection("Statics")]
public sealed class SmallPrintTests
{
    private const float SmallPrintPx = 14, LabelPx = 20, HeadingPx = 28;

    [Theory]
    [InlineData(SceneIndex.Menu, "UpgradesButton")]
    [InlineData(SceneIndex.Game, "UpgradeButton")]
    public void every_text_of_the_scene_reads_at_the_smallest_window(int scene, string upgrades)
    {
        using var host = TestGame.Start(seed: 3);
        host.UseScript(new InputScript());
        host.Open(scene);
        Assert.Equal(540, host.Engine.ScreenWidth);
        // the skill cards are built when their panel first opens, the quest cards when their controller starts
        host.Engine.Find(upgrades)!.GetComponent<UiButton>()!.Press();
        host.RunFrames(30);
        float pxPerUnit = host.Engine.ScreenWidth / Camera.VirtualWidth;
        float pxPerWorldUnit = pxPerUnit * host.Engine.MainCamera!.PixelsPerUnit;
        var roots = host.Engine.ActiveScene.RootObjects.Concat(host.Engine.PersistentScene.RootObjects).ToList();
        var texts = roots.SelectMany(root => Texts(root, pxPerUnit, button: null))
            .Concat(roots.SelectMany(root => WorldTexts(root, pxPerWorldUnit))).ToList();
        Assert.True(texts.Count > 20, $"only {texts.Count} texts found");
        Assert.Contains(texts, t => t.Role == TextRole.Heading);
        if (scene == SceneIndex.Game)
        {
            Assert.Contains(texts, t => t.Path.Contains("SkillCard", StringComparison.Ordinal) && t.Role == TextRole.Label);
            Assert.Contains(texts, t => t.Path.Contains("QuestCard", StringComparison.Ordinal) && t.Role == TextRole.Label);
            Assert.Contains(texts, t => t.Path.Contains("TutorialText", StringComparison.Ordinal));
        }
        var small = texts.Where(t => t.Px < Minimum(t.Role))
            .Select(t => $"{t.Path} {t.Px:0.#} px ({t.Role})").ToList();
        Assert.True(small.Count == 0, "too small at 540 x 960:\n" + string.Join("\n", small));
    }

    private static float Minimum(TextRole role) => role switch
    {
        TextRole.Heading => HeadingPx,
        TextRole.Label => LabelPx,
        _ => SmallPrintPx,
    };

    /// <summary>
    /// Each interface text with its drawn size in pixels at rest: the font size in virtual units times the window's share of the virtual screen and the rest scale of
    /// its parents (popups that punch in from nothing count at their full size). A text is a label when it says so or
    /// sits on a button.
    /// </summary>
    private static IEnumerable<(string Path, float Px, TextRole Role)> Texts(GameObject go, float scale, UiRect? button)
    {
        var local = go.Transform.LocalScale.Y;
        if (local != 0) scale *= MathF.Abs(local);
        if (go.GetComponent<UiButton>() != null) button = go.GetComponent<UiRect>();
        var text = go.GetComponent<UiText>();
        if (text != null)
        {
            // a line beneath a button (a video's status) is small print; what sits on the button is its label
            bool onButton = button != null && button.ScreenRect.Contains(go.GetComponent<UiRect>()!.ScreenRect.Center);
            yield return (PathOf(go), text.FontSize * scale, onButton && text.Role == TextRole.Body ? TextRole.Label : text.Role);
        }
        foreach (var child in go.Transform.Children)
            foreach (var t in Texts(child.GameObject, scale, button))
                yield return t;
    }

    /// <summary>Texts drawn in the world (tower badges, the tutorial's hint, the best-wave board), all small print at least.</summary>
    private static IEnumerable<(string Path, float Px, TextRole Role)> WorldTexts(GameObject go, float pxPerWorldUnit)
    {
        var text = go.GetComponent<TextRenderer>();
        if (text != null) yield return (PathOf(go), text.FontSize * MathF.Abs(go.Transform.LossyScale.Y) * pxPerWorldUnit, TextRole.Body);
        foreach (var child in go.Transform.Children)
            foreach (var t in WorldTexts(child.GameObject, pxPerWorldUnit))
                yield return t;
    }

    /// <summary>"root/child/…/name": where a failure names a text, the path says which one it is.</summary>
    internal static string PathOf(GameObject go) =>
        go.Transform.Parent == null ? go.Name : PathOf(go.Transform.Parent.GameObject) + "/" + go.Name;
}
