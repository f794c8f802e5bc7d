using System.Collections;
using Engine;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Utilities;

namespace Resort.Game.Content.Templates;

/// <summary>A hit effect that returns itself to its pool once its burst has played.</summary>
public sealed class PooledEffect : Behaviour
{
    public const float BurstSeconds = 0.6f;

    public PoolKey poolKey;

    protected override void OnEnable() => StartRoutine(ReturnAfterBurst());

    private IEnumerator ReturnAfterBurst()
    {
        yield return Helpers.GetWait(BurstSeconds);
        if (ServiceLocator.HasService<PoolService>()) ServiceLocator.GetService<PoolService>()!.Despawn(poolKey, GameObject);
    }
}
