using System.Reflection;
using Vantrel.Firebase;

namespace Vantrel.TesterGUI.Tests.Support;

/// <summary>
/// A remote-config service whose every fetch waits for the test to answer it (or answers from a script). The
/// service is made at run time, so that the SDK's start-up never finds it as a service of this assembly.
/// </summary>
internal sealed class ScriptedRemoteConfig
{
    private TaskCompletionSource<IReadOnlyDictionary<string, string>?>? _pending;

    public ScriptedRemoteConfig()
    {
        var service = DispatchProxy.Create<IFirebaseRemoteConfigService, Forwarder>();
        ((Forwarder)(object)service).Owner = this;
        Service = service;
    }

    public IFirebaseRemoteConfigService Service { get; }

    public int Fetches { get; private set; }

    /// <summary>What the next fetches answer at once; unset, they wait for <see cref="Answer"/>.</summary>
    public Func<Task<IReadOnlyDictionary<string, string>?>>? Script { get; set; }

    public static ScriptedRemoteConfig Answering(IReadOnlyDictionary<string, string>? values) =>
        new() { Script = () => Task.FromResult(values) };

    public static ScriptedRemoteConfig WithValue(string text) =>
        Answering(new Dictionary<string, string> { [FirebaseRemoteEnableCheck.FirebaseKey] = text });

    public void Answer(IReadOnlyDictionary<string, string>? values) => _pending?.SetResult(values);

    private Task<IReadOnlyDictionary<string, string>?> Fetch()
    {
        Fetches++;
        if (Script is { } script)
            return script();
        _pending = new TaskCompletionSource<IReadOnlyDictionary<string, string>?>();
        return _pending.Task;
    }

    public class Forwarder : DispatchProxy
    {
        internal ScriptedRemoteConfig? Owner { get; set; }

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            targetMethod?.Name == nameof(IFirebaseRemoteConfigService.FetchRemoteConfigAsync) && args is { Length: 0 }
                ? Owner!.Fetch()
                : throw new NotSupportedException(targetMethod?.Name);
    }
}
