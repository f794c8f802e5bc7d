/*
 * Keeps the collider grid current, runs the fixed step, and answers overlap and ray queries on the
 * state of the current engine context. Step syncs the grid, integrates bodies and pushes them out
 * of solids, syncs again if something moved, then lets the trigger tracker run. The queries sync
 * first, take candidates from the grid, filter them by layer and trigger setting, and leave the
 * exact test to ShapeMath. A new stamp per query marks colliders already seen. The scratch lists
 * and sort keys are shared, so one use must finish before the next begins.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Every collider and body, the spatial grid over them, and the fixed step that moves bodies and reports triggers.</summary>
internal static class PhysicsWorld
{
    /// <summary>
    /// Upper limit of passes, since a push out of one collider can press the body into another; a
    /// pass without a push ends the loop sooner.
    /// </summary>
    private const int PushOutIterations = 4;
    /// <summary>
    /// Overlaps no deeper than this are left alone, so shapes that merely touch do not count as a
    /// push.
    /// </summary>
    private const float ContactSkin = 1e-4f;

    /// <summary>
    /// Looked up on each access, so this static class holds no world data itself and follows a
    /// change of context.
    /// </summary>
    private static PhysicsState State => EngineContext.Current.Physics;
    private static List<Collider> Colliders => State.Colliders;
    private static List<Rigidbody> Bodies => State.Bodies;
    private static SpatialGrid Grid => State.Grid;
    private static TriggerTracker Triggers => State.Triggers;
    private static List<Collider> Scratch => State.Scratch;
    private static List<RaycastHit> HitScratch => State.HitScratch;

    /// <summary>Changes whenever a body appears or goes, so colliders re-resolve the body they belong to.</summary>
    public static int BodyVersion => State.BodyVersion;

    public static int TriggerPairCount => Triggers.PairCount;

    /// <summary>
    /// A collider whose QueryStamp equals the current stamp was already met in this query, so no
    /// set of visited colliders has to be cleared.
    /// </summary>
    public static int NextStamp() => ++State.Stamp;

    public static void Register(Collider collider)
    {
        PhysicsSystem.EnsureRegistered();
        // Ids start at 1 and rise in order of registration. The collider enters the grid only at
        // the next Sync.
        collider.Id = ++State.NextId;
        Colliders.Add(collider);
    }

    /// <summary>Takes a destroyed collider out of the grid at once; the list drops it at the next sync.</summary>
    public static void Unregister(Collider collider) => Grid.Remove(collider);

    public static void Register(Rigidbody body)
    {
        PhysicsSystem.EnsureRegistered();
        Bodies.Add(body);
        State.BodyVersion++;
    }

    /// <summary>
    /// The body stays in the list until Sync finds it destroyed; the new version already makes
    /// colliders look up their body again.
    /// </summary>
    public static void Unregister(Rigidbody body) => State.BodyVersion++;

    /// <summary>
    /// The condition for being in the grid: enabled, not destroyed, and on an active object that is
    /// not destroyed either.
    /// </summary>
    public static bool IsLive(Collider collider) =>
        collider.Enabled && !collider.IsDestroyed
        && collider.GameObject.ActiveInHierarchy && !collider.GameObject.IsDestroyed;

    /// <summary>Brings the grid up to date: drops destroyed colliders and re-places the ones that moved or changed.</summary>
    public static void Sync()
    {
        var removedBody = Bodies.RemoveAll(b => b.IsDestroyed) > 0;
        // Raised again here, so a body link resolved between Unregister and this removal is looked
        // up anew.
        if (removedBody) State.BodyVersion++;
        // Compacts the list in place and in order: kept never passes i, so no unread entry is
        // overwritten. With B destroyed, [A, B, C] becomes [A, C, C], and the last entry is cut
        // off after the loop.
        var kept = 0;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var collider = Colliders[i];
            if (collider.IsDestroyed)
            {
                Grid.Remove(collider);
                continue;
            }
            Colliders[kept++] = collider;
            // A collider that is only switched off stays in the list, so a later sync can place it
            // again.
            if (!IsLive(collider))
            {
                Grid.Remove(collider);
                continue;
            }
            // Always placed: a read of the collider's bounds elsewhere may already have refreshed a move, and the
            // grid must still follow it; placing a collider whose cells did not change costs nothing.
            collider.Refresh();
            Grid.Place(collider);
        }
        if (kept < Colliders.Count) Colliders.RemoveRange(kept, Colliders.Count - kept);
    }

    public static void Step(float dt)
    {
        // Takes in what scripts moved since the last sync. Triggers come last so that they see the
        // positions after integration and push-out.
        Sync();
        if (Bodies.Count > 0) MoveBodies(dt);
        Triggers.Step(Colliders, Grid);
    }

    private static void MoveBodies(float dt)
    {
        // Rebuilt in each step, because a collider may have changed its body, its trigger flag or
        // its place in the grid.
        foreach (var body in Bodies) body.SolidColliders.Clear();
        foreach (var collider in Colliders)
            if (!collider.IsTrigger && collider.Slot.InGrid && collider.Body is { } owner) owner.SolidColliders.Add(collider);

        var moved = false;
        for (var i = 0; i < Bodies.Count; i++)
        {
            var body = Bodies[i];
            if (!body.IsSimulated) continue;
            moved |= body.Integrate(dt);
            // Kinematic bodies still integrate, which carries out their pending moves, but nothing
            // pushes them.
            if (!body.IsKinematic && body.SolidColliders.Count > 0) moved |= PushOut(body);
        }
        // Transforms have changed, so the grid must follow before the trigger pairs are computed.
        if (moved) Sync();
    }

    /// <summary>Moves a body out of the solid colliders it overlaps, sharing the move with another free body.</summary>
    private static bool PushOut(Rigidbody body)
    {
        // Integrate may just have moved the transform, and the tests below need the shapes at the
        // new pose.
        foreach (var own in body.SolidColliders) own.Refresh();
        var total = Vector3.Zero;
        for (var iteration = 0; iteration < PushOutIterations; iteration++)
        {
            var pushed = false;
            foreach (var own in body.SolidColliders)
            {
                Scratch.Clear();
                Grid.Query(own.WorldBounds, Scratch, NextStamp());
                foreach (var other in Scratch)
                {
                    // Skipping the same body also skips the collider itself and keeps parts of one
                    // body from pushing each other apart.
                    if (other.IsTrigger || other.Body == body) continue;
                    if (!ShapeMath.Penetration(own.Shape, other.Shape, out var normal, out var depth) || depth <= ContactSkin) continue;
                    // Against another free body a pass takes only half the depth: an overlap of
                    // 0.2 becomes 0.1, then 0.05. Static, kinematic or inactive owners do not
                    // yield, so this body takes the full depth.
                    var share = other.Body is { IsKinematic: false } otherBody && otherBody.IsSimulated ? 0.5f : 1f;
                    var delta = normal * (depth * share);
                    total += delta;
                    // The parts shift together, so the body keeps its form and the next test sees
                    // the new pose; the transform itself is written once, at the end.
                    foreach (var part in body.SolidColliders) part.Translate(delta);
                    body.CancelVelocityInto(normal);
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
        // Also true when pushes cancelled out exactly; the transform then needs no write.
        if (total == Vector3.Zero) return false;
        var transform = body.Transform;
        var position = transform.Position + total;
        // A push from above can drive the body below the ground after Integrate had clamped it, so
        // the clamp is repeated.
        if (!body.IgnoreGroundPlane && Physics.HasGroundPlane) position.Y = MathF.Max(position.Y, Physics.GroundHeight);
        transform.Position = position;
        return true;
    }

    /// <summary>
    /// Fills the buffer by insertion sort and returns how many entries are valid; entries past that
    /// count are left as they were.
    /// </summary>
    public static int OverlapShape(in WorldShape query, Collider[] buffer, int layerMask, TriggerInteraction triggers)
    {
        Sync();
        Scratch.Clear();
        Grid.Query(query.ComputeBounds(), Scratch, NextStamp());
        if (buffer.Length == 0) return 0;
        if (State.OverlapKeys.Length < buffer.Length) State.OverlapKeys = new float[buffer.Length];
        var keys = State.OverlapKeys;
        var count = 0;
        // Solid colliders before triggers, each nearest first by the collider's own position: a short buffer holds
        // the nearest bodies, not whatever the grid met first. Equals keep the order they were found in.
        foreach (var collider in Scratch)
        {
            if (!Accepts(collider, layerMask, triggers) || !ShapeMath.Overlaps(query, collider.Shape)) continue;
            // Squared distance gives the same order as distance and saves the root.
            var key = Vector3.DistanceSquared(query.Center, collider.Transform.Position);
            // With a full buffer, a candidate that does not beat the last entry cannot get in.
            if (count == buffer.Length && !Precedes(collider, key, buffer[count - 1], keys[count - 1])) continue;
            // Appends while there is room, otherwise gives up the last entry. With two slots
            // holding keys 1 and 9, a new key 4 replaces the 9.
            var slot = count < buffer.Length ? count++ : count - 1;
            for (; slot > 0 && Precedes(collider, key, buffer[slot - 1], keys[slot - 1]); slot--)
            {
                buffer[slot] = buffer[slot - 1];
                keys[slot] = keys[slot - 1];
            }
            buffer[slot] = collider;
            keys[slot] = key;
        }
        return count;
    }

    /// <summary>
    /// The trigger flag outranks distance: a solid at key 100 comes before a trigger at key 1.
    /// Equal keys give false, which keeps the earlier find in front.
    /// </summary>
    private static bool Precedes(Collider collider, float key, Collider other, float otherKey) =>
        collider.IsTrigger != other.IsTrigger ? !collider.IsTrigger : key < otherKey;

    /// <summary>
    /// Stops at the first match, so it needs neither sorting nor a buffer.
    /// </summary>
    public static bool AnyOverlap(in WorldShape query, int layerMask, TriggerInteraction triggers)
    {
        Sync();
        Scratch.Clear();
        Grid.Query(query.ComputeBounds(), Scratch, NextStamp());
        foreach (var collider in Scratch)
            if (Accepts(collider, layerMask, triggers) && ShapeMath.Overlaps(query, collider.Shape)) return true;
        return false;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, TriggerInteraction triggers)
    {
        Sync();
        hit = default;
        if (!IsUsable(ray)) return false;
        // Shrinks with each hit and serves as the range of later tests, so a farther collider
        // cannot replace a nearer one.
        var best = maxDistance;
        var any = false;
        var stamp = NextStamp();
        // These are held apart from the cells, so the walk below would not meet them.
        foreach (var collider in Grid.Oversized) any |= TestNearest(collider, ray, layerMask, triggers, stamp, ref best, ref hit);
        // Missing the content box only rules out the cells; a hit on an oversized collider still
        // counts.
        if (!ClipToContent(ray, maxDistance, out var enter, out var exit)) return any;
        var walker = new CellWalker(ray, enter, exit);
        while (walker.MoveNext())
        {
            if (Grid.CellAt(walker.X, walker.Z) is { } cell)
                foreach (var collider in cell) any |= TestNearest(collider, ray, layerMask, triggers, stamp, ref best, ref hit);
            // A hit beyond the end of this cell may be beaten by a collider in a later one. With a
            // hit at 10, the walk goes on from a cell left at 8 and stops at one left at 12.
            if (any && best <= walker.Leave) break;
        }
        return any;
    }

    public static int RaycastAll(Ray ray, RaycastHit[] buffer, float maxDistance, int layerMask, TriggerInteraction triggers)
    {
        Sync();
        HitScratch.Clear();
        if (!IsUsable(ray)) return 0;
        var stamp = NextStamp();
        foreach (var collider in Grid.Oversized) CollectHit(collider, ray, maxDistance, layerMask, triggers, stamp);
        if (ClipToContent(ray, maxDistance, out var enter, out var exit))
        {
            var walker = new CellWalker(ray, enter, exit);
            while (walker.MoveNext())
                if (Grid.CellAt(walker.X, walker.Z) is { } cell)
                    foreach (var collider in cell) CollectHit(collider, ray, maxDistance, layerMask, triggers, stamp);
        }
        // Sorted in full before the cut, so a short buffer gets the nearest hits. The sort is not
        // stable: hits at equal distance have no fixed order.
        HitScratch.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var count = Math.Min(buffer.Length, HitScratch.Count);
        for (var i = 0; i < count; i++) buffer[i] = HitScratch[i];
        return count;
    }

    private static bool TestNearest(Collider collider, Ray ray, int layerMask, TriggerInteraction triggers, int stamp, ref float best, ref RaycastHit hit)
    {
        if (collider.QueryStamp == stamp) return false;
        // Marked before the filter, so a rejected collider is not examined again in the next cell
        // it occupies.
        collider.QueryStamp = stamp;
        if (!Accepts(collider, layerMask, triggers)) return false;
        if (!ShapeMath.Raycast(collider.Shape, ray.Origin, ray.Direction, best, out var distance, out var normal)) return false;
        best = distance;
        hit = new RaycastHit { Collider = collider, Distance = distance, Normal = normal, Point = ray.GetPoint(distance) };
        return true;
    }

    private static void CollectHit(Collider collider, Ray ray, float maxDistance, int layerMask, TriggerInteraction triggers, int stamp)
    {
        if (collider.QueryStamp == stamp) return;
        collider.QueryStamp = stamp;
        if (!Accepts(collider, layerMask, triggers)) return;
        // Uses the full range, not the nearest hit so far, because hits behind others are wanted
        // too.
        if (!ShapeMath.Raycast(collider.Shape, ray.Origin, ray.Direction, maxDistance, out var distance, out var normal)) return;
        HitScratch.Add(new RaycastHit { Collider = collider, Distance = distance, Normal = normal, Point = ray.GetPoint(distance) });
    }

    /// <summary>A ray from an infinite or NaN point, or along such a direction, would walk the grid for ever.</summary>
    private static bool IsUsable(Ray ray) =>
        float.IsFinite(ray.Origin.X) && float.IsFinite(ray.Origin.Y) && float.IsFinite(ray.Origin.Z)
        && float.IsFinite(ray.Direction.X) && float.IsFinite(ray.Direction.Y) && float.IsFinite(ray.Direction.Z);

    /// <summary>
    /// The layer number picks one bit of the mask: layer 3 tests the value 8.
    /// </summary>
    private static bool Accepts(Collider collider, int layerMask, TriggerInteraction triggers) =>
        (layerMask & (1 << collider.GameObject.Layer)) != 0
        && !(collider.IsTrigger && triggers == TriggerInteraction.Ignore);

    /// <summary>The part of the ray inside the box that holds every placed collider.</summary>
    private static bool ClipToContent(Ray ray, float maxDistance, out float enter, out float exit)
    {
        var box = Grid.ContentBounds;
        // Starting at 0 leaves out what lies behind the origin. For content from x 0 to 10, an
        // origin at x -5, direction +X and range 12, the result is enter 5 and exit 12.
        enter = 0f;
        exit = maxDistance;
        var min = box.Min;
        var max = box.Max;
        for (var i = 0; i < 3; i++)
        {
            var o = ray.Origin[i];
            var d = ray.Direction[i];
            if (MathF.Abs(d) < 1e-9f)
            {
                // A ray parallel to this pair of planes never crosses them, so the origin must
                // already lie between them; this also avoids dividing by almost zero.
                if (o < min[i] || o > max[i]) return false;
                continue;
            }
            var t1 = (min[i] - o) / d;
            var t2 = (max[i] - o) / d;
            // A negative direction meets the max plane first.
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return true;
    }
}
