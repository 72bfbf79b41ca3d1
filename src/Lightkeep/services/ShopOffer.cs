using System.Text.Json;

namespace Lightkeep.Services;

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

    private static readonly string[] _fields = ["offerTitle", "offerText", "rewardedGems"];

    private static readonly JsonDocumentOptions _jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static ShopOffer? _default;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);

    /// <summary>The offer shipped next to the executable, read once per process.</summary>
    public static ShopOffer Default => _default ??= Load(DefaultPath);

    public static ShopOffer Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message})", e);
        }
        return Parse(json, path);
    }

    public static ShopOffer Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, _jsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: not valid JSON ({e.Message})", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{file}: the shop offer must be a JSON object with {string.Join(", ", _fields)}");
            foreach (var property in root.EnumerateObject())
                if (Array.IndexOf(_fields, property.Name) < 0)
                    throw new InvalidDataException($"{file}: field \"{property.Name}\": unknown field");
            string title = Text(root, "offerTitle", file);
            string text = Text(root, "offerText", file);
            if (!root.TryGetProperty("rewardedGems", out var gems))
                throw new InvalidDataException($"{file}: field \"rewardedGems\": missing");
            if (gems.ValueKind != JsonValueKind.Number || !gems.TryGetInt32(out int amount))
                throw new InvalidDataException($"{file}: field \"rewardedGems\": must be a whole number");
            if (amount < 1)
                throw new InvalidDataException($"{file}: field \"rewardedGems\": must be 1 or more, is {amount}");
            return new ShopOffer(title, text, amount);
        }
    }

    private static string Text(JsonElement root, string field, string file)
    {
        if (!root.TryGetProperty(field, out var value))
            throw new InvalidDataException($"{file}: field \"{field}\": missing");
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            throw new InvalidDataException($"{file}: field \"{field}\": must be a text that is not empty");
        return value.GetString()!;
    }
}
