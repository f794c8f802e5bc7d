/*
 * Runs NetworkHandler's JSON posts against a real loopback server, or against a closed port, and
 * checks the answer, the requests that arrived, the log and the waits between attempts. Send
 * covers the post that retries and SendOnce the one that does not; both block until the task ends
 * and hand back its result. The waits go to a VirtualClock, which records them and completes them
 * at once unless told to hold, so hours of back-off take no real time. NetworkHandler.Offline is
 * static state shared with other tests, so it is reset before and after each test.
 */
using System.Net;
using System.Net.Sockets;
using Engine.App;
using Engine.Logging;
using TestSupport;
using Vantrel.CrossPromo.Tests.WaterfallSource;
using Vantrel.CrossPromo.WaterfallSource;

namespace Vantrel.CrossPromo.Tests.Network;

public sealed class NetworkHandlerTests : IDisposable
{
    private const string Route = "/api/runtime/queue";
    private const string Prefix = "[CPWaterfallSource]";

    private readonly HeadlessHost host = new();
    private readonly LoopbackHttpServer server = new();
    private readonly VirtualClock clock = new();

    public NetworkHandlerTests()
    {
        // The flag is static and outlives a handler, so a value left by an earlier test would
        // otherwise decide the assertions on it here.
        NetworkHandler.Offline = false;
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
        NetworkHandler.Offline = false;
    }

    /// <summary>
    /// Gives an address that refuses connections: port 0 lets the system pick a free port, and
    /// stopping the listener leaves nothing listening on it. This is how the tests get a connection
    /// failure rather than an HTTP error status.
    /// </summary>
    private static string ClosedPortUrl()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private static CrossPromoWaterfallQuery Query() => new()
    {
        productId = "com.islandresort.game",
        queueName = "default",
        idfa = "a1b2c3d4-0000-1111-2222-333344445555",
        gaid = "a1b2c3d4-0000-1111-2222-333344445555",
    };

    /// <summary>
    /// Posts the sample query with the retrying method and waits for the end of all its attempts.
    /// With returnEarly, which stands for the cached queue in these tests, the handler gives up
    /// after far fewer attempts.
    /// </summary>
    private string? Send(string url, bool returnEarly = false)
    {
        SourceHarness.EnterMainThread();
        var task = new NetworkHandler(clock, CancellationToken.None).SendJsonPostAsync(url, Route, Query(), Prefix, returnEarly);
        host.WaitForAnswer("the request to end", () => task.IsCompleted);
        return SourceHarness.Ended(task);
    }

    private bool Logged(LogType type, string fragment) => host.Logs.Contains(type, fragment);

    [Fact]
    public void The_query_goes_to_the_route_on_the_configured_server_as_compact_json()
    {
        server.Map(Route, LoopbackResponse.Text("{\"queues\":[]}", "application/json"));

        // The path of the configured address is replaced by the route while its query string is
        // kept, so /ignored/path?tenant=7 arrives as the route with tenant=7.
        var answer = Send(server.BaseUrl + "/ignored/path?tenant=7");

        Assert.Equal("{\"queues\":[]}", answer);
        var request = Assert.Single(server.Requests);
        Assert.Equal(("POST", Route, "tenant=7"), (request.Method, request.Path, request.Query));
        Assert.Equal("application/json", request.Header("Content-Type"));
        // The comparison is on raw text, so it fixes the order of the fields and the absence of
        // spaces, and shows that the unset idfv is sent as null rather than left out.
        Assert.StartsWith("{\"productId\":\"com.islandresort.game\",\"queueName\":\"default\",\"idfa\":\"a1b2c3d4-0000-1111-2222-333344445555\",\"idfv\":null,", request.BodyText);
        Assert.False(NetworkHandler.Offline);
    }

    [Fact]
    public void Log_lines_show_the_advertising_identifier_masked()
    {
        // A 400 ends the request at once and makes the handler log what it sent, which is the line
        // where the identifier could appear in full.
        server.Map(Route, LoopbackResponse.Status(400, "bad"));

        Send(server.BaseUrl);

        Assert.DoesNotContain(host.Logs.Messages, line => line.Contains("a1b2c3d4-0000", StringComparison.Ordinal));
        // The mask keeps the first four characters and gives the full length: the 36 characters
        // starting a1b2c3d4 become a1b2*** (length 36).
        Assert.True(Logged(LogType.Log, "\"idfa\":\"a1b2*** (length 36)\""));
        Assert.True(Logged(LogType.Error, "Request sent:{\"productId\":\"com.islandresort.game\""));
    }

    [Theory]
    [InlineData(204, "Queue request was successful, but no content has been received.", LogType.Log)]
    [InlineData(404, "Request failed with status code 404. No retry attempts will be made.", LogType.Error)]
    [InlineData(418, "Response received:\"teapot\" (6 characters)", LogType.Error)]
    public void No_content_and_client_errors_give_nothing_after_one_attempt(int status, string line, LogType type)
    {
        // Starting from true makes the last assertion meaningful: an answer from the server, even
        // a 404, must clear the flag.
        NetworkHandler.Offline = true;
        server.Map(Route, LoopbackResponse.Status(status, status == 204 ? "" : "teapot"));

        Assert.Null(Send(server.BaseUrl));

        Assert.Single(server.Requests);
        Assert.True(Logged(type, line));
        Assert.False(NetworkHandler.Offline);
    }

    [Fact]
    public void Server_errors_are_retried_with_doubling_waits_until_an_answer_comes()
    {
        // The answers are served in this order, one per request, so three failures cost waits of
        // 0.5, 1 and 2 seconds and the fourth attempt succeeds.
        server.Map(Route, LoopbackResponse.Status(503), LoopbackResponse.Status(503), LoopbackResponse.Status(503), LoopbackResponse.Text("{}"));

        Assert.Equal("{}", Send(server.BaseUrl));

        Assert.Equal(4, server.Requests.Count);
        Assert.Equal([0.5, 1, 2], clock.Waits);
        Assert.True(Logged(LogType.Error, "Waiting 2 seconds to retry."));
        Assert.True(Logged(LogType.Log, "on retry attempt 4."));
    }

    [Fact]
    public void A_window_that_saw_a_server_error_ends_the_request_after_its_long_window()
    {
        // The one mapped answer serves every request here, so the server fails for as long as the
        // handler keeps asking.
        server.Map(Route, LoopbackResponse.Status(500));

        Assert.Null(Send(server.BaseUrl));

        Assert.Equal(12, server.Requests.Count);
        // Twelve attempts have twelve waits, doubling from 0.5: the last is 0.5 × 2^11 = 1024
        // seconds. Seeing a server error stretches the window from six attempts to twelve, and no
        // second window follows.
        Assert.Equal(1024, clock.Waits[^1]);
        Assert.True(Logged(LogType.Error, "Could not retrieve data from the server after 12 attempts. No further attempts will be made."));
    }

    [Fact]
    public void Without_a_server_the_cached_queue_gives_up_at_the_first_failure_and_marks_offline()
    {
        // A refused connection with returnEarly ends the request on its first attempt; the missing
        // retry line below proves that no second one was announced.
        Assert.Null(Send(ClosedPortUrl(), returnEarly: true));

        Assert.True(NetworkHandler.Offline);
        Assert.True(Logged(LogType.Log, Prefix + " No connection to the server."));
        Assert.False(Logged(LogType.Log, "on retry attempt"));
    }

    [Fact]
    public void A_cached_queue_answered_only_with_server_errors_gives_up_after_its_first_window()
    {
        server.Map(Route, LoopbackResponse.Status(503));

        Assert.Null(Send(server.BaseUrl, returnEarly: true));

        // With returnEarly a server error still gets the short window of six attempts, but not the
        // extension to twelve. The sixth attempt is followed by its 16 second wait before the
        // handler gives up.
        Assert.Equal([0.5, 1, 2, 4, 8, 16], clock.Waits);
        Assert.Equal(6, server.Requests.Count);
        Assert.True(Logged(LogType.Error, "Could not retrieve data from the server after 6 attempts. No further attempts will be made."));
    }

    [Fact]
    public void Without_a_server_a_request_pauses_between_windows_and_gives_up_after_the_last_one()
    {
        Assert.Null(Send(ClosedPortUrl()));

        Assert.True(NetworkHandler.Offline);
        double[] window = [0.5, 1, 2, 4, 8, 16];
        // Without returnEarly there are five windows of six attempts with a 30 second pause
        // between them. Each window starts again at 0.5, and no pause follows the last one, which
        // makes 5 × 6 + 4 = 34 waits.
        Assert.Equal([.. window, 30, .. window, 30, .. window, 30, .. window, 30, .. window], clock.Waits);
        var pauses = host.Logs.Messages.Count(line => line.Contains("Could not retrieve data from the server after 6 attempts. Waiting 30 seconds to try again.", StringComparison.Ordinal));
        // A pause lies only between two windows, so there is one fewer than MaxWindows; the last
        // window logs the giving-up line instead.
        Assert.Equal(NetworkHandler.MaxWindows - 1, pauses);
        Assert.True(Logged(LogType.Error, "Could not retrieve data from the server after 6 attempts. No further attempts will be made."));
    }

    [Fact]
    public void A_cancelled_handler_stops_during_its_wait()
    {
        using var lifetime = new CancellationTokenSource();
        server.Map(Route, LoopbackResponse.Status(503));
        // Held waits keep the handler inside its first delay until the token is cancelled.
        // Otherwise the clock would complete each wait at once and the request could run through
        // its attempts before the cancellation.
        clock.HoldWaits = true;
        SourceHarness.EnterMainThread();
        var task = new NetworkHandler(clock, lifetime.Token).SendJsonPostAsync(server.BaseUrl, Route, Query(), Prefix, false);
        // Cancelling only after the first wait is recorded ensures that the delay is what gets
        // interrupted, not the sending of the request.
        host.WaitForAnswer("the first attempt's wait", () => clock.Waits.Count == 1, () => $"{clock.Waits.Count} waits");

        lifetime.Cancel();

        host.WaitForAnswer("the cancelled request to end", () => task.IsCompleted, () => host.LogTail());
        Assert.Null(SourceHarness.Ended(task));
        Assert.True(Logged(LogType.Log, "The request has been cancelled."));
        // One request in total shows that the cancelled wait is not followed by another attempt.
        Assert.Single(server.Requests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_that_drips_forever_times_out_at_the_deadline_and_is_retried(bool returnEarly)
    {
        using var lifetime = new CancellationTokenSource();
        // A byte every 50 ms, no length: no read ever waits long, so only a deadline of the whole exchange ends it.
        server.Map(Route, LoopbackResponse.Bytes(new byte[100_000], "application/json").InChunks(1, TimeSpan.FromMilliseconds(50)).WithoutLength());
        SourceHarness.EnterMainThread();
        // The deadline runs in real time, not on the virtual clock. The whole body would take
        // 100,000 × 50 ms, about 83 minutes, so 400 ms is sure to pass first.
        var handler = new NetworkHandler(clock, lifetime.Token) { Deadline = TimeSpan.FromMilliseconds(400) };
        var task = handler.SendJsonPostAsync(server.BaseUrl, Route, Query(), Prefix, returnEarly);

        // With returnEarly the time-out alone ends the request. Without it the handler would go on
        // through its windows at 400 ms an attempt, so the test waits for a second request as
        // proof of a retry and then cancels.
        if (!returnEarly)
        {
            host.WaitForAnswer("a retry after the time-out", () => server.RequestsTo(Route).Count >= 2, () => $"{server.RequestsTo(Route).Count} requests");
            lifetime.Cancel();
        }
        host.WaitForAnswer("the request on the dripping answer to end", () => task.IsCompleted);

        Assert.Null(SourceHarness.Ended(task));
        Assert.True(Logged(LogType.Log, "The request has timed out."));
        Assert.True(NetworkHandler.Offline);
        // A new handler has the default again, so the shortened deadline belongs to the one
        // instance and cannot leak into other tests.
        Assert.Equal(NetworkHandler.DefaultDeadline, new NetworkHandler(clock, CancellationToken.None).Deadline);
    }

    [Fact]
    public void An_answer_over_the_limit_is_refused()
    {
        // One byte over the limit is the smallest body that must be refused.
        var body = new byte[NetworkHandler.MaxAnswerBytes + 1];
        Array.Fill(body, (byte)' ');
        // The first answer declares its length and the second is chunked without one, so the limit
        // has to hold both for an announced size and for bytes counted while reading.
        server.Map(Route, LoopbackResponse.Bytes(body, "application/json"), LoopbackResponse.Bytes(body, "application/json").WithChunkedEncoding());

        Assert.Null(Send(server.BaseUrl));
        Assert.Null(Send(server.BaseUrl));

        // Each of the two sends logs the failure once, so an oversized answer is not asked for
        // again.
        Assert.Equal(2, host.Logs.Messages.Count(line => line.Contains("Exception occured while parsing response content", StringComparison.Ordinal)));
    }

    [Fact]
    public void Other_statuses_are_retried_with_a_warning()
    {
        // A 304 is neither a success, a client error nor a server error here; it gets the same
        // first wait of 0.5 seconds but is logged as a warning.
        server.Map(Route, LoopbackResponse.Status(304), LoopbackResponse.Text("{}"));

        Assert.Equal("{}", Send(server.BaseUrl));

        Assert.True(Logged(LogType.Warning, "Could not fetch data from server on attempt 1. Http return code: 304. Waiting 0.5 seconds to retry."));
    }

    /// <summary>
    /// The single-attempt counterpart of Send, with the same query and prefix, so the two ways of
    /// posting can be compared directly.
    /// </summary>
    private string? SendOnce(string url)
    {
        SourceHarness.EnterMainThread();
        var task = new NetworkHandler(clock, CancellationToken.None).SendJsonPostAsyncNoRetries(url, Route, Query(), Prefix);
        host.WaitForAnswer("the request to end", () => task.IsCompleted);
        return SourceHarness.Ended(task);
    }

    [Theory]
    [InlineData(200, "{\"queues\":[]}", "{\"queues\":[]}", null, null)]
    [InlineData(503, "busy", null, LogType.Warning, "[CPWaterfallSource] Request failed due to server error \"busy\" (4 characters) Status code 503")]
    [InlineData(404, "gone", null, LogType.Error, "[CPWaterfallSource] Request failed due to request error \"gone\" (4 characters) Status code 404")]
    [InlineData(304, "", null, LogType.Error, "[CPWaterfallSource] Request failed due to unknown error \"\" (0 characters) Status code 304")]
    public void A_single_attempt_post_is_sent_once_gives_the_text_of_a_success_and_logs_every_other_status(int status, string text, string? answer, LogType? type, string? line)
    {
        NetworkHandler.Offline = true;
        // The second answer is there to expose a retry: after a 503 another attempt would get "{}"
        // and add a second request.
        server.Map(Route, LoopbackResponse.Text(text, "application/json", status), LoopbackResponse.Text("{}"));

        Assert.Equal(answer, SendOnce(server.BaseUrl));

        var request = Assert.Single(server.Requests);
        Assert.StartsWith("{\"productId\":\"com.islandresort.game\"", request.BodyText, StringComparison.Ordinal);
        Assert.Empty(clock.Waits);
        // The success row has no log type, so no line is checked for it.
        if (type is { } logType)
            Assert.True(Logged(logType, line!), line);
        // Unlike the retrying post, which clears the flag on an answer, this one must leave it as
        // it was. The next test checks the other direction, where a failed connection must not set
        // it.
        Assert.True(NetworkHandler.Offline);
    }

    [Fact]
    public void A_single_attempt_post_without_a_server_gives_nothing_and_leaves_the_offline_flag()
    {
        Assert.Null(SendOnce(ClosedPortUrl()));

        Assert.False(NetworkHandler.Offline);
        Assert.True(Logged(LogType.Log, Prefix + " No connection to the server."));
        Assert.Empty(clock.Waits);
    }
}
