namespace Platform.Vendors.Mediation;

/// <summary>A banner: drawn as a strip at the bottom of the screen once it is loaded and shown, until hidden or destroyed.</summary>
public sealed class LevelPlayBannerAd(string adUnitId, LevelPlayBannerAd.Config? config = null)
    : LevelPlayAdObject(MediationFormat.Banner, adUnitId, config)
{
    /// <summary>The test strip neither expands nor leaves the app; the events exist for the callers that bind them.</summary>
    public event Action<LevelPlayAdInfo>? OnAdCollapsed
    {
        add { }
        remove { }
    }

    public event Action<LevelPlayAdInfo>? OnAdLeftApplication
    {
        add { }
        remove { }
    }

    public event Action<LevelPlayAdInfo>? OnAdExpanded
    {
        add { }
        remove { }
    }

    public void ShowAd() => Ad.Show(null);

    public void HideAd() => Ad.Hide();

    public void DestroyAd() => Ad.Destroy("DestroyAd");

    public sealed class Config : LevelPlayAdConfig
    {
        private Config(double? bidFloor) => BidFloor = bidFloor;

        public sealed class Builder
        {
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
