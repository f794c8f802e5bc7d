/*
 * Keeps text leaves and sub-trees in two maps and resolves "/"-separated paths by walking from
 * tree to tree. A tree made from parsed JSON starts with a reference to its level only; access to
 * either map goes through Load, which fills both together under the gate of the parsed text.
 * Adding checks the other map first, so that a key does not end up in both, and a successful add
 * or remove then raises ObjectChanged. Update merges a patch with these same methods, holds this
 * tree's notifications back meanwhile, and afterwards raises the leaf events and a single
 * ObjectChanged.
 */
using Vantrel.Serialization;

namespace Vantrel;

/// <summary>
/// A tree of text leaves and named sub-trees addressed by "/"-separated paths: the data model of
/// the configuration and of JSON text. Within one tree a key names a leaf or a sub-tree, never both.
/// </summary>
public class PropertyTree
{
    public const char ConfigTreeSeparatorChar = '/';

    /// <summary>
    /// Either map may be null, which means the same as empty; the public getters create it, the
    /// internal views do not.
    /// </summary>
    private PropertyMap<SmartProperty<string>>? properties;
    private PropertyMap<PropertyTree>? propertyTrees;
    /// <summary>
    /// True only while Update merges into this tree. It silences NotifyChange here, not in the
    /// sub-trees.
    /// </summary>
    private bool disableEvents;

    // A tree read from JSON keeps its level of the parsed text until it is first read.
    private JsonLevels? pendingLevels;
    /// <summary>
    /// Meaningful only while pendingLevels is set; it is not reset after the fill.
    /// </summary>
    private int pendingLevel;

    public PropertyTree()
    {
    }

    internal PropertyTree(JsonLevels levels, int level, bool sequential)
    {
        pendingLevels = levels;
        pendingLevel = level;
        // Set at once, so the layout can be asked for without filling the maps.
        HasSequentialLayout = sequential;
    }

    /// <summary>Raised after a change of this tree (sub-trees raise their own).</summary>
    public event Action? ObjectChanged;

    /// <summary>The tree stands for a JSON array keyed "0", "1", ...</summary>
    public bool HasSequentialLayout { get; set; }

    public PropertyMap<SmartProperty<string>> Properties
    {
        get
        {
            Load();
            return properties ??= new PropertyMap<SmartProperty<string>>();
        }

        protected set
        {
            // The pending level is filled first; otherwise a later first read would overwrite the
            // map assigned here.
            Load();
            properties = value;
        }
    }

    public PropertyMap<PropertyTree> PropertyTrees
    {
        get
        {
            Load();
            return propertyTrees ??= new PropertyMap<PropertyTree>();
        }

        protected set
        {
            Load();
            propertyTrees = value;
        }
    }

    public object Containers
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    /// <summary>
    /// Counts and the views below fill a pending level but allocate no map for a tree that has
    /// none.
    /// </summary>
    internal int PropertyCount => LoadedProperties?.Count ?? 0;

    internal int PropertyTreeCount => LoadedTrees?.Count ?? 0;

    internal PropertyMap<SmartProperty<string>>? PropertiesOrNull => LoadedProperties;

    internal PropertyMap<PropertyTree>? PropertyTreesOrNull => LoadedTrees;

    private PropertyMap<SmartProperty<string>>? LoadedProperties
    {
        get
        {
            Load();
            return properties;
        }
    }

    private PropertyMap<PropertyTree>? LoadedTrees
    {
        get
        {
            Load();
            return propertyTrees;
        }
    }

    /// <summary>
    /// Walks one segment at a time: "a/b/c" goes through sub-trees a and b and then looks for leaf
    /// c. Unlike GetProperty, it does not try a key that itself holds "/".
    /// </summary>
    public bool ContainsPropertyKey(string path)
    {
        var tree = this;
        var rest = path;
        int separator;
        while ((separator = rest.IndexOf(ConfigTreeSeparatorChar, StringComparison.Ordinal)) >= 0)
        {
            tree = tree.GetPropertyTree(rest[..separator]);
            if (tree is null)
                return false;
            rest = rest[(separator + 1)..];
        }

        return tree.LoadedProperties is { } leaves && leaves.ContainsKey(rest);
    }

    public bool ContainsPropertyTreeKey(string path)
    {
        var tree = this;
        var rest = path;
        while (true)
        {
            // A tree without sub-trees ends the walk here, whatever is left of the path.
            if (tree.LoadedTrees is not { Count: > 0 } trees)
                return false;
            var separator = rest.IndexOf(ConfigTreeSeparatorChar, StringComparison.Ordinal);
            if (separator < 0)
                return trees.ContainsKey(rest);
            tree = tree.GetPropertyTree(rest[..separator]);
            if (tree is null)
                return false;
            rest = rest[(separator + 1)..];
        }
    }

    public bool ContainsKey(string path) => ContainsPropertyKey(path) || ContainsPropertyTreeKey(path);

    /// <summary>The leaf at the path; a key holding "/" is first looked up literally.</summary>
    public SmartProperty<string>? GetProperty(string path)
    {
        if (LoadedProperties is { } leaves && leaves.TryGetValue(path, out var property))
            return property;
        var separator = path.IndexOf(ConfigTreeSeparatorChar, StringComparison.Ordinal);
        if (separator < 0)
            return null;
        // Only the first segment is split off, and the rest is again tried literally one level
        // down: "a/b/c" finds a leaf keyed "b/c" inside a before it looks for a sub-tree b. A
        // missing head gives null without a log entry.
        return LoadedTrees is { } trees && trees.TryGetValue(path[..separator], out var head)
            ? head.GetProperty(path[(separator + 1)..])
            : null;
    }

    /// <summary>The leaf at the path, created with <paramref name="defaultValue"/> (and every missing sub-tree) when missing.</summary>
    public SmartProperty<string> GetProperty(string path, string? defaultValue)
    {
        // An existing leaf is returned as it is; the default value does not touch it.
        if (LoadedProperties is { } leaves && leaves.TryGetValue(path, out var property))
            return property;
        var separator = path.IndexOf(ConfigTreeSeparatorChar, StringComparison.Ordinal);
        if (separator < 0)
        {
            var created = new SmartProperty<string>(defaultValue!);
            AddProperty(path, created);
            return created;
        }

        var head = path[..separator];
        var subTree = GetPropertyTree(head);
        if (subTree is null)
        {
            // The new sub-tree is attached before it is filled, so listeners of this tree are told
            // while it is still empty. For "x/y" on an empty tree, x is added here and the
            // recursive call then adds leaf y to x.
            subTree = new PropertyTree();
            AddPropertyTree(head, subTree);
        }

        return subTree.GetProperty(path[(separator + 1)..], defaultValue);
    }

    public PropertyTree? GetPropertyTree(string path)
    {
        // The whole text is tried as a key first, then split at its first separator.
        if (LoadedTrees is { } trees && trees.TryGetValue(path, out var tree))
            return tree;
        var separator = path.IndexOf(ConfigTreeSeparatorChar, StringComparison.Ordinal);
        if (separator < 0)
            return null;
        var head = GetPropertyTree(path[..separator]);
        if (head is null)
        {
            // Logged only when a segment before the last is missing: for "a/b", a missing a is
            // logged, while a missing b under an existing a just gives null.
            Log.Warning($"Requested path {path} cannot be resolved in property tree ");
            return null;
        }

        return head.GetPropertyTree(path[(separator + 1)..]);
    }

    public SmartProperty<string>? AddProperty(string key, string? value) => AddProperty(key, new SmartProperty<string>(value!));

    public SmartProperty<string>? AddProperty(string key, SmartProperty<string> property)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return null;
        }

        // Sub-trees are checked before the leaf is stored, so a key that names one never reaches
        // TryAdd. If Exceptions.Throw returns, the caller gets null and no entry has been added.
        if (ContainsPropertyTreeKey(key) || !Properties.TryAdd(key, property))
        {
            Exceptions.Throw(DuplicatePropertyError(key));
            return null;
        }

        NotifyChange();
        return property;
    }

    public SmartProperty<string>? AddOrUpdateProperty(string path, string? value)
    {
        var existing = GetProperty(path);
        // A path that is not found is added whole, as one key of this tree, without creating
        // sub-trees; GetProperty finds it again through its literal look-up.
        if (existing is null)
            return AddProperty(path, value);
        existing.Value = value!;
        // Raised by this tree even when the path led to a leaf inside a sub-tree, and also when
        // the new text equals the old.
        NotifyChange();
        return existing;
    }

    public bool RemoveProperty(string key)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return false;
        }

        // The key is taken literally and not walked as a path; a missing key returns false and
        // raises nothing.
        if (LoadedProperties is not { } leaves || !leaves.Remove(key))
            return false;
        NotifyChange();
        return true;
    }

    public bool AddPropertyTree(string key, PropertyTree tree)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return false;
        }

        // Mirror of AddProperty: leaves are checked first. The tree is stored by reference, so
        // later changes to it show here.
        if (ContainsPropertyKey(key) || !PropertyTrees.TryAdd(key, tree))
        {
            Exceptions.Throw(DuplicateTreeError(key));
            return false;
        }

        NotifyChange();
        return true;
    }

    public bool RemovePropertyTree(string key)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return false;
        }

        if (LoadedTrees is not { } trees || !trees.Remove(key))
            return false;
        NotifyChange();
        return true;
    }

    /// <summary>
    /// Merges <paramref name="patch"/> into this tree: adds keys, replaces values, replaces a sub-tree by a
    /// "null" leaf. The patch's objects move into this tree, so the patch is not to be used afterwards.
    /// </summary>
    public virtual void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        // Holds back the notifications of the adds and removes below, so listeners of this tree
        // hear of the merge once.
        disableEvents = true;
        List<(SmartProperty<string> Property, string Previous)>? changed = null;
        try
        {
            if (patch.LoadedTrees is { } patchTrees)
            {
                foreach (var (key, patchTree) in patchTrees)
                {
                    var existing = GetPropertyTree(key);
                    if (existing is not null)
                    {
                        // The sub-tree completes its own merge here, events included, while the
                        // remaining keys of this tree are still unmerged.
                        existing.Update(patchTree);
                        continue;
                    }

                    // A patch sub-tree wins over a leaf of the same key; the leaf has to go first,
                    // or AddPropertyTree would refuse the key.
                    if (ContainsPropertyKey(key))
                        RemoveProperty(key);
                    AddPropertyTree(key, patchTree);
                }
            }

            if (patch.LoadedProperties is { } patchLeaves)
            {
                foreach (var (key, patchProperty) in patchLeaves)
                {
                    if (ContainsPropertyTreeKey(key))
                    {
                        // With {"a":{"b":"1"}} here, a patch leaf a of "null" drops the sub-tree
                        // and leaves a leaf a holding "null"; any other text is logged and the
                        // sub-tree stays.
                        if (patchProperty.Value == "null")
                        {
                            RemovePropertyTree(key);
                            AddProperty(key, patchProperty);
                        }
                        else
                        {
                            Log.Warning("The change from PropertyTree to Property is not supported for values other than 'null'!");
                        }

                        continue;
                    }

                    var property = GetProperty(key);
                    if (property is null)
                    {
                        AddProperty(key, patchProperty);
                        continue;
                    }

                    // Read before the update replaces it, because SendUpdateEvent below needs the
                    // old text.
                    var previous = property.Value;
                    if (property.Update(patchProperty.Value))
                        (changed ??= []).Add((property, previous));
                }
            }
        }
        finally
        {
            // Also runs when the merge throws; what was merged by then stays, and the events below
            // are not sent.
            disableEvents = false;
        }

        // Leaf events wait until all keys are merged, so a listener that reads other leaves of
        // this tree sees their new values.
        if (changed is not null)
        {
            foreach (var (property, previous) in changed)
                property.SendUpdateEvent(previous);
        }

        // Called directly, so it is raised once per merge, even for an empty patch.
        OnObjectChanged();
    }

    public virtual void OnObjectChanged() => ObjectChanged?.Invoke();

    /// <summary>
    /// Like the Containers property, the container methods throw for any argument.
    /// </summary>
    public bool ContainsContainerKey(string key) => throw new NotSupportedException();

    public void AddContainer(string key, Container container) => throw new NotSupportedException();

    public bool RemoveContainer(string key) => throw new NotSupportedException();

    public Container GetContainer(string key) => throw new NotSupportedException();

    /// <summary>
    /// Builds the exception without throwing it, so the caller decides how to raise it.
    /// </summary>
    internal static DuplicateKeyException DuplicatePropertyError(string key) =>
        new($"A property with the same key '{key}' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour.");

    internal static DuplicateKeyException DuplicateTreeError(string key) =>
        new($"A property tree with the same key '{key}' already exists in the property tree.");

    private void Load()
    {
        // Once the level is filled this is a single volatile read, and no lock is taken.
        if (Volatile.Read(ref pendingLevels) is { } levels)
            Fill(levels);
    }

    private void Fill(JsonLevels levels)
    {
        lock (levels.Gate)
        {
            // Another thread may have filled the tree while this one waited for the gate.
            if (pendingLevels is null)
                return;
            levels.Fill(pendingLevel, out properties, out propertyTrees);
            // Cleared last: a thread that reads null without the lock is then sure to see both
            // maps. If the fill throws, the level stays pending and the next access tries again.
            Volatile.Write(ref pendingLevels, null);
        }
    }

    private void NotifyChange()
    {
        if (!disableEvents)
            OnObjectChanged();
    }
}
