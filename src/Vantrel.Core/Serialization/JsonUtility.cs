/*
 * Holds the rules and text helpers that JSON reading and writing rest on. GetSerializableFields
 * decides, through IsSerializable, which fields of a type take part, and both the serializer and
 * the schema generator take their field lists from it. GetSerializationSupport classifies a
 * field's type by a chain of tests whose order matters. The number check and the pretty printer
 * are single scans over text; no state is kept between calls.
 */
using System.Reflection;
using System.Text;

namespace Vantrel.Serialization;

public static class JsonUtility
{
    /// <summary>The number grammar of RFC 8259: -?(0|[1-9]\d*)(\.\d+)?([eE][+-]?\d+)?</summary>
    public static bool IsValidJsonNumber(string? text) => text is not null && IsValidJsonNumber(text.AsSpan());

    /// <summary>
    /// Scans from left to right and accepts only if every character is used up. "1.5e+3" moves the
    /// index to 1, 3 and then 6, its length; "01" stops at 1 after the zero and is refused.
    /// </summary>
    public static bool IsValidJsonNumber(ReadOnlySpan<char> text)
    {
        var i = 0;
        if (i < text.Length && text[i] == '-')
            i++;
        // Refuses both the empty text and a lone minus sign.
        if (i >= text.Length)
            return false;
        if (text[i] == '0')
            i++;
        else if (text[i] is >= '1' and <= '9')
            i = SkipDigits(text, i);
        else
            return false;

        if (i < text.Length && text[i] == '.')
        {
            var fraction = SkipDigits(text, i + 1);
            // No progress means no digit after the point, so "1." is refused; the exponent below
            // is tested the same way, which refuses "1e" and "1e+".
            if (fraction == i + 1)
                return false;
            i = fraction;
        }

        if (i < text.Length && text[i] is 'e' or 'E')
        {
            i++;
            if (i < text.Length && text[i] is '+' or '-')
                i++;
            var exponent = SkipDigits(text, i);
            if (exponent == i)
                return false;
            i = exponent;
        }

        return i == text.Length;
    }

    /// <summary>Lays compact JSON out with tabs and line breaks; quoted text is copied unchanged.</summary>
    public static string PrettyPrintJson(string text)
    {
        var builder = StringBuilderPool.Rent();
        var level = 0;
        var quoted = false;
        // Length of the run of backslashes just before the current character. A quote closes the
        // string only after an even run: after one backslash it is escaped, after two the
        // backslashes escape each other.
        var backslashes = 0;
        foreach (var c in text)
        {
            if (quoted)
            {
                builder.Append(c);
                if (c == '"' && backslashes % 2 == 0)
                    quoted = false;
                backslashes = c == '\\' ? backslashes + 1 : 0;
                continue;
            }

            switch (c)
            {
                case '"':
                    quoted = true;
                    backslashes = 0;
                    builder.Append(c);
                    break;
                case '{':
                case '[':
                    // The break is added without looking ahead, so an empty object also spans
                    // several lines.
                    builder.Append(c).Append(Environment.NewLine);
                    level++;
                    builder.Append('\t', level);
                    break;
                case '}':
                case ']':
                    builder.Append(Environment.NewLine);
                    level--;
                    // Append throws on a negative count, so a surplus closing bracket is written
                    // without indentation.
                    builder.Append('\t', Math.Max(0, level)).Append(c);
                    break;
                case ',':
                    builder.Append(c).Append(Environment.NewLine).Append('\t', level);
                    break;
                case ':':
                    builder.Append(c).Append(' ');
                    break;
                // White space outside strings is copied too, so input that is already laid out
                // gets the new breaks on top of its own.
                default:
                    builder.Append(c);
                    break;
            }
        }

        return StringBuilderPool.ToStringAndReturn(builder);
    }

    /// <summary>
    /// The fields written and read as JSON, most-derived type's first: public fields unless excluded,
    /// non-public ones only when marked with <see cref="SerializeToJsonAttribute"/>.
    /// </summary>
    public static List<FieldInfo> GetSerializableFields(Type type, IReadOnlyCollection<Type>? ignoredAttributeTypes)
    {
        var fields = new List<FieldInfo>();
        // Each level is read separately with DeclaredOnly, because reflection on a derived type
        // does not return the private fields of its base types.
        for (var level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            foreach (var field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSerializable(field, ignoredAttributeTypes))
                    fields.Add(field);
            }
        }

        return fields;
    }

    /// <summary>
    /// Who can store a field of the type: the engine keeps plain values, concrete records and flat lists of them;
    /// maps, abstract and interface types, untyped values, nested or multi-dimensional sequences and the
    /// types the engine has no form for need the SDK's generic data; callbacks and pointers nobody stores.
    /// </summary>
    public static SerializationSupport GetSerializationSupport(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Comes first because nint and nuint count as primitive and delegates are classes; later
        // tests would accept both.
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRef || type == typeof(nint) || type == typeof(nuint))
            return SerializationSupport.None;
        // String has to be settled here, since it is enumerable and would otherwise end up as
        // CoreGeneric below.
        if (type.IsPrimitive || type.IsEnum || type == typeof(string))
            return SerializationSupport.Engine;
        if (type == typeof(object) || type.IsAbstract || type.IsInterface || type.IsGenericTypeDefinition
            || type == typeof(decimal) || type == typeof(DateTime) || type == typeof(TimeSpan) || typeof(PropertyTree).IsAssignableFrom(type)
            || Nullable.GetUnderlyingType(type) is not null || typeof(System.Collections.IDictionary).IsAssignableFrom(type))
            return SerializationSupport.CoreGeneric;
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (type.IsArray && type.GetArrayRank() > 1)
                return SerializationSupport.CoreGeneric;
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            // Sequences of sequences stop here, so the call for the element below never meets
            // another array or list.
            if (element.IsArray || (element.IsGenericType && element.GetGenericTypeDefinition() == typeof(List<>)))
                return SerializationSupport.CoreGeneric;
            var elementSupport = GetSerializationSupport(element);
            // The element decides for the sequence: List<int> gives Engine, DateTime[] gives
            // CoreGeneric and an array of delegates gives None.
            return elementSupport == SerializationSupport.Engine ? SerializationSupport.Engine : elementSupport;
        }

        if (type.IsGenericType || typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
            return SerializationSupport.CoreGeneric;
        // What remains is a concrete, non-generic class or struct. Its own fields are not
        // examined.
        return SerializationSupport.Engine;
    }

    private static bool IsSerializable(FieldInfo field, IReadOnlyCollection<Type>? ignoredAttributeTypes)
    {
        if (field.IsLiteral || typeof(Delegate).IsAssignableFrom(field.FieldType))
            return false;
        // Exclusion is tested before the marker, so a field carrying both attributes stays out.
        if (field.IsDefined(typeof(DontSerializeToJsonAttribute), false))
            return false;
        var marked = field.IsDefined(typeof(SerializeToJsonAttribute), false);
        // A public field drops out only if it is NonSerialized and not marked; a non-public one
        // drops out whenever it is not marked.
        if (field.IsPublic ? field.IsDefined(typeof(NonSerializedAttribute), false) && !marked : !marked)
            return false;
        if (ignoredAttributeTypes is { Count: > 0 })
        {
            foreach (var attribute in field.GetCustomAttributes(false))
            {
                // Compares exact attribute types, so an attribute derived from an ignored one does
                // not exclude the field.
                if (ignoredAttributeTypes.Contains(attribute.GetType()))
                    return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Returns the index unchanged when no digit stands there, which callers use to detect a
    /// missing digit. Only ASCII digits count, as char.IsDigit would also accept those of other
    /// scripts.
    /// </summary>
    private static int SkipDigits(ReadOnlySpan<char> text, int i)
    {
        while (i < text.Length && char.IsAsciiDigit(text[i]))
            i++;
        return i;
    }
}
