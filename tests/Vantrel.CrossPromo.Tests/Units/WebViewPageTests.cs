/*
 * Covers the border between house ads and the device's web view: which pages may be opened, how
 * events come back, and how a file path is written as an address. The first test fills a unit with
 * a page outside the asset cache and expects the show to fail before a panel opens. The second
 * raises a callback on a foreign thread and expects it on the main thread a frame later.
 */
using Engine.Threading;
using Platform.Android.CrossPromotion;
using Platform.Device;
using Vantrel.CrossPromo.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.CrossPromo.Tests.Units;

public sealed class WebViewPageTests
{
    /// <summary>
    /// The unresolved case passes a path that still begins with the cache directory and leaves it
    /// through "..", so comparing the raw text would accept it. The sibling case has a directory
    /// name that merely starts like "Temp", which a prefix comparison without a separator could
    /// mistake for the cache.
    /// </summary>
    [Theory]
    [InlineData(AdUnit.Banner, "../outside.html", true)]
    [InlineData(AdUnit.Interstitial, "../outside.html", true)]
    [InlineData(AdUnit.Rewarded, "../outside.html", false)]
    [InlineData(AdUnit.Interstitial, "../Temp-sibling/outside.html", true)]
    public void A_page_outside_the_asset_cache_never_reaches_a_web_view(AdUnit unit, string relative, bool resolved)
    {
        using var units = new UnitHost();
        // Inside the data directory, which the device itself would read, but not a downloaded file.
        var path = Path.Combine(HouseAdFiles.CacheDirectory, relative);
        // The file really exists, so the refusal cannot come from a missing page.
        var file = HouseAdFiles.Write(Path.GetFileName(path), System.Text.Encoding.UTF8.GetBytes(HouseAdFiles.Page("Outside")), Path.GetDirectoryName(Path.GetFullPath(path)));
        units.Fill(unit, HouseAdFiles.Entry("reef", pagePath: resolved ? file : path));
        var ad = Assert.IsAssignableFrom<IAd>(units.Service.GetAd(unit, "default"));
        var failed = 0;
        ad.ShowFailed += () => failed++;

        ad.Show();
        units.Settle();

        Assert.Equal(1, failed);
        Assert.Contains(units.Host.Engine.Logs.Messages, m => m.StartsWith("[CP] Refused to show ", StringComparison.Ordinal) && m.EndsWith(" is not a file of the asset cache.", StringComparison.Ordinal));
        var kind = unit switch { AdUnit.Banner => HouseAdKind.Banner, AdUnit.Interstitial => HouseAdKind.Interstitial, _ => HouseAdKind.Rewarded };
        Assert.Null(SimulatedDevice.Current!.WebViews.OpenPanel(kind));
        Assert.False(units.Service.IsFullscreenAdCurrentlyDisplayed());
    }

    [Fact]
    public void The_listener_hands_an_event_from_the_devices_thread_to_the_main_thread_unchanged()
    {
        using var units = new UnitHost();
        var received = new List<(string AdId, string EventId, string Data, bool OnMain)>();
        var handler = new AndroidCallbackHandler((adId, eventId, data) => received.Add((adId, eventId, data, ThreadUtility.IsMainThread && MainThread.IsMainThread)));

        // A thread of its own: a task waited for could run inline on the main thread.
        var device = new Thread(() => handler.Invoke("OnAdEventReceived", "ad-1", "hidden", "{\"x\": 1}"));
        device.Start();
        device.Join();
        // The device's thread has finished, yet nothing has arrived: the event waits for the main
        // thread's next frame.
        Assert.Empty(received);
        units.Settle(1);

        Assert.Equal([("ad-1", "hidden", "{\"x\": 1}", true)], received);
        Assert.Equal("com.kestrom.crosspromotion.WebViewAdEventListener", handler.InterfaceName);
    }

    /// <summary>
    /// A bare "#" would start a fragment and a bare "%" an escape, so "100%#1.png" has to become
    /// "100%25%231.png". The slashes stay as they are.
    /// </summary>
    [Theory]
    [InlineData("/data/Temp/reef.png", "file:///data/Temp/reef.png")]
    [InlineData("/data/Temp/reef art.png", "file:///data/Temp/reef%20art.png")]
    [InlineData("/data/Temp/100%#1.png", "file:///data/Temp/100%25%231.png")]
    public void A_creative_path_becomes_an_escaped_file_uri(string path, string uri) => Assert.Equal(uri, WebViewPage.FileUri(path));
}
