/*
 * Builds a Schema from .NET types by following their serializable fields. Generate describes each
 * root as a field, then AddPossibleTypes and AddType call each other until each type reached has
 * an entry in schema.types or is in the unknown set. Fields refer to types by the text from
 * GetTypeReference, which is also the key in schema.types, so the two must be made by the same
 * method. Entries for arrays and records are registered before their contents are followed, which
 * lets recursive types end.
 */
using System.ComponentModel;
using System.Globalization;
using System.Reflection;
using Vantrel.Utility;

namespace Vantrel.Serialization;

/// <summary>
/// Describes record types as the serializer sees them: every field by its possible types, and a definition
/// for every type reachable from the given ones.
/// </summary>
public static class JsonSchemaGenerator
{
    private static readonly Dictionary<Type, string> ShortNames = new()
    {
        [typeof(int)] = "int",
        [typeof(uint)] = "uint",
        [typeof(long)] = "long",
        [typeof(ulong)] = "ulong",
        [typeof(short)] = "short",
        [typeof(ushort)] = "ushort",
        [typeof(float)] = "float",
        [typeof(double)] = "double",
        [typeof(decimal)] = "decimal",
        [typeof(bool)] = "bool",
        [typeof(char)] = "char",
        [typeof(string)] = "string",
    };

    public static Schema Generate(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The type's short name, without its namespace, becomes the name of the single root field.
        return Generate(new Dictionary<string, Type> { [type.Name] = type });
    }

    public static Schema Generate(IReadOnlyDictionary<string, Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var schema = new Schema();
        foreach (var (name, type) in types)
            schema.fields[name] = DescribeField(name, null, type);
        // Lives for one call and is shared by all roots, so an unsupported type is logged once per
        // schema however often it is met.
        var unknown = new HashSet<Type>();
        foreach (var field in schema.fields.Values)
            AddPossibleTypes(schema, field, unknown);
        return schema;
    }

    /// <summary>The short name of a plain type, "T[]" or "List&lt;T&gt;" with the element's full name, else the type's name.</summary>
    public static string GetTypeReference(Type type)
    {
        if (ShortNames.TryGetValue(type, out var shortName))
            return shortName;
        // Element types go by full name, not by the short names above: int[] becomes
        // "System.Int32[]" and List<int> becomes "List<System.Int32>".
        if (type.IsArray)
            return string.Format(CultureInfo.InvariantCulture, "{0}[]", type.GetElementType()!.FullName);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return string.Format(CultureInfo.InvariantCulture, "List<{0}>", type.GetGenericArguments()[0].FullName);
        return type.Name;
    }

    private static SchemaFieldDefinition DescribeField(string title, FieldInfo? field, Type type)
    {
        var isGeneric = (field is not null && field.IsDefined(typeof(GenericObjectAttribute), false)) || type.IsAbstract || type.IsInterface;
        // An open type is replaced by the types that GetInheritingTypes finds for it. Arrays and
        // lists stand for themselves even on a marked field, because AddType later describes their
        // element as a field of its own, where the same choice is made again.
        var possibleTypes = isGeneric && !ReflectionUtility.IsListOrArray(type)
            ? ReflectionUtility.GetInheritingTypes(type).ToList()
            : [type];
        return new SchemaFieldDefinition
        {
            title = title,
            fieldInfo = field,
            // The .NET marker for members a property inspector leaves out.
            hideInInspector = field?.GetCustomAttribute<BrowsableAttribute>() is { Browsable: false },
            isGeneric = isGeneric,
            possibleTypes = possibleTypes,
            possibleTypesId = possibleTypes.ConvertAll(GetTypeReference),
        };
    }

    private static void AddPossibleTypes(Schema schema, SchemaFieldDefinition field, HashSet<Type> unknown)
    {
        // Relies on both lists having the same length and order, which DescribeField ensures by
        // converting one into the other.
        for (var i = 0; i < field.possibleTypes.Count; i++)
            AddType(schema, field.possibleTypes[i], field.possibleTypesId[i], unknown);
    }

    private static void AddType(Schema schema, Type type, string reference, HashSet<Type> unknown)
    {
        // Ends the recursion: a reference that is already registered is not described again, nor
        // is a type already found to be unsupported.
        if (schema.types.ContainsKey(reference) || unknown.Contains(type))
            return;
        // Has to precede PlainTypeWord, because Type.GetTypeCode reports an enum as its underlying
        // integer and the member names would be lost.
        if (type.IsEnum)
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            var underlying = Enum.GetUnderlyingType(type);
            foreach (var name in Enum.GetNames(type))
            {
                // Converting to the underlying type makes the text a number: a member with the
                // value 2 gives "2", not its name. Two names for one value each get an entry.
                var number = (IFormattable)Convert.ChangeType(Enum.Parse(type, name), underlying, CultureInfo.InvariantCulture);
                values[name] = number.ToString(null, CultureInfo.InvariantCulture);
            }

            schema.types[reference] = new EnumSchemaTypeDefinition(values);
            return;
        }

        if (ReflectionUtility.IsListOrArray(type))
        {
            var elementType = ReflectionUtility.GetArrayTypeElementType(type);
            var element = DescribeField("element", null, elementType);
            schema.types[reference] = new ArraySchemaTypeDefinition(element);
            AddPossibleTypes(schema, element, unknown);
            return;
        }

        // Must come before the record branch, since string is a class and the numeric types are
        // value types.
        if (PlainTypeWord(type) is { } word)
        {
            schema.types[reference] = new SchemaTypeDefinition(word);
            return;
        }

        // Of the primitive types only those without a plain word get this far, such as nint.
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || !(type.IsClass || type.IsValueType || type.IsInterface))
        {
            unknown.Add(type);
            Log.Error("UNKNOWN TYPE");
            return;
        }

        // Registered before its fields, so that a record reaching itself ends here.
        var complex = new ComplexSchemaTypeDefinition();
        schema.types[reference] = complex;
        var fields = JsonUtility.GetSerializableFields(type, null);
        // GetSerializableFields returns the most-derived type's fields first; sorting by metadata
        // token replaces that order, so the schema can list fields in a different order from the
        // JSON.
        fields.Sort((a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var field in fields)
            complex.properties.Add(DescribeField(field.Name, field, field.FieldType));
        foreach (var property in complex.properties)
            AddPossibleTypes(schema, property, unknown);
    }

    /// <summary>
    /// Returns null for types without a word of their own, which sends AddType on to its record
    /// branch or to the unknown set.
    /// </summary>
    private static string? PlainTypeWord(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.String or TypeCode.Char => SchemaTypes.String,
        TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 => SchemaTypes.Integer,
        TypeCode.Single or TypeCode.Double or TypeCode.Decimal => SchemaTypes.Decimal,
        TypeCode.Boolean => SchemaTypes.Boolean,
        _ => null,
    };
}
