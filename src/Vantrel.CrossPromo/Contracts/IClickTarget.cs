namespace Vantrel.CrossPromo;

/// <summary>A way to act on a click; the higher priority is tried first and the first success ends the dispatch.</summary>
public interface IClickTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    /// <summary>True when the click was handled.</summary>
    Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo);

    /// <summary>The click on one app of a split ad.</summary>
    Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo, string appId, List<string> trackingEndpoints);
}
