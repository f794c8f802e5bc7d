/*
 * Picks a provider in two passes: list order decides among those ready now, and otherwise all are
 * prepared together and completion order decides.
 */
namespace Vantrel.Advertisements.Selectors;

/// <summary>The first provider that is ready, or else the first one that becomes ready; the others' preparations run on.</summary>
public class FirstReadySelector<T> : ISelector<T>
    where T : IAdResult
{
    public virtual void OnFinished(T result)
    {
    }

    public virtual async Task<IAdUnitProvider<T>?> SelectProvider(List<IAdUnitProvider<T>> providers, string placement, bool immediate, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(providers);
        foreach (var provider in providers)
        {
            if (provider.IsReady)
                return provider;
        }

        var running = new Dictionary<Task<bool>, IAdUnitProvider<T>>(providers.Count);
        foreach (var provider in providers)
            running[AdvertisementsExtensions.PrepareOrTimeout(provider, placement, cancellationToken)] = provider;
        while (running.Count > 0)
        {
            // WhenAny reports completion, not success, so a provider whose preparation ends false
            // is dropped and the race goes on with the rest; null means none was left.
            var done = await Task.WhenAny(running.Keys);
            if (await done)
                return running[done];
            running.Remove(done);
        }

        return null;
    }
}
