/*
 * Lets the Android side call into a subclass by method name, using reflection instead of a
 * generated stub. Invoke collects the subclass methods of that name, tries the exact fits first,
 * and runs the first one whose parameters TryBind can fill from the arguments. When none binds, it
 * answers toString, hashCode and equals itself and reports other names as NoSuchMethodError.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Android;

/// <summary>
/// An Android interface implemented on our side. The Android side calls <see cref="Invoke"/> with a
/// method name; it runs the subclass's method of that name whose parameters fit the arguments.
/// </summary>
public abstract class AndroidJavaProxy
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Shared by all proxies and keyed by runtime type and name, so later calls skip the reflection
    /// scan. It is concurrent because calls may arrive on different threads.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> MethodsByName = new();

    protected AndroidJavaProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(interfaceName);
        InterfaceName = interfaceName;
    }

    public string InterfaceName { get; }

    /// <summary>Called by the Android side, on whatever thread it answers on.</summary>
    public virtual object? Invoke(string methodName, params object?[] args)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(methodName);
        args ??= [];
        // Methods declared on this base class or on object are left out, so a name such as
        // "GetHashCode" reaches a method only if the subclass overrides it.
        var candidates = MethodsByName.GetOrAdd((GetType(), methodName), key =>
            key.Item1.GetMethods(InstanceMethods)
                .Where(m => m.Name == key.Item2 && m.DeclaringType != typeof(AndroidJavaProxy) && m.DeclaringType != typeof(object))
                .ToArray());
        // Exact parameter types win over ones reached by conversion.
        foreach (var method in candidates.OrderBy(m => FitsExactly(m.GetParameters(), args) ? 0 : 1))
        {
            // With overloads taking string and int, the argument 7 runs the int one even if the
            // string one comes first, although 7 could be converted to "7".
            if (!TryBind(method.GetParameters(), args, out var bound)) continue;
            try
            {
                return method.Invoke(this, bound);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Reflection wraps what the method threw, so the inner exception is unwrapped to
                // keep its message.
                throw new AndroidJavaException($"java.lang.RuntimeException: {e.InnerException.Message}", e.InnerException);
            }
        }
        return methodName switch
        {
            "toString" when args.Length == 0 => $"<proxy of {InterfaceName}>",
            "hashCode" when args.Length == 0 => GetHashCode(),
            "equals" when args.Length == 1 => ReferenceEquals(this, args[0]),
            _ => throw new AndroidJavaException(
                $"java.lang.NoSuchMethodError: No such proxy method: {GetType().Name}.{methodName}({args.Length} arguments) for interface {InterfaceName}"),
        };
    }

    /// <summary>
    /// Affects ordering alone: null counts as exact even for an int parameter, and TryBind then
    /// turns that pairing down.
    /// </summary>
    private static bool FitsExactly(ParameterInfo[] parameters, object?[] args) =>
        parameters.Length == args.Length
        && parameters.Zip(args).All(pair => pair.Second == null || pair.First.ParameterType.IsInstanceOfType(pair.Second));

    private static bool TryBind(ParameterInfo[] parameters, object?[] args, [NotNullWhen(true)] out object?[]? bound)
    {
        bound = null;
        if (parameters.Length != args.Length) return false;
        var values = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            var arg = args[i];
            if (arg == null)
            {
                // FromJava would turn null into a default such as 0, so null is refused here for
                // int, yet accepted for int? or string.
                if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) return false;
                values[i] = null;
                continue;
            }
            if (type.IsInstanceOfType(arg))
            {
                values[i] = arg;
                continue;
            }
            try
            {
                values[i] = AndroidValues.FromJava(arg, type);
            }
            catch (AndroidJavaException)
            {
                // A failed conversion rules out this candidate, not the whole call; the next
                // overload is still tried.
                return false;
            }
        }
        bound = values;
        return true;
    }
}
