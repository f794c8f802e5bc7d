namespace Engine.Android;

/// <summary>A handle to an Android class for static calls and static field access.</summary>
public sealed class AndroidJavaClass : IDisposable
{
    private readonly IAndroidClass _class;
    private bool _disposed;

    /// <exception cref="AndroidJavaException">"java.lang.ClassNotFoundException: name" when the device has no such class.</exception>
    public AndroidJavaClass(string className)
    {
        _class = AndroidClassRegistry.Find(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>The simulated class behind the handle; a handle passed as an argument crosses as this "java.lang.Class".</summary>
    public IAndroidClass Class => _class;

    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    public T CallStatic<T>(string method, params object?[] args) => AndroidValues.FromJava<T>(Invoke(method, args));

    public T GetStatic<T>(string field)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return AndroidValues.FromJava<T>(AndroidBridgeCall.Run(() => _class.GetStatic(field)));
    }

    public void SetStatic(string field, object? value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var converted = AndroidValues.ToJava([value])[0];
        AndroidBridgeCall.Run(() =>
        {
            _class.SetStatic(field, converted);
            return null;
        });
    }

    public void Dispose() => _disposed = true;

    private object? Invoke(string method, object?[]? args)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        var converted = AndroidValues.ToJava(args);
        return AndroidBridgeCall.Run(() => _class.CallStatic(method, converted));
    }
}
