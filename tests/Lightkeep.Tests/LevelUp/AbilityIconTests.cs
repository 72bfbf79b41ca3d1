/*
 * Draws icons into a NullRenderer and judges them by its count of draw calls, not by pixels: a
 * known icon must make at least four, and an unknown name must make none and not throw.
 */
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Art;

namespace Lightkeep.Tests.LevelUp;

public sealed class AbilityIconTests
{
    private static int DrawCalls(string icon)
    {
        var renderer = new NullRenderer();
        var ctx = new UiDrawContext(renderer, new RectF(0, 0, 150, 150), 1f, false, false, 0, 1f);
        new AbilityIconGraphic { Icon = icon }.DrawUi(ctx);
        return renderer.DrawCalls;
    }

    [Fact]
    public void Every_known_icon_is_drawn_and_an_unknown_name_draws_nothing()
    {
        Assert.All(AbilityIconGraphic.KnownIcons, icon => Assert.True(DrawCalls(icon) >= 4, icon));
        Assert.Equal(0, DrawCalls("icon_banana"));
    }
}
