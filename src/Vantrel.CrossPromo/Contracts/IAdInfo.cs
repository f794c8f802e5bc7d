/*
 * Gives click and impression targets the addresses, app ids and flags of one shown ad.
 * DisplayedAdInfo implements it as a struct, so converting to this interface boxes a copy, and
 * setters called through the reference change that box alone.
 */
namespace Vantrel.CrossPromo;

/// <summary>What a displayed ad is about; the flags are the holder's own copy.</summary>
public interface IAdInfo
{
    HashSet<string>? AlreadyClickedSplit { get; }

    bool IsInstalled { get; set; }

    string? WebUrl { get; }

    string? StoreUrl { get; }

    List<string>? Clicks { get; }

    List<string>? Impressions { get; }

    bool AlreadyClicked { get; set; }

    ITrackingEvents? TrackingEvents { get; }

    string? PlacementIdentifier { get; }

    string? AppStoreId { get; }

    string? SchemaUri { get; set; }

    bool AlreadyImpressed { get; set; }

    string? PromotedAppId { get; }

    string? BundleId { get; }

    string? VendorBundleId { get; }

    string? UtmSource { get; }

    string? AppStoreProductPageId { get; }

    string? DirectClickLink { get; set; }

    string? Deeplink { get; set; }
}
