/*
 * Runs one guest's visit to the pool as a timed routine. TryUse claims the pool and starts Use,
 * which walks the guest to the edge, switches its navigation agent off, moves it by tweens through
 * the dive, the swim and the climb out, then switches the agent on again. Only at the end does the
 * pool become available and the caller's callback run. State and the stored callback belong to the
 * visit in progress.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Tweens;
using Resort.Game.Framework.Utilities;
using Resort.Game.World.Construction;
using Resort.Game.World.Facilities;
using Resort.Game.World.Guests;

namespace Resort.Game.World.Pool;

/// <summary>
/// A swimming pool for one guest at a time: the guest walks to the edge, dives in, swims to a few random points
/// for a while and climbs out at the far side. Nothing of it is saved.
/// </summary>
public sealed class PoolBuilding : Behaviour
{
    public const float ArrivalWaitLimit = 8f;
    public const float EdgeTurnSeconds = 0.15f;
    public const float AgentSampleRadius = 1f;
    /// <summary>
    /// Compared with a squared length, so it stands for a distance of 0.01.
    /// </summary>
    private const float TurnThresholdSquared = 0.0001f;

    public enum PoolState
    {
        Available = 0,
        InUse = 1,
    }

    public Transform? entryPoint;
    public Transform? swimPoint;
    public Transform? exitPoint;
    public float enterMoveTime = 0.6f;
    public float swimDuration = 6f;
    public float exitMoveTime = 0.6f;
    /// <summary>
    /// The least reach that counts as arrived; a larger stopping distance of the agent takes its
    /// place.
    /// </summary>
    public float arriveDistance = 0.45f;
    public Collider? swimArea;
    public float roamStepTime = 1f;
    public float roamIntervalMin = 0.3f;
    public float roamIntervalMax = 0.7f;
    public float edgePadding = 0.25f;
    public float rotateToSwimTargetTime = 0.2f;
    public ConstructionSite? _constructionSite;

    private PoolState _state;
    private Routine? _routine;
    private Action? _onFinished;

    public PoolState State => _state;

    public bool IsUnlocked => FacilityChoice.IsUnlocked(_constructionSite);

    public bool IsAvailable => IsUnlocked && _state == PoolState.Available;

    protected override void OnEnable() => _constructionSite ??= FacilityChoice.FindSite(this);

    /// <summary>Takes the guest in when the pool is built and free; <paramref name="onFinished"/> runs once it is out of the water.</summary>
    public bool TryUse(CustomerController? guest, Action? onFinished)
    {
        // A refusal changes nothing and drops the callback, so the caller must act on false. A
        // missing exit point is no reason to refuse, as the guest can climb out at the entry.
        if (!IsUnlocked || guest is null || _state != PoolState.Available || entryPoint is null || swimPoint is null) return false;
        // Claimed before the guest has walked over, so a second guest is refused during the
        // approach too.
        _state = PoolState.InUse;
        _onFinished = onFinished;
        StopRoutine(_routine);
        _routine = StartRoutine(Use(guest, entryPoint, swimPoint));
        return true;
    }

    /// <summary>A point of the swim area, kept off its sides, at the swimming height; without an area, <paramref name="current"/>.</summary>
    public Vector3 RandomSwimPoint(Vector3 current)
    {
        if (swimArea is null) return current;
        var bounds = swimArea.Bounds;
        var centre = bounds.Center;
        var extents = bounds.Extents;
        // The padding comes off both sides: a centre of 10, extents of 3 and a padding of 0.25
        // give 7.25 to 12.75. The bounds are a box along the world axes, so a rotated area can
        // yield points outside its real outline.
        var x = Chance.Range(centre.X - extents.X + edgePadding, centre.X + extents.X - edgePadding);
        var z = Chance.Range(centre.Z - extents.Z + edgePadding, centre.Z + extents.Z - edgePadding);
        return new Vector3(x, swimPoint?.Position.Y ?? current.Y, z);
    }

    private IEnumerator Use(CustomerController guest, Transform entry, Transform swim)
    {
        guest.ChangeState(CustomerState.DoingActivity);
        guest.SetSleeping(false);
        guest.MoveToTarget(entry.Position);

        var waited = 0f;
        // The limit keeps a guest that can't reach the edge from holding the pool for ever; after
        // it the visit goes on from wherever the guest stands.
        while (!HasArrived(guest, entry.Position) && waited < ArrivalWaitLimit)
        {
            yield return null;
            waited += Time.DeltaTime;
        }

        // Walking has to end before the manual part: from here until EnableAgentAfterManual the
        // tweens move the guest, and an active agent would steer against them.
        guest.StopAndFace(entry.Position + entry.Forward);
        guest.KillManualTween();
        guest.DisableAgentForManual();
        guest.ManualRotateTo(entry, EdgeTurnSeconds, true);
        yield return Helpers.GetWait(EdgeTurnSeconds);

        guest.ForceWalking(true, false);
        guest.StartSwimmingWithDive();
        guest.Transform.TweenMove(swim.Position, enterMoveTime).SetEase(Ease.InOutSine);
        yield return Helpers.GetWait(enterMoveTime);

        var swum = 0f;
        // Adds up planned times, not measured ones, and counts the turn even when it is skipped.
        // With a rest of 0.5 a leg is 0.2 + 1 + 0.5 = 1.7 s, so a duration of 6 ends after the
        // fourth leg, at 6.8; a leg once begun is finished.
        while (swum < swimDuration)
        {
            var to = RandomSwimPoint(guest.Transform.Position);
            var heading = to - guest.Transform.Position;
            // Keeps the turn level, so the guest doesn't pitch up or down towards the point.
            heading.Y = 0f;
            // A heading near zero has no direction to normalise. This happens when there is no
            // swim area, as the target is then the guest's own position.
            if (heading.LengthSquared() > TurnThresholdSquared)
            {
                guest.Transform.TweenRotate(EulerMath.LookRotation(Vector3.Normalize(heading), Vector3.UnitY), rotateToSwimTargetTime).SetEase(Ease.InOutSine);
                yield return Helpers.GetWait(rotateToSwimTargetTime);
            }
            yield return guest.ManualMoveTo(to, roamStepTime);
            var rest = Chance.Range(roamIntervalMin, roamIntervalMax);
            yield return Helpers.GetWait(rest);
            swum += rotateToSwimTargetTime + roamStepTime + rest;
        }

        guest.SetSwimming(false);
        yield return guest.ManualMoveTo(exitPoint ?? entry, exitMoveTime, false);
        guest.ManualRotateTo(exitPoint, EdgeTurnSeconds, true);
        guest.EnableAgentAfterManual(AgentSampleRadius);
        guest.ForceWalking(false, false);

        _state = PoolState.Available;
        // The callback may send another guest in at once. Freeing the pool and clearing the fields
        // first lets that call succeed and keeps its own callback and routine from being wiped
        // here.
        var finished = _onFinished;
        _onFinished = null;
        _routine = null;
        finished?.Invoke();
    }

    /// <summary>Without a working agent the guest counts as there once it stands within reach of the edge.</summary>
    private bool HasArrived(CustomerController guest, Vector3 entry)
    {
        if (guest.Agent is not { Enabled: true, IsOnNavMesh: true } agent)
            return Vector3.Distance(guest.Transform.Position, entry) <= arriveDistance;
        // While a path is pending the remaining distance doesn't yet describe the new target, so
        // the guest can't count as arrived.
        return !agent.PathPending && agent.RemainingDistance <= Math.Max(agent.StoppingDistance, arriveDistance);
    }
}
