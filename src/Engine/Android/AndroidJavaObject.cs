/*
 * Wraps a simulated instance so that callers can use its methods and fields by name. Arguments go
 * out through AndroidValues.ToJava, the work runs inside AndroidBridgeCall.Run, and results come
 * back through AndroidValues.FromJava. Dispose sets a flag on this handle, after which instance
 * calls and field access throw ObjectDisposedException, while the instance itself is left as it
 * was.
 */
namespace Engine.Android;

/// <summary>A handle to an Android object for instance calls and field access.</summary>
public sealed class AndroidJavaObject : IDisposable
{
    private bool _disposed;

    /// <summary>Constructs a new object of the class, as "new className(args)" would.</summary>
    public AndroidJavaObject(string className, params object?[] args)
    {
        var androidClass = AndroidClassRegistry.Find(className);
        var converted = AndroidValues.ToJava(args);
        Instance = (IAndroidInstance)AndroidBridgeCall.Run(() => androidClass.Construct(converted))!;
    }

    /// <summary>
    /// Lets AndroidValues.FromJava wrap an instance that already exists, without running a
    /// constructor handler.
    /// </summary>
    internal AndroidJavaObject(IAndroidInstance instance)
    {
        Instance = instance;
    }

    /// <summary>The simulated object behind the handle.</summary>
    public IAndroidInstance Instance { get; }

    public string ClassName => Instance.ClassName;

    public void Call(string method, params object?[] args) => Invoke(method, args);

    public T Call<T>(string method, params object?[] args) => AndroidValues.FromJava<T>(Invoke(method, args));

    public T Get<T>(string field)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return AndroidValues.FromJava<T>(AndroidBridgeCall.Run(() => Instance.Get(field)));
    }

    public void Set(string field, object? value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Uses the argument conversion on a one-element array, so a handle is stored as the
        // instance or class behind it.
        var converted = AndroidValues.ToJava([value])[0];
        AndroidBridgeCall.Run(() =>
        {
            Instance.Set(field, converted);
            return null;
        });
    }

    public void CallStatic(string method, params object?[] args)
    {
        // Looks the class up in the registry by the instance's name, so an unregistered class
        // raises ClassNotFoundException here even when instance calls work.
        using var androidClass = new AndroidJavaClass(ClassName);
        androidClass.CallStatic(method, args);
    }

    public T CallStatic<T>(string method, params object?[] args)
    {
        using var androidClass = new AndroidJavaClass(ClassName);
        return androidClass.CallStatic<T>(method, args);
    }

    public void Dispose() => _disposed = true;

    private object? Invoke(string method, object?[]? args)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        var converted = AndroidValues.ToJava(args);
        return AndroidBridgeCall.Run(() => Instance.Call(method, converted));
    }
}
