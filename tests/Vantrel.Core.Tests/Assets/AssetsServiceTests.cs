/*
 * Runs the assets service against a loopback HTTP server and real files under the persistent data
 * path, covering downloads, caching, cancellation, start-up clean-up and the loading of textures
 * and packages. The constructor starts an engine host service and hands it to the resource loader
 * through a static override, which Dispose clears again. A test then maps answers on the server,
 * starts the service with a config from Node, and makes its request. Results that arrive over
 * later frames are awaited through Pump, which steps the headless host until a condition holds.
 * Gates hold server answers open where a test depends on the order of events.
 */
using Engine.Assets;
using Engine.Logging;
using TestSupport;
using Vantrel.Assets;
using Vantrel.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.Tests.Assets;

public sealed class AssetsServiceTests : IDisposable
{
    /// <summary>
    /// Real-time limit for the waits in these tests, so a transfer that gets stuck fails its test
    /// after 20 seconds instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly HeadlessHost host = new();
    private readonly TemporaryDirectory directory = new();
    private readonly LoopbackHttpServer server = new();
    private readonly EngineHostService engineHost = new();
    private readonly StoppableAssetsService service = new();

    public AssetsServiceTests()
    {
        // The thread that constructs the test is recorded as the main thread before the services
        // start; the tests later step the host from their own calls in Pump.
        ThreadUtility.SetMainThreadId();
        ((ICoreServiceBase)engineHost).Initialize();
        // The override is static and outlives this instance, so it is set here for the test about
        // to run and must be cleared in Dispose.
        AssetsResourcesLoader.HostOverride = engineHost;
    }

    public void Dispose()
    {
        // Cleared before the engine host stops, so the loader is not left pointing at a stopped
        // host when the next test begins.
        AssetsResourcesLoader.HostOverride = null;
        ((ICoreServiceBase)engineHost).Deinitialize();
        server.Dispose();
        directory.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Follows one temporary file through its life: first download, reuse at the same version,
    /// renewal at a higher version, and deletion.
    /// </summary>
    [Fact]
    public void APngDownloadEndsAsAnExtendedFileWithItsSideFile()
    {
        service.Initialize(Node());
        var url = server.Url("/creatives/icon.png");
        server.Map("/creatives/icon.png", LoopbackResponse.Bytes(TestPictures.RedPng(), "image/png"));
        // The hash is widened to long before Math.Abs because the absolute value of int.MinValue
        // does not fit an int and would throw; as a long it becomes 2147483648.
        var expected = $"Temp/icon_{Math.Abs((long)AssetsUtility.GetTextHash(url))}";

        var first = DownloadTemporary(url, 1);
        Assert.True(first.IsSuccessful);
        Assert.Equal(expected + ".png", first.DownloadedFileLocation);
        Assert.Equal(TestPictures.RedPng(), File.ReadAllBytes(Full(expected + ".png")));
        Assert.Equal("{\"fileVersion\":1,\"mimeType\":\"image/png\",\"fileExtension\":\".png\"}", File.ReadAllText(Full(expected + ".meta")));
        // The data lives under the name with its extension, so nothing may remain at the bare base
        // path that the side file's name is built from.
        Assert.False(File.Exists(Full(expected)));
        Assert.True(service.IsTemporaryResourceUpToDate(url, 1));
        Assert.Equal(Full(expected + ".png"), service.GetCachedTemporaryResourcePath(url));

        // Version 1 is already stored, so this request succeeds from the cache and the server's
        // count for the path stays at one.
        var cached = DownloadTemporary(url, 1);
        Assert.True(cached.IsSuccessful);
        Assert.Equal(expected + ".png", cached.DownloadedFileLocation);
        Assert.Single(server.RequestsTo("/creatives/icon.png"));

        // Version 2 is above the stored 1, which makes the cached copy stale: a second request
        // goes out and the side file is rewritten with the new version.
        var newer = DownloadTemporary(url, 2);
        Assert.True(newer.IsSuccessful);
        Assert.Equal(2, server.RequestsTo("/creatives/icon.png").Count);
        Assert.Contains("\"fileVersion\":2", File.ReadAllText(Full(expected + ".meta")));

        service.DeleteTemporaryResource(url);
        // Passes when Temp is gone as well as when it is empty; the existence check comes first
        // because enumerating a missing directory throws.
        Assert.False(Directory.Exists(Full("Temp")) && Directory.EnumerateFileSystemEntries(Full("Temp")).Any());
    }

    /// <summary>
    /// The ".dat" in the url is not carried over: the extension comes from the content type, and
    /// without a known one the data stays at the base path and the side file records an empty
    /// extension.
    /// </summary>
    [Fact]
    public void AnUnknownContentTypeKeepsTheFileWithoutExtension()
    {
        service.Initialize(Node());
        var url = server.Url("/blob.dat");
        server.Map("/blob.dat", LoopbackResponse.Bytes([1, 2, 3]));

        var request = DownloadTemporary(url, 1);

        Assert.True(request.IsSuccessful);
        Assert.Equal($"Temp/blob_{Math.Abs((long)AssetsUtility.GetTextHash(url))}", request.DownloadedFileLocation);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Full(request.DownloadedFileLocation!)));
        Assert.Contains("\"fileExtension\":\"\"", File.ReadAllText(Full(request.DownloadedFileLocation + ".meta")));
    }

    /// <summary>
    /// Covers an answer that states its length and one that does not. In the second case the
    /// oversize shows only while the body arrives: in chunks of 20,000 bytes, five reach exactly
    /// 100,000 and the sixth is the first to pass the limit.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_temporary_download_past_the_configured_size_is_refused_and_leaves_nothing_in_the_cache(bool statesItsLength)
    {
        var node = Node();
        // Pins the default limit of 4 MiB, or 4,194,304 bytes, before lowering it; the
        // 1,000,000-byte answer would fit under that default.
        Assert.Equal(4 * 1024 * 1024, node.maximumDownloadBytes);
        node.maximumDownloadBytes = 100_000;
        service.Initialize(node);
        var url = server.Url("/creatives/huge.png");
        var answer = LoopbackResponse.Bytes(new byte[1_000_000], "image/png").InChunks(20_000, TimeSpan.Zero);
        server.Map("/creatives/huge.png", statesItsLength ? answer : answer.WithoutLength());

        var request = DownloadTemporary(url, 1);

        Assert.False(request.IsSuccessful);
        Assert.Contains("larger than the limit of 100000 bytes", request.Error, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Full("Temp")) && Directory.EnumerateFileSystemEntries(Full("Temp")).Any());
    }

    /// <summary>
    /// Two transfers of the same url and version end at the same cache path, so the one that
    /// finishes later must not destroy the file the other has reported.
    /// </summary>
    [Fact]
    public void TwoDownloadsOfOneUrlFinishingTogetherKeepTheFile()
    {
        service.Initialize(Node());
        var url = server.Url("/twice.png");
        var gate = new LoopbackGate();
        server.Map("/twice.png", LoopbackResponse.Bytes(TestPictures.RedPng(), "image/png").StallAfter(1, gate));
        var outcomes = new List<IAssetFileDownloadRequest>();

        service.DownloadTemporaryResource(url, 1, null, outcomes.Add, outcomes.Add);
        service.DownloadTemporaryResource(url, 1, null, outcomes.Add, outcomes.Add);
        // Both transfers are held mid-body, so neither can finish before the other has started writing.
        Assert.True(gate.WaitUntilReached(Patience, count: 2));
        // Two ".part" files show that the transfers write to separate partial files and that both
        // are open before the gate lets either finish.
        Assert.True(SpinWait.SpinUntil(() => Directory.EnumerateFiles(Full("Temp"), "*.part").Count() == 2, Patience));
        gate.Release();
        // The host is not stepped during this wait, so both transfers finish their partial files
        // before Pump runs the frames that bring in the outcomes.
        Assert.True(SpinWait.SpinUntil(
            () => File.Exists(Full(AssetsUtility.GetTemporaryCachePathForUrl(url, out _))) && !Directory.EnumerateFiles(Full("Temp"), "*.part").Any(), Patience));
        Pump(() => outcomes.Count == 2);

        // One of the two may fail, but at least one must succeed, and a success must name a file
        // that still exists after both have ended.
        Assert.Contains(outcomes, r => r.IsSuccessful);
        Assert.All(outcomes.Where(r => r.IsSuccessful), r => Assert.True(File.Exists(Full(r.DownloadedFileLocation!))));
        Assert.True(service.IsTemporaryResourceUpToDate(url, 1));
    }

    /// <summary>
    /// Maps a client error and a server error to their separate request status codes, and checks
    /// that neither leaves data, side or partial files in Temp.
    /// </summary>
    [Theory]
    [InlineData(404, AssetsRequestStatusCode.BadWebRequest)]
    [InlineData(503, AssetsRequestStatusCode.ServerError)]
    public void AFailedDownloadLeavesNothingBehind(int httpStatus, int expected)
    {
        service.Initialize(Node());
        server.Map("/broken.png", LoopbackResponse.Status(httpStatus));

        var request = DownloadTemporary(server.Url("/broken.png"), 1);

        Assert.False(request.IsSuccessful);
        Assert.Equal(expected, request.StatusCode);
        // A missing Temp directory counts as empty, since the failed download need not have
        // created it.
        Assert.Empty(Directory.Exists(Full("Temp")) ? Directory.EnumerateFiles(Full("Temp"), "*", SearchOption.AllDirectories) : []);
    }

    /// <summary>
    /// The failure is reported inside the call itself, so no frame is pumped. Progress still
    /// receives a single 1, letting a caller's progress display finish even though the request
    /// failed.
    /// </summary>
    [Fact]
    public void AnEmptyUrlFailsDuringProcessing()
    {
        service.Initialize(Node());
        using var logs = new LogCapture();
        IAssetFileDownloadRequest? failed = null;
        var progress = new List<float>();

        service.DownloadTemporaryResource("", 1, progress.Add, _ => Assert.Fail("no success expected"), r => failed = r);

        Assert.Equal([1f], progress);
        Assert.IsType<FailedProcessingAssetFileDownloadRequest>(failed);
        Assert.Equal("Request failed during processing.", failed!.Error);
        Assert.Contains(logs.Entries, e => e.Type == LogType.Error && e.Message == "Invalid url ``.");
    }

    /// <summary>
    /// The gate holds the first answer before its headers, which keeps the variant busy while the
    /// second request is made.
    /// </summary>
    [Fact]
    public void ASecondDownloadOfOneVariantGets402WhileTheFirstCompletes()
    {
        var gate = new LoopbackGate();
        server.Map("/packs/ui.zip", LoopbackResponse.Bytes(TestPictures.Package("a.txt", "A")).StallBeforeHeaders(gate));
        service.Initialize(Node(Resource("ui", new AssetsResourceVariant { serverRelativePath = "/packs/ui.zip" })));
        IAssetFileDownloadRequest? first = null;
        IAssetFileDownloadRequest? second = null;

        service.DownloadResource("ui", null, r => first = r, r => first = r);
        Assert.True(service.IsDownloadingResource("ui"));
        Assert.Equal(AssetRequestState.Downloading, service.GetCurrentDownloadRequest("ui")!.State);
        // The second request is refused before the call returns, hence no Pump before the
        // assertion. The first one is untouched by the refusal and completes once the gate opens.
        service.DownloadResource("ui", null, r => second = r, r => second = r);

        Assert.NotNull(second);
        Assert.False(second!.IsSuccessful);
        Assert.Equal(AssetsRequestStatusCode.AlreadyDownloading, second.StatusCode);
        gate.Release();
        Pump(() => first is not null);
        Assert.True(first!.IsSuccessful);
        Assert.False(service.IsDownloadingResource("ui"));
        Assert.True(service.IsResourceUpToDate("ui"));
        Assert.Single(server.RequestsTo("/packs/ui.zip"));
    }

    /// <summary>
    /// A file cached under its server path, "AssetBundles/remote/ui.bin", must survive start-up and
    /// then be moved to "AssetBundles/ui" when the resource is requested. The move finishes within
    /// the call and the server sees no request.
    /// </summary>
    [Fact]
    public void AFileInTheOlderLayoutMovesToItsVariantPath()
    {
        WriteCached("AssetBundles/remote/ui.bin", "");
        service.Initialize(Node(Resource("ui", new AssetsResourceVariant { serverRelativePath = "/remote/ui.bin" })));
        IAssetFileDownloadRequest? done = null;

        service.DownloadResource("ui", null, r => done = r, r => done = r);

        Assert.True(done!.IsSuccessful);
        Assert.Equal("AssetBundles/ui", done.DownloadedFileLocation);
        Assert.True(Cache.ContainsFile("AssetBundles/ui"));
        Assert.False(File.Exists(Full("AssetBundles/remote/ui.bin")));
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// Start-up clean-up works by two rules: temporary files go by their last access time, while
    /// files under AssetBundles go when no configured resource or variant matches them.
    /// </summary>
    [Fact]
    public void StartUpRemovesStaleTemporaryFilesAndUnconfiguredResources()
    {
        WriteCached("Temp/old_1.png", ".png");
        WriteCached("Temp/recent_2.png", ".png");
        // Access times of 8 and 6 days ago lie on either side of the default retention. They are
        // set after the files are written, because writing them could renew the times.
        File.SetLastAccessTimeUtc(Full("Temp/old_1.png"), DateTime.UtcNow.AddDays(-8));
        File.SetLastAccessTimeUtc(Full("Temp/recent_2.png"), DateTime.UtcNow.AddDays(-6));
        WriteCached("AssetBundles/gone", "");
        WriteCached("AssetBundles/nested/gone/deep", "");
        WriteCached("AssetBundles/icons.png", ".png");
        WriteCached("AssetBundles/packs/hd", "");
        // A side file directly in the persistent data path lies outside both cache directories, so
        // clean-up must leave it alone.
        File.WriteAllText(Full("outside.meta"), "{\"fileVersion\":1}");
        using var logs = new LogCapture();

        service.Initialize(Node(
            Resource("icons", new AssetsResourceVariant()),
            new AssetsResource { identifier = "packs", variants = [new AssetsResourceVariant { identifier = "hd" }, new AssetsResourceVariant { identifier = "sd" }] }));

        Assert.False(File.Exists(Full("Temp/old_1.png")));
        Assert.False(File.Exists(Full("Temp/old_1.meta")));
        Assert.True(File.Exists(Full("Temp/recent_2.png")));
        Assert.False(File.Exists(Full("AssetBundles/gone")));
        // Removing "nested/gone/deep" empties its parent directories, and these must disappear as
        // well.
        Assert.False(Directory.Exists(Full("AssetBundles/nested")));
        Assert.True(File.Exists(Full("AssetBundles/icons.png")));
        Assert.True(File.Exists(Full("AssetBundles/packs/hd")));
        Assert.True(File.Exists(Full("outside.meta")));
        // The logged paths use the platform's separator, so the expected text is built with
        // Path.Combine rather than a literal slash.
        Assert.Contains(logs.Entries, e => e.Message == "Removed undefined assets resource from the cache: " + Path.Combine("AssetBundles", "gone"));
        Assert.Contains(logs.Entries, e => e.Message == "Removed unused assets temporary file from the cache: " + Path.Combine("Temp", "old_1.png"));
    }

    /// <summary>
    /// Serving a file from the cache must count as a use; otherwise a picture shown daily would be
    /// removed once its download grew older than the retention.
    /// </summary>
    [Fact]
    public void UsingACachedTemporaryFileKeepsItThroughTheNextStartUp()
    {
        service.Initialize(Node());
        var url = server.Url("/kept.png");
        server.Map("/kept.png", LoopbackResponse.Bytes(TestPictures.RedPng(), "image/png"));
        var path = DownloadTemporary(url, 1).DownloadedFileLocation!;
        // Back-dated by 30 days, the file would be removed at the next start-up unless the request
        // below renews its access time.
        File.SetLastAccessTimeUtc(Full(path), DateTime.UtcNow.AddDays(-30));

        Assert.True(DownloadTemporary(url, 1).IsSuccessful);
        // A second service over the same cache directory stands for the next launch and runs the
        // start-up clean-up again.
        new AssetsService().Initialize(Node());

        Assert.True(File.Exists(Full(path)));
        Assert.Single(server.RequestsTo("/kept.png"));
    }

    /// <summary>
    /// Both rows resolve to the file "victim" beside the cache: "AssetBundles/../victim" climbs one
    /// level, and "AssetBundles/res/../../victim" climbs two.
    /// </summary>
    [Theory]
    [InlineData("../victim", "")]
    [InlineData("res", "../../victim")]
    public void IdentifiersThatClimbOutNeverReachFilesOutsideTheCache(string resourceIdentifier, string variantIdentifier)
    {
        File.WriteAllText(Full("victim"), "keep me");
        File.WriteAllText(Full("victim.meta"), "{\"fileVersion\":1}");
        var variant = new AssetsResourceVariant { identifier = variantIdentifier };
        var resource = variantIdentifier.Length == 0
            ? Resource(resourceIdentifier, variant)
            : new AssetsResource { identifier = resourceIdentifier, variants = [variant] };
        using var logs = new LogCapture();
        // Start-up has to get through such a config without throwing and without touching the
        // outside files; the exception is expected from the explicit delete below.
        service.Initialize(Node(resource));

        Assert.Throws<ArgumentException>(() =>
        {
            // The first row puts the climbing part in the resource identifier and uses its default
            // variant, the second puts it in a named variant, so both delete overloads are
            // exercised.
            if (variantIdentifier.Length == 0)
                service.DeleteCachedResource(resourceIdentifier);
            else
                service.DeleteCachedResource(resourceIdentifier, variantIdentifier);
        });
        Assert.True(File.Exists(Full("victim")));
        Assert.True(File.Exists(Full("victim.meta")));
    }

    /// <summary>
    /// Cancelling finishes the request at once, before another frame, and the finish callback must
    /// run exactly once however the transfer ends afterwards.
    /// </summary>
    [Fact]
    public void CancellingADownloadingTextureRequestFinishesItWith499()
    {
        service.Initialize(Node());
        var gate = new LoopbackGate();
        server.Map("/held.png", LoopbackResponse.Bytes(TestPictures.RedPng(), "image/png").StallAfter(10, gate));
        var finished = new List<ITextureRequest>();

        var request = service.LoadTemporaryTexture(server.Url("/held.png"), 1, finished.Add, null);
        Assert.Equal(AssetRequestState.Downloading, request.State);
        // Waiting for the gate makes sure the transfer is in the middle of its body when it is
        // cancelled, not still connecting.
        Assert.True(gate.WaitUntilReached(Patience));
        request.CancelDownload();

        Assert.Single(finished);
        Assert.True(request.IsDone);
        Assert.False(request.IsSuccessful);
        Assert.Equal(AssetsRequestStatusCode.ClientClosedRequest, request.StatusCode);
        Assert.Equal("Client closed the request.", request.Error);
        Assert.Equal(AssetRequestState.Idle, request.State);
        // The partial file is removed after the cancel call has returned, so its disappearance has
        // to be pumped for.
        Pump(() => !Directory.Exists(Full("Temp")) || !Directory.EnumerateFiles(Full("Temp"), "*", SearchOption.AllDirectories).Any());
        // Extra frames give a late completion of the transfer the chance to call back a second
        // time or overwrite the 499, which the next assertions rule out.
        host.Step(5);
        Assert.Single(finished);
        Assert.Equal(AssetsRequestStatusCode.ClientClosedRequest, request.StatusCode);

        using var logs = new LogCapture();
        // The request is idle by now, so cancelling again changes nothing and is answered with a
        // warning.
        request.CancelDownload();
        Assert.Single(finished);
        Assert.Contains(logs.Entries, e => e.Type == LogType.Warning && e.Message == "Cannot cancel request which is currently not downloading file.");
    }

    [Fact]
    public void CancellingAConfiguredDownloadFreesTheVariant()
    {
        var gate = new LoopbackGate();
        server.Map("/art.png", LoopbackResponse.Bytes(TestPictures.RedPng(), "image/png").StallBeforeHeaders(gate));
        service.Initialize(Node(Resource("art", new AssetsResourceVariant { serverRelativePath = "art.png" })));

        var request = service.LoadTexture("art");
        Assert.True(service.IsDownloadingResource("art"));
        service.CancelDownload("art");

        Assert.Equal(AssetsRequestStatusCode.ClientClosedRequest, request.StatusCode);
        // The request ends immediately, but the variant becomes free only after the transfer has
        // wound down. The gate is still closed here, so the cancellation has to free it, not the
        // arrival of the answer.
        Pump(() => !service.IsDownloadingResource("art"));
        gate.Release();
    }

    /// <summary>
    /// Cancels at the last moment, from the progress callback that reports 1, when the bytes have
    /// already come in. The cancelled status must win over the successful transfer.
    /// </summary>
    [Fact]
    public void ACancelledDownloadKeepsItsStatusWhenTheTransferStillSucceeds()
    {
        server.Map("/late.bin", LoopbackResponse.Bytes([1, 2, 3]));
        service.Initialize(Node(Resource("late", new AssetsResourceVariant { serverRelativePath = "late.bin" })));
        IAssetRequest? request = null;
        IAssetFileDownloadRequest? outcome = null;

        // The callback reads the request variable, which is assigned only after this call returns;
        // it depends on progress reaching 1 in a later frame, during Pump.
        service.DownloadResource("late", p =>
        {
            if (p >= 1f)
                request!.CancelDownload();
        }, r => outcome = r, r => outcome = r);
        request = service.GetCurrentDownloadRequest("late");
        Pump(() => outcome is not null);

        Assert.True(request!.IsDone);
        Assert.False(request.IsSuccessful);
        Assert.Equal(AssetsRequestStatusCode.ClientClosedRequest, request.StatusCode);
        Assert.False(service.IsDownloadingResource("late"));
    }

    /// <summary>
    /// The body is not a picture the loader supports, whatever the content type says. The transfer
    /// itself succeeds, so the failure has to come from decoding, also where the answer claims to
    /// be a png.
    /// </summary>
    [Theory]
    [InlineData("image/png")]
    [InlineData("image/gif")]
    public void BytesThatAreNeitherPngNorJpegFailToLoadWith200(string contentType)
    {
        service.Initialize(Node());
        server.Map("/fake", LoopbackResponse.Bytes("GIF89a not really a picture"u8.ToArray(), contentType));

        var request = LoadTemporaryTexture(server.Url("/fake"));

        Assert.False(request.IsSuccessful);
        Assert.Null(request.LoadedTexture);
        Assert.Equal(AssetsRequestStatusCode.ResourceLoadFailed, request.StatusCode);
        Assert.Equal("Requested texture cannot be loaded. Make sure it is encoded as jpg or png.", request.Error);
    }

    /// <summary>
    /// Calls the loader directly, with no service or transfer. A missing file finishes the request
    /// before the call returns, with the same status and message as an undecodable picture, instead
    /// of throwing.
    /// </summary>
    [Fact]
    public void AMissingCachedFileFailsToLoadWith200()
    {
        var request = new TextureRequest();
        AssetsResourcesLoader.LoadResourceFromFile(request, "Temp/none.png", TargetDirectory.PersistentDataPath);

        Assert.True(request.IsDone);
        Assert.Equal(AssetsRequestStatusCode.ResourceLoadFailed, request.StatusCode);
        Assert.Equal("Requested texture cannot be loaded. Make sure it is encoded as jpg or png.", request.Error);
    }

    /// <summary>
    /// The second load is answered from the cached file, so the server's count stays at one. The
    /// last progress reported during the first load must be 1.
    /// </summary>
    [Fact]
    public void APngLoadsAsATextureThenFromTheCache()
    {
        service.Initialize(Node());
        server.Map("/red.png", LoopbackResponse.Bytes(TestPictures.RedPng(), "image/png"));
        var progress = new List<float>();

        var downloaded = LoadTemporaryTexture(server.Url("/red.png"), r => progress.Add(r.Progress));
        Assert.True(downloaded.IsSuccessful);
        Assert.Equal(AssetsRequestStatusCode.Success, downloaded.StatusCode);
        Assert.Equal((2, 2), (downloaded.LoadedTexture!.Width, downloaded.LoadedTexture.Height));
        Assert.Equal(1f, downloaded.LoadedTexture.GetPixel(0, 0).R);
        Assert.Equal(1f, progress[^1]);

        var cached = LoadTemporaryTexture(server.Url("/red.png"));
        Assert.True(cached.IsSuccessful);
        Assert.Single(server.RequestsTo("/red.png"));
    }

    /// <summary>
    /// A package loaded once stays in memory: the second load is done when the call returns and
    /// yields the same bundle object, with no further request.
    /// </summary>
    [Fact]
    public void PackagesLoadFromDownloadsAndFromMemory()
    {
        server.Map("/pack.zip", LoopbackResponse.Bytes(TestPictures.Package("hello.txt", "hi"), "application/zip"));
        service.Initialize(Node(Resource("pack", new AssetsResourceVariant { serverRelativePath = "pack.zip", resourceName = "pack" })));
        var finished = 0;

        var request = service.LoadBundle("pack", _ => finished++);
        Pump(() => request.IsDone);

        Assert.True(request.IsSuccessful, request.Error);
        // The entry "hello.txt" is found by its name without the extension.
        Assert.Equal("hi", request.Bundle!.LoadAsset<string>("hello"));
        Assert.Equal(1, finished);
        Assert.True(service.IsBundleUpToDate("pack"));

        var fromMemory = service.LoadBundle("pack");
        Assert.True(fromMemory.IsDone);
        Assert.Same(request.Bundle, fromMemory.Bundle);
        Assert.Single(server.RequestsTo("/pack.zip"));
    }

    /// <summary>
    /// A copy shipped in the "assets" directory under the data path takes the place of a download:
    /// nothing is cached beforehand, and the server must see no request.
    /// </summary>
    [Fact]
    public void CopiesInsideTheApplicationPackageLoadWithoutDownloading()
    {
        var packaged = Path.Combine(Application.DataPath, "assets", "bundled");
        Directory.CreateDirectory(packaged);
        File.WriteAllBytes(Path.Combine(packaged, "red.png"), TestPictures.RedPng());
        File.WriteAllBytes(Path.Combine(packaged, "pack.zip"), TestPictures.Package("note.txt", "packaged"));
        using var logs = new LogCapture();
        // The shipped "red" is version 2, above the version its variant requires. It is still
        // accepted as up to date, with a warning in the log.
        service.Initialize(Node(
            Resource("red", new AssetsResourceVariant { serverRelativePath = "red.png", streamingAssetsPath = "bundled/red.png", versionInStreamingAssets = 2 }),
            Resource("pack", new AssetsResourceVariant { serverRelativePath = "pack.zip", streamingAssetsPath = "bundled/pack.zip" })));

        Assert.True(service.IsResourceUpToDate("red"));
        var texture = service.LoadTexture("red");
        var bundle = service.LoadBundle("pack");
        Pump(() => texture.IsDone && bundle.IsDone);

        Assert.True(texture.IsSuccessful, texture.Error);
        Assert.Equal(2, texture.LoadedTexture!.Width);
        Assert.True(bundle.IsSuccessful, bundle.Error);
        Assert.Equal("packaged", bundle.Bundle!.LoadAsset<string>("note"));
        Assert.Empty(server.Requests);
        Assert.Contains(logs.Entries, e => e.Message == "Resource \"red\" version in streaming assets is higher than required. It can cause unexpected error in future updates.");
        Assert.Contains(logs.Entries, e => e.Message == "Loading resource \"pack\" from streaming assets...");
    }

    [Fact]
    public void VariantsAreChosenByTheDefaultVariants()
    {
        var resource = new AssetsResource
        {
            identifier = "art",
            variants = [new AssetsResourceVariant { identifier = "sd" }, new AssetsResourceVariant { identifier = "hd" }],
        };
        service.Initialize(Node(resource));

        // With no default variant registered and no default on the resource there is nothing to
        // choose by, so the lookup throws instead of picking the first variant.
        var none = Assert.Throws<ArgumentException>(() => service.GetVariant(resource));
        Assert.Equal("Resource with identifier \"art\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.", none.Message);
        service.AddDefaultVariant("hd");
        service.AddDefaultVariant("sd");
        // Both registered names match this resource, and "sd" is chosen: it was added last and is
        // also listed first in the resource.
        Assert.Equal("sd", service.GetVariant(resource).identifier);
        Assert.Equal(Full("AssetBundles/art/hd"), service.GetCachedResourcePath("art", "hd"));

        Assert.Equal("Could not find resource named \"nope\" in Assets config.", Assert.Throws<ArgumentException>(() => service.FindResource("nope")).Message);
        Assert.Equal("Variant with identifier \"xl\" does not exist in \"art\" resource.",
            Assert.Throws<ArgumentException>(() => AssetsService.GetVariant(resource, "xl")).Message);
    }

    /// <summary>
    /// The gate keeps the answer back, so the request can end only through the service's stop,
    /// which finishes it as cancelled before returning.
    /// </summary>
    [Fact]
    public void DeinitializingCancelsRunningDownloads()
    {
        var gate = new LoopbackGate();
        server.Map("/slow.png", LoopbackResponse.Bytes(TestPictures.RedPng(), "image/png").StallBeforeHeaders(gate));
        service.Initialize(Node(Resource("slow", new AssetsResourceVariant { serverRelativePath = "slow.png" })));
        var request = service.LoadTexture("slow");

        service.Stop();

        Assert.Equal(AssetsRequestStatusCode.ClientClosedRequest, request.StatusCode);
        gate.Release();
    }

    /// <summary>
    /// The largest possible retention must not break the date arithmetic at start-up, and even a
    /// file unused for 800 days has to stay.
    /// </summary>
    [Fact]
    public void AHugeRetentionKeepsTemporaryFilesInsteadOfFailingStartUp()
    {
        WriteCached("Temp/old_1.png", ".png");
        File.SetLastAccessTimeUtc(Full("Temp/old_1.png"), DateTime.UtcNow.AddDays(-800));
        var node = Node();
        node.temporaryResourcesRetention = int.MaxValue;

        service.Initialize(node);

        Assert.True(File.Exists(Full("Temp/old_1.png")));
    }

    /// <summary>
    /// Builds a config pointing at the loopback server. The base url ends with a slash, and the
    /// tests give server paths both as "/packs/ui.zip" and as "art.png"; the two forms reach the
    /// mapped path.
    /// </summary>
    private AssetsConfigNode Node(params AssetsResource[] resources) =>
        new() { timeout = 5000, serverConfig = new AssetsServerConfig { url = server.BaseUrl + "/" }, resources = [.. resources] };

    /// <summary>
    /// Sets the default variant alone; tests that need named variants build the resource
    /// themselves.
    /// </summary>
    private static AssetsResource Resource(string identifier, AssetsResourceVariant variant) => new() { identifier = identifier, defaultVariant = variant };

    private static string Full(string relative) => Path.Combine(Application.PersistentDataPath, relative);

    /// <summary>
    /// Writes a data file and its version 1 side file. The extension is cut from the path by
    /// length, so the path must end with it: "Temp/old_1.png" with ".png" gives "Temp/old_1.meta",
    /// and an empty extension gives "AssetBundles/gone.meta" for "AssetBundles/gone".
    /// </summary>
    private static void WriteCached(string relativePath, string extension)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Full(relativePath))!);
        File.WriteAllText(Full(relativePath), "x");
        var basePath = extension.Length > 0 ? relativePath[..^extension.Length] : relativePath;
        File.WriteAllText(Full(basePath + ".meta"), $"{{\"fileVersion\":1,\"mimeType\":\"\",\"fileExtension\":\"{extension}\"}}");
    }

    /// <summary>
    /// Success and failure land in the same variable, so the wait ends either way and the caller
    /// checks which one it was.
    /// </summary>
    private IAssetFileDownloadRequest DownloadTemporary(string url, uint version)
    {
        IAssetFileDownloadRequest? outcome = null;
        service.DownloadTemporaryResource(url, version, null, r => outcome = r, r => outcome = r);
        Pump(() => outcome is not null);
        return outcome!;
    }

    private ITextureRequest LoadTemporaryTexture(string url, Action<ITextureRequest>? progressUpdated = null)
    {
        var request = service.LoadTemporaryTexture(url, 1, null, progressUpdated);
        Pump(() => request.IsDone);
        return request;
    }

    /// <summary>
    /// The condition is tested before the first step, so one that already holds costs no frame. The
    /// short sleep gives background transfers time between frames, and the deadline runs on the
    /// clock, not on a frame count.
    /// </summary>
    private void Pump(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "The condition never held.");
            host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Opens the protected Deinitialize to the test, so a stop can be triggered while a download is
    /// running.
    /// </summary>
    private sealed class StoppableAssetsService : AssetsService
    {
        public void Stop() => Deinitialize();
    }
}
