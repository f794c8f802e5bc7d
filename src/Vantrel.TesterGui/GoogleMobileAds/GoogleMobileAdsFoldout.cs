/*
 * Offers a button for the ad inspector, or just a label if no service is found while the panel is
 * being filled.
 */
using Vantrel.GoogleMobileAds;

namespace Vantrel.TesterGUI;

/// <summary>The "Google Mobile Ads" panel: opens the Google ads SDK's ad inspector.</summary>
public class GoogleMobileAdsFoldout : ITesterGUIFoldout
{
    private readonly Func<GoogleMobileAdsService?> _findService;

    public GoogleMobileAdsFoldout()
        : this(() => Core.GetService<GoogleMobileAdsService>())
    {
    }

    internal GoogleMobileAdsFoldout(Func<GoogleMobileAdsService?> findService)
    {
        _findService = findService;
    }

    public string Name => "Google Mobile Ads";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (_findService() is null)
        {
            factory.AddLabel("GoogleMobileAdsService not available.");
            return;
        }

        // Looks the service up again at each press instead of keeping the one found above; with
        // none left, the press does nothing.
        factory.AddButton("Open Ad Inspector", () => _findService()?.OpenAdInspector());
    }
}
