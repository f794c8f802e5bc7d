/*
 * Stands in for one Android object, answering calls from registered handlers and field access from
 * a dictionary. Set-up methods return the instance for chaining, and Set goes through the same
 * Field method, so set-up values and bridge writes share one locked store. Calls to toString and
 * hashCode have built-in answers when no handler has that name.
 */
namespace Engine.Android;

/// <summary>An <see cref="IAndroidInstance"/> assembled from handlers and field values.</summary>
public sealed class AndroidSimulatedInstance(string className) : IAndroidInstance
{
    private readonly AndroidMethodTable _methods = new();
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public string ClassName { get; } = className;

    /// <summary>A method that takes any arguments.</summary>
    public AndroidSimulatedInstance On(string method, Func<object?[], object?> handler)
    {
        _methods.Set(method, null, handler);
        return this;
    }

    public AndroidSimulatedInstance On(string method, Action<object?[]> handler) =>
        On(method, AndroidSimulatedClass.Returning(handler));

    /// <summary>One overload, chosen by the Java types of <paramref name="parameterTypes"/> (see <see cref="JavaSignature"/>).</summary>
    public AndroidSimulatedInstance On(string method, string[] parameterTypes, Func<object?[], object?> handler)
    {
        // The method table reads null as "any arguments", so a typed overload must name its types;
        // an empty array stands for no parameters.
        ArgumentNullException.ThrowIfNull(parameterTypes);
        _methods.Set(method, parameterTypes, handler);
        return this;
    }

    public AndroidSimulatedInstance On(string method, string[] parameterTypes, Action<object?[]> handler) =>
        On(method, parameterTypes, AndroidSimulatedClass.Returning(handler));

    public AndroidSimulatedInstance Field(string field, object? value)
    {
        lock (_gate) _fields[field] = value;
        return this;
    }

    public object? Call(string method, object?[] args)
    {
        // Uses TryFind instead of the table's Invoke, which would throw for an unknown name before
        // the defaults below could answer.
        if (_methods.TryFind(method, args, out var handler, out var hasName)) return handler!(args);
        // Once a name is registered, its defaults are off: a toString handler with types that do
        // not fit raises NoSuchMethodError.
        if (hasName) throw AndroidJavaException.NoSuchOverload(ClassName, method, isStatic: false, args);
        // A hash of 255 on com.example.Foo gives "com.example.Foo@ff", since the hash is written
        // in hexadecimal.
        return method switch
        {
            "toString" => $"{ClassName}@{GetHashCode():x}",
            "hashCode" => GetHashCode(),
            _ => throw AndroidJavaException.NoSuchMethod(ClassName, method, isStatic: false),
        };
    }

    public object? Get(string field)
    {
        lock (_gate)
        {
            if (_fields.TryGetValue(field, out var value)) return value;
        }
        throw AndroidJavaException.NoSuchField(ClassName, field, isStatic: false);
    }

    public void Set(string field, object? value) => Field(field, value);
}
