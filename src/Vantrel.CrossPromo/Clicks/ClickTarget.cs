using System.Collections;
using System.Net;

namespace Vantrel.CrossPromo;

/// <summary>
/// Base of the click targets: fires click-tracking addresses, following the tracker's redirects hop by hop so a
/// store link met on the way can be used, and keeps addresses that found no connection to send again. Every hop
/// and resend connects through a <see cref="TrackingConnection"/>, which checks the addresses it dials.
/// </summary>
public abstract class ClickTarget : IClickTarget
{
    /// <summary>A redirect chain ends after this many hops.</summary>
    public const int MaxRedirectHops = 10;

    /// <summary>How long one hop may take.</summary>
    public static readonly TimeSpan HopTimeout = TimeSpan.FromSeconds(10);

    protected readonly CachedRequests cachedRequests = new();
    protected bool isCacheRunning;

    private readonly Func<IEngineHostService?> routineHost;

    protected ClickTarget()
        : this(() => Core.GetService<IEngineHostService>())
    {
    }

    private protected ClickTarget(Func<IEngineHostService?> routineHost)
    {
        this.routineHost = routineHost;
    }

    /// <summary>Raised for every click a target handles.</summary>
    public static event Action<IAdInfo>? Click;

    public virtual int Priority => 0;

    internal CachedRequests CachedRequests => cachedRequests;

    /// <summary>How long one hop of this target may take.</summary>
    internal TimeSpan HopTimeLimit { get; init; } = HopTimeout;

    /// <summary>How this target's hops and resends connect.</summary>
    internal TrackingConnection Connection { get; init; } = TrackingConnection.Shared;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public virtual Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo)
    {
        RaiseClick(adInfo);
        return Task.FromResult(true);
    }

    public virtual Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo, string appId, List<string> trackingEndpoints)
    {
        RaiseClick(adInfo);
        return Task.FromResult(true);
    }

    /// <summary>Whether a redirect's target is a store link this target opens itself.</summary>
    public abstract bool MatchStoreUrl(string url);

    protected static void RaiseClick(IAdInfo adInfo) => Click?.Invoke(adInfo);

    /// <summary>
    /// Fires one tracking address and follows its redirects; the store link the chain reached, or none. A chain
    /// ends at a final answer, after <see cref="MaxRedirectHops"/> hops, or at a redirect to anything but an
    /// absolute http(s) address, or at one on the local network (private or link-local, unless on this machine).
    /// A hop that fails to connect or times out is kept to be sent again.
    /// </summary>
    protected async Task<string?> HandleRedirectClickEvent(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var first) || !UrlOpener.IsHttp(first))
        {
            Log.WarningFormat("[CP] Click tracking skipped an address that is not absolute http(s): {0}", TrackingUrlLog.Masked(url ?? ""));
            return null;
        }

        var hop = url;
        for (var hops = 0; ; hops++)
        {
            if (hops == MaxRedirectHops)
            {
                Log.WarningFormat("[CP] Click tracking stopped after {0} redirects. Url: {1}", MaxRedirectHops, TrackingUrlLog.Masked(hop));
                return null;
            }

            if (!await Connection.IsAllowedTargetAsync(new Uri(hop)))
                return Refused(hop);

            var location = await SendHopAsync(hop);
            if (location is null)
                return null;
            if (MatchStoreUrl(location))
                return location;
            if (!Uri.TryCreate(location, UriKind.Absolute, out var next) || !UrlOpener.IsHttp(next))
            {
                Log.WarningFormat("[CP] Click tracking stopped at a redirect that is not an absolute http(s) address: {0}", TrackingUrlLog.Masked(location));
                return null;
            }
            hop = location;
        }
    }

    /// <summary>Fires every address in turn; the first store link one of them led to, or none.</summary>
    protected async Task<string?> ResolveStoreLinkAsync(IEnumerable<string>? urls)
    {
        string? storeLink = null;
        foreach (var url in urls ?? [])
        {
            var resolved = await HandleRedirectClickEvent(url);
            if (string.IsNullOrEmpty(storeLink))
                storeLink = resolved;
        }
        return storeLink;
    }

    /// <summary>Resends the kept addresses one after the other, whatever their outcome; one instance per target.</summary>
    protected IEnumerator FireCachedRequests()
    {
        if (isCacheRunning)
            yield break;
        isCacheRunning = true;
        while (cachedRequests.ConsumeRequest() is { } url)
        {
            // A failed resend is dropped. The hop itself counts the click: a redirect it answers is not followed,
            // and the address it dials is checked, however its name answers by now.
            var resend = Connection.SendHopAsync(new Uri(url), HopTimeLimit);
            while (!resend.IsCompleted)
                yield return null;
            if (resend.Result.Refused)
                Refused(url);
        }
        isCacheRunning = false;
    }

    // One hop: the Location of a 301/302, or none when the chain ends here. Redirects are not followed by the
    // request itself, so a store link met on the way is seen.
    private async Task<string?> SendHopAsync(string url)
    {
        var logUrl = TrackingUrlLog.Masked(url);
        var answer = await Connection.SendHopAsync(new Uri(url), HopTimeLimit);
        if (answer.Refused)
            return Refused(url);
        if (answer.Status is { } status)
        {
            routineHost()?.StartRoutine(FireCachedRequests());
            switch (status)
            {
                case HttpStatusCode.MovedPermanently or HttpStatusCode.Found:
                    if (answer.Location is { Length: > 0 } location)
                        return location;
                    return Cache(url, "The redirect has no Location.");
                case HttpStatusCode.OK:
                    Log.InfoFormat("[CP] Click tracking succeeded with response code {0}. Url: {1}", status, logUrl);
                    return null;
                default:
                    Log.WarningFormat("[CP] Click tracking failed with response code {0}. Url: {1}", status, logUrl);
                    return null;
            }
        }

        return Cache(url, answer.Error);
    }

    private static string? Refused(string url)
    {
        Log.WarningFormat("[CP] Click tracking refused an address on the local network: {0}", TrackingUrlLog.Masked(url));
        return null;
    }

    private string? Cache(string url, string? error)
    {
        Log.InfoFormat("[CP] Exception on httpClient.SendAsync in click tracking is likely caused by connectivity issues. Exception: {0}", error);
        Log.InfoFormat("[CP] Cached a click tracking link: {0}", TrackingUrlLog.Masked(url));
        cachedRequests.AddRequest(url);
        return null;
    }
}
