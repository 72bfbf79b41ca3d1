using System.Numerics;
using System.Reflection;
using Lightkeep.Art;
using Lightkeep.Core;
using Lightkeep.Desktop;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Player;
using Lightkeep.Progression;
using Lightkeep.Screens;
using Lightkeep.Services;
using Lightkeep.Tests.Engine;
using Lightkeep.Tests.Game;

namespace Lightkeep.Tests.Screens;

/// <summary>
/// Every text of both scenes — hidden popups and pages included, every ability on every level-up card, every
/// video status, counters at seven digits — lies inside its own rectangle, inside the box drawn around it (a
/// pill, a card, a button, a panel, rounded corners included) and clear of the icons and shapes beside it, measured with the
/// typefaces the window draws. The interface is laid out in virtual units and drawn uniformly scaled, so what
/// fits here fits at every window size.
/// </summary>
[Collection("Statics")]
public sealed class TextFitTests
{
    private const float Slack = 1f;
    private const string Counter = "9999999";
    private const string Number = "9999";
    private static readonly HashSet<string> Counters = ["GoldView", "GemsView", "CoinAmount", "Amount"];
    /// <summary>The longest each labelled counter shows in a long career: health bought up for years, a late day.</summary>
    private static readonly Dictionary<string, string> Longest = new()
    {
        ["HpValue"] = "9999/9999",
        ["GameDayLabel"] = "Day 999",
        ["MenuDayLabel"] = "Day 999",
        ["DayLabel"] = "Day 999",
        ["WaveLabel"] = "Wave 10 / 10",
    };

    /// <summary>Measures as the window does, with the game's packed typefaces.</summary>
    private sealed class TypefaceMeasure : StubRenderer
    {
        public override Vector2 MeasureText(FontKind font, string text, float size) => TextMetrics.Shared.Measure(font, text, size);
    }

    [Theory]
    [InlineData(SceneIndex.Menu, "UpgradesButton")]
    [InlineData(SceneIndex.Game, "UpgradeButton")]
    public void every_text_fits_its_box_with_the_longest_values_it_shows(int scene, string upgrades)
    {
        using var host = TestGame.Start(seed: 3);
        host.UseScript(new InputScript());
        host.Open(scene);
        // the skill cards are built when their panel first opens
        host.Engine.Find(upgrades)!.GetComponent<UiButton>()!.Press();
        host.RunFrames(30);
        var roots = host.Engine.ActiveScene.RootObjects.Concat(host.Engine.PersistentScene.RootObjects).ToList();
        var all = roots.SelectMany(Descendants).ToList();
        // popups that punch in from nothing are checked at their full size
        foreach (var go in all)
        {
            var s = go.Transform.LocalScale;
            if (s.X == 0 || s.Y == 0) go.Transform.LocalScale = new Vector3(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, 1);
        }
        var problems = new List<string>();
        var measure = new TypefaceMeasure();
        int checkedTexts = 0;
        void Check(UiText text)
        {
            if (text.Text.Length == 0) return;
            checkedTexts++;
            string? problem = Problem(text, measure);
            if (problem != null) problems.Add($"{SmallPrintTests.PathOf(text.GameObject)} \"{text.PlainText}\": {problem}");
        }

        // the skill cards at a high level, and the level-up statistics large
        foreach (var skill in all.Select(g => g.GetComponent<SkillView>()).OfType<SkillView>())
        {
            GameServices.Store.SetFloat(skill._key, skill._defaultValue + 99 * skill._stepValue + 0.5f);
            GameServices.Store.SetInt(skill._key + SavedKeys.PriceSuffix, 9999);
            skill.LoadValues();
        }
        LargeStatistics();

        var texts = all.Select(g => g.GetComponent<UiText>()).OfType<UiText>().ToList();
        int lengthened = 0;
        foreach (var text in texts)
        {
            if (Longest.TryGetValue(text.GameObject.Name, out var longest))
            {
                text.Text = longest;
                lengthened++;
            }
            else if (text.Text.Length > 0 && text.Text.All(char.IsAsciiDigit))
                text.Text = Counters.Contains(text.GameObject.Name) ? Counter : Number;
            Check(text);
        }
        // every status a video offer can show
        string[] statuses = typeof(VideoOfferView).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToArray();
        Assert.NotEmpty(statuses);
        foreach (var status in all.Select(g => g.GetComponent<VideoOfferView>()).OfType<VideoOfferView>().Select(v => v._statusView).OfType<UiText>())
            foreach (var s in statuses)
            {
                status.Text = s;
                Check(status);
            }
        // every ability on every card
        var levelUp = all.Select(g => g.GetComponent<LevelUpController>()).OfType<LevelUpController>().SingleOrDefault();
        if (scene == SceneIndex.Game)
        {
            Assert.NotNull(levelUp);
            foreach (var view in levelUp!._abilityOptionsViews)
                foreach (var ability in levelUp._abilities.Skip(1))
                {
                    view.Show(ability);
                    foreach (var text in Descendants(view.GameObject).Select(g => g.GetComponent<UiText>()).OfType<UiText>()) Check(text);
                }
        }

        Assert.True(checkedTexts > 60, $"only {checkedTexts} texts checked");
        Assert.True(lengthened >= (scene == SceneIndex.Game ? 4 : 1), $"only {lengthened} counters lengthened");
        Assert.True(problems.Count == 0, "texts that do not fit:\n" + string.Join("\n", problems.Distinct()));
    }

    private static void LargeStatistics()
    {
        ResourceController.Gold = 9_999_999;
        ResourceController.AttackSpeed = ResourceController.CriticalChance = ResourceController.CriticalDamage = 995;
        ResourceController.FrostDuration = ResourceController.PoisonDamage = ResourceController.SpikesDamage = 995;
        ResourceController.TapDamage = ResourceController.ExtraGoldPerEnemy = 495;
        ResourceController.FrostZoneCount = ResourceController.PoisonZoneCount = ResourceController.SpikesZoneCount = 3;
    }

    /// <summary>What is wrong with where the text lies, or null.</summary>
    private static string? Problem(UiText text, IRenderer measure)
    {
        var rect = text.GameObject.GetComponent<UiRect>()!.ScreenRect;
        float scale = MathF.Abs(text.GameObject.Transform.LossyScale.Y);
        var fit = text.Measure(measure, rect, scale);
        if (fit.Width > rect.Width + Slack) return $"{fit.Width:0} wide in a box {rect.Width:0} wide";
        if (fit.Lines > 1 && fit.Height > rect.Height + Slack) return $"{fit.Lines} lines {fit.Height:0} tall in a box {rect.Height:0} tall";

        float x = text.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.Right - fit.Width,
            _ => rect.Center.X - fit.Width / 2,
        };
        float y = text.VAlign switch
        {
            TextVAlign.Top => rect.Y,
            TextVAlign.Bottom => rect.Bottom - fit.Height,
            _ => rect.Center.Y - fit.Height / 2,
        };
        var ink = new RectF(x, y, fit.Width, fit.Height).Inflate(text.OutlineWidth * scale);

        var box = Box(text.GameObject);
        if (box != null && !Inside(ink, box.Value.Rect, box.Value.Radius))
            return $"runs past the rim of {box.Value.Name}";
        var parent = text.GameObject.Transform.Parent;
        if (parent != null)
            foreach (var sibling in parent.Children.Select(c => c.GameObject))
            {
                if (sibling == text.GameObject || !sibling.ActiveSelf || !IsObstacle(sibling, rect.Center)) continue;
                var r = sibling.GetComponent<UiRect>()!.ScreenRect;
                float w = MathF.Min(ink.Right, r.Right) - MathF.Max(ink.X, r.X);
                float h = MathF.Min(ink.Bottom, r.Bottom) - MathF.Max(ink.Y, r.Y);
                if (w > Slack && h > Slack) return $"runs into {sibling.Name} beside it";
            }
        return null;
    }

    /// <summary>An icon beside the text, or a shape beside it that it is not written on (a pill next to a title).</summary>
    private static bool IsObstacle(GameObject go, Vector2 textCenter)
    {
        var rect = go.GetComponent<UiRect>();
        if (rect == null) return false;
        if (go.GetComponent<HudIcon>() != null || go.GetComponent<AbilityIconGraphic>() != null || go.GetComponent<SkillIconGraphic>() != null)
            return true;
        return go.GetComponent<UiImage>() is { } image && image.Color.A > 0
            && (image.Shape == ImageShape.Circle || !rect.ScreenRect.Contains(textCenter));
    }

    /// <summary>The nearest shape drawn around the text: its rectangle and corner radius (a circle's is half its side).</summary>
    private static (string Name, RectF Rect, float Radius)? Box(GameObject text)
    {
        for (var t = text.Transform.Parent; t != null; t = t.Parent)
        {
            var image = t.GameObject.GetComponent<UiImage>();
            var rect = t.GameObject.GetComponent<UiRect>();
            if (image == null || rect == null || image.Color.A == 0) continue;
            var r = rect.ScreenRect;
            // a line set beneath its button (a video's status) is not inside it
            if (!r.Contains(text.GetComponent<UiRect>()!.ScreenRect.Center)) continue;
            float radius = image.Shape switch
            {
                ImageShape.Rect => 0,
                ImageShape.Circle => r.Width / 2,
                _ => MathF.Min(image.CornerRadius, MathF.Min(r.Width, r.Height) / 2),
            };
            return (t.GameObject.Name, r, radius);
        }
        return null;
    }

    /// <summary>Whether every corner of <paramref name="ink"/> lies inside the rounded rectangle.</summary>
    private static bool Inside(RectF ink, RectF box, float radius)
    {
        foreach (var p in new[] { new Vector2(ink.X, ink.Y), new Vector2(ink.Right, ink.Y), new Vector2(ink.X, ink.Bottom), new Vector2(ink.Right, ink.Bottom) })
        {
            var inner = new Vector2(Math.Clamp(p.X, box.X + radius, box.Right - radius), Math.Clamp(p.Y, box.Y + radius, box.Bottom - radius));
            if (!box.Inflate(Slack).Contains(p) || Vector2.Distance(p, inner) > radius + Slack) return false;
        }
        return true;
    }

    private static IEnumerable<GameObject> Descendants(GameObject go) =>
        new[] { go }.Concat(go.Transform.Children.SelectMany(c => Descendants(c.GameObject)));
}
