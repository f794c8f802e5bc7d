namespace Vantrel.CrossPromo;

/// <summary>A way to report an impression; the higher priority is tried first and the first success ends the dispatch.</summary>
public interface IImpressionTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    Task<bool> ExecuteImpression(AdUnit adUnit, IAdInfo adInfo);

    Task<bool> ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints);

    /// <summary>True when handled; no further target is asked.</summary>
    Task<bool> ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints, bool processUrls);
}
