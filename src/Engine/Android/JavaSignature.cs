namespace Engine.Android;

/// <summary>
/// Java parameter types of one overload: "String", "int", "long", "float", "double", "boolean", "Object", or a
/// full class or interface name. Arguments match as the JVM would pick an overload from their Java types.
/// </summary>
public static class JavaSignature
{
    public const string String = "String";
    public const string Int = "int";
    public const string Long = "long";
    public const string Float = "float";
    public const string Double = "double";
    public const string Boolean = "boolean";
    public const string Object = "Object";

    /// <summary>A class handle: an <see cref="AndroidJavaClass"/> passed as an argument.</summary>
    public const string Class = "java.lang.Class";

    public static bool Accepts(IReadOnlyList<string> parameterTypes, object?[] args)
    {
        if (parameterTypes.Count != args.Length) return false;
        for (var i = 0; i < args.Length; i++)
            if (!Accepts(parameterTypes[i], args[i])) return false;
        return true;
    }

    public static bool Accepts(string parameterType, object? arg) => parameterType switch
    {
        Int => arg is int,
        Long => arg is long,
        Float => arg is float,
        Double => arg is double,
        Boolean => arg is bool,
        String => arg is null or string,
        Object => arg is null or string or IAndroidInstance or AndroidJavaProxy or IAndroidClass,
        Class => arg is null or IAndroidClass,
        _ => arg switch
        {
            null => true,
            IAndroidInstance instance => instance.ClassName == parameterType,
            AndroidJavaProxy proxy => proxy.InterfaceName == parameterType,
            _ => false,
        },
    };

    /// <summary>The Java type an argument crosses as, for error messages.</summary>
    public static string Describe(object? arg) => arg switch
    {
        null => "null",
        int => Int,
        long => Long,
        float => Float,
        double => Double,
        bool => Boolean,
        string => String,
        IAndroidInstance instance => instance.ClassName,
        AndroidJavaProxy proxy => proxy.InterfaceName,
        IAndroidClass => Class,
        _ => arg.GetType().Name,
    };
}
