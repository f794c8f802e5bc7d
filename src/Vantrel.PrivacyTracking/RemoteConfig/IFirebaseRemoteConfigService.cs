namespace Vantrel.Firebase;

/// <summary>The remote-config dictionary of the run, its fetches and its updates.</summary>
[ServiceIdentifyingType]
public interface IFirebaseRemoteConfigService : ICoreService
{
    /// <summary>On the main thread, each time the platform reports that it is initialised.</summary>
    event Action FirebaseRemoteConfigInitializedSuccessful;

    /// <summary>On a worker thread, once for each successful <see cref="FetchRemoteConfig()"/>.</summary>
    event Action<IDictionary<string, string>> RemoteConfigLoadingSucceeded;

    /// <summary>On a worker thread, once for each <see cref="FetchRemoteConfig()"/> that did not succeed.</summary>
    event Action RemoteConfigLoadingFailed;

    /// <summary>On the main thread, with every changed and removed key once.</summary>
    event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>> RemoteConfigUpdated;

    bool IsRemoteConfigInitialized { get; }

    bool IsRemoteConfigLoaded { get; }

    bool IsFetching { get; }

    IDictionary<string, string> RemoteConfig { get; }

    void FetchRemoteConfig();

    /// <summary>Joins the pending fetch or starts one; one of the callbacks runs on the main thread, none when cancelled.</summary>
    void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback);

    /// <summary>The values after success; null after failure or cancellation.</summary>
    Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync();

    string GetCoreDiffKey();
}
