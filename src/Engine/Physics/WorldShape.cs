/*
 * Gives colliders one world-space form for bounds and overlap tests. The factories fill only what
 * their kind uses: boxes get axes and half extents, round shapes a segment and radius, and the
 * remaining fields stay zero. Kind must therefore be checked before reading them.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A collider's shape resolved into world space. Spheres and capsules are a core segment plus a radius.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;
    public Vector3 SegmentStart;
    public Vector3 SegmentEnd;
    public float Radius;

    public readonly bool IsRound => Kind != ShapeKind.Box;

    /// <summary>
    /// Both segment ends coincide, so a sphere acts as a capsule of zero length.
    /// </summary>
    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere, Center = center, SegmentStart = center, SegmentEnd = center, Radius = radius,
    };

    public static WorldShape Capsule(Vector3 start, Vector3 end, float radius) => new()
    {
        Kind = ShapeKind.Capsule, Center = (start + end) * 0.5f, SegmentStart = start, SegmentEnd = end, Radius = radius,
    };

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        HalfExtents = Vector3.Abs(halfExtents),
    };

    public readonly Bounds ComputeBounds()
    {
        if (Kind == ShapeKind.Box)
        {
            // Sums each axis's reach along the world axes. A unit-half-extent box turned 45
            // degrees about y reaches about 1.414 in x and z.
            var extents = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
            return new Bounds(Center, extents);
        }
        // A segment from (0, -1, 0) to (0, 1, 0) with radius 0.5 gives extents (0.5, 1.5, 0.5).
        return new Bounds((SegmentStart + SegmentEnd) * 0.5f, Vector3.Abs(SegmentEnd - SegmentStart) * 0.5f + new Vector3(Radius));
    }

    /// <summary>A world point expressed in the box's own axes, relative to its centre.</summary>
    public readonly Vector3 ToBoxLocal(Vector3 point)
    {
        var d = point - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromBoxLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>
    /// Clamps in box space, which needs non-negative half extents; a point already inside comes
    /// back unchanged apart from rounding.
    /// </summary>
    public readonly Vector3 ClosestPointOnBox(Vector3 point) =>
        FromBoxLocal(Vector3.Clamp(ToBoxLocal(point), -HalfExtents, HalfExtents));
}
