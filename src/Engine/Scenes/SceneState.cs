/*
 * Holds scene bookkeeping as plain mutable fields without logic, so the code using it must keep
 * the collections and scene references consistent.
 */
namespace Engine;

/// <summary>The scene registry and loaded scenes of one engine context, and its scene events.</summary>
internal sealed class SceneState
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Menu" and "menu" are separate keys.
    /// </summary>
    public readonly Dictionary<string, SceneDefinition> ByName = new(StringComparer.Ordinal);
    public readonly Dictionary<int, SceneDefinition> ByIndex = new();
    public readonly List<Scene> Loaded = new();
    public readonly List<SceneLoadOperation> AsyncQueue = new();
    /// <summary>
    /// Reassignable, like the spare, so a cached reference to the list can go stale.
    /// </summary>
    public List<SceneLoadOperation> NextFrame = new();
    public List<SceneLoadOperation> NextFrameSpare = new();
    public Scene? Active;
    public Scene? Persistent;
    public Scene? Building;
    public Action<Scene, LoadSceneMode>? SceneLoaded;
    public Action<Scene>? SceneUnloaded;
    /// <summary>
    /// The first scene can be null, so handlers must check it.
    /// </summary>
    public Action<Scene?, Scene>? ActiveSceneChanged;
}
