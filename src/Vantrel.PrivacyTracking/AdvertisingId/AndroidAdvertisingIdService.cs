/*
 * Starts a query by handing a new listener to a static Java method; the answer reaches the base
 * class through that listener, not as a return value.
 */
using Engine.Android;

namespace Vantrel.Privacy;

/// <summary>The advertising identifier of the app's Android part.</summary>
public class AndroidAdvertisingIdService : AdvertisingIdService
{
    public const string NativeClassName = "com.vantrel.gaid.GoogleAdvertisingId";

    protected override void FetchAdvertisingIdInfo()
    {
        Log.InfoFormat("{0}::FetchAdvertisingIdInfo", GetType().Name);
        using var javaClass = new AndroidJavaClass(NativeClassName);
        javaClass.CallStatic("fetchAdvertisingIdInfo", new AndroidAdvertisingIdNativeProxy());
    }
}
