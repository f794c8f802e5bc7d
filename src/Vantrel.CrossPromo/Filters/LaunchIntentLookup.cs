using Engine.Android;

namespace Vantrel.CrossPromo;

/// <summary>Asks the package manager of the current activity whether an app can be launched, i.e. is installed.</summary>
internal static class LaunchIntentLookup
{
    private const string PackageManagerMethod = "getPackageManager";
    private const string LaunchIntentMethod = "getLaunchIntentForPackage";

    /// <summary>Whether the app has a launch intent; none, with a warning naming <paramref name="asker"/>, when the lookup fails.</summary>
    public static bool? HasLaunchIntent(string? bundleId, string asker)
    {
        try
        {
            using var player = new AndroidJavaClass(AndroidPlayer.ClassName);
            using var activity = player.GetStatic<AndroidJavaObject>(AndroidPlayer.CurrentActivityField);
            using var packageManager = activity.Call<AndroidJavaObject>(PackageManagerMethod);
            using var intent = packageManager.Call<AndroidJavaObject?>(LaunchIntentMethod, bundleId);
            return intent is not null;
        }
        catch (Exception e)
        {
            Log.WarningFormat("Caught exception in {0} while attempting to check if an app is installed! Exception {1}", asker, e);
            return null;
        }
    }
}
