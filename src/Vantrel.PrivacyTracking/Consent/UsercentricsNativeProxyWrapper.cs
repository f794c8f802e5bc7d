namespace Vantrel.Privacy;

/// <summary>The bridge to the consent platform; each show request is answered exactly once through its callback.</summary>
public abstract class UsercentricsNativeProxyWrapper
{
    public abstract void ShowFirstLayerIfNeeded(Action<ConsentViewResult> callback);

    public abstract void ShowSecondLayer(Action<ConsentViewResult> callback);

    public abstract void ReinitializeConsent();
}
