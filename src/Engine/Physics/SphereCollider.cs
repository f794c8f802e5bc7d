/*
 * Resolves a sphere to world space by scaling its radius with the largest absolute axis: radius
 * 0.5 under scale (1, -3, 2) becomes 1.5.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius
    {
        get => field;
        // Reports each assignment through ShapeChanged, even when the value is equal.
        set { field = value; ShapeChanged(); }
    } = 0.5f;

    internal override WorldShape BuildWorldShape(Transform transform)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        return WorldShape.Sphere(transform.TransformPoint(Center), Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}
