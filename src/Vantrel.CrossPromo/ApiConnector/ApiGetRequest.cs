/*
 * Wraps a single engine web request that can be sent once, either awaited through SendAsync or
 * with a callback through Send. The constructor builds the address, so time-out, headers and
 * BlockThread have to be set between construction and sending. The operation field is null until
 * then and serves as the sent flag. Both ways lead to RequestSucceeded as the judge of the
 * outcome: SendAsync calls it itself, while after the callback form the receiver has to.
 */
using Engine.Web;

namespace Vantrel.CrossPromo.ApiConnector;

/// <summary>One JSON GET call over the engine's web request, judged by its outcome when it has finished.</summary>
public class ApiGetRequest
{
    public const string LOGPrefix = "[ApiConnector]";

    private readonly WebRequest request;
    private WebRequestOperation? operation;

    public ApiGetRequest(string url, Route route)
    {
        // Checked explicitly because a null route would concatenate as nothing and give a bare
        // address ending in a slash.
        ArgumentNullException.ThrowIfNull(route);
        // Concatenation calls the route's ToString, which fills in the placeholders now:
        // "apps/{id}" with "{id}" set to "7" gives url + "/apps/7". A placeholder without a
        // parameter throws here, and later changes to the parameters have no effect.
        request = WebRequest.Get(url + "/" + route);
    }

    /// <summary>
    /// Stays false until an outcome has been judged; SendAsync sets it, the callback form of this
    /// class does not.
    /// </summary>
    public bool HasSucceeded { get; protected set; }

    /// <summary>Wait on the calling thread instead of awaiting.</summary>
    public bool BlockThread { get; set; }

    public bool IsDone => operation?.IsDone ?? false;

    public int ResponseCode => request.StatusCode;

    public bool IsSent => operation != null;

    public float Progress => operation?.Progress ?? 0f;

    public string? Error => request.Error;

    /// <summary>The time-out in seconds; 0 means none.</summary>
    public int Timeout
    {
        // The cast drops fractions of a second.
        get => (int)request.Timeout.TotalSeconds;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            request.Timeout = TimeSpan.FromSeconds(value);
        }
    }

    /// <summary>The answer's text; empty before it has arrived.</summary>
    protected string DownloadedText => request.Text;

    protected WebRequest Request => request;

    public async Task SendAsync()
    {
        // A repeated call returns at once, without waiting for the first exchange, and leaves
        // HasSucceeded as it is.
        if (WarnIfSent())
            return;
        operation = request.Send();
        if (BlockThread)
        {
            // The completion is delivered through the main thread's queue, which a blocked main thread never runs;
            // the exchange's own outcome is final before that.
            SpinWait.SpinUntil(() => request.Result != WebRequestResult.InProgress);
        }
        else
        {
            await AsyncExtensionMethods.GetAwaiter(operation);
        }

        // Judged by the request's result rather than IsDone, which may lag behind it after a
        // blocking wait.
        HasSucceeded = RequestSucceeded();
        if (HasSucceeded)
            Log.InfoFormat("{0} Api get request succeeded with code {1}. Full Url: {2}.", LOGPrefix, request.StatusCode, request.Url);
    }

    public void Send(Action<WebRequest> requestCallback)
    {
        if (requestCallback == null)
            throw new ArgumentNullException(nameof(requestCallback), "Cannot be null:" + nameof(requestCallback));
        if (WarnIfSent())
        {
            // On a repeated call nothing is sent again; if the answer is already there, the
            // callback gets it immediately.
            if (operation!.IsDone)
                requestCallback(request);
            return;
        }

        operation = request.Send();
        operation.Completed += _ => requestCallback(request);
    }

    /// <summary>
    /// Logs the reason for a failure on each call, and counts a request still in progress as
    /// failed, so call it only after completion.
    /// </summary>
    public bool RequestSucceeded()
    {
        switch (request.Result)
        {
            case WebRequestResult.InProgress:
                Log.ErrorFormat("{0} Request has not finished yet.", LOGPrefix);
                return false;
            case WebRequestResult.ConnectionError:
                Log.ErrorFormat("{0} A connection error occured during a network call. Error: {1}", LOGPrefix, request.Error);
                return false;
            case WebRequestResult.ProtocolError:
                Log.ErrorFormat("{0} The request succeeded in communicating with the server, but received an error defined by connection protocol. Error: {1}.", LOGPrefix, request.Error);
                return false;
            case WebRequestResult.DataProcessingError:
                Log.ErrorFormat("{0} The request succeeded in communicating with the server, but encountered an error while processing the data. Error: {1}.", LOGPrefix, request.Error);
                return false;
            default:
                // A result outside the failures above still needs a data object to count as
                // success.
                if (request.Data == null)
                {
                    Log.ErrorFormat("{0} Download handler is null. This should never happen.", LOGPrefix);
                    return false;
                }

                return true;
        }
    }

    private bool WarnIfSent()
    {
        if (operation == null)
            return false;
        Log.WarningFormat("{0} Request has already been sent. To see if the request has been finished check {1} property.", LOGPrefix, nameof(IsDone));
        return true;
    }
}
