/*
 * Bridges one simulated ad to the public events that callers bind. The constructor creates the
 * SimulatedAd and registers this object as its listener; LoadAd and the derived classes' show
 * calls go down to it, and its answers come back through the explicit ISimulatedAdListener
 * methods. Closed and Rewarded go on to virtual methods, so a derived class decides whether it
 * exposes them.
 */
using Platform.Device;

namespace Platform.Vendors.Mediation;

/// <summary>The events every ad object of the SDK raises, on the main thread.</summary>
public abstract class LevelPlayAdObject : ISimulatedAdListener
{
    /// <summary>
    /// Reading Sdk here makes construction throw when the installed device has no mediation SDK, so
    /// the device must be installed before an ad object is created.
    /// </summary>
    private protected LevelPlayAdObject(MediationFormat format, string adUnitId, LevelPlayAdConfig? config)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
        Ad = new SimulatedAd(Sdk, format, adUnitId, config?.BidFloor, this);
    }

    public event Action<LevelPlayAdInfo>? OnAdLoaded;

    public event Action<LevelPlayAdError>? OnAdLoadFailed;

    public event Action<LevelPlayAdInfo>? OnAdDisplayed;

    public event Action<LevelPlayAdInfo, LevelPlayAdError>? OnAdDisplayFailed;

    public event Action<LevelPlayAdInfo>? OnAdClicked;

    public string AdUnitId { get; }

    /// <summary>The eCPM floor the object was created with, or null.</summary>
    public double? BidFloor => Ad.BidFloor;

    internal static MediationSdk Sdk =>
        VendorSdks.Current.Mediation ?? throw VendorSdks.NotInstalled("mediation SDK");

    private protected SimulatedAd Ad { get; }

    public void LoadAd() => Ad.Load();

    void ISimulatedAdListener.Loaded(LevelPlayAdInfo info) => OnAdLoaded?.Invoke(info);

    void ISimulatedAdListener.LoadFailed(LevelPlayAdError error) => OnAdLoadFailed?.Invoke(error);

    void ISimulatedAdListener.Displayed(LevelPlayAdInfo info) => OnAdDisplayed?.Invoke(info);

    void ISimulatedAdListener.DisplayFailed(LevelPlayAdInfo info, LevelPlayAdError error) => OnAdDisplayFailed?.Invoke(info, error);

    void ISimulatedAdListener.Clicked(LevelPlayAdInfo info) => OnAdClicked?.Invoke(info);

    void ISimulatedAdListener.Closed(LevelPlayAdInfo info) => Closed(info);

    void ISimulatedAdListener.Rewarded(LevelPlayAdInfo info, LevelPlayReward reward) => Rewarded(info, reward);

    /// <summary>
    /// Does nothing by default, so a format without a close event, such as the banner, drops the
    /// report.
    /// </summary>
    private protected virtual void Closed(LevelPlayAdInfo info)
    {
    }

    private protected virtual void Rewarded(LevelPlayAdInfo info, LevelPlayReward reward)
    {
    }
}
