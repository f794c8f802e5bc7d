using System.Text.Json.Nodes;
using Engine.Android;
using Platform.Device;

namespace Platform.Android;

/// <summary>
/// "com.kestrom.sdk.firebase.FCrashlytics": collection starts off. "crash-reports.jsonl" records every switch
/// of it; keys, messages and reports only while it is on. While off they are held (the oldest dropped past
/// the bound) and written when it is switched on.
/// </summary>
public sealed class CrashReportPlatform
{
    public const string ClassName = "com.kestrom.sdk.firebase.FCrashlytics";
    public const int HoldCapacity = 200;

    private readonly BoundedHold<JsonObject> _held = new(HoldCapacity);
    private readonly Lock _gate = new();
    private bool _collecting;

    internal CrashReportPlatform(SimulatedDevice device) => Recorder = device.Recorder(DeviceFiles.CrashReports);

    public JsonLinesRecorder Recorder { get; }

    public bool IsCollecting
    {
        get
        {
            lock (_gate) return _collecting;
        }
    }

    public int HeldCount => _held.Count;

    internal AndroidSimulatedClass BuildClass()
    {
        var crashlytics = new AndroidSimulatedClass(ClassName);
        foreach (var (type, name) in new[]
                 {
                     (JavaSignature.String, "String"), (JavaSignature.Int, "int"), (JavaSignature.Float, "float"), (JavaSignature.Boolean, "boolean"),
                 })
            crashlytics.OnStatic("setCustomKey", [JavaSignature.String, type], args => Record(new JsonObject
            {
                ["type"] = "customKey",
                ["key"] = (string?)args[0],
                ["valueType"] = name,
                ["value"] = JsonValues.From(args[1]),
            }));
        return crashlytics
            .OnStatic("logMessage", [JavaSignature.String], args => Record(new JsonObject { ["type"] = "log", ["message"] = (string?)args[0] }))
            .OnStatic("setUserId", [JavaSignature.String], args => Record(new JsonObject { ["type"] = "userId", ["set"] = args[0] is not null }))
            .OnStatic("reportException", [JavaSignature.String], args => Record(new JsonObject { ["type"] = "exception", ["message"] = (string?)args[0] }))
            .OnStatic("setCrashlyticsCollectionEnabled", [JavaSignature.Boolean], args => SetCollecting((bool)args[0]!));
    }

    /// <summary>A crash is written only while collection is on: nothing is left to hold it for once the process ends.</summary>
    internal void RecordCrash(JsonObject record)
    {
        if (IsCollecting) Recorder.Append(record);
    }

    private void Record(JsonObject record)
    {
        lock (_gate)
        {
            if (!_collecting)
            {
                _held.Add(record);
                return;
            }
        }
        Recorder.Append(record);
    }

    private void SetCollecting(bool enabled)
    {
        JsonObject[] release = [];
        lock (_gate)
        {
            _collecting = enabled;
            if (enabled) release = _held.TakeAll();
        }
        Recorder.Append(new JsonObject { ["type"] = "collection", ["enabled"] = enabled });
        foreach (var record in release) Recorder.Append(record);
    }
}
