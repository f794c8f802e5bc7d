/*
 * Stands in for an Android class whose static methods, static fields and constructor are supplied
 * as delegates and values. The fluent set-up methods fill a method table and a field dictionary,
 * and the IAndroidClass members then answer bridge calls from them. Fields have their own lock,
 * separate from the one inside the method table.
 */
namespace Engine.Android;

/// <summary>An <see cref="IAndroidClass"/> assembled from handlers; unknown members fail as on a device.</summary>
public sealed class AndroidSimulatedClass(string className) : IAndroidClass
{
    private readonly AndroidMethodTable _methods = new();
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private Func<object?[], IAndroidInstance>? _constructor;

    public string ClassName { get; } = className;

    /// <summary>A static method that takes any arguments.</summary>
    public AndroidSimulatedClass OnStatic(string method, Func<object?[], object?> handler)
    {
        _methods.Set(method, null, handler);
        return this;
    }

    public AndroidSimulatedClass OnStatic(string method, Action<object?[]> handler) => OnStatic(method, Returning(handler));

    /// <summary>One overload of a static method, chosen by the Java types of <paramref name="parameterTypes"/> (see <see cref="JavaSignature"/>).</summary>
    public AndroidSimulatedClass OnStatic(string method, string[] parameterTypes, Func<object?[], object?> handler)
    {
        // Null means "any arguments" to the method table, so it is refused here instead of
        // silently widening a typed overload.
        ArgumentNullException.ThrowIfNull(parameterTypes);
        _methods.Set(method, parameterTypes, handler);
        return this;
    }

    public AndroidSimulatedClass OnStatic(string method, string[] parameterTypes, Action<object?[]> handler) =>
        OnStatic(method, parameterTypes, Returning(handler));

    public AndroidSimulatedClass StaticField(string field, object? value)
    {
        lock (_gate) _fields[field] = value;
        return this;
    }

    public AndroidSimulatedClass OnConstruct(Func<object?[], IAndroidInstance> constructor)
    {
        _constructor = constructor;
        return this;
    }

    public object? CallStatic(string method, object?[] args) => _methods.Invoke(ClassName, method, args, isStatic: true);

    public object? GetStatic(string field)
    {
        lock (_gate)
        {
            // A field stored as null is still present and returns null; a name that was not stored
            // falls through to NoSuchFieldError.
            if (_fields.TryGetValue(field, out var value)) return value;
        }
        throw AndroidJavaException.NoSuchField(ClassName, field, isStatic: true);
    }

    public void SetStatic(string field, object? value) => StaticField(field, value);

    /// <summary>
    /// Without a constructor handler, or when the handler returns null, the call fails as a missing
    /// "&lt;init&gt;", the JVM's name for a constructor.
    /// </summary>
    public IAndroidInstance Construct(object?[] args) =>
        _constructor?.Invoke(args) ?? throw AndroidJavaException.NoSuchMethod(ClassName, "<init>", isStatic: false);

    /// <summary>
    /// Adapts a handler without a result to the table's delegate type by returning null, as for a
    /// void Java method. AndroidSimulatedInstance uses it too.
    /// </summary>
    internal static Func<object?[], object?> Returning(Action<object?[]> handler) => args =>
    {
        handler(args);
        return null;
    };
}
