/*
 * Checks, in tables and without a device or server, the string rules behind opening a link: how a
 * store page address is built, which addresses count as a store link, and which may be opened at
 * all. The click targets depend on these answers to end a redirect chain and to pass over a
 * refused destination.
 */
namespace Vantrel.CrossPromo.Tests.Clicks;

public sealed class StoreLinkTests
{
    /// <summary>
    /// An empty source leaves out utm_source altogether. Escaping keeps a value inside its own
    /// parameter: the &amp; and = of "com.example.reef&amp;id=evil" become %26 and %3D, so no
    /// second id is added.
    /// </summary>
    [Theory]
    [InlineData("com.example.reef", "com.android.vending", "kestrom_crosspromo", "https://play.google.com/store/apps/details?id=com.example.reef&utm_source=kestrom_crosspromo")]
    [InlineData("com.example.reef", "com.amazon.venezia", "", "https://www.amazon.com/gp/mas/dl/android?p=com.example.reef")]
    [InlineData("com.example.reef", "com.sec.android.app.samsungapps", "news letter", "samsungapps://ProductDetail/com.example.reef&utm_source=news%20letter")]
    [InlineData("com.example.reef&id=evil", "com.android.vending", "a&b=c#d", "https://play.google.com/store/apps/details?id=com.example.reef%26id%3Devil&utm_source=a%26b%3Dc%23d")]
    public void A_store_link_is_the_stores_page_with_bundle_id_and_source_escaped(string bundleId, string vendor, string utmSource, string expected) =>
        Assert.Equal(expected, AndroidStore.GetStoreLink(bundleId, vendor, utmSource));

    [Fact]
    public void An_unknown_store_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => AndroidStore.GetStoreLink("com.example.reef", "com.example.otherstore", ""));
        Assert.Equal("Store no supported! Vendor bundle id: com.example.otherstore.", error.Message);
    }

    /// <summary>
    /// Scheme, host and start of path must all fit. The host is compared without regard to case and
    /// as a whole, so play.google.com.tracker.example fails, as does the store's name inside a
    /// query or path. The web target recognises no address in this table.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=x", true)]
    [InlineData("https://PLAY.google.com/store", true)]
    [InlineData("http://play.google.com/store/apps/details?id=x", false)]
    [InlineData("https://play.google.com.tracker.example/store/apps", false)]
    [InlineData("https://tracker.example/r?to=play.google.com/store/apps", false)]
    [InlineData("https://user@tracker.example/play.google.com/store", false)]
    [InlineData("https://play.google.com/apps/store", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("/store/apps/details?id=x", false)]
    public void A_store_link_is_recognised_by_its_scheme_host_and_path(string url, bool matches)
    {
        Assert.Equal(matches, new ClickTargetAndroid().MatchStoreUrl(url));
        Assert.False(new ClickTargetWeb().MatchStoreUrl(url));
    }

    /// <summary>
    /// The deep link flag only adds custom schemes such as reefgame. Web and store schemes pass
    /// without it, while file, content, intent, javascript and data are refused even with it, in
    /// any letter case. Relative and empty addresses are refused too.
    /// </summary>
    [Theory]
    [InlineData("https://reef.example.com/page", false, true)]
    [InlineData("http://reef.example.com", false, true)]
    [InlineData("market://details?id=x", false, true)]
    [InlineData("amzn://apps/android?p=x", false, true)]
    [InlineData("samsungapps://ProductDetail/x", false, true)]
    [InlineData("reefgame://level/3", false, false)]
    [InlineData("reefgame://level/3", true, true)]
    [InlineData("file:///data/local/app.apk", true, false)]
    [InlineData("content://contacts/people", true, false)]
    [InlineData("intent://scan#Intent;scheme=zxing;end", true, false)]
    [InlineData("javascript:alert(1)", true, false)]
    [InlineData("JavaScript:alert(1)", true, false)]
    [InlineData("data:text/html,hi", true, false)]
    [InlineData("/relative/path", true, false)]
    [InlineData("", true, false)]
    public void Only_web_store_and_plain_deep_link_addresses_may_be_opened(string url, bool isDeeplink, bool allowed) =>
        Assert.Equal(allowed, UrlOpener.IsAllowed(url, isDeeplink));
}
