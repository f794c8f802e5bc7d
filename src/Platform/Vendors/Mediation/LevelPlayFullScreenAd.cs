namespace Platform.Vendors.Mediation;

/// <summary>An interstitial or rewarded ad object: loads, reports readiness, shows over the game and closes.</summary>
public abstract class LevelPlayFullScreenAd : LevelPlayAdObject, IDisposable
{
    private protected LevelPlayFullScreenAd(MediationFormat format, string adUnitId, LevelPlayAdConfig? config)
        : base(format, adUnitId, config)
    {
    }

    public event Action<LevelPlayAdInfo>? OnAdClosed;

    /// <summary>The network never changes a loaded ad's information; the event exists for the callers that bind it.</summary>
    public event Action<LevelPlayAdInfo>? OnAdInfoChanged
    {
        add { }
        remove { }
    }

    public bool IsAdReady() => Ad.IsReady;

    public void ShowAd(string? placementName = null) => Ad.Show(placementName);

    /// <summary>Releases the ad: it loads and shows no more, and an ad on the screen goes.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing) Ad.Destroy("Dispose");
    }

    private protected override void Closed(LevelPlayAdInfo info) => OnAdClosed?.Invoke(info);
}
