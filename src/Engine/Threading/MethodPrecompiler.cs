using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Threading;

/// <summary>
/// Compiles methods before their first call, so that a worker pays the JIT for a path the main thread will take
/// later (the first show of a page, the first frame of a view).
/// </summary>
public static class MethodPrecompiler
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>Compiles each type's own methods and those of its nested types (the state machines of its asynchronous methods).</summary>
    public static void Compile(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
            Compile(type);
    }

    private static void Compile(Type type)
    {
        if (type.ContainsGenericParameters)
            return;
        foreach (var method in type.GetMethods(Declared).Where(method => !method.IsAbstract && !method.ContainsGenericParameters))
        {
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                // A method the runtime will not compile ahead (a stub of its own) is compiled at its first call.
            }
        }
        foreach (var nested in type.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public))
            Compile(nested);
    }
}
