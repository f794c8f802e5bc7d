using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Utilities;
using Resort.Game.World.Characters;
using Resort.Game.World.Guests;
using Resort.Game.World.Sunbeds;

namespace Resort.Game.World.QuestGuests;

/// <summary>
/// The guest who teaches serving: takes the first free sunbed, lies on it asking for a drink, drinks the one the
/// player brings, pays with money scattered on the ground and walks back to where it appeared.
/// </summary>
public sealed class QuestDrinkCustomer : Behaviour, IQuestDrinkCustomer
{
    public const float SearchInterval = 0.5f;
    public const float ApproachDelay = 0.2f;
    public const float NavMeshPatience = 5f;
    public const int PathAttempts = 15;
    public const float DrinkSeconds = 5f;
    public const float ArriveMargin = 0.1f;
    public const float PoolReturnMargin = 0.5f;
    public const int MinPieces = 3;
    public const int MaxPieces = 4;
    public const float MinThrow = 3f;
    public const float MaxThrow = 6f;
    private const float WalkingSpeedSquared = 0.01f;

    public static readonly int IsWalkingHash = Animator.StringToHash("isWalking");
    public static readonly int IsSunbedHash = Animator.StringToHash("isSunbed");
    public static readonly int IsSunbedDrinkHash = Animator.StringToHash("isSunbedDrink");

    public NavAgent? _agent;
    public Animator? _animator;
    public Transform? _cupHolderPoint;
    public GameObject? _requestCanvas;
    public QuestInteractable? _questInteractable;
    public CustomerVisuals? _customerVisuals;

    private PoolKey _poolKey;
    private Vector3 _spawnPosition;
    private SunbedBuilding? _targetSunbed;
    private readonly HashSet<SunbedBuilding> _unreachable = new();
    private bool _isWaitingForDrink;
    private bool _isLeaving;
    private bool _isDrinking;
    private bool _isWalkingToSunbed;
    private Camera? _mainCamera;
    private Routine? _routine;
    private Tween? _drinkCall;

    public bool IsWaitingForDrink => _isWaitingForDrink;

    bool IQuestDrinkCustomer.WaitingForDrink => _isWaitingForDrink;

    public bool IsLeaving => _isLeaving;

    public bool IsDrinking => _isDrinking;

    public SunbedBuilding? TargetSunbed => _targetSunbed;

    protected override void Awake()
    {
        _mainCamera = Camera.Main;
        _customerVisuals?.Randomize();
    }

    /// <summary>Starts the guest afresh where it was spawned: it looks for a sunbed at once.</summary>
    public void Initialize(PoolKey poolKey)
    {
        _poolKey = poolKey;
        _spawnPosition = Transform.Position;
        _targetSunbed = null;
        _unreachable.Clear();
        _isWaitingForDrink = _isLeaving = _isDrinking = _isWalkingToSunbed = false;
        _drinkCall?.Kill();
        _requestCanvas?.SetActive(false);
        _animator?.SetBool(IsSunbedHash, false);
        _animator?.SetBool(IsSunbedDrinkHash, false);
        if (_routine is not null) StopRoutine(_routine);
        _routine = StartRoutine(SearchSunbed());
    }

    protected override void Update()
    {
        if (_agent is not { Enabled: true } agent || _animator is null) return;
        _animator.SetBool(IsWalkingHash, agent.Velocity.LengthSquared() > WalkingSpeedSquared);
        if (_isWalkingToSunbed && !_isLeaving && !_isDrinking && !_isWaitingForDrink && _targetSunbed is { } sunbed
            && !agent.PathPending && agent.RemainingDistance <= sunbed.ArriveDistance + ArriveMargin)
        {
            _isWalkingToSunbed = false;
            Arrive(sunbed);
        }
        if (_isLeaving && !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance + PoolReturnMargin && ServiceLocator.HasService<PoolService>())
            ServiceLocator.GetService<PoolService>()!.Despawn(_poolKey, GameObject);
    }

    protected override void LateUpdate()
    {
        if (_requestCanvas is { ActiveSelf: true } sign && _mainCamera is not null)
            sign.Transform.LookAt(sign.Transform.Position + _mainCamera.Transform.Forward);
    }

    protected override void OnDisable()
    {
        _drinkCall?.Kill();
        _drinkCall = null;
        _routine = null;
    }

    /// <summary>The player served the drink: the guest takes the cup off the tray and drinks.</summary>
    public void ReceiveDrink()
    {
        if (!_isWaitingForDrink || _isLeaving || _isDrinking) return;
        if (!ServiceLocator.HasService<Player>() || ServiceLocator.GetService<Player>()!.ActionItemManager is not { } items) return;
        items.HideAllItems();
        StartDrinking(items.GetItemFromTray());
    }

    /// <summary>Throws three or four money pickups up from <paramref name="centre"/>; they fall and spin onto the ground.</summary>
    public void SpawnScatteredMoney(Vector3 centre)
    {
        if (!ServiceLocator.HasService<PoolService>()) return;
        var pools = ServiceLocator.GetService<PoolService>()!;
        try
        {
            var count = Chance.Range(MinPieces, MaxPieces + 1);
            for (var i = 0; i < count; i++)
            {
                var piece = pools.Spawn(PoolKey.MoneyCollectible, centre, Quaternion.Identity);
                if (piece?.GetComponent<Rigidbody>() is not { } body) continue;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                var direction = Vector3.Normalize(Vector3.UnitY + Chance.InsideUnitSphere * 0.5f);
                var strength = Chance.Range(MinThrow, MaxThrow);
                body.AddForce(direction * strength, ForceMode.Impulse);
                body.AddTorque(Chance.InsideUnitSphere * strength, ForceMode.Impulse);
            }
        }
        catch (Exception)
        {
            // A failed throw keeps the pieces already out; the payment is not worth stopping the guest for.
        }
    }

    /// <summary>
    /// Takes the first free sunbed and walks to it. A sunbed it cannot reach (no walkable ground under the guest, or
    /// no path) is let go again, so the quest never waits on it for ever, and the search goes on.
    /// </summary>
    private IEnumerator SearchSunbed()
    {
        while (true)
        {
            if (NextSunbed() is { } sunbed)
            {
                _targetSunbed = sunbed;
                sunbed.SetQuestCustomer(this);
                yield return Approach(sunbed);
                if (_isWalkingToSunbed) yield break;
                _unreachable.Add(sunbed);
                sunbed.ClearCustomer();
                _targetSunbed = null;
            }
            yield return Helpers.GetWait(SearchInterval);
        }
    }

    /// <summary>The first free sunbed, passing over those it could not reach while another one is free.</summary>
    private SunbedBuilding? NextSunbed()
    {
        SunbedBuilding? passedOver = null;
        foreach (var sunbed in FindObjectsOfType<SunbedBuilding>())
        {
            if (!sunbed.IsAvailable) continue;
            if (!_unreachable.Contains(sunbed)) return sunbed;
            passedOver ??= sunbed;
        }
        // Every free one failed once: try them all again.
        if (passedOver is not null) _unreachable.Clear();
        return passedOver;
    }

    /// <summary>Sets off for the sunbed; <see cref="_isWalkingToSunbed"/> tells whether it found a way.</summary>
    private IEnumerator Approach(SunbedBuilding sunbed)
    {
        yield return Helpers.GetWait(ApproachDelay);
        if (_agent is not { } agent) yield break;
        agent.Enabled = true;
        var waited = 0f;
        while (!agent.IsOnNavMesh)
        {
            waited += Time.DeltaTime;
            if (waited > NavMeshPatience) yield break;
            yield return null;
        }
        agent.IsStopped = false;
        for (var attempt = 0; attempt < PathAttempts; attempt++)
        {
            agent.SetDestination(sunbed.EntryPoint.Position);
            yield return Helpers.GetWait(ApproachDelay);
            if (agent.HasPath || agent.PathPending)
            {
                _isWalkingToSunbed = true;
                yield break;
            }
        }
    }

    private void Arrive(SunbedBuilding sunbed)
    {
        _isWaitingForDrink = true;
        if (_agent is not null) _agent.Enabled = false;
        var entry = sunbed.EntryPoint;
        Transform.Position = entry.Position;
        Tween.To(() => Transform.Rotation, r => Transform.Rotation = r, entry.Rotation, sunbed.RotationDuration).SetTarget(Transform).SetLink(this).OnComplete(() =>
        {
            _animator?.SetBool(IsWalkingHash, false);
            _animator?.SetBool(IsSunbedHash, true);
            // Served during the turn, it drinks already and asks for nothing.
            if (_isWaitingForDrink) _requestCanvas?.SetActive(true);
        });
    }

    private void StartDrinking(GameObject? cup)
    {
        _isWaitingForDrink = false;
        _isDrinking = true;
        _requestCanvas?.SetActive(false);
        _animator?.SetBool(IsSunbedDrinkHash, true);
        if (cup is not null && _cupHolderPoint is not null)
        {
            cup.Transform.SetParent(_cupHolderPoint, false);
            cup.Transform.LocalPosition = Vector3.Zero;
            cup.Transform.LocalRotation = Quaternion.Identity;
        }
        _drinkCall = Tween.DelayedCall(DrinkSeconds, () =>
        {
            _drinkCall = null;
            if (cup is not null) ObjectPools.Despawn(cup);
            _animator?.SetBool(IsSunbedDrinkHash, false);
            Leave();
        });
    }

    private void Leave()
    {
        _targetSunbed?.ClearCustomer();
        SpawnScatteredMoney(Transform.Position);
        _questInteractable?.InteractAndComplete();
        _isLeaving = true;
        _isDrinking = false;
        _animator?.SetBool(IsSunbedHash, false);
        _animator?.SetBool(IsSunbedDrinkHash, false);
        _animator?.SetBool(IsWalkingHash, true);
        if (_agent is not { } agent) return;
        agent.Enabled = true;
        // Off the sunbed's cushion and back on the ground before walking.
        agent.Warp(Transform.Position);
        agent.IsStopped = false;
        agent.SetDestination(_spawnPosition);
    }
}
