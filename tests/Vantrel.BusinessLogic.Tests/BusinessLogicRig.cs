using Vantrel.Advertisements;
using System.Reflection;
using System.Text.Json;
using Engine.App;
using Platform.Device;
using TestSupport;
using Vantrel.BusinessLogic.Tests.Fakes;
using Vantrel.Attribution;
using Vantrel.BusinessLogic;
using Vantrel.BusinessLogic.Configuration;
using Vantrel.Facebook;
using Vantrel.Firebase;
using Vantrel.InAppPurchases;
using Vantrel.TikTokAppEvents;
using Vantrel.Utility;

namespace Vantrel.BusinessLogic.Tests;

/// <summary>
/// The business-logic service over fakes of every service it talks to, on a headless engine, without the SDK. Each
/// fake writes its calls to <see cref="Journal"/> under its prefix: "firebase", "mmp", "facebook", "tiktok", "remote", "purchases",
/// "interstitial", "rewarded", "banner".
/// </summary>
internal sealed class BusinessLogicRig : IDisposable
{
    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);

    private readonly Dictionary<Type, object> services = [];
    private SimulatedDevice? device;

    public BusinessLogicRig()
    {
        ThreadUtility.SetMainThreadId();
        Firebase = Add<IFirebaseService>("firebase");
        Attribution = Add<IAttributionService>("mmp");
        Facebook = Add<IFacebookService>("facebook");
        TikTok = Add<ITikTokAppEventsService>("tiktok");
        RemoteConfig = Add<IFirebaseRemoteConfigService>("remote");
        Purchases = Add<IInAppPurchasesService>("purchases");
        Interstitial = Fake.Create<IInterstitialController>(Journal, "interstitial");
        Rewarded = Fake.Create<IRewardedController>(Journal, "rewarded");
        Banner = Fake.Create<IBannerController>(Journal, "banner");
        Ads = new FakeAdService(Interstitial, Rewarded, Banner);
        services[typeof(IAdvertisementsService)] = Ads;
        StandInForTheSdk();
    }

    public HeadlessHost Host { get; } = new();

    public Journal Journal { get; } = new();

    public BusinessLogicConfigNode Node { get; set; } = new();

    public IFirebaseService Firebase { get; }

    public IAttributionService Attribution { get; }

    public IFacebookService Facebook { get; }

    public ITikTokAppEventsService TikTok { get; }

    public IFirebaseRemoteConfigService RemoteConfig { get; }

    public IInAppPurchasesService Purchases { get; }

    public IAdvertisementsService Ads { get; }

    public IInterstitialController Interstitial { get; }

    public IRewardedController Rewarded { get; }

    public IBannerController Banner { get; }

    public BusinessLogicService? Service { get; private set; }

    /// <summary>The callbacks of the fetches the service started, oldest first.</summary>
    public List<(Action<IReadOnlyDictionary<string, string>>? Success, Action? Fail)> Fetches { get; } = [];

    public T Add<T>(string prefix)
        where T : class
    {
        var fake = Fake.Create<T>(Journal, prefix);
        services[typeof(T)] = fake;
        return fake;
    }

    public void Remove<T>() => services.Remove(typeof(T));

    public void RemoveAll() => services.Clear();

    /// <summary>Installs the simulated phone with this DPI on a screen of this size, so the tablet check reads real display metrics.</summary>
    public void InstallDevice(float dpi, int width = 540, int height = 960, string model = "Simulated Phone")
    {
        var profile = new DeviceProfile { Dpi = dpi, Model = model };
        File.WriteAllText(Path.Combine(Host.DataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(profile, ProfileFormat));
        device = SimulatedDevice.Install(Host.DataDirectory);
        Screen.SetSize(width, height);
        SystemInfo.DeviceModel = model;
    }

    /// <summary>Creates the service and initialises it as the SDK start-up does.</summary>
    public BusinessLogicService Start()
    {
        if (services.ContainsKey(typeof(IFirebaseRemoteConfigService)))
        {
            Fake.Of(RemoteConfig).Answers["FetchRemoteConfig"] = (Func<MethodInfo, object?[], object?>)((_, args) =>
            {
                Fetches.Add(((Action<IReadOnlyDictionary<string, string>>?)args[0], (Action?)args[1]));
                return null;
            });
        }

        Service = new BusinessLogicService();
        ((ICoreServiceBase)Service).Initialize();
        return Service;
    }

    /// <summary>Ends the run as a killed process does and starts the service again in a new one, over the same fakes and data directory.</summary>
    public BusinessLogicService Relaunch()
    {
        Host.Kill();
        Host.Restart();
        ThreadUtility.SetMainThreadId();
        StandInForTheSdk();
        Ads.AdImpression = null;
        foreach (var fake in services.Values.Concat([Interstitial, Rewarded, Banner]).OfType<Fake>())
            fake.ClearHandlers();
        Fetches.Clear();
        return Start();
    }

    // The stand-in belongs to the engine's run, so each new run gets it again.
    private void StandInForTheSdk() =>
        ServiceLookup.Override = type => type == typeof(BusinessLogicConfigNode) ? Node : services.GetValueOrDefault(type);

    /// <summary>Deinitialises and initialises the service again, as an SDK restart within the run does.</summary>
    public void Restart()
    {
        ((ICoreServiceBase)Service!).Deinitialize();
        ((ICoreServiceBase)Service!).Initialize();
    }

    /// <summary>Answers the service's pending fetch with these remote values.</summary>
    public void FetchSucceeds(params (string Key, string Value)[] values) => Fetches[^1].Success!(Values(values));

    /// <summary>Raises the remote-config update with these values.</summary>
    public void RemoteUpdate(params (string Key, string Value)[] values) =>
        Fake.Of(RemoteConfig).Raise(nameof(IFirebaseRemoteConfigService.RemoteConfigUpdated), Values(values), values.Select(v => v.Key).ToList());

    public void Impression(double revenue, string mediation = CustomAdImpressionInfo.LevelPlayMediation, string network = "unity", string format = "rewarded_video") =>
        Ads.AdImpression!(new AdImpressionInfo(mediation, "default", revenue, network, format, "unit-1"));

    public void Dispose()
    {
        ServiceLookup.Override = null;
        device?.Dispose();
        Host.Dispose();
    }

    private static Dictionary<string, string> Values((string Key, string Value)[] values) => values.ToDictionary(v => v.Key, v => v.Value, StringComparer.Ordinal);
}
