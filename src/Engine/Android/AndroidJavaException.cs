/*
 * Carries a failure from the simulated Android side as a .NET exception whose message leads with a
 * Java class name. The factory methods build the lookup errors that the method table and the
 * simulated class and instance throw, which keeps their wording alike.
 */
namespace Engine.Android;

/// <summary>An exception raised on the Android side; the message starts with the Java exception class.</summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException(string message)
        : base(message)
    {
    }

    public AndroidJavaException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>
    /// A static method bar on com.example.Foo gives "no static method with name='bar' in class
    /// Lcom/example/Foo;", with dots turned into the slashes of a JVM descriptor.
    /// </summary>
    internal static AndroidJavaException NoSuchMethod(string className, string method, bool isStatic) =>
        new($"java.lang.NoSuchMethodError: no {(isStatic ? "static " : "")}method with name='{method}' in class L{className.Replace('.', '/')};");

    internal static AndroidJavaException NoSuchOverload(string className, string method, bool isStatic, object?[] args) =>
        new($"java.lang.NoSuchMethodError: no {(isStatic ? "static " : "")}method with name='{method}' and arguments ({string.Join(", ", args.Select(JavaSignature.Describe))}) in class L{className.Replace('.', '/')};");

    internal static AndroidJavaException NoSuchField(string className, string field, bool isStatic) =>
        new($"java.lang.NoSuchFieldError: no {(isStatic ? "static " : "")}field with name='{field}' in class L{className.Replace('.', '/')};");
}
