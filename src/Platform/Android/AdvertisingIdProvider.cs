using Engine.Android;
using Platform.Device;

namespace Platform.Android;

/// <summary>
/// "com.vantrel.gaid.GoogleAdvertisingId": answers each query once, on the platform thread, with the
/// profile's limit-ad-tracking switch and the install's identifier (zeros while tracking is limited).
/// </summary>
internal static class AdvertisingIdProvider
{
    public const string ClassName = "com.vantrel.gaid.GoogleAdvertisingId";
    public const string ListenerInterface = "com.vantrel.gaid.unityproxy.UnityProxyListener";
    public const string LimitedId = "00000000-0000-0000-0000-000000000000";

    public static AndroidSimulatedClass Build(SimulatedDevice device) =>
        new AndroidSimulatedClass(ClassName).OnStatic("fetchAdvertisingIdInfo", [ListenerInterface], args =>
        {
            var listener = JavaArguments.Listener(args, 0, ListenerInterface);
            var profile = device.Profile;
            var limited = profile.LimitAdTracking;
            var id = limited ? LimitedId : device.Ids.AdvertisingId;
            var error = profile.AdvertisingId.ErrorMessage;
            device.Timers.OnWorker(profile.AdvertisingId.DelaySeconds,
                () => listener.Invoke("AdvertisingIdInfoReceived", limited, id, error));
        });
}
