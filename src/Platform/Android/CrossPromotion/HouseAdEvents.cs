using System.Text.Json.Nodes;

namespace Platform.Android.CrossPromotion;

/// <summary>The data texts of the events a page reports for the apps it promotes.</summary>
public static class HouseAdEvents
{
    /// <summary>A tap on one app of a split page: that app's click links and its id.</summary>
    public static string SplitClick(HouseAdApp app) => Entry(app.ClickLinks, app.Id).ToJsonString();

    /// <summary>A split page on the screen: every app it shows, each with its impression links.</summary>
    public static string SplitImpression(IEnumerable<HouseAdApp> apps) =>
        new JsonObject { ["data"] = new JsonArray(apps.Select(a => (JsonNode?)Entry(a.ImpressionLinks, a.Id)).ToArray()) }.ToJsonString();

    public static string MoreGamesClick(HouseAdApp app) => new JsonObject { ["type"] = "click", ["platformId"] = app.Id }.ToJsonString();

    public static string MoreGamesImpression(IEnumerable<HouseAdApp> apps) => new JsonObject
    {
        ["type"] = "impression",
        ["platformIds"] = new JsonArray(apps.Select(a => (JsonNode?)a.Id).ToArray()),
    }.ToJsonString();

    private static JsonObject Entry(IEnumerable<string> links, string id) => new()
    {
        ["links"] = new JsonArray(links.Select(l => (JsonNode?)l).ToArray()),
        ["platformId"] = id,
    };
}
