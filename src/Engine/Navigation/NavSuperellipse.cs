using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The region |dx/rx|^n + |dz/rz|^n ≤ 1: a rounded rectangle between an ellipse (n = 2) and a box (large n).
/// A margin grows both radii, which is close to an even offset for the gentle shapes an island uses.
/// </summary>
public sealed class NavSuperellipse : NavShape
{
    public NavSuperellipse(float x, float z, float radiusX, float radiusZ, float exponent)
    {
        if (radiusX <= 0f || radiusZ <= 0f) throw new ArgumentOutOfRangeException(nameof(radiusX), "Radii must be positive.");
        if (exponent <= 0f) throw new ArgumentOutOfRangeException(nameof(exponent), exponent, "The exponent must be positive.");
        Center = new Vector2(x, z);
        Radii = new Vector2(radiusX, radiusZ);
        Exponent = exponent;
    }

    public Vector2 Center { get; }

    public Vector2 Radii { get; }

    public float Exponent { get; }

    /// <summary>The same shape with both radii reduced by <paramref name="amount"/>.</summary>
    public NavSuperellipse Shrink(float amount) =>
        new(Center.X, Center.Y, Radii.X - amount, Radii.Y - amount, Exponent);

    public override bool Contains(Vector2 point, float margin = 0f)
    {
        var radii = Radii + new Vector2(MathF.Max(0f, margin));
        var d = Vector2.Abs(point - Center) / radii;
        if (d.X > 1f || d.Y > 1f) return false;
        return MathF.Pow(d.X, Exponent) + MathF.Pow(d.Y, Exponent) <= 1f;
    }

    public override void GetExtent(out Vector2 min, out Vector2 max)
    {
        min = Center - Radii;
        max = Center + Radii;
    }
}
