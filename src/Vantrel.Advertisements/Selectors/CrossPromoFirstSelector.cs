/*
 * Tries the first cross-promotion provider in the list and returns it if it gets ready in time;
 * otherwise, or when there is none, the inherited selection decides.
 */
namespace Vantrel.Advertisements.Selectors;

/// <summary>The cross-promotion provider gets the first chance; then every provider as with <see cref="FirstReadySelector{T}"/>.</summary>
public class CrossPromoFirstSelector<T> : FirstReadySelector<T>
    where T : IAdResult
{
    public override async Task<IAdUnitProvider<T>?> SelectProvider(List<IAdUnitProvider<T>> providers, string placement, bool immediate, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(providers);
        // A copy, so the selection does not work on the caller's own list.
        var candidates = new List<IAdUnitProvider<T>>(providers);
        if (candidates.Find(p => p is ICrossPromoProvider) is { } crossPromo)
        {
            if (await AdvertisementsExtensions.PrepareOrTimeout(crossPromo, placement, cancellationToken))
                return crossPromo;
            Log.Info("[Advertisements:CrossPromoFirstSelector] CrossPromo provider was not ready, falling back.");
        }

        // The cross-promotion provider is still among the candidates, so the inherited selection
        // may consider it a second time.
        return await base.SelectProvider(candidates, placement, immediate, cancellationToken);
    }
}
