/*
 * Exercises the download queue of AssetsDownloadManager against a fake asset cache, with no
 * network or files. Tests queue ads, then end downloads by hand through Succeed and Fail, and read
 * cache.Started to see what was requested and in which order. A finished download writes its path
 * into the waiting ads and frees a slot for the next file. The manager gets the cache and the
 * offline state through delegates, so both can change in the middle of a test.
 */
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Downloads;

public sealed class AssetsDownloadManagerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so the cache and the offline flag never
    /// carry over.
    /// </summary>
    private readonly FakeAssetCache cache = FakeAssetCache.Create();
    private bool offline;

    private AssetsDownloadManager Manager(int limit = 3) =>
        new(() => cache.Service, () => offline) { MaximumActiveDownloads = limit };

    /// <summary>
    /// Asks for the ad's content file, the video, as its player would need it; the default priority
    /// is the one AdQueue uses.
    /// </summary>
    private static void Queue(AssetsDownloadManager manager, AdData ad, int priority = AdQueue.DownloadPriority) =>
        manager.QueueAssetDownload(ad.remoteContentAssetUrl!, true, ad, priority);

    [Fact]
    public void Ads_sharing_a_file_share_one_download_and_both_get_its_path()
    {
        var manager = Manager();
        var first = Ads.Make("a");
        var second = Ads.Make("b");
        // Gives both ads the same address, which is what the manager has to recognise as one
        // download.
        second.CurrentContent!.VideoAsset!.RemoteUri = first.remoteContentAssetUrl!;

        Queue(manager, first);
        Queue(manager, second);
        cache.Succeed(Ads.Video("a"));

        Assert.Equal([Ads.Video("a")], cache.Started);
        Assert.Equal((FakeAssetCache.PathOf(Ads.Video("a")), FakeAssetCache.PathOf(Ads.Video("a"))), (first.localContentAssetUrl, second.localContentAssetUrl));
        Assert.Equal(0, manager.ActiveDownloads);
    }

    [Fact]
    public void A_cached_file_is_there_when_the_call_returns_and_a_later_ask_needs_no_download()
    {
        var manager = Manager();
        // The first ask still goes to the cache, which completes it within the call; the second is
        // answered without it, so Started holds one entry.
        cache.MarkCached(Ads.Video("a"));
        var first = Ads.Make("a");
        Queue(manager, first);
        Assert.Equal((FakeAssetCache.PathOf(Ads.Video("a")), 0), (first.localContentAssetUrl, manager.ActiveDownloads));

        var again = Ads.Make("a");
        Queue(manager, again);

        Assert.Equal(FakeAssetCache.PathOf(Ads.Video("a")), again.localContentAssetUrl);
        Assert.Single(cache.Started);
    }

    [Fact]
    public void At_most_the_limit_runs_and_each_completion_starts_the_next_in_order()
    {
        var manager = Manager(limit: 3);
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
            Queue(manager, Ads.Make(name));
        Assert.Equal([Ads.Video("a"), Ads.Video("b"), Ads.Video("c")], cache.Started);

        // Success and failure both free a slot: b's end starts d and a's end starts e, leaving c,
        // d and e running.
        cache.Succeed(Ads.Video("b"));
        cache.Fail(Ads.Video("a"));

        Assert.Equal([Ads.Video("a"), Ads.Video("b"), Ads.Video("c"), Ads.Video("d"), Ads.Video("e")], cache.Started);
        Assert.Equal(3, manager.ActiveDownloads);
    }

    [Fact]
    public void A_file_asked_for_again_while_waiting_moves_ahead_of_files_still_at_the_first_priority()
    {
        var manager = Manager(limit: 1);
        Queue(manager, Ads.Make("running"));
        Queue(manager, Ads.Make("b"));
        Queue(manager, Ads.Make("c"));
        // The repeated asks add no second entry for c; they raise it above b, which was queued
        // earlier but asked for only once.
        Queue(manager, Ads.Make("c"));
        Queue(manager, Ads.Make("c"));

        cache.Succeed(Ads.Video("running"));

        Assert.Equal([Ads.Video("running"), Ads.Video("c")], cache.Started);
        Assert.True(manager.IsQueued(Ads.Video("b")));
        Assert.False(manager.IsQueued(Ads.Video("c")));
    }

    [Fact]
    public void A_failure_while_offline_starts_nothing_until_the_next_ask_and_a_failed_file_is_not_asked_for_again()
    {
        var manager = Manager(limit: 1);
        Queue(manager, Ads.Make("a"));
        Queue(manager, Ads.Make("b"));
        offline = true;

        // The failure frees the only slot, but b is held back because the manager sees that it is
        // offline.
        cache.Fail(Ads.Video("a"));
        Assert.Equal([Ads.Video("a")], cache.Started);

        offline = false;
        // Asking for a again doesn't restart it, since it has failed before, but the call gets the
        // queue moving and b starts.
        Queue(manager, Ads.Make("a"));

        Assert.Equal([Ads.Video("a"), Ads.Video("b")], cache.Started);
    }

    [Fact]
    public void A_failure_while_offline_still_delivers_the_waiting_files_the_cache_holds()
    {
        var manager = Manager(limit: 1);
        Queue(manager, Ads.Make("a"));
        Queue(manager, Ads.Make("b"));
        var held = Ads.Make("c");
        Queue(manager, held);
        // Marked only after queueing, so c is already waiting when its file turns up in the cache.
        cache.MarkCached(Ads.Video("c"));
        offline = true;

        cache.Fail(Ads.Video("a"));

        // The cached file comes first, ahead of the waiting one that needs the network.
        Assert.Equal(FakeAssetCache.PathOf(Ads.Video("c")), held.localContentAssetUrl);
        // The cached c completes at once and gives up the slot, after which b is started as well.
        Assert.Equal([Ads.Video("a"), Ads.Video("c"), Ads.Video("b")], cache.Started);
    }

    [Fact]
    public void Without_an_asset_cache_the_files_keep_waiting_and_take_no_slot()
    {
        CacheSlot slot = new();
        // The limit is left at its default, under which the later asserts show one download at a
        // time.
        var manager = new AssetsDownloadManager(() => slot.Service, () => false);

        Queue(manager, Ads.Make("a"));
        // With no cache service the file stays in the waiting list and isn't counted as active, so
        // it can't block the slot.
        Assert.Equal((0, 1), (manager.ActiveDownloads, manager.WaitingDownloads));

        slot.Service = cache.Service;
        // This ask makes the manager look up the service again; a was waiting first, so it starts
        // before b.
        Queue(manager, Ads.Make("b"));
        Assert.Equal([Ads.Video("a")], cache.Started);
        cache.Succeed(Ads.Video("a"));

        Assert.Equal([Ads.Video("a"), Ads.Video("b")], cache.Started);
    }

    [Fact]
    public void Stopping_drops_the_waiting_files_and_lets_running_ones_finish()
    {
        var manager = Manager(limit: 1);
        var running = Ads.Make("a");
        Queue(manager, running);
        Queue(manager, Ads.Make("b"));

        // Only waiting files are dropped: a still delivers its path to the ad, and its end starts
        // nothing because b is gone.
        manager.StopAllDownloads();
        cache.Succeed(Ads.Video("a"));

        Assert.Equal(FakeAssetCache.PathOf(Ads.Video("a")), running.localContentAssetUrl);
        Assert.Equal([Ads.Video("a")], cache.Started);
        Assert.False(manager.IsQueued(Ads.Video("b")));
    }

    /// <summary>
    /// Lets a test supply the cache service after the manager has been built, as the delegate reads
    /// the property on each call.
    /// </summary>
    private sealed class CacheSlot
    {
        public Vantrel.Assets.IAssetsService? Service { get; set; }
    }
}
