/*
 * Gives the first provider that is not cross-promotion a bounded chance to prepare, then the first
 * cross-promotion one, and hands over to the base selector's race of all providers if both fail.
 */
namespace Vantrel.Advertisements.Selectors;

/// <summary>The first other provider gets the first chance, the cross-promotion provider the second; then every provider as with <see cref="FirstReadySelector{T}"/>.</summary>
public class CrossPromoLastSelector<T> : FirstReadySelector<T>
    where T : IAdResult
{
    public override async Task<IAdUnitProvider<T>?> SelectProvider(List<IAdUnitProvider<T>> providers, string placement, bool immediate, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(providers);
        var candidates = new List<IAdUnitProvider<T>>(providers);
        // A bidding provider counts here too; list order alone decides between providers that are
        // not cross-promotion.
        var mediation = candidates.Find(p => p is not ICrossPromoProvider);
        var crossPromo = candidates.Find(p => p is ICrossPromoProvider);
        if (mediation is not null && await AdvertisementsExtensions.PrepareOrTimeout(mediation, placement, cancellationToken))
            return mediation;
        Log.Info("[Advertisements:CrossPromoLastSelector] Mediation provider was not ready, falling back.");
        if (crossPromo is not null && await AdvertisementsExtensions.PrepareOrTimeout(crossPromo, placement, cancellationToken))
            return crossPromo;
        // Providers that failed their own try above take part again here.
        return await base.SelectProvider(candidates, placement, immediate, cancellationToken);
    }
}
