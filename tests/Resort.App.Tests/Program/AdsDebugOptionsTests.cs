using Engine.Devices;
using Engine.Threading;
using Resort.App.Ads;
using Resort.App.Tests.Support;
using Vantrel.Utility;

namespace Resort.App.Tests.Program;

public sealed class AdsDebugOptionsTests : IDisposable
{
    private readonly SdkGame _game = new(presetConsent: true);

    public AdsDebugOptionsTests()
    {
        // The ad framework's waits continue on the engine's main-thread context, as in the program.
        MainThread.RecordMainThread();
        ThreadUtility.SetMainThreadId();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_Ads_category_lists_its_entries_and_each_unit_logged_its_missing_providers_once()
    {
        Assert.Equal(
            ["Prepare interstitial", "Show interstitial", "Prepare rewarded", "Show rewarded", "Ads status"],
            DebugOptions.Options.Where(o => o.Category == AdsDebugOptions.Category).Select(o => o.Name));
        Assert.Single(_game.Host.Logs.Messages, m => m.Contains("[Advertisements:InterstitialController:PrepareInternal] No providers were found.", StringComparison.Ordinal));
        Assert.Single(_game.Host.Logs.Messages, m => m.Contains("[Advertisements:RewardedController:PrepareInternal] No providers were found.", StringComparison.Ordinal));
    }

    [Fact]
    public void Ads_status_reports_both_units_and_Show_rewarded_a_failed_result_without_provider()
    {
        MainThread.RecordMainThread();
        Assert.True(DebugOptions.Invoke("Ads status", AdsDebugOptions.Category));
        Assert.True(DebugOptions.Invoke("Show rewarded", AdsDebugOptions.Category));
        _game.Host.Step(10);

        var notices = _game.Device.Notices.History;
        Assert.Contains("Interstitial: Default, ready False, showing False, selector FirstReadySelector, no providers", notices);
        Assert.Contains("Rewarded: Default, ready False, showing False, selector FirstReadySelector, no providers", notices);
        var shown = Assert.Single(notices, n => n.StartsWith("Show rewarded: ", StringComparison.Ordinal));
        Assert.Contains("WasSuccess: False", shown, StringComparison.Ordinal);
        Assert.EndsWith("Error: No provider available", shown, StringComparison.Ordinal);
        Assert.Contains(_game.Host.Logs.Messages, m => m == "[Ads] " + shown);
    }
}
