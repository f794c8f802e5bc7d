namespace TestSupport;

/// <summary>
/// Holds stalled responses of a <see cref="LoopbackHttpServer"/> until <see cref="Release"/> (or the server's
/// disposal, which drops them). Tests wait with <see cref="WaitUntilReached"/> until a response is held.
/// </summary>
public sealed class LoopbackGate
{
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object _lock = new();
    private int _reached;

    public bool IsReleased => _released.Task.IsCompleted;

    /// <summary>How many responses have stopped at this gate so far.</summary>
    public int ReachedCount
    {
        get { lock (_lock) return _reached; }
    }

    /// <summary>Lets every held response, and every later one, go on.</summary>
    public void Release() => _released.TrySetResult();

    /// <summary>Waits until <paramref name="count"/> responses have stopped here; false on timeout.</summary>
    public bool WaitUntilReached(TimeSpan timeout, int count = 1)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_lock)
        {
            while (_reached < count)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_lock, left)) return _reached >= count;
            }
            return true;
        }
    }

    internal async Task PassAsync(CancellationToken stopping)
    {
        lock (_lock)
        {
            _reached++;
            Monitor.PulseAll(_lock);
        }
        await _released.Task.WaitAsync(stopping).ConfigureAwait(false);
    }
}
