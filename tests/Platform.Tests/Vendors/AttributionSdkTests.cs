/*
 * Drives the attribution SDK calls against the simulated device and checks what reaches a listener
 * and what the device records. The device profile chooses the answers, and Settle steps the clock
 * so that delayed ones can arrive. Answers come after the calls initSDK, subscribeForDeepLink and
 * startSDK, made in that order. ListenerComponent keeps each answer with its method name, text and
 * thread, and the tests read that list.
 */
using Engine;
using Platform.Device;
using Platform.Tests.Support;
using Platform.Vendors.Attribution;

namespace Platform.Tests.Vendors;

public sealed class AttributionSdkTests
{
    [Fact]
    public void After_the_start_conversion_data_and_the_deep_link_reach_the_listener_by_name_on_the_main_thread()
    {
        using var host = new DeviceHost(p =>
        {
            p.Attribution.DeepLinkStatus = "FOUND";
            p.Attribution.DeepLink = new() { ["deep_link_value"] = "island/bar" };
        });
        var listener = Listener();

        AppsFlyer.initSDK("dev-key-123", "com.islandresort.game", listener);
        AppsFlyer.subscribeForDeepLink();
        // A full second passes here, longer than the answers take after the start, so the silence
        // shows that initialising and subscribing alone trigger nothing.
        host.Settle(1);
        Assert.Empty(listener.Received);
        AppsFlyer.startSDK();
        // The profile leaves the delay at its default: nothing has come after 0.4 s, and both
        // answers are there after 0.6 s.
        host.Settle(0.4);
        Assert.Empty(listener.Received);
        host.Settle(0.2);

        Assert.Equal(["onConversionDataSuccess", "onDeepLinking"], listener.Received.Select(r => r.Method));
        Assert.All(listener.Received, r => Assert.Equal(host.MainThreadId, r.ThreadId));
        var conversion = AppsFlyer.CallbackStringToDictionary(listener.Received[0].Text);
        Assert.Equal("Organic", conversion["af_status"]);
        // Parsed values keep their JSON type, so this is a boolean and not the text "true".
        Assert.Equal(true, conversion["is_first_launch"]);
        var deepLink = new DeepLinkEventsArgs(listener.Received[1].Text);
        Assert.Equal(DeepLinkStatus.FOUND, deepLink.status);
        Assert.Equal("island/bar", deepLink.deepLink["deep_link_value"]);
    }

    [Fact]
    public void A_conversion_failure_and_a_deep_link_error_are_answered_as_the_profile_says()
    {
        using var host = new DeviceHost(p =>
        {
            p.Attribution.ConversionError = "Network error";
            p.Attribution.DeepLinkStatus = "ERROR";
            p.Attribution.DeepLinkError = "NETWORK";
            // With no delay, the single frame that Settle() steps is enough for both answers.
            p.Attribution.DelaySeconds = 0;
        });
        var listener = Listener();

        AppsFlyer.initSDK("dev-key", "com.islandresort.game", listener);
        AppsFlyer.subscribeForDeepLink();
        AppsFlyer.startSDK();
        // The repeated start must not answer again, which the final count of 2 proves.
        AppsFlyer.startSDK();
        host.Settle();

        Assert.Equal([("onConversionDataFail", "Network error")], listener.Received.Take(1).Select(r => (r.Method, r.Text)));
        var deepLink = new DeepLinkEventsArgs(listener.Received[1].Text);
        Assert.Equal((DeepLinkStatus.ERROR, DeepLinkError.NETWORK), (deepLink.status, deepLink.error));
        Assert.Equal(2, listener.Received.Count);
    }

    [Fact]
    public void Calls_are_recorded_in_order_without_keys_ids_or_tokens()
    {
        using var host = new DeviceHost();
        var listener = Listener();

        AppsFlyer.initSDK("dev-key-123", "com.islandresort.game", listener);
        AppsFlyer.setCustomerUserId("7c1e0f4a9b");
        AppsFlyer.updateServerUninstallToken("push-token-9");
        AppsFlyerPurchaseConnector.init(listener, Store.Google);
        AppsFlyerPurchaseConnector.setAutoLogPurchaseRevenue(AutoLogPurchaseRevenueOptions.AutoRenewableSubscriptions, AutoLogPurchaseRevenueOptions.InAppPurchases);
        AppsFlyerPurchaseConnector.build();
        AppsFlyerPurchaseConnector.startObservingTransactions();
        AppsFlyer.logAdRevenue(new AFAdRevenueData("ironsource", MediationNetwork.IronSource, "USD", 0.0125), new() { ["ad_unit"] = "Interstitial" });
        AppsFlyer.sendEvent("af_purchase", new() { ["af_revenue"] = "0.99" });

        var calls = host.Device.Attribution.Recorder.ReadAll();
        Assert.Equal(
            ["initSDK", "setCustomerUserId", "updateServerUninstallToken", "purchaseConnector.init", "purchaseConnector.setAutoLogPurchaseRevenue",
                "purchaseConnector.build", "startObservingTransactions", "logAdRevenue", "sendEvent"],
            calls.Select(c => (string)c["call"]!));
        // Index 7 is logAdRevenue. The network is recorded as the number of its enum value, while
        // the revenue is recorded as text; the casts would throw if either type changed.
        Assert.Equal(2, (int)calls[7]["mediationNetwork"]!);
        Assert.Equal("0.0125", (string)calls[7]["revenue"]!);
        // Searches the raw file instead of the parsed records, so a key, id or token would be
        // found under whatever field it was written.
        var file = File.ReadAllText(host.PathOf(DeviceFiles.Attribution));
        Assert.DoesNotContain("dev-key-123", file);
        Assert.DoesNotContain("7c1e0f4a9b", file);
        Assert.DoesNotContain("push-token-9", file);
        Assert.True(host.Device.Attribution.IsPurchaseConnectorObserving);
    }

    [Fact]
    public void The_attribution_id_is_the_install_one_and_bad_callback_text_throws()
    {
        using var host = new DeviceHost();

        Assert.Equal(host.Device.Ids.AttributionId, AppsFlyer.getAppsFlyerId());
        // 13 digits, a dash and 19 digits; DeviceProfileTests cuts the id at position 13 and
        // relies on this shape.
        Assert.Matches("^[0-9]{13}-[0-9]{19}$", AppsFlyer.getAppsFlyerId());
        // ThrowsAny accepts subclasses of JsonException, which the parser throws for malformed
        // text and which Throws would reject. The second text, "[1]", is valid JSON but not an
        // object, so it has to fail as well.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => AppsFlyer.CallbackStringToDictionary("not json"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => AppsFlyer.CallbackStringToDictionary("[1]"));
    }

    /// <summary>
    /// Makes the game object that receives the answers. The tests call it after building their
    /// DeviceHost, so the engine is already running when the object is created.
    /// </summary>
    private static ListenerComponent Listener()
    {
        var listenerObject = new GameObject("AppsFlyerListener");
        EngineObject.DontDestroyOnLoad(listenerObject);
        return listenerObject.AddComponent<ListenerComponent>();
    }

    public sealed class ListenerComponent : Behaviour, IAppsFlyerConversionData
    {
        /// <summary>
        /// Filled without a lock, which holds only while answers arrive on the main thread; the
        /// first test asserts that they do.
        /// </summary>
        public List<(string Method, string Text, int ThreadId)> Received { get; } = [];

        public void onConversionDataSuccess(string conversionData) => Add(nameof(onConversionDataSuccess), conversionData);

        public void onConversionDataFail(string error) => Add(nameof(onConversionDataFail), error);

        public void onAppOpenAttribution(string attributionData) => Add(nameof(onAppOpenAttribution), attributionData);

        public void onAppOpenAttributionFailure(string error) => Add(nameof(onAppOpenAttributionFailure), error);

        public void onDeepLinking(string response) => Add(nameof(onDeepLinking), response);

        /// <summary>
        /// The thread id is read inside the callback, so it names the thread that delivered the
        /// answer.
        /// </summary>
        private void Add(string method, string text) => Received.Add((method, text, Environment.CurrentManagedThreadId));
    }
}
