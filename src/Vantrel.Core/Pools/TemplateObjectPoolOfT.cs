/*
 * Wraps a TemplateObjectPool of game objects so that callers take and return a component instead
 * of the object carrying it. Both constructors look for a T on the template, and the other members
 * forward to the inner pool, which holds the objects and the counts.
 */
using Engine;

namespace Vantrel.Utility;

/// <summary>A template pool that hands out the instances' <typeparamref name="T"/> component.</summary>
public class TemplateObjectPool<T> where T : Component
{
    private readonly TemplateObjectPool pool;

    public TemplateObjectPool(GameObject template, Transform? parent = null, bool applyTemplateScale = false,
        Action<GameObject>? objectCreated = null, Action<GameObject>? willDestroyObject = null,
        Action<GameObject>? objectTaken = null, Action<GameObject>? objectReturned = null)
    {
        // Tested before the inner pool is built, so a template without a T is reported first.
        if (template.GetComponent<T>() is null)
            Exceptions.Throw(new ArgumentException($"Template '{template.Name}' has no {typeof(T).FullName} component. Check the template of the pool."));
        pool = new TemplateObjectPool(template, parent, applyTemplateScale, objectCreated, willDestroyObject, objectTaken, objectReturned);
    }

    public TemplateObjectPool(string resourcePath, Transform? parent = null, bool applyTemplateScale = false,
        Action<GameObject>? objectCreated = null, Action<GameObject>? willDestroyObject = null,
        Action<GameObject>? objectTaken = null, Action<GameObject>? objectReturned = null)
    {
        pool = new TemplateObjectPool(resourcePath, parent, applyTemplateScale, objectCreated, willDestroyObject, objectTaken, objectReturned);
        // The template is known only once the pool has been built from the path, so the test comes
        // second; a null template skips it.
        if (pool.TemplateObject is { } template && template.GetComponent<T>() is null)
            Exceptions.Throw(new ArgumentException($"Template '{template.Name}' has no {typeof(T).FullName} component. Check the template of the pool."));
    }

    public int Count => pool.Count;

    public int Active => pool.Active;

    public int Inactive => pool.Inactive;

    public uint MaximumInactiveElements
    {
        get => pool.MaximumInactiveElements;
        set => pool.MaximumInactiveElements = value;
    }

    /// <summary>
    /// The component is looked up again on each call, and a missing one throws instead of yielding
    /// null.
    /// </summary>
    public T Get() => pool.Get().GetComponent<T>() ?? throw new InvalidOperationException($"The pooled object has no {typeof(T).FullName} component.");

    public void Release(T component) => pool.Release(component.GameObject);

    public void Populate(int size) => pool.Populate(size);

    public void Clear() => pool.Clear();
}
