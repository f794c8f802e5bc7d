using Engine;
using Engine.Threading;
using Platform.Vendors.GoogleAds;

namespace Vantrel.GoogleMobileAds;

/// <summary>
/// Starts the Google ads SDK once per run, with the configured test devices first, announces on the main thread
/// when it has started, and opens its ad inspector on request.
/// </summary>
public class GoogleMobileAdsService : ICoreService
{
    public event Action? GoogleMobileAdsInitialized;

    /// <summary>The SDK finished its start in this run.</summary>
    public static bool GoogleMobileAdsSdkInitialized => Sdk.initialized;

    public virtual bool IsInitialized { get; private set; }

    private static SdkState Sdk => EngineContext.Current.Local<SdkState>();

    public virtual void Initialize()
    {
        var sdk = Sdk;
        if (sdk.initialized || sdk.starting)
        {
            Log.Info(sdk.initialized ? "Google Mobile Ads SDK is already initialized." : "Google Mobile Ads SDK is already starting.");
            IsInitialized = true;
            return;
        }

        var node = Core.Config?.GetDeserializedPropertyTree<GoogleMobileAdsConfigNode>(GoogleMobileAdsConfigNode.ConfigKey) ?? new GoogleMobileAdsConfigNode();
        if (node.registerTestDevices)
            MobileAds.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = [.. node.testAndroidDevices ?? []] });
        sdk.starting = true;
        MobileAds.Initialize(_ => MainThread.Post(OnSdkStarted));
        IsInitialized = true;
    }

    public virtual void Deinitialize() => IsInitialized = false;

    public void OpenAdInspector() =>
        MobileAds.OpenAdInspector(error =>
        {
            if (error is not null)
                Log.WarningFormat("Ad Inspector not displayed due to {0}.", error.GetMessage());
        });

    private void OnSdkStarted()
    {
        var sdk = Sdk;
        sdk.starting = false;
        Log.Info("Google Mobile Ads SDK initialized successfully.");
        GoogleMobileAdsInitialized?.Invoke();
        sdk.initialized = true;
    }

    /// <summary>Per engine run: the SDK starts once in a run.</summary>
    private sealed class SdkState
    {
        public bool initialized;
        public bool starting;
    }
}
