/*
 * Runs the cross-promotion service twice over one stored state: first against a live demo server,
 * then with that server stopped. The first run must fill both the "default" and the "offline"
 * queue of each listed unit. The host then restarts, and the second run can only draw on what the
 * first one left behind. The server belongs to the test class and is ended in Dispose.
 */
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Service;

public sealed class DemoServerRunTests : IDisposable
{
    /// <summary>
    /// AdUnit.MoreGames is not listed, so no wait or check here depends on it.
    /// </summary>
    private static readonly AdUnit[] QueuedUnits = [AdUnit.EmbeddedSquare, AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded, AdUnit.InteractiveIcon];

    private readonly DemoServerProcess server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// A placement without a queue counts as 0 instead of failing, so this can be polled before any
    /// data has arrived.
    /// </summary>
    private static int Ready(CrossPromoService service, AdUnit unit, string placement) =>
        ((AdUnitControllerBase)service.GetAdUnitController(unit)!).queues.TryGetValue(placement, out var queue) ? queue.CountReady(false, true) : 0;

    [Fact]
    public void Every_unit_fills_from_the_demo_server_and_the_next_run_without_it_answers_from_the_offline_cache()
    {
        using var host = new ServiceHost("{}", server.SourceSettings);

        host.WaitUntil("every queued unit ready in both queues", () => QueuedUnits.All(unit => Ready(host.Service, unit, "default") > 0 && Ready(host.Service, unit, "offline") > 0),
            () => "the server's lines" + Environment.NewLine + string.Join(Environment.NewLine, server.Lines()));
        Assert.All(QueuedUnits, unit => Assert.True(host.Service.IsAdAvailable(unit), unit.ToString()));
        Assert.False(host.Service.IsAppOffline());
        Assert.Contains(server.Lines(), l => l.Contains("queue=default", StringComparison.Ordinal));
        Assert.Contains(server.Lines(), l => l.Contains("queue=offline", StringComparison.Ordinal));
        // The installed demo game never enters a walk.
        var banner = (AdUnitControllerBase)host.Service.GetAdUnitController(AdUnit.Banner)!;
        // Single throws when the ad is missing or doubled, so the refusal cannot pass merely
        // because the ad was never delivered.
        Assert.False(host.Service.CanShowAd(banner.queues["default"].queue.Single(ad => ad.internalIdentifier == CrossPromoDemoServer.DemoGames.InstalledBundleId)));

        // Stopping comes before the restart; otherwise the second run could still fill from the
        // server.
        server.Stop();
        host.Restart();

        host.WaitUntil("the app offline with every queued unit ready offline", () => host.Service.IsAppOffline() && QueuedUnits.All(unit => Ready(host.Service, unit, "offline") > 0),
            () => $"offline {host.Service.IsAppOffline()}, ready offline " + string.Join(", ", QueuedUnits.Select(unit => Ready(host.Service, unit, "offline"))));
        Assert.All(QueuedUnits, unit => Assert.True(host.Service.IsAdAvailable(unit, "default"), unit.ToString()));
        // With nothing ready in "default", the availability confirmed just above for that
        // placement must come from the "offline" queue.
        Assert.All(QueuedUnits, unit => Assert.Equal(0, Ready(host.Service, unit, "default")));
    }
}
