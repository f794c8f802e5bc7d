/*
 * Follows the advertising identifier from the device to the places that send it: the gaid field of
 * the queue queries and the {GAID} macro in tracking addresses. The source's settings point at a
 * loopback server that answers with no queues, since only the recorded request bodies matter. One
 * test lets the lookup succeed, the other makes it fail.
 */
using System.Text.Json;
using TestSupport;
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Service;

public sealed class AdvertisingIdRoutingTests : IDisposable
{
    private const string Route = "/api/runtime/queue";

    private readonly LoopbackHttpServer server = new();

    public AdvertisingIdRoutingTests()
    {
        server.Map(Route, _ => LoopbackResponse.Text("""{"queues": []}""", "application/json"));
    }

    public void Dispose() => server.Dispose();

    /// <summary>
    /// With three dollar signs only triple braces interpolate, so the JSON's own braces stay
    /// literal.
    /// </summary>
    private string Sections => $$$"""{"CrossPromoWaterfallSourceConfigNode": {"useProductionServer": false, "customServerUrl": "{{{server.BaseUrl}}}"}}""";

    private string DefaultQueryId(ServiceHost host)
    {
        LoopbackRequest? query = null;
        // Several queues may ask on this route, so the default one is picked by its body text. The
        // match expects no space after the colon, and the assignment inside the condition keeps
        // the request for parsing.
        host.WaitUntil("the default queue's query", () => (query = server.RequestsTo(Route).FirstOrDefault(r => r.BodyText.Contains("\"queueName\":\"default\"", StringComparison.Ordinal))) != null,
            () => "requests " + string.Join(", ", server.Requests.Select(r => r.Path)));
        return JsonDocument.Parse(query!.BodyText).RootElement.GetProperty("gaid").GetString()!;
    }

    [Fact]
    public void With_consent_granted_the_queries_and_the_tracking_macro_carry_the_same_consented_identifier_masked_in_the_log()
    {
        using var host = new ServiceHost("{}", Sections);

        var sent = DefaultQueryId(host);

        Assert.NotEqual(CrossPromoService.ZeroAdvertisingId, sent);
        Assert.Equal(sent, host.Service.CachedAdvertisingId);
        var tracking = new TrackingEventsAndroid(new AdData { clickUrlsRaw = ["http://127.0.0.1/c?g={GAID}"] });
        Assert.Equal(["http://127.0.0.1/c?g=" + sent], tracking.Clicks);
        // Searches the whole log for the full identifier, so any new message that prints it
        // unmasked fails here.
        Assert.DoesNotContain(host.Engine.Logs.Messages, line => line.Contains(sent, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_lookup_sends_the_last_identifier_the_service_knew()
    {
        const string known = "5f0e2a77-1111-2222-3333-444455556666";
        // Preparation is held back so that the known identifier can be put in place before the
        // first query is built.
        using var host = new ServiceHost("""{"prepareQueuesOnInit": false}""", Sections, device => device.AdvertisingId.ErrorMessage = "service unavailable");
        host.Service.CachedAdvertisingId = known;

        host.Service.PrepareQueues();

        Assert.Equal(known, DefaultQueryId(host));
        Assert.Equal(known, host.Service.CachedAdvertisingId);
    }
}
