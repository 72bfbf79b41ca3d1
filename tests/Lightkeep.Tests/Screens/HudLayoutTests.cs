/*
 * Measures the play HUD in screen pixels on the built game scene, once while the heart icon is
 * animated by damage and once against the tower spots on the field. Both tests begin from a host
 * that is already in play, because the HUD shown there is the one that matters. The layout test
 * gathers the rectangles of the drawn HUD elements and compares each with the area that a spot and
 * its badge can take up, using the small rectangle helpers at the end.
 */
using System.Numerics;
using Lightkeep.Art;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Player;
using Lightkeep.Scenes;
using Lightkeep.Services;
using Lightkeep.Tests.Game;
using Lightkeep.Towers;

namespace Lightkeep.Tests.Screens;

/// <summary>The play HUD on the real game scene: the heart's bounce and the field's spots kept clear.</summary>
[Collection("Statics")]
public sealed class HudLayoutTests
{
    /// <summary>
    /// The tutorial is marked as done before the scene opens, and 60 frames carry the scene past
    /// its start animation, after which the play HUD is up.
    /// </summary>
    private static GameHost PlayingGame()
    {
        var host = TestGame.Start(seed: 3);
        GameServices.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        host.UseScript(new InputScript());
        host.Open(SceneIndex.Game);
        host.Engine.Find("StartButton")!.GetComponent<UiButton>()!.Press();
        host.RunFrames(60);
        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        return host;
    }

    [Fact]
    public void The_heart_bounces_between_half_and_one_and_a_half_times_its_size_inside_the_HUD()
    {
        using var host = PlayingGame();
        var heart = host.Engine.Find("HpIcon")!.GetComponent<UiRect>()!;
        var bar = host.Engine.Find("TopBar")!.GetComponent<UiRect>()!.ScreenRect;
        // Taken before the first hit, as the size and place that the bounce is measured against
        // and must return to.
        var rest = heart.ScreenRect;
        float smallest = float.MaxValue, largest = 0;
        for (int hit = 0; hit < 3; hit++)
        {
            EventHub.DamageReceived(5);
            // Samples each frame for two thirds of a second per hit, so extremes between the start
            // and the end of the bounce are seen.
            for (int frame = 0; frame < 40; frame++)
            {
                host.RunFrames(1);
                var now = heart.ScreenRect;
                smallest = MathF.Min(smallest, now.Width / rest.Width);
                largest = MathF.Max(largest, now.Width / rest.Width);
                // Equal to three decimals: the heart scales evenly and stays square.
                Assert.Equal(now.Width, now.Height, 3);
                Assert.True(bar.Contains(new Vector2(now.X, now.Y)) && bar.Contains(new Vector2(now.Right, now.Bottom)),
                    $"the heart {now} leaves the HUD bar {bar}");
            }
        }
        // The ranges work both ways: 0.5 and 1.5 limit the bounce, while 0.9 and 1.1 make sure
        // that it visibly happened.
        Assert.InRange(smallest, 0.5f, 0.9f);
        Assert.InRange(largest, 1.1f, 1.5f);
        Assert.Equal(rest, heart.ScreenRect);
    }

    [Fact]
    public void No_HUD_element_shown_in_play_covers_any_of_the_fifteen_spots_or_their_badges()
    {
        using var host = PlayingGame();
        var cam = host.Engine.MainCamera!;
        var spots = host.Engine.FindGameObjectsWithTag(Tags.Spot);
        Assert.Equal(TowerSpotsBuilder.SpotCount, spots.Count);
        var hud = ShownRects(host.Engine.Find("GameCanvas")!).ToList();
        // Guards against an empty or wrong list, with which the loop below would pass without
        // comparing anything.
        Assert.Contains(hud, h => h.Name == "BuildButton");
        Assert.Contains(hud, h => h.Name == "PauseButton");

        foreach (var spot in spots)
        {
            var footprint = SpotFootprint(cam, spot.Transform.Position);
            foreach (var (name, rect) in hud)
                Assert.False(rect.Overlaps(footprint), $"{name} {rect} covers {spot.Name} {footprint}");
        }
    }

    /// <summary>
    /// Where a spot shows on screen: its pad and the level badge of the tallest tower that can stand on it
    /// (the badge sits further out the higher the level).
    /// </summary>
    internal static RectF SpotFootprint(Camera cam, Vector3 spot)
    {
        // Sizes are given in world units; this factor turns them into pixels.
        float ppu = cam.PixelsPerUnit;
        var centre = cam.WorldToScreen(spot);
        var pad = RectF.FromCenter(centre + new Vector2(0, 0.04f * ppu),
            new Vector2(2 * SpotPadView.Radius * 1.04f, 2 * SpotPadView.Radius * 0.96f) * ppu);
        float r = TowerBadge.Radius + TowerBadge.Rim;
        // Uses the highest level because its badge lies furthest out.
        var badge = RectF.FromCenter(cam.WorldToScreen(spot + new Vector3(TowerBadge.Offset(TowerService.MaxLevel), 0)), new Vector2(2 * r * ppu));
        return pad.Union(badge);
    }

    /// <summary>Every drawn interface element of a canvas that is shown now, with its name.</summary>
    internal static IEnumerable<(string Name, RectF Rect)> ShownRects(GameObject root)
    {
        // A hidden object ends the walk for its whole subtree, so checking only its own flag is
        // enough as long as the root's parents are active.
        if (!root.ActiveSelf) yield break;
        var rect = root.GetComponent<UiRect>();
        // Plain containers without a visible graphic are left out, as they cover nothing, but
        // their children are still visited.
        bool drawn = root.Components.Any(c => c is UiGraphic { Visible: true });
        if (rect != null && drawn) yield return (root.Name, rect.ScreenRect);
        foreach (var child in root.Transform.Children)
            foreach (var shown in ShownRects(child.GameObject))
                yield return shown;
    }
}

internal static class RectMath
{
    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap, for example one
    /// ending at x = 10 and one starting there.
    /// </summary>
    public static bool Overlaps(this RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// The smallest rectangle around both, gaps included: x from 0 to 10 joined with x from 20 to
    /// 30 gives 0 to 30. A spot's footprint therefore also takes in the space between pad and
    /// badge.
    /// </summary>
    public static RectF Union(this RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
