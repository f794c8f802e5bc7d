/*
 * Carries a parsed patch into live objects by reflection, so code already holding a reference sees
 * the new values. UpdateContents picks the sequence, map or field routine by the object's type,
 * and these call it again for nested objects, so the recursion follows the shape of the patch.
 * Plain values and empty places are parsed or deserialized and then assigned whole. Each entry is
 * written through UpdateEntry, which logs the listed failures and lets the rest proceed. The reset
 * methods instead copy values from a newly created instance, and FindField is the shared rule for
 * turning a key into a field.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using Vantrel.Serialization;
using Vantrel.Utility;

namespace Vantrel;

/// <summary>Writes a configuration patch into records already handed out, field by field, in place.</summary>
internal static class RecordUpdater
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static void UpdateContents(object record, PropertyTree patch)
    {
        // A refusal covers everything below this record too, since the descent stops here.
        if (record is IExternalUpdateController { WantsExternalUpdates: false })
            return;
        var type = record.GetType();
        if (IsPlainValue(type))
            return;
        bool updated;
        // Arrays and lists are addressed by index, maps by key and other objects by field name, so
        // the collection tests must come before the field routine.
        if (type.IsArray || record is IList)
            updated = UpdateSequence(record, patch);
        else if (record is IDictionary map)
            updated = UpdateMap(map, type, patch);
        else
            updated = UpdateFields(record, type, patch);
        // Nested records have been notified by now, so an owner hears last. An entry that failed
        // and was logged does not hold the notice back.
        if (updated)
            (record as IExternalUpdateNotifier)?.UpdatedExternally();
    }

    /// <summary>Every field back to the value a new record of the type has; false when no such record can be made.</summary>
    public static bool ResetAll(object record)
    {
        var type = record.GetType();
        if (CreateDefault(type) is not { } defaults)
            return false;
        // Objects held by the new instance are handed over, not cloned; the instance itself is
        // then dropped.
        foreach (var field in ReflectionUtility.GetAllFieldsForType(type))
        {
            // Delegate fields are skipped so that event subscribers survive a reset; read-only
            // fields keep what the constructor gave them.
            if (!field.IsInitOnly && !typeof(Delegate).IsAssignableFrom(field.FieldType))
                field.SetValue(record, field.GetValue(defaults));
        }

        return true;
    }

    /// <summary>The field at a "/"-separated path of nested records back to its type's default.</summary>
    public static bool ResetPath(object record, string path)
    {
        // For "a/b" the first pass moves the target to the object in field a, and the second
        // resets field b on it. Nothing is written before the last segment, so a path that fails
        // leaves the record unchanged.
        var target = record;
        var segments = path.Split(PropertyTree.ConfigTreeSeparatorChar);
        for (var i = 0; i < segments.Length; i++)
        {
            var field = FindField(target.GetType(), segments[i]);
            if (field is null)
                return false;
            if (i < segments.Length - 1)
            {
                // The path can pass only through nested records: a null, a plain value or a
                // collection ends it.
                if (field.GetValue(target) is not { } nested || IsPlainValue(nested.GetType()) || nested is IEnumerable and not string)
                    return false;
                target = nested;
                continue;
            }

            // The default comes from a new instance of the object that directly holds the field,
            // not from what the outermost record would put there.
            if (CreateDefault(target.GetType()) is not { } defaults)
                return false;
            field.SetValue(target, field.GetValue(defaults));
        }

        return true;
    }

    private static object? CreateDefault(Type type)
    {
        try
        {
            return ReflectionUtility.CreateInstance(type);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            return null;
        }
    }

    private static bool UpdateFields(object record, Type type, PropertyTree patch)
    {
        // A type key among the leaves ends the update before any field is written, yet the result
        // still counts as updated.
        if (patch.PropertiesOrNull is { } tags && tags.ContainsKey(JsonSerializer.EncodedTypeKey))
            return true;
        if (patch.PropertyTreesOrNull is { } trees)
        {
            foreach (var (key, subTree) in trees)
            {
                var field = FindField(type, key);
                if (field is null)
                {
                    ReportMissingField(key, type);
                    continue;
                }

                UpdateEntry(key, type, () =>
                {
                    // An existing nested object is kept and updated, which preserves references to
                    // it; a null or plain value is replaced by one built from the declared field
                    // type.
                    if (field.GetValue(record) is { } nested && !IsPlainValue(nested.GetType()))
                        UpdateContents(nested, subTree);
                    else
                        field.SetValue(record, Json.DeserializeFromPropertyTree(field.FieldType, subTree));
                });
            }
        }

        if (patch.PropertiesOrNull is { } leaves)
        {
            foreach (var (key, leaf) in leaves)
            {
                var field = FindField(type, key);
                if (field is null)
                {
                    ReportMissingField(key, type);
                    continue;
                }

                // Parsing happens inside the callback, so a conversion that throws is logged for
                // this key alone.
                UpdateEntry(key, type, () => field.SetValue(record, ParseLeaf(field.FieldType, leaf)));
            }
        }

        return true;
    }

    private static bool UpdateSequence(object record, PropertyTree patch)
    {
        var type = record.GetType();
        Type elementType;
        // Arrays also implement IList, so they are tested first; their element type does not come
        // from generic arguments.
        if (type.IsArray)
        {
            elementType = type.GetElementType()!;
        }
        else if (record is IList && type.IsGenericType)
        {
            elementType = type.GetGenericArguments()[0];
        }
        else
        {
            ConfigLog.Error(type.IsArray ? "Can't parse target sequential object to Array!" : "Can't parse target sequential object to IList!");
            return false;
        }

        var list = (IList)record;
        // The length needed is the highest index plus one: keys "0" and "4" give 5. Keys that are
        // not integers are ignored.
        var needed = 0;
        foreach (var key in Keys(patch))
        {
            if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) && index + 1 > needed)
                needed = index + 1;
        }

        if (needed > list.Count)
        {
            // An array cannot grow in place, so one index past its end rejects the whole patch
            // before any element is written.
            if (type.IsArray)
            {
                ConfigLog.Error("Dynamic expansion of arrays is not supported through reflection. Array will not be updated!");
                return false;
            }

            // With two elements and five needed, three defaults are appended first, so the writes
            // below find their index whatever the key order.
            while (list.Count < needed)
                list.Add(ReflectionUtility.GetDefaultValue(elementType));
        }

        if (patch.PropertyTreesOrNull is { } trees)
        {
            foreach (var (key, subTree) in trees)
            {
                if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
                    continue;
                UpdateEntry(key, type, () =>
                {
                    if (list[index] is { } element && !IsPlainValue(element.GetType()))
                        UpdateContents(element, subTree);
                    else
                        list[index] = Json.DeserializeFromPropertyTree(elementType, subTree);
                });
            }
        }

        if (patch.PropertiesOrNull is { } leaves)
        {
            foreach (var (key, leaf) in leaves)
            {
                if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
                    UpdateEntry(key, type, () => list[index] = ParseLeaf(elementType, leaf));
            }
        }

        return true;
    }

    private static bool UpdateMap(IDictionary map, Type type, PropertyTree patch)
    {
        // The arguments are those of the runtime type itself, so a non-generic class derived from
        // a dictionary is turned away here.
        var arguments = type.IsGenericType ? type.GetGenericArguments() : [];
        if (arguments.Length != 2)
        {
            ConfigLog.Error($"Couldn't cast the object of type <{type}> to dictionary");
            return false;
        }

        var keyType = arguments[0];
        if (keyType != typeof(string) && !keyType.IsEnum && !keyType.IsPrimitive)
        {
            ConfigLog.Error($"Can't update contents in dictionary of type <{type}>. The key needs to be a string, enum, or a primitive");
            return false;
        }

        if (patch.PropertyTreesOrNull is { } trees)
        {
            foreach (var (text, subTree) in trees)
            {
                // Only entries already in the map are updated; an unknown or unparsable key is
                // passed over without a log line.
                if (!TryParseKey(keyType, text, out var key) || !map.Contains(key))
                    continue;
                UpdateEntry(text, type, () =>
                {
                    if (map[key] is { } stored && !IsPlainValue(stored.GetType()))
                        UpdateContents(stored, subTree);
                    else
                        map[key] = Json.DeserializeFromPropertyTree(arguments[1], subTree);
                });
            }
        }

        if (patch.PropertiesOrNull is { } leaves)
        {
            foreach (var (text, leaf) in leaves)
            {
                if (TryParseKey(keyType, text, out var key) && map.Contains(key))
                    UpdateEntry(text, type, () => map[key] = ParseLeaf(arguments[1], leaf));
            }
        }

        return true;
    }

    // A value of the wrong shape for its place is reported; the other keys of the patch are still updated.
    private static void UpdateEntry(string key, Type owner, Action update)
    {
        try
        {
            update();
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException or InvalidOperationException
                                      or MissingMethodException or MemberAccessException or NotSupportedException or TargetInvocationException or InvalidJsonFormatException)
        {
            ConfigLog.Error($"Could not update `{key}` of object of type <{owner.FullName}>:\n{e.Message}");
        }
    }

    private static object? ParseLeaf(Type type, SmartProperty<string> leaf)
    {
        // The text null, in any letter case, clears a reference type, strings included; value
        // types go on to the parser.
        if (!type.IsValueType && string.Equals(leaf.Value, "null", StringComparison.OrdinalIgnoreCase))
            return null;
        var kind = leaf is JsonProperty json ? json.ObjectType : JsonObjectType.String;
        JsonDeserializer.TryParseValueType(type, leaf.Value, out var value, kind);
        return value;
    }

    private static bool TryParseKey(Type keyType, string text, [NotNullWhen(true)] out object? key)
    {
        key = null;
        if (!JsonDeserializer.TryParseValueType(keyType, text, out var parsed, JsonObjectType.String) || parsed is null)
            return false;
        key = parsed;
        return true;
    }

    /// <summary>
    /// Yields leaf keys, then sub-tree keys, lazily, so the patch must not be changed during the
    /// enumeration. ConfigPatchCheck uses it as well.
    /// </summary>
    internal static IEnumerable<string> Keys(PropertyTree patch)
    {
        if (patch.PropertiesOrNull is { } leaves)
        {
            foreach (var (key, _) in leaves)
                yield return key;
        }

        if (patch.PropertyTreesOrNull is { } trees)
        {
            foreach (var (key, _) in trees)
                yield return key;
        }
    }

    internal static FieldInfo? FindField(Type type, string key)
    {
        // Private fields of a base class are not returned when a derived type is queried, so each
        // level is searched by itself. The most derived field wins when names repeat.
        for (var level = type; level is not null; level = level.BaseType)
        {
            if (level.GetField(key, InstanceFields | BindingFlags.DeclaredOnly) is { } field)
                return field;
        }

        // Aliases are tried only after real names, so a field's own name beats another field's
        // alias. ConfigPatchCheck relies on this same lookup to accept a key.
        foreach (var field in ReflectionUtility.GetAllFieldsForType(type))
        {
            if (field.GetCustomAttribute<SerializeToJsonAsAttribute>(false)?.Alias == key)
                return field;
        }

        return null;
    }

    private static void ReportMissingField(string key, Type type) =>
        ConfigLog.Error($"Could not find field `{key}` for object of type <{type.FullName}>");

    /// <summary>
    /// Structs count as plain because reflection hands out a boxed copy: changes made inside it
    /// would not reach the owner, so they are replaced whole.
    /// </summary>
    private static bool IsPlainValue(Type type) => type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type.IsValueType;
}
