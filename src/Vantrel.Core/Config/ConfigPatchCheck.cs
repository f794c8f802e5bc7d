using Vantrel.Utility;

namespace Vantrel;

/// <summary>
/// Whether a parsed patch can be merged: one object of node objects, each member a field of its node's record type.
/// A patch that fails this is replayed with errors at every start, so it is refused before it is stored.
/// </summary>
internal static class ConfigPatchCheck
{
    /// <summary>What makes the patch unusable, or null when it can be merged.</summary>
    public static string? FindProblem(PropertyTree patch)
    {
        if (patch.HasSequentialLayout || patch.PropertiesOrNull is { Count: > 0 } || patch.PropertyTreesOrNull is not { Count: > 0 } nodes)
            return "it is not an object of configuration nodes";
        var missing = new List<string>();
        var recordTypes = RecordTypesByKey();
        foreach (var (key, node) in nodes)
        {
            if (!recordTypes.TryGetValue(key, out var types))
                missing.Add(key);
            else if (!types.Any(type => typeof(JsonConfigNode).IsAssignableFrom(type)))
                CollectMissingFields(node, types, key, missing);
        }

        return missing.Count == 0 ? null : "fields not found: " + string.Join(", ", missing);
    }

    private static Dictionary<string, List<Type>> RecordTypesByKey()
    {
        var byKey = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(ConfigNode)).Concat(ReflectionUtility.GetInheritingTypes(typeof(JsonConfigNode))))
        {
            if (Config.GetConfigNodeKey(type) is not { Length: > 0 } key)
                continue;
            if (!byKey.TryGetValue(key, out var types))
                byKey[key] = types = [];
            types.Add(type);
        }

        return byKey;
    }

    // Only the node's own fields: nested parts may be read from the tree by path (the service slots are), not as records.
    private static void CollectMissingFields(PropertyTree node, IReadOnlyList<Type> types, string nodeKey, List<string> missing)
    {
        foreach (var key in RecordUpdater.Keys(node))
        {
            if (!types.Any(type => RecordUpdater.FindField(type, key) is not null))
                missing.Add(nodeKey + PropertyTree.ConfigTreeSeparatorChar + key);
        }
    }
}
