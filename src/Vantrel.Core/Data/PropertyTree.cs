namespace Vantrel;

/// <summary>
/// A tree of text leaves and named sub-trees addressed by "/"-separated paths: the data model of
/// the configuration and of JSON text. Within one tree a key names a leaf or a sub-tree, never both.
/// </summary>
public class PropertyTree
{
    public const char ConfigTreeSeparatorChar = '/';

    private PropertyMap<SmartProperty<string>>? properties;
    private PropertyMap<PropertyTree>? propertyTrees;
    private bool disableEvents;

    /// <summary>Raised after a change of this tree (sub-trees raise their own).</summary>
    public event Action? ObjectChanged;

    /// <summary>The tree stands for a JSON array keyed "0", "1", ...</summary>
    public bool HasSequentialLayout { get; set; }

    public PropertyMap<SmartProperty<string>> Properties
    {
        get => properties ??= new PropertyMap<SmartProperty<string>>();
        protected set => properties = value;
    }

    public PropertyMap<PropertyTree> PropertyTrees
    {
        get => propertyTrees ??= new PropertyMap<PropertyTree>();
        protected set => propertyTrees = value;
    }

    public object Containers
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    internal int PropertyCount => properties?.Count ?? 0;

    internal int PropertyTreeCount => propertyTrees?.Count ?? 0;

    internal PropertyMap<SmartProperty<string>>? PropertiesOrNull => properties;

    internal PropertyMap<PropertyTree>? PropertyTreesOrNull => propertyTrees;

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

        return tree.properties is not null && tree.properties.ContainsKey(rest);
    }

    public bool ContainsPropertyTreeKey(string path)
    {
        var tree = this;
        var rest = path;
        while (true)
        {
            if (tree.propertyTrees is null || tree.propertyTrees.Count == 0)
                return false;
            var separator = rest.IndexOf(ConfigTreeSeparatorChar, StringComparison.Ordinal);
            if (separator < 0)
                return tree.propertyTrees.ContainsKey(rest);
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
        if (properties is not null && properties.TryGetValue(path, out var property))
            return property;
        var separator = path.IndexOf(ConfigTreeSeparatorChar, StringComparison.Ordinal);
        if (separator < 0)
            return null;
        return propertyTrees is not null && propertyTrees.TryGetValue(path[..separator], out var head)
            ? head.GetProperty(path[(separator + 1)..])
            : null;
    }

    /// <summary>The leaf at the path, created with <paramref name="defaultValue"/> (and every missing sub-tree) when missing.</summary>
    public SmartProperty<string> GetProperty(string path, string? defaultValue)
    {
        if (properties is not null && properties.TryGetValue(path, out var property))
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
            subTree = new PropertyTree();
            AddPropertyTree(head, subTree);
        }

        return subTree.GetProperty(path[(separator + 1)..], defaultValue);
    }

    public PropertyTree? GetPropertyTree(string path)
    {
        if (propertyTrees is not null && propertyTrees.TryGetValue(path, out var tree))
            return tree;
        var separator = path.IndexOf(ConfigTreeSeparatorChar, StringComparison.Ordinal);
        if (separator < 0)
            return null;
        var head = GetPropertyTree(path[..separator]);
        if (head is null)
        {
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

        if (ContainsPropertyTreeKey(key) || !Properties.TryAdd(key, property))
        {
            Exceptions.Throw(new DuplicateKeyException(
                $"A property with the same key '{key}' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour."));
            return null;
        }

        NotifyChange();
        return property;
    }

    public SmartProperty<string>? AddOrUpdateProperty(string path, string? value)
    {
        var existing = GetProperty(path);
        if (existing is null)
            return AddProperty(path, value);
        existing.Value = value!;
        NotifyChange();
        return existing;
    }

    /// <summary>An array element read from text: its index key is new by construction, and nobody listens yet.</summary>
    internal void AppendElement(string key, SmartProperty<string> property) => Properties.AppendNew(key, property);

    /// <inheritdoc cref="AppendElement(string, SmartProperty{string})"/>
    internal void AppendElement(string key, PropertyTree tree) => PropertyTrees.AppendNew(key, tree);

    public bool RemoveProperty(string key)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return false;
        }

        if (properties is null || !properties.Remove(key))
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

        if (ContainsPropertyKey(key) || !PropertyTrees.TryAdd(key, tree))
        {
            Exceptions.Throw(new DuplicateKeyException($"A property tree with the same key '{key}' already exists in the property tree."));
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

        if (propertyTrees is null || !propertyTrees.Remove(key))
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
        disableEvents = true;
        List<(SmartProperty<string> Property, string Previous)>? changed = null;
        try
        {
            if (patch.propertyTrees is not null)
            {
                foreach (var (key, patchTree) in patch.propertyTrees)
                {
                    var existing = GetPropertyTree(key);
                    if (existing is not null)
                    {
                        existing.Update(patchTree);
                        continue;
                    }

                    if (ContainsPropertyKey(key))
                        RemoveProperty(key);
                    AddPropertyTree(key, patchTree);
                }
            }

            if (patch.properties is not null)
            {
                foreach (var (key, patchProperty) in patch.properties)
                {
                    if (ContainsPropertyTreeKey(key))
                    {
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

                    var previous = property.Value;
                    if (property.Update(patchProperty.Value))
                        (changed ??= []).Add((property, previous));
                }
            }
        }
        finally
        {
            disableEvents = false;
        }

        if (changed is not null)
        {
            foreach (var (property, previous) in changed)
                property.SendUpdateEvent(previous);
        }

        OnObjectChanged();
    }

    public virtual void OnObjectChanged() => ObjectChanged?.Invoke();

    public bool ContainsContainerKey(string key) => throw new NotSupportedException();

    public void AddContainer(string key, Container container) => throw new NotSupportedException();

    public bool RemoveContainer(string key) => throw new NotSupportedException();

    public Container GetContainer(string key) => throw new NotSupportedException();

    private void NotifyChange()
    {
        if (!disableEvents)
            OnObjectChanged();
    }
}
