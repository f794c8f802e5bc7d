/*
 * Checks that a stored configuration patch cannot redirect queue requests to another plain-HTTP
 * server. The host starts with a local server as its configured address, a patch naming a
 * different address is stored, and the host restarts. The service must then log a refusal and keep
 * asking the shipped server.
 */
using Engine.Logging;
using TestSupport;
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Service;

public sealed class PatchedServerTests : IDisposable
{
    private const string Route = "/api/runtime/queue";

    private readonly LoopbackHttpServer shipped = new();

    public PatchedServerTests()
    {
        // An empty queue list is enough, since the test looks only at which server gets the
        // requests.
        shipped.Map(Route, _ => LoopbackResponse.Text("""{"queues": []}""", "application/json"));
    }

    public void Dispose() => shipped.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stored_patch_that_moves_the_queue_server_to_plain_http_elsewhere_is_refused_at_the_next_start(bool shipsCompressed)
    {
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay
        // literal.
        using var host = new ServiceHost("{}", $$$"""{"CrossPromoWaterfallSourceConfigNode": {"useProductionServer": false, "customServerUrl": "{{{shipped.BaseUrl}}}"}}""", shipsCompressed: shipsCompressed);
        host.WaitUntil("the shipped server to be asked", () => shipped.RequestsTo(Route).Count > 0);
        ConfigTools.ApplyPatch("""{"CrossPromoWaterfallSourceConfigNode": {"customServerUrl": "http://203.0.113.5"}}""", true);
        // Requests recorded before the restart are dropped, so they cannot satisfy the wait that
        // follows it.
        shipped.ClearRequests();

        host.Restart();

        host.WaitUntil("the default queue to be asked of the shipped server after the patch", () => shipped.RequestsTo(Route).Any(r => r.BodyText.Contains("\"queueName\":\"default\"", StringComparison.Ordinal)));
        Assert.True(host.Engine.Logs.Contains(LogType.Error, "[CPWaterfallSource] The queue server \"http://203.0.113.5\" (18 characters) is refused"));
        Assert.DoesNotContain(host.Engine.Logs.Messages, line => line.Contains("Sent at http://203.0.113.5", StringComparison.Ordinal));
    }
}
