using System.Collections;
using System.Net.Http.Headers;
using System.Net;
using System.Runtime.ExceptionServices;
using System.Text;
using Engine;
using Engine.App;
using Vantrel.Serialization;

namespace Vantrel.CrossPromo;

/// <summary>
/// The cross-promotion module's HTTP client: JSON POSTs to the queue server and tracking GETs, retried in windows
/// with doubling waits and a cool-off pause, and the run's offline flag. One handler per request; every
/// wait follows the engine clock on the main thread.
/// </summary>
public class NetworkHandler
{
    /// <summary>Answers longer than this are refused like damaged ones.</summary>
    public const int MaxAnswerBytes = 4 * 1024 * 1024;

    /// <summary>How many retry windows a request gets before it gives up.</summary>
    public const int MaxWindows = 5;

    private const double WindowSeconds = 30;
    private const double ServerErrorWindowSeconds = 1800;
    private const double CoolOffSeconds = 30;
    private const double FirstWaitSeconds = 0.5;

    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(new SocketsHttpHandler { ConnectCallback = TrackingConnection.Shared.ConnectAsync }));

    private readonly CancellationToken cancellation;
    private readonly ITransportClock clock;
    private readonly Func<IEngineHostService?> routineHost;
    private readonly CachedRequests cachedRequests = new();
    private bool stopDownload;

    public NetworkHandler()
        : this(CancellationToken.None)
    {
    }

    /// <summary>A handler whose requests give up, waits and sends included, once <paramref name="cancellation"/> is cancelled.</summary>
    public NetworkHandler(CancellationToken cancellation)
        : this(EngineTransportClock.Instance, cancellation)
    {
    }

    internal NetworkHandler(ITransportClock clock, CancellationToken cancellation)
        : this(clock, () => Core.GetService<IEngineHostService>(), cancellation)
    {
    }

    internal NetworkHandler(ITransportClock clock, Func<IEngineHostService?> routineHost, CancellationToken cancellation)
    {
        this.cancellation = cancellation;
        this.clock = clock;
        this.routineHost = routineHost;
    }

    /// <summary>How long one attempt may take, answer read included, however steadily the bytes come.</summary>
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(30);

    /// <summary>The deadline of each attempt; past it the attempt fails as timed out and the retry rules apply.</summary>
    internal TimeSpan Deadline { get; init; } = DefaultDeadline;

    /// <summary>The one HTTP client of the process, with the platform's defaults.</summary>
    public static HttpClient Client => SharedClient.Value;

    /// <summary>True after a request found no connection, timed out or failed to send; false again at any answer.</summary>
    public static bool Offline
    {
        get => CrossPromoRun.Current.Offline;
        internal set => CrossPromoRun.Current.Offline = value;
    }

    /// <summary>Whether the platform reports no internet at all; independent of <see cref="Offline"/>.</summary>
    public static bool IsNetworkNotReachable => Engine.App.Application.InternetReachability == NetworkReachability.NotReachable;

    /// <summary>The addresses this handler's GETs could not deliver for lack of a connection, still to be sent again.</summary>
    internal CachedRequests CachedRequests => cachedRequests;

    /// <summary>The resend routine this handler started last; none before the first.</summary>
    internal Routine? CachedRequestsConsumer { get; private set; }

    private bool IsCancelled => stopDownload || cancellation.IsCancellationRequested;

    /// <summary>Stops this handler's requests at their next step.</summary>
    public void CancelRequests() => stopDownload = true;

    public Task<string?> SendJsonPostAsync(string serverUrl, string apiRoute, object payload, string logPrefix) =>
        SendJsonPostAsync(serverUrl, apiRoute, payload, logPrefix, false);

    /// <summary>
    /// POSTs <paramref name="payload"/> as compact JSON to <paramref name="serverUrl"/> with its path replaced by
    /// <paramref name="apiRoute"/>; the answer text, or null for every failure. With <paramref name="returnEarly"/>
    /// the first connection failure or time-out ends the request, and server errors end it with the first window.
    /// </summary>
    public async Task<string?> SendJsonPostAsync(string serverUrl, string apiRoute, object payload, string logPrefix, bool returnEarly)
    {
        if (PreparePost(serverUrl, apiRoute, payload, logPrefix) is not var (target, body, logBody))
            return null;

        var attempts = 0;
        for (var window = 1; ; window++)
        {
            if (IsCancelled)
            {
                Log.InfoFormat("{0} The request has been cancelled.", logPrefix);
                return null;
            }

            var windowStart = clock.Now;
            var windowLength = WindowSeconds;
            var serverErrorSeen = false;
            var wait = FirstWaitSeconds;
            attempts = 0;
            while (true)
            {
                if (clock.Now - windowStart >= windowLength)
                {
                    // A request that returns early ends with its first window too, so that a server answering
                    // only errors is answered from the cache like a server that cannot be reached.
                    if (serverErrorSeen || window >= MaxWindows || returnEarly)
                    {
                        Log.ErrorFormat("{0} Could not retrieve data from the server after {1} attempts. No further attempts will be made.", logPrefix, attempts);
                        return null;
                    }

                    Log.InfoFormat("{0} Could not retrieve data from the server after {1} attempts. Waiting {2} seconds to try again.", logPrefix, attempts, CoolOffSeconds);
                    await WaitAsync(CoolOffSeconds);
                    break;
                }

                if (IsCancelled)
                {
                    Log.InfoFormat("{0} The request has been cancelled.", logPrefix);
                    return null;
                }

                if (serverErrorSeen && !returnEarly)
                    windowLength = ServerErrorWindowSeconds;
                attempts++;
                if (attempts > 1)
                    Log.InfoFormat("{0} Querying {1} on retry attempt {2}.", logPrefix, target, attempts);

                var outcome = await SendOnceAsync(target, body);
                switch (outcome.Kind)
                {
                    case OutcomeKind.NoConnection:
                        Offline = true;
                        Log.InfoFormat("{0} No connection to the server.", logPrefix);
                        if (returnEarly)
                            return null;
                        break;
                    case OutcomeKind.TimedOut:
                        Offline = true;
                        Log.InfoFormat("{0} The request has timed out.", logPrefix);
                        if (returnEarly)
                            return null;
                        break;
                    case OutcomeKind.Cancelled:
                        Log.InfoFormat("{0} The request has been cancelled.", logPrefix);
                        return null;
                    case OutcomeKind.Failed:
                        Offline = true;
                        Log.WarningFormat("{0} Unknown error: {1}.", logPrefix, outcome.Text);
                        return null;
                    case OutcomeKind.Answered:
                        Offline = false;
                        var status = (int)outcome.Status;
                        if (status is >= 400 and < 500)
                        {
                            Log.ErrorFormat("{0} Request failed with status code {1}. No retry attempts will be made. Request sent:{2}. Response received:{3}", [logPrefix, status, logBody, LogExcerpt.Of(outcome.Text)]);
                            return null;
                        }

                        if (status >= 500)
                        {
                            Log.ErrorFormat("{0} Request failed with status code {1}. This failure is eligible for retry attempts. Request sent:{2}. Response received:{3}. Waiting {4} seconds to retry.", [logPrefix, status, logBody, LogExcerpt.Of(outcome.Text), wait]);
                            serverErrorSeen = true;
                            break;
                        }

                        if (status == (int)HttpStatusCode.NoContent)
                        {
                            Log.InfoFormat("{0} Queue request was successful, but no content has been received.", logPrefix);
                            return null;
                        }

                        if (status is >= 200 and < 300)
                        {
                            if (outcome.Text == null)
                            {
                                Log.ErrorFormat("{0} Exception occured while parsing response content: {1}.", logPrefix, LogExcerpt.Of(outcome.ReadError));
                                return null;
                            }

                            // The server's text only as an excerpt: an answer may be megabytes, binary or made to look like log lines.
                            Log.InfoFormat("{0} JSON RESPONSE {1}", logPrefix, LogExcerpt.Of(outcome.Text));
                            return outcome.Text;
                        }

                        Log.WarningFormat("{0} Could not fetch data from server on attempt {1}. Http return code: {2}. Waiting {3} seconds to retry.", [logPrefix, attempts, status, wait]);
                        break;
                }

                await WaitAsync(wait);
                wait *= 2;
            }
        }
    }

    /// <summary>
    /// POSTs <paramref name="payload"/> like <see cref="SendJsonPostAsync(string, string, object, string, bool)"/>, but
    /// once: the answer text of a 2xx status, else null. Leaves <see cref="Offline"/> as it was.
    /// </summary>
    /// <exception cref="HttpRequestException">The send failed for a reason other than a lost connection or a time-out.</exception>
    public async Task<string?> SendJsonPostAsyncNoRetries(string serverUrl, string apiRoute, object payload, string logPrefix)
    {
        if (PreparePost(serverUrl, apiRoute, payload, logPrefix) is not var (target, body, _))
            return null;
        var outcome = await SendOnceAsync(target, body);
        switch (outcome.Kind)
        {
            case OutcomeKind.NoConnection:
                Log.InfoFormat("{0} No connection to the server.", logPrefix);
                return null;
            case OutcomeKind.TimedOut:
                Log.WarningFormat("{0} The request has timed out.", logPrefix);
                return null;
            case OutcomeKind.Cancelled:
                Log.InfoFormat("{0} The request has been cancelled.", logPrefix);
                return null;
            case OutcomeKind.Failed:
                ExceptionDispatchInfo.Throw(outcome.Error!);
                return null;
        }

        var status = (int)outcome.Status;
        if (status is >= 200 and < 300)
            return outcome.Text;
        var format = status switch
        {
            >= 500 => "{0} Request failed due to server error {1} Status code {2}",
            >= 400 => "{0} Request failed due to request error {1} Status code {2}",
            _ => "{0} Request failed due to unknown error {1} Status code {2}",
        };
        if (status >= 500)
            Log.WarningFormat(format, logPrefix, LogExcerpt.Of(outcome.Text), status);
        else
            Log.ErrorFormat(format, logPrefix, LogExcerpt.Of(outcome.Text), status);
        return null;
    }

    /// <summary>
    /// GETs a tracking address, retried in windows like the POST; true when it counts as fired (an answer below
    /// 400, or 500). An address that finds no connection is kept to be sent again once some answer comes, unless
    /// it got through itself by then. Fails only for a send failure that is neither a lost connection nor a time-out.
    /// </summary>
    public async Task<bool> SendGetAsync(string url, string logPrefix)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var target) || (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps))
        {
            Log.WarningFormat("{0} Unknown error: {1}.", logPrefix, "not an http(s) address: " + TrackingUrlLog.Masked(url));
            return false;
        }

        // A server names these addresses: they may not reach into the local network.
        if (!await ServerAddressRule.IsAllowedTrackingTargetAsync(target))
        {
            Log.WarningFormat("{0} Unknown error: {1}.", logPrefix, "an address on the local network: " + TrackingUrlLog.Masked(url));
            return false;
        }

        for (var window = 1; ; window++)
        {
            if (IsCancelled)
                return false;

            var windowStart = clock.Now;
            var windowLength = WindowSeconds;
            var serverErrorSeen = false;
            var wait = FirstWaitSeconds;
            var attempts = 0;
            while (true)
            {
                if (clock.Now - windowStart >= windowLength)
                {
                    if (serverErrorSeen || window >= MaxWindows)
                    {
                        Log.ErrorFormat("{0} Could not retrieve data from the server after {1} attempts. No further attempts will be made.", logPrefix, attempts);
                        return false;
                    }

                    Log.InfoFormat("{0} Could not retrieve data from the server after {1} attempts. Waiting {2} seconds to try again.", logPrefix, attempts, CoolOffSeconds);
                    await WaitAsync(CoolOffSeconds);
                    break;
                }

                if (IsCancelled)
                    return false;
                if (serverErrorSeen)
                    windowLength = ServerErrorWindowSeconds;
                attempts++;

                using var request = new HttpRequestMessage(HttpMethod.Get, target);
                TrackingConnection.MarkAsTrackingFetch(request);
                var outcome = await SendOnceAsync(request, false);
                switch (outcome.Kind)
                {
                    case OutcomeKind.NoConnection:
                        Offline = true;
                        cachedRequests.AddRequest(url);
                        Log.Info("No connection to the server.");
                        break;
                    case OutcomeKind.TimedOut:
                        Offline = true;
                        cachedRequests.AddRequest(url);
                        Log.WarningFormat("{0} The request has timed out.", logPrefix);
                        break;
                    case OutcomeKind.Cancelled:
                        return false;
                    case OutcomeKind.Refused:
                        Log.WarningFormat("{0} Unknown error: {1}.", logPrefix, outcome.Text);
                        return false;
                    case OutcomeKind.Failed:
                        ExceptionDispatchInfo.Throw(outcome.Error!);
                        break;
                    case OutcomeKind.Answered:
                        Offline = false;
                        // It got through itself: a resend would count it twice.
                        cachedRequests.RemoveRequest(url);
                        StartCachedRequestsConsumer();
                        var status = (int)outcome.Status;
                        if (status < 400 || status == (int)HttpStatusCode.InternalServerError)
                            return true;
                        if (status < 500)
                            return false;
                        serverErrorSeen = true;
                        break;
                }

                await WaitAsync(wait);
                wait *= 2;
            }
        }
    }

    /// <summary>Sends one kept address again on this handler, then pauses half a second; a routine for the engine loop.</summary>
    public IEnumerator CachedRequestsConsumerRoutine()
    {
        if (cachedRequests.ConsumeRequest() is not { } url)
            yield break;
        var resend = SendGetAsync(url, "[Cached]");
        while (!resend.IsCompleted)
            yield return null;
        if (resend.IsFaulted)
            Log.WarningFormat("{0} Unknown error: {1}.", "[Cached]", resend.Exception.InnerException?.Message);
        yield return new WaitForSecondsRealtime((float)FirstWaitSeconds);
    }

    /// <summary>Reads at most <see cref="MaxAnswerBytes"/> of an answer; null with the reason when it is longer or breaks off.</summary>
    internal static async Task<(string? Text, string? Error)> ReadBoundedAsync(HttpContent content, CancellationToken cancellation)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes)
            return (null, $"the answer of {content.Headers.ContentLength} bytes is larger than {MaxAnswerBytes} bytes");
        await using var stream = await content.ReadAsStreamAsync(cancellation);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellation)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes)
                return (null, $"the answer is larger than {MaxAnswerBytes} bytes");
            buffer.Write(chunk, 0, read);
        }

        var charset = content.Headers.ContentType?.CharSet;
        var encoding = string.IsNullOrEmpty(charset) ? Encoding.UTF8 : Encoding.GetEncoding(charset.Trim('"'));
        return (encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), null);
    }

    /// <summary>The target address, the body and its log form of a POST, logged as sent; none, with a warning, for an address that does not parse.</summary>
    private static (Uri Target, JsonPayload Body, string LogBody)? PreparePost(string serverUrl, string apiRoute, object payload, string logPrefix)
    {
        Uri target;
        try
        {
            target = new UriBuilder(serverUrl) { Path = apiRoute }.Uri;
        }
        catch (UriFormatException e)
        {
            Log.WarningFormat("{0} Unknown error: {1}.", logPrefix, e.Message);
            return null;
        }

        var body = JsonPayload.CreatePostFromObject(payload);
        var logBody = payload is IMaskedForLog masked ? Json.SerializeToString(masked.MaskedForLog()) : body.Payload;
        Log.InfoFormat("{0} Sent at {1}, payload -> {2}.", logPrefix, serverUrl, logBody);
        return (target, body, logBody);
    }

    private Task WaitAsync(double seconds) => clock.Delay(seconds, cancellation);

    private void StartCachedRequestsConsumer()
    {
        if (cachedRequests.Count > 0)
            CachedRequestsConsumer = routineHost()?.StartRoutine(CachedRequestsConsumerRoutine());
    }

    private async Task<Outcome> SendOnceAsync(Uri target, JsonPayload body)
    {
        using var content = new ByteArrayContent(body.BinaryData);
        content.Headers.ContentType = new MediaTypeHeaderValue(body.ContentType);
        using var request = new HttpRequestMessage(HttpMethod.Post, target) { Content = content };
        return await SendOnceAsync(request, true);
    }

    /// <summary>One exchange, answer read included, within <see cref="Deadline"/>: past it the attempt counts as timed out.</summary>
    private async Task<Outcome> SendOnceAsync(HttpRequestMessage request, bool readBody)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        deadline.CancelAfter(Deadline);
        HttpResponseMessage response;
        try
        {
            response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return new Outcome(OutcomeKind.Cancelled);
        }
        catch (TaskCanceledException)
        {
            return new Outcome(OutcomeKind.TimedOut);
        }
        catch (HttpRequestException e) when (e.InnerException is LocalNetworkRefusedException refused)
        {
            return new Outcome(OutcomeKind.Refused, Text: refused.Message);
        }
        catch (HttpRequestException e) when (e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError)
        {
            return new Outcome(OutcomeKind.NoConnection);
        }
        catch (HttpRequestException e)
        {
            return new Outcome(OutcomeKind.Failed, Text: e.Message, Error: e);
        }

        using (response)
        {
            if (!readBody)
                return new Outcome(OutcomeKind.Answered, response.StatusCode);
            try
            {
                var (text, error) = await ReadBoundedAsync(response.Content, deadline.Token);
                return new Outcome(OutcomeKind.Answered, response.StatusCode, text, error);
            }
            catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
            {
                return new Outcome(OutcomeKind.Cancelled);
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                return new Outcome(OutcomeKind.TimedOut);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or ArgumentException)
            {
                return new Outcome(OutcomeKind.Answered, response.StatusCode, null, e.Message);
            }
        }
    }

    private enum OutcomeKind
    {
        Refused,
        NoConnection,
        TimedOut,
        Cancelled,
        Failed,
        Answered,
    }

    private readonly record struct Outcome(OutcomeKind Kind, HttpStatusCode Status = 0, string? Text = null, string? ReadError = null, Exception? Error = null);
}
