/*
 * Records the purchase connector's set-up calls through the same AttributionSdk as AppsFlyer,
 * under names starting with "purchaseConnector.". No order is enforced between the calls. Only
 * startObservingTransactions also changes state, by setting a flag on that SDK.
 */
using System.Text.Json.Nodes;
using Engine;

namespace Platform.Vendors.Attribution;

/// <summary>The attribution SDK's purchase connector. The simulated store has no purchases, so it only records its set-up.</summary>
public static class AppsFlyerPurchaseConnector
{
    /// <summary>
    /// The listener's name goes into the record but is not kept, so it does not replace the
    /// listener given to initSDK; a null listener is recorded as null.
    /// </summary>
    public static void init(Component? listener, Store store) =>
        Sdk.Record("purchaseConnector.init", new JsonObject { ["listener"] = listener?.GameObject.Name, ["store"] = store.ToString() });

    public static void setStoreKitVersion(StoreKitVersion version) =>
        Sdk.Record("purchaseConnector.setStoreKitVersion", new JsonObject { ["version"] = version.ToString() });

    public static void setIsSandbox(bool isSandbox) => Sdk.Record("purchaseConnector.setIsSandbox", new JsonObject { ["sandbox"] = isSandbox });

    /// <summary>
    /// Options are recorded by name in the order given; a call without arguments records an empty
    /// array.
    /// </summary>
    public static void setAutoLogPurchaseRevenue(params AutoLogPurchaseRevenueOptions[] options) =>
        Sdk.Record("purchaseConnector.setAutoLogPurchaseRevenue", new JsonObject { ["options"] = new JsonArray(options.Select(o => (JsonNode?)o.ToString()).ToArray()) });

    public static void setPurchaseRevenueValidationListeners(bool enableCallbacks) =>
        Sdk.Record("purchaseConnector.setPurchaseRevenueValidationListeners", new JsonObject { ["enabled"] = enableCallbacks });

    public static void build() => Sdk.Record("purchaseConnector.build");

    public static void startObservingTransactions() => Sdk.ObserveTransactions();

    private static AttributionSdk Sdk => AppsFlyer.Sdk;
}
