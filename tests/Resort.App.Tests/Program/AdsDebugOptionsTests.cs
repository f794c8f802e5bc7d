using System.Text.Json.Nodes;
using Engine.Devices;
using Platform.Device;
using Engine.Threading;
using Resort.App.Ads;
using Resort.App.Tests.Support;
using Vantrel;
using Vantrel.BusinessLogic;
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
            ["Prepare interstitial", "Show interstitial", "Prepare rewarded", "Show rewarded", "Ads status", "Track a test impression", "Track a test purchase"],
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

    [Fact]
    public void The_revenue_entries_book_test_impressions_and_a_test_purchase_into_the_business_logic_and_analytics()
    {
        // The runner may resume the test body on another thread than the constructor's; the debug options run on the main thread.
        MainThread.RecordMainThread();
        ThreadUtility.SetMainThreadId();
        Assert.True(DebugOptions.Invoke(RevenueDebugOptions.TrackImpression, AdsDebugOptions.Category));
        Assert.True(DebugOptions.Invoke(RevenueDebugOptions.TrackImpression, AdsDebugOptions.Category));
        Assert.True(DebugOptions.Invoke(RevenueDebugOptions.TrackPurchase, AdsDebugOptions.Category));
        _game.Settle();

        var notices = _game.Device.Notices.History;
        Assert.Contains("Tracked a test impression of 0.06 USD; lifetime ad revenue 0.12 USD", notices);
        Assert.Contains(notices, n => n.StartsWith("Tracked a test purchase; purchase made True, last purchase ", StringComparison.Ordinal));
        var events = _game.FileLines(DeviceFiles.Analytics).Select(line => JsonNode.Parse(line)!.AsObject())
            .Where(record => (string?)record["type"] == "event").Select(record => (string)record["name"]!).ToList();
        Assert.Equal(2, events.Count(name => name == "ad_impression"));
        Assert.Single(events, name => name == "ad_revenue_over_0_1");
        Assert.True(Core.GetService<BusinessLogicService>()!.PurchaseStatus!.WasPurchaseMade);
    }
}
