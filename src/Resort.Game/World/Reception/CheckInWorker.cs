/*
 * Resumes or starts a hired receptionist, walks him to his stand point and lets him serve the
 * front guest on a cooldown. UnlockAndStartWorking is the entry, called from Start when the save
 * says he is hired, or from outside. It sets the flag that Update waits for and starts the walk.
 * From then on Update works each frame in order: walking, turning to the desk, then serving.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Resort.Game.Framework.Saves;

namespace Resort.Game.World.Reception;

/// <summary>The receptionist: once hired, walks behind the desk and checks the front guest in by himself.</summary>
public sealed class CheckInWorker : Behaviour
{
    public static readonly int IsWalkingHash = Animator.StringToHash("isWalking");
    private static readonly Quaternion DeskFacing = EulerMath.FromEuler(0, 180, 0);

    public string _unlockID = "";
    public Transform? _staffStandPoint;
    public float _rotationSpeed = 5f;
    public Animator? _animator;
    public CheckInStation? _station;
    public float _processCooldown = 0.5f;

    private NavAgent? _agent;
    private bool _isUnlocked;
    private float _timer;

    public bool IsUnlocked => _isUnlocked;

    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>();
        _animator ??= GetComponentInChildren<Animator>(true);
    }

    protected override void Start()
    {
        // StaffUnlockSite saves a hire under a key of the same form, so this finds it only when
        // both hold the same ID.
        if (SaveService.Get(_unlockID + "_Unlocked", false)) UnlockAndStartWorking();
    }

    public void UnlockAndStartWorking()
    {
        _isUnlocked = true;
        GameObject.SetActive(true);
        if (_staffStandPoint is not null) StartRoutine(WalkToStand());
    }

    private IEnumerator WalkToStand()
    {
        yield return null;
        if (_agent is null || _staffStandPoint is null) yield break;
        // Update may have stopped the agent while it had no path, so the stop is cleared before
        // the destination is set.
        _agent.IsStopped = false;
        _agent.SetDestination(_staffStandPoint.Position);
    }

    protected override void Update()
    {
        if (!_isUnlocked) return;
        var walking = _agent is not null && !_agent.PathPending && _agent.HasPath && _agent.RemainingDistance > _agent.StoppingDistance;
        _animator?.SetBool(IsWalkingHash, walking);
        if (walking) return;
        if (_agent is not null) _agent.IsStopped = true;
        // The absolute value is taken because a quaternion and its negative are the same rotation;
        // near 1 he already faces the desk.
        if (MathF.Abs(Quaternion.Dot(Transform.Rotation, DeskFacing)) < 0.999999f)
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, DeskFacing, Math.Clamp(Time.DeltaTime * _rotationSpeed, 0f, 1f));
        if (_station is not null && _station.IsFrontCustomerReady() && _station.HasAvailableRoom())
        {
            _timer += Time.DeltaTime;
            // With a cooldown of 0.5 and frames of 0.25 s, the second ready frame serves the
            // guest.
            if (_timer < _processCooldown) return;
            _timer = 0f;
            _station.TryProcessFrontCustomer();
            return;
        }
        // Without a ready guest and a free room the wait starts again from zero.
        _timer = 0f;
    }
}
