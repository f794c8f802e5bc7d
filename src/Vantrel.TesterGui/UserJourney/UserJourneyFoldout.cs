/*
 * Shows a single copiable id in the overlay, taken from the first of two services that can be
 * found. Both are looked up through delegates at each fill, and when neither exists the panel
 * stays empty.
 */
using Vantrel.Advertisements.UserJourney;
using Vantrel.Attribution;

namespace Vantrel.TesterGUI;

/// <summary>The "User Journey" panel: the user-journey service's user id, or else the attribution's device id.</summary>
public class UserJourneyFoldout : ITesterGUIFoldout
{
    private readonly Func<IUserJourneyService?> _findUserJourney;
    private readonly Func<IAttributionService?> _findAttribution;

    public UserJourneyFoldout()
        : this(() => Core.GetService<IUserJourneyService>(), () => Core.GetService<IAttributionService>())
    {
    }

    internal UserJourneyFoldout(Func<IUserJourneyService?> findUserJourney, Func<IAttributionService?> findAttribution)
    {
        _findUserJourney = findUserJourney;
        _findAttribution = findAttribution;
    }

    public string Name => "User Journey";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        // The attribution lookup runs just when there is no user-journey service. A service that
        // is present wins even if its id is empty, and the label tells which source was used.
        if (_findUserJourney() is { } userJourney)
            factory.AddCopiableValue("User Id (User Journey)", userJourney.UserId);
        else if (_findAttribution() is { } attribution)
            factory.AddCopiableValue("User Id (Attribution Service)", attribution.UniqueDeviceId);
    }
}
