using System.Net;
using System.Text.Json.Nodes;

namespace CrossPromoDemoServer;

/// <summary>
/// The more-games exchange: the answer names the page and, per demo game, its store targets and tracking links; the
/// page lists every game in its "house-ad" block, which the phone's more-games view reads.
/// </summary>
public static class MoreGamesAnswer
{
    public const string Route = "/api/runtime/MoreGamesQueue";
    public const string PageRoute = "/more-games/index.html";

    public static void Map(WebApplication app, RequestLog log)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(log);
        app.MapPost(Route, (HttpContext context) =>
        {
            log.Plain(context);
            return Results.Text(Build(DemoServer.BaseUrl(context)).ToJsonString(), "application/json");
        });
        app.MapGet(PageRoute, (HttpContext context) =>
        {
            log.Plain(context);
            return Results.Text(Page(DemoServer.BaseUrl(context)), "text/html");
        });
    }

    /// <param name="baseUrl">This server's address, which the page and the tracking links point back at.</param>
    public static JsonObject Build(string baseUrl)
    {
        var clickTargets = new JsonObject();
        var analytics = new JsonObject();
        foreach (var game in DemoGames.All)
        {
            clickTargets[game.BundleId] = QueueAnswer.ClickTargets(game.BundleId, game.StoreUrl, game.AmazonStoreUrl, game.WebUrl);
            // Only links to this server: every click link of a more-games record is fetched, none is opened.
            analytics[game.BundleId] = new JsonObject
            {
                ["onImpression"] = new JsonArray(QueueAnswer.Tracking(TrackingLink(baseUrl, "impression", game), false)),
                ["onClick"] = new JsonArray(QueueAnswer.Tracking(TrackingLink(baseUrl, "click", game), false)),
            };
        }

        return new JsonObject { ["htmlUrl"] = baseUrl + PageRoute, ["clickTargets"] = clickTargets, ["analytics"] = analytics };
    }

    public static string Page(string baseUrl)
    {
        var rows = string.Concat(DemoGames.All.Select(g => $"<li data-app=\"{g.BundleId}\">{WebUtility.HtmlEncode(g.Name)}</li>\n"));
        var apps = new JsonArray([.. DemoGames.All.Select(g => (JsonNode)new JsonObject
        {
            ["id"] = g.BundleId,
            ["label"] = g.Name,
            ["links"] = new JsonObject
            {
                ["click"] = new JsonArray(TrackingLink(baseUrl, "click", g)),
                ["impression"] = new JsonArray(TrackingLink(baseUrl, "impression", g)),
            },
        })]);
        var block = new JsonObject { ["title"] = "More Games", ["color"] = "#1D4E5F", ["apps"] = apps };
        return $"""
            <!DOCTYPE html>
            <html><head><meta charset="utf-8"><title>More Games</title>
            {CreativePages.Describe(block)}
            </head>
            <body data-installed="$whitelist_0$"><h1>More Games</h1><ul>
            {rows}</ul>
            </body></html>
            """;
    }

    private static string TrackingLink(string baseUrl, string kind, DemoGame game) => $"{baseUrl}/track/{kind}?game={game.Slug}&unit=moreGames";
}
