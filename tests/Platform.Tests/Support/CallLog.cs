namespace Platform.Tests.Support;

/// <summary>Calls a listener received, with the thread each came on; waits are signalled, never timed guesses.</summary>
public sealed class CallLog
{
    private readonly List<Call> _calls = [];
    private readonly Lock _gate = new();
    private readonly SemaphoreSlim _arrived = new(0);

    public IReadOnlyList<Call> Calls
    {
        get
        {
            lock (_gate) return _calls.ToArray();
        }
    }

    public void Add(string method, params object?[] args)
    {
        lock (_gate) _calls.Add(new Call(method, args, Environment.CurrentManagedThreadId));
        _arrived.Release();
    }

    /// <summary>Waits for the next call not yet taken; fails the test after a generous bound.</summary>
    public Call Next()
    {
        Assert.True(_arrived.Wait(TimeSpan.FromSeconds(10)), "no answer came from the device");
        lock (_gate) return _calls[_taken++];
    }

    private int _taken;

    public sealed record Call(string Method, object?[] Args, int ThreadId);
}
