/*
 * Builds the JSON tree that answers a queue request. Build reads the wanted units and the queue
 * name, lets DemoGames choose the games, and has Item make one entry per game and unit. Item picks
 * the assets that suit the unit and joins them with click targets and tracking links, all based on
 * the caller's base URL. ClickTargets and Tracking also serve the more-games answer. The helpers
 * create new nodes on each call, which matters because a JsonNode can have only one parent.
 */
using System.Text.Json.Nodes;

namespace CrossPromoDemoServer;

/// <summary>
/// The answer to one queue request: a queue per unit asked for, each with the demo games in order and selector
/// data whose default pattern holds cross-promotion steps. The interstitial queue ends with a split page.
/// </summary>
public static class QueueAnswer
{
    public const string WaterfallId = "demo-waterfall-1";
    public const string SplitProductId = "com.example.gamenightpack";

    /// <summary>
    /// Both a filter and an order: Build walks this list, so queues come out in this sequence
    /// whatever order the request used. A unit added here also needs a case in Item, or it falls
    /// into the rewarded default.
    /// </summary>
    private static readonly string[] KnownUnits = ["banner", "embedded", "rewarded", "interstitial", "interactiveIcons"];

    public static JsonObject Build(JsonObject query, string baseUrl)
    {
        ArgumentNullException.ThrowIfNull(query);
        // A missing or null name stays null and goes to ForQueue as such; a value that isn't a
        // string makes GetValue throw.
        var queueName = query["queueName"]?.GetValue<string>();
        // The set merges repeated units, and names outside KnownUnits are ignored later. Without
        // an adUnits array the set is empty, so the answer has an empty queues array. For example,
        // ["rewarded", "banner", "banner", "x"] yields two queues, banner and then rewarded.
        var asked = query["adUnits"] is JsonArray units ? units.Select(u => u?.GetValue<string>()).ToHashSet(StringComparer.Ordinal) : [];
        var games = DemoGames.ForQueue(queueName);
        var queues = new JsonArray();
        foreach (var unit in KnownUnits.Where(asked.Contains))
        {
            var items = new JsonArray();
            foreach (var game in games)
                items.Add(Item(game, unit, baseUrl));
            if (unit == "interstitial")
                items.Add(SplitItem(baseUrl));
            queues.Add(new JsonObject { ["adUnit"] = unit, ["queue"] = items, ["selectorData"] = Selector(unit) });
        }
        // The product id is cloned because the node already belongs to the request, and adding a
        // node that has a parent throws.
        return new JsonObject
        {
            ["productId"] = query["productId"]?.DeepClone(),
            ["productName"] = "Island Resort",
            ["waterfallId"] = WaterfallId,
            ["queueName"] = queueName,
            ["queues"] = queues,
        };
    }

    /// <summary>
    /// The unit decides the assets, while the other fields follow one pattern for all units. The
    /// creative id joins slug and unit, so a game has a different id in each queue.
    /// </summary>
    private static JsonObject Item(DemoGame game, string unit, string baseUrl)
    {
        var creatives = $"{baseUrl}/creatives/{game.Slug}/";
        // The size reported for the embedded clip is that of the square picture, and both icon
        // variants report the still icon's size. The default arm serves "rewarded", the one unit
        // in KnownUnits without a case of its own.
        JsonArray assets = unit switch
        {
            "banner" => [Asset(creatives + CreativePictures.Banner.FileName, "hdBannerFormat", game, CreativePictures.Banner)],
            "embedded" => [Asset(creatives + SquareClip.FileName, "hdEmbeddedFormat", game, CreativePictures.Square)],
            "interactiveIcons" => [GifIcon.IsAnimated(game)
                ? Asset(creatives + GifIcon.FileName, "bigInteractiveIconsFormat", game, CreativePictures.Icon)
                : Asset(creatives + CreativePictures.Icon.FileName, "bigInteractiveIconsFormat", game, CreativePictures.Icon)],
            "interstitial" => FullScreen(creatives, CreativePages.InterstitialPage, "Interstitial", game),
            _ => FullScreen(creatives, CreativePages.RewardedPage, "Rewarded", game),
        };
        return new JsonObject
        {
            ["productName"] = game.Name,
            ["productId"] = game.BundleId,
            ["assets"] = assets,
            ["clickTargets"] = ClickTargets(game.BundleId, game.StoreUrl, game.AmazonStoreUrl, game.WebUrl),
            ["analytics"] = Analytics(baseUrl, game.Slug, unit, game.WebUrl),
            ["creativeId"] = $"{game.Slug}-{unit}-1",
            ["creativeName"] = $"{game.Name} {unit}",
            ["deeplink"] = $"{game.Slug}://open",
            ["clickTarget"] = "googlePlay",
        };
    }

    /// <summary>
    /// Offers a page and a picture for each orientation. The page is the same file both times, so
    /// only the format name tells the two entries apart; "Interstitial" gives
    /// htmlInterstitialFormat and htmlInterstitialFormatLandscape. Pages pass no picture, which
    /// makes Asset report size "0".
    /// </summary>
    private static JsonArray FullScreen(string creatives, string page, string format, DemoGame game) =>
    [
        Asset(creatives + page, $"html{format}Format", game, null),
        Asset(creatives + CreativePictures.Portrait.FileName, $"video{format}Format", game, CreativePictures.Portrait),
        Asset(creatives + page, $"html{format}FormatLandscape", game, null),
        Asset(creatives + CreativePictures.Landscape.FileName, $"video{format}FormatLandscape", game, CreativePictures.Landscape),
    ];

    /// <summary>
    /// The pack isn't a demo game, so its ids, name and addresses are written out here and its
    /// tracking links carry the slug "pack". Only the web page opened on a click comes from a game,
    /// the first in DemoGames.All, which therefore must not be empty.
    /// </summary>
    private static JsonObject SplitItem(string baseUrl)
    {
        var first = DemoGames.All[0];
        return new JsonObject
        {
            ["productName"] = "Game Night Pack",
            ["productId"] = SplitProductId,
            ["assets"] = new JsonArray(new JsonObject
            {
                ["url"] = $"{baseUrl}/creatives/pack/{CreativePages.SplitInterstitialPage}",
                ["adUnitFormat"] = "htmlInterstitialFormat",
                ["assetId"] = "pack-split",
                ["originalName"] = CreativePages.SplitInterstitialPage,
                ["size"] = "1",
                ["isSplitScreen"] = true,
                ["isMoreGames"] = false,
            }),
            ["clickTargets"] = ClickTargets(SplitProductId, $"https://play.example.com/store/apps/details?id={SplitProductId}",
                $"https://apps.example.com/amazon/{SplitProductId}", "https://games.example.com/"),
            ["analytics"] = Analytics(baseUrl, "pack", "interstitial", first.WebUrl),
            ["creativeId"] = "pack-interstitial-1",
            ["creativeName"] = "Game Night Pack split",
        };
    }

    /// <summary>
    /// The original name is whatever follows the last slash, so an address ending in
    /// /creatives/chess/icon.gif gives icon.gif. The asset id includes the format, which keeps a
    /// game's four full-screen assets distinct although two share an address.
    /// </summary>
    private static JsonObject Asset(string url, string format, DemoGame game, CreativePicture? picture) => new()
    {
        ["url"] = url,
        ["adUnitFormat"] = format,
        ["assetId"] = $"{game.Slug}-{format}",
        ["originalName"] = url[(url.LastIndexOf('/') + 1)..],
        ["size"] = picture is null ? "0" : $"{picture.Width}x{picture.Height}",
        ["isSplitScreen"] = false,
        ["isMoreGames"] = false,
    };

    /// <summary>
    /// The App Store entry is present with blank fields, so the object has the same four keys for
    /// every product.
    /// </summary>
    internal static JsonObject ClickTargets(string bundleId, string storeUrl, string amazonUrl, string webUrl) => new()
    {
        ["appStore"] = new JsonObject { ["url"] = "", ["useDefaultPage"] = false, ["appleId"] = "", ["productPageId"] = "", ["ignoreWhitelist"] = false },
        ["web"] = new JsonObject { ["url"] = webUrl, ["ignoreWhitelist"] = false },
        ["googlePlay"] = Store(storeUrl, bundleId),
        ["amazonStore"] = Store(amazonUrl, bundleId),
    };

    private static JsonObject Store(string url, string bundleId) => new()
    {
        ["url"] = url,
        ["useDefaultPage"] = false,
        ["bundleId"] = bundleId,
        ["utmSource"] = "resort_demo",
        ["ignoreWhitelist"] = false,
    };

    /// <summary>
    /// A click has two links: the first reports to this server without opening anything, the second
    /// is marked to open the web page in the foreground. The query is appended with "?", so webUrl
    /// must not already contain one.
    /// </summary>
    private static JsonObject Analytics(string baseUrl, string slug, string unit, string webUrl) => new()
    {
        ["onImpression"] = new JsonArray(Tracking($"{baseUrl}/track/impression?game={slug}&unit={unit}", false)),
        ["onClick"] = new JsonArray(Tracking($"{baseUrl}/track/click?game={slug}&unit={unit}", false), Tracking($"{webUrl}?from=resort", true)),
    };

    internal static JsonObject Tracking(string uri, bool openInForeground) => new()
    {
        ["uri"] = uri,
        ["method"] = "GET",
        ["openInForeground"] = openInForeground,
    };

    /// <summary>
    /// Only adUnit differs between queues. The payer pattern is filled in while its switch is off,
    /// and the timeout is 10 seconds.
    /// </summary>
    private static JsonObject Selector(string unit) => new()
    {
        ["adUnit"] = unit,
        ["defaultPattern"] = "mcmc",
        ["payerPatternOn"] = false,
        ["payerPattern"] = "mcm",
        ["ecpmOn"] = false,
        ["ecpmThreshold"] = 0,
        ["timeoutMs"] = 10000,
        ["loopPayerPattern"] = false,
        ["persistData"] = true,
        ["useOpenRtbInNoFill"] = true,
        ["openRtbBidFloor"] = 0,
    };
}
