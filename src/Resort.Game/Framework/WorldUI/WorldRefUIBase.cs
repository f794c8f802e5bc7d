/*
 * Ties a panel to a world target by registering it with a converter, which then does the moving.
 * SetTargetTransform gathers what the registration needs and keeps the returned handle; Unregister
 * gives it up, also on despawn and destruction.
 */
using Engine;
using Engine.UI;
using Resort.Game.Framework.Pools;

namespace Resort.Game.Framework.WorldUI;

/// <summary>A screen panel that stands on a world object through the <see cref="WorldUIConverter"/> among its parents.</summary>
public class WorldRefUIBase : Behaviour
{
    protected WorldUIConverter? worldUIConverter;
    protected RectTransform? rect;
    protected Canvas? myCanvas;
    public bool clampToScreen = true;
    public float disableMargin = 0.02f;
    protected Transform? targetTransform;
    /// <summary>
    /// -1 means not registered, which makes a repeated Unregister do nothing.
    /// </summary>
    protected int handleId = -1;

    public int HandleId => handleId;

    public void SetTargetTransform(Transform target)
    {
        targetTransform = target;
        rect = GetComponent<RectTransform>();
        // The search starts at the parent, so a canvas on the panel itself is not taken.
        myCanvas = Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
        worldUIConverter ??= GetComponentInParent<WorldUIConverter>();
        if (worldUIConverter is null || rect is null || myCanvas is null) return;
        handleId = worldUIConverter.Register(target, rect, myCanvas, clampToScreen, disableMargin);
    }

    public virtual void Unregister()
    {
        if (handleId < 0) return;
        worldUIConverter?.Unregister(handleId);
        handleId = -1;
    }

    public virtual void Despawn()
    {
        // Comes before the pool gets the object, so the converter no longer moves it there.
        Unregister();
        ObjectPools.Despawn(GameObject);
    }

    protected override void OnDestroy() => Unregister();
}
