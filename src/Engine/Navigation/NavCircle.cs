/*
 * Tests points against a disc and gives its bounding square, which NavSurface uses to limit the
 * cells it tests when painting.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>A disc on the ground plane.</summary>
public sealed class NavCircle : NavShape
{
    public NavCircle(float x, float z, float radius)
    {
        Center = new Vector2(x, z);
        Radius = MathF.Abs(radius);
    }

    public Vector2 Center { get; }

    public float Radius { get; }

    public override bool Contains(Vector2 point, float margin = 0f)
    {
        // A negative margin counts as zero, so it cannot shrink the disc; points exactly on the
        // rim are inside.
        var reach = Radius + MathF.Max(0f, margin);
        return Vector2.DistanceSquared(point, Center) <= reach * reach;
    }

    public override void GetExtent(out Vector2 min, out Vector2 max)
    {
        min = Center - new Vector2(Radius);
        max = Center + new Vector2(Radius);
    }
}
