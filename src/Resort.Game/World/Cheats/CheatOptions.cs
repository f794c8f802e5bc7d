/*
 * Passes each option on to the inventory or the currency service, looked up at the moment of the
 * call; while that service is missing the option does nothing, so the options can be listed before
 * the world is ready.
 */
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.Resources;

namespace Resort.Game.World.Cheats;

/// <summary>The debug console's options that fill the inventory and the money, for trying sites and upgrades without gathering.</summary>
public sealed class CheatOptions
{
    /// <summary>
    /// The method names carry these amounts, so a changed constant calls for renamed methods.
    /// </summary>
    public const int ResourceAmount = 100;
    public const int MoneyAmount = 1000;

    public void Add100Wood() => AddItem(PoolKey.WoodLog);

    public void Add100Stone() => AddItem(PoolKey.StoneChunk);

    public void Add100Metal() => AddItem(PoolKey.Metal);

    public void Add100Plastic() => AddItem(PoolKey.Plastic);

    public void Add100Wheel() => AddItem(PoolKey.Wheel);

    public void Add1000Money()
    {
        if (ServiceLocator.HasService<CurrencyService>())
            ServiceLocator.GetService<CurrencyService>()!.AddCurrencyWithFlow(CurrencyType.Money, MoneyAmount, false);
    }

    private static void AddItem(PoolKey key)
    {
        if (ServiceLocator.HasService<InventoryService>()) ServiceLocator.GetService<InventoryService>()!.AddItem(key, ResourceAmount);
    }
}
