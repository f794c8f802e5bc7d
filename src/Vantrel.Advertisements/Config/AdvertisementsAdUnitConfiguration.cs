namespace Vantrel.Advertisements;

/// <summary>One ad unit's row of the ad configuration.</summary>
[Serializable]
public class AdvertisementsAdUnitConfiguration
{
    public string? adUnitName;

    /// <summary>The short name of the result-type key, for example "IInterstitialAdResult"; rows are matched by it.</summary>
    public string? adUnitResultType;

    /// <summary>The full name of the selector's generic class definition.</summary>
    public string? selectorType = AdvertisementsConfigNode.PatternSelectorTypeName;

    public bool autoPrepare = true;

    public bool autoPrepareOnFinished = true;

    public bool autoRetryOnPrepareFailed = true;

    public bool AutoPrepareOnFinished => autoPrepare || autoPrepareOnFinished;

    public bool AutoPrepareOnPrepareFailed => autoPrepare || autoRetryOnPrepareFailed;
}
