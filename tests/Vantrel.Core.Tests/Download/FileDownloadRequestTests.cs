/*
 * Runs FileDownloadRequest against a loopback HTTP server and checks the status code, error text,
 * events and files that come out. Most transfer tests map an answer to a path, start a request
 * through Download or an Outcome, wait on its signals and then read its counters. Gates hold an
 * answer at a chosen byte, so that cancelling, stalls and progress happen at a known moment.
 * Events arrive from other threads unless they are sent to the main thread, so Outcome must
 * subscribe before StartDownload and its counters are read only after a wait.
 */
using System.Globalization;
using System.Text;
using TestSupport;
using Vantrel.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.Tests.Download;

public sealed class FileDownloadRequestTests : IDisposable
{
    /// <summary>
    /// Upper bound for waits that should end much sooner; it only keeps a hanging download from
    /// blocking the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The test framework builds a new instance of this class for every test case, so routes,
    /// recorded requests and the directory are not shared between cases.
    /// </summary>
    private readonly TemporaryDirectory directory = new();
    private readonly LoopbackHttpServer server = new();

    public void Dispose()
    {
        server.Dispose();
        directory.Dispose();
    }

    [Theory]
    [InlineData(404, FileDownloaderStatusCode.BadWebRequest)]
    [InlineData(403, FileDownloaderStatusCode.BadWebRequest)]
    [InlineData(503, FileDownloaderStatusCode.ServerError)]
    [InlineData(500, FileDownloaderStatusCode.ServerError)]
    public void ServerAnswersMapToStatusClasses(int httpStatus, int expected)
    {
        server.Map("/file.bin", LoopbackResponse.Status(httpStatus, "nope"));
        var outcome = Download(server.Url("/file.bin"), "out/file.bin");

        Assert.Equal(expected, outcome.Request.StatusCode);
        Assert.True(outcome.Request.Completed);
        // The error text must carry the HTTP number itself, because 403 and 404 share one status
        // class and could not be told apart otherwise.
        Assert.Contains(httpStatus.ToString(CultureInfo.InvariantCulture), outcome.Request.Error);
        // The order is succeeded, failed, executed. Executed is raised for either result, so a
        // finished request shows exactly one of the first two and one of the last.
        Assert.Equal((0, 1, 1), (outcome.Succeeded, outcome.Failed, outcome.Executed));
        Assert.False(File.Exists(Destination("out/file.bin")));
    }

    [Fact]
    public void ABodyArrivesWholeWithProgressOnEveryChunk()
    {
        // The cast wraps at 256, so the 1000-byte chunks begin with 0, 232, 208 and 184. A lost or
        // swapped chunk would therefore change the content and not only the length.
        var body = Enumerable.Range(0, 4000).Select(i => (byte)i).ToArray();
        var gate = new LoopbackGate();
        server.Map("/data.bin", LoopbackResponse.Bytes(body).InChunks(1000, TimeSpan.FromMilliseconds(20)).StallAfter(1000, gate));
        var outcome = DownloadReleasingAfterFirstProgress(server.Url("/data.bin"), "nested/dir/data.bin", gate);

        Assert.Equal(FileDownloaderStatusCode.Success, outcome.Request.StatusCode);
        Assert.Null(outcome.Request.Error);
        Assert.Equal(body, File.ReadAllBytes(Destination("nested/dir/data.bin")));
        // How many chunks one read picks up varies, so only two reports are certain: one for the
        // held first chunk and one for the rest.
        Assert.True(outcome.Progress.Count >= 2);
        Assert.Equal(1f, outcome.Progress[^1]);
        // Comparing the list with its sorted copy proves that progress never went backwards.
        Assert.Equal(outcome.Progress.Order().ToList(), outcome.Progress);
        Assert.Equal((1, 0, 1), (outcome.Succeeded, outcome.Failed, outcome.Executed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ProgressIsReportedEvenWithoutAKnownLength(bool chunkedEncoding)
    {
        var gate = new LoopbackGate();
        var answer = LoopbackResponse.Bytes(new byte[3000]).InChunks(1000, TimeSpan.FromMilliseconds(30)).StallAfter(1000, gate);
        // Neither form sends a Content-Length, so there is no total to divide by. Progress is
        // still raised, but with 0 each time, even for the last bytes.
        server.Map("/unknown.bin", chunkedEncoding ? answer.WithChunkedEncoding() : answer.WithoutLength());
        var outcome = DownloadReleasingAfterFirstProgress(server.Url("/unknown.bin"), "unknown.bin", gate);

        Assert.Equal(FileDownloaderStatusCode.Success, outcome.Request.StatusCode);
        Assert.True(outcome.Progress.Count >= 2);
        Assert.All(outcome.Progress, p => Assert.Equal(0f, p));
        Assert.Equal(3000, new FileInfo(Destination("unknown.bin")).Length);
    }

    [Fact]
    public void AnExistingDestinationIsKeptUnlessOverwritesAreAllowed()
    {
        server.Map("/new.txt", LoopbackResponse.Text("new"));
        Directory.CreateDirectory(Destination("keep"));
        File.WriteAllText(Destination("keep/new.txt"), "old");

        var refused = new FileDownloadRequest(server.Url("/new.txt"), "keep/new.txt", TargetDirectory.PersistentDataPath);
        // A plain counter is enough, because the refusal is raised inside StartDownload on this
        // thread and the checks below need no wait.
        var failures = 0;
        refused.Failed += () => failures++;
        refused.StartDownload();

        Assert.Equal(FileDownloaderStatusCode.FileAlreadyExist, refused.StatusCode);
        Assert.Equal($"Destination target file ({Destination("keep/new.txt")}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", refused.Error);
        Assert.Equal(1, failures);
        Assert.Equal("old", File.ReadAllText(Destination("keep/new.txt")));
        // The existing file is noticed before any request goes out, so a refused download costs no
        // traffic.
        Assert.Empty(server.Requests);

        var replaced = Download(server.Url("/new.txt"), "keep/new.txt", overwrite: true);
        Assert.Equal(FileDownloaderStatusCode.Success, replaced.Request.StatusCode);
        Assert.Equal("new", File.ReadAllText(Destination("keep/new.txt")));
    }

    [Fact]
    public void ASuccessfulAnswerThatCannotBeSavedIsAnUnknownError()
    {
        server.Map("/file.txt", LoopbackResponse.Text("body"));
        // A directory with the file's own name blocks the destination, so saving must fail
        // although the server answers 200. Overwriting is allowed below to keep the refusal of
        // existing files out of the result.
        Directory.CreateDirectory(Destination("occupied/file.txt"));

        var outcome = Download(server.Url("/file.txt"), "occupied/file.txt", overwrite: true);

        Assert.Equal(FileDownloaderStatusCode.UnknownError, outcome.Request.StatusCode);
        // The client keeps the HTTP status it received, while the request reports the failure to
        // save. The two codes can differ.
        Assert.Equal(200, outcome.Request.Client.StatusCode);
        Assert.Equal((0, 1, 1), (outcome.Succeeded, outcome.Failed, outcome.Executed));
        // EnumerateFiles skips directories, so the blocking one does not count, but a leftover
        // partial download would.
        Assert.Empty(Directory.EnumerateFiles(Destination("occupied")));
    }

    [Fact]
    public void AStallLongerThanTheTimeoutFailsOnceAsTimedOut()
    {
        var gate = new LoopbackGate();
        // 100 of 5000 bytes arrive and then nothing more, which lets the 1000 ms idle timeout run
        // out.
        server.Map("/stall.bin", LoopbackResponse.Bytes(new byte[5000]).StallAfter(100, gate));
        var outcome = Download(server.Url("/stall.bin"), "stall.bin", timeout: 1000);

        Assert.Equal(FileDownloaderStatusCode.Timeout, outcome.Request.StatusCode);
        Assert.Equal("Request timed out.", outcome.Request.Error);
        // The cancelled transfer still ends on its own thread; once it has, nothing else can report.
        Assert.True(outcome.ClientDone.Wait(Patience), "The cancelled transfer never ended.");
        Assert.Equal((0, 1, 1), (outcome.Succeeded, outcome.Failed, outcome.Executed));
        Assert.False(File.Exists(Destination("stall.bin")));
        gate.Release();
    }

    [Fact]
    public void ATransferThatKeepsProgressingOutlastsTheTimeout()
    {
        // Ten chunks 250 ms apart take over two seconds, twice the timeout of 1000 ms. The
        // download still succeeds because the timeout measures the silence between pieces of data
        // and starts again with each of them.
        server.Map("/slow.bin", LoopbackResponse.Bytes(new byte[1000]).InChunks(100, TimeSpan.FromMilliseconds(250)));
        var outcome = Download(server.Url("/slow.bin"), "slow.bin", timeout: 1000);

        Assert.Equal(FileDownloaderStatusCode.Success, outcome.Request.StatusCode);
        Assert.Equal(1000, new FileInfo(Destination("slow.bin")).Length);
    }

    [Theory]
    [InlineData(LoopbackFraming.ContentLength)]
    [InlineData(LoopbackFraming.Chunked)]
    [InlineData(LoopbackFraming.CloseDelimited)]
    public void ABodyPastTheSizeLimitIsStoppedDeletedAndLogged(LoopbackFraming framing)
    {
        using var log = new Engine.Logging.LogCapture();
        // Only the Content-Length framing announces 200,000 bytes in advance. With the other two,
        // the limit of 50,000 can be noticed only by counting what arrives, so all three framings
        // are tried.
        server.Map("/huge.bin", LoopbackResponse.Bytes(new byte[200_000]).InChunks(10_000, TimeSpan.Zero) with { Framing = framing });
        var request = new FileDownloadRequest(server.Url("/huge.bin"), "huge.bin", TargetDirectory.PersistentDataPath);
        // The limit belongs to the client inside the request and has to be set before the start.
        request.Client.MaximumBytes = 50_000;
        var outcome = new Outcome(request);
        request.StartDownload();
        Assert.True(outcome.Done.Wait(Patience), "The download never finished.");

        Assert.Equal(FileDownloaderStatusCode.BadWebRequest, request.StatusCode);
        Assert.Contains("larger than the limit of 50000 bytes", request.Error, StringComparison.Ordinal);
        Assert.Equal((0, 1, 1), (outcome.Succeeded, outcome.Failed, outcome.Executed));
        Assert.True(outcome.ClientDone.Wait(Patience), "The stopped transfer never ended.");
        // The trailing wildcard also finds temporary files whose names begin with the
        // destination's name.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Application.PersistentDataPath, "huge.bin*"));
        Assert.Contains(log.Messages, m => m.Contains("huge.bin was refused", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAnswerThatDripsForeverFailsAsTimedOutAtTheDeadline()
    {
        // A byte every 100 ms keeps the idle timeout from ever firing.
        server.Map("/drip.bin", LoopbackResponse.Bytes(new byte[100_000]).InChunks(1, TimeSpan.FromMilliseconds(100)).WithoutLength());
        var request = new FileDownloadRequest(server.Url("/drip.bin"), "drip.bin", TargetDirectory.PersistentDataPath, timeout: 1000);
        // The deadline covers the whole transfer, however lively it is. Without it this body would
        // need about 10,000 seconds: 100,000 bytes at 100 ms each.
        request.Client.Deadline = 1500;
        var outcome = new Outcome(request);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        request.StartDownload();
        Assert.True(outcome.Done.Wait(Patience), $"The dripping download was still running after {Patience.TotalSeconds} s.");

        Assert.Equal(FileDownloaderStatusCode.Timeout, request.StatusCode);
        // The lower bound lies just under the 1500 ms deadline, with room for timer inaccuracy,
        // and well above the 1000 ms idle timeout. An end at about one second would mean that the
        // wrong limit had fired.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(1.4), Patience);
        Assert.Equal((0, 1, 1), (outcome.Succeeded, outcome.Failed, outcome.Executed));
        Assert.False(File.Exists(Destination("drip.bin")));
    }

    [Fact]
    public void CancellingFailsTheRequestAsCancelled()
    {
        var gate = new LoopbackGate();
        server.Map("/held.bin", LoopbackResponse.Bytes(new byte[5000]).StallAfter(10, gate));
        var outcome = new Outcome(new FileDownloadRequest(server.Url("/held.bin"), "held.bin", TargetDirectory.PersistentDataPath));
        outcome.Request.StartDownload();
        // Waiting for the stall makes sure that the cancellation hits a transfer already receiving
        // its body. The next test covers the opposite case.
        Assert.True(gate.WaitUntilReached(Patience));
        outcome.Request.CancelDownload();
        Assert.True(outcome.Done.Wait(Patience));

        Assert.Equal(FileDownloaderStatusCode.WebRequestCanceled, outcome.Request.StatusCode);
        Assert.Equal("Request has been cancelled.", outcome.Request.Error);
        Assert.Equal((0, 1, 1), (outcome.Succeeded, outcome.Failed, outcome.Executed));
        gate.Release();
    }

    [Fact]
    public void CancellingRightAfterTheStartIsNotLost()
    {
        var gate = new LoopbackGate();
        server.Map("/early.bin", LoopbackResponse.Bytes(new byte[100]).StallBeforeHeaders(gate));
        var outcome = new Outcome(new FileDownloadRequest(server.Url("/early.bin"), "early.bin", TargetDirectory.PersistentDataPath));
        outcome.Request.StartDownload();
        // There is no wait in between on purpose: the transfer may not have begun yet, and the
        // cancellation must be remembered until it does.
        outcome.Request.CancelDownload();

        // The gate stays closed during this wait, so the server's answer cannot be what completes
        // the request.
        Assert.True(outcome.Done.Wait(TimeSpan.FromSeconds(5)), "The cancellation was lost.");
        Assert.Equal(FileDownloaderStatusCode.WebRequestCanceled, outcome.Request.StatusCode);
        Assert.Equal((0, 1, 1), (outcome.Succeeded, outcome.Failed, outcome.Executed));
        gate.Release();
    }

    [Fact]
    public void EventsPostedToTheMainThreadWaitForItsDrain()
    {
        ThreadUtility.SetMainThreadId();
        // The callback queue is static, so anything left by an earlier test is run now, before it
        // can mix with this test's events.
        ThreadUtility.InvokeAwaitingCallbacks();
        server.Map("/posted.txt", LoopbackResponse.Text("hello"));
        var request = new FileDownloadRequest(server.Url("/posted.txt"), "posted.txt", TargetDirectory.PersistentDataPath) { DispatchEventsInMainThread = true };
        // No lock is needed, since the handlers are expected to run on this thread during the
        // drain below.
        var threads = new List<int>();
        request.Succeded += () => threads.Add(Environment.CurrentManagedThreadId);
        request.DownloadProgressChangedTo += _ => threads.Add(Environment.CurrentManagedThreadId);
        request.StartDownload();

        // Completed is polled because the events cannot signal the end: they stay queued until
        // this same thread drains them.
        Assert.True(SpinWait.SpinUntil(() => request.Completed, Patience));
        Assert.Empty(threads);
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.NotEmpty(threads);
        Assert.All(threads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    [Theory]
    [InlineData(0, CoreWebClient.DefaultTimeout)]
    [InlineData(-5, CoreWebClient.DefaultTimeout)]
    [InlineData(1500, 1500)]
    public void OnlyTimeoutsOfAtLeastOneMillisecondAreTaken(int timeout, int expected)
    {
        // Zero and negative values fall back to the default without an exception, while 1500 is
        // taken as it is.
        var request = new FileDownloadRequest("http://127.0.0.1/x", "x", TargetDirectory.PersistentDataPath, timeout);
        Assert.Equal(expected, request.Client.Timeout);
        // Setting an unusable value later is ignored and does not reset anything: 1500 stays 1500.
        request.Client.Timeout = 0;
        Assert.Equal(expected, request.Client.Timeout);
    }

    [Fact]
    public void TheUrlsLastSegmentNamesTheFileInATargetDirectory()
    {
        // The query is cut off before the name is taken, so "picture.png?x=1" gives picture.png,
        // and the folders a/b of the URL are not recreated.
        var request = new FileDownloadRequest("http://127.0.0.1/a/b/picture.png?x=1", TargetDirectory.PersistentDataPath);
        Assert.Equal(Destination("picture.png"), request.DestinationPath);
    }

    [Theory]
    [InlineData(199, FileDownloaderStatusCode.BadWebRequest)]
    [InlineData(200, FileDownloaderStatusCode.Success)]
    [InlineData(299, FileDownloaderStatusCode.Success)]
    [InlineData(302, FileDownloaderStatusCode.BadWebRequest)]
    [InlineData(499, FileDownloaderStatusCode.BadWebRequest)]
    [InlineData(500, FileDownloaderStatusCode.ServerError)]
    [InlineData(599, FileDownloaderStatusCode.ServerError)]
    [InlineData(600, FileDownloaderStatusCode.BadWebRequest)]
    public void HttpStatusesFallIntoClasses(int httpStatus, int expected)
    {
        // The cases sit on the edges of the classes: 200 to 299 succeed, 500 to 599 are server
        // errors, and the neighbours 199, 499 and 600 count as bad requests. So does the redirect
        // 302.
        Assert.Equal(expected, FileDownloaderStatusCode.AnalyzeHttpStatusCode(httpStatus));
    }

    [Fact]
    public void UnknownCodesHaveNoMessage()
    {
        Assert.Equal("Request timed out.", FileDownloaderStatusCode.GetMessage(FileDownloaderStatusCode.Timeout));
        Assert.Null(FileDownloaderStatusCode.GetMessage(3));
    }

    /// <summary>
    /// Gives the absolute path under which a relative destination is expected, for comparison with
    /// what the request wrote.
    /// </summary>
    private static string Destination(string relative) => Path.Combine(Application.PersistentDataPath, relative);

    /// <summary>
    /// Runs a download to its end and returns the record of its events. A timeout of 0 leaves the
    /// client's default in force, and the test fails if Executed is not raised within Patience.
    /// </summary>
    private static Outcome Download(string url, string relativePath, bool overwrite = false, int timeout = 0)
    {
        var outcome = new Outcome(new FileDownloadRequest(url, relativePath, TargetDirectory.PersistentDataPath, timeout) { OverwriteIfExists = overwrite });
        outcome.Request.StartDownload();
        Assert.True(outcome.Done.Wait(Patience), "The download never finished.");
        return outcome;
    }

    // Chunks a busy client reads late arrive together; holding the body after the first one guarantees a report
    // for it and another for the rest.
    private static Outcome DownloadReleasingAfterFirstProgress(string url, string relativePath, LoopbackGate gate)
    {
        var outcome = new Outcome(new FileDownloadRequest(url, relativePath, TargetDirectory.PersistentDataPath));
        outcome.Request.StartDownload();
        Assert.True(gate.WaitUntilReached(Patience));
        // The list is filled on the transfer's thread, so it is read under the same lock that the
        // handler takes.
        Assert.True(SpinWait.SpinUntil(() => { lock (outcome.Progress) return outcome.Progress.Count > 0; }, Patience));
        gate.Release();
        Assert.True(outcome.Done.Wait(Patience), "The download never finished.");
        return outcome;
    }

    /// <summary>
    /// Records what a request raises so that the test thread can wait for it and count it. Counting
    /// the events, and not just noting them, shows when a result is reported twice.
    /// </summary>
    private sealed class Outcome
    {
        private int succeeded;
        private int failed;
        private int executed;

        public Outcome(FileDownloadRequest request)
        {
            Request = request;
            // Interlocked here and Volatile in the properties are needed because handlers may run
            // on another thread than the checks.
            request.Succeded += () => Interlocked.Increment(ref succeeded);
            request.Failed += () => Interlocked.Increment(ref failed);
            request.Executed += () =>
            {
                Interlocked.Increment(ref executed);
                // Set after the increment, so a waiter sees the count of 1. The tests read the
                // other counters right after this signal too, so they rely on Succeded or Failed
                // being raised before Executed.
                Done.Set();
            };
            request.DownloadProgressChangedTo += p =>
            {
                lock (Progress)
                    Progress.Add(p);
            };
            // Added after the request's own handler, so it runs once the request has seen the client's end.
            request.Client.DownloadFileCompleted += (_, _) => ClientDone.Set();
        }

        public FileDownloadRequest Request { get; }

        public ManualResetEventSlim Done { get; } = new();

        /// <summary>
        /// Separate from Done because a request that timed out or was stopped reports its end at
        /// once, while the client's transfer may still be winding down.
        /// </summary>
        public ManualResetEventSlim ClientDone { get; } = new();

        /// <summary>
        /// Also serves as its own lock; take it when reading while a transfer may still be running.
        /// </summary>
        public List<float> Progress { get; } = [];

        public int Succeeded => Volatile.Read(ref succeeded);

        public int Failed => Volatile.Read(ref failed);

        public int Executed => Volatile.Read(ref executed);
    }
}
