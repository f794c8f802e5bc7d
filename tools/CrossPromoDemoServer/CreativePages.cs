using System.Net;

namespace CrossPromoDemoServer;

/// <summary>
/// The host pages: a full-screen page per game and unit whose creative the app puts in place of "$asset_path_0$",
/// the split page that lists several games, and the banner container.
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
        InterstitialPage => new FullScreenPage("Play now"),
        RewardedPage => new FullScreenPage("Watch and win"),
        _ => null,
    };

    public static string? SplitPage(string fileName)
    {
        if (fileName != SplitInterstitialPage)
            return null;
        var rows = string.Concat(DemoGames.All.Select(g =>
            $"<li data-app=\"{g.BundleId}\">{WebUtility.HtmlEncode(g.Name)}</li>\n"));
        return $"""
            <!DOCTYPE html>
            <html><head><meta charset="utf-8"><title>Game Night Pack</title></head>
            <body data-platform="$platform_name$"><h1>Game Night Pack</h1><ul>
            {rows}</ul>
            <script>const apps = [{string.Join(", ", DemoGames.All.Select(g => $"'{g.BundleId}'"))}];</script>
            </body></html>
            """;
    }

    /// <summary>A full-screen host page with the unit's call to action.</summary>
    public sealed class FullScreenPage(string callToAction)
    {
        public string Html(DemoGame game)
        {
            ArgumentNullException.ThrowIfNull(game);
            var name = WebUtility.HtmlEncode(game.Name);
            return $"""
                <!DOCTYPE html>
                <html><head><meta charset="utf-8"><title>{name}</title></head>
                <body data-platform="$platform_name$">
                <video id="main_video" src="$asset_path_0$" poster="$asset_path_0$" autoplay muted playsinline></video>
                <h1>{name}</h1><button id="cta">{callToAction}</button>
                <script>function pause() {"{"} document.getElementById('main_video').pause(); {"}"}</script>
                </body></html>
                """;
        }
    }
}
