/*
 * Turns the Java side's answer to one advertising-identifier query into an AdvertisingIdInfo and
 * hands it to the registered service, which then completes the callers waiting for it.
 */
using Engine.Android;

namespace Vantrel.Privacy;

/// <summary>The listener of one advertising-identifier query; the Android part answers it once, on its own thread.</summary>
public class AndroidAdvertisingIdNativeProxy : AndroidJavaProxy
{
    public const string NativeListenerInterfaceName = "com.vantrel.gaid.unityproxy.UnityProxyListener";

    public AndroidAdvertisingIdNativeProxy()
        : base(NativeListenerInterfaceName)
    {
    }

    /// <summary>
    /// Null both when no service is registered and when the registered one does not derive from
    /// AdvertisingIdService, the class that declares the receiving method; the answer is then
    /// logged and dropped.
    /// </summary>
    public static AdvertisingIdService? Service => Core.GetService<IAdvertisingIdService>() as AdvertisingIdService;

    public void AdvertisingIdInfoReceived(bool isLimitAdTrackingEnabled, string? id, string? errorMessage)
    {
        Log.InfoFormat("{0}::AdvertisingIdInfoReceived isLimitAdTrackingEnabled: {1} id: {2} errorMessage: {3}",
            [GetType().Name, isLimitAdTrackingEnabled, IdentifierMask.Mask(id), errorMessage]);
        if (Service is not { } service)
            return;
        service.OnAdvertisingIdInfoReceived(new AdvertisingIdInfo
        {
            IsSupported = true,
            ConsentStatus = isLimitAdTrackingEnabled ? ConsentStatus.Denied : ConsentStatus.Granted,
            Id = id,
            ErrorMessage = errorMessage,
        });
    }
}
