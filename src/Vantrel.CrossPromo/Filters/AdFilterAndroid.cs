namespace Vantrel.CrossPromo;

/// <summary>
/// Keeps ads for apps the player already has off the screen: an app counts as installed when the package manager
/// has a launch intent for it, or when it was added to <see cref="AdditionalFilter"/>. A failed lookup counts as
/// not installed, so the ad stays eligible.
/// </summary>
public class AdFilterAndroid : IAdFilter
{
    public HashSet<IAdFilterArgs> AdditionalFilter { get; } = [];

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(IAdFilterArgs args) => false;

    public string? GetIosSchema(IAdFilterArgs args) => null;

    public bool IsTargetAppNotInstalled(IAdFilterArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return LaunchIntentLookup.HasLaunchIntent(args.BundleId, nameof(AdFilterAndroid)) is not { } installed
            || (!installed && !AdditionalFilter.Contains(args));
    }

    public void AddToFilter(IAdFilterArgs args) => AdditionalFilter.Add(args);
}
