/*
 * Spawns arrows that grow in from nothing and takes them back. The pool is created on the first
 * spawn, once a template is set.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Guidance;

/// <summary>Makes the clear-area arrows from their template through a pool.</summary>
public sealed class ClearAreaArrowService : BaseService<ClearAreaArrowService>
{
    public const float GrowSeconds = 0.5f;

    public Template? arrowTemplate;

    private TemplatePool? _pool;

    public int MaxArrowCount => 3;

    /// <summary>
    /// Returns null when no template is set, so callers must allow for a missing arrow.
    /// </summary>
    public ClearAreaArrow? SpawnArrow(Vector3 position)
    {
        if (arrowTemplate is null) return null;
        _pool ??= new TemplatePool(arrowTemplate);
        var spawned = _pool.Spawn(position, Quaternion.Identity);
        spawned.SetActive(true);
        spawned.Transform.LocalScale = Vector3.Zero;
        spawned.Transform.TweenScale(1f, GrowSeconds);
        return spawned.GetComponent<ClearAreaArrow>();
    }

    public void Despawn(GameObject arrow)
    {
        // An arrow the pool does not take back is at least hidden.
        if (_pool is null || !_pool.Despawn(arrow)) arrow.SetActive(false);
    }
}
