using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Tweens;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.QuestGuests;

/// <summary>
/// The guest who asks for water: walks to the pump's place, shows its no-water sign and calls for the pump 1.5 s after
/// it got there; told that the task is done, it goes.
/// </summary>
public sealed class WaterSupplyCustomer : Behaviour
{
    public const float AnnounceDelay = 1.5f;
    private const float WalkingSpeedSquared = 0.01f;

    public static readonly int IsWalkingHash = Animator.StringToHash("isWalking");
    public static readonly int IsRequestingHash = Animator.StringToHash("isRequesting");

    public NavAgent? _agent;
    public Animator? _animator;
    public PoolKey _myPoolKey;
    public Transform? _target;
    public GameObject? requestSign;
    public GameEvent? destinationReachedEvent;

    private bool _hasReachedTarget;

    public bool HasReachedTarget => _hasReachedTarget;

    protected override void OnEnable()
    {
        _hasReachedTarget = false;
        requestSign?.SetActive(false);
        if (_agent is not { IsOnNavMesh: true } agent || _target is null) return;
        agent.IsStopped = false;
        agent.UpdateRotation = true;
        agent.SetDestination(_target.Position);
    }

    protected override void Update()
    {
        if (_agent is not { } agent || _animator is null) return;
        _animator.SetBool(IsWalkingHash, agent.Velocity.LengthSquared() > WalkingSpeedSquared);
        if (_hasReachedTarget || !agent.HasPath || agent.PathPending || agent.RemainingDistance > agent.StoppingDistance) return;
        _hasReachedTarget = true;
        agent.IsStopped = true;
        _animator.SetBool(IsRequestingHash, true);
        requestSign?.SetActive(true);
        Tween.DelayedCall(AnnounceDelay, () => destinationReachedEvent?.Raise(), ignoreTimeScale: true);
    }

    /// <summary>Ends the request: the guest leaves the scene, back to its pool, or destroyed without one.</summary>
    public void CompleteTask()
    {
        _animator?.SetBool(IsRequestingHash, false);
        if (ServiceLocator.HasService<PoolService>()) ServiceLocator.GetService<PoolService>()!.Despawn(_myPoolKey, GameObject);
        else Destroy(GameObject);
    }
}
