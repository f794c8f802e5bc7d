/*
 * Moves a guest by three means that must not act at once: the nav agent for free walking, the
 * spline follower on the customer path, and tweens for manual moves with the agent off. Setup
 * gives the pool key that the despawn needs; HandleArrivalPath starts the visit, OnArrivalEnd
 * hands the guest to the check-in station, and ContinueAfterRoom runs the chain of visits that
 * ends in LeaveResort. Update drives the walking animation and the turning in the queue, and
 * notices when a leaving guest has reached the path. OnEnable resets what a pooled guest keeps
 * from its last stay.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Particles;
using Engine.Splines;
using Engine.Tweens;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Utilities;
using Resort.Game.World.Bar;
using Resort.Game.World.Effects;
using Resort.Game.World.Pool;
using Resort.Game.World.Reception;
using Resort.Game.World.Rooms;
using Resort.Game.World.Toilets;

namespace Resort.Game.World.Guests;

/// <summary>
/// One resort guest: walks the customer path from the dock, queues at the reception, is walked into beds and out by
/// the facilities, and leaves along the path again until its pool takes it back.
/// </summary>
public sealed class CustomerController : Behaviour
{
    public const float QueueStopDistance = 0.2f;
    /// <summary>
    /// Share of the remaining turn made per second: a frame of 0.02 s closes a tenth of it.
    /// </summary>
    public const float QueueTurnSpeed = 5f;
    public const float SleepParticleDelay = 3.6f;
    public const float DespawnDelay = 22f;
    public const float QueueRetrySeconds = 5f;
    /// <summary>
    /// Three waits of 5 seconds: a guest who is turned away each time leaves after about 15.
    /// </summary>
    public const int QueueRetries = 3;
    /// <summary>
    /// Squared, so it stands for a speed of 0.1.
    /// </summary>
    private const float WalkingSpeedSquared = 0.01f;

    public static readonly int IsWalkingHash = Animator.StringToHash("isWalking");

    public string isSleepingParam = "isSleeping";
    public string isSwimmingParam = "isSwimming";
    public string diveTriggerParam = "Dive";
    public Transform? sleepParticlePoint;
    public Transform? handTransform;
    public float diveToSwimDelay = 0.6f;

    private NavAgent? _agent;
    private SplineFollower? _splineFollower;
    private Animator? _animator;
    private CustomerVisuals? _visuals;
    private int _isSleepingHash;
    private int _isSwimmingHash;
    private int _diveHash;
    /// <summary>
    /// Shared by manual moves and turns, so starting either one ends the other.
    /// </summary>
    private Tween? _manualTween;
    private Routine? _swimRoutine;
    /// <summary>
    /// Not null while RetryQueue runs, which keeps a second one from starting.
    /// </summary>
    private Routine? _queueRetry;
    private PoolKey _myPoolKey;
    private Vector3 _spawnPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private bool _isRotatorActive;
    /// <summary>
    /// While set, the walking animation follows _forceWalkValue and not the agent's speed; manual
    /// moves need it because the agent is off then.
    /// </summary>
    private bool _forceWalk;
    private bool _forceWalkValue;
    private bool _hasLeft;
    private ParticleEmitter? _sleepParticle;

    public CustomerState CurrentState { get; private set; }

    public CustomerVisuals? Visuals => _visuals;

    public NavAgent? Agent => _agent;

    public PoolKey PoolKey => _myPoolKey;

    /// <summary>The kind of facility the guest was sent to last.</summary>
    public BuildingType PreferredType { get; set; }

    public bool WaitingForDrink { get; private set; }

    public BarBuilding? CurrentBar { get; private set; }

    public ParticleEmitter? SleepParticle => _sleepParticle;

    /// <summary>The guest set off home in this stay; the facilities take it no more.</summary>
    public bool HasLeft => _hasLeft;

    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>();
        _splineFollower = GetComponent<SplineFollower>();
        _animator = GetComponentInChildren<Animator>(true);
        _visuals = GetComponent<CustomerVisuals>();
        // Hashed per guest and not in a static field, since the parameter names are instance
        // fields and can differ.
        _isSleepingHash = Animator.StringToHash(isSleepingParam);
        _isSwimmingHash = Animator.StringToHash(isSwimmingParam);
        _diveHash = Animator.StringToHash(diveTriggerParam);
    }

    /// <summary>How many guests are active in the scene now, wherever they are in their visit.</summary>
    public static int ActiveCount => EngineContext.Current.Local<ActiveCustomers>().Guests.Count;

    /// <summary>
    /// Together with the add in OnEnable this keeps ActiveCount right for guests that are switched
    /// off and on again without being destroyed.
    /// </summary>
    protected override void OnDisable() => EngineContext.Current.Local<ActiveCustomers>().Guests.Remove(this);

    protected override void OnEnable()
    {
        EngineContext.Current.Local<ActiveCustomers>().Guests.Add(this);
        if (_agent is not null)
        {
            _agent.Enabled = true;
            if (_agent.IsOnNavMesh) Walkable();
        }
        SetVisibility(true);
        // The last stay may have ended in OnArrivalPath, a state in which Update does nothing.
        ChangeState(CustomerState.Wandering);
        _isRotatorActive = false;
        _forceWalk = false;
        WaitingForDrink = false;
        CurrentBar = null;
        _sleepParticle = null;
        _manualTween = null;
        _swimRoutine = null;
        _queueRetry = null;
        // Cleared so that LeaveResort works once more in the new stay.
        _hasLeft = false;
        _visuals?.Randomize();
    }

    protected override void Update()
    {
        // On the path the spline follower moves the guest, and the methods that start the walk
        // have set the walking animation themselves.
        if (_agent is null || CurrentState == CustomerState.OnArrivalPath) return;
        if (_animator is not null)
            _animator.SetBool(IsWalkingHash, _forceWalk ? _forceWalkValue
                : _agent.Enabled && !_agent.IsStopped && _agent.DesiredVelocity.LengthSquared() > WalkingSpeedSquared);
        if (_isRotatorActive && CurrentState == CustomerState.InQueue)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, _targetRotation, Math.Clamp(Time.DeltaTime * QueueTurnSpeed, 0f, 1f));
        // A path still being worked out says nothing of the distance left, so arrival is judged
        // once it is ready.
        if (CurrentState == CustomerState.Leaving && _agent.Enabled && !_agent.PathPending && _agent.RemainingDistance <= _agent.StoppingDistance)
            HandleLeavePath();
    }

    /// <summary>
    /// Must run before the guest goes home, since DespawnLater returns it under this key.
    /// </summary>
    public void Setup(Vector3 spawnPosition, PoolKey poolKey)
    {
        _spawnPosition = spawnPosition;
        _myPoolKey = poolKey;
    }

    public Vector3 SpawnPosition => _spawnPosition;

    public void ChangeState(CustomerState state) => CurrentState = state;

    /// <summary>Walks the customer path from its start to the reception, where the guest joins the queue.</summary>
    public void HandleArrivalPath()
    {
        CurrentState = CustomerState.OnArrivalPath;
        if (_agent is not null) _agent.Enabled = false;
        _animator?.SetBool(IsWalkingHash, true);
        if (_splineFollower is null) return;
        // Taken off first and put back last, so that a repeated call leaves one subscription and
        // the reset to the start cannot count as an arrival.
        _splineFollower.OnEndReached -= OnArrivalEnd;
        _splineFollower.Path = CustomerPath;
        _splineFollower.Direction = SplineDirection.Forward;
        // A guest back from the pool starts at the dock again, not where its last walk ended.
        _splineFollower.SetPercent(0d);
        _splineFollower.Follow = true;
        _splineFollower.Rebuild();
        _splineFollower.OnEndReached += OnArrivalEnd;
    }

    private void OnArrivalEnd()
    {
        if (_splineFollower is null) return;
        // Dropped here because the same follower later carries the guest home, and the end of that
        // walk must not put it in the queue again.
        _splineFollower.OnEndReached -= OnArrivalEnd;
        _splineFollower.Path = null;
        _splineFollower.Follow = false;
        if (_agent is not null) _agent.Enabled = true;
        // The state is still OnArrivalPath when the station gets the guest, so Update stays idle
        // until the state is changed.
        if (FindObjectOfType<CheckInStation>() is { } station) station.AddToQueue(this);
    }

    /// <summary>
    /// The queue was full: try again a few times, then give up and leave, so that a guest never holds a place under
    /// the guest limit for ever.
    /// </summary>
    public void QueueRefused(CheckInStation station)
    {
        ChangeState(CustomerState.Wandering);
        // Refusals during the retries do not start the count again.
        if (_queueRetry is null) _queueRetry = StartRoutine(RetryQueue(station));
    }

    private IEnumerator RetryQueue(CheckInStation station)
    {
        for (var attempt = 0; attempt < QueueRetries; attempt++)
        {
            // Waits before each try, so the tries come about 5, 10 and 15 seconds after the
            // refusal.
            yield return Helpers.GetWait(QueueRetrySeconds);
            // Something else took the guest on in the meantime; the check after the loop then
            // keeps it from leaving.
            if (CurrentState != CustomerState.Wandering) break;
            if (IsAlive(station) && station.TryJoinQueue(this))
            {
                // Cleared before ending, so a later refusal can start a new round.
                _queueRetry = null;
                yield break;
            }
        }
        _queueRetry = null;
        if (CurrentState == CustomerState.Wandering) LeaveResort();
    }

    public void MoveToTarget(Vector3 point)
    {
        // Without an agent on the nav mesh the call is dropped, and the guest goes on as it was.
        if (_agent is null || !_agent.IsOnNavMesh) return;
        Walkable();
        _isRotatorActive = false;
        _agent.SetDestination(point);
    }

    public void MoveToQueueSlot(Vector3 slot, Vector3 lookPoint)
    {
        if (_agent is null || !_agent.IsOnNavMesh) return;
        // At 0.25 from the slot the guest still walks; at 0.15 it halts and gets a rotation to
        // turn to. The turn itself happens in Update, and there only in the InQueue state.
        if (Vector3.Distance(Transform.Position, slot) >= QueueStopDistance)
        {
            Walkable();
            _isRotatorActive = false;
            _agent.SetDestination(slot);
            return;
        }
        Halt();
        var direction = lookPoint - Transform.Position;
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
        direction.Y = 0f;
        // A look point at the guest's own place gives no direction, so the last target rotation
        // stays.
        if (direction != Vector3.Zero) _targetRotation = EulerMath.LookRotation(direction, Vector3.UnitY);
        _isRotatorActive = true;
    }

    public void StopAndFace(Vector3 point)
    {
        if (_agent is not null && _agent.IsOnNavMesh) Halt();
        var offset = point - Transform.Position;
        offset.Y = 0f;
        // Turns at once, not over time. Closer than about 0.03 on the flat, the rotation is left
        // alone.
        if (offset.LengthSquared() > 0.001f) Transform.Rotation = EulerMath.LookRotation(offset, Vector3.UnitY);
    }

    public void DisableAgentForManual()
    {
        // Path and speed are cleared while the agent is still on, so that no old walk is left over
        // when it is enabled again.
        if (_agent is not null && _agent.Enabled)
        {
            _agent.UpdateRotation = false;
            _agent.ObstacleAvoidance = NavAvoidance.None;
            if (_agent.IsOnNavMesh)
            {
                _agent.IsStopped = true;
                _agent.Velocity = Vector3.Zero;
                _agent.ResetPath();
            }
            _agent.NextPosition = Transform.Position;
        }
        if (_agent is not null) _agent.Enabled = false;
    }

    public void EnableAgentAfterManual(float sampleRadius)
    {
        if (_agent is null) return;
        _agent.Enabled = true;
        _agent.UpdateRotation = true;
        _agent.ObstacleAvoidance = NavAvoidance.High;
        var position = Transform.Position;
        // Off the mesh, takes a mesh point found within sampleRadius; if there is none, the guest
        // stays where it stands.
        if (!_agent.IsOnNavMesh && NavSurface.SamplePosition(position, out var hit, sampleRadius)) position = hit.Position;
        _agent.BaseOffset = 0f;
        // Agent and transform get the same position, so that neither pulls the other away on the
        // next frame.
        _agent.Warp(position);
        Transform.Position = position;
        _agent.NextPosition = position;
        _agent.IsStopped = false;
        _agent.ResetPath();
    }

    /// <summary>
    /// Leaves the agent off at the end, so the caller has to turn it on again, as
    /// EnableAgentAfterManual does, before the guest can walk by itself.
    /// </summary>
    public IEnumerator ManualMoveTo(Vector3 point, float duration)
    {
        KillManualTween();
        DisableAgentForManual();
        ForceWalking(true, true);
        var tween = Transform.TweenMove(point, duration).SetEase(Ease.InOutSine);
        _manualTween = tween;
        yield return tween.WaitForCompletion();
        // Keeps the guest from walking on the spot: the override stays on, now with false, until
        // something releases it, such as SetSleeping(false) or PlayDive.
        ForceWalking(true, false);
    }

    public IEnumerator ManualMoveTo(Transform? target, float duration, bool matchRotation)
    {
        if (target is null) yield break;
        // The target's position is read once, so a target that moves during the walk is not
        // followed; its rotation is read after the move.
        yield return ManualMoveTo(target.Position, duration);
        if (matchRotation) Transform.Rotation = target.Rotation;
    }

    public void ManualRotateTo(Transform? target, float duration, bool yawOnly)
    {
        if (target is null) return;
        KillManualTween();
        // Yaw alone keeps the guest upright: a target yaw of -90 wraps to 270 degrees, about 4.71
        // radians.
        var goal = yawOnly ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, Wrap360(EulerMath.ToEuler(target.Rotation).Y) * MathF.PI / 180f) : target.Rotation;
        _manualTween = Transform.TweenRotate(goal, duration).SetEase(Ease.InOutSine);
    }

    public void KillManualTween()
    {
        _manualTween?.Kill();
        _manualTween = null;
    }

    public void ForceWalking(bool enabled, bool value)
    {
        _forceWalk = enabled;
        _forceWalkValue = value;
        _animator?.SetBool(IsWalkingHash, value);
    }

    public void SetSleeping(bool sleeping)
    {
        if (_animator is null) return;
        if (sleeping) Tween.DelayedCall(SleepParticleDelay, SpawnSleepParticle, ignoreTimeScale: true).SetLink(this);
        else if (_sleepParticle is not null)
        {
            Find<ParticleService>()?.DespawnParticle(_sleepParticle);
            _sleepParticle = null;
        }
        // With root motion off, the clip cannot move the guest away from the place it was put.
        _animator.ApplyRootMotion = false;
        _animator.SetBool(_isSleepingHash, sleeping);
        // Falling asleep pins the walking flag to false; waking hands it back to the agent's speed
        // in Update.
        if (sleeping) ForceWalking(true, false);
        else _forceWalk = false;
    }

    public void SetSwimming(bool swimming)
    {
        if (_animator is null) return;
        _animator.ApplyRootMotion = false;
        if (!string.IsNullOrEmpty(isSwimmingParam)) _animator.SetBool(_isSwimmingHash, swimming);
        if (swimming) ForceWalking(true, false);
        else _forceWalk = false;
    }

    public void PlayDive()
    {
        if (_animator is null) return;
        _animator.ApplyRootMotion = false;
        _forceWalk = false;
        _animator.SetBool(IsWalkingHash, false);
        if (!string.IsNullOrEmpty(diveTriggerParam)) _animator.SetTrigger(_diveHash);
    }

    public void StartSwimmingWithDive()
    {
        // A new dive replaces one still waiting, so the change to swimming comes once, timed from
        // the later dive.
        if (_swimRoutine is not null) StopRoutine(_swimRoutine);
        _swimRoutine = StartRoutine(DiveThenSwim());
    }

    private IEnumerator DiveThenSwim()
    {
        PlayDive();
        // Gives the dive diveToSwimDelay seconds, 0.6 by default, before the swimming animation
        // and the swimsuit.
        yield return Helpers.GetWait(diveToSwimDelay);
        SetSwimming(true);
        _visuals?.ChangeForSwimsuit();
        _swimRoutine = null;
    }

    public void SetVisibility(bool visible)
    {
        // Hides without deactivating the GameObject, so a hidden guest still counts in
        // ActiveCount. The agent goes off too, so it does not walk while unseen.
        foreach (var renderer in GetComponentsInChildren<Engine.Rendering.MeshRenderer>()) renderer.Enabled = visible;
        if (_agent is not null) _agent.Enabled = visible;
        if (_animator is not null) _animator.Enabled = visible;
    }

    public void SetBarRequest(BarBuilding? bar, bool waiting)
    {
        CurrentBar = bar;
        WaitingForDrink = waiting;
    }

    /// <summary>
    /// Out of its room the guest visits a toilet, then the pool, then the bar, each only when one takes it, and
    /// then leaves.
    /// </summary>
    public void ContinueAfterRoom() => VisitToilet();

    private void VisitToilet()
    {
        if (!IsStaying) return;
        // VisitPool is handed over as the next step; if no toilet takes the guest, it runs at
        // once. VisitPool and VisitBar pass the guest on in the same way.
        if (ToiletsManager.Instance is { } toilets && toilets.TrySendAfterHutForced(this, VisitPool)) return;
        VisitPool();
    }

    private void VisitPool()
    {
        // Checked anew, as this can be called back long after a toilet took the guest, when it may
        // have set off home or gone back to its pool.
        if (!IsStaying) return;
        if (PoolManager.Instance is { } pools && pools.TrySendAfterHutForced(this, VisitBar)) return;
        VisitBar();
    }

    private void VisitBar()
    {
        if (!IsStaying) return;
        if (BarManager.Instance is { } bars && bars.TrySendAfterPoolForced(this, LeaveResort)) return;
        LeaveResort();
    }

    /// <summary>Still out on its visit: neither back in its pool nor already on its way home.</summary>
    private bool IsStaying => GameObject.ActiveInHierarchy && !_hasLeft;

    /// <summary>
    /// Walks to the end of the customer path and back along it; 22 s after it set off the pool takes it back. Only
    /// the first call of a stay counts: a later one would halt a guest already walking back along the path.
    /// </summary>
    public void LeaveResort()
    {
        if (_hasLeft || !GameObject.ActiveInHierarchy) return;
        // Set first, so that a visit callback arriving from here on is stopped by IsStaying.
        _hasLeft = true;
        ChangeState(CustomerState.Leaving);
        _isRotatorActive = false;
        // Also releases the walking override, even for a guest who was not asleep, so that the
        // walk home is animated.
        SetSleeping(false);
        if (_splineFollower is not null && CustomerPath is { } path)
        {
            _splineFollower.Path = path;
            // Follow stays off until HandleLeavePath, because the guest must first reach the path
            // on foot.
            _splineFollower.Follow = false;
            _splineFollower.Rebuild();
        }
        if (_agent is not null) _agent.ObstacleAvoidance = NavAvoidance.High;
        // 1 is the end of the path, where the arrival walk finished and the way back begins.
        if (CustomerPath is { } customerPath) MoveToTarget(customerPath.EvaluatePosition(1d));
        StartRoutine(DespawnLater());
    }

    private IEnumerator DespawnLater()
    {
        // Counts from setting off, not from reaching the path, so a guest held up on the way is
        // taken back just as soon.
        yield return Helpers.GetWait(DespawnDelay);
        Find<PoolService>()?.Despawn(_myPoolKey, GameObject);
    }

    private void HandleLeavePath()
    {
        // The state serves both directions: it stops Update from steering the guest and from
        // calling this method again.
        CurrentState = CustomerState.OnArrivalPath;
        if (_agent is not null) _agent.Enabled = false;
        if (_splineFollower is not null)
        {
            _splineFollower.SetPercent(1d);
            _splineFollower.Direction = SplineDirection.Backward;
            _splineFollower.Follow = true;
        }
        _animator?.SetBool(IsWalkingHash, true);
    }

    private void SpawnSleepParticle()
    {
        if (sleepParticlePoint is null || Find<ParticleService>() is not { } particles) return;
        _sleepParticle = particles.SpawnParticle(ParticleType.CustomerSleep, sleepParticlePoint);
    }

    /// <summary>
    /// Undoes Halt. For both methods the caller checks first that the agent exists and is on the
    /// nav mesh.
    /// </summary>
    private void Walkable()
    {
        _agent!.IsStopped = false;
        _agent.UpdateRotation = true;
        _agent.ObstacleAvoidance = NavAvoidance.High;
    }

    /// <summary>
    /// With avoidance off and rotation left to the caller, a standing guest holds its place and its
    /// facing.
    /// </summary>
    private void Halt()
    {
        _agent!.IsStopped = true;
        _agent.Velocity = Vector3.Zero;
        _agent.UpdateRotation = false;
        _agent.ObstacleAvoidance = NavAvoidance.None;
    }

    /// <summary>
    /// Looked up on each read, and null while no CustomerSpawner is registered, so callers that
    /// need the path test it.
    /// </summary>
    private static SplinePath? CustomerPath => Find<CustomerSpawner>()?.CustomerPathSpline;

    /// <summary>
    /// The remainder keeps its sign in C#, hence the added turn: -90 stays -90 and becomes 270,
    /// while 450 becomes 90, then 450, then 90 again.
    /// </summary>
    private static float Wrap360(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>
    /// Turns a missing service into null, so that callers can skip the step with a null check.
    /// </summary>
    private static T? Find<T>() where T : class => ServiceLocator.HasService<T>() ? ServiceLocator.GetService<T>() : null;
}
