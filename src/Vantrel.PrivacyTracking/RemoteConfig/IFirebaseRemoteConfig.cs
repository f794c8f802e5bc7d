/*
 * Separates the service and the start-up handler from the platform class, which is found by
 * reflection through this type.
 */
namespace Vantrel.Firebase;

/// <summary>What a platform's remote config offers the service and the start-up handler.</summary>
public interface IFirebaseRemoteConfig
{
    event Action FirebaseRemoteConfigInitializedSuccessful;

    /// <summary>
    /// Raised for the FetchRemoteConfig overload without parameters; the callback and task forms
    /// report through their own results.
    /// </summary>
    event Action<IDictionary<string, string>> RemoteConfigLoadingSucceeded;

    event Action RemoteConfigLoadingFailed;

    event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>> RemoteConfigUpdated;

    bool IsRemoteConfigInitialized { get; }

    bool IsRemoteConfigLoaded { get; }

    bool IsInitialized { get; }

    bool IsFetching { get; }

    IDictionary<string, string> RemoteConfig { get; }

    void FetchRemoteConfig();

    void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback);

    Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync();

    void Initialize();

    void Deinitialize();
}
