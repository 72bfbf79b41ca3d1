using System.Text.Json;
using Lightkeep.Core;

namespace Lightkeep.Progression;

/// <summary>
/// The shop's rewarded-video offer as designers tune it in data/shop.json: its card texts and the gems it pays.
/// </summary>
/// <remarks>
/// <code>
/// {
///   "offerTitle": "Free Gems",   required, not empty
///   "offerText": "…",            required, not empty (may hold line breaks)
///   "rewardedGems": 100          required, a whole number of 1 or more
/// }
/// </code>
/// Any other field name is rejected, so a typo fails loudly. Problems are reported as
/// <see cref="InvalidDataException"/> naming the file and the field.
/// </remarks>
public sealed record ShopOffer(string OfferTitle, string OfferText, int RewardedGems)
{
    public const string DefaultRelativePath = "data/shop.json";

    private static readonly string[] Fields = ["offerTitle", "offerText", "rewardedGems"];

    [KeptOnReset("authored data, read once per process")] private static ShopOffer? _default;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    /// <summary>The offer shipped next to the executable, read once per process.</summary>
    public static ShopOffer Default => _default ??= Load(DefaultPath);

    public static ShopOffer Load(string path) => Parse(DataFile.ReadText(path), path);

    public static ShopOffer Parse(string json, string file)
    {
        using var document = DataFile.Parse(json, file);
        var data = new DataFile(file);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw data.Error(null, $"the shop offer must be a JSON object with {string.Join(", ", Fields)}");
        data.RejectUnknown(root, Fields);
        return new ShopOffer(data.Text(root, "offerTitle"), data.Text(root, "offerText"), data.Whole(root, "rewardedGems", 1));
    }
}
