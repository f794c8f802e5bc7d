/*
 * Builds an oriented world box from local centre and size, halving Size for the half-extents;
 * setting Size marks the cached shape stale.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A box, oriented with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size
    {
        get => field;
        set { field = value; ShapeChanged(); }
    } = Vector3.One;

    internal override WorldShape BuildWorldShape(Transform transform) =>
        WorldShape.Box(transform.TransformPoint(Center), transform.Rotation, Size * 0.5f * transform.LossyScale);
}
