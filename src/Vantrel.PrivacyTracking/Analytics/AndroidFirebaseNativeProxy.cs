using Engine.Android;
using Vantrel.Utility;

namespace Vantrel.Firebase.Android;

/// <summary>The listener through which the Android part delivers the analytics app-instance id.</summary>
public class AndroidFirebaseNativeProxy : AndroidJavaProxy
{
    public const string ListenerInterfaceName = "com.kestrom.sdk.firebase.core.UnityProxyListener";

    public AndroidFirebaseNativeProxy()
        : base(ListenerInterfaceName)
    {
    }

    /// <summary>Called on the Android part's thread; the id is stored on the main thread.</summary>
    public void AppInstanceIdReceived(string? appInstanceId) => ThreadUtility.ExecuteOnMainThread(() =>
    {
        if (Core.GetService<IFirebaseService>() is { } service)
            service.AppInstanceId = appInstanceId;
    });
}
