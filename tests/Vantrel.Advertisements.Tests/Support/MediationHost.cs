using System.Text.Json.Nodes;
using Engine.App;
using Engine.Threading;
using Platform.Device;
using TestSupport;
using Vantrel.Utility;

namespace Vantrel.Advertisements.Tests.Support;

/// <summary>
/// A headless engine with the device serving <c>network</c> as its mediation network, the built-in configuration
/// with the given "LevelPlayConfigNode" fields, and the SDK not started: the mediation code finds the services the
/// test hands in, and no others.
/// </summary>
internal sealed class MediationHost : IDisposable
{
    private static readonly string BuiltInConfigPath = Path.Combine(AppContext.BaseDirectory, "Resources", "Core", "config.json");

    private readonly Dictionary<Type, object> services = [];

    public MediationHost(string network, string? levelPlayConfig = null, string? googleAdsConfig = null)
    {
        File.WriteAllText(Path.Combine(Engine.DataDirectory, DeviceFiles.MediationNetwork), network);
        Device = SimulatedDevice.Install(Engine.DataDirectory);
        Resources.Register(AdsHost.ConfigResource, Configuration(levelPlayConfig, googleAdsConfig));
        MainThread.RecordMainThread();
        ThreadUtility.SetMainThreadId();
        Vantrel.BusinessLogic.ServiceLookup.Override = type => services.GetValueOrDefault(type);
    }

    public HeadlessHost Engine { get; } = new();

    public SimulatedDevice Device { get; }

    /// <summary>Hands in <paramref name="service"/> as the <typeparamref name="TContract"/> the mediation code finds.</summary>
    public T Add<TContract, T>(T service)
        where TContract : class
        where T : class
    {
        services[typeof(TContract)] = service as TContract ?? Stand.For<TContract>(service);
        return service;
    }

    /// <summary>The device's journal of mediation calls and events, as "call" or "call key=value".</summary>
    public string[] Journal(params string[] calls) => Device.Mediation.Recorder.ReadAll()
        .Where(r => calls.Length == 0 || calls.Contains((string)r["call"]!))
        .Select(Describe).ToArray();

    public bool Logged(string fragment) => Engine.Logs.Messages.Any(m => m.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Settle(double seconds = 0) => Engine.StepSeconds((float)Math.Max(seconds, 1f / 60f));

    /// <summary>Starts the SDK (no consent service: the consent counts as refused) and waits until it is up.</summary>
    public void StartSdk()
    {
        Advertisements.Mediation.LevelPlayInitializer.EnsureIronSourceIsInitialized(null);
        Engine.WaitUntil("the mediation SDK to start", () => Advertisements.Mediation.LevelPlayInitializer.IsInitialized, 2f, () => Engine.LogTail());
    }

    public void Dispose()
    {
        Vantrel.BusinessLogic.ServiceLookup.Override = null;
        Resources.Unregister(AdsHost.ConfigResource);
        Device.Dispose();
        Engine.Dispose();
    }

    internal static string Configuration(string? levelPlayConfig, string? googleAdsConfig = null)
    {
        var config = JsonNode.Parse(File.ReadAllText(BuiltInConfigPath))!.AsObject();
        config["servicesFacade"]!["initializeCoreAutomatically"] = "false";
        if (levelPlayConfig is not null)
        {
            var node = config[Advertisements.Mediation.LevelPlayConfigNode.ConfigKey]!.AsObject();
            foreach (var (key, value) in JsonNode.Parse(levelPlayConfig)!.AsObject())
                node[key] = value?.DeepClone();
        }

        if (googleAdsConfig is not null)
            config[Vantrel.GoogleMobileAds.GoogleMobileAdsConfigNode.ConfigKey] = JsonNode.Parse(googleAdsConfig);
        return config.ToJsonString();
    }

    private static string Describe(JsonObject record)
    {
        var call = (string)record["call"]!;
        return call switch
        {
            "SetMetaData" => $"{call} {record["key"]}={record["value"]}",
            "SetConsent" => $"{call} {record["consent"]}",
            "Init" => $"{call} userId={record["userId"]}",
            "LoadAd" or "OnAdLoaded" or "OnAdLoadFailed" or "create" => $"{call} {record["adUnitId"]}" + (record["bidFloor"] is { } floor ? " floor=" + floor : ""),
            _ => call,
        };
    }
}
