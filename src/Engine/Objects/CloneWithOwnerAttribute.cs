namespace Engine;

/// <summary>
/// Instances belong to the one component that holds them (an event, a mesh, a parameter): copying the component
/// gives the copy its own instance instead of sharing this one.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CloneWithOwnerAttribute : Attribute;
