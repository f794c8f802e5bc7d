/*
 * Runs the start and stop of a service whose own work ends in a callback, and turns each step into
 * an event. The interface calls check IsInitialized, raise the "will" event and hand a private
 * callback to the subclass's abstract method. That callback sets the flag and raises the closing
 * event, so the service counts as started only once the subclass has reported true.
 */
namespace Vantrel;

/// <summary>Base of a service that reports the end of its start work through a callback, at any later time.</summary>
public abstract class AsyncCoreService : IAsyncCoreService
{
    /// <summary>
    /// The lists behind the events, null while nobody is subscribed; AtomicEvent swaps them whole,
    /// so each raise works on the list it read.
    /// </summary>
    private Action? willInitialize;
    private Action? initializationSucceeded;
    private Action? initializationFailed;
    private Action? willDeinitialize;
    private Action? deinitialized;

    public event Action WillInitialize
    {
        add => AtomicEvent.Add(ref willInitialize, value);
        remove => AtomicEvent.Remove(ref willInitialize, value);
    }

    public event Action InitializationSucceeded
    {
        add => AtomicEvent.Add(ref initializationSucceeded, value);
        remove => AtomicEvent.Remove(ref initializationSucceeded, value);
    }

    public event Action InitializationFailed
    {
        add => AtomicEvent.Add(ref initializationFailed, value);
        remove => AtomicEvent.Remove(ref initializationFailed, value);
    }

    public event Action WillDeinitialize
    {
        add => AtomicEvent.Add(ref willDeinitialize, value);
        remove => AtomicEvent.Remove(ref willDeinitialize, value);
    }

    public event Action Deinitialized
    {
        add => AtomicEvent.Add(ref deinitialized, value);
        remove => AtomicEvent.Remove(ref deinitialized, value);
    }

    public bool IsInitialized { get; private set; }

    void ICoreServiceBase.Initialize()
    {
        if (IsInitialized)
        {
            Log.WarningFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().FullName);
            return;
        }

        willInitialize?.Invoke();
        Initialize(OnInitialized);
    }

    void ICoreServiceBase.Deinitialize()
    {
        if (!IsInitialized)
        {
            // The waiting initializer is released all the same.
            Log.WarningFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", GetType().FullName);
            // Only the closing event is raised here: willDeinitialize and the subclass's stop work
            // are skipped.
            IsInitialized = false;
            deinitialized?.Invoke();
            return;
        }

        willDeinitialize?.Invoke();
        Deinitialize(OnDeinitialized);
    }

    /// <summary>The service's own start work; calls <paramref name="callback"/> exactly once with the outcome.</summary>
    protected abstract void Initialize(Action<bool> callback);

    /// <summary>
    /// The subclass must call the callback when its stop work ends; until then IsInitialized stays
    /// true and Deinitialized is not raised.
    /// </summary>
    protected abstract void Deinitialize(Action callback);

    private void OnInitialized(bool result)
    {
        // The flag is set before the event, so handlers already see the outcome. A false result
        // leaves it false, and Initialize can then be called again.
        IsInitialized = result;
        if (result)
            initializationSucceeded?.Invoke();
        else
            initializationFailed?.Invoke();
    }

    private void OnDeinitialized()
    {
        IsInitialized = false;
        deinitialized?.Invoke();
    }
}
