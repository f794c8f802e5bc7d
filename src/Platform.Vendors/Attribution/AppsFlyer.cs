/*
 * Gives the app a static entry point to the attribution SDK and turns each call's arguments into a
 * JSON record. Every call goes through the Sdk property to the current AttributionSdk, which holds
 * the state; this class keeps none. Initialisation, start and deep-link subscription change that
 * state, while the other setters and events are only recorded. In the other direction,
 * CallbackStringToDictionary turns the text of a callback back into plain dictionaries, lists and
 * values, and DeepLinkEventsArgs builds on it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Platform.Device;

namespace Platform.Vendors.Attribution;

/// <summary>The attribution SDK's C# API, served by the installed simulated device.</summary>
public static class AppsFlyer
{
    /// <summary>The version this stand-in answers as; the build's module table lists it as "appsflyer_sdk".</summary>
    public const string PluginVersion = "6.15.0";

    /// <param name="gameObject">The listener component; the SDK calls back by name on its engine object.</param>
    public static void initSDK(string devKey, string appID, Component? gameObject) => Sdk.Init(devKey, appID, gameObject);

    /// <summary>
    /// Needs initSDK first; without it the start is only recorded as ignored, and a later start is
    /// still accepted.
    /// </summary>
    public static void startSDK() => Sdk.Start();

    public static void sendEvent(string eventName, Dictionary<string, string>? eventValues) =>
        Sdk.Record("sendEvent", new JsonObject { ["event"] = eventName, ["values"] = AttributionSdk.Pairs(eventValues) });

    /// <summary>The install's attribution id, made once per install.</summary>
    public static string getAppsFlyerId() => Sdk.Device.Ids.AttributionId;

    /// <summary>
    /// The record says only "(set)" or "(none)", so the customer id itself does not reach the file.
    /// </summary>
    public static void setCustomerUserId(string id) =>
        Sdk.Record("setCustomerUserId", new JsonObject { ["id"] = JsonLinesRecorder.Withheld(id) });

    public static void setIsDebug(bool shouldEnable) => Sdk.Record("setIsDebug", new JsonObject { ["enabled"] = shouldEnable });

    public static void enableTCFDataCollection(bool shouldCollectTcfData) =>
        Sdk.Record("enableTCFDataCollection", new JsonObject { ["enabled"] = shouldCollectTcfData });

    /// <summary>
    /// Takes effect only if made before the delayed answer to startSDK runs, since the flag is read
    /// at that moment.
    /// </summary>
    public static void subscribeForDeepLink() => Sdk.SubscribeForDeepLink();

    public static void setAdditionalData(Dictionary<string, string>? customData) =>
        Sdk.Record("setAdditionalData", new JsonObject { ["data"] = AttributionSdk.Pairs(customData) });

    public static void setAppInviteOneLinkID(string oneLinkId) =>
        Sdk.Record("setAppInviteOneLinkID", new JsonObject { ["oneLinkId"] = oneLinkId });

    public static void updateServerUninstallToken(string token) =>
        Sdk.Record("updateServerUninstallToken", new JsonObject { ["token"] = JsonLinesRecorder.Withheld(token) });

    public static void logAdRevenue(AFAdRevenueData adRevenueData, Dictionary<string, string>? additionalParameters)
    {
        ArgumentNullException.ThrowIfNull(adRevenueData);
        // The network is written as its number, so ApplovinMax gives 3, and the revenue as
        // culture-independent text. Null parameters become an empty object.
        Sdk.Record("logAdRevenue", new JsonObject
        {
            ["monetizationNetwork"] = adRevenueData.MonetizationNetwork,
            ["mediationNetwork"] = (int)adRevenueData.MediationNetwork,
            ["currency"] = adRevenueData.CurrencyIso4217Code,
            ["revenue"] = AttributionSdk.Invariant(adRevenueData.EventRevenue),
            ["parameters"] = AttributionSdk.Pairs(additionalParameters),
        });
    }

    /// <summary>The callback text as a dictionary: JSON objects nest as dictionaries, arrays as lists.</summary>
    /// <exception cref="JsonException">The text is not a JSON object.</exception>
    public static Dictionary<string, object?> CallbackStringToDictionary(string str)
    {
        // Parse gives null for the text "null" and another node type for an array or a bare value;
        // the cast turns all of these into the one JsonException that callers are told of.
        var parsed = JsonNode.Parse(str) as JsonObject ?? throw new JsonException("The callback text is not a JSON object.");
        return ToDictionary(parsed);
    }

    /// <summary>
    /// Recurses through ToValue for nested objects; ordinal keys keep "id" and "ID" apart.
    /// </summary>
    private static Dictionary<string, object?> ToDictionary(JsonObject json) =>
        json.ToDictionary(p => p.Key, p => ToValue(p.Value), StringComparer.Ordinal);

    /// <summary>
    /// The order of the cases sets the resulting type: long is tried before double, so a parsed 3
    /// becomes a long, while 3.5, which does not fit a long, becomes a double. A quoted "3" stays a
    /// string.
    /// </summary>
    private static object? ToValue(JsonNode? node) => node switch
    {
        null => null,
        JsonObject nested => ToDictionary(nested),
        JsonArray array => array.Select(ToValue).ToList(),
        JsonValue value when value.TryGetValue<string>(out var text) => text,
        JsonValue value when value.TryGetValue<bool>(out var flag) => flag,
        JsonValue value when value.TryGetValue<long>(out var whole) => whole,
        JsonValue value when value.TryGetValue<double>(out var number) => number,
        _ => node.ToJsonString(),
    };

    /// <summary>
    /// Looked up on each access and not cached, so a call reaches whatever VendorSdks.Current holds
    /// at that time; without an attribution SDK there, it throws.
    /// </summary>
    internal static AttributionSdk Sdk => VendorSdks.Current.Attribution ?? throw VendorSdks.NotInstalled("attribution SDK");
}
