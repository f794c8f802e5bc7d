/*
 * Sends one GET per tracking address over the client shared with NetworkHandler, with no retry,
 * and counts an address as reached only on a success status. The overloads all end in the one
 * taking processUrls, which validates the list, optionally expands it through the ad's
 * TrackingEvents and hands each address to FireAsync. No state is kept between calls, so
 * Initialize and Deinitialize have nothing to do.
 */
namespace Vantrel.CrossPromo;

/// <summary>Fires an impression's addresses once each, one after the other; true when any of them answered.</summary>
public class WebRequestImpressionTarget : IImpressionTarget
{
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    public int Priority => 1;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public Task<bool> ExecuteImpression(AdUnit adUnit, IAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        // Impressions may be null here: the overload called answers false for a null or empty
        // list.
        return ExecuteImpression(adInfo, adInfo.Impressions!, false);
    }

    public Task<bool> ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints) =>
        ExecuteImpression(adInfo, impressionEndpoints, false);

    public async Task<bool> ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints, bool processUrls)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        if (impressionEndpoints is not { Count: > 0 })
            return false;
        var anySuccess = false;
        var urls = processUrls && adInfo.TrackingEvents is { } tracking ? tracking.ProcessUrls(impressionEndpoints) : impressionEndpoints;
        foreach (var url in urls)
        {
            if (string.IsNullOrWhiteSpace(url))
            {
                Log.Warning("[CP] Skipping null, empty, or whitespace impression URL.");
                continue;
            }
            // The compound assignment does not short-circuit, so later addresses are still sent
            // after a success. A 404 followed by a 200 gives false, then true.
            anySuccess |= await FireAsync(url);
        }
        return anySuccess;
    }

    private static async Task<bool> FireAsync(string url)
    {
        var logUrl = TrackingUrlLog.Masked(url);
        try
        {
            using var timeout = new CancellationTokenSource(RequestTimeout);
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            // A server names these addresses: neither they nor their redirects may reach into the local network.
            TrackingConnection.MarkAsTrackingFetch(request);
            // Only the status matters, so the call completes once the headers arrive. The ten
            // seconds apply per address: three silent servers can hold the caller for about
            // thirty.
            using var response = await NetworkHandler.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            if (response.IsSuccessStatusCode)
            {
                Log.InfoFormat("[CP] Impression tracking link fired -> {0}", logUrl);
                return true;
            }
            Log.WarningFormat("[CP] Impression tracking failed -> URL: {0}, Error: {1}", logUrl, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            // A timeout surfaces as OperationCanceledException and ends here as an ordinary
            // failure, so the loop moves on to the next address.
            Log.WarningFormat("[CP] Impression tracking failed -> URL: {0}, Error: {1}", logUrl, e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException)
        {
            // Reached by addresses that cannot form a request, such as a malformed or relative
            // one.
            Log.ErrorFormat("[CP] Exception during impression tracking for URL: {0}, Error: {1}", logUrl, e);
        }
        return false;
    }
}
