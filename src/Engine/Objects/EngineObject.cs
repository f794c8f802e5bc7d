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

    public bool IsDestroyed { get; internal set; }

    /// <summary>Marks the object for destruction at the end of the frame (or after a delay).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Lifecycle.QueueDestroy(obj, delaySeconds);
    }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => Name;
}
