/*
 * Exercises AdQueue on its own: which ad a walk returns, which ads the filter drops, which
 * downloads start and how advancing moves the position. The fake cache records each requested
 * address and lets a test decide when a file arrives, so readiness is under the test's control.
 * Queue builds the queue with a filter over the installed set, and Arrive makes an ad ready
 * without going through the cache.
 */
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Queues;

public sealed class AdQueueTests : IDisposable
{
    private readonly TestSupport.HeadlessHost host = new();
    private readonly FakeAssetCache cache = FakeAssetCache.Create();
    /// <summary>
    /// The filter reads this set each time it runs, so later additions count for queues already
    /// built.
    /// </summary>
    private readonly HashSet<string> installed = new(StringComparer.Ordinal);
    private readonly AssetsDownloadManager downloads;

    public AdQueueTests()
    {
        // Ten is more than any test here starts at once, so the limit does not hide a missing
        // download.
        downloads = new AssetsDownloadManager(() => cache.Service, () => false) { MaximumActiveDownloads = 10 };
    }

    public void Dispose() => host.Dispose();

    private AdQueue Queue(params AdData[] ads)
    {
        // An ad with ignoreWhitelist passes before its identifier is looked at; any other passes
        // only while its identifier is not installed.
        var queue = new AdQueue("default", downloads, ad => ad.ignoreWhitelist || !installed.Contains(ad.internalIdentifier!));
        foreach (var ad in ads)
            queue.Append(ad);
        return queue;
    }

    /// <summary>
    /// Sets only the video's local address, which leaves a host page, if one is required, still
    /// missing.
    /// </summary>
    private static void Arrive(AdData ad) => ad.CurrentContent!.VideoAsset!.LocalUri = "/cache/" + ad.name;

    [Fact]
    public void With_only_the_third_ad_ready_the_walk_returns_it_and_then_the_first_once_that_one_is_ready()
    {
        var ads = new[] { Ads.Make("a"), Ads.Make("b"), Ads.Make("c") };
        Arrive(ads[2]);
        var queue = Queue(ads);

        // The walk passes indexes 0 and 1, notes them as not ready, and stops at 2, which becomes
        // the current index.
        Assert.Same(ads[2], queue.GetNextReadyQueueElement(false, true));
        Assert.Equal(2, queue.currentAdIndex);
        Assert.Equal([0, 1], queue.notReadyElements);
        // Order counts here: b's video is requested before a's, although a stands first in the
        // queue.
        Assert.Equal([Ads.Video("b"), Ads.Video("a")], cache.Started);

        Arrive(ads[0]);
        // Index 0 is now ready, so it leaves the list and only 1 remains; the log counts positions
        // from one, hence "1 of 3".
        Assert.Same(ads[0], queue.GetNextReadyQueueElement(false, true));
        Assert.Equal([1], queue.notReadyElements);
        Assert.Contains("[CP] Next ad is ready at 1 of 3", host.Logs.Messages);
    }

    [Fact]
    public void An_empty_queue_or_one_whose_apps_are_all_installed_gives_nothing_and_downloads_nothing()
    {
        Assert.Null(Queue().GetNextReadyQueueElement(false, true));
        installed.UnionWith(["com.example.a", "com.example.b"]);
        var filtered = Queue(Ads.Make("a"), Ads.Make("b"));

        filtered.StartDownloadingAssets(2);

        Assert.Null(filtered.GetNextReadyQueueElement(false, true));
        Assert.Empty(cache.Started);
    }

    [Fact]
    public void An_installed_app_is_skipped_unless_its_ad_ignores_the_filter()
    {
        installed.Add("com.example.a");
        // Both ads have the same installed identifier, so the flag is the only difference between
        // them.
        var exempt = Ads.Make("a", ignoreWhitelist: true);
        var plain = Ads.Make("a");
        Arrive(exempt);
        Arrive(plain);

        Assert.Null(Queue(plain).GetNextReadyQueueElement(false, true));
        Assert.Same(exempt, Queue(exempt).GetNextReadyQueueElement(false, true));
    }

    /// <summary>
    /// Only the video has an address, so requiring the host fails, while requiring the content, or
    /// neither, succeeds.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    public void The_required_files_must_have_addresses(bool requireHost, bool requireContent, bool found)
    {
        var ad = Ads.Make("a");
        Arrive(ad);

        Assert.Equal(found, Queue(ad).GetNextReadyQueueElement(requireHost, requireContent) is not null);
    }

    [Fact]
    public void Prewarming_downloads_the_files_of_as_many_ads_as_asked_and_a_page_with_its_content()
    {
        var queue = Queue(Ads.Make("a", withPage: true), Ads.Make("b"), Ads.Make("c"));

        queue.StartDownloadingAssets(2);

        // While the first ad's files are still on their way, the next ask picks the same ad again.
        Assert.Equal([Ads.Video("a"), Ads.Page("a")], cache.Started);
        // A cached file still goes through the cache and appears in Started, but it does not stay
        // pending, so the walk can go on to c.
        cache.MarkCached(Ads.Video("b"));
        cache.Succeed(Ads.Video("a"));
        cache.Succeed(Ads.Page("a"));
        queue.StartDownloadingAssets(0);
        queue.StartDownloadingAssets(2);
        Assert.Equal([Ads.Video("a"), Ads.Page("a"), Ads.Video("b"), Ads.Video("c")], cache.Started);
    }

    [Fact]
    public void Advancing_rotates_the_current_ad_moves_on_and_wraps_at_the_next_walk()
    {
        var ad = Ads.Make("a");
        ad.contents!.Add(new Content(null, new Asset { RemoteUri = Ads.Video("a2") }));
        Arrive(ad);
        var queue = Queue(ad);

        // With one ad, the first call turns its content from 0 to 1 and moves the index to 1. That
        // is past the end, so the second call finds no ad to rotate and only raises the index to
        // 2.
        queue.Advance();
        Assert.Equal((1, 1), (ad.ContentIndex, queue.currentAdIndex));
        queue.Advance();
        Assert.Equal((1, 2), (ad.ContentIndex, queue.currentAdIndex));

        // The rotated ad now needs its second video; once that arrives, the walk brings index 2
        // back to 0.
        cache.Succeed(Ads.Video("a2"));
        Assert.Same(ad, queue.GetNextReadyQueueElement(false, true));
        Assert.Equal(0, queue.currentAdIndex);
    }
}
