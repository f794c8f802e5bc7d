/*
 * Runs a loop of scan, swing and hit. While the player stands still, Update scans for a target,
 * and BeginGathering turns the player and starts the gathering animation; AnimationHitEvent then
 * deals the damage, or shows the refusal when the tool is too weak. Moving, or a target that died
 * or vanished, ends it through StopGathering, after which Update can scan again. Initialize must
 * be called first, as Update does nothing until then. The set of refused targets outlives a
 * gathering, so a node is not refused again and again while the player stays by it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweens;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.WorldUI;
using Resort.Game.World.Characters;
using Resort.Game.World.Items;
using Resort.Game.World.Tools;

namespace Resort.Game.World.Gathering;

/// <summary>
/// Gathers without a button: standing near a node, the player turns to the nearest one in front that its tool may
/// hit and swings; at each swing's hit moment everything in a small sphere ahead loses one health point. A node
/// too hard for the tool gets one refused swing, a red glow and the tool-level warning.
/// </summary>
public sealed class PlayerGathering : Behaviour
{
    public const float InvalidGlowSeconds = 0.75f;
    public const float WarningEventDelay = 0.5f;
    /// <summary>
    /// Compared with a squared length, so it stands for a length of 0.01: 0.005 counts as standing
    /// still, 0.02 as moving.
    /// </summary>
    private const float MovingThreshold = 0.0001f;

    /// <summary>How far past the player's body a node's still counts as touching it.</summary>
    public const float ContactSlack = 0.1f;

    public float _detectRadius = 2.5f;
    public LayerMask _gatherableLayer = LayerMask.Everything;
    public float _rotateSpeed = 0.2f;
    public bool _hitMultipleTargets = true;
    public float _hitRadius = 0.6f;
    public float _hitForwardOffset = 0.9f;
    public GameEvent? _seperateGameEvent;

    private readonly HashSet<IDamageable> _uniqueHits = new();
    private readonly HashSet<IDamageable> _currentFrameTargets = new();
    /// <summary>
    /// Targets already refused. One leaves the set when a scan no longer lists it, and can then be
    /// refused afresh.
    /// </summary>
    private readonly HashSet<IDamageable> _hitInvalidTargets = new();
    private readonly List<IDamageable> _leftScan = new();
    private readonly Collider?[] _scanBuffer = new Collider?[2];
    private readonly Collider?[] _hitBuffer = new Collider?[2];
    private IDamageable? _currentTarget;
    private Transform? _targetTransform;
    private bool _isInitialized;
    private bool _isGatheringInvalidTarget;
    private int _invalidTargetReqLevel;
    private bool _hitEnabled;
    /// <summary>
    /// Middle of the targets struck by the last swing when there were two or more, else null;
    /// Update prefers it to the single target.
    /// </summary>
    private Vector3? _multiTargetLookCenter;
    private PlayerMovement? _movement;
    private AnimationController? _animator;
    private ToolManager? _toolManager;
    private ActionItemManager? _actionItemManager;
    private Tween? _lookTween;
    private float _contactReach;
    private ToolLevelRequirementsWarning? _activeWarningPopup;

    public bool IsGathering { get; set; }

    public IDamageable? CurrentTarget => _currentTarget;

    protected override void Awake()
    {
        _actionItemManager = GetComponent<ActionItemManager>();
        // A capsule radius of 0.5 gives a reach of 0.6; without a capsule the reach is just the
        // slack.
        _contactReach = (GetComponent<CapsuleCollider>()?.Radius ?? 0f) + ContactSlack;
    }

    public void Initialize(PlayerMovement? movement, AnimationController? anim, ToolManager? toolManager)
    {
        _movement = movement;
        _animator = anim;
        _toolManager = toolManager;
        _isInitialized = true;
    }

    protected override void Update()
    {
        if (!_isInitialized) return;
        // Movement wins over gathering, and there is no scan on the move, so a target is picked
        // once the player stops.
        if (_movement is not null && _movement.Movement.LengthSquared() > MovingThreshold)
        {
            if (IsGathering) StopGathering();
            return;
        }
        if (!IsGathering)
        {
            ScanForResources();
            return;
        }
        // The last hit may have killed the target, or it may have been destroyed or switched off
        // in the meantime.
        if (!IsValid(_currentTarget))
        {
            StopGathering();
            return;
        }
        // Falls back from the centre of several targets to the single target, then to straight
        // ahead.
        var look = _multiTargetLookCenter ?? _targetTransform?.Position ?? Transform.Position + Transform.Forward;
        TurnTo(look);
    }

    public void AnimationHitEvent()
    {
        // A hit moment from an animation still playing out after StopGathering does nothing.
        if (!IsGathering || !_hitEnabled) return;
        // Glow and popup come before StopGathering, which clears the current target that the glow
        // needs.
        if (_isGatheringInvalidTarget)
        {
            (_currentTarget as GatherableNode)?.ShowInvalidHitGlow(InvalidGlowSeconds);
            ShowLevelPopup(_invalidTargetReqLevel);
            StopGathering();
            return;
        }
        if (_hitMultipleTargets)
        {
            HitAllInRadius();
            return;
        }
        if (_currentTarget is not null && _targetTransform is not null)
            _currentTarget.TakeDamage(1, _targetTransform.Position + Vector3.UnitY);
        else
            StopGathering();
    }

    private void ScanForResources()
    {
        if (_actionItemManager is not null && _actionItemManager.IsServingItem) return;
        var found = Physics.OverlapSphere(Transform.Position, _detectRadius, _scanBuffer!, _gatherableLayer, TriggerInteraction.Collide);
        _currentFrameTargets.Clear();
        if (found == 0)
        {
            _hitInvalidTargets.Clear();
            return;
        }

        IDamageable? bestAllowed = null;
        Transform? bestAllowedTransform = null;
        var bestAllowedKey = float.PositiveInfinity;
        IDamageable? bestRefused = null;
        Transform? bestRefusedTransform = null;
        var bestRefusedKey = float.PositiveInfinity;
        var bestRefusedLevel = 0;
        var root = Transform.Root;
        var forward = Transform.Forward;
        for (var i = 0; i < found; i++)
        {
            var collider = _scanBuffer[i];
            // The shared root rules out the player's own colliders.
            if (collider is null || collider.IsDestroyed || collider.Transform.Root == root) continue;
            // Only the half-space in front counts, unless the player stands against the node: walking into a bush
            // slides the player round it, and a node at its side or back would otherwise never be swung at.
            if (Vector3.Dot(FlatDirectionTo(collider.Transform.Position), forward) <= 0f && !IsTouching(collider)) continue;
            var target = collider.GetComponent<IDamageable>();
            if (target is null || target.IsDead) continue;
            // Noted before the tool check, so a refused node that is still here keeps its place in
            // the refused set.
            _currentFrameTargets.Add(target);
            // Squared distance ranks the same as distance without a square root: nodes 1 and 2
            // units away get 1 and 4. On a tie the first one found stays.
            var key = Vector3.DistanceSquared(Transform.Position, collider.Transform.Position);
            var node = target as GatherableNode;
            // Targets that are not a GatherableNode count as allowed, and so does any target when
            // there is no tool manager. A node without data needs level 0.
            if (node is null || _toolManager is null || _toolManager.CanGather(node.Data?.RequiredToolLevel ?? 0))
            {
                if (key < bestAllowedKey)
                {
                    bestAllowed = target;
                    bestAllowedTransform = collider.Transform;
                    bestAllowedKey = key;
                }
            }
            else if (!_hitInvalidTargets.Contains(target) && key < bestRefusedKey)
            {
                bestRefused = target;
                bestRefusedTransform = collider.Transform;
                bestRefusedKey = key;
                bestRefusedLevel = node.Data?.RequiredToolLevel ?? 0;
            }
        }

        // Collected first and removed after, so the set is not changed while it is being walked.
        // Turning away from a node is enough to drop it here, unless the player touches it, since
        // the scan skips what lies behind.
        _leftScan.Clear();
        foreach (var refused in _hitInvalidTargets)
            if (!_currentFrameTargets.Contains(refused)) _leftScan.Add(refused);
        foreach (var gone in _leftScan) _hitInvalidTargets.Remove(gone);

        // A node the tool can hit wins over a nearer one it cannot.
        if (bestAllowed is not null) StartGathering(bestAllowed, bestAllowedTransform!);
        else if (bestRefused is not null) StartInvalidGathering(bestRefused, bestRefusedTransform!, bestRefusedLevel);
    }

    private bool IsTouching(Collider collider)
    {
        // Measures from one unit above the player's position, then ignores height: a surface point
        // 0.3 off along X and 0.4 along Z is 0.5 away, within a reach of 0.6.
        var waist = Transform.Position + Vector3.UnitY;
        var surface = collider.ClosestPoint(waist);
        return Vector2.Distance(new Vector2(surface.X, surface.Z), new Vector2(waist.X, waist.Z)) <= _contactReach;
    }

    private void StartGathering(IDamageable target, Transform targetTransform)
    {
        _isGatheringInvalidTarget = false;
        BeginGathering(target, targetTransform);
    }

    private void StartInvalidGathering(IDamageable target, Transform targetTransform, int requiredLevel)
    {
        // Remembered at the start of the swing, so even one broken off by walking is not repeated
        // while the node stays in the scan.
        _hitInvalidTargets.Add(target);
        _invalidTargetReqLevel = requiredLevel;
        _isGatheringInvalidTarget = true;
        BeginGathering(target, targetTransform);
    }

    /// <summary>
    /// Expects the caller to have set _isGatheringInvalidTarget, since the hit event branches on
    /// it.
    /// </summary>
    private void BeginGathering(IDamageable target, Transform targetTransform)
    {
        IsGathering = true;
        _hitEnabled = true;
        _multiTargetLookCenter = null;
        _currentTarget = target;
        _targetTransform = targetTransform;
        TurnTo(targetTransform.Position);
        _animator?.SetBool(AnimationKeys.IsGathering, true);
        _toolManager?.OnStartUsingTool();
    }

    private void StopGathering()
    {
        IsGathering = false;
        _hitEnabled = false;
        _isGatheringInvalidTarget = false;
        _multiTargetLookCenter = null;
        _currentTarget = null;
        _targetTransform = null;
        // Stops the turn, so it cannot go on rotating a player who has started to walk.
        _lookTween?.Kill();
        _lookTween = null;
        _animator?.SetBool(AnimationKeys.IsGathering, false);
    }

    private void HitAllInRadius()
    {
        // With the default offset of 0.9 and radius of 0.6, the sphere reaches from 0.3 to 1.5
        // units ahead.
        var centre = Transform.Position + Transform.Forward * _hitForwardOffset;
        var found = Physics.OverlapSphere(centre, _hitRadius, _hitBuffer!, _gatherableLayer, TriggerInteraction.Collide);
        if (found == 0) return;

        _uniqueHits.Clear();
        var root = Transform.Root;
        var hits = 0;
        var sum = Vector3.Zero;
        Transform? nearest = null;
        var nearestKey = float.PositiveInfinity;
        for (var i = 0; i < found; i++)
        {
            var collider = _hitBuffer[i];
            if (collider is null || collider.IsDestroyed || collider.Transform.Root == root) continue;
            var target = collider.GetComponentInParent<IDamageable>();
            // A target with several colliders can show up more than once; the set lets it take one
            // hit per swing.
            if (target is null || target.IsDead || !_uniqueHits.Add(target)) continue;
            if (target is GatherableNode node && _toolManager is not null && !_toolManager.CanGather(node.Data?.RequiredToolLevel ?? 0)) continue;
            var targetTransform = target is Component component ? component.Transform : collider.Transform;
            var point = targetTransform.Position;
            target.TakeDamage(1, point + Vector3.UnitY);
            hits++;
            sum += point;
            var key = Vector3.DistanceSquared(Transform.Position, point);
            if (key < nearestKey)
            {
                nearestKey = key;
                nearest = targetTransform;
            }
        }

        if (hits == 0)
        {
            StopGathering();
            return;
        }
        _targetTransform = nearest;
        // At least one hit means nearest is set. The target may have died from this very hit; the
        // next Update finds that out and stops.
        _currentTarget = nearest!.GameObject.GetComponentInParent<IDamageable>();
        // Targets at X 0 and X 2 make the player face X 1; a lone target is faced directly.
        _multiTargetLookCenter = hits >= 2 ? sum / hits : null;
    }

    private void ShowLevelPopup(int requiredLevel)
    {
        // One warning at a time: while the last popup lives, a new refusal adds neither popup nor
        // event.
        if (EngineObject.IsAlive(_activeWarningPopup)) return;
        if (!ServiceLocator.HasService<PopupService>()) return;
        _activeWarningPopup = ServiceLocator.GetService<PopupService>()!.Show<ToolLevelRequirementsWarning>();
        if (_activeWarningPopup is null) return;
        _activeWarningPopup.Setup(requiredLevel);
        // Copied so that the delayed call raises the event that was set when the popup opened.
        // Ignoring the time scale lets it come through even while the game is paused.
        var warningEvent = _seperateGameEvent;
        Tween.DelayedCall(WarningEventDelay, () => warningEvent?.Raise(), ignoreTimeScale: true);
    }

    private void TurnTo(Vector3 point)
    {
        // Update calls this each frame while gathering, so the old tween must go or several would
        // turn the player at once.
        _lookTween?.Kill();
        _lookTween = Transform.TweenLookAt(point, _rotateSpeed, yawOnly: true);
    }

    private Vector3 FlatDirectionTo(Vector3 point)
    {
        var offset = point - Transform.Position;
        offset.Y = 0f;
        // Zero for a point straight above or below, which fails the in-front test, so such a node
        // counts by touch alone.
        return offset.LengthSquared() <= 0.00001f * 0.00001f ? Vector3.Zero : Vector3.Normalize(offset);
    }

    /// <summary>
    /// Targets that are not components need only be alive; components must also still exist and be
    /// active in the scene.
    /// </summary>
    private static bool IsValid(IDamageable? target) =>
        target is not null && !target.IsDead && (target is not Component component || (!component.IsDestroyed && component.GameObject.ActiveInHierarchy));
}
