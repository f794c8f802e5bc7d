namespace Vantrel.Advertisements.Tests.Support;

/// <summary>Offers the first candidate and records every candidate list it was asked with.</summary>
internal sealed class InOrderSelector<T> : ISelector<T>
    where T : IAdResult
{
    public List<List<IAdUnitProvider<T>>> Asked { get; } = [];

    public List<T> Finished { get; } = [];

    public Task<IAdUnitProvider<T>?> SelectProvider(List<IAdUnitProvider<T>> providers, string placement, bool immediate, CancellationToken cancellationToken)
    {
        Asked.Add([.. providers]);
        return Task.FromResult(providers.FirstOrDefault());
    }

    public void OnFinished(T result) => Finished.Add(result);
}
