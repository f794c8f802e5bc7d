using Engine.Android;

namespace Vantrel.Firebase.Android;

/// <summary>The listener the Android part calls by method name, on its own threads.</summary>
public class AndroidNativeProxy : AndroidJavaProxy, INativeProxy<AndroidFetchData>
{
    public const string ListenerInterfaceName = "com.vantrel.firebase.remoteconfig.unityproxy.JavaNativeProxy";

    private IFirebaseFetchCallbacksHandler<AndroidFetchData>? handler;

    public AndroidNativeProxy()
        : base(ListenerInterfaceName)
    {
    }

    public void Build(IFirebaseFetchCallbacksHandler<AndroidFetchData> handler) => this.handler = handler;

    public void InitializeSucceeded() => RemoteConfigFrameHostHandler.InvokeOnMainThread(() => handler?.OnInitializeSucceeded());

    /// <summary>A result that cannot be read fails the fetch: thrown back to the platform, it would leave the fetch running.</summary>
    public void FetchSucceeded(AndroidJavaObject result)
    {
        AndroidFetchData data;
        try
        {
            data = AndroidFetchData.Parse(result);
        }
        catch (Exception e)
        {
            var error = $"{NativeFirebaseRemoteConfig<AndroidFetchData, AndroidNativeProxy>.PreLog} The fetch result could not be read: {e.Message}";
            RemoteConfigFrameHostHandler.InvokeOnMainThread(() => handler?.OnFetchFailed(error));
            return;
        }

        RemoteConfigFrameHostHandler.InvokeOnMainThread(() => handler?.OnFetchSucceeded(data));
    }

    public void FetchFailed() => RemoteConfigFrameHostHandler.InvokeOnMainThread(() => handler?.OnFetchFailed(null));

    public void UpdateValues(AndroidJavaObject result)
    {
        var data = AndroidFetchData.Parse(result);
        RemoteConfigFrameHostHandler.InvokeOnMainThread(() => handler?.OnValuesUpdated(data));
    }
}
