using Engine;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Resources;

/// <summary>A reward of currency: added at once, or with coins flying from a point in the world.</summary>
public sealed class CurrencyProductSO : BaseGameProductSO
{
    public CurrencySO? currency;

    public override void GetProduct(int amount, Transform? flowPointTransform)
    {
        if (currency is null || !ServiceLocator.HasService<CurrencyService>()) return;
        var service = ServiceLocator.GetService<CurrencyService>()!;
        if (flowPointTransform is null)
        {
            service.AddCurrency(currency, amount, false);
            return;
        }
        var flow = currency.defaultFlowProperties with { startTransform = flowPointTransform };
        service.AddCurrencyWithFlow(currency, amount, flow, false);
    }
}
