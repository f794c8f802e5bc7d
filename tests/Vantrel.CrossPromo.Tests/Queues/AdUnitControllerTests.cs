/*
 * Checks how the ad unit controllers turn waterfall entries into one queue per placement and fetch
 * their files. Downloads are real requests to a loopback server that answers any path with a few
 * bytes, so its request list shows exactly what was fetched. Preparation at start is switched off,
 * which leaves the queues to the entries each test passes to SetWaterfallsData.
 */
using TestSupport;
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Queues;

public sealed class AdUnitControllerTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    private readonly ServiceHost host = new($$"""{"waterfallsSource": "{{ServiceHost.RecordingSource}}", "prepareQueuesOnInit": false}""");

    public AdUnitControllerTests()
    {
        server.Fallback = _ => LoopbackResponse.Bytes([1, 2, 3], "image/png");
        host.WaitForTheStartUpConsent();
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// The entry's name also names its file, so "a" is fetched from /a.png and a repeated name
    /// means the same address.
    /// </summary>
    private WaterfallEntry Entry(string name, string placement) => Ads.Entry(name, placement, videoUrl: server.Url($"/{name}.png"));

    /// <summary>
    /// Works for units whose controller derives from AdUnitControllerBase; the more-games unit's
    /// does not, and the cast would throw.
    /// </summary>
    private AdUnitControllerBase Controller(AdUnit unit) => (AdUnitControllerBase)host.Service.GetAdUnitController(unit)!;

    /// <summary>
    /// Sorted, because parallel downloads may reach the server in any order.
    /// </summary>
    private string[] Fetched() => server.Requests.Select(r => r.Path).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The number is the total since the test began, not since the last wait. Idle downloads alone
    /// would also be true before the first one starts, and one request too many keeps the condition
    /// false.
    /// </summary>
    private void WaitForDownloads(int requests) =>
        host.WaitUntil($"{requests} downloads to end", () => host.Service.AssetsDownloadManager.ActiveDownloads == 0 && server.Requests.Count == requests,
            () => $"{host.Service.AssetsDownloadManager.ActiveDownloads} downloading, fetched {string.Join(", ", Fetched())}");

    [Fact]
    public void Entries_fill_a_queue_per_placement_and_start_the_first_downloads_of_each()
    {
        var controller = Controller(AdUnit.Interstitial);
        Assert.False(controller.IsAvailable);

        controller.SetWaterfallsData([Entry("a", "default"), Entry("b", "default"), Entry("c", "offline"), Entry("d", "offline")]);

        Assert.True(controller.IsAvailable);
        Assert.Equal((2, 2), (controller.queues["default"].Size, controller.queues["offline"].Size));
        // Every ask while the first file is on its way picks that same ad again: one file per queue is fetched now.
        WaitForDownloads(2);
        Assert.Equal(["/a.png", "/c.png"], Fetched());
        Assert.True(controller.IsAdAvailableForPlacement("default"));
        // An unknown placement is answered from the default queue, which has ads here.
        Assert.True(controller.IsAdAvailableForPlacement("no_such_placement"));
    }

    /// <summary>
    /// The expected paths cover both answers. The first answer fetches only a; the second finds a's
    /// file present, so a unit that prewarms two goes on to b and one that prewarms one fetches
    /// nothing more. For Rewarded the number depends on the placement: two for offline, one for
    /// default.
    /// </summary>
    [Theory]
    [InlineData(AdUnit.EmbeddedSquare, "default", new[] { "/a.png", "/b.png" })]
    [InlineData(AdUnit.Banner, "default", new[] { "/a.png" })]
    [InlineData(AdUnit.Rewarded, "offline", new[] { "/a.png", "/b.png" })]
    [InlineData(AdUnit.Rewarded, "default", new[] { "/a.png" })]
    public void A_later_answer_replaces_the_placements_ads_reuses_their_files_and_prewarms_as_many_as_the_unit_asks(AdUnit unit, string placement, string[] fetched)
    {
        var controller = Controller(unit);
        controller.SetWaterfallsData([Entry("a", placement), Entry("b", placement), Entry("c", placement)]);
        WaitForDownloads(1);

        controller.SetWaterfallsData([Entry("a", placement), Entry("b", placement), Entry("c", placement)]);

        var queue = controller.queues[placement];
        Assert.Equal(["a", "b", "c"], queue.queue.Select(ad => ad.name));
        // Checked before the second wait: the new entry for a already has a local address, taken
        // over from the earlier download.
        Assert.NotEmpty(queue.queue[0].localContentAssetUrl!);
        WaitForDownloads(fetched.Length);
        Assert.Equal(fetched, Fetched());
    }

    [Fact]
    public void Advancing_needs_a_placement_and_falls_back_to_the_default_queue()
    {
        var controller = Controller(AdUnit.Banner);
        controller.SetWaterfallsData([Entry("a", "default"), Entry("b", "default")]);

        controller.AdvanceQueue("elsewhere");

        Assert.Equal(1, controller.queues["default"].currentAdIndex);
        // An empty placement is refused and does not fall back to the default queue as an unknown
        // name does.
        Assert.Throws<ArgumentNullException>(() => controller.AdvanceQueue(""));
        Assert.False(Controller(AdUnit.InteractiveIcon).IsAdAvailableForPlacement("default"));
    }

    /// <summary>
    /// Only an address that ends in lower-case ".mp4" is dropped; upper case or a query string
    /// after the extension keeps it.
    /// </summary>
    [Theory]
    [InlineData("/a.mp4", false)]
    [InlineData("/a.MP4", true)]
    [InlineData("/a.mp4?v=1", true)]
    [InlineData("/a.png", true)]
    public void The_banner_keeps_no_mp4_creative(string path, bool kept)
    {
        // The same file is placed in three ways: beside a usable picture, as the only content, and
        // in the older address dictionary with no contents at all.
        var withPng = Entry("b", "default");
        withPng.contents!.Add(new Content(null, new Asset { RemoteUri = server.Url(path) }));
        var onlyThis = Entry("c", "default") with { contents = [new Content(null, new Asset { RemoteUri = server.Url(path) })] };
        var legacy = Entry("d", "default") with { contents = null, contentAssetsUrl = new() { ["video"] = server.Url(path) } };

        Controller(AdUnit.Banner).SetWaterfallsData([withPng, onlyThis, legacy]);

        var queue = Controller(AdUnit.Banner).queues["default"];
        // When the file is dropped, b survives with its picture alone, while c and d have nothing
        // left and leave the queue.
        Assert.Equal(kept ? ["b", "c", "d"] : ["b"], queue.queue.Select(ad => ad.name));
        Assert.Equal(kept ? 2 : 1, queue.queue[0].contents!.Count);
    }
}
