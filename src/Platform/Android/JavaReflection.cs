/*
 * Simulates two Java classes for calls that pass strings and arrays as objects. BuildString and
 * BuildArray describe the classes, whose constructor or static method makes the instances. A
 * string object keeps its text inside its toString answer, and TextOf gets it back by calling that
 * method, so NewString and TextOf must stay in step.
 */
using Engine.Android;

namespace Platform.Android;

/// <summary>
/// "java.lang.String" as a class to hand over and as an object made from a text, and "java.lang.reflect.Array" to
/// make empty or sized arrays of a class.
/// </summary>
internal static class JavaReflection
{
    public const string StringClassName = "java.lang.String";
    public const string ArrayClassName = "java.lang.reflect.Array";
    public const string LengthField = "length";

    /// <summary>
    /// Java's name for an array class, with the dots kept: "java.lang.String" gives
    /// "[Ljava.lang.String;".
    /// </summary>
    public static string ArrayOf(string className) => "[L" + className + ";";

    /// <summary>
    /// A single null argument matches none of the first three patterns and so ends in
    /// NoSuchMethodError, as does an object of another class.
    /// </summary>
    public static AndroidSimulatedClass BuildString() => new AndroidSimulatedClass(StringClassName)
        .OnConstruct(args => args switch
        {
            [] => NewString(""),
            [string text] => NewString(text),
            [IAndroidInstance { ClassName: StringClassName } other] => NewString(TextOf(other) ?? ""),
            _ => throw new AndroidJavaException(
                $"java.lang.NoSuchMethodError: no constructor of {StringClassName} takes ({string.Join(", ", args.Select(JavaSignature.Describe))})"),
        });

    /// <summary>The text a "java.lang.String" object or a plain string argument holds; null stays null.</summary>
    public static string? TextOf(object? value) => value switch
    {
        null => null,
        string text => text,
        IAndroidInstance { ClassName: StringClassName } instance => (string?)instance.Call("toString", []),
        _ => throw new AndroidJavaException($"java.lang.ClassCastException: {JavaSignature.Describe(value)} cannot be cast to {StringClassName}"),
    };

    public static AndroidSimulatedClass BuildArray() => new AndroidSimulatedClass(ArrayClassName)
        .OnStatic("newInstance", [JavaSignature.Class, JavaSignature.Int], args =>
        {
            if (args[0] is not IAndroidClass componentType)
                throw new AndroidJavaException("java.lang.NullPointerException: newInstance needs a component type");
            var length = (int)args[1]!;
            if (length < 0) throw new AndroidJavaException($"java.lang.NegativeArraySizeException: {length}");
            // The array object carries its class name and its length but no elements; a length of
            // 0 is allowed.
            return new AndroidSimulatedInstance(ArrayOf(componentType.ClassName)).Field(LengthField, length);
        });

    private static AndroidSimulatedInstance NewString(string text) => new AndroidSimulatedInstance(StringClassName)
        .On("toString", [], _ => text)
        .On("length", [], _ => text.Length);
}
