using Engine.Android;

namespace Vantrel.Tests.Support;

/// <summary>
/// A scripted Android class in the engine's bridge that records every call made to it; replaces the device's
/// class of that name for the test. Methods not scripted answer nothing.
/// </summary>
internal sealed class BridgeCalls
{
    private readonly List<(string Method, object?[] Args)> calls = [];
    private readonly Lock gate = new();

    public BridgeCalls(string className, IEnumerable<string> staticMethods, Func<string, object?[], object?>? answer = null)
    {
        var simulated = new AndroidSimulatedClass(className);
        foreach (var method in staticMethods)
        {
            simulated.OnStatic(method, args =>
            {
                Record(method, args);
                return answer?.Invoke(method, args);
            });
        }

        AndroidClassRegistry.Register(simulated);
        Class = simulated;
    }

    public AndroidSimulatedClass Class { get; }

    public IReadOnlyList<(string Method, object?[] Args)> Calls
    {
        get
        {
            lock (gate) return calls.ToArray();
        }
    }

    public IEnumerable<object?[]> Of(string method) => Calls.Where(c => c.Method == method).Select(c => c.Args);

    public void Record(string method, object?[] args)
    {
        lock (gate) calls.Add((method, args));
    }
}
