using System.Collections;
using System.Numerics;
using Engine;
using Engine.Particles;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Effects;

/// <summary>
/// Spawns the game's particle effects by kind from pools of their templates; an effect that does not loop goes back
/// to its pool by itself once it has finished playing, looping ones stay until a caller returns them.
/// </summary>
public sealed class ParticleService : BaseService<ParticleService>
{
    public ParticleData[] particleDataArray = [];

    public Template? GetParticle(ParticleType type)
    {
        foreach (var data in particleDataArray)
            if (data.particleType == type) return data.particle;
        return null;
    }

    /// <summary>A copy under <paramref name="parent"/> at the template's local placement.</summary>
    public ParticleEmitter? SpawnParticle(ParticleType type, Transform parent) =>
        GetParticle(type) is { } template ? Started(ObjectPools.Spawn(template, parent)) : null;

    /// <summary>A copy at <paramref name="position"/> with the template's rotation and no parent.</summary>
    public ParticleEmitter? SpawnParticle(ParticleType type, Vector3 position)
    {
        if (GetParticle(type) is not { } template) return null;
        var copy = ObjectPools.Spawn(template);
        copy.Transform.Position = position;
        return Started(copy);
    }

    public void DespawnParticle(ParticleEmitter? particle)
    {
        if (IsAlive(particle)) ObjectPools.Despawn(particle!.GameObject);
    }

    private ParticleEmitter? Started(GameObject copy)
    {
        var emitter = copy.GetComponent<ParticleEmitter>();
        if (emitter is null) return null;
        emitter.Play();
        if (!emitter.Looping) StartRoutine(ReturnWhenFinished(emitter));
        return emitter;
    }

    private static IEnumerator ReturnWhenFinished(ParticleEmitter emitter)
    {
        yield return null;
        while (IsAlive(emitter) && emitter.GameObject.ActiveInHierarchy && emitter.IsAlive()) yield return null;
        if (IsAlive(emitter) && emitter.GameObject.ActiveSelf && ObjectPools.IsSpawned(emitter.GameObject)) ObjectPools.Despawn(emitter.GameObject);
    }
}
