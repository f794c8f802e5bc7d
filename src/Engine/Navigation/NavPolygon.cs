/*
 * Tests points against a polygon by counting edge crossings, then, when a margin is given, by
 * distance to the nearest edges. The constructor ensures at least three corners, which the loops
 * and GetExtent rely on. Corners may run in either direction.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>A simple polygon on the ground plane, given by its corners in order.</summary>
public sealed class NavPolygon : NavShape
{
    private readonly Vector2[] _points;

    public NavPolygon(params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three corners.", nameof(points));
        // Copied so that later writes to the caller's array do not change the shape.
        _points = (Vector2[])points.Clone();
    }

    public IReadOnlyList<Vector2> Points => _points;

    public override bool Contains(Vector2 point, float margin = 0f)
    {
        var inside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var a = _points[i];
            var b = _points[j];
            // Counts edges crossed by a ray towards +x; an odd count means inside. The strict
            // comparison on both ends counts a shared corner once and skips level edges, which
            // would otherwise divide by zero.
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        if (inside || margin <= 0f) return inside;
        var marginSquared = margin * margin;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
            if (DistanceSquaredToSegment(point, _points[j], _points[i]) <= marginSquared) return true;
        return false;
    }

    public override void GetExtent(out Vector2 min, out Vector2 max)
    {
        min = _points[0];
        max = _points[0];
        foreach (var p in _points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // Clamping keeps the closest point on the segment; a zero-length edge uses its single
        // point.
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
