/*
 * Compares this step's trigger overlaps with the pairs remembered from earlier steps. Step queries
 * the grid around each trigger, and Touch marks each overlapping pair with the current step number
 * and queues an enter or stay. DropEndedPairs then queues exits for pairs left unmarked, and
 * Dispatch runs the callbacks last, once the pair list is settled. The grid must already hold the
 * colliders' current placement when Step runs.
 */
namespace Engine.Physics;

/// <summary>
/// Finds overlapping pairs in which at least one collider is a trigger, once per fixed step, and turns the
/// change since the last step into enter, stay and exit calls on the behaviours of both objects.
/// </summary>
internal sealed class TriggerTracker
{
    /// <summary>
    /// Maps a pair's key to its position in _pairs, so it must be rebuilt whenever positions shift.
    /// </summary>
    private readonly Dictionary<long, int> _pairIndex = new();
    private readonly List<TrackedPair> _pairs = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Behaviour> _receivers = new();
    private int _step;

    public int PairCount => _pairs.Count;

    /// <summary>
    /// Forgets pairs without queuing exits; a pair still overlapping at the next step enters again.
    /// </summary>
    public void Clear()
    {
        _pairIndex.Clear();
        _pairs.Clear();
        _events.Clear();
    }

    public void Step(IReadOnlyList<Collider> colliders, SpatialGrid grid)
    {
        _step++;
        _events.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger || !trigger.Slot.InGrid) continue;
            _candidates.Clear();
            grid.Query(trigger.WorldBounds, _candidates, PhysicsWorld.NextStamp());
            foreach (var other in _candidates)
            {
                // Two triggers find each other from both sides, so only the lower id's turn keeps
                // the pair: with ids 3 and 7, the turn of 7 skips 3.
                if (other == trigger || (other.IsTrigger && other.Id < trigger.Id)) continue;
                if (other.GameObject == trigger.GameObject) continue;
                // Colliders attached to one body do not trigger each other.
                if (trigger.Body is { } body && other.Body == body) continue;
                // The grid compares only bounds, so the exact shapes decide here.
                if (!ShapeMath.Overlaps(trigger.Shape, other.Shape)) continue;
                Touch(trigger, other);
            }
        }
        DropEndedPairs();
        Dispatch();
    }

    private void Touch(Collider a, Collider b)
    {
        // Puts the smaller id in the high half, so ids 7 and 3 give the same key in either order.
        var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        if (_pairIndex.TryGetValue(key, out var index))
        {
            var pair = _pairs[index];
            _pairs[index] = pair with { SeenStep = _step };
            _events.Add(new TriggerEvent(TriggerPhase.Stay, pair.First, pair.Second));
            return;
        }
        _pairIndex.Add(key, _pairs.Count);
        _pairs.Add(new TrackedPair(key, a, b, _step));
        _events.Add(new TriggerEvent(TriggerPhase.Enter, a, b));
    }

    private void DropEndedPairs()
    {
        var kept = 0;
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.SeenStep != _step)
            {
                _events.Add(new TriggerEvent(TriggerPhase.Exit, pair.First, pair.Second));
                continue;
            }
            // Compacts in place; kept never passes i, so no unread pair is overwritten. If the
            // second of three pairs ended, the third moves from index 2 to 1.
            _pairs[kept++] = pair;
        }
        if (kept == _pairs.Count) return;
        _pairs.RemoveRange(kept, _pairs.Count - kept);
        _pairIndex.Clear();
        for (var i = 0; i < _pairs.Count; i++) _pairIndex.Add(_pairs[i].Key, i);
    }

    private void Dispatch()
    {
        foreach (var triggerEvent in _events)
        {
            Deliver(triggerEvent.Phase, triggerEvent.First, triggerEvent.Second);
            Deliver(triggerEvent.Phase, triggerEvent.Second, triggerEvent.First);
        }
        _events.Clear();
    }

    /// <summary>
    /// Calls the behaviours on the collider's object and, when its body sits on a different object,
    /// those on the body's object too. Comparing the two objects prevents double delivery.
    /// </summary>
    private void Deliver(TriggerPhase phase, Collider self, Collider other)
    {
        var owner = self.GameObject;
        if (owner.IsDestroyed) return;
        _receivers.Clear();
        owner.CollectOwn(_receivers);
        if (self.Body is { IsDestroyed: false } body && body.GameObject != owner) body.GameObject.CollectOwn(_receivers);
        foreach (var receiver in _receivers)
        {
            // Disabled behaviours still hear contacts, so one can switch itself on in response; inactive objects do not.
            if (receiver.IsDestroyed || !receiver.GameObject.ActiveInHierarchy) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: receiver.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: receiver.OnTriggerStay(other); break;
                    default: receiver.OnTriggerExit(other); break;
                }
            }
            catch (Exception exception)
            {
                // Reporting here lets the remaining receivers and events proceed after one
                // callback throws.
                Lifecycle.Report(exception, Lifecycle.Describe(receiver, "OnTrigger" + phase));
            }
        }
    }

    private readonly record struct TrackedPair(long Key, Collider First, Collider Second, int SeenStep);
}
