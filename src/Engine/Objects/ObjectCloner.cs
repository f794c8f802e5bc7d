using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies an object tree made without a template: names, tags, layers, activity, local placement and components
/// field by field. Each copied component gets its own arrays, collections, delegates and owned objects (see
/// <see cref="CloneWithOwnerAttribute"/>); references to objects or components inside the original tree point at
/// their copies, wherever they are held. Engine objects outside the tree and other objects (assets, shapes,
/// settings) stay shared. Each value is copied once, so references that loop back end at the copy.
/// </summary>
internal static class ObjectCloner
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Func<object, object> ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly Dictionary<Type, bool> HoldsReferencesByType = new();

    /// <summary>Copies the tree under <paramref name="parent"/>; with <paramref name="active"/> false its root starts inactive, so its creation hooks wait for its first activation.</summary>
    internal static GameObject Clone(GameObject original, Transform? parent, bool active = true)
    {
        var copied = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component Original, Component Copy)>();
        Lifecycle.BeginBatch();
        try
        {
            var root = CopyTree(original, parent, copied, components);
            foreach (var (source, copy) in components) CopyFields(source, copy, copied);
            if (!active) root.SetActive(false);
            return root;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    private static GameObject CopyTree(GameObject original, Transform? parent, Dictionary<object, object> copied,
        List<(Component, Component)> components)
    {
        var copy = new GameObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        copied[original] = copy;
        copied[original.Transform] = copy.Transform;
        if (!original.ActiveSelf) copy.SetActive(false);
        copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        foreach (var component in original.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var clone = copy.AttachCopy(component);
            copied[component] = clone;
            components.Add((component, clone));
        }
        var children = original.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (!children[i].IsDestroyed) CopyTree(children[i].GameObject, copy.Transform, copied, components);
        return copy;
    }

    // The component copy starts as a field-by-field copy; what the engine already replaced there (its own
    // bookkeeping) is left alone, every reference still shared with the original is copied or remapped.
    private static void CopyFields(Component source, Component copy, Dictionary<object, object> copied)
    {
        foreach (var field in FieldsOf(source.GetType(), typeof(Component)))
        {
            if (field.FieldType.IsValueType) continue;
            var value = field.GetValue(copy);
            if (value is null || !ReferenceEquals(value, field.GetValue(source))) continue;
            field.SetValue(copy, CopyValue(value, copied));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> copied)
    {
        if (value is null) return null;
        if (copied.TryGetValue(value, out var done)) return done;
        switch (value)
        {
            case EngineObject or string or Type or MemberInfo:
                return value;
            case Delegate callback:
                return CopyDelegate(callback, copied);
            case Array array:
                return CopyArray(array, copied);
        }
        var type = value.GetType();
        if (type.IsValueType) return HoldsReferences(type) ? CopyFieldsOf(value, copied) : value;
        if (value is IDictionary dictionary && type.IsGenericType) return CopyDictionary(dictionary, type, copied);
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var definition
            && (definition == typeof(HashSet<>) || definition == typeof(SortedSet<>)))
            return CopySet(value, type, copied);
        if (type.Namespace == typeof(List<>).Namespace || type.IsDefined(typeof(CloneWithOwnerAttribute), inherit: false))
        {
            var copy = ShallowCopy(value);
            copied[value] = copy;
            return CopyFieldsOf(copy, copied);
        }
        return value;
    }

    private static object CopyFieldsOf(object target, Dictionary<object, object> copied)
    {
        foreach (var field in FieldsOf(target.GetType(), typeof(object)))
        {
            if (field.FieldType.IsValueType && !HoldsReferences(field.FieldType)) continue;
            field.SetValue(target, CopyValue(field.GetValue(target), copied));
        }
        return target;
    }

    // A delegate bound to a copied object calls the copy instead.
    private static Delegate? CopyDelegate(Delegate callback, Dictionary<object, object> copied)
    {
        Delegate? result = null;
        foreach (var part in callback.GetInvocationList())
        {
            var rebound = part.Target is { } target && copied.TryGetValue(target, out var copy)
                ? Delegate.CreateDelegate(part.GetType(), copy, part.Method)
                : part;
            result = Delegate.Combine(result, rebound);
        }
        copied[callback] = result!;
        return result;
    }

    private static Array CopyArray(Array array, Dictionary<object, object> copied)
    {
        var copy = (Array)array.Clone();
        copied[array] = copy;
        var element = array.GetType().GetElementType()!;
        if (array.Rank != 1 || (element.IsValueType && !HoldsReferences(element)) || element == typeof(string)) return copy;
        for (var i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), copied), i);
        return copy;
    }

    private static object CopyDictionary(IDictionary dictionary, Type type, Dictionary<object, object> copied)
    {
        var comparer = type.GetProperty("Comparer")?.GetValue(dictionary);
        var copy = (IDictionary)(comparer is null ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, comparer)!);
        copied[dictionary] = copy;
        foreach (DictionaryEntry entry in dictionary)
            copy.Add(CopyValue(entry.Key, copied)!, CopyValue(entry.Value, copied));
        return copy;
    }

    private static object CopySet(object set, Type type, Dictionary<object, object> copied)
    {
        var comparer = type.GetProperty("Comparer")!.GetValue(set);
        var copy = Activator.CreateInstance(type, comparer)!;
        copied[set] = copy;
        var add = type.GetMethod("Add")!;
        foreach (var item in (IEnumerable)set) add.Invoke(copy, [CopyValue(item, copied)]);
        return copy;
    }

    private static bool HoldsReferences(Type type)
    {
        if (!type.IsValueType) return true;
        if (type.IsPrimitive || type.IsEnum) return false;
        if (HoldsReferencesByType.TryGetValue(type, out var holds)) return holds;
        // Assumed while looking, so a struct that nests itself through generics cannot recurse for ever.
        HoldsReferencesByType[type] = false;
        holds = FieldsOf(type, typeof(object)).Any(field => HoldsReferences(field.FieldType));
        HoldsReferencesByType[type] = holds;
        return holds;
    }

    private static FieldInfo[] FieldsOf(Type type, Type stopAt)
    {
        if (FieldsByType.TryGetValue(type, out var fields)) return fields;
        var found = new List<FieldInfo>();
        for (var t = type; t is not null && t != stopAt && t != typeof(object); t = t.BaseType)
            found.AddRange(t.GetFields(InstanceFields).Where(field => !field.IsLiteral));
        fields = found.ToArray();
        FieldsByType[type] = fields;
        return fields;
    }
}
