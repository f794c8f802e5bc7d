namespace Vantrel.Utility;

/// <summary>
/// Base type to registered types that inherit or implement it, in registration order, built in one pass over
/// the table, so that a scan for the implementations of a contract is a look-up instead of a test of every type.
/// </summary>
internal sealed class DerivedTypeIndex
{
    private readonly Dictionary<Type, List<Type>> byAncestor = [];

    // Generic interface definition to every type implementing one of its constructions: the candidates that
    // variance may make assignable to a construction no type names itself.
    private readonly Dictionary<Type, List<Type>> byInterfaceDefinition = [];
    private readonly IReadOnlyList<Type> types;

    public DerivedTypeIndex(IReadOnlyList<Type> types)
    {
        this.types = types;
        var ancestors = new HashSet<Type>();
        var definitions = new HashSet<Type>();
        foreach (var type in types)
        {
            ancestors.Clear();
            definitions.Clear();
            for (var level = type; level is not null; level = level.BaseType)
            {
                ancestors.Add(level);
                if (level.IsGenericType)
                    ancestors.Add(level.GetGenericTypeDefinition());
            }

            foreach (var contract in type.GetInterfaces())
            {
                ancestors.Add(contract);
                if (contract.IsGenericType)
                    definitions.Add(contract.GetGenericTypeDefinition());
            }

            foreach (var ancestor in ancestors)
                Append(byAncestor, ancestor, type);
            foreach (var definition in definitions)
                Append(byInterfaceDefinition, definition, type);
        }
    }

    /// <summary>The registered types for which <see cref="ReflectionUtility.InheritsOrImplements"/> holds, in table order.</summary>
    public IReadOnlyList<Type> Inheriting(Type baseType)
    {
        if (baseType == typeof(object))
            return types;
        if (baseType is { IsInterface: true, IsConstructedGenericType: true } && HasVariance(baseType))
        {
            return byInterfaceDefinition.TryGetValue(baseType.GetGenericTypeDefinition(), out var family)
                ? family.FindAll(baseType.IsAssignableFrom)
                : [];
        }

        return byAncestor.TryGetValue(baseType, out var found) ? found : [];
    }

    private static bool HasVariance(Type constructed) =>
        Array.Exists(constructed.GetGenericTypeDefinition().GetGenericArguments(),
            parameter => (parameter.GenericParameterAttributes & System.Reflection.GenericParameterAttributes.VarianceMask) != 0);

    private static void Append(Dictionary<Type, List<Type>> index, Type key, Type type)
    {
        if (!index.TryGetValue(key, out var list))
        {
            list = [];
            index.Add(key, list);
        }

        list.Add(type);
    }
}
