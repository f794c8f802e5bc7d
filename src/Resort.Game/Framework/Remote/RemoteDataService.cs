using System.Globalization;
using Engine.Logging;
using Resort.Game.Framework.Services;
using Vantrel;
using Vantrel.Firebase;

namespace Resort.Game.Framework.Remote;

/// <summary>The remote-configuration values, fetched once the SDK is up and again at each later start of it.</summary>
public sealed class RemoteDataService : BaseService<RemoteDataService>
{
    public const string InterstitialDelayBetweenAdsKey = "INTERSTITIAL_DELAY_BETWEEN_ADS";
    public const string FirstShowInterstitialKey = "FIRST_SHOW_INTERSTITIAL";
    public const int DefaultInterstitialDelayBetweenAds = 180;
    public const int DefaultFirstShowInterstitial = 11;

    private IReadOnlyDictionary<string, string>? _configDictionary;
    private bool _isConfigFetched;

    public bool IsConfigFetched => _isConfigFetched;

    public int INTERSTITIAL_DELAY_BETWEEN_ADS => IntegerOrDefault(InterstitialDelayBetweenAdsKey, DefaultInterstitialDelayBetweenAds);

    public int FIRST_SHOW_INTERSTITIAL => IntegerOrDefault(FirstShowInterstitialKey, DefaultFirstShowInterstitial);

    /// <summary>Empty before the first successful fetch; null when the fetched values lack the key.</summary>
    public string? GetRemoteParameter(string key)
    {
        if (!_isConfigFetched || _configDictionary is null)
            return "";
        return _configDictionary.TryGetValue(key, out var value) ? value : null;
    }

    public void OnFetchSuccess(IReadOnlyDictionary<string, string> map)
    {
        Debug.Log("Firebase fetch success");
        _configDictionary = map;
        _isConfigFetched = true;
    }

    public void OnFetchFail() => Debug.LogError("Firebase fetch failed");

    /// <summary>Asks whether the SDK runs without loading it: a game started without the SDK must not start it.</summary>
    protected override void Start()
    {
        Core.InitializationSucceeded += Fetch;
        if (Core.IsLoaded && Core.IsInitialized)
            Fetch();
    }

    protected override void OnDestroy() => Core.InitializationSucceeded -= Fetch;

    private void Fetch() => Core.GetService<IFirebaseRemoteConfigService>()?.FetchRemoteConfig(OnFetchSuccess, OnFetchFail);

    /// <summary>A value that is not a decimal integer gives the default, as an absent one does.</summary>
    private int IntegerOrDefault(string key, int defaultValue) =>
        int.TryParse(GetRemoteParameter(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;
}
