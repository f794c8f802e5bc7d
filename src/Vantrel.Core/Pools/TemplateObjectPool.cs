/*
 * Builds GameObjects for BaseObjectPool from one of two sources, a GameObject to copy or an engine
 * Template. The public constructors share a private one for the common settings and then set
 * exactly one source, unless a resource path yields neither. Get reuses a waiting object or calls
 * CreateElement, and then the taken callback runs; Release runs the returned callback and either
 * keeps the object or destroys it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.App;

namespace Vantrel.Utility;

/// <summary>
/// A pool of engine objects made from a template: an object to copy or an engine template to build. The pool does
/// not activate or deactivate what it hands out; its callbacks may.
/// </summary>
public class TemplateObjectPool : BaseObjectPool<GameObject>
{
    private readonly GameObject? templateObject;
    private readonly Template? template;
    private readonly Transform? parent;
    private readonly bool applyScale;
    private readonly Action<GameObject>? objectCreated;
    private readonly Action<GameObject>? willDestroyObject;
    private readonly Action<GameObject>? objectTaken;
    private readonly Action<GameObject>? objectReturned;

    public TemplateObjectPool(GameObject template, Transform? parent = null, bool applyTemplateScale = false,
        Action<GameObject>? objectCreated = null, Action<GameObject>? willDestroyObject = null,
        Action<GameObject>? objectTaken = null, Action<GameObject>? objectReturned = null)
        : this(parent, applyTemplateScale, objectCreated, willDestroyObject, objectTaken, objectReturned)
    {
        templateObject = template;
    }

    public TemplateObjectPool(Template template, Transform? parent = null, bool applyTemplateScale = false,
        Action<GameObject>? objectCreated = null, Action<GameObject>? willDestroyObject = null,
        Action<GameObject>? objectTaken = null, Action<GameObject>? objectReturned = null)
        : this(parent, applyTemplateScale, objectCreated, willDestroyObject, objectTaken, objectReturned)
    {
        this.template = template;
    }

    /// <summary>Loads the template (an object or an engine template) registered under <paramref name="resourcePath"/>.</summary>
    public TemplateObjectPool(string resourcePath, Transform? parent = null, bool applyTemplateScale = false,
        Action<GameObject>? objectCreated = null, Action<GameObject>? willDestroyObject = null,
        Action<GameObject>? objectTaken = null, Action<GameObject>? objectReturned = null)
        : this(parent, applyTemplateScale, objectCreated, willDestroyObject, objectTaken, objectReturned)
    {
        // The type of the loaded resource decides which source field is filled; a missing resource
        // or another type ends in the error below.
        switch (Resources.Load(resourcePath))
        {
            case GameObject loaded:
                templateObject = loaded;
                break;
            case Template loaded:
                template = loaded;
                break;
            default:
                Exceptions.Throw(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Resource Load Exception. The resource under {0} can't be found!", resourcePath)));
                break;
        }
    }

    private TemplateObjectPool(Transform? parent, bool applyScale, Action<GameObject>? objectCreated, Action<GameObject>? willDestroyObject,
        Action<GameObject>? objectTaken, Action<GameObject>? objectReturned)
    {
        this.parent = parent;
        this.applyScale = applyScale;
        this.objectCreated = objectCreated;
        this.willDestroyObject = willDestroyObject;
        this.objectTaken = objectTaken;
        this.objectReturned = objectReturned;
    }

    /// <summary>The object the template builds, for a look at its components; none for an engine template.</summary>
    public GameObject? TemplateObject => templateObject;

    protected override GameObject CreateElement()
    {
        GameObject instance;
        // With neither source set, creation fails here rather than handing out null.
        if (template is not null)
            instance = template.Instantiate(parent);
        else if (templateObject is not null)
            instance = EngineObject.Instantiate(templateObject, parent);
        else
            throw new InvalidOperationException("The pool has no template to create objects from.");
        // Position and rotation are reset relative to the parent, and only at creation. A reused
        // object keeps the transform from its last use unless a callback changes it.
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        // Scale can be copied only from a template object; for an engine template the flag has no
        // effect.
        if (applyScale && templateObject is not null)
            instance.Transform.LocalScale = templateObject.Transform.LocalScale;
        // Runs last, so the callback sees the object in place and may override position or scale.
        // Populate triggers it too, but without the taken or returned callback, so an initial
        // state such as inactive has to be set here.
        objectCreated?.Invoke(instance);
        return instance;
    }

    protected override void DestroyElement(GameObject obj)
    {
        // Called before the destruction, while the object can still be used for cleanup. An object
        // that the engine had already destroyed when it was released also arrives here, so the
        // callback must cope with that.
        willDestroyObject?.Invoke(obj);
        EngineObject.Destroy(obj);
    }

    /// <summary>
    /// Runs on every Get, for new and reused objects alike.
    /// </summary>
    protected override void OnObjectTaken(GameObject obj) => objectTaken?.Invoke(obj);

    /// <summary>
    /// Also runs for an object that is over the limit, just before DestroyElement.
    /// </summary>
    protected override void OnObjectReturned(GameObject obj) => objectReturned?.Invoke(obj);
}
