namespace Engine;

/// <summary>A scene as authored: its name, build index and the builder that creates its objects in order.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, int buildIndex, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(builder);
        Name = name;
        BuildIndex = buildIndex;
        Builder = builder;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public Action<Scene> Builder { get; }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
