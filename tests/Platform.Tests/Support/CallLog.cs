namespace Platform.Tests.Support;

/// <summary>Calls a listener received, with the thread each came on; waits are signalled, never timed guesses.</summary>
public sealed class CallLog
{
    private readonly List<Call> _calls = [];
    private readonly object _gate = new();

    public IReadOnlyList<Call> Calls
    {
        get
        {
            lock (_gate) return _calls.ToArray();
        }
    }

    public void Add(string method, params object?[] args)
    {
        lock (_gate)
        {
            _calls.Add(new Call(method, args, Environment.CurrentManagedThreadId));
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits for the next call not yet taken; fails the test after a generous bound.</summary>
    public Call Next()
    {
        lock (_gate)
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (_calls.Count <= _taken)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) Assert.Fail("no answer came from the device");
            }
            return _calls[_taken++];
        }
    }

    private int _taken;

    public sealed record Call(string Method, object?[] Args, int ThreadId);
}
