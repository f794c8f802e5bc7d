/*
 * Adds the banner-only callbacks for collapsing, expanding and leaving the application, and a way
 * to hide the banner.
 */
using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

public interface ILevelPlayBanner
{
    Action<LevelPlayAdInfo>? OnAdCollapsed { get; set; }

    Action<LevelPlayAdInfo>? OnAdLeftApplication { get; set; }

    Action<LevelPlayAdInfo>? OnAdExpanded { get; set; }

    void HideAd();
}
