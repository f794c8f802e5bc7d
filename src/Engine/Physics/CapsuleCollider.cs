/*
 * Reduces a capsule to a world-space segment and a radius, which is the form WorldShape takes.
 * Each setter calls ShapeChanged, so the next Refresh in the base class rebuilds the shape.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A capsule: a cylinder of <see cref="Radius"/> capped by half-spheres, <see cref="Height"/> tall end to end.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius
    {
        get => field;
        set { field = value; ShapeChanged(); }
    } = 0.5f;

    public float Height
    {
        get => field;
        set { field = value; ShapeChanged(); }
    } = 2f;

    public CapsuleAxis Direction
    {
        get => field;
        set { field = value; ShapeChanged(); }
    } = CapsuleAxis.Y;

    internal override WorldShape BuildWorldShape(Transform transform)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        // The shape has a single radius, so uneven scale uses the larger cross axis: scale (1, 2,
        // 3) along Y gives along 2, across 3.
        var (axis, along, across) = Direction switch
        {
            CapsuleAxis.X => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleAxis.Z => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var radius = Radius * across;
        // Height 2 and radius 0.5 leave 0.5 each way; height 1 or less leaves 0, a sphere.
        var halfCore = MathF.Max(0f, Height * along * 0.5f - radius);
        var center = transform.TransformPoint(Center);
        var worldAxis = Vector3.Transform(axis, transform.Rotation) * halfCore;
        return WorldShape.Capsule(center - worldAxis, center + worldAxis, radius);
    }
}
