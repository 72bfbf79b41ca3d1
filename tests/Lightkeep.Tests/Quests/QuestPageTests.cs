/*
 * Builds the quest page from the shipped quest catalogue through QuestRig, with the page shown,
 * then compares the cards with the catalogue and with the page's layout. Screen y grows downwards
 * in these checks, so "below" means a larger Y.
 */
using Lightkeep.Quests;
using Lightkeep.Screens;

namespace Lightkeep.Tests.Quests;

/// <summary>The quest page built from the shipped quests: every card in order, all on the page below its title.</summary>
[Collection("Statics")]
public sealed class QuestPageTests
{
    [Fact]
    public void The_shipped_quests_make_one_card_each_in_order_all_fitting_below_the_title()
    {
        var quests = QuestCatalog.LoadDefault();
        var rig = QuestRig.Create(quests, pageShown: true);
        rig.Run(1);

        Assert.Equal(quests.Select(q => q.Key), rig.Cards.Select(c => c.GetKey()));
        var list = rig.Engine.Find(QuestPageBuilder.ListName)!;
        // A card built under another parent could still land inside the page, so the parent is
        // checked apart from the rectangles.
        Assert.All(rig.Cards, c => Assert.Same(list.Transform, c.Transform.Parent));

        var page = rig.Page.GetComponent<Lightkeep.Engine.UI.UiRect>()!.ScreenRect;
        var title = rig.PageTitle.GetComponent<Lightkeep.Engine.UI.UiRect>()!.ScreenRect;
        var rects = rig.Cards.Select(c => c.GameObject.GetComponent<Lightkeep.Engine.UI.UiRect>()!.ScreenRect).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            Assert.True(r.X >= page.X && r.Right <= page.Right && r.Bottom <= page.Bottom, $"card {i} {r} leaves the page {page}");
            Assert.True(r.Y >= title.Bottom, $"card {i} {r} covers the title {title}");
            // Comparing neighbours is enough: when each card starts at or below the bottom of the
            // one before, it clears the earlier ones too.
            if (i > 0) Assert.True(r.Y >= rects[i - 1].Bottom, $"card {i} overlaps card {i - 1}");
        }
    }
}
