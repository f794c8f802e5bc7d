/*
 * Posts module version reports to the demo server and checks the made-up update information it
 * sends back. Report starts a new server for every call, so two equal answers show that the result
 * depends on the request and not on server state.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using CrossPromoDemoServer;

namespace Vantrel.CrossPromo.Tests.DemoServer;

public sealed class VersionReportTests
{
    /// <summary>
    /// Returns the body as raw text so that callers can compare whole answers or check only the
    /// status.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> Report(string body)
    {
        await using var app = CrossPromoDemoServer.DemoServer.Build(new DemoServerOptions { Port = 0 }, TextWriter.Null);
        await app.StartAsync();
        using var client = new HttpClient { BaseAddress = new Uri(app.Urls.Single()) };
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await client.PostAsync(VersionReport.Route, content);
        var text = await response.Content.ReadAsStringAsync();
        await app.StopAsync();
        return (response.StatusCode, text);
    }

    [Fact]
    public async Task Every_reported_module_gets_one_made_up_entry_and_the_same_module_always_the_same()
    {
        // Contains line breaks and tabs between members, and a version with "/extra" behind it, of
        // which the answer keeps only "1.0.0".
        const string report = "{\"entries\": [\n{\n\t\"moduleId\": \"core\",\n\t\"version\": \"1.0.0/extra\",\n\t\"stream\": \"public\"\n},\n" +
                              "{\n\t\"moduleId\": \"tester_gui\",\n\t\"version\": \"1.0.0\",\n\t\"stream\": \"alpha\"\n}\n]}";

        var (status, body) = await Report(report);
        var (_, again) = await Report(report);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(body, again);
        var entries = JsonNode.Parse(body)!["entries"]!.AsArray();
        // Entries come back one per reported module, in the order of the report.
        Assert.Equal(["core", "tester_gui"], entries.Select(e => (string?)e!["moduleId"]));
        Assert.Equal(("1.0.0", "public"), ((string?)entries[0]!["currentVersion"], (string?)entries[0]!["currentStream"]));
        foreach (var entry in entries)
        {
            var newer = (int)entry!["newerPublicVersionsCount"]!;
            Assert.InRange((int)entry["status"]!, 0, 3);
            // The release date of the newest version is read for every entry, so it has to be
            // present even when there is no newer version, and it may then equal the current one.
            Assert.True(DateTime.Parse((string)entry["latestNewerPublicVersionReleaseDate"]!, System.Globalization.CultureInfo.InvariantCulture)
                        >= DateTime.Parse((string)entry["currentVersionReleaseDate"]!, System.Globalization.CultureInfo.InvariantCulture));
            // The newer version is named exactly when the count is above zero; the values vary by
            // module, so the test checks this relation rather than fixed numbers.
            Assert.Equal(newer > 0, entry["latestNewerPublicVersion"] is not null);
        }
    }

    /// <summary>
    /// The first body is cut-off JSON; the second parses but has no "entries" member. Both must
    /// give 400 rather than a server error.
    /// </summary>
    [Theory]
    [InlineData("{\"entries\": [")]
    [InlineData("{\"modules\": []}")]
    public async Task A_report_that_is_not_one_is_a_bad_request(string body)
    {
        Assert.Equal(HttpStatusCode.BadRequest, (await Report(body)).Status);
    }
}
