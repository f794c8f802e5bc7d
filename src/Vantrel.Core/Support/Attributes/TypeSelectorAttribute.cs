namespace Vantrel.Utility;

/// <summary>Offers the full names of the registered types that derive from a base type.</summary>
public sealed class TypeSelectorAttribute(Type baseType) : SelectorAttribute
{
    public Type BaseType { get; } = baseType;

    public override IReadOnlyList<string> Elements =>
        ReflectionUtility.GetInheritingTypes(BaseType).Select(t => t.FullName ?? t.Name).ToArray();
}
