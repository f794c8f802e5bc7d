using Vantrel.Advertisements;

namespace Vantrel.BusinessLogic;

/// <summary>The revenue business logic: impressions and purchases reported by callers, and the purchase status.</summary>
[ServiceIdentifyingType]
public interface IBusinessLogicService : ICoreService
{
    /// <summary>Books an impression that did not come through the ad service.</summary>
    void TrackCustomAdImpression(IAdImpressionInfo adImpressionInfo);

    /// <summary>Records a purchase made outside the purchase service; it adds no revenue.</summary>
    void TrackCustomPurchase(double revenue, string currency, string contentId);

    IPurchaseDataSource? PurchaseStatus { get; }
}
