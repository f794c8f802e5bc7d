/*
 * Adds the reward event to the shared full-screen ad, along with the rewarded format, its
 * placement check and its config builder. Listeners get the reward through the Rewarded override,
 * which the base class calls when the simulated ad reports one.
 */
namespace Platform.Vendors.Mediation;

public sealed class LevelPlayRewardedAd(string adUnitId, LevelPlayRewardedAd.Config? config = null)
    : LevelPlayFullScreenAd(MediationFormat.Rewarded, adUnitId, config)
{
    /// <summary>Raised once per show whose countdown ended before the close, just before the close.</summary>
    public event Action<LevelPlayAdInfo, LevelPlayReward>? OnAdRewarded;

    /// <summary>
    /// Static, so it needs no ad object, but it still throws when no mediation SDK is installed.
    /// </summary>
    public static bool IsPlacementCapped(string? placementName) => Sdk.IsPlacementCapped(MediationFormat.Rewarded, placementName);

    private protected override void Rewarded(LevelPlayAdInfo info, LevelPlayReward reward) => OnAdRewarded?.Invoke(info, reward);

    public sealed class Config : LevelPlayAdConfig
    {
        private Config(double? bidFloor) => BidFloor = bidFloor;

        public sealed class Builder
        {
            /// <summary>
            /// Null means no floor, which differs from an explicit floor of 0.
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
