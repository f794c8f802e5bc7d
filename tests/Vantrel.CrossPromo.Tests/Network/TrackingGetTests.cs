/*
 * Exercises NetworkHandler.SendGetAsync, which fetches a tracking address and reports whether it
 * counts as fired. Get starts a fetch and blocks until it ends, with the waits recorded by a
 * VirtualClock. An address that cannot be reached is kept in the handler's CachedRequests and sent
 * again by a routine once another fetch on the same handler gets an answer, so tests of that path
 * must reuse one handler. ClosedPort and lateServer model a server that is down first and comes up
 * later on the same address.
 */
using Engine.Logging;
using TestSupport;
using Vantrel.CrossPromo.Tests.Support;
using Vantrel.CrossPromo.Tests.WaterfallSource;

namespace Vantrel.CrossPromo.Tests.Network;

public sealed class TrackingGetTests : IDisposable
{
    private const string Prefix = "[CP]";

    private readonly HeadlessHost host = new();
    private readonly LoopbackHttpServer server = new();
    private readonly VirtualClock clock = new();
    private readonly EngineHostService routines = new();
    /// <summary>
    /// Set by the tests that open a server on a port that was closed before; held in a field so
    /// that Dispose can close it even when an assertion fails.
    /// </summary>
    private LoopbackHttpServer? lateServer;

    public TrackingGetTests()
    {
        NetworkHandler.Offline = false;
        SourceHarness.EnterMainThread();
        ((ICoreServiceBase)routines).Initialize();
    }

    public void Dispose()
    {
        ((ICoreServiceBase)routines).Deinitialize();
        lateServer?.Dispose();
        server.Dispose();
        host.Dispose();
        NetworkHandler.Offline = false;
    }

    /// <summary>
    /// The handler gets the routine service as a function; the resend of kept addresses runs as a
    /// routine, which is why the constructor initialises that service first.
    /// </summary>
    private NetworkHandler Handler() => new(clock, () => routines, CancellationToken.None);

    private bool Get(NetworkHandler handler, string url, string prefix = Prefix)
    {
        var task = handler.SendGetAsync(url, prefix);
        host.WaitForAnswer("the request to end", () => task.IsCompleted);
        return SourceHarness.Ended(task);
    }

    /// <summary>
    /// Compares the whole message, unlike the fragment search in NetworkHandlerTests, so a missing
    /// or extra prefix fails the test.
    /// </summary>
    private bool Logged(LogType type, string line) => host.Logs.Entries.Any(e => e.Type == type && e.Message == line);

    /// <summary>
    /// A plain 500 counts as fired and is not retried, while 501 and above are. In the last row 501
    /// and 502 cost waits of 0.5 and 1 second, then the 404 ends the address as not fired.
    /// </summary>
    [Theory]
    [InlineData("200", true, new double[0])]
    [InlineData("304", true, new double[0])]
    [InlineData("404", false, new double[0])]
    [InlineData("500", true, new double[0])]
    [InlineData("503 200", true, new[] { 0.5 })]
    [InlineData("501 502 404", false, new[] { 0.5, 1.0 })]
    public void An_address_counts_as_fired_by_its_answer_and_server_errors_above_500_are_retried_after_the_pause(string statuses, bool fired, double[] waits)
    {
        var answers = statuses.Split(' ').Select(status => LoopbackResponse.Status(int.Parse(status, System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        server.Map("/i", answers);
        NetworkHandler.Offline = true;

        Assert.Equal(fired, Get(Handler(), server.Url("/i?a=1")));

        Assert.Equal(answers.Length, server.RequestsTo("/i").Count);
        Assert.All(server.Requests, request => Assert.Equal(("GET", "a=1"), (request.Method, request.Query)));
        Assert.Equal(waits, clock.Waits);
        // The flag was set before the fetch, so this shows that an answer of any listed status
        // clears it.
        Assert.False(NetworkHandler.Offline);
    }

    [Fact]
    public void Server_errors_end_the_address_after_the_long_window()
    {
        server.Map("/i", LoopbackResponse.Status(503));

        Assert.False(Get(Handler(), server.Url("/i")));

        Assert.Equal(12, server.Requests.Count);
        // The same doubling as for posts: the twelfth wait is 0.5 × 2^11 = 1024 seconds, and no
        // further window follows.
        Assert.Equal(1024, clock.Waits[^1]);
        Assert.True(Logged(LogType.Error, Prefix + " Could not retrieve data from the server after 12 attempts. No further attempts will be made."));
    }

    [Fact]
    public void Without_a_connection_the_address_is_kept_once_and_given_up_after_the_last_window()
    {
        var handler = Handler();
        using var port = new ClosedPort();
        var url = port.Url("/i");

        Assert.False(Get(handler, url));

        Assert.True(NetworkHandler.Offline);
        double[] window = [0.5, 1, 2, 4, 8, 16];
        Assert.Equal([.. window, 30, .. window, 30, .. window, 30, .. window, 30, .. window], clock.Waits);
        Assert.True(Logged(LogType.Log, "No connection to the server."));
        Assert.True(Logged(LogType.Log, Prefix + " Could not retrieve data from the server after 6 attempts. Waiting 30 seconds to try again."));
        Assert.True(Logged(LogType.Error, Prefix + " Could not retrieve data from the server after 6 attempts. No further attempts will be made."));
        // All thirty attempts, five windows of six, failed to connect, yet the address is kept
        // only once.
        Assert.Equal(1, handler.CachedRequests.Count);
    }

    [Fact]
    public void An_address_that_gets_through_on_a_later_attempt_is_not_sent_again()
    {
        using var port = new ClosedPort();
        // OnWait runs inside Delay, before the wait completes, so the server is listening by the
        // time the second attempt starts. The first attempt is refused and the second gets the
        // 200.
        clock.OnWait = _ =>
        {
            lateServer ??= port.OpenServer();
            lateServer.Map("/i", LoopbackResponse.Status(200));
        };
        var handler = Handler();

        Assert.True(Get(handler, port.Url("/i")));
        // Steps on for two seconds after the success, since a wrong resend would come from a
        // routine after the fetch itself had ended.
        host.StepSecondsWithout("the address sent again", () => lateServer!.Requests.Count > 1, 2f);

        Assert.Single(lateServer!.Requests);
        Assert.Equal(0, handler.CachedRequests.Count);
        Assert.DoesNotContain(host.Logs.Messages, m => m.StartsWith("[Cached]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kept_address_is_sent_again_on_its_handler_once_another_answer_comes()
    {
        using var port = new ClosedPort();
        var handler = Handler();
        // This fetch uses up all its windows and leaves the address kept; the server opens only
        // afterwards, so the request it sees must be the resend.
        Assert.False(Get(handler, port.Url("/kept")));
        lateServer = port.OpenServer();
        lateServer.Map("/kept", LoopbackResponse.Status(200));
        server.Map("/next", LoopbackResponse.Status(200));

        // The answer comes from a different server and path: getting through anywhere starts the
        // resend of what the handler has kept.
        Assert.True(Get(handler, server.Url("/next")));

        // Until the resend has ended, not for a number of frames: its answer comes in real time, and a test that
        // ends before it leaves the continuation queued for a main thread nobody steps any more.
        host.WaitForAnswer("the kept address's resend to end", () => handler.CachedRequestsConsumer is { IsDone: true },
            () => $"the late server saw {lateServer.Requests.Count} requests, consumer started: {handler.CachedRequestsConsumer != null}");
        Assert.Single(lateServer.Requests);
        Assert.Equal(0, handler.CachedRequests.Count);
    }

    [Fact]
    public void A_handler_keeps_at_most_fifteen_addresses_without_duplicates()
    {
        var cached = new CachedRequests();
        for (var i = 0; i < 20; i++)
            cached.AddRequest("http://127.0.0.1/" + (i % 16));

        Assert.Equal(CachedRequests.Size, cached.Count);
        // The oldest address comes out first, so a full cache drops the newcomer rather than its
        // oldest entry.
        Assert.Equal("http://127.0.0.1/0", cached.ConsumeRequest());
        Assert.False(cached.Contains("http://127.0.0.1/15"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/hosts")]
    [InlineData("/relative")]
    public void An_address_that_is_not_absolute_http_is_no_success_and_sends_nothing(string url)
    {
        using var logs = new LogCapture();

        Assert.False(Get(Handler(), url));

        // The fetch reports a warning and false instead of throwing, so a caller with a bad
        // address needs no catch.
        Assert.Contains(logs.Entries, e => e.Type == LogType.Warning && e.Message.StartsWith(Prefix + " Unknown error: ", StringComparison.Ordinal));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_cancelled_handler_sends_nothing()
    {
        var handler = Handler();
        // Cancelling comes before the fetch, so this covers a handler that is already cancelled,
        // not one interrupted midway.
        handler.CancelRequests();

        Assert.False(Get(handler, server.Url("/i")));
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData("http://169.254.169.254/latest/meta-data/")]
    [InlineData("http://10.0.0.8/i")]
    [InlineData("http://[fd00::5]/i")]
    public void An_address_on_the_local_network_is_never_fetched_named_or_reached_by_a_redirect(string address)
    {
        // The address is tried in two ways: named directly, and as the target of a redirect from a
        // server that may be reached.
        server.Map("/i", LoopbackResponse.Redirect(address));
        var handler = Handler();

        Assert.False(Get(handler, address));
        Assert.False(Get(handler, server.Url("/i")));

        // The one request is the fetch that was answered with the redirect; the direct one was
        // refused before anything was sent.
        Assert.Single(server.Requests);
        Assert.Equal(2, host.Logs.Entries.Count(e => e.Type == LogType.Warning && e.Message.StartsWith(Prefix + " Unknown error: ", StringComparison.Ordinal) && e.Message.Contains("local network", StringComparison.Ordinal)));
        Assert.Equal(0, handler.CachedRequests.Count);
        // A refusal is final: it is neither retried nor kept, since a later attempt would meet the
        // same rule.
        Assert.Empty(clock.Waits);
    }
}
