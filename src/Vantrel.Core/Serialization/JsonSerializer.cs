/*
 * Turns an object graph into JSON text in one recursive pass over a shared StringBuilder.
 * Serialize sets up the arguments and calls Write, which handles null, scalars and trees itself
 * and sends the rest to WriteNested; that counts the depth and picks the map, array, sequence or
 * object writer, each of which calls Write again for its members. When the root is an
 * IGenericDataProvider, the arguments also carry a path, and a marked field with an entry under
 * its path is written from that entry. Field lists and type tags are cached per type in concurrent
 * dictionaries shared by all calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using Vantrel.Utility;

namespace Vantrel.Serialization;

/// <summary>Writes records as JSON by their fields, most-derived type's first, under each field's name or alias.</summary>
public static partial class JsonSerializer
{
    public const string EncodedTypeKey = "core_InstanceType";
    public const string EncodedValueKey = "core_InstanceValue";

    /// <summary>
    /// Holds unfiltered field lists only; FieldsOf goes around it when attribute types are to be
    /// ignored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, string> TypeTags = new();

    public static string Serialize(object? value, string? key)
    {
        var args = new JsonSerializationArgs { builder = StringBuilderPool.Rent() };
        // The string this call returns is dropped, because the same text is taken from the pooled
        // builder when it is given back.
        Serialize(value, key, args);
        return StringBuilderPool.ToStringAndReturn(args.builder);
    }

    /// <summary>
    /// Appends to the caller's builder if there is one and returns just the part added by this
    /// call: with 10 characters present and 5 written, the result is the 5 from index 10. It
    /// overwrites the path and the provider in the arguments it is given.
    /// </summary>
    public static string Serialize(object? value, string? key, JsonSerializationArgs args)
    {
        args.builder ??= new StringBuilder();
        var start = args.builder.Length;
        args.currentPath = "";
        // Only the root is asked to be the provider. For any other root this is null, which turns
        // off both the look-up of generic data and the tracking of paths.
        args.dataProvider = value as IGenericDataProvider;
        Write(value, key, null, false, args);
        return args.builder.ToString(start, args.builder.Length - start);
    }

    /// <summary>The invariant text of a plain value as it is written to JSON.</summary>
    public static string ObjectValueToString(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        char c => ((int)c).ToString(CultureInfo.InvariantCulture),
        DateTime date => date.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
        TimeSpan span => span.ToString("c", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => Json.Escape(value.ToString()),
    };

    /// <summary>
    /// Writes the key, if any, and then the value. The field is passed only for a direct member of
    /// an object, since its attributes and declared type steer the output; elements and map values
    /// come with null and are judged by their runtime type and elementTypeTag.
    /// </summary>
    private static void Write(object? value, string? key, FieldInfo? field, bool elementTypeTag, JsonSerializationArgs args)
    {
        var builder = args.builder!;
        // A stored entry wins over the live value, which is then not looked at. This relies on
        // currentPath already being the path of this field, as WriteObject arranges with GoDeeper.
        if (field is not null && args.dataProvider is not null && field.IsDefined(typeof(GenericObjectAttribute), false)
            && args.dataProvider.GetGenericData(args.currentPath) is { } genericData)
        {
            WriteKey(builder, key);
            JsonParser.WriteTree(builder, genericData);
            return;
        }

        WriteKey(builder, key);
        switch (value)
        {
            case null:
                builder.Append("null");
                return;
            case string text:
                builder.Append('"');
                Json.AppendEscaped(builder, text);
                builder.Append('"');
                return;
            case Enum:
                WriteEnum(builder, value, field);
                return;
            case char or bool or byte or sbyte or short or ushort or int or uint or long or ulong or float or double or decimal:
                // A char is written as its code, so 'A' becomes 65, or "65" when the field asks
                // for a string.
                WritePlain(builder, ObjectValueToString(value), field is not null && field.IsDefined(typeof(SerializeToJsonAsStringAttribute), false));
                return;
            case DateTime or TimeSpan:
                // These texts are not JSON literals, so they are quoted whatever the field's
                // attributes say. Fractions of a second in a DateTime are not written.
                WritePlain(builder, ObjectValueToString(value), quoted: true);
                return;
            case PropertyTree tree:
                JsonParser.WriteTree(builder, tree, args.depth + 1);
                return;
            case ICustomJsonSerialization custom:
                JsonParser.WriteTree(builder, custom.Serialize(), args.depth + 1);
                return;
            case nint or nuint:
                Log.ErrorFormat("Unable to parse object {0} of type {1} with key {2}", value, value.GetType(), key);
                return;
            default:
                WriteNested(builder, value, field, elementTypeTag, args);
                return;
        }
    }

    // Deep or cyclic object graphs end in a format error instead of exhausting the stack.
    private static void WriteNested(StringBuilder builder, object value, FieldInfo? field, bool elementTypeTag, JsonSerializationArgs args)
    {
        // The depth is raised before the test and lowered again by hand here, because the finally
        // below covers only the try block. Both ways out leave args.depth as it was, so siblings
        // start from the same level.
        if (++args.depth > Json.MaxDepth)
        {
            args.depth--;
            throw Json.TooDeepToWrite();
        }

        try
        {
            // The order of cases matters: maps and arrays are enumerable too and would otherwise
            // be written as plain sequences. A sequence type marked with
            // SerializeToJsonDirectlyAttribute falls through to the default and is written by its
            // fields.
            switch (value)
            {
                case IDictionary map:
                    WriteMap(builder, map, args);
                    return;
                case Array array:
                    WriteArray(builder, array, TagsElements(field, array.GetType()), args);
                    return;
                case IEnumerable sequence when !value.GetType().IsDefined(typeof(SerializeToJsonDirectlyAttribute), false):
                    WriteSequence(builder, sequence, TagsElements(field, value.GetType()), args);
                    return;
                default:
                    WriteObject(builder, value, field, elementTypeTag, args);
                    return;
            }
        }
        finally
        {
            args.depth--;
        }
    }

    private static void WriteKey(StringBuilder builder, string? key)
    {
        // Elements, map values and an unnamed root have no key, so neither a name nor a colon is
        // written.
        if (string.IsNullOrEmpty(key))
            return;
        // A key containing a quote is taken to bring its own quotes and is appended as it stands.
        if (key.Contains('"'))
            builder.Append(key);
        else
            builder.Append('"').Append(key).Append('"');
        builder.Append(':');
    }

    /// <summary>
    /// Does not escape the text; the callers pass only numbers, booleans, dates and time spans in
    /// invariant form.
    /// </summary>
    private static void WritePlain(StringBuilder builder, string text, bool quoted)
    {
        if (quoted)
            builder.Append('"').Append(text).Append('"');
        else
            builder.Append(text);
    }

    private static void WriteEnum(StringBuilder builder, object value, FieldInfo? field)
    {
        var type = value.GetType();
        // The name is written if either the field or the enum type asks for it. Elements of a list
        // have no field here, so for them only the attribute on the enum type counts.
        if ((field is not null && field.IsDefined(typeof(SerializeToJsonAsStringAttribute), false)) || type.IsDefined(typeof(SerializeToJsonAsStringAttribute), false))
        {
            builder.Append('"').Append(value).Append('"');
            return;
        }

        // Formatting the enum itself would give its name, so it is first converted to its
        // underlying type, which also fits values beyond the range of int.
        builder.Append(((IFormattable)Convert.ChangeType(value, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture)).ToString(null, CultureInfo.InvariantCulture));
    }

    private static void WriteMap(StringBuilder builder, IDictionary map, JsonSerializationArgs args)
    {
        var type = map.GetType();
        var error = MapError(type);
        // Write has already put down the key, so a refused map still needs a value, and null keeps
        // the JSON well formed.
        if (error is not null)
        {
            builder.Append("null");
            Log.Error(error);
            return;
        }

        // Must follow MapError, which has made sure that there are exactly two type arguments.
        var valueTypeTag = IsAbstractOrInterface(type.GetGenericArguments()[1]);
        builder.Append('{');
        var first = true;
        foreach (DictionaryEntry entry in map)
        {
            if (!first)
                builder.Append(',');
            first = false;
            // Enum keys are written by name, although enum values are written by number by
            // default. Other primitive keys use their value text, so the char key 'A' becomes
            // "65".
            var keyText = entry.Key is Enum ? entry.Key.ToString()! : ObjectValueToString(entry.Key);
            builder.Append('"');
            Json.AppendEscaped(builder, keyText);
            builder.Append("\":");
            Write(entry.Value, null, null, valueTypeTag, Deeper(args, keyText));
        }

        builder.Append('}');
    }

    /// <summary>
    /// Judges the runtime type itself: a non-generic class derived from a generic dictionary is
    /// refused. So are decimal and DateTime keys, which are not primitive types.
    /// </summary>
    private static string? MapError(Type type)
    {
        if (!type.IsGenericType)
            return "Can't serialize non-generic dictionary";
        var arguments = type.GetGenericArguments();
        if (arguments.Length != 2)
            return "Can't serialize dictionary of different number of args than 2!";
        var keyType = arguments[0];
        if (keyType != typeof(string) && !keyType.IsEnum && !keyType.IsPrimitive)
            return $"Type {keyType.FullName} can't be used as a key in serialized dictionary!";
        return null;
    }

    private static void WriteArray(StringBuilder builder, Array array, bool elementTypeTag, JsonSerializationArgs args)
    {
        if (array.Rank == 1)
        {
            WriteSequence(builder, array, elementTypeTag, args);
            return;
        }

        // One index array serves the whole recursion; each level sets only its own slot, and the
        // innermost reads the element. An int[2,3] holding 1 to 6 comes out as [[1,2,3],[4,5,6]].
        var indices = new int[array.Rank];
        WriteDimension(builder, array, 0, indices, elementTypeTag, args);
    }

    // Multi-dimensional arrays as nested arrays, outermost dimension first.
    private static void WriteDimension(StringBuilder builder, Array array, int dimension, int[] indices, bool elementTypeTag, JsonSerializationArgs args)
    {
        builder.Append('[');
        var length = array.GetLength(dimension);
        for (var i = 0; i < length; i++)
        {
            if (i > 0)
                builder.Append(',');
            indices[dimension] = i;
            if (dimension == array.Rank - 1)
                Write(array.GetValue(indices), null, null, elementTypeTag, Deeper(args, i));
            else
                WriteDimension(builder, array, dimension + 1, indices, elementTypeTag, Deeper(args, i));
        }

        builder.Append(']');
    }

    private static void WriteSequence(StringBuilder builder, IEnumerable sequence, bool elementTypeTag, JsonSerializationArgs args)
    {
        builder.Append('[');
        var index = 0;
        foreach (var element in sequence)
        {
            if (index > 0)
                builder.Append(',');
            // Null elements are written as null rather than skipped, so positions in the JSON
            // match those in the sequence and the indices in the path.
            Write(element, null, null, elementTypeTag, Deeper(args, index));
            index++;
        }

        builder.Append(']');
    }

    private static void WriteObject(StringBuilder builder, object value, FieldInfo? field, bool elementTypeTag, JsonSerializationArgs args)
    {
        var type = value.GetType();
        builder.Append('{');
        var first = true;
        // The tag comes before the fields and clears first, so that the first field after it gets
        // its comma.
        if (elementTypeTag || IsTypeTagDue(type, field))
        {
            builder.Append('"').Append(EncodedTypeKey).Append("\":\"");
            Json.AppendEscaped(builder, TypeTag(type));
            builder.Append('"');
            first = false;
        }

        foreach (var member in FieldsOf(type, args.dontSerializeFieldAttributesTypes))
        {
            if (!first)
                builder.Append(',');
            first = false;
            var alias = member.GetCustomAttribute<SerializeToJsonAsAttribute>(false);
            // The alias changes only the name in the JSON; the path is built from the member
            // itself, as in FillGenericData, so both meet at the same entry.
            Write(member.GetValue(value), alias?.Alias ?? member.Name, member, false, args.dataProvider is null ? args : args.GoDeeper(member));
        }

        builder.Append('}');
    }

    /// <summary>The type name a tag holds: full name and module, without version, culture and key.</summary>
    public static string TypeTag(Type type) =>
        TypeTags.GetOrAdd(type, t => ReflectionUtility.StripAssemblyFullyQualifiedTypeName(t.AssemblyQualifiedName!));

    /// <summary>
    /// A tag is due where the declared type does not settle the concrete one, or where an attribute
    /// on the type or field asks for it. The attribute on the type is not inherited, so a derived
    /// type needs its own.
    /// </summary>
    private static bool IsTypeTagDue(Type type, FieldInfo? field)
    {
        if (type.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), false))
            return true;
        if (field is null)
            return false;
        return field.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), false) || field.IsDefined(typeof(GenericObjectAttribute), false)
            || IsAbstractOrInterface(field.FieldType);
    }

    // Elements of a list or array declared with an abstract element type carry their own tag.
    private static bool TagsElements(FieldInfo? field, Type sequenceType)
    {
        // The declared type takes precedence over the runtime type. For a list inside a list there
        // is no field, so the inner list's own type decides.
        var declared = field?.FieldType ?? sequenceType;
        return ReflectionUtility.IsListOrArray(declared) && IsAbstractOrInterface(ReflectionUtility.GetArrayTypeElementType(declared));
    }

    // The path is kept only for generic data; without an owner the same arguments go down unchanged.
    private static JsonSerializationArgs Deeper(JsonSerializationArgs args, int index) => args.dataProvider is null ? args : args.GoDeeper(index);

    private static JsonSerializationArgs Deeper(JsonSerializationArgs args, string key) => args.dataProvider is null ? args : args.GoDeeper(key);

    private static bool IsAbstractOrInterface(Type type) => type.IsAbstract || type.IsInterface;

    /// <summary>
    /// The cache is keyed by type alone, so a filtered list must stay out of it, or one caller's
    /// filter would apply to all. Filtered calls therefore repeat the reflection each time.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type, IReadOnlyCollection<Type>? ignoredAttributeTypes) =>
        ignoredAttributeTypes is { Count: > 0 }
            ? JsonUtility.GetSerializableFields(type, ignoredAttributeTypes).ToArray()
            : FieldsByType.GetOrAdd(type, t => JsonUtility.GetSerializableFields(t, null).ToArray());
}
