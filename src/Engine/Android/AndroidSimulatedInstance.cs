namespace Engine.Android;

/// <summary>An <see cref="IAndroidInstance"/> assembled from handlers and field values.</summary>
public sealed class AndroidSimulatedInstance(string className) : IAndroidInstance
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public string ClassName { get; } = className;

    public AndroidSimulatedInstance On(string method, Func<object?[], object?> handler)
    {
        lock (_gate) _methods[method] = handler;
        return this;
    }

    public AndroidSimulatedInstance On(string method, Action<object?[]> handler) =>
        On(method, args =>
        {
            handler(args);
            return null;
        });

    public AndroidSimulatedInstance Field(string field, object? value)
    {
        lock (_gate) _fields[field] = value;
        return this;
    }

    public object? Call(string method, object?[] args)
    {
        Func<object?[], object?>? handler;
        lock (_gate) _methods.TryGetValue(method, out handler);
        if (handler != null) return handler(args);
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
