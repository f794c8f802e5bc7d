/*
 * Simulates an Android bundle that Java-style calls fill and managed code reads back. The
 * constructor registers typed put methods plus size and containsKey on an inner simulated
 * instance, and the interface members forward to it. Writes go through Put under a lock; reads go
 * through Entries, which copies the list, so ToJson and the lookups work on a snapshot.
 */
using System.Text.Json.Nodes;
using Engine.Android;
using Platform.Device;

namespace Platform.Android;

/// <summary>"android.os.Bundle": typed values by key, in the order they were first put.</summary>
internal sealed class AndroidBundle : IAndroidInstance
{
    public const string JavaClassName = "android.os.Bundle";

    private readonly AndroidSimulatedInstance _methods = new(JavaClassName);
    private readonly List<KeyValuePair<string, object?>> _entries = [];
    private readonly Lock _gate = new();

    public AndroidBundle()
    {
        // Registers a put overload per value type, and all of them end in the same Put, so a key
        // holds one value whatever its type: putInt("a", 1) followed by putString("a", "x") leaves
        // just "x".
        foreach (var (method, type) in new[]
                 {
                     ("putString", JavaSignature.String), ("putInt", JavaSignature.Int), ("putLong", JavaSignature.Long),
                     ("putFloat", JavaSignature.Float), ("putDouble", JavaSignature.Double), ("putBoolean", JavaSignature.Boolean),
                 })
            _methods.On(method, [JavaSignature.String, type], args => Put((string?)args[0], args[1]));
        _methods.On("size", [], _ => Entries.Count);
        _methods.On("containsKey", [JavaSignature.String], args => Entries.Any(e => e.Key == (string?)args[0]));
    }

    public string ClassName => JavaClassName;

    public IReadOnlyList<KeyValuePair<string, object?>> Entries
    {
        get
        {
            // The copy is made inside the lock, so a caller can enumerate it while another thread
            // puts values.
            lock (_gate) return _entries.ToArray();
        }
    }

    public static AndroidSimulatedClass BuildClass() => new AndroidSimulatedClass(JavaClassName).OnConstruct(args =>
        args.Length == 0 ? new AndroidBundle() : throw JavaArguments.NoConstructor(JavaClassName, args));

    /// <summary>The values as a JSON object, in order.</summary>
    public JsonObject ToJson()
    {
        var json = new JsonObject();
        foreach (var (key, value) in Entries) json[key] = JsonValues.From(value);
        return json;
    }

    public object? Call(string method, object?[] args) => _methods.Call(method, args);

    public object? Get(string field) => _methods.Get(field);

    public void Set(string field, object? value) => _methods.Set(field, value);

    private object? Put(string? key, object? value)
    {
        if (key is null) throw new AndroidJavaException("java.lang.NullPointerException: a Bundle key is null");
        lock (_gate)
        {
            // Search and write share one lock; otherwise two threads could both miss a key and add
            // it twice. Replacing at the found index keeps the position: putting a, b, then a
            // again leaves a first, with its new value.
            var at = _entries.FindIndex(e => e.Key == key);
            if (at >= 0) _entries[at] = new(key, value);
            else _entries.Add(new(key, value));
        }
        return null;
    }
}
