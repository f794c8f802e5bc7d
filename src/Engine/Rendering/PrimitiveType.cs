namespace Engine.Rendering;

/// <summary>The built-in shapes a <see cref="MeshRenderer"/> draws, each fitting a unit box centred on its origin.</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    /// <summary>A flat square in the XZ plane facing +Y.</summary>
    Plane,
}
