/*
 * Posts a more-games request to an in-process demo server, follows the page address in the answer
 * and checks that both describe the same games. The JSON answer carries click targets and
 * analytics keyed by bundle id, and the page carries its own app list in an embedded JSON block.
 * Both are compared with DemoGames.All, order included.
 */
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CrossPromoDemoServer;

namespace Vantrel.CrossPromo.Tests.DemoServer;

public sealed partial class MoreGamesRouteTests
{
    [Fact]
    public async Task The_more_games_answer_names_a_page_on_the_server_listing_every_game_with_its_links()
    {
        await using var app = CrossPromoDemoServer.DemoServer.Build(new DemoServerOptions { Port = 0 }, TextWriter.Null);
        await app.StartAsync();
        var baseUrl = app.Urls.Single();
        using var client = new HttpClient { BaseAddress = new Uri(baseUrl) };
        using var content = new StringContent("""{"productId":"com.islandresort.game","adUnits":["moreGames"]}""", Encoding.UTF8, "application/json");

        using var response = await client.PostAsync(MoreGamesAnswer.Route, content);
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        // The page has to be fetched before the server stops, using the address from the answer
        // rather than a route built here.
        var page = await client.GetStringAsync(new Uri((string)answer["htmlUrl"]!));
        await app.StopAsync();

        Assert.Equal(baseUrl + MoreGamesAnswer.PageRoute, (string?)answer["htmlUrl"]);
        var games = DemoGames.All.Select(g => g.BundleId).ToList();
        // The installed game must be listed too; the page isn't limited to games the player lacks.
        Assert.Contains(DemoGames.InstalledBundleId, games);
        Assert.Equal(games, answer["clickTargets"]!.AsObject().Select(member => member.Key));
        Assert.Equal(games, answer["analytics"]!.AsObject().Select(member => member.Key));
        // Analytics links must be absolute and lead to this server's tracking routes, on the port
        // it was given at start.
        Assert.All(answer["analytics"]!.AsObject(), member =>
            Assert.All(member.Value!["onClick"]!.AsArray().Concat(member.Value["onImpression"]!.AsArray()), link => Assert.StartsWith(baseUrl + "/track/", (string)link!["uri"]!, StringComparison.Ordinal)));
        // The member name repeats the bundle id inside its googlePlay target, so a lookup by key
        // can't yield another game's target.
        Assert.All(answer["clickTargets"]!.AsObject(), member => Assert.Equal(member.Key, (string?)member.Value!["googlePlay"]!["bundleId"]));

        var block = JsonNode.Parse(HouseAdBlock().Match(page).Groups["block"].Value)!;
        Assert.Equal(games, block["apps"]!.AsArray().Select(app => (string?)app!["id"]));
        Assert.All(block["apps"]!.AsArray(), app => Assert.Single(app!["links"]!["click"]!.AsArray()));
    }

    /// <summary>
    /// The lazy group stops at the first closing tag, Singleline lets the block span several lines,
    /// and the timeout bounds matching at one second.
    /// </summary>
    [GeneratedRegex("""<script type="application/json" id="house-ad">(?<block>.*?)</script>""", RegexOptions.Singleline, matchTimeoutMilliseconds: 1000)]
    private static partial Regex HouseAdBlock();
}
