using Engine.Android;

namespace Vantrel.CrossPromo;

/// <summary>
/// Keeps ads for apps the player already has off the screen: an app counts as installed when the package manager
/// has a launch intent for it, or when it was added to <see cref="AdditionalFilter"/>. A failed lookup counts as
/// not installed, so the ad stays eligible.
/// </summary>
public class AdFilterAndroid : IAdFilter
{
    private const string PackageManagerMethod = "getPackageManager";
    private const string LaunchIntentMethod = "getLaunchIntentForPackage";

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
        try
        {
            using var player = new AndroidJavaClass(AndroidPlayer.ClassName);
            using var activity = player.GetStatic<AndroidJavaObject>(AndroidPlayer.CurrentActivityField);
            using var packageManager = activity.Call<AndroidJavaObject>(PackageManagerMethod);
            using var intent = packageManager.Call<AndroidJavaObject?>(LaunchIntentMethod, args.BundleId);
            return intent is null && !AdditionalFilter.Contains(args);
        }
        catch (Exception e)
        {
            Log.WarningFormat("Caught exception in {0} while attempting to check if an app is installed! Exception {1}", nameof(AdFilterAndroid), e);
            return true;
        }
    }

    public void AddToFilter(IAdFilterArgs args) => AdditionalFilter.Add(args);
}
