/*
 * Tests points against a rectangle whose corners are sorted on construction, so they may be given
 * in any order. FromCenter goes through the same constructor.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>An axis-aligned rectangle on the ground plane.</summary>
public sealed class NavRect : NavShape
{
    public NavRect(float minX, float minZ, float maxX, float maxZ)
    {
        Min = new Vector2(MathF.Min(minX, maxX), MathF.Min(minZ, maxZ));
        Max = new Vector2(MathF.Max(minX, maxX), MathF.Max(minZ, maxZ));
    }

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    /// <summary>A rectangle of <paramref name="sizeX"/> by <paramref name="sizeZ"/> centred on (x, z).</summary>
    public static NavRect FromCenter(float x, float z, float sizeX, float sizeZ) =>
        new(x - sizeX * 0.5f, z - sizeZ * 0.5f, x + sizeX * 0.5f, z + sizeZ * 0.5f);

    public override bool Contains(Vector2 point, float margin = 0f)
    {
        // Holds how far the point overshoots on each axis, zero when within. For a rectangle from
        // (0, 0) to (2, 2), point (5, 6) gives (3, 4), a distance of 5, so a margin of 5 just
        // includes it and grown corners are round.
        var outside = Vector2.Max(Vector2.Max(Min - point, point - Max), Vector2.Zero);
        if (margin <= 0f) return outside == Vector2.Zero;
        return outside.LengthSquared() <= margin * margin;
    }

    public override void GetExtent(out Vector2 min, out Vector2 max)
    {
        min = Min;
        max = Max;
    }
}
