namespace Vantrel.CrossPromo;

/// <summary>
/// The filter's operations over the device's installed apps alone, for callers that ask it directly. It does not
/// implement <see cref="IAdFilter"/>, so the service never picks it.
/// </summary>
public class LocalAdFilter
{
    private const string IosSchemaPrefix = "NewTarnwick";

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(IAdFilterArgs args) => IsTargetAppNotInstalled(args);

    public string GetIosSchema(IAdFilterArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return IosSchemaPrefix + args.NumericId;
    }

    /// <summary>True when the app has no launch intent, or when that cannot be found out.</summary>
    public bool IsTargetAppNotInstalled(IAdFilterArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return LaunchIntentLookup.HasLaunchIntent(args.BundleId, nameof(LocalAdFilter)) != true;
    }

    /// <exception cref="NotSupportedException">Always: this filter knows only what the device has installed.</exception>
    public void AddToFilter(IAdFilterArgs args) => throw new NotSupportedException(nameof(LocalAdFilter) + " cannot be added to.");
}
