using Engine;
using Vantrel.Utility;

namespace Vantrel.Firebase;

/// <summary>Hands platform callbacks to the main thread, through a fallback host until the SDK's own is up.</summary>
public static class RemoteConfigFrameHostHandler
{
    public const string HostObjectName = "RemoteConfigFrameHost";

    private static FallbackHost Fallback => EngineContext.Current.Local<FallbackHost>();

    /// <summary>Runs before the first scene loads so that the fallback exists before any platform answers.</summary>
    [LoadHook(LoadHookTime.BeforeFirstSceneLoad)]
    public static void CreateRemoteConfigFrameHost()
    {
        try
        {
            var hostObject = new GameObject(HostObjectName);
            var created = hostObject.AddComponent<RemoteConfigFrameHost>();
            EngineObject.DontDestroyOnLoad(hostObject);
            Fallback.Host = created;
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Failed to create RemoteConfigFrameHost.", e);
        }
    }

    public static void InvokeOnMainThread(Action callback)
    {
        // Asking Core for a service would load and start the SDK again: a platform answer that arrives after the SDK
        // was shut down goes through the fallback instead.
#pragma warning disable VANTREL0001 // The remote config asks for the per-frame host under this name.
        var frameHost = Core.IsLoaded ? Core.GetService<IFrameHostService>() : null;
#pragma warning restore VANTREL0001
        var fallback = Fallback;
        if (frameHost is { IsInitialized: true })
        {
            ThreadUtility.ExecuteOnMainThread(callback);
            if (fallback.TakeHost() is { } retired)
                ThreadUtility.ExecuteOnMainThread(() => EngineObject.Destroy(retired.GameObject));
            return;
        }

        // Retired while the SDK's host is down (after a deinitialisation): the main-thread queue keeps the callback
        // until a host drains it.
        if (fallback.Host is { } host && EngineObject.IsAlive(host))
            host.SetCallback(callback);
        else
            ThreadUtility.ExecuteOnMainThread(callback);
    }

    /// <summary>Per run of the engine: a new run creates its own fallback at its first scene load.</summary>
    private sealed class FallbackHost
    {
        private readonly Lock gate = new();
        private RemoteConfigFrameHost? host;

        public RemoteConfigFrameHost? Host
        {
            get
            {
                lock (gate) return host;
            }
            set
            {
                lock (gate) host = value;
            }
        }

        public RemoteConfigFrameHost? TakeHost()
        {
            lock (gate)
            {
                var taken = host;
                host = null;
                return taken;
            }
        }
    }
}
