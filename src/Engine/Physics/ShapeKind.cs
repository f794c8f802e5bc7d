/*
 * Picks the ray test in ShapeMath; non-boxes share the capsule one.
 */
namespace Engine.Physics;

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}
