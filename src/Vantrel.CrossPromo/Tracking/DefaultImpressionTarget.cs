namespace Vantrel.CrossPromo;

/// <summary>
/// Fires an impression's addresses through the retrying transport, one after the other, each waiting for the
/// previous one's final answer; true when any of them got through. Asked when the direct target reached none.
/// Deinitialising ends the retries still running, so a stopped service sends nothing more.
/// </summary>
public class DefaultImpressionTarget : IImpressionTarget
{
    private readonly Func<CancellationToken, NetworkHandler> newHandler;
    private CancellationTokenSource lifetime = new();

    public DefaultImpressionTarget()
        : this(token => new NetworkHandler(token))
    {
    }

    internal DefaultImpressionTarget(Func<CancellationToken, NetworkHandler> newHandler)
    {
        this.newHandler = newHandler;
    }

    public int Priority => 0;

    public void Initialize()
    {
        if (lifetime.IsCancellationRequested)
            lifetime = new CancellationTokenSource();
    }

    public void Deinitialize() => lifetime.Cancel();

    public async Task<bool> ExecuteImpression(AdUnit adUnit, IAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        var anySuccess = false;
        foreach (var url in adInfo.Impressions ?? [])
        {
            Log.InfoFormat("[CP] impression {0}.", TrackingUrlLog.Masked(url ?? ""));
            if (!string.IsNullOrWhiteSpace(url))
                anySuccess |= await SendAsync(url);
        }
        return anySuccess;
    }

    public Task<bool> ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints) =>
        ExecuteImpression(adInfo, impressionEndpoints, true);

    public async Task<bool> ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints, bool processUrls)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        var anySuccess = false;
        var urls = processUrls && adInfo.TrackingEvents is { } tracking ? tracking.ProcessUrls(impressionEndpoints) : impressionEndpoints ?? [];
        foreach (var url in urls)
        {
            Log.InfoFormat("[CP] Sent impression at {0}.", TrackingUrlLog.Masked(url ?? ""));
            anySuccess |= await SendAsync(url ?? "");
        }
        return anySuccess;
    }

    private async Task<bool> SendAsync(string url)
    {
        var fired = await newHandler(lifetime.Token).SendGetAsync(url, "[CP]");
        Log.InfoFormat("[CP] Impression tracking request was {0}.", fired ? "success" : "failure");
        return fired;
    }
}
