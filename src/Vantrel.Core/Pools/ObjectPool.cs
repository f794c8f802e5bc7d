/*
 * Supplies BaseObjectPool with its create, destroy and reset steps from optional delegates; the
 * base class decides when each one runs.
 */
namespace Vantrel.Utility;

/// <summary>A pool of plain objects made, destroyed and reset by the given callbacks.</summary>
public class ObjectPool<T> : BaseObjectPool<T> where T : class
{
    private readonly Func<T>? elementCreator;
    private readonly Action<T>? elementDestructor;
    private readonly Action<T>? elementResetter;

    public ObjectPool()
        : this(null, null, null)
    {
    }

    public ObjectPool(Func<T>? creator, Action<T>? destructor)
        : this(creator, destructor, null)
    {
    }

    public ObjectPool(Func<T>? creator, Action<T>? destructor, Action<T>? resetter)
    {
        elementCreator = creator;
        elementDestructor = destructor;
        elementResetter = resetter;
    }

    public ObjectPool(Func<T>? creator, Action<T>? destructor, int initialSize)
        : this(creator, destructor, null, initialSize)
    {
    }

    public ObjectPool(Func<T>? creator, Action<T>? destructor, Action<T>? resetter, int initialSize)
        : this(creator, destructor, resetter)
    {
        // Runs after the chained constructor has stored the callbacks, which creating elements
        // depends on.
        Populate(initialSize);
    }

    /// <summary>
    /// Without a creator, T needs a public parameterless constructor, or this throws.
    /// </summary>
    protected override T CreateElement() => elementCreator is null ? Activator.CreateInstance<T>() : elementCreator();

    protected override void DestroyElement(T obj) => elementDestructor?.Invoke(obj);

    /// <summary>
    /// The reset happens on return, not on Get, so new and prepopulated elements are handed out
    /// without it.
    /// </summary>
    protected override void OnObjectReturned(T obj) => elementResetter?.Invoke(obj);
}
