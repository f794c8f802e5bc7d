namespace Vantrel.CrossPromo;

/// <summary>
/// Where the pattern selector gets a unit's parameters from the cross-promotion server; the cross-promotion service
/// implements it and is found through <c>Core.GetService</c>. Absent while no cross-promotion service runs.
/// </summary>
public interface ISelectorDataSource
{
    /// <summary>The unit's record, or null after the time-out (30 s when none is given), a cancellation or an answer without it.</summary>
    Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, CancellationToken cancellationToken, TimeSpan? timeout = null);
}
