namespace Engine;

/// <summary>A scene load or unload in progress. Progress runs 0..0.9 while loading, 1 once done.</summary>
public sealed class SceneLoadOperation
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneName, SceneDefinition? definition, LoadSceneMode mode, Scene? unloading)
    {
        SceneName = sceneName;
        Definition = definition;
        Mode = mode;
        Unloading = unloading;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>The operation could not run (unknown scene, scene not loaded); the reason was logged.</summary>
    public bool Failed { get; private set; }

    /// <summary>While false, a finished load holds at 0.9 and the scene is not built.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The scene loaded (or unloaded) by this operation, once done.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Raised when the operation succeeds; a handler added afterwards is called at once. Never raised for a failed operation.</summary>
    public event Action<SceneLoadOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (!IsDone) _completed += value;
            else if (!Failed) SceneManager.Notify(value, this);
        }
        remove => _completed -= value;
    }

    internal SceneDefinition? Definition { get; }

    internal LoadSceneMode Mode { get; }

    internal Scene? Unloading { get; }

    internal int FramesElapsed { get; set; }

    internal void Complete(Scene? scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is not null) SceneManager.Notify(handlers, this);
    }

    internal void Fail()
    {
        Failed = true;
        IsDone = true;
        _completed = null;
    }
}
