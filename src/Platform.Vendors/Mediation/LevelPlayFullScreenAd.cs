namespace Platform.Vendors.Mediation;

/// <summary>An interstitial or rewarded ad object: loads, reports readiness, shows over the game and closes.</summary>
public abstract class LevelPlayFullScreenAd : LevelPlayAdObject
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
    [System.Diagnostics.CodeAnalysis.SuppressMessage("IDisposableAnalyzers.Correctness", "IDISP009", Justification = "The SDK's release call holds no managed resource; its owners release it by this name.")]
    public void Dispose() => Ad.Destroy("Dispose");

    private protected override void Closed(LevelPlayAdInfo info) => OnAdClosed?.Invoke(info);
}
