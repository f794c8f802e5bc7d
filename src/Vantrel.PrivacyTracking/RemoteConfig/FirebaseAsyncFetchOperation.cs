/*
 * Tracks a single fetch from Ready through Running to Success, Fail or Canceled. Start claims the
 * operation and runs the delegate it was given; the answer comes later through one of the Signal
 * methods, which sets the status, completes the task and raises the matching event. Awaiters of
 * the task and event subscribers therefore learn of the same outcome. A further attempt needs a
 * new instance, since nothing leads back to Ready.
 */
using Vantrel.Firebase.Configuration;

namespace Vantrel.Firebase;

/// <summary>One fetch attempt: begun at most once, completed at most once.</summary>
public class FirebaseAsyncFetchOperation
{
    /// <summary>
    /// Failure and cancellation both complete this with null, so an awaiter who must tell them
    /// apart has to read Status.
    /// </summary>
    private readonly TaskCompletionSource<IReadOnlyDictionary<string, string>?> fetchToken = new();
    private readonly Action fetchDelegate;
    private readonly Lock fetchLock = new();
    private Action<IReadOnlyDictionary<string, string>>? succeeded = _ => { };
    private Action? failed = () => { };
    private Action? canceled = () => { };

    public FirebaseAsyncFetchOperation(Action fetchDelegate)
    {
        this.fetchDelegate = fetchDelegate;
        Log.InfoFormat("Created new {0}", nameof(FirebaseAsyncFetchOperation));
    }

    public event Action<IReadOnlyDictionary<string, string>> Succeeded
    {
        add => AtomicEvent.Add(ref succeeded, value);
        remove => AtomicEvent.Remove(ref succeeded, value);
    }

    public event Action Failed
    {
        add => AtomicEvent.Add(ref failed, value);
        remove => AtomicEvent.Remove(ref failed, value);
    }

    public event Action Canceled
    {
        add => AtomicEvent.Add(ref canceled, value);
        remove => AtomicEvent.Remove(ref canceled, value);
    }

    public FetchStatus Status { get; private set; } = FetchStatus.Ready;

    public bool IsRunning => Status == FetchStatus.Running;

    public bool IsCompleted => Status is FetchStatus.Success or FetchStatus.Fail or FetchStatus.Canceled;

    public Task<IReadOnlyDictionary<string, string>?> Task => fetchToken.Task;

    /// <summary>A native call that throws fails the operation, so that it never stays running without an answer to come.</summary>
    public void Start()
    {
        // The delegate runs while the lock is held, so a second Start waits and then finds the
        // status no longer Ready.
        lock (fetchLock)
        {
            if (!TryBeginFetch())
                return;
            try
            {
                fetchDelegate();
            }
            catch (Exception e)
            {
                Log.ErrorFormat("[FirebaseRemoteConfig] Starting the fetch failed: {0}", e.Message);
                SignalFail();
            }
        }
    }

    public void Cancel()
    {
        // An operation that is still Ready is left as it is and can be started afterwards.
        if (IsRunning)
            SignalCanceled();
    }

    public void SignalSuccess(IReadOnlyDictionary<string, string> config)
    {
        MarkCompleted(nameof(SignalSuccess), FetchStatus.Success);
        // TrySetResult is true for the first completion alone, so the events run once at most.
        // Awaiters may resume inside this call, before the event is raised.
        if (fetchToken.TrySetResult(config))
            succeeded?.Invoke(config);
    }

    public void SignalFail()
    {
        MarkCompleted(nameof(SignalFail), FetchStatus.Fail);
        if (fetchToken.TrySetResult(null))
            failed?.Invoke();
    }

    public void SignalCanceled()
    {
        MarkCompleted(nameof(SignalCanceled), FetchStatus.Canceled);
        if (fetchToken.TrySetResult(null))
            canceled?.Invoke();
    }

    public bool TryBeginFetch()
    {
        // Success, Fail and Canceled are turned away like Running, so a finished operation cannot
        // be started again.
        if (Status != FetchStatus.Ready)
            return false;
        Status = FetchStatus.Running;
        Log.InfoFormat("Fetching status change: '{0}'.", Status);
        return true;
    }

    private void MarkCompleted(string step, FetchStatus status)
    {
        Log.InfoFormat("{0} {1}.", nameof(FirebaseAsyncFetchOperation), step);
        Status = status;
        Log.InfoFormat("Fetching status change: '{0}'.", status);
    }
}
