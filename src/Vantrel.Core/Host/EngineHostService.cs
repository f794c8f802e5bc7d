/*
 * Gives services without an engine object of their own access to frame events, delayed calls and
 * routines. Initialize creates the host object, and the events and routines work through its
 * component until Deinitialize or until the object is destroyed. A delayed call is a Wait routine
 * started with a callback, so it shares the start, tracking and stop path of ordinary routines.
 * Three maps remember what is still running, and entries leave them on completion, on cancel or at
 * shutdown.
 */
using System.Collections;
using Engine;
using Vantrel.Logging;
using Vantrel.Utility;

namespace Vantrel;

/// <summary>The per-frame host: one engine object that survives scene changes, created when the service starts.</summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
[FormerlyKnownAs("Vantrel.EngineHostModule")]
#pragma warning disable VANTREL0001 // The host serves under both of its names.
public class EngineHostService : CoreService, IEngineHostService, IFrameHostService
#pragma warning restore VANTREL0001
{
    public const string HostObjectName = "EngineHost";

    /// <summary>
    /// Keyed by the identity of the caller's enumerator, because that is what StopRoutine receives;
    /// the engine itself runs a wrapper around it.
    /// </summary>
    private readonly Dictionary<IEnumerator, Routine> callbackRoutinesMap = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IEnumerator, Routine> runningRoutines = new(ReferenceEqualityComparer.Instance);
    // Every pending arming of a callback, so that a cancel stops all of them and one that fired leaves the others cancellable.
    private readonly Dictionary<Action, List<IEnumerator>> invokeAfterCallbackMap = new();
    private EngineHostComponent? behaviour;

    public EngineHostService()
    {
        // Callbacks queued before the host existed run now.
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    public event Action Update
    {
        // Subscribing and unsubscribing both throw when there is no live component.
        add => RequireComponent().UpdateEvent += value;
        remove => RequireComponent().UpdateEvent -= value;
    }

    public event Action AfterUpdate
    {
        add => RequireComponent().AfterUpdateEvent += value;
        remove => RequireComponent().AfterUpdateEvent -= value;
    }

    public event Action<bool> ApplicationPause
    {
        add => RequireComponent().ApplicationPauseEvent += value;
        remove => RequireComponent().ApplicationPauseEvent -= value;
    }

    public event Action<bool> ApplicationFocus
    {
        add => RequireComponent().ApplicationFocusEvent += value;
        remove => RequireComponent().ApplicationFocusEvent -= value;
    }

    public event Action ApplicationQuit
    {
        add => RequireComponent().ApplicationQuitEvent += value;
        remove => RequireComponent().ApplicationQuitEvent -= value;
    }

    public event Action Disable
    {
        add => RequireComponent().DisableEvent += value;
        remove => RequireComponent().DisableEvent -= value;
    }

    /// <summary>The host's engine component, or none before initialisation and after its destruction.</summary>
    public EngineHostComponent? Behaviour => EngineObject.IsAlive(behaviour) ? behaviour : null;

    public Routine? InvokeAfterRealtime(Action callback, float time) => InvokeAfter(callback, time, true);

    public Routine? InvokeAfter(Action callback, float time) => InvokeAfter(callback, time, false);

    public void CancelInvokeAfter(Action callback)
    {
        // Delegates compare by target and method, so passing the same method again finds the calls
        // armed with it. The entry is removed before the routines are stopped, and none of the
        // stopped calls fires.
        if (callback is null || !invokeAfterCallbackMap.Remove(callback, out var pending))
        {
            Log.Warning("Could not find delegate. Impossible to cancel invokation.");
            return;
        }

        foreach (var waiting in pending)
            StopRoutine(waiting);
    }

    public Routine? StartRoutine(IEnumerator routine)
    {
        if (Behaviour is not { } host || routine is null)
            return null;
        var handle = host.StartRoutine(Track(routine));
        // A routine may finish inside the start call, and Track has then already done its removal.
        // Storing the handle afterwards would leave an entry that nothing takes out.
        if (!handle.IsDone)
            runningRoutines[routine] = handle;
        return handle;
    }

    public Routine? StartRoutine(IEnumerator routine, Action<IEnumerator>? callback)
    {
        if (Behaviour is not { } host || routine is null)
            return null;
        var wrapper = host.StartRoutine(RunThenCallBack(routine, callback));
        // Same rule as above: RunThenCallBack may already have ended and removed its key.
        if (!wrapper.IsDone)
            callbackRoutinesMap[routine] = wrapper;
        return wrapper;
    }

    public void StopRoutine(IEnumerator routine)
    {
        if (Behaviour is null || routine is null)
            return;
        // Both maps are checked because the same enumerator may have been started through either
        // overload.
        if (callbackRoutinesMap.Remove(routine, out var wrapper))
            wrapper.Stop();
        if (runningRoutines.Remove(routine, out var handle))
            handle.Stop();
    }

    protected override void Initialize()
    {
        var hostObject = new GameObject(HostObjectName);
        EngineObject.DontDestroyOnLoad(hostObject);
        behaviour = hostObject.AddComponent<EngineHostComponent>();
    }

    protected override void Deinitialize()
    {
        if (Behaviour is { } host)
        {
            // Routines are stopped while the component still exists, then its object is destroyed.
            host.StopAllRoutines();
            EngineObject.Destroy(host.GameObject);
        }

        // Clearing happens even if the host object was already destroyed, since its entries would
        // otherwise remain. Delayed calls still pending are dropped without being called.
        callbackRoutinesMap.Clear();
        runningRoutines.Clear();
        invokeAfterCallbackMap.Clear();
        behaviour = null;
    }

    private EngineHostComponent RequireComponent() =>
        Behaviour ?? throw new InvalidOperationException("The engine host's events exist only while the host service is initialized.");

    private Routine? InvokeAfter(Action callback, float time, bool realtime)
    {
        if (callback is null)
            return null;
        var waiting = Wait(time, realtime);
        // Arming the same callback twice puts two waits in one list, and each keeps its own time.
        if (!invokeAfterCallbackMap.TryGetValue(callback, out var pending))
            invokeAfterCallbackMap[callback] = pending = [];
        pending.Add(waiting);
        return StartRoutine(waiting, _ =>
        {
            // The bookkeeping is finished before the callback runs, so the callback can arm itself
            // again. The reference check matters after a cancel and a new arming: the map then
            // holds a different list, which must stay.
            pending.Remove(waiting);
            if (pending.Count == 0 && invokeAfterCallbackMap.TryGetValue(callback, out var current) && ReferenceEquals(current, pending))
                invokeAfterCallbackMap.Remove(callback);
            callback();
        });
    }

    // Sums frame times; never completes in the frame of the call, so a time of 0 calls back next frame.
    private static IEnumerator Wait(float time, bool realtime)
    {
        var progress = 0f;
        while (true)
        {
            if (progress >= 1f)
                yield break;
            var frameTime = realtime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            // Progress is a fraction of the requested time. With time 0.5 and frames of 0.2 it
            // goes 0.4, 0.8, 1.2, and the following step ends the wait. A negative time acts like
            // 0.
            progress = time > 0f ? progress + frameTime / time : 1f;
            yield return null;
        }
    }

    // Runs the routine's steps as its own, so the callback comes in the very frame the routine ends.
    private IEnumerator RunThenCallBack(IEnumerator routine, Action<IEnumerator>? callback)
    {
        while (routine.MoveNext())
            yield return routine.Current;
        // Removed before the callback, so a callback that stops this same routine finds no entry
        // and does not stop the wrapper it is running in.
        callbackRoutinesMap.Remove(routine);
        callback?.Invoke(routine);
    }

    private IEnumerator Track(IEnumerator routine)
    {
        // Yielding the enumerator lets the engine run it as a nested routine; the removal comes
        // once it has ended.
        yield return routine;
        runningRoutines.Remove(routine);
    }
}
