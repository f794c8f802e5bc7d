/*
 * Adds the interstitial format, its placement check and its config builder to the shared
 * full-screen ad. A reward report would be dropped here, as Rewarded is not overridden.
 */
namespace Platform.Vendors.Mediation;

public sealed class LevelPlayInterstitialAd(string adUnitId, LevelPlayInterstitialAd.Config? config = null)
    : LevelPlayFullScreenAd(MediationFormat.Interstitial, adUnitId, config)
{
    public static bool IsPlacementCapped(string? placementName) => Sdk.IsPlacementCapped(MediationFormat.Interstitial, placementName);

    public sealed class Config : LevelPlayAdConfig
    {
        /// <summary>
        /// Private, so a config is made through the nested Builder, which may call it.
        /// </summary>
        private Config(double? bidFloor) => BidFloor = bidFloor;

        public sealed class Builder
        {
            /// <summary>
            /// Stays null until SetBidFloor is called, and Build then gives a config without a
            /// floor.
            /// </summary>
            private double? _bidFloor;

            public Builder SetBidFloor(double bidFloor)
            {
                _bidFloor = bidFloor;
                return this;
            }

            public Config Build() => new(_bidFloor);
        }
    }
}
