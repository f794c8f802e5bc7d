/*
 * Feeds hand-built queue items to ConvertToWaterfallEntry and checks the entry that comes back, or
 * the null and log line that come back when the item is dropped. The cases cover which files
 * become contents for each ad unit, how the screen's orientation and the installer steer the
 * choice, and which item fields reach the entry. Item builds a valid item with a Google Play
 * target, File builds its assets, and Convert passes both through the source under test. Describe
 * reduces each content to a short text, so a whole list can be compared at once.
 */
using Engine.App;
using Engine.Logging;
using TestSupport;
using Vantrel.CrossPromo.WaterfallSource;

namespace Vantrel.CrossPromo.Tests.WaterfallSource;

public sealed class QueueEntryConversionTests : IDisposable
{
    private const string Container = "http://127.0.0.1:5080/templates/banner-container.html";

    private readonly HeadlessHost host = new();
    /// <summary>
    /// Conversion is called directly on this source, so a config node with the container address is
    /// all the setup it gets.
    /// </summary>
    private readonly CrossPromoWaterfallSource source = new()
    {
        ConfigNode = new CrossPromoWaterfallSourceConfigNode { bannerHtmlContainer = Container },
    };

    public QueueEntryConversionTests()
    {
        // Screen size and installer name are static, so they are set before each test: portrait,
        // so the plain formats are used, and no installer, which resolves to the Google Play
        // package.
        Screen.SetSize(540, 960);
        Engine.App.Application.InstallerName = "";
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The address is the loopback base plus the name, which lets Describe strip the base and leave
    /// just the name.
    /// </summary>
    private static QueueAsset File(string format, string name, bool split = false, bool moreGames = false) =>
        new() { adUnitFormat = format, url = "http://127.0.0.1:5080/" + name, assetId = name, originalName = name, isSplitScreen = split, isMoreGames = moreGames };

    private static QueueItem Item(params QueueAsset[] assets) => new()
    {
        productName = "Coral Keeper",
        productId = "p1",
        creativeId = "c1",
        assets = [.. assets],
        clickTargets = new CrossPromoClickTarget
        {
            googlePlay = new CrossPromoAndroidTarget { bundleId = "com.example.coralkeeper", url = "http://127.0.0.1:5080/store/coral", useDefaultPage = true },
        },
    };

    /// <summary>
    /// The two fixed arguments come back in the entry: "w-17" as its campaignId and "default" as
    /// its targetPlacement.
    /// </summary>
    private WaterfallEntry? Convert(QueueItem? item, AdUnit unit) => source.ConvertToWaterfallEntry(item, unit, "w-17", "default");

    /// <summary>
    /// Gives "html|video" with "-" for a missing side, so "-|e1" is a video alone and "h2|-" a page
    /// alone.
    /// </summary>
    private static string Describe(Content content) =>
        (content.HtmlAsset?.RemoteUri.Replace("http://127.0.0.1:5080/", "", StringComparison.Ordinal) ?? "-") + "|"
        + (content.VideoAsset?.RemoteUri.Replace("http://127.0.0.1:5080/", "", StringComparison.Ordinal) ?? "-");

    /// <summary>
    /// Expected contents per unit on a portrait screen. Embedded squares give one content per
    /// matching file, while banners and icons give one in total: hd beats sd, gif beats big and big
    /// beats small, wherever they stand in the list. Interstitial pages and videos pair by
    /// position, h1 with v1 and h2 with v2; the flagged h2 and h3 each appear twice, h3 without
    /// video because there are just two. Rewarded pages pair the same way but appear once despite
    /// their flags, and the landscape files are left out.
    /// </summary>
    public static TheoryData<AdUnit, QueueAsset[], string[]> UnitFiles => new()
    {
        { AdUnit.EmbeddedSquare, [File("hdEmbeddedFormat", "e1"), File("hdBannerFormat", "b1"), File("hdEmbeddedFormat", "e2")], ["-|e1", "-|e2"] },
        { AdUnit.Banner, [File("sdBannerFormat", "sd"), File("hdBannerFormat", "hd")], ["templates/banner-container.html|hd"] },
        { AdUnit.Banner, [File("sdBannerFormat", "sd")], ["templates/banner-container.html|sd"] },
        { AdUnit.InteractiveIcon, [File("smallInteractiveIconsFormat", "s"), File("bigInteractiveIconsFormat", "b")], ["templates/banner-container.html|b"] },
        { AdUnit.InteractiveIcon, [File("bigInteractiveIconsFormat", "b"), File("gifInteractiveIconFormat", "g")], ["templates/banner-container.html|g"] },
        { AdUnit.InteractiveIcon, [File("smallInteractiveIconsFormat", "s")], ["templates/banner-container.html|s"] },
        {
            AdUnit.Interstitial,
            [File("htmlInterstitialFormat", "h1"), File("videoInterstitialFormat", "v1"), File("htmlInterstitialFormat", "h2", split: true), File("htmlInterstitialFormat", "h3", split: true, moreGames: true), File("videoInterstitialFormat", "v2")],
            ["h1|v1", "h2|v2", "h2|-", "h3|-", "h3|-"]
        },
        {
            AdUnit.Rewarded,
            [File("htmlRewardedFormat", "h1", moreGames: true), File("videoRewardedFormat", "v1"), File("htmlRewardedFormat", "h2", split: true), File("htmlRewardedFormatLandscape", "hl"), File("videoRewardedFormatLandscape", "vl")],
            ["h1|v1", "h2|-"]
        },
    };

    [Theory]
    [MemberData(nameof(UnitFiles))]
    public void Each_unit_takes_its_own_formats_in_file_order(AdUnit unit, QueueAsset[] files, string[] contents)
    {
        var entry = Convert(Item(files), unit)!.Value;

        Assert.Equal(contents, entry.contents!.Select(Describe));
        Assert.Equal(unit, entry.adUnit);
        // Icons also show the container page as their HTML, yet the banner alone carries its
        // address as creationId.
        Assert.Equal(unit == AdUnit.Banner ? Container : null, entry.creationId);
    }

    /// <summary>
    /// Pages and videos choose their orientation separately. At 960 by 540 the page list has a
    /// landscape file, "hl", but the video list has none and falls back to "v1"; at 540 by 960 "hl"
    /// is ignored.
    /// </summary>
    [Theory]
    [InlineData(960, 540, new[] { "hl|v1" })]
    [InlineData(540, 960, new[] { "h1|v1" })]
    public void A_landscape_screen_prefers_landscape_files_and_falls_back_per_list(int width, int height, string[] contents)
    {
        Screen.SetSize(width, height);
        var item = Item(File("htmlInterstitialFormat", "h1"), File("videoInterstitialFormat", "v1"), File("htmlInterstitialFormatLandscape", "hl"));

        Assert.Equal(contents, Convert(item, AdUnit.Interstitial)!.Value.contents!.Select(Describe));
    }

    [Fact]
    public void A_format_name_matches_only_in_its_exact_case()
    {
        // Conversion compares formats exactly, unlike GetFromAssets, which ignores case. The
        // capital H leaves the unit with no matching file, hence the warning about missing video
        // content.
        Assert.Null(Convert(Item(File("HdEmbeddedFormat", "e1")), AdUnit.EmbeddedSquare));
        Assert.True(host.Logs.Contains(LogType.Warning, "The entry does not have video content! The entry will be skipped. ProductName: Coral Keeper. ProductId: p1 "));
    }

    [Fact]
    public void The_entry_carries_the_item_the_answer_and_the_store_target()
    {
        var item = Item(File("hdEmbeddedFormat", "e1"));
        // Adding a web target fills webUrl but does not change the store, which still comes from
        // the Google Play target.
        item.clickTargets.web = new CrossPromoWebTarget { url = "http://web.example/coral" };
        item.deeplink = "coral://open";
        // Clicks are split by openInForeground: background addresses go to clickUrls in order, and
        // the first foreground one, "fg1", becomes directClickLink. The later "fg2" appears in
        // neither.
        item.analytics = new CrossPromoAnalytics
        {
            onClick = [new() { uri = "bg1" }, new() { uri = "fg1", openInForeground = true }, new() { uri = "bg2" }, new() { uri = "fg2", openInForeground = true }],
            onImpression = [new() { uri = "i1" }, new() { uri = "i2" }],
        };

        var entry = Convert(item, AdUnit.EmbeddedSquare)!.Value;

        Assert.Equal(("com.example.coralkeeper", "com.example.coralkeeper", "com.android.vending", "kestrom_crosspromo", "app"),
            (entry.internalId, entry.bundleId, entry.vendorBundleId, entry.utmSource, entry.mediaType));
        Assert.Equal(("default", "Coral Keeper", "w-17", "c1", "coral://open", true), (entry.targetPlacement, entry.displayName, entry.campaignId, entry.creativeId, entry.deeplink, entry.useDefaultPage));
        Assert.Equal(("http://web.example/coral", "", "http://127.0.0.1:5080/store/coral"), (entry.webUrl, entry.appStoreProductPageId, entry.storeUrl));
        Assert.Equal(["i1", "i2"], entry.impressionUrls);
        Assert.Equal(["bg1", "bg2"], entry.clickUrls);
        Assert.Equal("fg1", entry.directClickLink);
        var asset = Assert.Single(entry.contents!).VideoAsset!;
        Assert.Equal(("hdEmbeddedFormat", "e1"), (asset.AssetInfo!.adUnitFormat, asset.AssetInfo.assetId));
    }

    /// <summary>
    /// Falling back works in one direction. An Amazon install without an Amazon target uses Google
    /// Play and logs that it did, but an install with no known installer and just an Amazon target
    /// is dropped.
    /// </summary>
    public static TheoryData<string, bool, bool, string?, bool> Stores => new()
    {
        // installer, amazon target, google target, expected store package (null: dropped), defaulting line
        { "", true, true, "com.android.vending", false },
        { "com.amazon.venezia", true, true, "com.amazon.venezia", false },
        { "com.amazon.venezia", false, true, "com.android.vending", true },
        { "com.amazon.venezia", true, false, "com.amazon.venezia", false },
        { "", true, false, null, false },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_store_follows_the_install_and_falls_back_to_google_play(string installer, bool amazon, bool google, string? store, bool defaulted)
    {
        Engine.App.Application.InstallerName = installer;
        var item = Item(File("hdEmbeddedFormat", "e1"));
        // A web target is present in every row, so the dropped row also shows that a web address
        // alone does not keep an item.
        item.clickTargets = new CrossPromoClickTarget
        {
            amazonStore = amazon ? new CrossPromoAndroidTarget { bundleId = "com.example.amazon", utmSource = "amz" } : null,
            googlePlay = google ? new CrossPromoAndroidTarget { bundleId = "com.example.google" } : null,
            web = new CrossPromoWebTarget { url = "http://web.example/only" },
        };

        var entry = Convert(item, AdUnit.EmbeddedSquare);

        // A dropped item converts to null, so the conditional access yields null and matches the
        // row that expects no store.
        Assert.Equal(store, entry?.vendorBundleId);
        Assert.Equal(defaulted, host.Logs.Contains(LogType.Log, "Source platform is amazon, but click targets for this platform were not included. Defaulting to Google Play Store."));
        // Both log lines are checked for absence as well as presence. A missing click target is
        // logged as an error, whereas the drops tested below are warnings.
        Assert.Equal(store == null, host.Logs.Contains(LogType.Error, "There is missing a click target. The entry will be skipped! ProductName: Coral Keeper. ProductId: p1"));
    }

    /// <summary>
    /// The first column is just a label, shown when the log assertion fails. A null item, a null
    /// asset list, an empty one and a matching file with no address each end the conversion with a
    /// warning.
    /// </summary>
    public static TheoryData<string, QueueItem?, string> Drops => new()
    {
        { "no item", null, "Malformed ad during processing. Queue returned missing element." },
        { "no assets", new QueueItem { productId = "p9" }, "Malformed ad during processing id: p9. The ad does not contain assets" },
        { "empty assets", new QueueItem { productId = "p9", assets = [] }, "Malformed ad during processing id: p9." },
        { "file without address", Item(new QueueAsset { adUnitFormat = "hdEmbeddedFormat" }), "The entry has malformed data. The entry will be skipped. ProductName: Coral Keeper. ProductId: p1" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void An_item_that_cannot_be_shown_is_dropped_with_its_line(string why, QueueItem? item, string line)
    {
        Assert.Null(Convert(item, AdUnit.EmbeddedSquare));
        Assert.True(host.Logs.Contains(LogType.Warning, line), why);
    }

    [Fact]
    public void A_banner_without_a_container_page_is_dropped_as_malformed()
    {
        // The test framework builds a new instance of this class for each test, so emptying the
        // container here does not reach the other tests.
        source.ConfigNode!.bannerHtmlContainer = "";

        Assert.Null(Convert(Item(File("hdBannerFormat", "b1")), AdUnit.Banner));
        Assert.True(host.Logs.Contains(LogType.Warning, "The entry has malformed data."));
    }

    [Fact]
    public void Tracking_without_its_impression_list_fails_the_conversion()
    {
        var item = Item(File("hdEmbeddedFormat", "e1"));
        // Items with no analytics at all convert normally; it is analytics present with
        // onImpression unset that throws. The exception type is left open.
        item.analytics = new CrossPromoAnalytics { onClick = [] };

        Assert.ThrowsAny<Exception>(() => Convert(item, AdUnit.EmbeddedSquare));
    }
}
