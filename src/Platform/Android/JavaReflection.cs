using Engine.Android;

namespace Platform.Android;

/// <summary>"java.lang.String" as a class to hand over, and "java.lang.reflect.Array" to make empty or sized arrays of a class.</summary>
internal static class JavaReflection
{
    public const string StringClassName = "java.lang.String";
    public const string ArrayClassName = "java.lang.reflect.Array";
    public const string LengthField = "length";

    public static string ArrayOf(string className) => "[L" + className + ";";

    public static AndroidSimulatedClass BuildString() => new(StringClassName);

    public static AndroidSimulatedClass BuildArray() => new AndroidSimulatedClass(ArrayClassName)
        .OnStatic("newInstance", [JavaSignature.Class, JavaSignature.Int], args =>
        {
            if (args[0] is not IAndroidClass componentType)
                throw new AndroidJavaException("java.lang.NullPointerException: newInstance needs a component type");
            var length = (int)args[1]!;
            if (length < 0) throw new AndroidJavaException($"java.lang.NegativeArraySizeException: {length}");
            return new AndroidSimulatedInstance(ArrayOf(componentType.ClassName)).Field(LengthField, length);
        });
}
