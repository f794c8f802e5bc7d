using System.Text.Json.Nodes;
using Engine;
using Engine.Android;
using Engine.App;
using Platform.Android;
using Platform.Android.CrossPromotion;
using Platform.Vendors;
using Platform.Vendors.Attribution;
using Platform.Vendors.GoogleAds;
using Platform.Vendors.Mediation;
using Platform.Vendors.Social;

namespace Platform.Device;

/// <summary>
/// The phone the game runs on: its profile, its files in the data directory, the Android classes it
/// registers with the engine's bridge, the vendor SDK stand-ins and the views it draws over the game.
/// Install once per run on the main thread; dispose to take it away again.
/// </summary>
public sealed class SimulatedDevice : DeviceCore, IDisposable
{
    /// <summary>The exit code of a program ended by an uncaught exception (as an abort signal reports it).</summary>
    public const int CrashExitCode = 134;

    private readonly List<string> _classNames = [];
    private bool _disposed;

    private SimulatedDevice(string dataDirectory, JsonObject? defaultRemoteConfig)
        : base(dataDirectory)
    {
        Analytics = new AnalyticsPlatform(this);
        CrashReports = new CrashReportPlatform(this);
        RemoteConfig = new RemoteConfigPlatform(this, defaultRemoteConfig ?? []);
        Consent = new ConsentPlatform(this);
        Attribution = new AttributionSdk(this);
        Social = new SocialSdk(this);
        WebViews = new WebViewAds(this);
        Mediation = new MediationSdk(this);
        GoogleAds = new GoogleAdsSdk(this, Mediation);
    }

    /// <summary>The device installed in this run of the engine; null when none is.</summary>
    public static SimulatedDevice? Current
    {
        get => EngineContext.Current.Local<InstalledDevice>().Device;
        private set
        {
            EngineContext.Current.Local<InstalledDevice>().Device = value;
            var sdks = VendorSdks.Current;
            sdks.Attribution = value?.Attribution;
            sdks.Social = value?.Social;
            sdks.Mediation = value?.Mediation;
            sdks.GoogleAds = value?.GoogleAds;
        }
    }

    public AnalyticsPlatform Analytics { get; }

    public CrashReportPlatform CrashReports { get; }

    public RemoteConfigPlatform RemoteConfig { get; }

    public ConsentPlatform Consent { get; }

    public AttributionSdk Attribution { get; }

    public SocialSdk Social { get; }

    public WebViewAds WebViews { get; }

    public MediationSdk Mediation { get; }

    public GoogleAdsSdk GoogleAds { get; }

    /// <summary>Ends the process at once, without quit hooks; a crash calls it. Tests put a recorder in its place.</summary>
    public Action<int> Exit { get; set; } = Environment.Exit;

    /// <summary>
    /// Reads the profile from <paramref name="dataDirectory"/> (writing the defaults when there is none), sets
    /// the engine's device facts from it and registers the device's Android classes.
    /// </summary>
    public static SimulatedDevice Install(string dataDirectory, JsonObject? defaultRemoteConfig = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        Current?.Dispose();
        var device = new SimulatedDevice(dataDirectory, defaultRemoteConfig);
        device.Apply();
        Current = device;
        return device;
    }

    /// <summary>Waits until the device's platform thread has answered everything asked of it so far.</summary>
    public bool FlushWorker() => Worker.Flush(TimeSpan.FromSeconds(10));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var name in _classNames) AndroidClassRegistry.Unregister(name);
        EngineLoop.RemoveSystem(Timers);
        Application.UrlOpenRequested -= OnUrlOpenRequested;
        Screen.Resized -= ApplySafeArea;
        Screen.ClearSafeArea();
        Consent.Close();
        WebViews.CloseAll();
        Mediation.CloseAll();
        DestroyNotices();
        Worker.Dispose();
        if (Current == this) Current = null;
    }

    private void Apply()
    {
        SystemInfo.DeviceModel = Profile.Model;
        SystemInfo.DeviceName = Profile.Model;
        SystemInfo.OperatingSystem = Profile.OperatingSystem;
        Screen.Dpi = Profile.Dpi;
        ApplySafeArea();
        Screen.Resized += ApplySafeArea;
        Application.SystemLanguage = LanguageName(Profile.Locale);
        Application.InstallerName = Profile.Installer;
        Application.InternetReachability = Profile.Reachability switch
        {
            "none" => NetworkReachability.NotReachable,
            "cellular" => NetworkReachability.ReachableViaCarrierDataNetwork,
            _ => NetworkReachability.ReachableViaLocalAreaNetwork,
        };
        Application.UrlOpenRequested += OnUrlOpenRequested;
        EngineLoop.AddSystem(Timers);

        Register(DeviceLocale.Build(Profile));
        Register(PlayerActivity.BuildPlayer(Profile));
        Register(PlayerActivity.BuildDisplayMetrics());
        if (Profile.BillingLibrary) Register(PlayerActivity.BuildBillingListener());
        Register(AdvertisingIdProvider.Build(this));
        Register(AndroidBundle.BuildClass());
        Register(Analytics.BuildClass());
        Register(CrashReports.BuildClass());
        Register(RemoteConfig.BuildClass());
        Register(Consent.BuildClass());
        foreach (var webView in WebViews.BuildClasses()) Register(webView);
        Register(StorePlatform.Build(this));
        foreach (var adQuality in AdQualityPlatform.Build(this)) Register(adQuality);
        Register(JavaReflection.BuildString());
        Register(JavaReflection.BuildArray());
        foreach (var crashClass in MainLooper.Build(this)) Register(crashClass);
        Register(AudienceNetworkSettings.Build(this));
    }

    /// <summary>The English name of a locale tag's language ("de-AT": German); the tag itself when no culture knows it.</summary>
    private static string LanguageName(string locale)
    {
        var language = (locale ?? "").Replace('_', '-').Split('-', 2)[0];
        try
        {
            return language.Length == 0 ? "Unknown" : System.Globalization.CultureInfo.GetCultureInfo(language).EnglishName;
        }
        catch (System.Globalization.CultureNotFoundException)
        {
            return language;
        }
    }

    private void Register(IAndroidClass androidClass)
    {
        AndroidClassRegistry.Register(androidClass);
        _classNames.Add(androidClass.ClassName);
    }

    private void ApplySafeArea() => Screen.SafeArea = Profile.SafeArea.On(Screen.Width, Screen.Height);

    private void OnUrlOpenRequested(string url) => WouldOpen("URL", url);

    /// <summary>Per run, so that a new run of the engine starts without the last one's device.</summary>
    private sealed class InstalledDevice
    {
        public SimulatedDevice? Device { get; set; }
    }
}
