using System.Reflection;

namespace Engine;

/// <summary>
/// Copies an object tree made without a template: names, tags, layers, activity, local placement and components
/// field by field. Fields that point at an object or component inside the original tree are pointed at its copy;
/// everything else (lists included) is shared with the original.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = new();

    internal static GameObject Clone(GameObject original, Transform? parent)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Original, Component Copy)>();
        Lifecycle.BeginBatch();
        try
        {
            var root = CopyTree(original, parent, map, copies);
            foreach (var (source, copy) in copies) Remap(source, copy, map);
            return root;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    private static GameObject CopyTree(GameObject original, Transform? parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> copies)
    {
        var copy = new GameObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        if (!original.ActiveSelf) copy.SetActive(false);
        copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        foreach (var component in original.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var clone = copy.AttachCopy(component);
            map[component] = clone;
            copies.Add((component, clone));
        }
        var children = original.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (!children[i].IsDestroyed) CopyTree(children[i].GameObject, copy.Transform, map, copies);
        return copy;
    }

    private static void Remap(Component source, Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            if (field.GetValue(source) is EngineObject target && map.TryGetValue(target, out var replacement))
                field.SetValue(copy, replacement);
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (FieldsByType.TryGetValue(type, out var fields)) return fields;
        var found = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(EngineObject).IsAssignableFrom(field.FieldType)) found.Add(field);
        }
        fields = found.ToArray();
        FieldsByType[type] = fields;
        return fields;
    }
}
