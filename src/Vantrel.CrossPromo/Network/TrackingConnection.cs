using System.Net;
using System.Net.Sockets;

namespace Vantrel.CrossPromo;

/// <summary>
/// How tracking fetches connect. A server names their addresses, so every address actually dialled is checked
/// against <see cref="ServerAddressRule"/>: neither a redirect nor a name that answers differently the second time
/// can lead a fetch into the local network. Impression GETs connect through it on the module's client; click hops
/// and their resends go through its own client, which follows no redirect.
/// </summary>
internal sealed class TrackingConnection : IDisposable
{
    // A hop's error texts where the exchange itself gives none: no internet at all, or past its time limit.
    private const string NotReachableError = "Cannot connect to destination host";
    private const string TimedOutError = "Request timeout";

    // Marks a request whose connections, redirects followed by the client included, are checked.
    private static readonly HttpRequestOptionsKey<bool> TrackingFetch = new("Vantrel.CrossPromo.TrackingFetch");

    private readonly Func<string, CancellationToken, Task<IPAddress[]>> resolve;
    private readonly Lazy<HttpClient> hopClient;

    /// <param name="resolve">The addresses a host name stands for, asked anew for every check and every dial.</param>
    public TrackingConnection(Func<string, CancellationToken, Task<IPAddress[]>> resolve)
    {
        this.resolve = resolve;
        hopClient = new Lazy<HttpClient>(CreateHopClient);
    }

    /// <summary>The process's, resolving through the platform.</summary>
    public static TrackingConnection Shared { get; } = new(Dns.GetHostAddressesAsync);

    /// <summary>Has every connection <paramref name="request"/> opens checked by <see cref="ConnectAsync"/>.</summary>
    public static void MarkAsTrackingFetch(HttpRequestMessage request) => request.Options.Set(TrackingFetch, true);

    /// <summary>Whether every address the host stands for now may be reached; the dial checks again.</summary>
    public Task<bool> IsAllowedTargetAsync(Uri address) => ServerAddressRule.IsAllowedTrackingTargetAsync(address, resolve);

    /// <summary>
    /// Connects as the platform does; a marked request only to the addresses the rule allows among those the host
    /// stands for at this moment, and none at all when it allows none.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("IDisposableAnalyzers.Correctness", "IDISP001", Justification = "The socket is disposed when the connection fails and owned by the returned stream otherwise.")]
    public async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellation)
    {
        var host = context.DnsEndPoint.Host;
        var addresses = IPAddress.TryParse(host, out var literal) ? [literal] : await resolve(host, cancellation).ConfigureAwait(false);
        if (context.InitialRequestMessage.Options.TryGetValue(TrackingFetch, out var tracking) && tracking)
        {
            addresses = [.. addresses.Where(ServerAddressRule.IsAllowedTrackingAddress)];
            if (addresses.Length == 0)
                throw new LocalNetworkRefusedException(host);
        }

        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.NoDelay = true;
            await socket.ConnectAsync(addresses, context.DnsEndPoint.Port, cancellation).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>
    /// One GET of a click-tracking address within <paramref name="timeLimit"/>, answer headers only: a redirect it
    /// answers is handed back, not followed.
    /// </summary>
    public async Task<HopAnswer> SendHopAsync(Uri target, TimeSpan timeLimit)
    {
        if (NetworkHandler.IsNetworkNotReachable)
            return HopAnswer.NotDelivered(NotReachableError);
        using var deadline = new CancellationTokenSource(timeLimit);
        using var request = new HttpRequestMessage(HttpMethod.Get, target);
        MarkAsTrackingFetch(request);
        try
        {
            using var response = await hopClient.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var location = response.Headers.NonValidated.TryGetValues("Location", out var values) ? values.ToString() : null;
            return HopAnswer.Answered(response.StatusCode, location);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return HopAnswer.NotDelivered(TimedOutError);
        }
        catch (HttpRequestException e) when (e.InnerException is LocalNetworkRefusedException refused)
        {
            return HopAnswer.RefusedBeforeConnecting(refused.Message);
        }
        catch (HttpRequestException e)
        {
            return HopAnswer.NotDelivered(e.Message);
        }
    }

    public void Dispose()
    {
        if (hopClient.IsValueCreated)
            hopClient.Value.Dispose();
    }

    private HttpClient CreateHopClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectCallback = ConnectAsync,
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
