/*
 * Shows a rewarded test ad over the island, closes it with a click and checks both the pixels and
 * the order of the ad's events. The ad unit's behaviour comes from a network file that the
 * callback given to IslandWindow writes into the data directory, with no load delay and a
 * countdown of one second.
 */
using Engine;
using Platform.Device;
using Platform.Tests.Support;
using Platform.Vendors.Mediation;
using TestSupport;
using WindowTestSupport;

namespace Platform.Tests.Window;

public sealed class MediationAdWindowTests
{
    private static readonly Color Backdrop = Color.FromHex("#14202E");

    [WindowFact]
    public void The_test_ad_covers_the_island_and_a_click_on_close_takes_it_away()
    {
        using var engine = new HeadlessHost();
        using var window = new IslandWindow(engine, "Test ad", dataDirectory => File.WriteAllText(Path.Combine(dataDirectory, DeviceFiles.MediationNetwork),
            """{ "start": { "delaySeconds": 0 }, "adUnits": { "window-ad": { "loadDelaySeconds": 0, "revenue": 0.01, "countdownSeconds": 1 } } }"""));
        var island = window.Capture("island.png");
        var events = new List<string>();
        LevelPlay.Init("key");
        engine.Step();
        var ad = new LevelPlayRewardedAd("window-ad");
        ad.OnAdDisplayed += _ => events.Add("displayed");
        ad.OnAdRewarded += (_, _) => events.Add("rewarded");
        ad.OnAdClosed += _ => events.Add("closed");
        ad.LoadAd();
        engine.Step(2);

        ad.ShowAd("window");
        // 1.2 s outlasts the one-second countdown before the close button is clicked; the final
        // list then requires the reward to precede the close.
        engine.StepSeconds(1.2f);
        var shown = window.Capture("ad.png");

        Assert.False(island.IsNear(40, 480, Backdrop, 12), "the island itself is not the ad's colour");
        Assert.True(shown.IsNear(40, 480, Backdrop, 12), shown.Describe(40, 480));
        new UiDriver(engine).Click(MediationAdView.CloseButtonName);
        var after = window.Capture("after.png");
        Assert.False(after.IsNear(40, 480, Backdrop, 12), "the ad closed");
        Assert.Equal(["displayed", "rewarded", "closed"], events);
    }
}
