/*
 * Turns the engine's protected callbacks into public events, so that objects which are not
 * components can follow frames, pauses, focus changes, quitting and disabling. Each event keeps
 * its subscribers in a private delegate field that is changed through AtomicEvent and invoked by
 * the matching override. EngineHostService adds this component to its host object and passes its
 * own events straight on to these.
 */
using Engine;
using Vantrel.Utility;

namespace Vantrel;

/// <summary>The host's engine component: forwards the engine's callbacks and drains the main-thread queue every frame.</summary>
public class EngineHostComponent : Behaviour
{
    /// <summary>
    /// Each of these fields is null while nobody subscribes, hence the null-conditional calls in
    /// the overrides.
    /// </summary>
    private Action? updateEvent;
    private Action? afterUpdateEvent;
    private Action<bool>? applicationPauseEvent;
    private Action<bool>? applicationFocusEvent;
    private Action? applicationQuitEvent;
    private Action? disableEvent;

    public event Action UpdateEvent
    {
        add => AtomicEvent.Add(ref updateEvent, value);
        remove => AtomicEvent.Remove(ref updateEvent, value);
    }

    public event Action AfterUpdateEvent
    {
        add => AtomicEvent.Add(ref afterUpdateEvent, value);
        remove => AtomicEvent.Remove(ref afterUpdateEvent, value);
    }

    public event Action<bool> ApplicationPauseEvent
    {
        add => AtomicEvent.Add(ref applicationPauseEvent, value);
        remove => AtomicEvent.Remove(ref applicationPauseEvent, value);
    }

    public event Action<bool> ApplicationFocusEvent
    {
        add => AtomicEvent.Add(ref applicationFocusEvent, value);
        remove => AtomicEvent.Remove(ref applicationFocusEvent, value);
    }

    public event Action ApplicationQuitEvent
    {
        add => AtomicEvent.Add(ref applicationQuitEvent, value);
        remove => AtomicEvent.Remove(ref applicationQuitEvent, value);
    }

    public event Action DisableEvent
    {
        add => AtomicEvent.Add(ref disableEvent, value);
        remove => AtomicEvent.Remove(ref disableEvent, value);
    }

    protected override void Update()
    {
        // Subscribers run before the queue, so queued callbacks see the state this frame's update
        // handlers left behind.
        updateEvent?.Invoke();
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    protected override void LateUpdate() => afterUpdateEvent?.Invoke();

    protected override void OnApplicationPause(bool paused) => applicationPauseEvent?.Invoke(paused);

    protected override void OnApplicationFocus(bool focused) => applicationFocusEvent?.Invoke(focused);

    protected override void OnApplicationQuit() => applicationQuitEvent?.Invoke();

    protected override void OnDisable() => disableEvent?.Invoke();
}
