using Engine;
using Engine.Physics;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Reception;

/// <summary>A loose coin in the world: touching it pays its value and returns it to its pool.</summary>
public sealed class MoneyCollectible : Behaviour
{
    public int moneyValue = 10;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !ServiceLocator.HasService<PoolService>()) return;
        ServiceLocator.GetService<PoolService>()!.Despawn(PoolKey.MoneyCollectible, GameObject);
        if (ServiceLocator.HasService<CurrencyService>()) ServiceLocator.GetService<CurrencyService>()!.AddCurrency(CurrencyType.Money, moneyValue, false);
    }
}
