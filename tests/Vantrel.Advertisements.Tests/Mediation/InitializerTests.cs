/*
 * Verifies how LevelPlayInitializer brings up the mediation SDK: which consent calls precede the
 * start, what holds the start back, and how callbacks, impressions and the ad-quality journey
 * follow from it. Services are registered on the host before EnsureIronSourceIsInitialized is
 * called, then Settle lets simulated time pass. The host's journal records the SDK calls in order,
 * and most assertions compare filtered parts of it. The initializer's state is static, so every
 * test relies on the host field created for it.
 */
using Vantrel.Advertisements.Mediation;
using Vantrel.Advertisements.Tests.Support;
using Vantrel.Advertisements.UserJourney.LevelPlay.Android;
using Vantrel.Privacy;

namespace Vantrel.Advertisements.Tests.Mediation;

public sealed class InitializerTests : IDisposable
{
    /// <summary>
    /// The start takes 0.1 s, so the Settle(0.2) calls below are long enough for an unblocked start
    /// to complete. A missing Init after one therefore means that the start was held.
    /// </summary>
    private const string Network = """{ "start": { "delaySeconds": 0.1 }, "adUnits": { "no-revenue": { "loadDelaySeconds": 0 }, "reef-paid": { "loadDelaySeconds": 0, "revenue": 0.004 } } }""";
    /// <summary>
    /// Names used to filter the journal; entries carry their arguments after the name and come back
    /// in call order, not in the order listed here.
    /// </summary>
    private static readonly string[] ConsentCalls = ["AdSettings.setDataProcessingOptions", "SetMetaData", "SetConsent", "SetAdaptersDebug", "Init"];

    private readonly MediationHost host = new(Network);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// In these rows the start goes ahead once AdvertisingId is known and Legal is either known or
    /// has been asked. Row three starts with Legal still Unknown because it was asked; row four is
    /// held because it was not; row five is held by the unknown AdvertisingId. Consent is true only
    /// when both are Granted, and do_not_sell is its opposite. The debug and test-suite calls are
    /// made even when the start is held.
    /// </summary>
    public static TheoryData<ConsentStatus, ConsentStatus, bool, string[]> Gates => new()
    {
        { ConsentStatus.Granted, ConsentStatus.Granted, true, ["AdSettings.setDataProcessingOptions", "SetMetaData do_not_sell=false", "SetConsent true", "SetAdaptersDebug", "SetMetaData is_test_suite=enable", "Init userId=(set)"] },
        { ConsentStatus.Granted, ConsentStatus.Denied, false, ["SetMetaData do_not_sell=true", "SetConsent false", "SetAdaptersDebug", "SetMetaData is_test_suite=enable", "Init userId=(set)"] },
        { ConsentStatus.Denied, ConsentStatus.Unknown, true, ["SetMetaData do_not_sell=true", "SetConsent false", "SetAdaptersDebug", "SetMetaData is_test_suite=enable", "Init userId=(set)"] },
        { ConsentStatus.Granted, ConsentStatus.Unknown, false, ["SetAdaptersDebug", "SetMetaData is_test_suite=enable"] },
        { ConsentStatus.Unknown, ConsentStatus.Granted, true, ["SetAdaptersDebug", "SetMetaData is_test_suite=enable"] },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_consent_gate_hands_the_decision_to_the_sdk_before_the_start_or_holds_the_start(ConsentStatus advertisingId, ConsentStatus legal, bool legalAsked, string[] calls)
    {
        host.Add<IConsentService, FakeConsentService>(new FakeConsentService { AdvertisingId = advertisingId, Legal = legal, LegalAsked = legalAsked });
        // Attribution is already started, so consent is the only thing that can hold the start in
        // these rows.
        host.Add<Vantrel.Attribution.IAttributionService, FakeAttributionService>(Started());

        LevelPlayInitializer.EnsureIronSourceIsInitialized(null);
        host.Settle(0.2);

        Assert.Equal(calls, host.Journal(ConsentCalls));
        // The last expected entry is Init exactly in the rows that start, so it also tells whether
        // IsInitialized should be true.
        Assert.Equal(calls[^1].StartsWith("Init", StringComparison.Ordinal), LevelPlayInitializer.IsInitialized);
    }

    [Fact]
    public void Without_consent_or_attribution_services_the_sdk_starts_refused_and_without_a_user_id()
    {
        LevelPlayInitializer.EnsureIronSourceIsInitialized(null);
        host.Settle(0.2);

        // Missing services do not block the start. Missing consent counts as a refusal, and
        // without attribution there is no id to pass on.
        Assert.Equal(["SetMetaData do_not_sell=true", "SetConsent false", "SetAdaptersDebug", "SetMetaData is_test_suite=enable", "Init userId=(none)"], host.Journal(ConsentCalls));
        Assert.True(LevelPlayInitializer.IsInitialized);
    }

    [Fact]
    public void The_start_waits_for_the_attribution_and_the_legal_answer_in_either_order()
    {
        var consent = host.Add<IConsentService, FakeConsentService>(new FakeConsentService { AdvertisingId = ConsentStatus.Granted });
        var attribution = host.Add<Vantrel.Attribution.IAttributionService, FakeAttributionService>(new FakeAttributionService());
        LevelPlayInitializer.EnsureIronSourceIsInitialized(null);
        host.Settle(0.2);
        // Attribution alone is not enough: the start is still held because the legal question is
        // open.
        attribution.Start();
        host.Settle(0.2);
        Assert.Empty(host.Journal("Init"));

        // Set before FailAsk, so that whatever reacts to the failure already finds the question
        // asked. A failed ask counts as an answer and releases the start.
        consent.LegalAsked = true;
        consent.FailAsk();
        host.Settle(0.2);

        Assert.Equal(["Init userId=(set)"], host.Journal("Init"));
        Assert.True(LevelPlayInitializer.IsInitialized);
    }

    [Fact]
    public void Both_consent_kinds_changing_to_the_same_decision_send_it_once()
    {
        var consent = host.Add<IConsentService, FakeConsentService>(new FakeConsentService { AdvertisingId = ConsentStatus.Granted, Legal = ConsentStatus.Granted });
        LevelPlayInitializer.EnsureIronSourceIsInitialized(null);
        host.Settle(0.2);

        // The decision was already sent before the start and neither announcement alters it, so
        // nothing new may reach the SDK.
        consent.Change(ConsentType.AdvertisingIdentifier);
        consent.Change(ConsentType.Legal);

        Assert.Equal(["SetConsent true"], host.Journal("SetConsent"));
        // SetMetaData also carries the is_test_suite entry, which has to be filtered out before
        // counting.
        Assert.Equal(["SetMetaData do_not_sell=false"], host.Journal("SetMetaData").Where(c => c.Contains("do_not_sell", StringComparison.Ordinal)));
    }

    [Fact]
    public void Later_consent_changes_withdrawal_included_reach_the_sdk_through_handlers_subscribed_once_without_a_second_start()
    {
        var consent = host.Add<IConsentService, FakeConsentService>(new FakeConsentService { AdvertisingId = ConsentStatus.Granted, Legal = ConsentStatus.Granted });
        LevelPlayInitializer.EnsureIronSourceIsInitialized(null);
        host.Settle(0.2);

        consent.Legal = ConsentStatus.Denied;
        consent.Change(ConsentType.Legal);
        // The decision is still a refusal at this point, so this announcement must not add another
        // SetConsent entry.
        consent.Change(ConsentType.None);
        consent.Legal = ConsentStatus.Granted;
        // Legal is what changed, but the other kind is announced. The expected true shows that the
        // decision is worked out from both statuses whichever kind is reported.
        consent.Change(ConsentType.AdvertisingIdentifier);

        // One subscription per consent kind handled; a higher number would mean that handlers were
        // added again.
        Assert.Equal(2, consent.Subscribers);
        Assert.Equal(["SetConsent true", "SetConsent false", "SetConsent true"], host.Journal("SetConsent"));
        Assert.Single(host.Journal("Init"));
        Assert.True(LevelPlayInitializer.ConsentGranted);
    }

    [Fact]
    public void Queued_callbacks_run_once_in_call_order_on_success_and_a_caller_after_it_runs_at_once()
    {
        var order = new List<string>();
        LevelPlayInitializer.EnsureIronSourceIsInitialized(() => order.Add("first"));
        LevelPlayInitializer.EnsureIronSourceIsInitialized(() => order.Add("second"));
        Assert.Empty(order);
        host.Settle(0.2);
        // No Settle follows, so "after" can be in the list only if the callback ran inside this
        // call.
        LevelPlayInitializer.EnsureIronSourceIsInitialized(() => order.Add("after"));

        Assert.Equal(["first", "second", "after"], order);
        Assert.Single(host.Journal("Init"));
    }

    [Fact]
    public void An_impression_becomes_an_ad_service_impression_with_revenue_0_when_the_network_gives_none()
    {
        // Registered before the SDK starts and subscribed before the ad is shown, so the
        // impression has somewhere to go.
        var service = host.Add<IAdvertisementsService, AdvertisementsService>(new AdvertisementsService());
        var impressions = new List<IAdImpressionInfo>();
        service.AdImpression += impressions.Add;
        host.StartSdk();
        var ad = new Platform.Vendors.Mediation.LevelPlayInterstitialAd("no-revenue");
        ad.LoadAd();
        host.Settle(0.1);
        ad.ShowAd("level_end");
        host.Settle();

        var impression = Assert.Single(impressions);
        // The unit has no revenue in the Network JSON, and the event turns that absence into 0.0,
        // so listeners get a plain number.
        Assert.Equal(("LevelPlay", "level_end", 0.0, "interstitial", "no-revenue"), (impression.Mediation, impression.Placement, impression.Revenue, impression.AdFormat, impression.AdUnitId));
    }

    /// <summary>
    /// Unlike the event, the log line leaves a missing revenue blank, so the first expected text
    /// ends in a space that must be kept.
    /// </summary>
    [Theory]
    [InlineData("no-revenue", "[LevelPlay] Impression data ready interstitial test_network no-revenue whales revenue ")]
    [InlineData("reef-paid", "[LevelPlay] Impression data ready interstitial test_network reef-paid whales revenue 0.004")]
    public void An_impression_is_logged_with_its_format_network_ad_unit_segment_and_revenue(string adUnit, string line)
    {
        Platform.Vendors.Mediation.LevelPlay.SetSegment(new Platform.Vendors.Mediation.LevelPlaySegment { SegmentName = "whales" });
        host.StartSdk();
        var ad = new Platform.Vendors.Mediation.LevelPlayInterstitialAd(adUnit);
        ad.LoadAd();
        host.Settle(0.1);
        ad.ShowAd("level_end");
        host.Settle();

        Assert.Equal(line, Assert.Single(host.Engine.Logs.Messages, m => m.StartsWith("[LevelPlay] Impression data ready", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ad_quality_journey_starts_just_before_the_sdk_with_the_attribution_device_id_and_its_failure_does_not_stop_the_start(bool companionInstalled)
    {
        var attribution = host.Add<Vantrel.Attribution.IAttributionService, FakeAttributionService>(new FakeAttributionService { UniqueDeviceId = "device-42" });
        var journey = new AndroidLevelPlayUserJourneyService();
        host.Add<Vantrel.Advertisements.UserJourney.LevelPlay.LevelPlayUserJourneyService, AndroidLevelPlayUserJourneyService>(journey);
        attribution.Start();
        // Removing the Java class makes the ad-quality start fail, as on a build without that
        // companion library.
        if (!companionInstalled)
            Engine.Android.AndroidClassRegistry.Unregister("com.ironsource.adqualitysdk.sdk.IronSourceAdQuality");

        LevelPlayInitializer.EnsureIronSourceIsInitialized(null);
        host.Settle(0.2);

        // Only the first word of each entry is compared, which checks the order without depending
        // on arguments.
        Assert.Equal(companionInstalled ? ["AdQuality.initialize", "Init"] : ["Init"], host.Journal("AdQuality.initialize", "Init").Select(c => c.Split(' ')[0]));
        // The service receives the id in both cases; only the device side below stays null when
        // the class is missing.
        Assert.Equal("device-42", journey.UserId);
        Assert.Equal(companionInstalled ? "device-42" : null, host.Device.Mediation.AdQualityUserId);
        Assert.Equal(!companionInstalled, host.Logged("[LevelPlay] The ad-quality start failed, the mediation starts without it"));
        Assert.True(LevelPlayInitializer.IsInitialized);
    }

    private static FakeAttributionService Started()
    {
        var attribution = new FakeAttributionService();
        attribution.Start();
        return attribution;
    }
}
