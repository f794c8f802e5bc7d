/*
 * Runs the request classes against a real HTTP server on loopback and checks how a route becomes a
 * path, what goes out on the wire, how the answer is read into a type, and what is logged. A
 * typical test builds a request from the server's base URL and WhitelistRoute, sends it, and has
 * the headless host wait until the request ends before looking at the result. The server's record
 * of requests shows what was really sent, while the request object shows only what it holds. Log
 * lines are compared by their text, so rewording a message in the request classes breaks tests
 * here.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Logging;
using WebRequest = Engine.Web.WebRequest;
using TestSupport;
using Vantrel.CrossPromo.ApiConnector;
using Vantrel.CrossPromo.Tests.WaterfallSource;

namespace Vantrel.CrossPromo.Tests.ApiConnector;

public sealed class ApiConnectorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LoopbackHttpServer server = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the host, the server and its recorded
    /// requests start fresh each time. The field initialisers have already run when this body maps
    /// the one answer that most tests share.
    /// </summary>
    public ApiConnectorTests()
    {
        SourceHarness.EnterMainThread();
        server.Map("/api/Whitelists/com.example.a", LoopbackResponse.Text("""{"bundleIds": ["com.example.b"], "count": 1}""", "application/json"));
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The answer is read into these fields by name, so they must match the JSON keys "bundleIds"
    /// and "count".
    /// </summary>
    public sealed class Whitelist
    {
        public List<string>? bundleIds;
        public int count;
    }

    /// <summary>
    /// The parameter key keeps its braces because Route looks it up that way. With the default id
    /// it builds api/Whitelists/com.example.a, the path mapped in the constructor.
    /// </summary>
    private static Route WhitelistRoute(string productId = "com.example.a") => new("api/Whitelists/{productId}", new(StringComparer.Ordinal) { ["{productId}"] = productId });

    /// <summary>
    /// Waits for completion only and does not look at the outcome, so a test that needs the result
    /// passes the task to SourceHarness.Ended afterwards.
    /// </summary>
    private void Await(Task task) => host.WaitForAnswer("the request to end", () => task.IsCompleted);

    /// <summary>
    /// Asking for port 0 lets the system pick a free one. The number is read before the using
    /// declaration closes the listener, so nothing of this test listens there once the caller
    /// connects.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// The second row uses {a} twice and both places are filled, giving 1/x/two/1. In the last row
    /// the braces around "not a word" contain spaces, so that text is kept as it stands and needs
    /// no parameter.
    /// </summary>
    [Theory]
    [InlineData("api/Whitelists/{productId}", "{productId}=com.example.a", "api/Whitelists/com.example.a")]
    [InlineData("{a}/x/{b_2}/{a}", "{a}=1;{b_2}=two", "1/x/two/1")]
    [InlineData("api/get-skad-signature", "", "api/get-skad-signature")]
    [InlineData("api/{ not a word }/{x}", "{x}=y", "api/{ not a word }/y")]
    public void A_route_replaces_each_braced_word_by_the_parameter_stored_under_it_braces_included(string pattern, string parameters, string built)
    {
        // Dropping empty entries turns an empty parameter string into an empty map; without that,
        // the single empty piece would have no pair[1] and the test would throw.
        var map = parameters.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(pair => pair.Split('=')).ToDictionary(pair => pair[0], pair => pair[1], StringComparer.Ordinal);

        var route = new Route(pattern, map);

        Assert.Equal(built, route.Build());
        Assert.Equal(built, route.ToString());
    }

    /// <summary>
    /// The lookup uses "{productId}" with its braces, so the key "productId" is not found and Build
    /// throws. A pattern without placeholders needs no map at all.
    /// </summary>
    [Fact]
    public void A_route_whose_parameter_is_keyed_by_the_bare_word_does_not_build()
    {
        var route = new Route("api/Whitelists/{productId}", new(StringComparer.Ordinal) { ["productId"] = "com.example.a" });

        Assert.Throws<KeyNotFoundException>(route.Build);
        Assert.Equal("plain", new Route("plain").Build());
    }

    [Fact]
    public void A_json_get_goes_to_the_route_under_the_address_and_gives_the_answer_read_as_its_type()
    {
        var request = new JsonApiGetRequest<Whitelist>(server.BaseUrl, WhitelistRoute(), new(StringComparer.Ordinal) { ["accept"] = "text/json", ["x-app"] = "resort" });

        var sent = request.SendAsync();
        Await(sent);

        var data = SourceHarness.Ended(sent)!;
        Assert.Equal(["com.example.b"], data.bundleIds!);
        Assert.Equal(1, data.count);
        Assert.True(request.HasSucceeded);
        Assert.Equal(200, request.ResponseCode);
        var seen = Assert.Single(server.RequestsTo("/api/Whitelists/com.example.a"));
        Assert.Equal(("GET", "text/json", "resort"), (seen.Method, seen.Header("accept"), seen.Header("x-app")));
        // The headers passed in are the whole set: the accept value given here stands in place of
        // the default application/json.
        Assert.Equal(new Dictionary<string, string>(StringComparer.Ordinal) { ["accept"] = "text/json", ["x-app"] = "resort" }, request.RequestHeaders);
        Assert.True(host.Logs.Contains(LogType.Log, $"[ApiConnector] Api get request succeeded with code 200. Full Url: {server.BaseUrl}/api/Whitelists/com.example.a."));
    }

    /// <summary>
    /// RequestHeaders holds one default entry, yet the server receives no accept header, so the
    /// property cannot be taken as proof of what was sent.
    /// </summary>
    [Fact]
    public void Without_additional_headers_the_accept_header_is_only_held_not_sent()
    {
        var request = new JsonApiGetRequest<Whitelist>(server.BaseUrl, WhitelistRoute());

        Await(request.SendAsync());

        Assert.Equal("application/json", Assert.Single(request.RequestHeaders).Value);
        Assert.Null(Assert.Single(server.Requests).Header("accept"));
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "status", "The request succeeded in communicating with the server, but received an error defined by connection protocol. Error: HTTP/1.1 404" },
        { "connection", "A connection error occured during a network call. Error: " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_request_logs_its_kind_and_gives_the_empty_value_without_reading(string failure, string line)
    {
        var url = failure == "connection" ? $"http://127.0.0.1:{ClosedPort()}" : server.BaseUrl;
        // The 404 carries JSON that could be read as a Whitelist with count 5. A null result
        // therefore shows that the body of a failed request is not read.
        server.Map("/api/Whitelists/com.example.gone", LoopbackResponse.Status(404, "{\"count\": 5}"));
        var request = new JsonApiGetRequest<Whitelist>(url, WhitelistRoute("com.example.gone"));

        var sent = request.SendAsync();
        Await(sent);

        Assert.Null(SourceHarness.Ended(sent));
        Assert.False(request.HasSucceeded);
        Assert.True(host.Logs.Contains(LogType.Error, "[ApiConnector] " + line), string.Join(Environment.NewLine, host.Logs.Messages));
    }

    /// <summary>
    /// Judging an unsent request gives false and an error line instead of an exception, and does
    /// not start the request.
    /// </summary>
    [Fact]
    public void Judging_a_request_before_it_finished_reports_it_unfinished()
    {
        var request = new ApiGetRequest(server.BaseUrl, WhitelistRoute());

        Assert.False(request.RequestSucceeded());
        Assert.True(host.Logs.Contains(LogType.Error, "[ApiConnector] Request has not finished yet."));
        Assert.False(request.IsSent);
    }

    [Fact]
    public void A_second_send_only_warns_and_calls_back_at_once_when_the_first_has_finished()
    {
        var request = new ApiGetRequest(server.BaseUrl, WhitelistRoute());
        var callbacks = new List<WebRequest>();

        // The first call sends. The second, made while the request is running, only warns and its
        // callback is dropped, so one callback arrives at the end. The third finds the request
        // finished and calls back at once, making two. SendAsync then warns as well: three
        // warnings, one request on the server.
        request.Send(callbacks.Add);
        request.Send(callbacks.Add);
        Assert.Empty(callbacks);
        host.WaitForAnswer("the request to end", () => request.IsDone);
        Assert.Single(callbacks);
        request.Send(callbacks.Add);
        Await(request.SendAsync());

        Assert.Equal(2, callbacks.Count);
        Assert.Single(server.Requests);
        Assert.Equal(3, host.Logs.Entries.Count(entry => entry.Message == "[ApiConnector] Request has already been sent. To see if the request has been finished check IsDone property."));
    }

    [Fact]
    public void The_callback_form_of_a_json_get_hands_the_read_answer()
    {
        var request = new JsonApiGetRequest<Whitelist>(server.BaseUrl, WhitelistRoute());
        Whitelist? received = null;

        request.Send(data => received = data);
        host.WaitForAnswer("the callback", () => received != null);

        Assert.Equal(1, received!.count);
    }

    [Fact]
    public void A_blocking_send_ends_on_the_calling_main_thread_without_a_frame()
    {
        // The task goes to Ended with no wait between, so with BlockThread set it must already be
        // complete when SendAsync returns.
        var request = new JsonApiGetRequest<Whitelist>(server.BaseUrl, WhitelistRoute()) { BlockThread = true };

        var sent = request.SendAsync();

        Assert.Equal(1, SourceHarness.Ended(sent)!.count);
    }

    [Fact]
    public void Arguments_are_checked()
    {
        var request = new JsonApiGetRequest<Whitelist>(server.BaseUrl, WhitelistRoute()) { Timeout = 7 };

        Assert.Equal(7, request.Timeout);
        Assert.Equal("value", Assert.Throws<ArgumentOutOfRangeException>(() => request.Timeout = -1).ParamName);
        // The cast picks the overload that takes the typed answer; the next line casts the request
        // to its base type to reach the overload that takes the WebRequest. IsSent stays false
        // afterwards, so a rejected callback does not use up the request's only send.
        Assert.StartsWith("Cannot be null:callback", Assert.Throws<ArgumentNullException>(() => request.Send((Action<Whitelist?>)null!)).Message, StringComparison.Ordinal);
        Assert.StartsWith("Cannot be null:requestCallback", Assert.Throws<ArgumentNullException>(() => ((ApiGetRequest)request).Send(null!)).Message, StringComparison.Ordinal);
        Assert.False(request.IsSent);
    }
}
