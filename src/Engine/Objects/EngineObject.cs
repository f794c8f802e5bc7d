namespace Engine;

/// <summary>Base of everything the engine owns: objects and their components.</summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object was torn down at the end of the frame it was destroyed in.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>Marks the object for destruction at the end of the frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Lifecycle.QueueDestroy(obj, delaySeconds);
    }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Moves the object's root into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject) => SceneManager.MakePersistent(gameObject);

    public static void DontDestroyOnLoad(Component component) => SceneManager.MakePersistent(component.GameObject);

    /// <summary>
    /// Makes a new object tree like <paramref name="original"/>: objects made by a template are rebuilt by it;
    /// others are copied (components field by field, references inside the tree pointed at the copies).
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.SourceTemplate is { } template
            ? template.Instantiate(parent)
            : ObjectCloner.Clone(original, parent);
    }

    /// <summary>Every object of type <typeparamref name="T"/> in loaded scenes, in scene order, then hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        SceneManager.CollectAll(found, includeInactive);
        return found.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        SceneManager.FindFirst<T>(includeInactive);

    public override string ToString() => Name;
}
