using Engine.Android;
using Vantrel.Utility;

namespace Vantrel.CrossPromo;

/// <summary>
/// The engine side of the web views' event listener. The Android side calls it on its own thread; the event is
/// handed to the unit on the main thread, so the units' ad maps and flags are only ever touched there.
/// </summary>
public class AndroidCallbackHandler : AndroidJavaProxy
{
    public const string ListenerInterfaceName = "com.kestrom.crosspromotion.WebViewAdEventListener";

    private readonly AndroidAdEventReceivedDelegate callback;

    public AndroidCallbackHandler(AndroidAdEventReceivedDelegate callback)
        : base(ListenerInterfaceName)
    {
        ArgumentNullException.ThrowIfNull(callback);
        this.callback = callback;
    }

    public void OnAdEventReceived(string adId, string eventId, string data) =>
        ThreadUtility.ExecuteOnMainThread(() => callback(adId, eventId, data));
}
