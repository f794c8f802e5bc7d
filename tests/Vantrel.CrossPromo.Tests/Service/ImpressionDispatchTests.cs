/*
 * Sends impressions through the two real targets, the direct one and the retrying one, over
 * loopback HTTP. The service asks the direct target first and moves on only if that one reports
 * the impression as not handled. The tests read the outcome from the requests a local server
 * received, or, with no server listening, from the log and the static offline flag. That flag
 * outlives a test, so it is cleared both before and after.
 */
using TestSupport;
using Vantrel.CrossPromo.Tests.Network;
using Vantrel.CrossPromo.Tests.Support;
using Vantrel.CrossPromo.Tests.WaterfallSource;

namespace Vantrel.CrossPromo.Tests.Service;

/// <summary>The direct target first, the retrying one when the direct one reached no address.</summary>
public sealed class ImpressionDispatchTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LoopbackHttpServer server = new();
    private readonly VirtualClock clock = new();
    private readonly CrossPromoService service = new();

    public ImpressionDispatchTests()
    {
        SourceHarness.EnterMainThread();
        // NetworkHandler.Offline is static: a value left true by another test would otherwise
        // carry over into this one.
        NetworkHandler.Offline = false;
        service.AddImpressionTarget(new DefaultImpressionTarget(token => new NetworkHandler(clock, () => null, token)));
        service.AddImpressionTarget(new WebRequestImpressionTarget());
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
        NetworkHandler.Offline = false;
    }

    /// <summary>
    /// A string such as "503 200" becomes two responses, the first for the first request to that
    /// path and the second for the next.
    /// </summary>
    private static LoopbackResponse[] Answers(string statuses) =>
        [.. statuses.Split(' ').Select(status => LoopbackResponse.Status(int.Parse(status, System.Globalization.CultureInfo.InvariantCulture)))];

    /// <summary>
    /// A 404 counts as reached, so one answer of 404 or 200 is enough and each path is asked once.
    /// In the third case both first answers are 503; the retrying target then asks both again,
    /// which gives /a /b /a /b.
    /// </summary>
    [Theory]
    [InlineData("200", "200", "/a /b")]
    [InlineData("404", "200", "/a /b")]
    [InlineData("503 200", "503 404", "/a /b /a /b")]
    public void The_retrying_target_is_asked_only_when_the_direct_one_reached_no_address(string first, string second, string requests)
    {
        server.Map("/a", Answers(first));
        server.Map("/b", Answers(second));
        // The empty and the blank address must be skipped without a request and without stopping
        // the ones after them.
        var info = new DisplayedAdInfo { placementIdentifier = "default", impressionTrackingUrls = ["", server.Url("/a"), " ", server.Url("/b")] };

        var dispatch = service.ExecuteImpression(AdUnit.Interstitial, info, false);

        host.WaitForAnswer("the impression to end", () => dispatch.IsCompleted);
        Assert.Equal(requests, string.Join(' ', server.Requests.Select(r => r.Path)));
    }

    [Fact]
    public void With_nothing_reachable_the_retrying_target_takes_over_and_marks_the_transport_offline()
    {
        using var port = new ClosedPort();
        var info = new DisplayedAdInfo { placementIdentifier = "default", impressionTrackingUrls = [port.Url("/a")] };

        var dispatch = service.ExecuteImpression(AdUnit.Interstitial, info, false);

        host.WaitForAnswer("the impression to end", () => dispatch.IsCompleted);
        Assert.Single(host.Logs.Messages, m => m.StartsWith("[CP] Impression tracking failed -> URL: ", StringComparison.Ordinal));
        Assert.Contains("[CP] impression " + port.Url("/a") + ".", host.Logs.Messages);
        Assert.Contains("[CP] Impression tracking request was failure.", host.Logs.Messages);
        // The constructor set the flag to false, so true here results from this dispatch.
        Assert.True(NetworkHandler.Offline);
    }
}
