/*
 * Exercises a loopback HTTP server over real requests, checking both what clients receive and what
 * the server records. A test maps a path to one or more LoopbackResponse answers, or to a function
 * of the request, and then calls that path through the shared client. Gates let a test wait until
 * the server has reached a stall and then release it, so ordering does not rest on sleeps. Tests
 * about stalls, framing and cut bodies ask for headers first, because a buffered GET would wait
 * for the whole body.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using TestSupport;

namespace Engine.Tests.Loopback;

public sealed class LoopbackHttpServerTests : IDisposable
{
    /// <summary>
    /// Upper bound for waits that should succeed quickly; reaching it means a hang, so it adds no
    /// time to a passing run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private static readonly byte[] TenBytes = "0123456789"u8.ToArray();

    private readonly LoopbackHttpServer _server = new();
    /// <summary>
    /// Redirects are not followed here, so a test can inspect the 301 or 302 itself instead of the
    /// page it leads to.
    /// </summary>
    private readonly HttpClient _client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Patience };

    /// <summary>
    /// One test disposes the server itself before this runs, so the server's Dispose has to accept
    /// a second call.
    /// </summary>
    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    public async Task RedirectAnswersCarryTheirLocationAndCanBeFollowed(int status)
    {
        _server.Map("/old", LoopbackResponse.Redirect("/new", status));
        _server.Map("/new", LoopbackResponse.Bytes(TenBytes, "image/png"));

        using var redirect = await _client.GetAsync(_server.Url("/old"));
        Assert.Equal((HttpStatusCode)status, redirect.StatusCode);
        Assert.Equal("/new", redirect.Headers.Location?.OriginalString);

        // A default client follows redirects. Together with the first client's single call, the
        // server should see three requests: /old, /old, /new.
        using var following = new HttpClient();
        using var followed = await following.GetAsync(_server.Url("/old?x=1"));
        Assert.Equal(HttpStatusCode.OK, followed.StatusCode);
        Assert.Equal("image/png", followed.Content.Headers.ContentType?.MediaType);
        Assert.Equal(TenBytes, await followed.Content.ReadAsByteArrayAsync());
        Assert.Equal(["/old", "/old", "/new"], _server.Requests.Select(r => r.Path));
        // Index 1 is the following client's first request. Its query is stored apart from Path and
        // without the question mark.
        Assert.Equal("x=1", _server.Requests[1].Query);
    }

    [Fact]
    public async Task StalledBodyHoldsAfterItsBytesUntilReleased()
    {
        var gate = new LoopbackGate();
        // Four of the ten bytes go out before the gate holds the rest, while Content-Length still
        // announces all ten.
        _server.Map("/stall", LoopbackResponse.Bytes(TenBytes).StallAfter(4, gate));

        // Returning at the headers is essential: a buffering GET could not finish until the gate
        // opens, and the gate is opened further down.
        using var response = await _client.GetAsync(_server.Url("/stall"), HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(10, response.Content.Headers.ContentLength);
        await using var body = await response.Content.ReadAsStreamAsync();
        var head = new byte[4];
        await body.ReadExactlyAsync(head);
        Assert.Equal("0123", Encoding.ASCII.GetString(head));
        Assert.True(gate.WaitUntilReached(Patience));

        var rest = new byte[6];
        // The read starts before the release, so it must be pending: the six bytes it needs are
        // still held by the server.
        var reading = body.ReadAtLeastAsync(rest, 6).AsTask();
        Assert.False(reading.IsCompleted);
        gate.Release();

        Assert.Equal(6, await reading.WaitAsync(Patience));
        Assert.Equal("456789", Encoding.ASCII.GetString(rest));
    }

    [Fact]
    public async Task DisposingTheServerBreaksAStalledBody()
    {
        var gate = new LoopbackGate();
        // A stall after zero bytes still sends the headers, so GetAsync returns while the body has
        // not begun.
        _server.Map("/stall", LoopbackResponse.Bytes(TenBytes).StallAfter(0, gate));
        using var response = await _client.GetAsync(_server.Url("/stall"), HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        Assert.True(gate.WaitUntilReached(Patience));

        // The read has to be under way before the server is disposed, so that disposal is seen to
        // break a waiting reader.
        var reading = body.ReadAtLeastAsync(new byte[10], 10).AsTask();
        _server.Dispose();

        // WaitAsync throws TimeoutException when it runs out, which is not an IOException, so a
        // read that merely hangs fails the test.
        await Assert.ThrowsAnyAsync<IOException>(() => reading.WaitAsync(Patience));
        Assert.Equal(0, _server.OpenConnections);
    }

    [Fact]
    public async Task StallBeforeHeadersRunsIntoTheClientTimeout()
    {
        var gate = new LoopbackGate();
        _server.Map("/silent", LoopbackResponse.Status(200).StallBeforeHeaders(gate));
        _server.Map("/ready", LoopbackResponse.Status(204));
        // Long enough for a busy machine to send the request; a warm-up request keeps first-use costs out of it.
        using var impatient = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        (await impatient.GetAsync(_server.Url("/ready"))).Dispose();

        // HttpClient reports its own timeout as a TaskCanceledException; no cancellation token is
        // involved.
        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => impatient.GetAsync(_server.Url("/silent")));

        // Shows that the request arrived and was held at the gate, so the timeout was not caused
        // by a failure to connect.
        Assert.True(gate.WaitUntilReached(Patience));
        Assert.Equal(1, gate.ReachedCount);
    }

    /// <summary>
    /// Each row holds a label, an answer and the Content-Length the client should see, null where
    /// none is sent. Slow chunks split the ten bytes unevenly: a size of 3 gives 3, 3, 3, 1 and a
    /// size of 4 gives 4, 4, 2.
    /// </summary>
    public static TheoryData<string, LoopbackResponse, long?> Framings() => new()
    {
        { "length in slow chunks", LoopbackResponse.Bytes(TenBytes).InChunks(3, TimeSpan.FromMilliseconds(5)), 10 },
        { "chunked", LoopbackResponse.Bytes(TenBytes).WithChunkedEncoding(), null },
        { "chunked in slow chunks", LoopbackResponse.Bytes(TenBytes).WithChunkedEncoding().InChunks(4, TimeSpan.FromMilliseconds(5)), null },
        { "close-delimited", LoopbackResponse.Bytes(TenBytes).WithoutLength(), null },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public async Task EveryFramingDeliversTheWholeBody(string label, LoopbackResponse answer, long? expectedLength)
    {
        _server.Map("/body", answer);

        // Once a body is buffered, HttpContent can compute ContentLength from the buffer, which
        // would give 10 where the last three rows expect null.
        using var response = await _client.GetAsync(_server.Url("/body"), HttpCompletionOption.ResponseHeadersRead);

        Assert.Equal(expectedLength, response.Content.Headers.ContentLength);
        // The label is part of the check: a row whose label starts with "chunked" must use chunked
        // transfer encoding, so renaming a row can break it.
        Assert.Equal(label.StartsWith("chunked", StringComparison.Ordinal), response.Headers.TransferEncodingChunked == true);
        Assert.Equal(TenBytes, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task DroppedBodyFailsTheRead()
    {
        // Half the announced ten bytes arrive before the connection ends, so the client can tell
        // the body is incomplete and fails the copy.
        _server.Map("/cut", LoopbackResponse.Bytes(TenBytes).DropAfter(5));

        using var response = await _client.GetAsync(_server.Url("/cut"), HttpCompletionOption.ResponseHeadersRead);

        await using var body = await response.Content.ReadAsStreamAsync();
        await Assert.ThrowsAnyAsync<IOException>(() => body.CopyToAsync(Stream.Null));
    }

    [Fact]
    public async Task AnswersComeInTurnThenTheLastRepeatsAndOthersAre404()
    {
        // Two answers for three calls: 503, then 200, then the last answer again.
        _server.Map("/flaky", LoopbackResponse.Status(503), LoopbackResponse.Text("fine"));

        var statuses = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await _client.GetAsync(_server.Url("/flaky"));
            statuses.Add((int)response.StatusCode);
        }
        using var unknown = await _client.GetAsync(_server.Url("/unknown"));

        Assert.Equal([503, 200, 200], statuses);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        Assert.True(_server.WaitForRequests("/flaky", 3, Patience));
    }

    [Fact]
    public async Task RequestsAreRecordedWithMethodHeadersAndBody()
    {
        // The answer is computed from the received request, so "got 14" shows the body was read
        // first: "chunked upload" is 7 + 1 + 6 bytes.
        _server.Map("/upload", request => LoopbackResponse.Text($"got {request.Body.Length}"));
        using var content = new StreamContent(new MemoryStream("chunked upload"u8.ToArray()));
        content.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
        using var message = new HttpRequestMessage(HttpMethod.Post, _server.Url("/upload?id=7")) { Content = content };
        message.Headers.Add("X-Token", "abc");

        using var response = await _client.SendAsync(message);

        Assert.Equal("got 14", await response.Content.ReadAsStringAsync());
        var recorded = Assert.Single(_server.RequestsTo("/upload"));
        Assert.Equal(("POST", "/upload?id=7", "id=7"), (recorded.Method, recorded.Target, recorded.Query));
        // Sent as X-Token and looked up in lower case, since header names ignore case.
        Assert.Equal("abc", recorded.Header("x-token"));
        Assert.Equal("text/plain", recorded.Header("Content-Type"));
        Assert.Equal("chunked upload", recorded.BodyText);
    }
}
