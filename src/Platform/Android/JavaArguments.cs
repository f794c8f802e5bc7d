using Engine.Android;

namespace Platform.Android;

/// <summary>Reads the arguments of a call as the Java side would, failing as Java does on a null or wrong listener.</summary>
internal static class JavaArguments
{
    public static AndroidJavaProxy Listener(object?[] args, int index, string interfaceName) => args[index] switch
    {
        AndroidJavaProxy proxy when proxy.InterfaceName == interfaceName => proxy,
        null => throw new AndroidJavaException($"java.lang.NullPointerException: the listener ({interfaceName}) is null"),
        var other => throw new AndroidJavaException($"java.lang.ClassCastException: {JavaSignature.Describe(other)} cannot be cast to {interfaceName}"),
    };

    public static AndroidJavaException NoConstructor(string className, object?[] args) =>
        new($"java.lang.NoSuchMethodError: no constructor with arguments ({string.Join(", ", args.Select(JavaSignature.Describe))}) in class L{className.Replace('.', '/')};");

    public static string? Text(object?[] args, int index) => (string?)args[index];
}
