/*
 * Holds one scene object's components and cached active state, and answers component lookups on
 * itself, its descendants and its ancestors. The tree itself lives in the transforms, so the
 * recursive methods walk Transform.ChildList or Transform.Parent. Added components pass through
 * Add, which attaches them, stores them and hands them to Lifecycle. SetActive goes through
 * HierarchyChanged, which passes changes of the effective state to Lifecycle. Destruction is
 * queued through EngineObject.Destroy, and lookups skip components once they read as destroyed.
 */
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>An object in a scene: a name, a tag, a layer, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In attach order with the transform first, so a lookup by type returns the earliest match.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag and its parent's cached value; HierarchyChanged
    /// keeps it current.
    /// </summary>
    private bool _activeInHierarchy = true;

    /// <summary>
    /// The transform is put in place directly because Add rejects transforms; it is attached before
    /// ObjectCreated hands the object to the scene code.
    /// </summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Lifecycle.ObjectCreated(this);
    }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; null only once destroyed with its scene.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The template that built this object tree, when it is a template's root.</summary>
    internal Template? SourceTemplate { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    internal IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        HierarchyChanged();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Add(new T());

    /// <summary>
    /// Rejects abstract and unrelated types up front; Activator also needs a public parameterless
    /// constructor and throws without one.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        return Add((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Ignores the transform and components of other objects. Removal is queued, so the component
    /// can still be found until the destroy queue is processed.
    /// </summary>
    public void RemoveComponent(Component component)
    {
        if (component.GameObject != this || component is Transform) return;
        Destroy(component);
    }

    /// <summary>
    /// T may be an interface, since matching is by type test. The active state is not considered.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (!component.IsDestroyed && component is T match) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
            if (!component.IsDestroyed && type.IsInstanceOfType(component)) return component;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectOwn(found);
        return found.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type <typeparamref name="T"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        CollectOwn(results);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with matching components of this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Descendants of an inactive object are inactive too, so the whole branch can be skipped.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>
    /// Starts at this object and climbs to the root, whatever the active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing, which lets CollectInChildren gather a whole tree into one list.
    /// </summary>
    internal void CollectOwn<T>(List<T> into) where T : class
    {
        foreach (var component in _components)
            if (!component.IsDestroyed && component is T match) into.Add(match);
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeInHierarchy)) return;
        CollectOwn(into);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>The first active object named <paramref name="name"/> in loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => SceneManager.FindObject(name, byTag: false);

    /// <summary>The first active object tagged <paramref name="tag"/> in loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => SceneManager.FindObject(tag, byTag: true);

    public static GameObject[] FindGameObjectsWithTag(string tag) => SceneManager.FindObjectsWithTag(tag);

    /// <summary>
    /// Called by Lifecycle after a single component's teardown; an object destroyed as a whole
    /// keeps its list.
    /// </summary>
    internal void RemoveDestroyedComponent(Component component) => _components.Remove(component);

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Re-evaluates active-in-hierarchy for this object and its descendants after a change.</summary>
    internal void HierarchyChanged()
    {
        // A root counts its missing parent as active. A child whose own flag is true under an
        // inactive parent gets true && false, so it is inactive.
        var nowActive = _activeSelf && (Transform.Parent?.GameObject._activeInHierarchy ?? true);
        if (nowActive != _activeInHierarchy)
        {
            // Stored before the notification because Lifecycle reads ActiveInHierarchy when it
            // decides whether to awaken or enable, and before the recursion because children read
            // it.
            _activeInHierarchy = nowActive;
            Lifecycle.ActiveChanged(this, nowActive);
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.HierarchyChanged();
    }

    /// <summary>
    /// CopyDetached has cleared the owner and engine state, so the copy is registered and awoken
    /// like a new component.
    /// </summary>
    internal Component AttachCopy(Component original) => Add(original.CopyDetached());

    private Component Add(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        // Attaching comes first because OnAttached and the creation hooks may use the component's
        // GameObject.
        component.Attach(this);
        _components.Add(component);
        Lifecycle.ComponentAdded(component);
        return component;
    }
}
