using System.Reflection;
using System.Diagnostics.CodeAnalysis;
using Vantrel.FilteredLogger.Output;
using Vantrel.Serialization;
using Vantrel.Utility;

namespace Vantrel;

/// <summary>
/// The live SDK configuration: a tree whose top-level sub-trees hold the nodes' data by node key. Hands out
/// one shared record per sub-tree and type, and writes merged patches into those records in place.
/// </summary>
public class Config : PropertyTree
{
    private const string NodeKeyConstantName = "ConfigKey";

    // Records live as long as this configuration, so a change made to one in memory is seen by every later caller.
    private readonly Lock cacheGate = new();
    private readonly Dictionary<PropertyTree, object> nodeCache = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, object> defaultCache = new(StringComparer.Ordinal);

    public Config()
    {
    }

    /// <summary>A configuration over a parsed tree, taking over its maps.</summary>
    public Config(PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        Properties = tree.Properties;
        PropertyTrees = tree.PropertyTrees;
        HasSequentialLayout = tree.HasSequentialLayout;
    }

    /// <summary>
    /// The key a node type declares through its <c>ConfigKey</c> constant; for a <see cref="JsonConfigNode"/>
    /// without one, its type name; otherwise none.
    /// </summary>
    public static string? GetConfigNodeKey(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var declared = type.GetField(NodeKeyConstantName, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy);
        if (declared is { IsLiteral: true } && declared.FieldType == typeof(string) && declared.GetRawConstantValue() is string { Length: > 0 } key)
            return key;
        return typeof(JsonConfigNode).IsAssignableFrom(type) ? JsonConfigNode.GetConfigKey(type) : null;
    }

    public T? GetConfigNode<T>() where T : class
    {
        var key = GetConfigNodeKey(typeof(T));
        if (string.IsNullOrEmpty(key))
        {
            ConfigLog.Error($"Unable to retrieve config node key for config node of type '{typeof(T)}'. Please provide config node explicitly for this type.");
            return null;
        }

        return GetConfigNode<T>(key);
    }

    public T? GetConfigNode<T>(string key) where T : class => GetDeserializedPropertyTree<T>(key);

    public T? GetDeserializedPropertyTree<T>(string key) where T : class => GetDeserializedPropertyTree(typeof(T), key) as T;

    public object? GetDeserializedPropertyTree(Type type, string key)
    {
        var tree = GetPropertyTree(key);
        if (tree is null)
            return GetDefaultRecord(type, key);
        try
        {
            // With errors reported rather than raised, a record that cannot be built comes back as none.
            return DeserializePropertyTree(tree, type) ?? GetDefaultRecord(type, key);
        }
        catch (Exception e) when (e is InvalidJsonFormatException or ArgumentException or InvalidCastException or FormatException)
        {
            ConfigLog.Error("Json deserialization exception.\n" + e);
            return GetDefaultRecord(type, key);
        }
        catch (Exception e)
        {
            // Whatever a node type's own code raises, a module still gets its settings.
            ConfigLog.Error($"Error while deserializing config for key {key}:\n{e.GetType().Name}\n{e.Message}\n{e.StackTrace}. Defaulting values");
            return GetDefaultRecord(type, key);
        }
    }

    public T? DeserializePropertyTree<T>(PropertyTree tree) where T : class => DeserializePropertyTree(tree, typeof(T)) as T;

    /// <summary>The cached record built from that very sub-tree object, rebuilt when it is of another type.</summary>
    public object? DeserializePropertyTree(PropertyTree tree, Type type)
    {
        if (TryGetRecord(tree, out var cached))
        {
            if (type.IsInstanceOfType(cached))
                return cached;
            ConfigLog.Error(
                $"Requested property tree as type '{type.FullName}' is incompatible with instance cache (type '{cached.GetType().FullName}'). This error might be caused because an incorrect type or property tree key was selected for getting a deserialized property tree from Config.");
        }

        var record = BuildRecord(type, tree);
        if (record is not null)
        {
            lock (cacheGate)
                nodeCache[tree] = record;
        }

        return record;
    }

    public T? GetDeserializedContainer<T>(string key) where T : class => GetDeserializedPropertyTree<T>(key);

    public object? GetDeserializedContainer(Type type, string key) => GetDeserializedPropertyTree(type, key);

    public T? DeserializeContainer<T>(PropertyTree tree) where T : class => DeserializePropertyTree<T>(tree);

    public object? DeserializeContainer(PropertyTree tree, Type type) => DeserializePropertyTree(tree, type);

    /// <summary>Merges the patch into the tree, then writes it into every live record built from a patched node.</summary>
    public override void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        var targets = new List<(object Record, PropertyTree Patch)>();
        if (patch.PropertyTreesOrNull is { } patchTrees)
        {
            foreach (var (key, patchTree) in patchTrees)
            {
                if (GetPropertyTree(key) is { } existing && TryGetRecord(existing, out var record))
                    targets.Add((record, patchTree));
            }
        }

        // The live update reads the patch, and the merge moves its objects into this tree: read first.
        var updates = targets.Select(t => (t.Record, Copy(t.Patch))).ToList();
        base.Update(patch);
        foreach (var (record, patchTree) in updates)
            RecordUpdater.UpdateContents(record, patchTree);
    }

    /// <summary>
    /// Restores what a stored patch had replaced: leaves marked as never having existed are removed from the
    /// tree and reset to their record type's defaults in live records; everything else merges as a patch.
    /// </summary>
    internal void Restore(PropertyTree restoringPatch)
    {
        var removals = new List<string>();
        CollectRemovals(restoringPatch, "", removals);
        var reset = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var path in removals)
        {
            var separator = path.IndexOf(ConfigTreeSeparatorChar);
            var nodeKey = separator < 0 ? path : path[..separator];
            if (GetPropertyTree(nodeKey) is { } node && TryGetRecord(node, out var record))
            {
                if (separator < 0 ? RecordUpdater.ResetAll(record) : RecordUpdater.ResetPath(record, path[(separator + 1)..]))
                    reset.Add(record);
            }

            RemoveAt(this, path);
        }

        var notifyAfterMerge = new HashSet<object>(ReferenceEqualityComparer.Instance);
        if (restoringPatch.PropertyTreesOrNull is { } trees)
        {
            foreach (var (key, _) in trees)
            {
                if (GetPropertyTree(key) is { } node && TryGetRecord(node, out var record))
                    notifyAfterMerge.Add(record);
            }
        }

        Update(restoringPatch);
        foreach (var record in reset)
        {
            if (!notifyAfterMerge.Contains(record))
                (record as IExternalUpdateNotifier)?.UpdatedExternally();
        }
    }

    /// <summary>Forgets the built records; the defaults made for keys without data stay.</summary>
    public void ClearWeakReferences()
    {
        lock (cacheGate)
            nodeCache.Clear();
    }

    public override void OnObjectChanged()
    {
        base.OnObjectChanged();
        if (!TryGetRecord(this, out var record))
            return;
        (record as IContainerUpdateWatcher)?.OwnerContainerUpdated();
        (record as IPropertyTreeUpdateWatcher)?.OwnerPropertyTreeUpdated();
    }

    internal static PropertyTree Copy(PropertyTree tree)
    {
        var copy = new PropertyTree { HasSequentialLayout = tree.HasSequentialLayout };
        if (tree.PropertiesOrNull is { } leaves)
        {
            foreach (var (key, leaf) in leaves)
                copy.Properties.TryAdd(key, leaf is JsonProperty json ? new JsonProperty(json.Value, json.ObjectType) : new SmartProperty<string>(leaf.Value));
        }

        if (tree.PropertyTreesOrNull is { } trees)
        {
            foreach (var (key, subTree) in trees)
                copy.PropertyTrees.TryAdd(key, Copy(subTree));
        }

        return copy;
    }

    private static object? BuildRecord(Type type, PropertyTree tree) => JsonDeserializer.DeserializeFromPropertyTree(type, tree);

    private static void CollectRemovals(PropertyTree patch, string prefix, List<string> removals)
    {
        if (patch.PropertiesOrNull is { } leaves)
        {
            foreach (var key in leaves.Where(l => l.Value is RemovedProperty).Select(l => l.Key).ToList())
            {
                removals.Add(prefix + key);
                patch.RemoveProperty(key);
            }
        }

        if (patch.PropertyTreesOrNull is { } trees)
        {
            foreach (var (key, subTree) in trees)
                CollectRemovals(subTree, prefix + key + ConfigTreeSeparatorChar, removals);
        }
    }

    private static void RemoveAt(PropertyTree tree, string path)
    {
        var separator = path.IndexOf(ConfigTreeSeparatorChar);
        if (separator >= 0)
        {
            if (tree.GetPropertyTree(path[..separator]) is { } subTree)
                RemoveAt(subTree, path[(separator + 1)..]);
            return;
        }

        if (!tree.RemoveProperty(path))
            tree.RemovePropertyTree(path);
    }

    private bool TryGetRecord(PropertyTree tree, [NotNullWhen(true)] out object? record)
    {
        lock (cacheGate)
            return nodeCache.TryGetValue(tree, out record);
    }

    private object? GetDefaultRecord(Type type, string key)
    {
        lock (cacheGate)
        {
            if (defaultCache.TryGetValue(key, out var cached) && type.IsInstanceOfType(cached))
                return cached;
        }

        ConfigLog.Info($"Could not find property tree data under {key}. Defaulting values!");
        var record = ReflectionUtility.CreateInstance(type);
        if (record is null)
            return null;
        lock (cacheGate)
            defaultCache[key] = record;
        return record;
    }
}
