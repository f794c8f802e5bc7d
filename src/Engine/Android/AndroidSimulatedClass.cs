namespace Engine.Android;

/// <summary>An <see cref="IAndroidClass"/> assembled from handlers; unknown members fail as on a device.</summary>
public sealed class AndroidSimulatedClass(string className) : IAndroidClass
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private Func<object?[], IAndroidInstance>? _constructor;

    public string ClassName { get; } = className;

    public AndroidSimulatedClass OnStatic(string method, Func<object?[], object?> handler)
    {
        lock (_gate) _methods[method] = handler;
        return this;
    }

    public AndroidSimulatedClass OnStatic(string method, Action<object?[]> handler) =>
        OnStatic(method, args =>
        {
            handler(args);
            return null;
        });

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

    public object? CallStatic(string method, object?[] args)
    {
        Func<object?[], object?>? handler;
        lock (_gate) _methods.TryGetValue(method, out handler);
        if (handler == null) throw AndroidJavaException.NoSuchMethod(ClassName, method, isStatic: true);
        return handler(args);
    }

    public object? GetStatic(string field)
    {
        lock (_gate)
        {
            if (_fields.TryGetValue(field, out var value)) return value;
        }
        throw AndroidJavaException.NoSuchField(ClassName, field, isStatic: true);
    }

    public void SetStatic(string field, object? value) => StaticField(field, value);

    public IAndroidInstance Construct(object?[] args) =>
        _constructor?.Invoke(args) ?? throw AndroidJavaException.NoSuchMethod(ClassName, "<init>", isStatic: false);
}
