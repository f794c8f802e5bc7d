/*
 * Answers the analytics calls of the game and gates what reaches the recorder by consent. Events,
 * user ids and user properties go through Record, which holds, drops or appends them; SetConsent
 * empties the hold and decides its fate. The gate lock guards the consent and the listener, while
 * file writes and listener calls are made outside it.
 */
using System.Text.Json.Nodes;
using Engine.Android;
using Platform.Device;

namespace Platform.Android;

/// <summary>
/// "com.kestrom.sdk.firebase.core.Analytics": events and user properties go to "analytics.jsonl" only under
/// granted consent. Until the first consent call they are held (the oldest dropped past the bound); a grant
/// writes them, a refusal discards them and everything after it until a grant.
/// </summary>
public sealed class AnalyticsPlatform
{
    public const string ClassName = "com.kestrom.sdk.firebase.core.Analytics";
    public const string ListenerInterface = "com.kestrom.sdk.firebase.core.UnityProxyListener";
    /// <summary>
    /// With 501 records before the first consent call, the first one is lost and 500 remain.
    /// </summary>
    public const int HoldCapacity = 500;

    private readonly SimulatedDevice _device;
    private readonly BoundedHold<JsonObject> _held = new(HoldCapacity);
    private readonly AndroidSimulatedInstance _instance;
    private readonly Lock _gate = new();
    private AndroidJavaProxy? _listener;
    /// <summary>
    /// Null means not asked yet and is the only state in which records are held. SetConsent never
    /// restores it.
    /// </summary>
    private bool? _consent;

    internal AnalyticsPlatform(SimulatedDevice device)
    {
        _device = device;
        Recorder = device.Recorder(DeviceFiles.Analytics);
        _instance = new AndroidSimulatedInstance(ClassName)
            .On("setUnityProxyListener", [ListenerInterface], args =>
            {
                var listener = JavaArguments.Listener(args, 0, ListenerInterface);
                lock (_gate) _listener = listener;
            })
            .On("getAppInstanceId", [], _ => AnswerAppInstanceId());
    }

    public JsonLinesRecorder Recorder { get; }

    /// <summary>The consent last passed; null before the first call.</summary>
    public bool? Consent
    {
        get
        {
            lock (_gate) return _consent;
        }
    }

    public int HeldCount => _held.Count;

    /// <summary>
    /// Starts at 30 minutes. A change is only stored here, not recorded, and needs no consent.
    /// </summary>
    public long SessionTimeoutMilliseconds { get; private set; } = 1_800_000;

    /// <summary>
    /// For a user id only whether one was set is recorded, never its text. A null bundle gives an
    /// event without "params", and a null property value is kept as null.
    /// </summary>
    internal AndroidSimulatedClass BuildClass() => new AndroidSimulatedClass(ClassName)
        .OnStatic("getInstance", [], _ => _instance)
        .OnStatic("logEvent", [JavaSignature.String], args => Record(Event(args, null)))
        .OnStatic("logEvent", [JavaSignature.String, AndroidBundle.JavaClassName], args => Record(Event(args, args[1] as AndroidBundle)))
        .OnStatic("setConsent", [JavaSignature.Boolean], args => SetConsent((bool)args[0]!))
        .OnStatic("setUserId", [JavaSignature.String], args => Record(new JsonObject { ["type"] = "userId", ["set"] = args[0] is not null }))
        .OnStatic("setUserProperty", [JavaSignature.String, JavaSignature.String], args =>
            Record(new JsonObject { ["type"] = "userProperty", ["name"] = Name(args), ["value"] = (string?)args[1] }))
        .OnStatic("setSessionTimeoutDuration", [JavaSignature.Long], args => SessionTimeoutMilliseconds = (long)args[0]!);

    private static JsonObject Event(object?[] args, AndroidBundle? parameters)
    {
        var record = new JsonObject { ["type"] = "event", ["name"] = Name(args) };
        if (parameters is not null) record["params"] = parameters.ToJson();
        return record;
    }

    /// <summary>
    /// A null name fails as a Java exception before anything is held or written, whatever the
    /// consent.
    /// </summary>
    private static string Name(object?[] args) =>
        (string?)args[0] ?? throw new AndroidJavaException("java.lang.NullPointerException: the name is null");

    private void Record(JsonObject record)
    {
        lock (_gate)
        {
            switch (_consent)
            {
                case null:
                    _held.Add(record);
                    return;
                case false:
                    return;
            }
        }
        Recorder.Append(record);
    }

    /// <summary>
    /// The hold is emptied in the same lock that sets the consent, so a record is either in the
    /// released batch or judged by the new consent. The consent entry is written for refusals too,
    /// and before the released records. A repeated grant finds nothing to release.
    /// </summary>
    private void SetConsent(bool granted)
    {
        JsonObject[] release;
        lock (_gate)
        {
            _consent = granted;
            release = _held.TakeAll();
        }
        Recorder.Append(new JsonObject { ["type"] = "consent", ["granted"] = granted });
        if (!granted) return;
        foreach (var record in release) Recorder.Append(record);
    }

    /// <summary>
    /// The id travels through the listener, not the return value. The listener registered at the
    /// time of the call gets the answer, even if it is replaced before the worker runs; with none
    /// registered, nothing is sent.
    /// </summary>
    private object? AnswerAppInstanceId()
    {
        AndroidJavaProxy? listener;
        lock (_gate) listener = _listener;
        var id = _device.Ids.AppInstanceId;
        if (listener is not null) _device.Timers.OnWorker(0, () => listener.Invoke("AppInstanceIdReceived", id));
        return null;
    }
}
