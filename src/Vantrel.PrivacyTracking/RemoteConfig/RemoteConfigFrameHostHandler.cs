using Engine;
using Vantrel.Utility;

namespace Vantrel.Firebase;

/// <summary>Hands platform callbacks to the main thread, through a fallback host until the SDK's own is up.</summary>
public static class RemoteConfigFrameHostHandler
{
    public const string HostObjectName = "RemoteConfigFrameHost";

    private static readonly Lock Gate = new();
    private static RemoteConfigFrameHost? host;

    /// <summary>Runs before the first scene loads so that the fallback exists before any platform answers.</summary>
    [LoadHook(LoadHookTime.BeforeFirstSceneLoad)]
    public static void CreateRemoteConfigFrameHost()
    {
        try
        {
            var hostObject = new GameObject(HostObjectName);
            var created = hostObject.AddComponent<RemoteConfigFrameHost>();
            EngineObject.DontDestroyOnLoad(hostObject);
            lock (Gate) host = created;
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Failed to create RemoteConfigFrameHost.", e);
        }
    }

    public static void InvokeOnMainThread(Action callback)
    {
#pragma warning disable VANTREL0001 // The remote config asks for the per-frame host under this name.
        var frameHost = Core.GetService<IFrameHostService>();
#pragma warning restore VANTREL0001
        RemoteConfigFrameHost? fallback;
        lock (Gate) fallback = host;
        if (frameHost is { IsInitialized: true })
        {
            ThreadUtility.ExecuteOnMainThread(callback);
            if (fallback is not null)
            {
                lock (Gate) host = null;
                ThreadUtility.ExecuteOnMainThread(() => EngineObject.Destroy(fallback.GameObject));
            }

            return;
        }

        // Retired and the SDK's host down (after a deinitialisation): the main-thread queue keeps it
        // until a host drains it.
        if (fallback is null || !EngineObject.IsAlive(fallback))
            ThreadUtility.ExecuteOnMainThread(callback);
        else
            fallback.SetCallback(callback);
    }
}
