using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>A piece of behaviour or data attached to one <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren(results, includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called once the component is on its object, before any creation hook; engine areas register here.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the component is destroyed, after its behaviour hooks; engine areas unregister here.</summary>
    protected internal virtual void OnDetached() { }

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>A field-by-field copy with the engine's bookkeeping cleared, not yet on any object.</summary>
    internal Component CopyDetached()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.IsDestroyed = false;
        copy.DestroyQueued = false;
        copy.ClearEngineState();
        return copy;
    }

    private protected virtual void ClearEngineState() { }
}
