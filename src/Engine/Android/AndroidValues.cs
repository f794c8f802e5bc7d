/*
 * Translates values at the bridge: ToJava unwraps handles into the simulated objects behind them,
 * and FromJava wraps, passes through or converts a result to the requested type. Conversions that
 * fail surface as ClassCastException messages.
 */
using System.Globalization;

namespace Engine.Android;

/// <summary>Converts values crossing the bridge in both directions.</summary>
internal static class AndroidValues
{
    public static object?[] ToJava(object?[]? args)
    {
        if (args == null || args.Length == 0) return [];
        var converted = new object?[args.Length];
        // Fills a new array, leaving the caller's untouched; handles nested inside an array
        // argument are not unwrapped.
        for (var i = 0; i < args.Length; i++)
            converted[i] = args[i] switch
            {
                AndroidJavaObject handle => handle.Instance,
                AndroidJavaClass classHandle => classHandle.Class,
                var plain => plain,
            };
        return converted;
    }

    public static T FromJava<T>(object? value) => (T)FromJava(value, typeof(T))!;

    public static object? FromJava(object? value, Type target)
    {
        // Null becomes 0 for int and false for bool, but stays null for int? and reference types.
        if (value == null)
            return target.IsValueType ? Activator.CreateInstance(target) : null;
        if (target == typeof(AndroidJavaObject) && value is IAndroidInstance instance)
            return new AndroidJavaObject(instance);
        if (target.IsInstanceOfType(value))
            return value;
        if (value is IConvertible && (target.IsPrimitive || target == typeof(string) || target == typeof(decimal)))
        {
            try
            {
                // The string "12" becomes the int 12, while 300 requested as a byte overflows and
                // is reported as a cast failure. The invariant culture keeps number parsing
                // independent of the machine's locale.
                return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                throw CastFailure(value, target, e);
            }
        }
        throw CastFailure(value, target, null);
    }

    private static AndroidJavaException CastFailure(object value, Type target, Exception? inner)
    {
        var message = $"java.lang.ClassCastException: {value.GetType().Name} cannot be cast to {target.Name}";
        return inner == null ? new AndroidJavaException(message) : new AndroidJavaException(message, inner);
    }
}
