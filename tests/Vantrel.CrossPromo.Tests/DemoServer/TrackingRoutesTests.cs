/*
 * Follows the demo server's tracking links one redirect at a time and checks the answers, the
 * hosts and the printed log. Follow does the requests on a fresh server and returns one text per
 * answer, which the theory compares with the expected chain.
 */
using System.Net;
using CrossPromoDemoServer;

namespace Vantrel.CrossPromo.Tests.DemoServer;

public sealed class TrackingRoutesTests
{
    // The answers along the chain as "status location", and what the server printed.
    private static async Task<(List<string> Answers, string Log)> Follow(string pathAndQuery)
    {
        var log = new StringWriter();
        await using var app = CrossPromoDemoServer.DemoServer.Build(new DemoServerOptions { Port = 0 }, log);
        await app.StartAsync();
        // Automatic redirects are off, since the client would otherwise hide the steps in between
        // and show only the final 200.
        using var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });
        var baseUrl = app.Urls.Single();
        var answers = new List<string>();
        var next = new Uri(baseUrl + pathAndQuery);
        // At most five requests are made, so a redirect loop ends in a failed comparison instead
        // of a hanging test.
        for (var hop = 0; hop < 5; hop++)
        {
            using var response = await client.GetAsync(next);
            var location = response.Headers.Location;
            // The base address is cut out because its port changes per run; trimming turns an
            // answer without a location into plain "200".
            answers.Add($"{(int)response.StatusCode} {location?.OriginalString.Replace(baseUrl, "", StringComparison.Ordinal)}".TrimEnd());
            if (location is null)
                break;
            // Also requires an absolute location, because Uri.Host throws on a relative one.
            Assert.Equal(("127.0.0.1", next.Port), (location.Host, location.Port));
            next = location;
        }
        await app.StopAsync();
        return (answers, log.ToString());
    }

    /// <summary>
    /// An interstitial click passes two hops before its 200, each keeping the query; split clicks
    /// and impressions are answered directly.
    /// </summary>
    [Theory]
    [InlineData("/track/click?game=skyharbor&unit=interstitial", new[] { "302 /track/hop/1?game=skyharbor&unit=interstitial", "302 /track/hop/2?game=skyharbor&unit=interstitial", "200" })]
    [InlineData("/track/click?game=skyharbor&unit=split", new[] { "200" })]
    [InlineData("/track/impression?game=skyharbor&unit=banner", new[] { "200" })]
    public async Task Tracking_is_printed_and_clicks_end_in_200_after_redirects_that_stay_on_the_server(string pathAndQuery, string[] answers)
    {
        var (followed, log) = await Follow(pathAndQuery);

        Assert.Equal(answers, followed);
        // One line is expected per request, hops included: three for the interstitial click and
        // one for each of the others.
        Assert.Equal(answers.Length, log.Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(line => line.StartsWith("GET /track/", StringComparison.Ordinal)));
        Assert.Contains("GET " + pathAndQuery, log, StringComparison.Ordinal);
    }
}
