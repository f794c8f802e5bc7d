/*
 * Runs web requests against a loopback server, local files and bad targets, and checks results,
 * errors, limits and progress. The constructor records the test's thread as the main thread and
 * maps the server's paths. Most tests go through Complete, which sends a request and lets Await
 * pump the main thread's pending work until the operation is done. Without that pumping, the
 * completion would have no chance to run on the main thread. The reachability setting is static,
 * so tests that change it set it back in a finally block.
 */
using Engine.App;
using Engine.Tests.Assets;
using Engine.Threading;
using Engine.Web;
using TestSupport;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// The cast wraps at 256, so the bytes count 0 to 255 over and over; a lost byte shifts the
    /// rest and shows up when contents are compared.
    /// </summary>
    private static readonly byte[] Payload = Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray();

    private readonly LoopbackHttpServer _server = new();

    public WebRequestTests()
    {
        MainThread.RecordMainThread();
        _server.Map("/hello", LoopbackResponse.Text("héllo").WithHeader("X-Answer", "42"));
        _server.Map("/echo", request => LoopbackResponse.Text($"{request.Method} {request.Header("X-Token")} {request.Header("Content-Type")} {request.BodyText}"));
        _server.Map("/missing", LoopbackResponse.Status(404, "nope"));
        _server.Map("/moved", LoopbackResponse.Redirect("/hello"));
        _server.Map("/slow", LoopbackResponse.Text("late").AfterDelay(TimeSpan.FromSeconds(5)));
        // Breaks off after 10 bytes, far below the limit of 1,000 the test sets, so the limit
        // error must come from the declared length. The next path declares none, so its bytes have
        // to be counted as they arrive.
        _server.Map("/huge-declared", LoopbackResponse.Bytes(new byte[5000]).DropAfter(10));
        _server.Map("/huge-unframed", LoopbackResponse.Bytes(new byte[300_000]).WithoutLength());
        // An unmapped path gives a 500, so a mistyped one can't pass for success.
        _server.Fallback = _ => LoopbackResponse.Status(500, "unexpected");
    }

    public void Dispose()
    {
        _server.Dispose();
        MainThread.Reset();
    }

    private static WebRequest Complete(WebRequest request) => Await(request.Send());

    /// <summary>
    /// Waits for an operation by running the main thread's queued work in a loop, then checks that
    /// Completed fired once and on that thread. Must be called from the main thread. The handler is
    /// attached after Send has returned, and the event must still reach it.
    /// </summary>
    private static WebRequest Await(WebRequestOperation operation)
    {
        var completedEvents = 0;
        var completedOnMain = false;
        operation.Completed += _ =>
        {
            completedEvents++;
            completedOnMain = MainThread.IsMainThread;
        };
        // Past ten seconds the loop gives up, so a request that never ends fails the test instead
        // of blocking the run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!operation.IsDone && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            MainThread.RunPending();
        }
        Assert.True(operation.IsDone, "request did not finish");
        Assert.Equal(1, completedEvents);
        Assert.True(completedOnMain);
        return operation.Request;
    }

    [Theory]
    [InlineData("/huge-declared", false)]
    [InlineData("/huge-unframed", false)]
    [InlineData("/huge-declared", true)]
    [InlineData("/huge-unframed", true)]
    public void ABodyLongerThanTheLimitFailsTheRequestCleanly(string path, bool toFile)
    {
        var directory = Directory.CreateTempSubdirectory("engine-web-");
        try
        {
            var file = Path.Combine(directory.FullName, "body.bin");
            var request = WebRequest.Get(_server.BaseUrl + path);
            request.MaxBodyBytes = 1000;
            if (toFile) request.DownloadPath = file;

            Complete(request);

            Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
            Assert.Equal("The response body is longer than the limit of 1000 bytes.", request.Error);
            Assert.Null(request.Data);
            // With toFile set, this also rules out a partial file left under another name.
            Assert.Empty(Directory.EnumerateFileSystemEntries(directory.FullName));
            // The limit belongs to the one request: the default stays as it was, and a later
            // request still succeeds.
            Assert.Equal(WebRequest.DefaultMaxBodyBytes, new WebRequest(_server.BaseUrl).MaxBodyBytes);
            Assert.Equal(WebRequestResult.Success, Complete(WebRequest.Get(_server.BaseUrl + "/hello")).Result);
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }

    [Fact]
    public void AnAnswerThatDripsForeverEndsAtTheDeadlineOfTheWholeExchange()
    {
        // One byte every 50 ms makes 1,000 bytes last about 50 s. No single gap comes near the 600
        // ms timeout, so only a deadline over the whole exchange can end it in time.
        _server.Map("/drip", LoopbackResponse.Bytes(new byte[1_000]).InChunks(1, TimeSpan.FromMilliseconds(50)).WithoutLength());
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var request = Complete(new WebRequest(_server.BaseUrl + "/drip") { Timeout = TimeSpan.FromMilliseconds(600) });

        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (request.Result, request.Error));
        // The lower bound leaves 50 ms for timer inaccuracy; the upper stays far under the 50 s
        // the full answer would take.
        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(550), TimeSpan.FromSeconds(10));
        Assert.Equal(WebRequest.DefaultTimeout, new WebRequest(_server.BaseUrl).Timeout);
        Assert.InRange(WebRequest.DefaultTimeout, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(10));
    }

    [Fact]
    public void GetReportsStatusHeadersContentTypeAndText()
    {
        var request = Complete(WebRequest.Get(_server.BaseUrl + "/hello"));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("text/plain; charset=utf-8", request.ContentType);
        // The server sent X-Answer; the lower-case look-up shows that case is ignored.
        Assert.Equal("42", request.GetResponseHeader("x-answer"));
        Assert.Equal("héllo", request.Text);
        Assert.Null(request.Error);
    }

    [Fact]
    public void PostSendsBodyAndHeaders()
    {
        var post = WebRequest.Post(_server.BaseUrl + "/echo", "{\"a\":1}");
        post.SetRequestHeader("X-Token", "abc");

        Assert.Equal("POST abc application/json {\"a\":1}", Complete(post).Text);
    }

    [Fact]
    public void AwaitingTheOperationResumesOnTheMainThread()
    {
        var resumedOnMain = false;
        var text = "";
        async Task Fetch()
        {
            var request = await WebRequest.Get(_server.BaseUrl + "/hello").Send();
            resumedOnMain = MainThread.IsMainThread;
            text = request.Text;
        }

        var task = Fetch();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Polls rather than blocks: the code after the await is to run from RunPending on this
        // thread, so a blocking wait would stop the very thread that must finish the task.
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            MainThread.RunPending();
        }

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("héllo", text);
        Assert.True(resumedOnMain);
    }

    [Fact]
    public void ErrorStatusIsProtocolErrorWithBody()
    {
        var request = Complete(WebRequest.Get(_server.BaseUrl + "/missing"));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.StatusCode);
        Assert.Equal("nope", request.Text);
        Assert.Contains("404", request.Error);
    }

    /// <summary>
    /// With a limit of 0 the 302 itself is the answer: the final address stays /moved and Location
    /// can be read. With 32 the request goes on to /hello and reports its 200.
    /// </summary>
    [Theory]
    [InlineData(32, 200, "/hello")]
    [InlineData(0, 302, "/moved")]
    public void RedirectsFollowOnlyWhenAllowed(int limit, int expectedStatus, string expectedPath)
    {
        var request = Complete(new WebRequest(_server.BaseUrl + "/moved") { RedirectLimit = limit });

        Assert.Equal(expectedStatus, request.StatusCode);
        Assert.EndsWith(expectedPath, request.FinalUrl);
        if (limit == 0) Assert.Equal("/hello", request.GetResponseHeader("Location"));
    }

    [Fact]
    public void TimeoutAndAbortFailAsConnectionErrors()
    {
        var timed = Complete(new WebRequest(_server.BaseUrl + "/slow") { Timeout = TimeSpan.FromMilliseconds(200) });
        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (timed.Result, timed.Error));

        var aborted = new WebRequest(_server.BaseUrl + "/slow");
        var operation = aborted.Send();
        // Aborts before Await has pumped anything; the operation must still complete, once, with
        // its own error text.
        aborted.Abort();
        Await(operation);
        Assert.Equal((WebRequestResult.ConnectionError, "Request aborted"), (aborted.Result, aborted.Error));
    }

    [Fact]
    public void ATimeoutTooLongForATimerMeansNoTimeout()
    {
        // TimeSpan.MaxValue is far beyond what .NET timers accept, so handing it to one unchanged
        // would throw.
        var request = Complete(new WebRequest(_server.BaseUrl + "/hello") { Timeout = TimeSpan.MaxValue });

        Assert.Equal(WebRequestResult.Success, request.Result);
    }

    [Fact]
    public void DownloadToFileWritesBodyAndReachesFullProgress()
    {
        var directory = Directory.CreateTempSubdirectory("engine-web-");
        try
        {
            var gate = new LoopbackGate();
            _server.Map("/file", LoopbackResponse.Bytes(Payload).StallAfter(100_000, gate));
            // The sub folder doesn't exist yet; the download has to create it.
            var path = Path.Combine(directory.FullName, "sub", "payload.bin");
            var operation = new WebRequest(_server.BaseUrl + "/file") { DownloadPath = path }.Send();

            // Held after a third of the body: the progress shows the part read, no more.
            Assert.True(gate.WaitUntilReached(HeadlessHost.Patience), $"the download never reached the stall in {HeadlessHost.Patience.TotalSeconds} s; progress {operation.Progress}");
            // Reaching the stall shows what the server sent, not what the client has counted, so
            // progress needs its own wait.
            Assert.True(SpinWait.SpinUntil(() => operation.Progress > 0, HeadlessHost.Patience), $"no progress was reported in {HeadlessHost.Patience.TotalSeconds} s");
            Assert.False(operation.IsDone);
            // The ceiling is 100,000 / 300,000, about 0.333.
            Assert.InRange(operation.Progress, 0.001f, 100_000f / Payload.Length);
            // The gate must open before Await, which would otherwise pump until its deadline.
            gate.Release();
            var request = Await(operation);

            Assert.Equal(1f, request.DownloadProgress);
            Assert.Equal(1f, operation.Progress);
            Assert.Equal(WebRequestResult.Success, request.Result);
            Assert.Equal(300_000, new FileInfo(path).Length);
            Assert.Equal(300_000, request.DownloadedBytes);
            Assert.Null(request.Data);
            Assert.False(File.Exists(path + ".part"));
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }

    /// <summary>
    /// An unsupported scheme, text that isn't an address, and a port where nothing is expected to
    /// listen. These must end through Completed like other failures, not throw from Get or Send.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not a url")]
    [InlineData("http://127.0.0.1:1/closed-port")]
    public void BadTargetsStillCompleteWithConnectionError(string url)
    {
        var request = Complete(WebRequest.Get(url));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void UnreachableNetworkFailsWithoutConnecting()
    {
        Application.InternetReachability = NetworkReachability.NotReachable;
        try
        {
            var request = Complete(WebRequest.Get(_server.BaseUrl + "/hello"));
            Assert.Equal(WebRequestResult.ConnectionError, request.Result);
            // The error alone could come from a failed connection; the empty request list shows
            // that nothing reached the server.
            Assert.Empty(_server.Requests);
        }
        finally
        {
            Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }

    [Fact]
    public void AFileAddressIsReadWithoutTheNetworkIntoMemoryOrADownload()
    {
        var directory = Directory.CreateTempSubdirectory("engine-web-");
        // With the network marked unreachable, success here shows that file addresses skip the
        // reachability check.
        Application.InternetReachability = NetworkReachability.NotReachable;
        try
        {
            // The space becomes %20 in AbsoluteUri, so the request has to decode the path before
            // opening it.
            var source = Path.Combine(directory.FullName, "clip one.bin");
            File.WriteAllBytes(source, Payload);
            var url = new Uri(source).AbsoluteUri;

            var inMemory = Complete(WebRequest.Get(url));
            var copy = Path.Combine(directory.FullName, "copy.bin");
            var downloaded = Complete(new WebRequest(url) { DownloadPath = copy });
            var tooLong = Complete(new WebRequest(url) { MaxBodyBytes = 1000 });
            var missing = Complete(WebRequest.Get(new Uri(Path.Combine(directory.FullName, "none.bin")).AbsoluteUri));

            Assert.Equal((WebRequestResult.Success, 200), (inMemory.Result, inMemory.StatusCode));
            Assert.Equal(Payload, inMemory.Data);
            Assert.Equal(WebRequestResult.Success, downloaded.Result);
            Assert.Equal(Payload, File.ReadAllBytes(copy));
            Assert.Equal((WebRequestResult.DataProcessingError, null), (tooLong.Result, tooLong.Data));
            Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
            Assert.False(string.IsNullOrEmpty(missing.Error));
        }
        finally
        {
            Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            directory.Delete(recursive: true);
        }
    }

    [Fact]
    public void ATextureRequestGivesThePictureFromAFileOrTheNetwork()
    {
        var (png, pixels) = TestImages.SixColourPng();
        _server.Map("/icon.png", LoopbackResponse.Bytes(png, "image/png"));
        var path = Path.Combine(Path.GetTempPath(), $"engine-web-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, png);
        try
        {
            foreach (var url in new[] { _server.BaseUrl + "/icon.png", "file://" + path })
            {
                var request = Complete(WebRequest.GetTexture(url));

                Assert.Equal(WebRequestResult.Success, request.Result);
                var texture = request.Texture!;
                Assert.Equal((3, 2), (texture.Width, texture.Height));
                Assert.Equal(pixels, texture.GetPixelData());
                // A second read gives the same object, so callers don't get a new texture per
                // access.
                Assert.Same(texture, request.Texture);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The first path answers 200 with text, so a good status isn't enough: the result also depends
    /// on the body being a picture. The second already has an error status.
    /// </summary>
    [Theory]
    [InlineData("/hello")]
    [InlineData("/missing")]
    public void ATextureRequestWithoutAPictureHasNoTexture(string path)
    {
        var request = Complete(WebRequest.GetTexture(_server.BaseUrl + path));

        Assert.NotEqual(WebRequestResult.Success, request.Result);
        Assert.Null(request.Texture);
        Assert.Null(Complete(WebRequest.Get(_server.BaseUrl + "/hello")).Texture);
    }
}
