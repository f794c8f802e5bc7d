/*
 * Tests world shapes against each other and against rays, keeping no state between calls. A round
 * shape is treated as a core segment with a radius, so its tests compare a distance from that
 * segment with the radius; two boxes are tested for a separating axis. Overlaps, Penetration and
 * Raycast pick the routine from the shapes they get. Shapes that just touch count as overlapping,
 * with depth 0. Ray directions must have unit length, since the sphere test relies on it and
 * results are read as distances.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Overlap, penetration and ray tests between world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Squared lengths and direction parts below this are treated as zero, which keeps them out of
    /// divisions.
    /// </summary>
    private const float Epsilon = 1e-7f;
    /// <summary>
    /// Each step keeps about 0.618 of the interval, so 28 steps narrow it to roughly a millionth of
    /// the segment.
    /// </summary>
    private const int SegmentSearchSteps = 28;
    /// <summary>
    /// About 0.618. Its square equals one minus itself, which lets the search reuse one of its two
    /// probes after each cut.
    /// </summary>
    private static readonly float GoldenRatio = (MathF.Sqrt(5f) - 1f) * 0.5f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.IsRound && b.IsRound)
        {
            var reach = a.Radius + b.Radius;
            // Compares squares, so no root is needed.
            return SegmentSegmentDistanceSquared(a.SegmentStart, a.SegmentEnd, b.SegmentStart, b.SegmentEnd, out _, out _) <= reach * reach;
        }
        if (a.IsRound) return SegmentBoxDistanceSquared(a.SegmentStart, a.SegmentEnd, b, out _, out _) <= a.Radius * a.Radius;
        if (b.IsRound) return SegmentBoxDistanceSquared(b.SegmentStart, b.SegmentEnd, a, out _, out _) <= b.Radius * b.Radius;
        return BoxBox(a, b, out _, out _);
    }

    /// <summary>When the shapes overlap, the unit direction to move <paramref name="a"/> and how far, to separate them.</summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.IsRound && b.IsRound) return RoundRound(a, b, out normal, out depth);
        if (a.IsRound) return RoundBox(a, b, out normal, out depth);
        if (b.IsRound)
        {
            // RoundBox returns the direction that moves the round shape. Here that is b, so the
            // direction is turned round to move a.
            var hit = RoundBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    /// <summary>Distance along the ray to where it enters the shape; rays starting inside a shape miss it.</summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var hit = shape.Kind switch
        {
            ShapeKind.Box => RayBox(shape, origin, direction, out distance, out normal),
            _ => RayCapsule(shape, origin, direction, out distance, out normal),
        };
        // The routines ignore the range, so a hit beyond it is dropped here; distance and normal
        // then still hold that hit and count only when the result is true.
        return hit && distance <= maxDistance;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 point, Vector3 start, Vector3 end)
    {
        var d = end - start;
        var lengthSquared = d.LengthSquared();
        // A segment without length, as in a sphere, is a point; dividing by its length would fail.
        if (lengthSquared < Epsilon) return start;
        // The projection is clamped, so points beyond an end get that end.
        var t = Math.Clamp(Vector3.Dot(point - start, d) / lengthSquared, 0f, 1f);
        return start + d * t;
    }

    /// <summary>
    /// Returns the squared distance, with c1 on the first segment and c2 on the second. For
    /// (0,0,0)-(2,0,0) and (1,1,0)-(1,3,0), s is 0.5 and t comes out as -0.5; t is clamped to 0, s
    /// stays 0.5, and the closest points (1,0,0) and (1,1,0) give 1.
    /// </summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Segments of almost no length are handled as points, because the general formulas divide
        // by a and e.
        if (a <= Epsilon && e <= Epsilon)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                // The denominator vanishes for parallel segments. Any s on the line is then
                // equally good, so 0 is taken and t follows from it.
                s = denominator > Epsilon ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                // The point on the second line closest to the chosen s. If it falls outside the
                // segment, t is clamped and s must be solved again for that end.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Closest points between a segment and a box. The distance along the segment is convex, so a golden-section search finds it.</summary>
    public static float SegmentBoxDistanceSquared(Vector3 start, Vector3 end, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // In box space the box is centred and aligned to the axes, so clamping to the half extents
        // gives its closest point.
        var a = box.ToBoxLocal(start);
        var b = box.ToBoxLocal(end);
        var h = box.HalfExtents;
        float best;
        Vector3 bestLocal;
        if (Vector3.DistanceSquared(a, b) < Epsilon)
        {
            // Too short to search; one end stands for the whole segment.
            bestLocal = a;
            best = Vector3.DistanceSquared(a, Vector3.Clamp(a, -h, h));
        }
        else
        {
            var lo = 0f;
            var hi = 1f;
            var x1 = hi - GoldenRatio * (hi - lo);
            var x2 = lo + GoldenRatio * (hi - lo);
            var f1 = LocalBoxDistanceSquared(Vector3.Lerp(a, b, x1), h);
            var f2 = LocalBoxDistanceSquared(Vector3.Lerp(a, b, x2), h);
            // Stops early once both probes are inside the box, since a distance of 0 cannot be
            // improved.
            for (var i = 0; i < SegmentSearchSteps && f1 + f2 > 0f; i++)
            {
                if (f1 <= f2)
                {
                    // The minimum cannot lie beyond x2, so the interval ends there. The old x1
                    // falls just where the new x2 belongs, and only one new distance is computed
                    // per step.
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - GoldenRatio * (hi - lo);
                    f1 = LocalBoxDistanceSquared(Vector3.Lerp(a, b, x1), h);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + GoldenRatio * (hi - lo);
                    f2 = LocalBoxDistanceSquared(Vector3.Lerp(a, b, x2), h);
                }
            }
            var t = f1 <= f2 ? x1 : x2;
            best = MathF.Min(f1, f2);
            bestLocal = Vector3.Lerp(a, b, t);
            // The probes come close to the ends but never reach them, so the ends are checked
            // separately. On a tie the searched point stays.
            var fa = LocalBoxDistanceSquared(a, h);
            var fb = LocalBoxDistanceSquared(b, h);
            if (fa < best) { best = fa; bestLocal = a; }
            if (fb < best) { best = fb; bestLocal = b; }
        }
        onSegment = box.FromBoxLocal(bestLocal);
        // For a point inside the box the clamp changes nothing, so both outputs coincide and give
        // no direction; RoundBox handles that case itself.
        onBox = box.FromBoxLocal(Vector3.Clamp(bestLocal, -h, h));
        return best;
    }

    private static float LocalBoxDistanceSquared(Vector3 local, Vector3 halfExtents) =>
        Vector3.DistanceSquared(local, Vector3.Clamp(local, -halfExtents, halfExtents));

    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var reach = a.Radius + b.Radius;
        var distanceSquared = SegmentSegmentDistanceSquared(a.SegmentStart, a.SegmentEnd, b.SegmentStart, b.SegmentEnd, out var ca, out var cb);
        if (distanceSquared > reach * reach)
        {
            normal = Vector3.Zero;
            depth = 0f;
            return false;
        }
        var distance = MathF.Sqrt(distanceSquared);
        // Points from b to a, the way a has to move. When the core segments nearly meet, the
        // difference is too short to give a direction, and the centres decide.
        normal = distance > 1e-5f ? (ca - cb) / distance : FallbackDirection(a.Center - b.Center);
        // Two spheres of radius 0.5 with centres 0.8 apart have depth 0.2.
        depth = reach - distance;
        return true;
    }

    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        var distanceSquared = SegmentBoxDistanceSquared(round.SegmentStart, round.SegmentEnd, box, out var onSegment, out var onBox);
        if (distanceSquared > round.Radius * round.Radius)
        {
            normal = Vector3.Zero;
            depth = 0f;
            return false;
        }
        // The closest point of the segment lies outside the box, so the line between the two
        // closest points gives the direction.
        if (distanceSquared > 1e-10f)
        {
            var distance = MathF.Sqrt(distanceSquared);
            normal = (onSegment - onBox) / distance;
            depth = round.Radius - distance;
            return true;
        }
        // The core segment is inside the box: leave through the nearest face.
        var core = box.ToBoxLocal(ClosestPointOnSegment(box.Center, round.SegmentStart, round.SegmentEnd));
        // gap is the way left from the core point to the nearer face on each axis; the smallest
        // one is the shortest way out, and ties go to X, then Y.
        var h = box.HalfExtents;
        var gap = h - Vector3.Abs(core);
        var axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
        var (boxAxis, along, room) = axis switch
        {
            0 => (box.AxisX, core.X, gap.X),
            1 => (box.AxisY, core.Y, gap.Y),
            _ => (box.AxisZ, core.Z, gap.Z),
        };
        // A core point exactly in the middle leaves on the positive side.
        normal = along >= 0f ? boxAxis : -boxAxis;
        // The core must reach the face and then clear it by the radius. With half extents 1, core
        // x 0.8 and radius 0.5, the depth is 0.2 + 0.5 = 0.7.
        depth = room + round.Radius;
        return true;
    }

    /// <summary>
    /// Separating axis test: boxes are apart if their projections are apart on one of 15 axes, the
    /// 3 face normals of each and the 9 cross products of their edges. The axis with the least
    /// overlap gives normal and depth. When the result is false, both hold only what the axes
    /// tested so far left there.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        var offset = b.Center - a.Center;
        normal = Vector3.Zero;
        depth = float.MaxValue;
        // Face axes go first: they are cheaper, and on equal overlap the earlier axis keeps the
        // normal.
        for (var i = 0; i < 3; i++)
        {
            if (!TestAxis(axesA[i], a, b, offset, ref normal, ref depth)) return false;
            if (!TestAxis(axesB[i], a, b, offset, ref normal, ref depth)) return false;
        }
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                if (!TestAxis(Vector3.Cross(axesA[i], axesB[j]), a, b, offset, ref normal, ref depth)) return false;
        return true;
    }

    private static bool TestAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 offset, ref Vector3 normal, ref float depth)
    {
        var lengthSquared = axis.LengthSquared();
        // The cross product of nearly parallel edges has no usable direction. Answering true means
        // only that this axis does not separate the boxes.
        if (lengthSquared < 1e-6f) return true;
        axis /= MathF.Sqrt(lengthSquared);
        var ra = ProjectedRadius(a, axis);
        var rb = ProjectedRadius(b, axis);
        var along = Vector3.Dot(offset, axis);
        // Two boxes with half extent 1 whose centres are 1.5 apart along X overlap there by 1 + 1
        // - 1.5 = 0.5.
        var overlap = ra + rb - MathF.Abs(along);
        if (overlap < 0f) return false;
        if (overlap < depth)
        {
            depth = overlap;
            // offset runs from a to b, so the normal is set against it and moves a away from b.
            normal = along > 0f ? -axis : axis;
        }
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis; the absolute values pick the farthest
    /// corner whatever way the box is turned.
    /// </summary>
    private static float ProjectedRadius(in WorldShape box, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.HalfExtents.X
        + MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.HalfExtents.Y
        + MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.HalfExtents.Z;

    /// <summary>
    /// Prefers a sideways push, so stacked centres separate horizontally if they differ at all in X
    /// or Z. Otherwise it takes the full offset, and X for identical centres, so the result always
    /// has a direction.
    /// </summary>
    private static Vector3 FallbackDirection(Vector3 preferred)
    {
        var flat = new Vector3(preferred.X, 0f, preferred.Z);
        if (flat.LengthSquared() > 1e-10f) return Vector3.Normalize(flat);
        return preferred.LengthSquared() > 1e-10f ? Vector3.Normalize(preferred) : Vector3.UnitX;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var o = box.ToBoxLocal(origin);
        // The direction is only turned into the box axes, without its centre, so the values found
        // below remain distances along the world ray.
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var h = box.HalfExtents;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = h[i];
            if (MathF.Abs(di) < Epsilon)
            {
                // Parallel to these two faces: the ray can hit only if it starts between them.
                if (MathF.Abs(oi) > hi) return Miss(out distance, out normal);
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The last plane to be entered is the face that is hit, so its axis is kept for the
            // normal.
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = i;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return Miss(out distance, out normal);
        }
        // No axis was entered when the direction is almost zero. A negative entry means the origin
        // is inside the box or the box lies behind it.
        if (enterAxis < 0 || enter < 0f) return Miss(out distance, out normal);
        var axis = enterAxis switch { 0 => box.AxisX, 1 => box.AxisY, _ => box.AxisZ };
        // The normal faces the ray: moving along +X, it meets the face whose normal is -X.
        normal = d[enterAxis] > 0f ? -axis : axis;
        distance = enter;
        return true;
    }

    private static bool RayCapsule(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var r = shape.Radius;
        var start = shape.SegmentStart;
        var end = shape.SegmentEnd;
        // An origin inside or on the surface is a miss. Past this check the origin is outside the
        // caps and the side, so the smallest entry among them is where the ray meets the whole
        // shape.
        if (Vector3.DistanceSquared(origin, ClosestPointOnSegment(origin, start, end)) <= r * r)
            return Miss(out distance, out normal);

        var best = float.PositiveInfinity;
        best = MathF.Min(best, RaySphere(origin, direction, start, r));
        best = MathF.Min(best, RaySphere(origin, direction, end, r));
        var axis = end - start;
        var length = axis.Length();
        // Without length there is no side to hit, and the two end spheres are the complete shape.
        if (length > 1e-5f)
        {
            axis /= length;
            var offset = origin - start;
            // Taking out the part along the axis turns the side into a circle test in the plane
            // across it.
            var dPerp = direction - axis * Vector3.Dot(direction, axis);
            var oPerp = offset - axis * Vector3.Dot(offset, axis);
            var a = dPerp.LengthSquared();
            // A ray along the axis can only enter through an end sphere.
            if (a > Epsilon)
            {
                var b = Vector3.Dot(oPerp, dPerp);
                var c = oPerp.LengthSquared() - r * r;
                var discriminant = b * b - a * c;
                if (discriminant >= 0f)
                {
                    // Divided by a, because the direction across the axis is shorter than 1 for a
                    // slanted ray. With radius 1, an origin 3 away and a direction straight
                    // across, b is -3, c is 8 and t is 2.
                    var t = (-b - MathF.Sqrt(discriminant)) / a;
                    var along = Vector3.Dot(offset + direction * t, axis);
                    // The circle test describes an endless cylinder; hits beyond either end of the
                    // segment belong to the spheres.
                    if (t >= 0f && along >= 0f && along <= length) best = MathF.Min(best, t);
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return Miss(out distance, out normal);
        distance = best;
        var point = origin + direction * best;
        var surfaceNormal = point - ClosestPointOnSegment(point, start, end);
        // The normal runs from the core segment to the hit point. With a radius close to 0 that
        // difference vanishes, so the normal points back along the ray.
        normal = surfaceNormal.LengthSquared() > 1e-12f ? Vector3.Normalize(surfaceNormal) : -direction;
        return true;
    }

    /// <summary>
    /// Solves the quadratic for a direction of length 1, which is why no leading factor appears.
    /// From 5 away with radius 1, straight at the centre: b is -5, c is 24, the discriminant is 1
    /// and t is 4. Infinity stands for no hit, so callers can take the minimum.
    /// </summary>
    private static float RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius)
    {
        var offset = origin - center;
        var b = Vector3.Dot(offset, direction);
        var c = offset.LengthSquared() - radius * radius;
        // Outside the sphere and heading away from it, so both solutions would lie behind the
        // origin.
        if (c > 0f && b > 0f) return float.PositiveInfinity;
        var discriminant = b * b - c;
        if (discriminant < 0f) return float.PositiveInfinity;
        var t = -b - MathF.Sqrt(discriminant);
        return t >= 0f ? t : float.PositiveInfinity;
    }

    /// <summary>
    /// Sets both outputs to zero, so a miss carries no leftover values.
    /// </summary>
    private static bool Miss(out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        return false;
    }
}
