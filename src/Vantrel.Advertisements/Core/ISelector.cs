namespace Vantrel.Advertisements;

/// <summary>Decides which of a unit's providers fills the unit next.</summary>
public interface ISelector<TResult> : ISelectorMarker
    where TResult : IAdResult
{
    /// <summary>
    /// The chosen provider, or null. <paramref name="providers"/> is the caller's working copy, read only while the
    /// task runs; <paramref name="immediate"/> is true when a show waits for the answer.
    /// </summary>
    Task<IAdUnitProvider<TResult>?> SelectProvider(List<IAdUnitProvider<TResult>> providers, string placement, bool immediate, CancellationToken cancellationToken);

    /// <summary>The final result of every finished or failed show.</summary>
    void OnFinished(TResult result);
}
