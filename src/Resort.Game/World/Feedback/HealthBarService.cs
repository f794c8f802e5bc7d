/*
 * Instantiates a health bar from a template at a fixed offset from a given position;
 * GatherableNode asks for one in Awake and binds it to itself.
 */
using System.Numerics;
using Engine;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Feedback;

/// <summary>Makes the health bar that floats over each resource node.</summary>
public sealed class HealthBarService : BaseService<HealthBarService>
{
    public static readonly Vector3 BarOffset = new(0f, 2.4f, -0.75f);

    public Template? healthBarTemplate;

    public HealthBar? SpawnHealthBar(Vector3 position)
    {
        if (healthBarTemplate is null) return null;
        return healthBarTemplate.Instantiate(position + BarOffset, Quaternion.Identity).GetComponent<HealthBar>();
    }
}
