using Engine.Devices;
using Engine.Threading;
using Platform.Android.CrossPromotion;
using Resort.App.CrossPromo;
using Resort.App.Tests.Support;
using Vantrel.CrossPromo;
using Vantrel.CrossPromo.Tests.Support;
using Core = Vantrel.Core;

namespace Resort.App.Tests.CrossPromo;

public sealed class HouseAdDebugOptionsTests : IDisposable
{
    private readonly DemoServerProcess _server = new();
    private readonly SdkGame _game;

    public HouseAdDebugOptionsTests() => _game = new SdkGame(presetConsent: true, new Uri(_server.Url));

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Runs the test body and its frames on the engine's main-thread context, as the program's loop does. Called
    /// first in each test: the runner's own context is current in a test body, and it waits at the end of the test
    /// for the work begun under it, such as a shown ad's waits, which end only in later frames.
    /// </summary>
    private static void EnterEngineContext() => MainThread.RecordMainThread();

    private IReadOnlyList<string> Notices => _game.Device.Notices.History;

    private static bool Ready(AdUnit unit) => Core.GetService<CrossPromoService>()?.IsAdAvailable(unit, HouseAdDebugOptions.Placement) == true;

    private bool Noticed(string start) => Notices.Any(n => n.StartsWith(start, StringComparison.Ordinal));

    private string SeenNotices() => "notices " + string.Join(" | ", Notices);

    private void WaitForNotice(string start) => _game.WaitUntil($"the notice \"{start}\"", () => Noticed(start), SeenNotices);

    private int Tracked(string kind) => _server.Lines().Count(l => l.Contains("/track/" + kind, StringComparison.Ordinal));

    private void Show(string option, AdUnit unit)
    {
        _game.WaitUntil($"a house ad of {unit} to be ready", () => Ready(unit));
        Assert.True(DebugOptions.Invoke(option, CrossPromoDebugOptions.Category));
        WaitForNotice(option + ": shown ");
    }

    [Fact]
    public void Show_house_interstitial_draws_the_page_its_button_sends_the_click_and_its_close_ends_the_ad()
    {
        EnterEngineContext();
        Show(HouseAdDebugOptions.ShowInterstitialOption, AdUnit.Interstitial);
        Assert.NotNull(_game.Device.WebViews.OpenPanel(HouseAdKind.Interstitial));
        // The impression reaches the demo server, which prints it.
        _game.WaitUntil("the impression at the demo server", () => Tracked("impression") > 0, () => "the server's lines " + string.Join(" | ", _server.Lines()));
        _game.Ui.Click(HouseAdPanel.InstallButtonName);
        _game.WaitUntil("the click and the store", () => Noticed("Show house interstitial: clicked ") && Noticed("Would open "), SeenNotices);
        // The server runs in its own process: its log lines come in their own time, not with the store notice.
        _game.WaitUntil("the server's log of the click", () => Tracked("click") > 0,
            () => $"server lines: {string.Join(" | ", _server.Lines().Where(l => l.Contains("/track/", StringComparison.Ordinal)))}");
        _game.Ui.Click(HouseAdPanel.CloseButtonName);

        WaitForNotice("Show house interstitial: hidden ");
        Assert.Null(_game.Device.WebViews.OpenPanel(HouseAdKind.Interstitial));
    }

    [Theory]
    [InlineData(5.3f, "True")]
    [InlineData(1f, "False")]
    public void Show_house_rewarded_rewards_only_a_page_closed_after_its_countdown(float watched, string rewarded)
    {
        EnterEngineContext();
        Show(HouseAdDebugOptions.ShowRewardedOption, AdUnit.Rewarded);

        _game.Host.StepSeconds(watched);
        _game.Ui.Click(HouseAdPanel.CloseButtonName);

        WaitForNotice("Show house rewarded: hidden ");
        Assert.Contains("Show house rewarded: closed, rewarded " + rewarded, Notices);
    }

    [Fact]
    public void Show_house_banner_puts_the_strip_up_and_hide_house_banner_takes_it_down()
    {
        EnterEngineContext();
        Assert.True(DebugOptions.Invoke(HouseAdDebugOptions.HideBannerOption, CrossPromoDebugOptions.Category));
        Assert.Contains("Hide house banner: no house banner is shown", Notices);

        Show(HouseAdDebugOptions.ShowBannerOption, AdUnit.Banner);
        Assert.True(_game.Device.WebViews.OpenPanel(HouseAdKind.Banner)!.GameObject.ActiveSelf);
        Assert.True(DebugOptions.Invoke(HouseAdDebugOptions.HideBannerOption, CrossPromoDebugOptions.Category));

        WaitForNotice("Show house banner: hidden ");
        Assert.False(_game.Device.WebViews.OpenPanel(HouseAdKind.Banner)!.GameObject.ActiveSelf);
    }
}
