namespace Engine;

/// <summary>A loaded scene: its name, build index and root objects in authored order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    /// <summary>Fills <paramref name="into"/> with the root objects, reusing the caller's list.</summary>
    public void GetRootGameObjects(List<GameObject> into)
    {
        into.Clear();
        into.AddRange(_roots);
    }

    internal bool IsPlaceholder { get; init; }

    internal List<GameObject> Roots => _roots;

    internal int RootIndexOf(GameObject root) => _roots.IndexOf(root);

    internal void AddRoot(GameObject root) => _roots.Add(root);

    internal void RemoveRoot(GameObject root) => _roots.Remove(root);

    internal void MoveRoot(GameObject root, int index)
    {
        if (!_roots.Remove(root)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
    }

    public override string ToString() => Name;
}
