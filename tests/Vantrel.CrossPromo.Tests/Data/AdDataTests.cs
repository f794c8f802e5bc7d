/*
 * Checks how AdData is built from a WaterfallEntry and how it then exposes the current content,
 * tracking addresses and readiness. Each test builds its own entry or ad, calls a conversion or
 * rotation and reads the properties back. Most derived values depend on ContentIndex, so
 * RotateContent changes what CurrentContent and the tracking lists return afterwards.
 */
namespace Vantrel.CrossPromo.Tests.Data;

public class AdDataTests
{
    /// <summary>
    /// Has no page, only a video asset; leaving info null gives content whose tracking addresses
    /// get no identity suffix.
    /// </summary>
    private static Content VideoContent(string url, AssetInfo? info = null) =>
        new(null, new Asset { RemoteUri = url, AssetInfo = info });

    [Fact]
    public void An_entry_with_only_legacy_addresses_gets_one_content_of_them()
    {
        // The empty contents list is what makes the conversion fall back to hostAssetUrl and the
        // "video" entry of contentAssetsUrl.
        var entry = new WaterfallEntry
        {
            contents = [],
            hostAssetUrl = "http://h/page.html",
            contentAssetsUrl = new Dictionary<string, string> { ["video"] = "http://h/v.mp4" },
            clickUrls = ["http://t/click"],
        };

        var adData = AdData.FromWaterfallEntry(entry);

        var content = Assert.Single(adData.contents!);
        Assert.Equal(("http://h/page.html", "http://h/v.mp4"), (content.HtmlAsset!.RemoteUri, content.VideoAsset!.RemoteUri));
        Assert.Null(content.HtmlAsset.AssetInfo);
        Assert.Null(content.VideoAsset.AssetInfo);
        // With no AssetInfo there is nothing to append, so the entry's own list comes back rather
        // than a copy.
        Assert.Same(entry.clickUrls, adData.ClickUrls);
    }

    [Fact]
    public void An_entry_copies_its_fields_and_shares_its_content_list()
    {
        var entry = new WaterfallEntry
        {
            internalId = "com.example.game",
            displayName = "Game",
            contents = [VideoContent("http://h/v.mp4")],
            vendorBundleId = "com.amazon.venezia",
            campaignId = "w1",
            deeplink = "game://open",
            directClickLink = "http://t/direct",
            useDefaultPage = true,
        };

        var adData = AdData.FromWaterfallEntry(entry);

        Assert.Same(entry.contents, adData.contents);
        Assert.Equal(("com.example.game", "Game", "com.amazon.venezia", "w1", "game://open", "http://t/direct", true),
            (adData.internalIdentifier, adData.name, adData.vendorBundleId, adData.campaignId, adData.deeplink, adData.directClickLink, adData.useDefaultPage));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_entry_without_a_store_package_opens_google_play(string? vendor)
    {
        // Null and the empty string are both treated as no package, so each ends up as the Google
        // Play store package.
        var adData = AdData.FromWaterfallEntry(new WaterfallEntry { contents = [VideoContent("v")], vendorBundleId = vendor });

        Assert.Equal("com.android.vending", adData.vendorBundleId);
    }

    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(3, 2, 0)]
    [InlineData(1, 0, 0)]
    public void Rotating_moves_to_the_next_content_and_wraps_round(int count, int from, int to)
    {
        // Starting at index 2 of 3, the step wraps to 0; with a single content the index stays at
        // 0.
        var adData = new AdData { contents = [.. Enumerable.Range(0, count).Select(i => VideoContent($"v{i}"))], ContentIndex = from };

        adData.RotateContent();

        Assert.Equal(to, adData.ContentIndex);
        Assert.Same(adData.contents![to], adData.CurrentContent);
    }

    [Fact]
    public void Tracking_addresses_carry_the_current_file_identity_only_when_it_has_info()
    {
        var adData = new AdData
        {
            contents = [VideoContent("v0", new AssetInfo { assetId = "a1", originalName = "clip one" }), VideoContent("v1")],
            clickUrlsRaw = ["http://t/c?x=1"],
            impressionUrlsRaw = ["http://t/i"],
        };

        // The suffix is built from the current content's assetId and originalName and is added to
        // click and impression addresses alike.
        Assert.Equal(["http://t/c?x=1&af_ad_id=a1&af_ad=clip one"], adData.ClickUrls);
        Assert.Equal(["http://t/i&af_ad_id=a1&af_ad=clip one"], adData.impressionUrls);

        // Moves on to "v1", which has no AssetInfo, so the suffix becomes empty and the raw click
        // list itself is returned.
        adData.RotateContent();

        Assert.Equal("", adData.AdditionalAssetParams);
        Assert.Same(adData.clickUrlsRaw, adData.clickUrls);
    }

    [Fact]
    public void Readiness_needs_a_local_file_only_for_assets_with_an_address()
    {
        var page = new Asset { RemoteUri = "http://h/page.html" };
        // The second asset has no address and so counts as ready at once, while the page has one
        // and waits for its LocalUri.
        var adData = new AdData { contents = [new Content(page, new Asset())] };

        Assert.Equal((false, true), (adData.HostAssetReady, adData.ContentAssetReady));

        page.LocalUri = "/cache/page.html";

        Assert.Equal((true, "/cache/page.html", "http://h/page.html"), (adData.HostAssetReady, adData.localHostAssetUrl, adData.remoteHostAssetUrl));
    }
}
