/*
 * Copies the marked fields of a live object graph into a provider's generic data.
 * FillGenericDataForObject walks the graph field by field, carrying the path in
 * JsonSerializationArgs and the objects already met in a set, and hands marked fields to
 * StoreGenericData, which replaces the entry with the result of ToGenericData. The walk shares
 * FieldsOf and GoDeeper with the JSON writer, so entries lie under the paths that Write looks up.
 * Write prefers a stored entry to the live value, so the fill has to run again after a marked
 * field changes.
 */
using System.Collections;
using System.Globalization;

namespace Vantrel.Serialization;

public static partial class JsonSerializer
{
    /// <summary>
    /// Stores the value of every <see cref="GenericObjectAttribute"/> field reachable from <paramref name="value"/>
    /// in the provider's generic data under the field's path: records with their type tag, plain values as a
    /// tag with "core_InstanceValue", an absent value by removing what was stored.
    /// </summary>
    public static void FillGenericDataForObject(object? value, IGenericDataProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (value is null)
            return;
        var path = new JsonSerializationArgs { dataProvider = provider };
        // The set compares by reference: two equal records are both walked, while a cycle ends at
        // the object it returns to. Reaching a marked field is enough to mark the provider dirty,
        // even if its value is null.
        if (FillGenericData(value, path, new HashSet<object>(ReferenceEqualityComparer.Instance)))
            provider.MarkDirty();
    }

    /// <summary>The generic data form of one value: a tagged tree, or none for an absent value.</summary>
    public static PropertyTree? ToGenericData(object? value)
    {
        if (value is null)
            return null;
        var type = value.GetType();
        if (IsPlainValue(type))
        {
            var tree = new PropertyTree();
            tree.AddProperty(EncodedTypeKey, (SmartProperty<string>)new JsonProperty(TypeTag(type)));
            // PlainValueText keeps up to seven fraction digits of a DateTime, which
            // ObjectValueToString drops: half a second past noon ends in 12:00:00.5 here.
            tree.AddProperty(EncodedValueKey, (SmartProperty<string>)new JsonProperty(PlainValueText(value)));
            return tree;
        }

        var args = new JsonSerializationArgs { builder = StringBuilderPool.Rent() };
        // Without a data provider the live value is written, not an entry stored earlier. The true
        // asks for a type tag, which only WriteObject emits.
        Write(value, null, null, true, args);
        return Json.GetPropertyTreeFromJson(StringBuilderPool.ToStringAndReturn(args.builder));
    }

    internal static bool IsPlainValue(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(DateTime) || type == typeof(TimeSpan);

    // Texts that the scalar parser reads back to the same value; enumerations by number, so flag combinations survive.
    private static string PlainValueText(object value) => value switch
    {
        string text => text,
        Enum => ((IFormattable)System.Convert.ChangeType(value, Enum.GetUnderlyingType(value.GetType()), CultureInfo.InvariantCulture)).ToString(null, CultureInfo.InvariantCulture),
        TimeSpan span => span.ToString("c", CultureInfo.InvariantCulture),
        DateTime date => date.ToString("yyyy-MM-ddTHH:mm:ss.FFFFFFF", CultureInfo.InvariantCulture),
        float number => number.ToString("R", CultureInfo.InvariantCulture),
        double number => number.ToString("R", CultureInfo.InvariantCulture),
        _ => ObjectValueToString(value),
    };

    private static bool FillGenericData(object value, JsonSerializationArgs path, HashSet<object> visited)
    {
        var type = value.GetType();
        // The set is asked last, so plain values, trees and maps are turned away without entering
        // it.
        if (IsPlainValue(type) || value is PropertyTree or IDictionary || !visited.Add(value))
            return false;
        var changed = false;
        if (value is IList list)
        {
            // The single-index access below throws on an array of several dimensions.
            if (value is Array { Rank: > 1 })
                return false;
            for (var i = 0; i < list.Count; i++)
            {
                // Null elements are skipped but still counted, so the index in the path stays the
                // element's position.
                if (list[i] is { } element)
                    changed |= FillGenericData(element, path.GoDeeper(i), visited);
            }

            return changed;
        }

        if (value is IEnumerable)
            return false;
        foreach (var field in FieldsOf(type, null))
        {
            var fieldPath = path.GoDeeper(field);
            var fieldValue = field.GetValue(value);
            if (field.IsDefined(typeof(GenericObjectAttribute), false))
            {
                StoreGenericData(path.dataProvider!, fieldPath.currentPath, fieldValue);
                changed = true;
            }
            else if (fieldValue is not null)
            {
                changed |= FillGenericData(fieldValue, fieldPath, visited);
            }
        }

        return changed;
    }

    private static void StoreGenericData(IGenericDataProvider provider, string path, object? value)
    {
        // The path must contain a separator. If that were '/', "/a/b" would give parent "/a" and
        // key "b", and "/a" an empty parent, meaning the root of the generic data.
        var separator = path.LastIndexOf(PropertyTree.ConfigTreeSeparatorChar);
        var parentPath = path[..separator];
        var key = path[(separator + 1)..];
        var parent = parentPath.Length == 0 ? provider.GenericData : provider.GetOrCreateGenericData(parentPath);
        // The key may be held as a tree or as a property, so both are cleared before adding; for a
        // null value nothing is added back.
        parent.RemovePropertyTree(key);
        parent.RemoveProperty(key);
        if (ToGenericData(value) is { } data)
            parent.AddPropertyTree(key, data);
    }
}
