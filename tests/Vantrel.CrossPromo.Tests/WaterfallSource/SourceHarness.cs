/*
 * Drives a whole source against a local server. The constructor resets shared state, points the
 * config node at the server and creates the source; a test then maps an answer, calls Start, waits
 * with WaitUntil and inspects Queries, IdFetches or the entries recorded in Controllers. The
 * source reaches the node, the consent feed and the device id through delegates. The host belongs
 * to the caller and is not disposed here.
 */
using System.Text.Json;
using Engine.Threading;
using TestSupport;
using Vantrel.Utility;
using Vantrel.CrossPromo.WaterfallSource;

namespace Vantrel.CrossPromo.Tests.WaterfallSource;

/// <summary>A headless engine, a loopback queue server and a source aimed at it, with fake consent and controllers.</summary>
internal sealed class SourceHarness : IDisposable
{
    public const string Route = "/api/runtime/queue";
    public const string AppId = "com.islandresort.game";
    public const string DeviceId = "a1b2c3d4-0000-1111-2222-333344445555";

    public SourceHarness(HeadlessHost host)
    {
        Host = host;
        Vantrel.Application.CacheRuntimeValues();
        NetworkHandler.Offline = false;
        // Server comes from a property initializer, which runs before the constructor body, so its
        // address is already available.
        Node = new CrossPromoWaterfallSourceConfigNode { useProductionServer = false, customServerUrl = Server.BaseUrl, bannerHtmlContainer = Server.Url("/templates/banner-container.html") };
        Source = NewSource();
    }

    public HeadlessHost Host { get; }

    public LoopbackHttpServer Server { get; } = new();

    public CrossPromoWaterfallSourceConfigNode Node { get; }

    public FakeConsentFeed? Consent { get; set; } = new();

    public int IdFetches { get; private set; }

    /// <summary>
    /// One recorder exists per AdUnit value, so the lookup in Start finds a controller for each
    /// defined unit.
    /// </summary>
    public Dictionary<AdUnit, RecordingController> Controllers { get; } = Enum.GetValues<AdUnit>().ToDictionary(unit => unit, _ => new RecordingController());

    public CrossPromoWaterfallSource Source { get; private set; }

    /// <summary>
    /// Consent is read when the delegate runs, so a test can replace it, or set it to null, after
    /// the source is built.
    /// </summary>
    public CrossPromoWaterfallSource NewSource() => Source = new CrossPromoWaterfallSource(new WaterfallSourceServices(
        () => Node,
        () => AppId,
        () => Consent,
        () =>
        {
            IdFetches++;
            return Task.FromResult(DeviceId);
        }));

    public void Start()
    {
        // Must come before Initialize, so that the source starts on the engine's main thread and
        // its continuations return there.
        EnterMainThread();
        Source.Initialize(unit => Controllers[unit]);
    }

    /// <summary>
    /// Makes the calling thread the engine's main thread with its context, as the program's is: the test framework
    /// runs a test body under a context of its own, whose continuations would leave the main thread.
    /// </summary>
    public static void EnterMainThread()
    {
        if (SynchronizationContext.Current != MainThread.Context || !MainThread.IsMainThread)
        {
            MainThread.RecordMainThread();
            ThreadUtility.SetMainThreadId();
        }
    }

    /// <summary>
    /// Builds one queue per comma-separated unit, so "banner,interstitial" gives two queues with
    /// the same single item. Names are not trimmed, so a space after the comma would become part of
    /// the unit.
    /// </summary>
    public static string Answer(string productId = AppId, string waterfallId = "w-1", string units = "banner") =>
        JsonSerializer.Serialize(new
        {
            productId,
            waterfallId,
            queues = units.Split(',').Select(unit => new
            {
                adUnit = unit,
                queue = new[]
                {
                    new
                    {
                        productName = "Coral Keeper",
                        productId = "p1",
                        assets = new[] { new { url = "http://127.0.0.1:9/b.png", adUnitFormat = "hdBannerFormat" }, new { url = "http://127.0.0.1:9/e.mp4", adUnitFormat = "hdEmbeddedFormat" } },
                        clickTargets = new { googlePlay = new { bundleId = "com.example.coralkeeper", url = "http://127.0.0.1:9/store" } },
                    },
                },
                selectorData = new { adUnit = unit, defaultPattern = "cm", timeoutMs = 1500 },
            }),
        });

    public void MapAnswer(string answer) => Server.Map(Route, LoopbackResponse.Text(answer, "application/json"));

    /// <summary>
    /// Returns a snapshot of the request bodies received so far. With a filter, each body must have
    /// a queueName property, or GetProperty throws.
    /// </summary>
    public IReadOnlyList<JsonElement> Queries(string? queueName = null) =>
        [.. Server.RequestsTo(Route).Select(request => JsonDocument.Parse(request.BodyText).RootElement.Clone())
            .Where(body => queueName == null || body.GetProperty("queueName").GetString() == queueName)];

    /// <summary>The result of a task that has ended.</summary>
    public static T Ended<T>(Task<T> task)
    {
        // Checking completion first means GetResult cannot block the main thread; for a faulted
        // task it rethrows the original exception.
        Assert.True(task.IsCompleted, "the task has not ended");
        return task.GetAwaiter().GetResult();
    }

    public void WaitUntil(string what, Func<bool> condition) => Host.WaitForAnswer(what, condition, () => Host.LogTail());

    public void Dispose()
    {
        // The source is shut down while its server still exists, and the static offline flag is
        // cleared for the next test.
        Source.Deinitialize();
        Server.Dispose();
        NetworkHandler.Offline = false;
    }
}
