using System.Numerics;

namespace Engine;

/// <summary>
/// A named recipe for an object tree. Instantiating runs the builder; the tree's creation and enable hooks run
/// once it is complete, in the order its components were added.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    /// <summary>A builder that makes and returns the root of the tree.</summary>
    public Template(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    /// <summary>A builder that fills in a fresh root object named after the template.</summary>
    public Template(string name, Action<GameObject> configure)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(configure);
        Name = name;
        _build = () =>
        {
            var root = new GameObject(name);
            configure(root);
            return root;
        };
    }

    public string Name { get; }

    /// <summary>Builds a new tree under <paramref name="parent"/>, keeping the builder's local placement.</summary>
    public GameObject Instantiate(Transform? parent = null) => Build(parent, null, null, active: true);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(parent, position, rotation, active: true);

    /// <summary>Builds the tree inactive: its creation hooks wait until it is first activated.</summary>
    internal GameObject InstantiateInactive(Transform? parent) => Build(parent, null, null, active: false);

    private GameObject Build(Transform? parent, Vector3? position, Quaternion? rotation, bool active)
    {
        Lifecycle.BeginBatch();
        try
        {
            var root = _build() ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
            root.SourceTemplate = this;
            if (!active) root.SetActive(false);
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            return root;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    public override string ToString() => Name;
}
