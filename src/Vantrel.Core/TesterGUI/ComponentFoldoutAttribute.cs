namespace Vantrel.TesterGUI;

/// <summary>
/// Registers an <see cref="IComponentFoldout"/> for a component type. An overridable plug-in gives way to one
/// registered before it for the same type; an ordinary one replaces it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class ComponentFoldoutAttribute : Attribute
{
    public ComponentFoldoutAttribute(Type? type)
        : this(type, false)
    {
    }

    public ComponentFoldoutAttribute(Type? type, bool overridable)
    {
        Type = type;
        Overridable = overridable;
    }

    public Type? Type { get; }

    public bool Overridable { get; }
}
