/*
 * Builds the shop page's rewarded-video offer in one pass and draws the glow behind its gems.
 * Build adds the controller first, because the button is wired to its BuyGoldByAd method, and adds
 * VideoOfferView last, because that view is handed the finished button, status label and lamp.
 * From then on a press goes to the controller, while the view holds the parts that show the
 * offer's state. GemBurstGraphic keeps no state and works out each frame from the drawing
 * context's time and rectangle alone.
 */
using System.Globalization;
using System.Numerics;
using Lightkeep.Progression;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

using Lightkeep.Art;

namespace Lightkeep.Screens;

/// <summary>
/// Fills a shop page (920 × 1340, its title already at the top) with the watch-a-video offer: a card with the
/// gems it pays, whether a video is ready, and the button that asks for one. The page carries the offer's
/// <see cref="PurchaseController"/>, so the offer listens for the shown video exactly while the page is active.
/// </summary>
public static class ShopPageBuilder
{
    public const string WatchButtonName = "WatchVideoButton";
    public const string WatchText = "WATCH";
    public const string StatusName = "VideoStatus";
    public const string ChoiceNote = "Videos are always your choice: no other ads, ever.";

    private static readonly Color SubText = Color.FromHex("#C9D3F2");

    public static PurchaseController Build(GameObject shopPage) => Build(shopPage, ShopOffer.Default);

    /// <summary>
    /// Call it once per page: nothing looks for an earlier offer, so a second call would add
    /// another controller and another set of nodes on top. The returned controller is the one the
    /// button calls.
    /// </summary>
    public static PurchaseController Build(GameObject shopPage, ShopOffer offer)
    {
        // The controller gets the same RewardedGems that the card prints below; change both
        // together, or the promised amount and the controller's would differ.
        var purchase = shopPage.AddComponent<PurchaseController>(p => p._rewardedGems = offer.RewardedGems);

        // Positions are offsets from the parent's centre with y growing downward. The column is
        // tight: card -490 to 310, pill 322 to 430, button 440 to 600, note 605 to 655, within the
        // page's half height of 670.
        var card = UiFactory.Node(shopPage, "RewardedGemsOffer", new Vector2(0, -90), new Vector2(820, 800));
        CardParts.Face(card, cornerRadius: 36, rimAlpha: 0.7f, rimWidth: 5, shadowDrop: 10);
        UiFactory.Label(card, "OfferTitle", offer.OfferTitle, new Vector2(0, -320), new Vector2(700, 90), 66, FontKind.Title, Palette.Gold, outline: true);

        var art = UiFactory.Node(card, "GemBurst", new Vector2(0, -95), new Vector2(380, 340));
        art.AddComponent<GemBurstGraphic>();
        CardParts.Icon(art, "BigGem", HudIconKind.Gem, new Vector2(0, 0), 210);
        CardParts.Icon(art, "SmallGemLeft", HudIconKind.Gem, new Vector2(-135, 85), 86);
        CardParts.Icon(art, "SmallGemRight", HudIconKind.Gem, new Vector2(140, 70), 70);

        var amount = UiFactory.Label(card, "RewardAmount", "+" + offer.RewardedGems.ToString(CultureInfo.InvariantCulture),
            new Vector2(0, 135), new Vector2(600, 130), 120, FontKind.Title, Palette.Gem.Lighten(0.35f), outline: true);
        amount.OutlineWidth = 6;
        var text = UiFactory.Label(card, "OfferText", offer.OfferText, new Vector2(0, 285), new Vector2(740, 120), 36, FontKind.Body, SubText);
        text.WordWrap = true;

        // room for the longest status on two lines ("No more videos today — back tomorrow")
        var pill = CardParts.Pill(shopPage, "VideoStatusPill", new Vector2(0, 376), new Vector2(620, 108), Palette.Rim.WithAlpha(0.5f));
        var lamp = UiFactory.Node(pill, "Lamp", new Vector2(-255, 0), new Vector2(30, 30)).AddComponent<UiImage>(i => i.Shape = ImageShape.Circle);
        // Starts with the loading text and colour, so the pill already reads sensibly before the
        // view changes it.
        var status = UiFactory.Label(pill, StatusName, VideoOfferView.LoadingText, new Vector2(25, 0), new Vector2(480, 100), 38, FontKind.Bold, VideoOfferView.LoadingColor);
        status.WordWrap = true;
        status.LineSpacing = 1.05f;

        // The button's own text stays empty because an icon and a separate label share its face:
        // the icon spans x -215 to -125, the label -120 to 220.
        var button = UiFactory.Button(shopPage, WatchButtonName, "", new Vector2(0, 520), new Vector2(560, 160), purchase.BuyGoldByAd, ButtonStyle.Secondary);
        CardParts.Icon(button.GameObject, "Video", HudIconKind.Video, new Vector2(-170, 0), 90);
        var label = UiFactory.Label(button.GameObject, "Label", WatchText, new Vector2(50, 0), new Vector2(340, 110), 70, FontKind.Title, Color.White);
        label.OutlineColor = Palette.SecondaryOutline;
        label.OutlineWidth = 3;
        label.ShadowColor = Color.Transparent;

        UiFactory.Label(shopPage, "ChoiceNote", ChoiceNote, new Vector2(0, 630), new Vector2(860, 50), 28, FontKind.Body, SubText.WithAlpha(0.8f));

        shopPage.AddComponent<VideoOfferView>(v => { v._button = button; v._statusView = status; v._statusLamp = lamp; });
        return purchase;
    }
}

/// <summary>The glow and slowly turning rays behind the shop's gems.</summary>
public sealed class GemBurstGraphic : UiGraphic
{
    public override void DrawUi(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var c = ctx.Rect.Center;
        // Half the shorter side, so the glow stays round and inside the rectangle: 380 × 340 gives
        // 170.
        float radius = MathF.Min(ctx.Rect.Width, ctx.Rect.Height) * 0.5f;
        float t = (float)ctx.Time;
        r.FillCircleGradient(c, radius, ctx.Apply(Palette.Gem.WithAlpha(0.55f)), ctx.Apply(Palette.Gem.WithAlpha(0f)));
        for (int i = 0; i < 10; i++)
        {
            // Ten rays 36 degrees apart turn together by half a radian per unit of time.
            float a = t * 0.5f + i * MathF.PI / 5;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The ray's direction turned a quarter; it gives each triangle a base 28 wide across
            // the centre, tapering to a point just beyond the glow.
            var n = new Vector2(-d.Y, d.X);
            r.FillTriangle(c + n * 14, c - n * 14, c + d * radius * 1.05f, ctx.Apply(new Color(255, 236, 255, 60)));
        }
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3 + 0.4f;
            // Runs from 0 to 1, shifted by 1.7 radians per spark so neighbours do not flash
            // together. It drives radius 6 to 11 and alpha 110 to 230, which stays within a byte.
            float twinkle = 0.5f + 0.5f * MathF.Sin(t * 3f + i * 1.7f);
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.8f;
            r.FillCircle(p, 6 + 5 * twinkle, ctx.Apply(new Color(255, 255, 255, (byte)(110 + 120 * twinkle))));
        }
    }
}
