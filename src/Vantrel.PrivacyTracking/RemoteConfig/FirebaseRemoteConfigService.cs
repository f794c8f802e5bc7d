/*
 * Exposes the run's platform remote config as a core service and keeps no state of its own. Every
 * member except GetCoreDiffKey goes to the instance that FirebaseRemoteConfigWrapper holds, which
 * is the one the start-up handler uses too. Fetches, values and events are therefore shared
 * between the two, and a fetch begun by one can be joined by the other.
 */
using Vantrel.Firebase.Configuration;

namespace Vantrel.Firebase;

/// <summary>The remote-config service: forwards every operation to the run's platform remote config.</summary>
#pragma warning disable VANTREL0001 // The remote config hands off through the per-frame host under this name.
[RequiredServices(typeof(IFirebaseService), typeof(IFrameHostService))]
#pragma warning restore VANTREL0001
public class FirebaseRemoteConfigService : CoreService, IFirebaseRemoteConfigService
{
    public event Action FirebaseRemoteConfigInitializedSuccessful
    {
        // The subscriber is attached to the platform object itself, so it has to be removed in the
        // same run; a new run resolves to another instance.
        add => FirebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessful += value;
        remove => FirebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessful -= value;
    }

    public event Action<IDictionary<string, string>> RemoteConfigLoadingSucceeded
    {
        add => FirebaseRemoteConfig.RemoteConfigLoadingSucceeded += value;
        remove => FirebaseRemoteConfig.RemoteConfigLoadingSucceeded -= value;
    }

    public event Action RemoteConfigLoadingFailed
    {
        add => FirebaseRemoteConfig.RemoteConfigLoadingFailed += value;
        remove => FirebaseRemoteConfig.RemoteConfigLoadingFailed -= value;
    }

    public event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>> RemoteConfigUpdated
    {
        add => FirebaseRemoteConfig.RemoteConfigUpdated += value;
        remove => FirebaseRemoteConfig.RemoteConfigUpdated -= value;
    }

    public bool IsRemoteConfigInitialized => FirebaseRemoteConfig.IsRemoteConfigInitialized;

    public bool IsRemoteConfigLoaded => FirebaseRemoteConfig.IsRemoteConfigLoaded;

    public bool IsFetching => FirebaseRemoteConfig.IsFetching;

    /// <summary>
    /// This is the live dictionary and not a copy; it is written on the main thread, so other
    /// threads should use the values handed to them by a fetch.
    /// </summary>
    public IDictionary<string, string> RemoteConfig => FirebaseRemoteConfig.RemoteConfig;

    /// <summary>
    /// Looked up on each use instead of being kept in a field, so the service follows the current
    /// run. The first access creates the instance.
    /// </summary>
    protected static IFirebaseRemoteConfig FirebaseRemoteConfig => FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;

    public void FetchRemoteConfig() => FirebaseRemoteConfig.FetchRemoteConfig();

    public void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback) =>
        FirebaseRemoteConfig.FetchRemoteConfig(successCallback, failCallback);

    public Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync() => FirebaseRemoteConfig.FetchRemoteConfigAsync();

    /// <summary>
    /// Falls back to the node's default, CORE_CONFIG_DIFF, when there is no node or its key is
    /// null. An empty key is returned as it is.
    /// </summary>
    public string GetCoreDiffKey() =>
        Core.Config?.GetConfigNode<FirebaseRemoteConfigConfigNode>()?.coreDiffKey ?? new FirebaseRemoteConfigConfigNode().coreDiffKey;

    /// <summary>
    /// Does nothing once the shared instance counts as initialised, for example through the
    /// start-up handler.
    /// </summary>
    protected override void Initialize() => FirebaseRemoteConfig.Initialize();

    protected override void Deinitialize() => FirebaseRemoteConfig.Deinitialize();
}
