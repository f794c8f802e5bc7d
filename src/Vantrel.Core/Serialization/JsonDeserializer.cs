/*
 * Turns a PropertyTree into an object of a requested type by reflection.
 * DeserializeFromPropertyTree counts the nesting and hands over to Read, which settles the type
 * (declared, or narrowed by a tag in the tree) and picks the array, map, list or record filler.
 * The fillers parse leaves through TryParseValueType and come back to DeserializeFromPropertyTree
 * for subtrees, so the recursion follows the tree. One DeserializationArgs carries the depth and
 * the field cache through the whole read, so two threads must not use it at once.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Runtime.Serialization;
using Vantrel.Utility;

namespace Vantrel.Serialization;

/// <summary>Builds records of a requested type from a <see cref="PropertyTree"/>, field by field.</summary>
public static class JsonDeserializer
{
    public static object? DeserializeFromPropertyTree(Type? type, PropertyTree? propertyTree) =>
        DeserializeFromPropertyTree(type, propertyTree, new DeserializationArgs());

    public static object? DeserializeFromPropertyTree(Type? type, PropertyTree? propertyTree, DeserializationArgs args)
    {
        // Trees built in code are not bounded by the reader's limit.
        if (++args.depth > Json.MaxDepth)
        {
            // The try below is not entered on this path, so the count is taken back here. Level
            // 256 is read; level 257 raises.
            args.depth--;
            throw new InvalidJsonFormatException($"The property tree is nested deeper than {Json.MaxDepth} levels and cannot be read.");
        }

        try
        {
            return Read(type, propertyTree, args);
        }
        finally
        {
            // Runs on exceptions too, so sibling subtrees are counted from the same level and
            // reused arguments start at the right depth.
            args.depth--;
        }
    }

    private static object? Read(Type? type, PropertyTree? propertyTree, DeserializationArgs args)
    {
        if (propertyTree is null)
        {
            Exceptions.Throw(new ArgumentException("Property tree cannot be null", nameof(propertyTree)));
            return null;
        }

        // Only a non-empty tag counts. If it resolves to no type, tagged is null and the declared
        // type is used.
        if (propertyTree.PropertiesOrNull is { } leaves && leaves.TryGetValue(JsonSerializer.EncodedTypeKey, out var tag) && !string.IsNullOrEmpty(tag.Value))
        {
            var tagged = ReflectionUtility.GetTypeForTag(tag.Value);
            // A caller asking for a PropertyTree gets the raw tree with its tag still in it, even
            // when the tag names a record.
            if (type == typeof(PropertyTree) && tagged != typeof(PropertyTree))
                return propertyTree;
            if (tagged is not null)
            {
                // A tag is outside text: it may only narrow the declared type, never replace it with an unrelated one.
                if (type is not null && !type.IsAssignableFrom(tagged))
                {
                    Exceptions.Throw(new InvalidCastException(
                        $"Type '{tag.Value}' named by '{JsonSerializer.EncodedTypeKey}' is not assignable to '{type.FullName}' and will not be created."));
                    return null;
                }

                type = tagged;
            }
        }

        if (type is null)
        {
            Exceptions.Throw(new ArgumentException("Type cannot be null when deserializing object", nameof(type)));
            return null;
        }

        // Generic data keeps a plain value as its type tag and its text.
        if (JsonSerializer.IsPlainValue(type) && propertyTree.PropertiesOrNull is { } valueLeaves
            && valueLeaves.TryGetValue(JsonSerializer.EncodedValueKey, out var encodedValue))
        {
            if (!TryParseValueType(type, encodedValue.Value, out var plain, JsonObjectType.String))
                Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", JsonSerializer.EncodedValueKey, encodedValue.Value);
            return plain;
        }

        // Without a declared type the layout decides. Scalars below stay text: {"a":1} gives a
        // dictionary with "a" mapped to the string "1", since no parser matches object.
        if (type == typeof(object))
            return propertyTree.HasSequentialLayout ? ReadArray(typeof(object[]), propertyTree, args) : ReadMap(typeof(Dictionary<string, object>), propertyTree, args);
        // The same instance, not a copy: changes to the result change the input tree.
        if (type == typeof(PropertyTree))
            return propertyTree;
        if (type.IsArray)
            return ReadArray(type, propertyTree, args);
        // Must come before the abstract check, which would otherwise reject IList<int> and its
        // like.
        if (type.IsInterface && ImplementingCollection(type) is { } collection)
            type = collection;
        if (type.IsAbstract || type.IsInterface)
        {
            Exceptions.Throw(new ArgumentException($"Cannot create an instance of the abstract type '{type.FullName}' without a '{JsonSerializer.EncodedTypeKey}' tag."));
            return null;
        }

        var instance = ReflectionUtility.CreateInstance(type)!;
        if (instance is ICustomJsonSerialization custom)
        {
            // A record that converts itself gets the whole tree; the fillers and the
            // IDeserializationCallback call below are skipped for it.
            custom.Deserialize(propertyTree);
            return instance;
        }

        // The instance is held as object, so a struct stays in its box and the fillers' writes
        // reach the returned value. The IDeserializationCallback call comes after the filling, so
        // that it sees the nested objects too.
        if (ReflectionUtility.IsDictionary(type))
            FillMap((IDictionary)instance, type, propertyTree, args);
        else if (ReflectionUtility.IsListOrArray(type))
            FillList((IList)instance, ReflectionUtility.GetArrayTypeElementType(type), propertyTree, args);
        else
            FillRecord(instance, type, propertyTree, args);

        (instance as IDeserializationCallback)?.OnDeserialization(null);
        return instance;
    }

    // Collections are written without a type tag: a field typed by a list or map interface reads into the list or
    // dictionary that implements it.
    private static Type? ImplementingCollection(Type type)
    {
        // Non-generic interfaces such as IList give null, so Read rejects them unless a tag has
        // named a concrete type.
        if (!type.IsGenericType)
            return null;
        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        if (definition == typeof(IEnumerable<>) || definition == typeof(ICollection<>) || definition == typeof(IList<>)
            || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IReadOnlyList<>))
        {
            return typeof(List<>).MakeGenericType(arguments);
        }

        if (definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>))
            return typeof(Dictionary<,>).MakeGenericType(arguments);
        return null;
    }

    /// <summary>
    /// Parses a leaf's text for a field type. <paramref name="value"/> starts as the text; a failed number,
    /// boolean or character parse leaves the type's zero value, a failed enumeration parse the text.
    /// </summary>
    public static bool TryParseValueType(Type type, string? text, out object? value, JsonObjectType jsonObjectType)
    {
        value = text;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // A JSON null and the text "null" both empty a nullable. Other text is parsed as the
            // underlying type, so "5" for int? gives a boxed int 5.
            if (jsonObjectType == JsonObjectType.Null || text == "null")
            {
                value = null;
                return true;
            }

            type = underlying;
        }

        // Strings return before a null text is replaced by an empty one, so null stays null for
        // them.
        if (type == typeof(string))
            return true;
        text ??= "";
        var invariant = CultureInfo.InvariantCulture;
        // Must precede the switch: the type code of an enum is that of its underlying integer, so
        // its names would fail there.
        if (type.IsEnum)
            return TryParseEnum(type, text, ref value);

        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return Parsed(bool.TryParse(text.Trim(), out var flag), flag, out value);
            // Text out of range fails rather than wraps: "300" for a byte gives 0 and false.
            // NumberStyles.Integer allows a sign and surrounding spaces but no decimal point, so
            // "1.5" fails for the integer types.
            case TypeCode.Byte:
                return Parsed(byte.TryParse(text, NumberStyles.Integer, invariant, out var u8), u8, out value);
            case TypeCode.SByte:
                return Parsed(sbyte.TryParse(text, NumberStyles.Integer, invariant, out var s8), s8, out value);
            case TypeCode.Int16:
                return Parsed(short.TryParse(text, NumberStyles.Integer, invariant, out var s16), s16, out value);
            case TypeCode.UInt16:
                return Parsed(ushort.TryParse(text, NumberStyles.Integer, invariant, out var u16), u16, out value);
            case TypeCode.Int32:
                return Parsed(int.TryParse(text, NumberStyles.Integer, invariant, out var s32), s32, out value);
            case TypeCode.UInt32:
                return Parsed(uint.TryParse(text, NumberStyles.Integer, invariant, out var u32), u32, out value);
            case TypeCode.Int64:
                return Parsed(long.TryParse(text, NumberStyles.Integer, invariant, out var s64), s64, out value);
            case TypeCode.UInt64:
                return Parsed(ulong.TryParse(text, NumberStyles.Integer, invariant, out var u64), u64, out value);
            case TypeCode.Single:
                // The invariant culture fixes the decimal point and the comma as group sign on
                // every machine: "1,234.5" gives 1234.5.
                return Parsed(float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, invariant, out var f32), f32, out value);
            case TypeCode.Double:
                return Parsed(double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, invariant, out var f64), f64, out value);
            case TypeCode.Decimal:
                return Parsed(decimal.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, invariant, out var d), d, out value);
            case TypeCode.Char:
                return TryParseChar(text, out value);
            case TypeCode.DateTime:
                // The value is assigned only on success, so a failed date, like a failed TimeSpan
                // below, leaves the text in it.
                if (!DateTime.TryParse(text, invariant, DateTimeStyles.None, out var date))
                    return false;
                value = date;
                return true;
        }

        if (type == typeof(TimeSpan))
        {
            if (!TimeSpan.TryParse(text, invariant, out var span))
                return false;
            value = span;
            return true;
        }

        // No parser fits the type, as with object: scalar kinds keep the text as the value, the
        // others give null.
        switch (jsonObjectType)
        {
            case JsonObjectType.String:
            case JsonObjectType.Number:
            case JsonObjectType.Boolean:
                return true;
            case JsonObjectType.Object:
            case JsonObjectType.Array:
            case JsonObjectType.Null:
                value = null;
                return true;
            default:
                throw new ArgumentOutOfRangeException(nameof(jsonObjectType));
        }
    }

    public static object DeserializeFromContainer(Type type, object container) =>
        throw new NotSupportedException("This operation is no longer supported, due to Container being removed");

    /// <summary>
    /// Arguments are evaluated left to right, so TryParse has filled its out variable before it is
    /// passed as parsed. Boxing as T keeps the exact type, so a byte field gets a boxed byte, not
    /// an int.
    /// </summary>
    private static bool Parsed<T>(bool success, T parsed, out object? value)
    {
        value = parsed;
        return success;
    }

    private static bool TryParseChar(string text, [NotNullWhen(true)] out object? value)
    {
        // A single character is taken as itself before it is tried as a code: "7" gives the digit,
        // not code 7, while "65" gives 'A'. Empty text, "-1" and "70000" fail and leave '\0'.
        if (text.Length == 1)
        {
            value = text[0];
            return true;
        }

        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) && code is >= 0 and <= char.MaxValue)
        {
            value = (char)code;
            return true;
        }

        value = '\0';
        return false;
    }

    private static bool TryParseEnum(Type type, string text, ref object? value)
    {
        // Numbers come first and need no named member. Enum.ToObject cuts the value to the
        // underlying type, so 257 for a byte enum becomes 1.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            value = Enum.ToObject(type, number);
            return true;
        }

        // Names are case sensitive and must begin with a letter; Enum.TryParse also takes a
        // comma-separated list of members.
        if (text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse(type, text, ignoreCase: false, out var member))
        {
            value = member;
            return true;
        }

        return false;
    }

    /// <summary>
    /// A leaf that carries no JSON kind counts as a string, so its text is kept where no parser
    /// fits.
    /// </summary>
    private static JsonObjectType KindOf(SmartProperty<string> leaf) => leaf is JsonProperty json ? json.ObjectType : JsonObjectType.String;

    private static object? ParseElement(Type elementType, SmartProperty<string> leaf, string fieldName)
    {
        // A failed parse is logged and the fallback still returned, so a bad element keeps its
        // place in the sequence.
        if (!TryParseValueType(elementType, leaf.Value, out var value, KindOf(leaf)))
            Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", fieldName, leaf.Value);
        return value;
    }

    // A sequential tree is read in index order, so values and objects keep their places.
    private static void FillList(IList list, Type elementType, PropertyTree tree, DeserializationArgs args)
    {
        var number = 0;
        foreach (var (leaf, subTree) in ElementsInOrder(tree))
        {
            list.Add(leaf is not null
                ? ParseElement(elementType, leaf, string.Format(CultureInfo.InvariantCulture, "array[{0}]", number))
                : DeserializeFromPropertyTree(elementType, subTree, args));
            number++;
        }
    }

    private static IEnumerable<(SmartProperty<string>? Leaf, PropertyTree? Tree)> ElementsInOrder(PropertyTree tree)
    {
        // Values and subtrees sit in two maps, so their common order is rebuilt from the keys.
        // [1,{},3] has leaves "0" and "2" and a tree "1": count is 3, and the loop yields leaf,
        // tree, leaf. HasAllIndexes has found each key in one of the maps, so a key that is no
        // leaf must be a tree.
        var leaves = tree.PropertiesOrNull;
        var trees = tree.PropertyTreesOrNull;
        var count = tree.PropertyCount + tree.PropertyTreeCount;
        if (tree.HasSequentialLayout && HasAllIndexes(tree, count))
        {
            for (var i = 0; i < count; i++)
            {
                var key = IndexKeys.Get(i);
                if (leaves is not null && leaves.TryGetValue(key, out var leaf))
                    yield return (leaf, null);
                else
                    yield return (null, trees![key]);
            }

            yield break;
        }

        // Without a full run of indexes, as when an object is read into a list, the keys are
        // ignored and leaves come before subtrees, whatever their order in the text.
        if (leaves is not null)
        {
            foreach (var leaf in leaves.Values)
                yield return (leaf, null);
        }

        if (trees is not null)
        {
            foreach (var subTree in trees.Values)
                yield return (null, subTree);
        }
    }

    private static bool HasAllIndexes(PropertyTree tree, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var key = IndexKeys.Get(i);
            if (!(tree.PropertiesOrNull?.ContainsKey(key) ?? false) && !(tree.PropertyTreesOrNull?.ContainsKey(key) ?? false))
                return false;
        }

        return true;
    }

    private static object ReadMap(Type type, PropertyTree tree, DeserializationArgs args)
    {
        var map = (IDictionary)ReflectionUtility.CreateInstance(type)!;
        FillMap(map, type, tree, args);
        return map;
    }

    private static void FillMap(IDictionary map, Type type, PropertyTree tree, DeserializationArgs args)
    {
        // The type is taken to carry its key and value types as its first two generic arguments.
        var arguments = type.GetGenericArguments();
        var keyType = arguments[0];
        var valueType = arguments[1];
        if (tree.PropertiesOrNull is { } leaves)
        {
            foreach (var (key, leaf) in leaves)
            {
                // Different texts can parse to one key, such as "1" and "01" for int; the Add of a
                // Dictionary then raises ArgumentException instead of overwriting.
                if (TryParseKey(keyType, key, out var mapKey))
                    map.Add(mapKey, ParseElement(valueType, leaf, "value"));
            }
        }

        if (tree.PropertyTreesOrNull is { } trees)
        {
            foreach (var (key, subTree) in trees)
            {
                if (TryParseKey(keyType, key, out var mapKey))
                    map.Add(mapKey, DeserializeFromPropertyTree(valueType, subTree, args));
            }
        }
    }

    // A key that does not parse costs its entry: the parser's fallback (0 for a number) would stand for another key.
    private static bool TryParseKey(Type keyType, string key, out object mapKey)
    {
        var parsed = TryParseValueType(keyType, key, out var value, JsonObjectType.String);
        mapKey = value!;
        if (!parsed)
            Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", "key", key);
        return parsed;
    }

    private static Array? ReadArray(Type type, PropertyTree tree, DeserializationArgs args)
    {
        var elementType = type.GetElementType();
        if (elementType is null)
        {
            Log.WarningFormat("Could not fetch array element type from array of type {0}", type.FullName);
            return null;
        }

        var lengths = new List<int>();
        // One length is enough here: the inner arrays of int[][] are read as elements of their own
        // and may differ in length.
        if (elementType.IsArray || type.GetArrayRank() == 1)
        {
            lengths.Add(tree.PropertyCount + tree.PropertyTreeCount);
        }
        else
        {
            // Each further length comes from the first subtree of the level above:
            // [[1,2,3],[4,5,6]] as int[,] gives 2 and 3. Later rows do not affect the size.
            for (var level = tree; level is not null && lengths.Count < type.GetArrayRank(); level = FirstSequentialSubTree(level))
                lengths.Add(level.PropertyCount + level.PropertyTreeCount);
            // The number of lengths sets the rank of the new array. An empty [] as int[,] gets one
            // 0 from the loop and one here, which makes it 0 by 0.
            while (lengths.Count < type.GetArrayRank())
                lengths.Add(0);
        }

        var array = Array.CreateInstance(elementType, lengths.ToArray());
        if (array.Rank == 1)
        {
            var index = 0;
            foreach (var (leaf, subTree) in ElementsInOrder(tree))
                array.SetValue(leaf is not null ? ParseElement(elementType, leaf, "") : DeserializeFromPropertyTree(elementType, subTree, args), index++);
            return array;
        }

        FillDimension(array, elementType, tree, 0, new int[array.Rank], args);
        return array;
    }

    private static PropertyTree? FirstSequentialSubTree(PropertyTree tree)
    {
        var trees = tree.PropertyTreesOrNull;
        if (trees is null || trees.Count == 0)
            return null;
        var first = trees.GetAt(0).Value;
        return first.HasSequentialLayout ? first : null;
    }

    private static void FillDimension(Array array, Type elementType, PropertyTree tree, int dimension, int[] indices, DeserializationArgs args)
    {
        // The bounds come from the array, not the tree: members beyond them are skipped, and
        // missing ones keep the default value. The recursion shares one indices array, where each
        // level writes only its own slot. In [[1,2,3],[4,5,6]] the 6 lies under key "1", then "2",
        // and is stored at indices 1, 2.
        for (var i = 0; i < array.GetLength(dimension); i++)
        {
            indices[dimension] = i;
            var key = IndexKeys.Get(i);
            if (dimension < array.Rank - 1)
            {
                if (tree.PropertyTreesOrNull is { } trees && trees.TryGetValue(key, out var row))
                    FillDimension(array, elementType, row, dimension + 1, indices, args);
                continue;
            }

            if (tree.PropertiesOrNull is { } leaves && leaves.TryGetValue(key, out var leaf))
                array.SetValue(ParseElement(elementType, leaf, ""), indices);
            else if (tree.PropertyTreesOrNull is { } elementTrees && elementTrees.TryGetValue(key, out var elementTree))
                array.SetValue(DeserializeFromPropertyTree(elementType, elementTree, args), indices);
        }
    }

    private static void FillRecord(object instance, Type type, PropertyTree tree, DeserializationArgs args)
    {
        var fields = FieldsOf(type, args);
        if (tree.PropertiesOrNull is { } leaves)
        {
            foreach (var (key, leaf) in leaves)
            {
                // A key that matches no field is skipped without a log entry, and a field without
                // a key keeps what the constructor gave it.
                var field = FindField(fields, key);
                if (field is not null)
                    SetField(instance, field, leaf, args);
            }
        }

        if (tree.PropertyTreesOrNull is { } trees)
        {
            foreach (var (key, subTree) in trees)
            {
                var field = FindField(fields, key);
                if (field is not null)
                    field.SetValue(instance, DeserializeFromPropertyTree(field.FieldType, subTree, args));
            }
        }
    }

    private static void SetField(object instance, FieldInfo field, SmartProperty<string> leaf, DeserializationArgs args)
    {
        var text = leaf.Value;
        // Under the default treatment the text "null" resets the field whatever the leaf's kind,
        // so a quoted "null" counts too. Otherwise a string field keeps the text, a nullable
        // becomes null, and an int logs a failure and gets 0. List elements and map values do not
        // pass through here.
        if (args.stringNullTreatment == StringNullTreatment.Default && text == "null")
        {
            field.SetValue(instance, ReflectionUtility.GetDefaultValue(field.FieldType));
            return;
        }

        if (!TryParseValueType(field.FieldType, text, out var value, KindOf(leaf)))
            Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", field.Name, text);
        field.SetValue(instance, value);
    }

    private static List<FieldInfo> FieldsOf(Type type, DeserializationArgs args)
    {
        // The field list is built once per type and args: a thousand records of one type share it,
        // so it must not be changed.
        if (!args.fieldCache.TryGetValue(type, out var fields))
        {
            fields = JsonUtility.GetSerializableFields(type, null);
            args.fieldCache[type] = fields;
        }

        return fields;
    }

    private static FieldInfo? FindField(List<FieldInfo> fields, string key)
    {
        // Names are searched before aliases, so an alias cannot take a key that is another field's
        // name: with a field a aliased "b" beside a field b, key "b" goes to b. Both comparisons
        // are case sensitive.
        foreach (var field in fields)
        {
            if (field.Name == key)
                return field;
        }

        foreach (var field in fields)
        {
            if (field.GetCustomAttribute<SerializeToJsonAsAttribute>(false)?.Alias == key)
                return field;
        }

        return null;
    }
}
