/*
 * Holds the attribution SDK's state and plays its answers. AppsFlyer and the purchase connector
 * call in, each call is appended to the recorder, and Start schedules a single delayed answer on
 * the main thread. Init must come before Start, because Start does nothing but record itself until
 * then. The listener's name and the deep-link flag are shared between these calls and the delayed
 * answer, which reads them when it runs.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.Logging;
using Platform.Device;

namespace Platform.Vendors.Attribution;

/// <summary>
/// The attribution SDK on the simulated device: records every call in "attribution.jsonl" (keys, ids and
/// tokens withheld) and, once started, answers the listener's engine object by name on the main thread with the
/// profile's conversion data or failure, and with the deep link when subscribed.
/// </summary>
public sealed class AttributionSdk
{
    private readonly DeviceCore _device;
    private string? _listenerName;

    internal AttributionSdk(DeviceCore device)
    {
        _device = device;
        Recorder = device.Recorder(DeviceFiles.Attribution);
    }

    public JsonLinesRecorder Recorder { get; }

    internal DeviceCore Device => _device;

    public bool IsInitialized { get; private set; }

    public bool IsStarted { get; private set; }

    public bool IsSubscribedForDeepLink { get; private set; }

    public bool IsPurchaseConnectorObserving { get; private set; }

    internal void Init(string? devKey, string? appId, Component? listener)
    {
        IsInitialized = true;
        // The name is read once here, so a later rename of the object is not followed; with null,
        // Start still runs but its answer is dropped.
        _listenerName = listener is null ? null : listener.GameObject.Name;
        Record("initSDK", new JsonObject { ["devKey"] = JsonLinesRecorder.Withheld(devKey), ["appId"] = appId, ["listener"] = _listenerName });
    }

    internal void Start()
    {
        if (!IsInitialized)
        {
            Debug.LogWarning("[Device] The attribution SDK was started before it was initialised; nothing happens.");
            Record("startSDK", new JsonObject { ["ignored"] = true });
            return;
        }
        // A repeated start is recorded but schedules nothing, so the listener is not answered
        // twice.
        if (IsStarted)
        {
            Record("startSDK", new JsonObject { ["again"] = true });
            return;
        }
        IsStarted = true;
        Record("startSDK");
        var profile = _device.Profile.Attribution;
        // The profile is taken at the start, but the listener and the subscription are read after
        // the delay, so an Init or a subscription made meanwhile still counts.
        _device.Timers.OnMain(profile.DelaySeconds, () =>
        {
            if (_listenerName is null) return;
            if (profile.ConversionError is { } error) Messages.Send(_listenerName, nameof(IAppsFlyerConversionData.onConversionDataFail), error);
            else Messages.Send(_listenerName, nameof(IAppsFlyerConversionData.onConversionDataSuccess), profile.ConversionData.ToJsonString());
            // Sent after the conversion answer, whether that was data or a failure.
            if (IsSubscribedForDeepLink) Messages.Send(_listenerName, "onDeepLinking", DeepLinkResponse(profile));
        });
    }

    internal void SubscribeForDeepLink()
    {
        IsSubscribedForDeepLink = true;
        Record("subscribeForDeepLink");
    }

    internal void ObserveTransactions()
    {
        IsPurchaseConnectorObserving = true;
        Record("startObservingTransactions");
    }

    /// <summary>
    /// AppendCall moves the entries out of details and leaves it empty, so pass a fresh object for
    /// each call.
    /// </summary>
    internal void Record(string call, JsonObject? details = null) => Recorder.AppendCall(call, details);

    internal static JsonObject Pairs(IEnumerable<KeyValuePair<string, string>>? pairs)
    {
        var json = new JsonObject();
        if (pairs is null) return json;
        foreach (var (key, value) in pairs) json[key] = value;
        return json;
    }

    /// <summary>
    /// Keeps the full precision and a decimal point in any culture, so 0.0125 is written as
    /// "0.0125".
    /// </summary>
    internal static string Invariant(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the text that DeepLinkEventsArgs parses. The error is filled in only for the status
    /// "ERROR"; otherwise it is null, which the parser reads as UNEXPECTED. The deep link is cloned
    /// because a JSON node can have only one parent.
    /// </summary>
    private static string DeepLinkResponse(AttributionProfile profile) => new JsonObject
    {
        ["status"] = profile.DeepLinkStatus,
        ["error"] = profile.DeepLinkStatus == nameof(DeepLinkStatus.ERROR) ? profile.DeepLinkError : null,
        ["deepLink"] = profile.DeepLink.DeepClone(),
    }.ToJsonString();
}
