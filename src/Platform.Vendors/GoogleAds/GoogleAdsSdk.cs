using System.Text.Json.Nodes;
using Platform.Device;
using Platform.Vendors.Mediation;

namespace Platform.Vendors.GoogleAds;

/// <summary>
/// The Google ads SDK on the simulated device: a start answers from the platform thread after the delay of
/// "mediation.json"; the ad inspector shows a notice, or answers with the file's error. Calls are recorded in
/// "mediation.jsonl".
/// </summary>
public sealed class GoogleAdsSdk
{
    private readonly DeviceCore _device;
    private int _starts;

    // It reports through the mediation's record, as the real one is bundled with it.
    internal GoogleAdsSdk(DeviceCore device, MediationSdk mediation)
    {
        _device = device;
        Mediation = mediation;
    }

    public RequestConfiguration? RequestConfiguration { get; private set; }

    public int StartCount => Volatile.Read(ref _starts);

    public bool IsStarted { get; private set; }

    private MediationSdk Mediation { get; }

    internal void SetRequestConfiguration(RequestConfiguration configuration)
    {
        RequestConfiguration = configuration;
        Mediation.Record("MobileAds.SetRequestConfiguration", new JsonObject
        {
            ["testDeviceIds"] = new JsonArray(configuration.TestDeviceIds.Select(id => (JsonNode?)id).ToArray()),
        });
    }

    internal void Initialize(Action<InitializationStatus>? onComplete)
    {
        Interlocked.Increment(ref _starts);
        Mediation.Record("MobileAds.Initialize");
        _device.Timers.OnWorker(Mediation.Settings.GoogleAds.StartDelaySeconds, () =>
        {
            IsStarted = true;
            Mediation.Record("MobileAds.Initialize completed");
            onComplete?.Invoke(new InitializationStatus());
        });
    }

    internal void OpenAdInspector(Action<AdInspectorError?>? onComplete)
    {
        var error = Mediation.Settings.GoogleAds.AdInspectorError;
        Mediation.Record("MobileAds.OpenAdInspector", new JsonObject { ["error"] = error });
        _device.Timers.OnMain(0, () =>
        {
            if (error is null) _device.Notices.Show("Would open the Google ads inspector");
            onComplete?.Invoke(error is null ? null : new AdInspectorError(error));
        });
    }
}
