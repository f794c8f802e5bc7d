/*
 * Runs the attribution service in a headless engine with a simulated device, then compares its
 * public state, events and log lines with the SDK calls the device recorded. A typical test builds
 * a host from a configuration fragment and a device profile, starts it, attaches handlers, lets
 * consents and additional data arrive, and then reads the recording. Two steps stay apart
 * throughout: initialising the SDK, which does not wait for consent, and starting it, which needs
 * consents, gathered data and, if configured, a custom user id. Some tests send messages straight
 * to the listener object, or call the consent gate or configuration node without the service.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Platform.Device;
using TestSupport;
using Vantrel.Attribution;
using Vantrel.Attribution.AppsFlyer;
using Vantrel.Attribution.AppsFlyer.Configuration;
using Vantrel.Privacy;
using Vantrel.Tests.Support;
using static Vantrel.Tests.Support.ConsentRows;
using SdkAppsFlyer = Platform.Vendors.Attribution.AppsFlyer;

namespace Vantrel.Tests.Attribution;

public sealed class AttributionServiceTests
{
    /// <summary>
    /// The order counts: the start-up test splices this list into the full call sequence, and the
    /// connector test compares it element by element with the recorded calls. The last entry has no
    /// "purchaseConnector." prefix, so callers filter by membership in this list and not by prefix.
    /// </summary>
    private static readonly string[] PurchaseConnectorSetUp =
    [
        "purchaseConnector.init", "purchaseConnector.setStoreKitVersion", "purchaseConnector.setIsSandbox",
        "purchaseConnector.setAutoLogPurchaseRevenue", "purchaseConnector.setPurchaseRevenueValidationListeners",
        "purchaseConnector.build", "startObservingTransactions",
    ];

    /// <summary>
    /// Casts to the concrete class, so a host that resolves another provider fails here with an
    /// InvalidCastException instead of at a later assertion.
    /// </summary>
    private static AppsFlyerService Attribution(PrivacyHost host) => (AppsFlyerService)host.Service<IAttributionService>();

    /// <summary>
    /// Reads the recording afresh on each call, so a result taken before a further service call
    /// does not show what that call adds.
    /// </summary>
    private static IReadOnlyList<JsonObject> Records(PrivacyHost host) => host.Device.Attribution.Recorder.ReadAll();

    private static string[] Calls(PrivacyHost host) => Records(host).Select(r => (string)r["call"]!).ToArray();

    /// <summary>
    /// Throws when the call was not recorded, so using it also asserts that the call happened. With
    /// repeated calls the latest record wins.
    /// </summary>
    private static JsonObject Last(PrivacyHost host, string call) => Records(host).Last(r => (string)r["call"]! == call);

    /// <summary>
    /// The fragment lands behind a comma inside the inner object, so it must hold at least one JSON
    /// member and no outer braces. For example, "debugMode":true gives
    /// {"appsFlyer":{"devKey":"dev-key-placeholder","debugMode":true}}.
    /// </summary>
    private static string AppsFlyerNode(string fields) => $"{{\"appsFlyer\":{{\"devKey\":\"dev-key-placeholder\",{fields}}}}}";

    /// <summary>Lets the consents arrive (several hops between threads), waits for the additional data's worker-thread step and runs its callback.</summary>
    private static void SettleAndGather(PrivacyHost host)
    {
        host.Settle();
        // Gathering stays null until a start attempt gets past the consents. The bound of ten
        // rounds lets the cases that must not start fall through without failing, so callers have
        // to assert the started state themselves.
        for (var round = 0; round < 10 && Attribution(host).AdditionalData.Gathering is null; round++)
            host.Settle();
        // Blocks the test thread until the worker has finished, with a time limit so that a lost
        // hand-over fails with a message instead of hanging.
        if (Attribution(host).AdditionalData.Gathering is { } gathering)
            Assert.True(gathering.Wait(HeadlessHost.Patience), $"the additional data was never handed back in {HeadlessHost.Patience.TotalSeconds} s");
        // Has to follow the wait: the callback runs on engine frames, and stepping before the data
        // is ready would leave the start pending.
        host.Engine.Step(2);
    }

    /// <summary>
    /// The columns are the label, the consent node (null keeps the default configuration), limited
    /// ad tracking, and whether a start is expected. A denied advertising identifier still counts
    /// as an answer, so row two starts. In the last two rows one kind is configured but not asked
    /// for at start-up, which holds the start back.
    /// </summary>
    public static TheoryData<string, string?, bool, bool> ConsentRuns => new()
    {
        { "granted", null, false, true },
        { "denied (limited ad tracking)", null, true, true },
        { "advertising identifier never asked", Node((ConsentType.Legal, PlatformView, true), (ConsentType.AdvertisingIdentifier, DeviceView, false)), false, false },
        { "legal consent never asked", Node((ConsentType.Legal, PlatformView, false), (ConsentType.AdvertisingIdentifier, DeviceView, true)), false, false },
    };

    /// <summary>
    /// Initialisation is expected in all four rows, while the start, its event and the startSDK
    /// call must agree with each other: one each when the consents suffice, none otherwise.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConsentRuns))]
    public void The_provider_starts_once_every_consent_was_asked_and_the_advertising_identifier_answer_is_known(
        string state, string? consentNode, bool limitAdTracking, bool starts)
    {
        using var host = new PrivacyHost(consentNode, profile =>
        {
            // Preset returns a profile action, which is run first so that the limited ad tracking
            // value set after it is the one that stands.
            PrivacyHost.Preset(granted: true)(profile);
            profile.LimitAdTracking = limitAdTracking;
        });
        host.Start();
        var started = 0;
        // Attached before the consents settle, because the start they release raises the event
        // once and a later handler would count zero.
        Attribution(host).AttributionProviderStarted += () => started++;
        SettleAndGather(host);

        Assert.True(host.Device.Attribution.IsInitialized, state);
        Assert.Equal(starts, host.Device.Attribution.IsStarted);
        Assert.Equal(starts, Attribution(host).IsAttributionProviderStarted);
        Assert.Equal(starts ? 1 : 0, started);
        Assert.Equal(starts ? 1 : 0, Calls(host).Count(c => c == "startSDK"));
        // Expected in the starting rows too, since the first attempt comes before the consent
        // answers have arrived.
        Assert.True(host.LogsContain("AppsFlyerService :: StartAttributionProvider :: Waiting for consent"));
    }

    /// <summary>
    /// Denied and Unavailable pass just as Granted does, because the gate asks whether the answer
    /// is known and not whether it is positive. Unknown blocks even when all kinds were asked for,
    /// and a missing request blocks whatever the identifier's status is.
    /// </summary>
    [Theory]
    [InlineData(true, ConsentStatus.Granted, true)]
    [InlineData(true, ConsentStatus.Denied, true)]
    [InlineData(true, ConsentStatus.Unavailable, true)]
    [InlineData(true, ConsentStatus.Unknown, false)]
    [InlineData(false, ConsentStatus.Granted, false)]
    [InlineData(false, ConsentStatus.Unavailable, false)]
    public void The_consent_gate_needs_every_kind_asked_and_a_known_advertising_identifier_answer(bool askedForAll, ConsentStatus advertisingIdentifier, bool passes)
    {
        // The gate is a static method and needs no started service; the host is here to capture
        // its log.
        using var host = new PrivacyHost();

        Assert.Equal(passes, AppsFlyerService.HasRequiredConsents(askedForAll, advertisingIdentifier));
        // The configuration warning belongs to the passing Unavailable case. With askedForAll
        // false and the same status it must stay out of the log, as that gate is closed for
        // another reason.
        Assert.Equal(passes && advertisingIdentifier == ConsentStatus.Unavailable,
            host.LogsContain("AppsFlyerService :: HasRequiredConsents :: Advertising ID Consent Status Unavailable. Check Consent Service configuration AppsFlyer required Advertising Id consent for proper working."));
    }

    /// <summary>
    /// Walks the whole start-up path once, from initialisation over the gathered data to the SDK's
    /// conversion and deep link answers, and pins the order of the recorded calls.
    /// </summary>
    [Fact]
    public void Start_up_initialises_the_sdk_then_starts_it_with_the_additional_data_and_passes_on_its_answers()
    {
        using var host = new PrivacyHost(AppsFlyerNode("\"debugMode\":true"), PrivacyHost.Preset(granted: true));
        host.Start();
        var service = Attribution(host);
        var conversions = new List<IReadOnlyDictionary<string, object?>>();
        var deepLinkFailures = new List<string>();
        service.ConversionDataReceived += conversions.Add;
        service.DeepLinkDataFailed += deepLinkFailures.Add;
        SettleAndGather(host);
        // Gives the simulated SDK engine time after startSDK to deliver its conversion and deep
        // link answers, which the second half of the test checks.
        host.Engine.StepSeconds(1);

        // Compares the complete recording, so an extra, missing or moved call fails. Customer id
        // and additional data have to reach the SDK ahead of startSDK.
        Assert.Equal(
            (string[])["initSDK", "subscribeForDeepLink", "setIsDebug", "enableTCFDataCollection", .. PurchaseConnectorSetUp, "setCustomerUserId", "setAdditionalData", "startSDK"],
            Calls(host));
        var init = Last(host, "initSDK");
        // The recorder writes "(set)" in place of the key, and the raw file is searched further
        // down to show that the key itself is not in it.
        Assert.Equal("(set)", (string)init["devKey"]!);
        Assert.Equal(AppsFlyerListener.ObjectName, (string)init["listener"]!);
        Assert.Equal(Engine.App.Application.Identifier, (string)init["appId"]!);
        Assert.DoesNotContain("dev-key-placeholder", File.ReadAllText(host.Device.Attribution.Recorder.Path), StringComparison.Ordinal);
        Assert.True((bool)Last(host, "setIsDebug")["enabled"]!);
        Assert.True((bool)Last(host, "enableTCFDataCollection")["enabled"]!);
        Assert.Equal("(set)", (string)Last(host, "setCustomerUserId")["id"]!);
        var data = Last(host, "setAdditionalData")["data"]!.AsObject();
        Assert.Equal("8.1.0 IS", (string)data["ads"]!);
        Assert.Equal(SdkAppsFlyer.PluginVersion, (string)data["af"]!);
        Assert.Equal("1.0.0 pt", (string)data["cp"]!);
        // The count matches the three entries checked above (ads, af, cp), and the two spaces
        // after "Setting" are part of the logged text.
        Assert.True(host.LogsContain("AppsFlyerService :: SetAdditionalData :: Setting  '3' additional data parameters."));

        var conversion = Assert.Single(conversions);
        Assert.Equal("Organic", conversion["af_status"]);
        // The service keeps the very dictionary it hands to its subscribers, so event argument and
        // property are one instance.
        Assert.Same(conversion, service.ConversionData);
        Assert.Equal(ConversionStatus.Received, service.ConversionDataStatus);
        // The log names the keys only: the values can tell who the player is.
        Assert.True(host.LogsContain("OnConversionDataSuccess :: conversionData=af_status, is_first_launch"));
        Assert.False(host.LogsContain("Organic"));
        // With no deep link set in the profile, the simulated answer is "not found", and the
        // service reports that through its failure event rather than staying silent.
        Assert.Equal(["Deep link not found"], deepLinkFailures);
        Assert.Equal(DeepLinkStatus.NotFound, service.DeepLinkDataStatus);
        Assert.Equal(service.UniqueDeviceId, host.Device.Ids.AttributionId);
        Assert.NotEmpty(service.UniqueDeviceId);
    }

    /// <summary>
    /// The SDK's status picks the outcome, and its error code shows up in the ERROR row alone:
    /// TIMEOUT accompanies the first two rows without reaching the failure text. The double space
    /// before NETWORK belongs to the expected message.
    /// </summary>
    [Theory]
    [InlineData("FOUND", "TIMEOUT", null)]
    [InlineData("NOT_FOUND", "TIMEOUT", "Deep link not found")]
    [InlineData("ERROR", "NETWORK", "Deep link Error:  NETWORK")]
    public void Deep_link_answers_become_the_services_status_and_events(string status, string error, string? failure)
    {
        using var host = new PrivacyHost(configChanges: null, profile =>
        {
            PrivacyHost.Preset(granted: true)(profile);
            profile.Attribution.DeepLinkStatus = status;
            profile.Attribution.DeepLinkError = error;
            // The link is offered in all three rows, so the later check that DeepLinkData is null
            // shows that the service ignores a payload whose status is not FOUND.
            profile.Attribution.DeepLink = new JsonObject { ["deep_link_value"] = "beach" };
        });
        host.Start();
        var service = Attribution(host);
        var received = new List<IReadOnlyDictionary<string, object?>>();
        var failures = new List<string>();
        service.DeepLinkDataReceived += received.Add;
        service.DeepLinkDataFailed += failures.Add;
        SettleAndGather(host);
        host.Engine.StepSeconds(1);

        Assert.Equal(failure is null ? [] : [failure], failures);
        Assert.Equal(failure is null ? 1 : 0, received.Count);
        Assert.Equal(failure is null ? "beach" : null, service.DeepLinkData?["deep_link_value"]);
        var expected = status switch { "FOUND" => DeepLinkStatus.Found, "NOT_FOUND" => DeepLinkStatus.NotFound, _ => DeepLinkStatus.Error };
        Assert.Equal(expected, service.DeepLinkDataStatus);
    }

    /// <summary>
    /// Follows one service through four answers: an SDK error, text that cannot be parsed, valid
    /// data, and unreadable data again. The first two count as failures; the fourth does not,
    /// because by then there is earlier data to fall back on.
    /// </summary>
    [Fact]
    public void Conversion_failures_and_unreadable_conversion_data_fail_unless_earlier_data_is_kept()
    {
        using var host = new PrivacyHost(configChanges: null, profile =>
        {
            PrivacyHost.Preset(granted: true)(profile);
            profile.Attribution.ConversionError = "Server unreachable.";
        });
        host.Start();
        var service = Attribution(host);
        var received = new List<IReadOnlyDictionary<string, object?>>();
        var failures = new List<string>();
        service.ConversionDataReceived += received.Add;
        service.ConversionDataFailed += failures.Add;
        SettleAndGather(host);
        host.Engine.StepSeconds(1);
        Assert.Equal(["Server unreachable."], failures);
        Assert.Equal(ConversionStatus.Failed, service.ConversionDataStatus);

        // Addresses the listener object by name, and the handler has run by the time Send returns,
        // so no engine step is needed before the assertions.
        Messages.Send(AppsFlyerListener.ObjectName, "onConversionDataSuccess", "not a conversion");
        Assert.Equal(2, failures.Count);
        Assert.Empty(received);
        Assert.Null(service.ConversionData);
        Assert.True(host.LogsContain("AppsFlyerService :: OnConversionDataSuccess :: Exception while parsing conversion data="));

        Messages.Send(AppsFlyerListener.ObjectName, "onConversionDataSuccess", "{\"af_status\":\"Non-organic\"}");
        // An array holds no key and value pairs, so parsing fails. The failure count stays at 2,
        // and subscribers get the earlier dictionary a second time, hence the same instance at
        // both positions of the received list.
        Messages.Send(AppsFlyerListener.ObjectName, "onConversionDataSuccess", "[1,2]");

        Assert.Equal(2, failures.Count);
        Assert.Equal(2, received.Count);
        Assert.Same(received[0], received[1]);
        Assert.Equal("Non-organic", service.ConversionData!["af_status"]);
        Assert.Equal(ConversionStatus.Received, service.ConversionDataStatus);
    }

    /// <summary>
    /// Separates "start requested" from "started": while the data is being gathered the public flag
    /// is still false, yet a second request is already turned away.
    /// </summary>
    [Fact]
    public void A_start_request_while_the_additional_data_is_gathered_does_nothing_and_the_start_waits_for_the_data()
    {
        using var host = new PrivacyHost(AppsFlyerNode("\"startAutomatically\":false"), PrivacyHost.Preset(granted: true));
        // Settles the consents first, so that what holds back the two requests below is the
        // gathering and not a missing answer.
        host.StartAndSettle();
        var service = Attribution(host);
        Assert.False(host.Device.Attribution.IsStarted);

        service.StartAttributionProvider();
        service.StartAttributionProvider();

        Assert.False(service.IsAttributionProviderStarted);
        Assert.True(host.LogsContain("AppsFlyerService :: StartAttributionProvider :: already started"));
        SettleAndGather(host);
        Assert.True(service.IsAttributionProviderStarted);
        Assert.Equal(1, Calls(host).Count(c => c == "startSDK"));
    }

    /// <summary>
    /// With consents given and automatic start on, the missing custom user id alone holds the start
    /// back. Setting it releases the start, and an id set later goes to the SDK without a second
    /// start.
    /// </summary>
    [Fact]
    public void A_start_that_needs_the_custom_user_id_waits_for_it_and_registers_the_invite_link_before_starting()
    {
        using var host = new PrivacyHost(
            AppsFlyerNode("\"startRequiresCustomUserId\":true,\"userInviteAttribution\":true,\"oneLinkId\":\"ab12\""), PrivacyHost.Preset(granted: true));
        host.StartAndSettle();
        var service = Attribution(host);
        Assert.False(host.Device.Attribution.IsStarted);

        service.SetCustomUserId("player-7");
        SettleAndGather(host);
        service.SetCustomUserId("player-8");

        var calls = Calls(host);
        // Looks at the last five calls because the initialisation calls come before them. The
        // final setCustomerUserId is "player-8", which arrives after startSDK.
        Assert.Equal(["setCustomerUserId", "setAdditionalData", "setAppInviteOneLinkID", "startSDK", "setCustomerUserId"], calls[^5..]);
        // Two in total, both inside the tail above, so no customer id was sent during
        // initialisation, when there was none yet.
        Assert.Equal(2, calls.Count(c => c == "setCustomerUserId"));
        Assert.Equal("ab12", (string)Last(host, "setAppInviteOneLinkID")["oneLinkId"]!);
        Assert.True(service.IsAttributionProviderStarted);
        Assert.Single(host.Logs.Messages, m => m.Contains("StartAttributionProvider :: already started", StringComparison.Ordinal));
    }

    /// <summary>
    /// With the connector on, "google_play" and "invalid" produce no manual event, while the other
    /// listed stores do. With it off, the same "google_play" purchase has to be sent by hand, or it
    /// would not be recorded at all.
    /// </summary>
    [Theory]
    [InlineData(true, "invalid", false)]
    [InlineData(true, "google_play", false)]
    [InlineData(true, "amazon", true)]
    [InlineData(true, "samsung", true)]
    [InlineData(true, "huawei", true)]
    [InlineData(true, "xiaomi", true)]
    [InlineData(false, "google_play", true)]
    public void A_purchase_is_sent_by_hand_only_where_the_purchase_connector_does_not_log_it(bool usePurchaseConnector, string store, bool sent)
    {
        using var host = new PrivacyHost(AppsFlyerNode($"\"usePurchaseConnector\":{(usePurchaseConnector ? "true" : "false")},\"storeVariant\":\"{store}\""));
        host.Start();
        var previous = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so an amount formatted with the current
        // culture would come out as "0,99". The expected "0.99" shows that formatting ignores the
        // culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Attribution(host).TrackPurchase(0.99, "EUR", "gems_small");
        }
        finally
        {
            // Restored in a finally block because the culture outlives the call and would
            // otherwise affect code that runs afterwards in the same context.
            CultureInfo.CurrentCulture = previous;
        }

        var purchases = Records(host).Where(r => (string)r["call"]! == "sendEvent").ToArray();
        Assert.Equal(sent ? 1 : 0, purchases.Length);
        if (!sent) return;
        Assert.Equal("af_purchase", (string)purchases[0]["event"]!);
        // Compares the exact JSON text, so member order counts as well. The values are strings,
        // and the quantity "1" is added by the service, since the caller does not pass one.
        Assert.Equal("""{"af_currency":"EUR","af_revenue":"0.99","af_quantity":"1","af_content_id":"gems_small"}""", purchases[0]["values"]!.ToJsonString());
    }

    /// <summary>
    /// Unlike the plain purchase, these calls do not depend on the store or the connector, and they
    /// reach the SDK although it was not started. An event without parameters is sent with an empty
    /// object.
    /// </summary>
    [Fact]
    public void Custom_purchases_and_events_are_always_sent_as_given()
    {
        using var host = new PrivacyHost(AppsFlyerNode("\"startAutomatically\":false"));
        host.Start();
        var service = Attribution(host);

        service.TrackCustomPurchase(4.5, "USD", "starter_pack", "shop");
        service.SendEvent("tutorial_done");
        service.SendEvent("level_up", new Dictionary<string, string> { ["level"] = "3" });

        // Folds each event into "name json", so that one comparison covers order, names and
        // values.
        var events = Records(host).Where(r => (string)r["call"]! == "sendEvent").Select(r => (string)r["event"]! + " " + r["values"]!.ToJsonString()).ToArray();
        Assert.Equal(
        [
            """af_custom_purchase {"af_currency":"USD","af_revenue":"4.5","af_quantity":"1","af_content_id":"starter_pack","purchase_source":"shop"}""",
            "tutorial_done {}",
            """level_up {"level":"3"}""",
        ], events);
        Assert.False(host.Device.Attribution.IsStarted);
    }

    /// <summary>
    /// Null marks the rows that must not be logged. The value given by number, 9, is treated like
    /// Other: it is dropped with a log line rather than sent under some network.
    /// </summary>
    [Theory]
    [InlineData(AdRevenueMediation.UnityLevelPlay, 2)]
    [InlineData(AdRevenueMediation.AppLovinMax, 3)]
    [InlineData(AdRevenueMediation.Custom, 13)]
    [InlineData(AdRevenueMediation.Direct, 14)]
    [InlineData(AdRevenueMediation.Other, null)]
    [InlineData((AdRevenueMediation)9, null)]
    public void Ad_revenue_is_logged_with_the_sdks_mediation_network_and_never_for_other_mediations(AdRevenueMediation mediation, int? network)
    {
        using var host = new PrivacyHost(AppsFlyerNode("\"startAutomatically\":false"));
        host.Start();

        Attribution(host).LogAdRevenue("ironsource", mediation, 0.0125, "USD", new Dictionary<string, string> { ["ad_unit"] = "rewarded" });

        var logged = Records(host).Where(r => (string)r["call"]! == "logAdRevenue").ToArray();
        Assert.Equal(network is null, host.LogsContain("AppsFlyerService :: LogAdRevenue :: AppsFlyer will not log ad revenue for mediation type other."));
        if (network is null)
        {
            Assert.Empty(logged);
            return;
        }

        var record = Assert.Single(logged);
        Assert.Equal(network, (int)record["mediationNetwork"]!);
        Assert.Equal("ironsource", (string)record["monetizationNetwork"]!);
        Assert.Equal("USD", (string)record["currency"]!);
        Assert.Equal("0.0125", (string)record["revenue"]!);
        Assert.Equal("""{"ad_unit":"rewarded"}""", record["parameters"]!.ToJsonString());
    }

    /// <summary>
    /// An empty expected line marks the row in which the connector is set up. The other rows name
    /// the reason for leaving it out: a missing billing library or the switch in the configuration.
    /// </summary>
    [Theory]
    [InlineData(true, true, "")]
    [InlineData(true, false, "AppsFlyerService :: InitAppsFlyerPurchaseConnector :: BillingClientStateListener Not Exist, tracking In App Purchases will not be possible.")]
    [InlineData(false, true, "AppsFlyerService :: InitAppsFlyerPurchaseConnector :: Purchase Connector will not be initialized, because Purchase Connector is turned off in Config Node.")]
    public void The_purchase_connector_is_set_up_only_when_switched_on_and_the_billing_library_is_there(bool usePurchaseConnector, bool billingLibrary, string line)
    {
        using var host = new PrivacyHost(
            AppsFlyerNode($"\"startAutomatically\":false,\"usePurchaseConnector\":{(usePurchaseConnector ? "true" : "false")}"),
            profile => profile.BillingLibrary = billingLibrary);
        host.Start();

        // Filtering keeps the recorded order and drops unrelated initialisation calls, so the
        // comparison checks the connector's sequence alone.
        var connectorCalls = Calls(host).Where(c => PurchaseConnectorSetUp.Contains(c)).ToArray();
        Assert.Equal(line.Length == 0 ? PurchaseConnectorSetUp : [], connectorCalls);
        Assert.Equal(line.Length == 0, host.Device.Attribution.IsPurchaseConnectorObserving);
        if (line.Length > 0) Assert.True(host.LogsContain(line));
    }

    /// <summary>
    /// Null is accepted and treated like an empty dictionary: both calls log one line each and
    /// return without reaching the SDK.
    /// </summary>
    [Fact]
    public void Additional_data_that_is_empty_is_not_passed_on()
    {
        // Automatic start is off so that the service does not record a setAdditionalData call of
        // its own.
        using var host = new PrivacyHost(AppsFlyerNode("\"startAutomatically\":false"));
        host.Start();

        Attribution(host).SetAdditionalData(new Dictionary<string, string>());
        Attribution(host).SetAdditionalData(null);

        Assert.DoesNotContain("setAdditionalData", Calls(host));
        Assert.Equal(2, host.Logs.Messages.Count(m => m.Contains("AppsFlyerService :: SetAdditionalData :: Additional data is empty.", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The SDK's started state outlives the service's deinitialisation. The second round therefore
    /// repeats initSDK but must find the SDK running and skip startSDK.
    /// </summary>
    [Fact]
    public void A_new_initialisation_initialises_the_sdk_again_but_never_starts_it_twice()
    {
        using var host = new PrivacyHost(configChanges: null, PrivacyHost.Preset(granted: true));
        host.Start();
        SettleAndGather(host);
        var service = Attribution(host);
        Assert.True(host.Device.Attribution.IsStarted);

        ((ICoreServiceBase)service).Deinitialize();
        ((ICoreServiceBase)service).Initialize();
        SettleAndGather(host);

        Assert.Equal(2, Calls(host).Count(c => c == "initSDK"));
        Assert.Equal(1, Calls(host).Count(c => c == "startSDK"));
        Assert.True(host.LogsContain("AppsFlyerService :: StartAttributionProvider :: already started"));
        // Messages reach the listener by object name, so a second initialisation must not leave
        // two listener objects behind.
        Assert.Single(EngineObject.FindObjectsOfType<AppsFlyerListener>());
    }

    /// <summary>
    /// The id is checked only while invite attribution is on: null fails, as do three and five
    /// characters, and four pass. With the feature off, a null id is valid.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, null, false)]
    [InlineData(true, "abc", false)]
    [InlineData(true, "abcde", false)]
    [InlineData(true, "ab12", true)]
    public void The_invite_link_id_must_have_four_characters_when_invite_attribution_is_on(bool userInviteAttribution, string? oneLinkId, bool valid)
    {
        using var host = new PrivacyHost();
        var node = new AppsFlyerConfigNode { userInviteAttribution = userInviteAttribution, oneLinkId = oneLinkId };

        Assert.Equal(valid, node.IsValid());
        // The two messages exclude each other: a missing id logs the first, one of the wrong
        // length logs the second, and a valid node logs neither.
        Assert.Equal(!valid && oneLinkId is null, host.LogsContain("AppsFlyerConfigNode :: IsValid :: one link ID is empty."));
        Assert.Equal(!valid && oneLinkId is not null, host.LogsContain("AppsFlyerConfigNode :: IsValid :: one link ID didn't contain the correct format, and should have 4 characters."));
    }
}
