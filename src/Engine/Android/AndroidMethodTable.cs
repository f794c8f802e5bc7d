/*
 * Maps case-sensitive method names to overloads and picks the handler that accepts the given
 * arguments. Registration and lookup share one lock, but Invoke runs the handler after the lock is
 * released, so a slow handler does not hold up other threads using the table.
 */
namespace Engine.Android;

/// <summary>The methods of one simulated class or object: overloads by parameter types, or one handler for any arguments.</summary>
internal sealed class AndroidMethodTable
{
    private readonly Dictionary<string, List<Overload>> _methods = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>Adds or replaces a handler; <paramref name="parameterTypes"/> null takes any arguments.</summary>
    public void Set(string method, string[]? parameterTypes, Func<object?[], object?> handler)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        ArgumentNullException.ThrowIfNull(handler);
        lock (_gate)
        {
            if (!_methods.TryGetValue(method, out var overloads)) _methods[method] = overloads = [];
            // Removing the same signature first keeps at most one handler per signature; the
            // replacement goes to the end of the list.
            overloads.RemoveAll(o => SameSignature(o.ParameterTypes, parameterTypes));
            overloads.Add(new Overload(parameterTypes, handler));
        }
    }

    /// <summary>
    /// On failure, hasName tells an unknown method from a known one without a fitting overload,
    /// because callers raise different errors for the two.
    /// </summary>
    public bool TryFind(string method, object?[] args, out Func<object?[], object?>? handler, out bool hasName)
    {
        handler = null;
        lock (_gate)
        {
            hasName = _methods.TryGetValue(method, out var overloads);
            if (!hasName) return false;
            Func<object?[], object?>? anyArguments = null;
            foreach (var overload in overloads!)
            {
                // The any-arguments handler is just remembered here, so a typed overload further
                // down the list still wins over it. Among typed overloads, the first that accepts
                // the arguments is taken.
                if (overload.ParameterTypes is null) anyArguments = overload.Handler;
                else if (JavaSignature.Accepts(overload.ParameterTypes, args))
                {
                    handler = overload.Handler;
                    return true;
                }
            }
            handler = anyArguments;
            return handler is not null;
        }
    }

    /// <summary>Runs the fitting overload; none fails as a missing method would on a device.</summary>
    public object? Invoke(string className, string method, object?[] args, bool isStatic)
    {
        if (TryFind(method, args, out var handler, out var hasName)) return handler!(args);
        if (!hasName) throw AndroidJavaException.NoSuchMethod(className, method, isStatic);
        throw AndroidJavaException.NoSuchOverload(className, method, isStatic, args);
    }

    /// <summary>
    /// Types are compared in order. Null matches just null, so an empty array, meaning no
    /// parameters, stays distinct from "any arguments".
    /// </summary>
    private static bool SameSignature(string[]? a, string[]? b) =>
        a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    private sealed record Overload(string[]? ParameterTypes, Func<object?[], object?> Handler);
}
