/*
 * Connects the shared fetch logic of the base class to a Java remote config object. OnInitialize
 * creates that object and gives it the proxy, whose callbacks come back on the main thread as
 * base-class or overridden methods. A fetch goes out through NativeFetchCall, and its answer
 * reaches ParseDataFromResult, which fills the shared dictionary. Updates pushed by the platform
 * take a separate path through OnValuesUpdated and need no fetch operation.
 */
using Engine.Android;

namespace Vantrel.Firebase.Android;

/// <summary>The remote config of the app's Android part.</summary>
public class AndroidFirebaseRemoteConfig : NativeFirebaseRemoteConfig<AndroidFetchData, AndroidNativeProxy>
{
    public const string FirebaseRemoteConfigJavaClass = "com.vantrel.firebase.remoteconfig.FirebaseRemoteConfigWrapper";
    public const long MinimumFetchInterval = 3600;

    private AndroidJavaObject? remoteConfigJava;

    protected override void OnInitialize(AndroidNativeProxy nativeProxy)
    {
        using var javaClass = new AndroidJavaClass(FirebaseRemoteConfigJavaClass);
        remoteConfigJava = javaClass.CallStatic<AndroidJavaObject>("getInstance");
        // The listener goes in before initialize, so that the report of a finished initialisation
        // finds someone to receive it. That report, not this method, marks the remote config as
        // initialised.
        remoteConfigJava.Call("setUnityProxyListener", nativeProxy);
        remoteConfigJava.Call("initialize", MinimumFetchInterval);
    }

    protected override void OnDeinitialize() => remoteConfigJava?.Dispose();

    protected override void NativeFetchCall()
    {
        // A missing instance throws here, inside the operation's Start, which turns it into a
        // failed fetch. The queued call runs outside that catch and so needs FailFetchOnThrow.
        var instance = remoteConfigJava ?? throw new InvalidOperationException("The remote config is not initialised.");
        RemoteConfigFrameHostHandler.InvokeOnMainThread(() => FailFetchOnThrow("Calling the fetch", () => instance.Call("fetch")));
    }

    /// <summary>A result that brings no values keeps the current ones, whatever its flag says.</summary>
    protected override bool ParseDataFromResult(AndroidFetchData fetchData)
    {
        Log.InfoFormat("{0} {1}.", nameof(AndroidFirebaseRemoteConfig), nameof(ParseDataFromResult));
        if (!fetchData.Fetched && RemoteConfig.Count > 0)
            return true;
        if (fetchData.ChangedEntries.Count == 0)
            return false;
        RemoteConfig.Clear();
        foreach (var (key, value) in fetchData.ChangedEntries)
            RemoteConfig[key] = value;
        return RemoteConfig.Count > 0;
    }

    public override void OnValuesUpdated(AndroidFetchData fetchData)
    {
        foreach (var (key, value) in fetchData.ChangedEntries)
            RemoteConfig[key] = value;
        foreach (var key in fetchData.RemovedKeys)
            RemoteConfig.Remove(key);
        var changedKeys = new List<string>();
        // Each key is reported once, in order of first appearance: changed a, b and removed b, c
        // give a, b, c.
        foreach (var key in fetchData.ChangedKeys.Concat(fetchData.RemovedKeys))
        {
            if (!changedKeys.Contains(key))
                changedKeys.Add(key);
        }

        OnFirebaseRemoteConfigUpdate(changedKeys);
    }
}
