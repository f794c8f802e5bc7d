/*
 * Answers what an app asks Android about its device, starting from the current activity, a static
 * field of the player class. The activity leads to the package manager and, by way of the window
 * manager, to the display, each a single object made in BuildPlayer. Their answers read the
 * profile and the screen at the time of the call. For the display's size, the caller first
 * constructs an empty DisplayMetrics and then passes it to getMetrics, which fills it in.
 */
using Engine.Android;
using Engine.App;
using Platform.Device;

namespace Platform.Android;

/// <summary>
/// The engine's player class with its current activity: the package manager (installed apps and installer
/// from the profile) and the default display's metrics (DPI from the profile, size from the screen).
/// </summary>
internal static class PlayerActivity
{
    public const string ActivityClassName = "android.app.Activity";
    public const string PackageManagerClassName = "android.content.pm.PackageManager";
    public const string IntentClassName = "android.content.Intent";
    public const string WindowManagerClassName = "android.view.WindowManager";
    public const string DisplayClassName = "android.view.Display";
    public const string DisplayMetricsClassName = "android.util.DisplayMetrics";
    public const string BillingListenerClassName = "com.android.billingclient.api.BillingClientStateListener";

    public static AndroidSimulatedClass BuildPlayer(DeviceProfile profile)
    {
        var packageManager = new AndroidSimulatedInstance(PackageManagerClassName)
            .On("getLaunchIntentForPackage", [JavaSignature.String], args => LaunchIntent(profile, JavaArguments.Text(args, 0)))
            .On("getInstallerPackageName", [JavaSignature.String], _ => profile.Installer);
        var display = new AndroidSimulatedInstance(DisplayClassName)
            .On("getMetrics", [DisplayMetricsClassName], args => FillMetrics(profile, args[0]));
        var windowManager = new AndroidSimulatedInstance(WindowManagerClassName)
            .On("getDefaultDisplay", [], _ => display);
        var activity = new AndroidSimulatedInstance(ActivityClassName)
            .On("getPackageManager", [], _ => packageManager)
            .On("getWindowManager", [], _ => windowManager)
            .On("getPackageName", [], _ => Application.Identifier);
        return new AndroidSimulatedClass(AndroidPlayer.ClassName).StaticField(AndroidPlayer.CurrentActivityField, activity);
    }

    /// <summary>
    /// Every constructor call makes a new object with its fields at zero, in the types FillMetrics
    /// later stores.
    /// </summary>
    public static AndroidSimulatedClass BuildDisplayMetrics() =>
        new AndroidSimulatedClass(DisplayMetricsClassName).OnConstruct(_ => new AndroidSimulatedInstance(DisplayMetricsClassName)
            .Field("xdpi", 0f).Field("ydpi", 0f).Field("density", 0f).Field("densityDpi", 0)
            .Field("widthPixels", 0).Field("heightPixels", 0));

    /// <summary>An interface of the store's billing library; its presence is all that is asked of it.</summary>
    public static AndroidSimulatedClass BuildBillingListener() => new(BillingListenerClassName);

    /// <summary>
    /// The running app counts as installed even if the profile does not list it; a null or empty
    /// name never does. Names must match in case.
    /// </summary>
    public static bool IsInstalled(DeviceProfile profile, string? packageName) =>
        !string.IsNullOrEmpty(packageName)
        && (packageName == Application.Identifier || profile.InstalledApps.Contains(packageName, StringComparer.Ordinal));

    /// <summary>
    /// Null stands for an app that is not installed, so a caller can test for an app by asking for
    /// its intent.
    /// </summary>
    private static AndroidSimulatedInstance? LaunchIntent(DeviceProfile profile, string? packageName) =>
        IsInstalled(profile, packageName)
            ? new AndroidSimulatedInstance(IntentClassName).On("getPackage", [], _ => packageName)
            : null;

    private static object? FillMetrics(DeviceProfile profile, object? metrics)
    {
        if (metrics is not IAndroidInstance target)
            throw new AndroidJavaException("java.lang.NullPointerException: getMetrics needs a DisplayMetrics");
        target.Set("xdpi", profile.Dpi);
        target.Set("ydpi", profile.Dpi);
        // Android's density is relative to 160 DPI, so 480 DPI gives 3.
        target.Set("density", profile.Dpi / 160f);
        // A half rounds to the even number: 420.5 gives 420.
        target.Set("densityDpi", (int)MathF.Round(profile.Dpi));
        target.Set("widthPixels", Screen.Width);
        target.Set("heightPixels", Screen.Height);
        return null;
    }
}
