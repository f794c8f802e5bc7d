/*
 * Connects the events of several optional services to three trackers built from one configuration
 * node. Initialize creates the trackers, looks the services up and subscribes; Deinitialize
 * removes the subscriptions and then lets go of the references. Remote configuration is passed to
 * all three trackers through SetConfiguration, purchases go to the revenue tracker, and ad events
 * go to the impression and analytics trackers. For rewarded and interstitial ads the click event
 * is subscribed only around a show, whereas banner clicks are heard as long as the service is
 * bound.
 */
using Vantrel.Advertisements;
using Vantrel.Attribution;
using Vantrel.BusinessLogic.Configuration;
using Vantrel.Facebook;
using Vantrel.Firebase;
using Vantrel.InAppPurchases;
using Vantrel.TikTokAppEvents;

namespace Vantrel.BusinessLogic;

/// <summary>
/// Listens to the ad framework, the purchase service, remote configuration and attribution, and hands what it hears
/// to the impression, basic analytics and purchase trackers. Every source and destination may be absent.
/// </summary>
[InitializeAfterServices(
    typeof(IAttributionService), typeof(IFacebookService), typeof(IFirebaseRemoteConfigService), typeof(IInAppPurchasesService),
    typeof(IAdvertisementsService), typeof(ITikTokAppEventsService))]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public class BusinessLogicService : CoreService, IBusinessLogicService
{
    public const string RewardedAdType = "rewarded";
    public const string InterstitialAdType = "interstitial";
    public const string BannerAdType = "banner";

    private const string ServiceName = nameof(BusinessLogicService);

    private IapRevenueTracking? iapRevenueTracking;
    private AdImpressionTracking? adImpressionTracking;
    private BasicAnalyticsTracking? analyticsTracking;
    private BusinessLogicConfigNode configNode = new();
    /// <summary>
    /// Last values received from remote configuration. It stays null until a fetch or update
    /// succeeds, and the trackers are then configured with the node and a null dictionary.
    /// </summary>
    private IReadOnlyDictionary<string, string>? remoteConfig;
    private IAdvertisementsService? adService;
    private IInterstitialController? interstitialController;
    private IRewardedController? rewardedController;
    private IBannerController? bannerController;
    private IInAppPurchasesService? inAppPurchasesService;
    private IFirebaseRemoteConfigService? firebaseRemoteConfigService;
    private IAttributionService? attributionService;
    /// <summary>
    /// Holds the exact delegate given to AdImpression, so the same one can be removed later. Null
    /// means no impression subscription exists.
    /// </summary>
    private Action<IAdImpressionInfo>? boundImpressionHandler;
    /// <summary>
    /// True while RewardedClicked is attached to the controller. It lets the unbind method be
    /// called at any time, even twice in a row.
    /// </summary>
    private bool rewardedClickBound;
    private bool interstitialClickBound;

    public IapRevenueTracking? IapRevenueTracking => iapRevenueTracking;

    public AdImpressionTracking? AdImpressionTracking => adImpressionTracking;

    public BasicAnalyticsTracking? AnalyticsTracking => analyticsTracking;

    /// <summary>The node the trackers were built from.</summary>
    public BusinessLogicConfigNode ConfigNode => configNode;

    public IPurchaseDataSource? PurchaseStatus => iapRevenueTracking;

    /// <summary>
    /// Before Initialize has built the tracker, the call does nothing.
    /// </summary>
    public void TrackCustomAdImpression(IAdImpressionInfo adImpressionInfo) => adImpressionTracking?.TrackAdImpression(adImpressionInfo);

    public void TrackCustomPurchase(double revenue, string currency, string contentId) => iapRevenueTracking?.TrackCustomPurchase(revenue, currency, contentId);

    protected override void Initialize()
    {
        configNode = ServiceLookup.ConfigNode<BusinessLogicConfigNode>(BusinessLogicConfigNode.ConfigKey);
        // The trackers must exist before BindCoreEvents runs, because it hands them the
        // configuration and conversion status at once and skips the ad events without an
        // impression tracker.
        iapRevenueTracking = new IapRevenueTracking(configNode);
        adImpressionTracking = new AdImpressionTracking(configNode);
        analyticsTracking = new BasicAnalyticsTracking(configNode);
        inAppPurchasesService = ServiceLookup.Find<IInAppPurchasesService>();
        firebaseRemoteConfigService = ServiceLookup.Find<IFirebaseRemoteConfigService>();
        attributionService = ServiceLookup.Find<IAttributionService>();
        BindCoreEvents();
    }

    protected override void Deinitialize()
    {
        // Unsubscribing comes first, since it needs the service references that are cleared below.
        // The trackers are kept and stay readable through the properties.
        UnbindCoreEvents();
        inAppPurchasesService = null;
        firebaseRemoteConfigService = null;
        attributionService = null;
    }

    private void BindCoreEvents()
    {
        if (configNode.importFirebaseConfig && firebaseRemoteConfigService is not null)
        {
            // Success and failure both end in SetConfiguration, so the trackers are configured
            // even when the fetch brings nothing.
            firebaseRemoteConfigService.FetchRemoteConfig(RemoteConfigFetched, RemoteConfigFailed);
            firebaseRemoteConfigService.RemoteConfigUpdated += RemoteConfigUpdated;
        }
        else if (!configNode.importFirebaseConfig)
        {
            // Without remote import nothing else would apply the node's own dynamic revenue switches.
            SetConfiguration();
        }

        if (inAppPurchasesService is not null)
        {
            // The two events share the work by product type: PurchaseUpdated ignores subscriptions
            // and SubscriptionUpdated ignores everything else, so a subscription reported through
            // both is tracked once.
            inAppPurchasesService.PurchaseUpdated += PurchaseUpdated;
            inAppPurchasesService.SubscriptionRenewed += SubscriptionUpdated;
        }

        if (attributionService is not null && analyticsTracking is { } tracking)
        {
            // Attribution may have settled before this service subscribed, and that event would
            // not be heard again. The current status is therefore reported straight away, and the
            // events bound below bring later results. A status other than Failed or Received is
            // reported as a failure with its own message.
            switch (attributionService.ConversionDataStatus)
            {
                case ConversionStatus.Failed:
                    tracking.ConversionDataFail("Error conversion status have status failed.");
                    break;
                case ConversionStatus.Received:
                    tracking.ConversionDataReceived(attributionService.ConversionData);
                    break;
                default:
                    tracking.ConversionDataFail("Unexpected conversion status encountered.");
                    break;
            }

            attributionService.ConversionDataReceived += tracking.ConversionDataReceived;
            attributionService.ConversionDataFailed += tracking.ConversionDataFail;
        }

        BindAdvertisingEvents();
    }

    private void UnbindCoreEvents()
    {
        if (firebaseRemoteConfigService is not null)
            firebaseRemoteConfigService.RemoteConfigUpdated -= RemoteConfigUpdated;
        if (inAppPurchasesService is not null)
        {
            inAppPurchasesService.PurchaseUpdated -= PurchaseUpdated;
            inAppPurchasesService.SubscriptionRenewed -= SubscriptionUpdated;
        }

        if (attributionService is not null && analyticsTracking is { } tracking)
        {
            // Removal works without a stored delegate because delegates made from the same method
            // on the same tracker instance compare equal. The tracker must therefore not be
            // replaced between binding and unbinding.
            attributionService.ConversionDataReceived -= tracking.ConversionDataReceived;
            attributionService.ConversionDataFailed -= tracking.ConversionDataFail;
        }

        UnbindAdvertisementsEvents();
        // Cleared only after unbinding. The next binding fills these fields with ??=, so a stale
        // reference left here would be used again instead of being looked up.
        adService = null;
        interstitialController = null;
        rewardedController = null;
        bannerController = null;
    }

    private void BindAdvertisingEvents()
    {
        adService ??= ServiceLookup.Find<IAdvertisementsService>();
        // Without ads or an impression tracker none of the ad events are bound, including those
        // that feed only the analytics tracker.
        if (adService is null || adImpressionTracking is null)
            return;
        boundImpressionHandler = adImpressionTracking.TrackAdImpression;
        adService.AdImpression += boundImpressionHandler;
        interstitialController ??= adService.GetInterstitialController();
        if (interstitialController is not null)
        {
            // Clicked is left out here on purpose of the per-show scheme: InterstitialWillShow
            // attaches it for each show.
            interstitialController.WillShow += InterstitialWillShow;
            interstitialController.Finished += InterstitialFinished;
        }

        rewardedController ??= adService.GetRewardedController();
        if (rewardedController is not null)
        {
            rewardedController.WillShow += RewardedWillShow;
            rewardedController.Ready += RewardedReady;
            rewardedController.Finished += RewardedFinished;
        }

        bannerController ??= adService.GetBannerController();
        // Banners have no show and finish events bound here, so their click handler stays attached
        // until the service is unbound.
        if (bannerController is not null)
            bannerController.Clicked += BannerClicked;
    }

    private void UnbindAdvertisementsEvents()
    {
        if (adService is not null && boundImpressionHandler is not null)
            adService.AdImpression -= boundImpressionHandler;
        boundImpressionHandler = null;
        if (interstitialController is not null)
        {
            interstitialController.WillShow -= InterstitialWillShow;
            interstitialController.Finished -= InterstitialFinished;
            // A show may still be open when the service ends, so its click subscription has to be
            // removed as well.
            UnbindInterstitialClick();
        }

        if (rewardedController is not null)
        {
            rewardedController.WillShow -= RewardedWillShow;
            rewardedController.Ready -= RewardedReady;
            rewardedController.Finished -= RewardedFinished;
            UnbindRewardedClick();
        }

        if (bannerController is not null)
            bannerController.Clicked -= BannerClicked;
    }

    private void RemoteConfigFetched(IReadOnlyDictionary<string, string> firebaseRemoteConfig)
    {
        remoteConfig = firebaseRemoteConfig;
        SetConfiguration();
    }

    private void RemoteConfigUpdated(IReadOnlyDictionary<string, string> firebaseRemoteConfig, IReadOnlyList<string> changedKeys)
    {
        remoteConfig = firebaseRemoteConfig;
        SetConfiguration();
    }

    /// <summary>
    /// Keeps whatever remoteConfig already holds. After a failed first fetch that is null, and the
    /// node's own values are all the trackers receive.
    /// </summary>
    private void RemoteConfigFailed() => SetConfiguration();

    /// <summary>
    /// Runs again with each remote update and passes the full dictionary, not just the changed
    /// keys.
    /// </summary>
    private void SetConfiguration()
    {
        iapRevenueTracking?.SetConfiguration(configNode, remoteConfig);
        adImpressionTracking?.SetConfiguration(configNode, remoteConfig);
        analyticsTracking?.SetConfiguration(configNode, remoteConfig);
    }

    private void PurchaseUpdated(IPurchase purchase)
    {
        // Restored purchases are left out, as they bring no new revenue. A purchase without a
        // product passes this filter, because a null type is not equal to Subscription.
        if (purchase.Restored || purchase.State != PurchaseState.Succeeded || purchase.Product?.Type == ProductType.Subscription)
            return;
        Log.InfoFormat("{0} :: {1} :: PurchaseUpdated {2}, BaseCost => {3}", [ServiceName, nameof(PurchaseUpdated), purchase.Product?.Id, purchase.BaseCost]);
        iapRevenueTracking?.TrackPurchase(purchase);
    }

    private void SubscriptionUpdated(IPurchase purchase)
    {
        // Here a missing product is rejected, because a null type differs from Subscription.
        // Restored is not checked for renewals.
        if (purchase.State != PurchaseState.Succeeded || purchase.Product?.Type != ProductType.Subscription)
            return;
        Log.InfoFormat("{0} :: {1} :: SubscriptionUpdated {2}, BaseCost => {3}", [ServiceName, nameof(SubscriptionUpdated), purchase.Product?.Id, purchase.BaseCost]);
        iapRevenueTracking?.TrackPurchase(purchase);
    }

    private void RewardedReady() => analyticsTracking?.TrackAdFill(RewardedAdType);

    private void RewardedWillShow()
    {
        Log.InfoFormat("{0} :: {1}", ServiceName, nameof(RewardedWillShow));
        // Removes a subscription left by a show that never reported its finish. Without this, a
        // second WillShow would attach the handler twice and one click would count as two.
        UnbindRewardedClick();
        if (rewardedController is null)
            return;
        rewardedController.Clicked += RewardedClicked;
        rewardedClickBound = true;
    }

    private void RewardedFinished(IRewardedAdResult result)
    {
        Log.InfoFormat("{0} :: {1}", ServiceName, nameof(RewardedFinished));
        // Detached before the result is tracked, so a click that arrives after the finish is no
        // longer counted.
        UnbindRewardedClick();
        TrackFinished(RewardedAdType, result);
    }

    private void RewardedClicked()
    {
        // Detaching on the first click means three taps during one show are tracked as one click.
        UnbindRewardedClick();
        TrackClick(nameof(RewardedClicked), rewardedController?.CurrentProvider);
    }

    private void InterstitialWillShow()
    {
        Log.InfoFormat("{0} :: {1}", ServiceName, nameof(InterstitialWillShow));
        UnbindInterstitialClick();
        if (interstitialController is null)
            return;
        interstitialController.Clicked += InterstitialClicked;
        interstitialClickBound = true;
    }

    private void InterstitialFinished(IInterstitialAdResult result)
    {
        Log.InfoFormat("{0} :: {1}", ServiceName, nameof(InterstitialFinished));
        UnbindInterstitialClick();
        TrackFinished(InterstitialAdType, result);
    }

    private void InterstitialClicked()
    {
        // Counts one click per show, like the rewarded handler; the next InterstitialWillShow
        // attaches it again.
        UnbindInterstitialClick();
        TrackClick(nameof(InterstitialClicked), interstitialController?.CurrentProvider);
    }

    /// <summary>
    /// Unlike the full-screen formats, each banner click is tracked, with no limit per show.
    /// </summary>
    private void BannerClicked() => TrackClick(nameof(BannerClicked), bannerController?.CurrentProvider);

    private void TrackFinished(string adType, IAdResult result)
    {
        // A finished ad is recorded as either a display or a failure, never both, under the
        // placement given by the result.
        if (result.WasSuccess)
            analyticsTracking?.TrackAdDisplay(adType, result.Placement);
        else
            analyticsTracking?.TrackAdFail(adType, result.Placement);
    }

    private void TrackClick(string handler, object? provider)
    {
        // A null provider is not an ICrossPromoProvider, so the click is still tracked, as an
        // ordinary one, and the log line gets a null type name.
        analyticsTracking?.TrackAdClick(provider is ICrossPromoProvider);
        Log.InfoFormat("{0} :: {1} :: Current Provider Type => {2}", ServiceName, handler, provider?.GetType().Name);
    }

    // A show's click subscription ends with its first click, its finish, the next show or the service's end.
    private void UnbindRewardedClick()
    {
        // The handler is removed only if the flag says it was attached. The flag is cleared in
        // either case, so the next show starts from a known state.
        if (rewardedClickBound && rewardedController is not null)
            rewardedController.Clicked -= RewardedClicked;
        rewardedClickBound = false;
    }

    private void UnbindInterstitialClick()
    {
        if (interstitialClickBound && interstitialController is not null)
            interstitialController.Clicked -= InterstitialClicked;
        interstitialClickBound = false;
    }
}
