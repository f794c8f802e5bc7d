/*
 * Shows the business logic trackers' histories and feeds them made-up events. FillContent looks
 * the service up once and its buttons keep that instance, but each press reads the tracker from it
 * anew. The histories and additional data are collected during the fill, so a tracker that is null
 * then gets no history element, though its buttons work once it exists.
 */
using Vantrel.Attribution;
using Vantrel.BusinessLogic;

namespace Vantrel.TesterGUI;

/// <summary>
/// The "Business Logic" panel: the three trackers' recent events, live; test events fed into them; and the
/// attribution's additional data.
/// </summary>
public class BusinessLogicFoldout : ITesterGUIFoldout
{
    public const string TestName = "TesterGUI";
    public const string TrackAdImpressionTitle = "Track Ad Impression (adds to this install's stored ad revenue, reported as a real impression)";

    private readonly Func<BusinessLogicService?> _findService;

    public BusinessLogicFoldout()
        : this(() => Core.GetService<BusinessLogicService>())
    {
    }

    internal BusinessLogicFoldout(Func<BusinessLogicService?> findService)
    {
        _findService = findService;
    }

    public string Name => "Business Logic";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        // Without the service the panel stays empty, additional data included, until a later fill
        // finds one.
        if (_findService() is not { } service)
            return;
        foreach (var history in new[] { service.AdImpressionTracking?.EventHistory, service.AnalyticsTracking?.EventHistory, service.IapRevenueTracking?.EventHistory })
        {
            if (history is not null)
                factory.Add(history.GetVisualElement(factory));
        }

        // A test impression adds lifetime revenue and reaches analytics and attribution as a real one.
        factory.AddConfirmation(TrackAdImpressionTitle, () => service.AdImpressionTracking?.TrackAdImpression(
            new CustomAdImpressionInfo(AdRevenueMediation.Custom, TestName, 0.1f, TestName, TestName, TestName)));
        // A null tracker turns the press into a no-op; the same holds for the two buttons below.
        factory.AddButton("Track Dummy Ad Fill", () => service.AnalyticsTracking?.TrackAdFill("dummy_ad"));
        factory.AddButton("Track Dummy Ad Display", () => service.AnalyticsTracking?.TrackAdDisplay("dummy_ad", "dummy_placement"));
        factory.AddButton("Track Dummy Ad Fail", () => service.AnalyticsTracking?.TrackAdFail("dummy_ad", "dummy_placement"));
        var additionalData = factory.AddSubFactory("Additional Data");
        // Read once per fill: values that change afterwards appear only when the panel is filled
        // again.
        foreach (var (key, value) in BusinessLogicAttributionAdditionalDataSource.GetAdditionalData())
            additionalData.AddCopiableValue(key, value);
    }
}
