using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>A component with a life cycle: the engine calls its hooks at creation, every frame and on contact.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Index of this behaviour in each per-frame hook list, or -1.</summary>
    internal int[] HookSlots { get; private set; } = [-1, -1, -1, -1];

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool Live { get; set; }

    /// <summary>Added inside a scene build or template instantiation whose creation hooks have not run yet.</summary>
    internal bool PendingCreation { get; set; }

    internal List<Routine>? Routines { get; set; }

    private protected override void ClearEngineState()
    {
        HookSlots = [-1, -1, -1, -1];
        Awoken = false;
        Started = false;
        StartQueued = false;
        Live = false;
        PendingCreation = false;
        Routines = null;
    }

    /// <summary>Runs <paramref name="routine"/> to its first yield now, then resumes it once per frame.</summary>
    public Routine StartRoutine(IEnumerator routine) => RoutineScheduler.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Host == this) routine.Stop();
    }

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }

    /// <summary>The immediate-mode GUI pass, once a frame after the UI panels: draw with <see cref="UIToolkit.GUI"/>.</summary>
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
}
