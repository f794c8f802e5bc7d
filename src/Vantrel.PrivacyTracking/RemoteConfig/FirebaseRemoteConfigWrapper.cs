using Engine;
using Vantrel.Utility;

namespace Vantrel.Firebase;

/// <summary>Creates the one platform remote config of the run, shared by the service and the start-up handler.</summary>
public static class FirebaseRemoteConfigWrapper
{
    public static IFirebaseRemoteConfig FirebaseRemoteConfig
    {
        get
        {
            var run = EngineContext.Current.Local<RemoteConfigRun>();
            if (run.RemoteConfig is { } existing)
                return existing;
            var type = ReflectionUtility.GetInheritingTypes(typeof(IFirebaseRemoteConfig)).FirstOrDefault()
                ?? throw new InvalidOperationException("No Firebase Remote Config implementation found.");
            var created = ReflectionUtility.CreateInstance(type) as IFirebaseRemoteConfig
                ?? throw new InvalidCastException($"'{type}' is not an {nameof(IFirebaseRemoteConfig)}.");
            run.RemoteConfig = created;
            Log.InfoFormat("Created: {0}", created.GetType().FullName);
            return created;
        }
    }

    /// <summary>Per run of the engine, so that a new run starts with a new instance.</summary>
    private sealed class RemoteConfigRun
    {
        public IFirebaseRemoteConfig? RemoteConfig { get; set; }
    }
}
