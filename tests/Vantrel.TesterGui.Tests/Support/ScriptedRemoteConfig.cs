using Vantrel.Firebase;

namespace Vantrel.TesterGUI.Tests.Support;

/// <summary>A remote-config service whose every fetch waits for the test to answer it.</summary>
internal sealed class ScriptedRemoteConfig : IFirebaseRemoteConfigService
{
    private TaskCompletionSource<IReadOnlyDictionary<string, string>?>? _pending;

    public event Action FirebaseRemoteConfigInitializedSuccessful { add { } remove { } }

    public event Action<IDictionary<string, string>> RemoteConfigLoadingSucceeded { add { } remove { } }

    public event Action RemoteConfigLoadingFailed { add { } remove { } }

    public event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>> RemoteConfigUpdated { add { } remove { } }

    public int Fetches { get; private set; }

    /// <summary>What the next fetches answer at once; unset, they wait for <see cref="Answer"/>.</summary>
    public Func<Task<IReadOnlyDictionary<string, string>?>>? Script { get; set; }

    public bool IsInitialized => true;

    public bool IsRemoteConfigInitialized => true;

    public bool IsRemoteConfigLoaded => true;

    public bool IsFetching => _pending is { Task.IsCompleted: false };

    public IDictionary<string, string> RemoteConfig { get; } = new Dictionary<string, string>();

    public static ScriptedRemoteConfig Answering(IReadOnlyDictionary<string, string>? values) =>
        new() { Script = () => Task.FromResult(values) };

    public static ScriptedRemoteConfig WithValue(string text) =>
        Answering(new Dictionary<string, string> { [FirebaseRemoteEnableCheck.FirebaseKey] = text });

    public Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync()
    {
        Fetches++;
        if (Script is { } script)
            return script();
        _pending = new TaskCompletionSource<IReadOnlyDictionary<string, string>?>();
        return _pending.Task;
    }

    public void Answer(IReadOnlyDictionary<string, string>? values) => _pending?.SetResult(values);

    public void FetchRemoteConfig() => throw new NotSupportedException();

    public void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback) => throw new NotSupportedException();

    public string GetCoreDiffKey() => "";

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }
}
