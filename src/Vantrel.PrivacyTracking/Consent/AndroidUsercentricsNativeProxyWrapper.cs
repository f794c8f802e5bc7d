/*
 * Forwards consent requests to a single Android proxy object created with the wrapper, logging the
 * runtime type's name before each call and handing callbacks on unchanged, so the rule of exactly
 * one answer per show request rests on that proxy.
 */
namespace Vantrel.Privacy;

/// <summary>The consent platform of the app's Android part.</summary>
public class AndroidUsercentricsNativeProxyWrapper : UsercentricsNativeProxyWrapper
{
    private readonly AndroidUsercentricsNativeProxy nativeProxy = new();

    public override void ShowFirstLayerIfNeeded(Action<ConsentViewResult> callback)
    {
        Log.InfoFormat("{0}::ShowFirstLayerIfNeeded", GetType().Name);
        nativeProxy.ShowFirstLayerIfNeeded(callback);
    }

    public override void ShowSecondLayer(Action<ConsentViewResult> callback)
    {
        Log.InfoFormat("{0}::ShowSecondLayer", GetType().Name);
        nativeProxy.ShowSecondLayer(callback);
    }

    public override void ReinitializeConsent()
    {
        Log.InfoFormat("{0}::ReinitializeConsent", GetType().Name);
        nativeProxy.ReinitializeConsent();
    }
}
