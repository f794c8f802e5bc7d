using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;

namespace CrossPromoDemoServer;

/// <summary>
/// The host pages: a full-screen page per game and unit whose creative the app puts in place of "$asset_path_0$",
/// the split page that lists several games, and the banner container. Each page describes itself to the phone's
/// web view in a "house-ad" JSON block (title, colour, button; the split page's apps with their tracking links).
/// </summary>
public static class CreativePages
{
    public const string InterstitialPage = "interstitial.html";
    public const string RewardedPage = "rewarded.html";
    public const string SplitInterstitialPage = "interstitial-split.html";

    public static string BannerContainer => """
        <!DOCTYPE html>
        <html><head><meta charset="utf-8"><title>Banner</title>
        <style>html,body{margin:0;height:100%;overflow:hidden}img{width:100%;height:100%;object-fit:contain}</style>
        </head><body><img id="creative" src="$asset_path_0$" alt=""></body></html>
        """;

    public static FullScreenPage? Find(string fileName) => fileName switch
    {
        InterstitialPage => new FullScreenPage("Play now", null),
        RewardedPage => new FullScreenPage("Watch and win", 5),
        _ => null,
    };

    /// <param name="baseUrl">This server's address, which the apps' tracking links point back at.</param>
    public static string? SplitPage(string fileName, string baseUrl)
    {
        if (fileName != SplitInterstitialPage)
            return null;
        var rows = string.Concat(DemoGames.All.Select(g =>
            $"<li data-app=\"{g.BundleId}\">{WebUtility.HtmlEncode(g.Name)}</li>\n"));
        var apps = new JsonArray([.. DemoGames.All.Select(g => (JsonNode)new JsonObject
        {
            ["id"] = g.BundleId,
            ["label"] = g.Name,
            ["links"] = new JsonObject
            {
                ["click"] = new JsonArray($"{baseUrl}/track/click?game={g.Slug}&unit=split"),
                ["impression"] = new JsonArray($"{baseUrl}/track/impression?game={g.Slug}&unit=split"),
            },
        })]);
        var block = new JsonObject { ["title"] = "Game Night Pack", ["color"] = "#2B1E4A", ["apps"] = apps };
        return $"""
            <!DOCTYPE html>
            <html><head><meta charset="utf-8"><title>Game Night Pack</title>
            {Describe(block)}
            </head>
            <body data-platform="$platform_name$"><h1>Game Night Pack</h1><ul>
            {rows}</ul>
            </body></html>
            """;
    }

    internal static string Describe(JsonObject block) =>
        $"<script type=\"application/json\" id=\"house-ad\">{block.ToJsonString()}</script>";

    private static string Colour(uint argb) => string.Create(CultureInfo.InvariantCulture, $"#{argb & 0xFFFFFF:X6}");

    /// <summary>A full-screen host page with the unit's call to action.</summary>
    public sealed class FullScreenPage(string callToAction, int? rewardSeconds)
    {
        public string Html(DemoGame game)
        {
            ArgumentNullException.ThrowIfNull(game);
            var name = WebUtility.HtmlEncode(game.Name);
            var block = new JsonObject { ["title"] = game.Name, ["color"] = Colour(game.Background), ["button"] = callToAction };
            if (rewardSeconds is { } seconds)
                block["rewardSeconds"] = seconds;
            return $"""
                <!DOCTYPE html>
                <html><head><meta charset="utf-8"><title>{name}</title>
                {Describe(block)}
                </head>
                <body data-platform="$platform_name$">
                <video id="main_video" src="$asset_path_0$" poster="$asset_path_0$" autoplay muted playsinline></video>
                <h1>{name}</h1><button id="cta">{callToAction}</button>
                <script>function pause() {"{"} document.getElementById('main_video').pause(); {"}"}</script>
                </body></html>
                """;
        }
    }
}
