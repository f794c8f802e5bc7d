/*
 * Holds the settings AppsFlyerService reads in Initialize and checks that the one-link settings
 * fit together. With the defaults, which the service also uses when it gets no node, the SDK
 * starts during initialisation and the purchase connector is on. IsValid runs its one-link check
 * first and leaves the rest to the base class.
 */
using Vantrel.StoreVariants;
using StoreKitVersion = Platform.Vendors.Attribution.StoreKitVersion;

namespace Vantrel.Attribution.AppsFlyer.Configuration;

/// <summary>The "appsFlyer" node: the developer key, when the SDK starts, and its purchase connector.</summary>
public class AppsFlyerConfigNode : ConfigNode
{
    public const string ConfigKey = "appsFlyer";
    public const string DefaultConfigName = "AppsFlyer Config Node";

    private const int OneLinkIdLength = 4;

    public string? devKey;
    public bool startAutomatically = true;
    /// <summary>
    /// Holds the automatic start back until SetCustomUserId is called, and keeps the Firebase
    /// instance id from being used as the user id.
    /// </summary>
    public bool startRequiresCustomUserId;
    public bool usePurchaseConnector = true;
    public bool userInviteAttribution;
    public string? oneLinkId;
    public bool debugMode;
    public bool purchaseConnectorSandbox;
    public Store storeVariant = Store.invalid;
    public StoreKitVersion storeKitVersion = StoreKitVersion.SK1;

    public override string Key => ConfigKey;

    public override bool IsValid()
    {
        // The ID matters only for user invites, so an empty one passes while they are off. With
        // them on, "ab12" goes on to the base check and "abc" is rejected.
        if (userInviteAttribution)
        {
            if (string.IsNullOrEmpty(oneLinkId))
            {
                Log.WarningFormat("{0} :: {1} :: one link ID is empty.", nameof(AppsFlyerConfigNode), nameof(IsValid));
                return false;
            }

            if (oneLinkId.Length != OneLinkIdLength)
            {
                Log.WarningFormat("{0} :: {1} :: one link ID didn't contain the correct format, and should have 4 characters.", nameof(AppsFlyerConfigNode), nameof(IsValid));
                return false;
            }
        }

        return base.IsValid();
    }
}
