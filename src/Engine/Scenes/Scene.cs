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

    public GameObject[] GetRootGameObjects() => _roots.Where(r => !r.IsDestroyed).ToArray();

    internal List<GameObject> Roots => _roots;

    internal int RootIndexOf(GameObject root) => _roots.IndexOf(root);

    public override string ToString() => Name;
}
