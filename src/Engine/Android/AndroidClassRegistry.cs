using System.Collections.Concurrent;

namespace Engine.Android;

/// <summary>The Android classes that exist on the simulated device, by fully qualified name.</summary>
public static class AndroidClassRegistry
{
    private static ConcurrentDictionary<string, IAndroidClass> Classes => EngineContext.Current.Devices.AndroidClasses;

    public static void Register(IAndroidClass androidClass)
    {
        ArgumentNullException.ThrowIfNull(androidClass);
        Classes[Normalize(androidClass.ClassName)] = androidClass;
    }

    /// <summary>Registers and returns a handler-built class for fluent set-up.</summary>
    public static AndroidSimulatedClass Register(string className)
    {
        var simulated = new AndroidSimulatedClass(Normalize(className));
        Register(simulated);
        return simulated;
    }

    public static bool IsRegistered(string className) => Classes.ContainsKey(Normalize(className));

    public static bool Unregister(string className) => Classes.TryRemove(Normalize(className), out _);

    public static void Clear() => Classes.Clear();

    /// <summary>Finds a class as the device's class loader would; a missing one throws ClassNotFoundException.</summary>
    public static IAndroidClass Find(string className)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        return Classes.TryGetValue(Normalize(className), out var found)
            ? found
            : throw new AndroidJavaException($"java.lang.ClassNotFoundException: {className}");
    }

    // JNI-style names ("com/example/Foo") name the same class as dotted ones.
    private static string Normalize(string className) => className.Replace('/', '.');
}
