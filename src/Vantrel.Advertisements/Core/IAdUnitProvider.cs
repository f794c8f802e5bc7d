namespace Vantrel.Advertisements;

/// <summary>
/// Loads and shows the ads of one unit for a controller. <see cref="Prepare"/> and <see cref="Show"/> return at once;
/// the outcome arrives through <see cref="IAdState.StateChanged"/>.
/// </summary>
public interface IAdUnitProvider<TResult> : IAdState
    where TResult : IAdResult
{
    /// <summary>The record of the current or last show; final once <see cref="AdState.Finished"/> was reported.</summary>
    TResult CurrentResult { get; }

    void Initialize();

    void Deinitialize();

    void Prepare(string placement);

    void Show(string placement);

    bool IsReady { get; }

    double ExpectedRevenue { get; }
}
