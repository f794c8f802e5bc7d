/*
 * Checks that Android calls made through the Java bridge are answered from a device profile. Each
 * test builds a DeviceHost with a lambda that sets the profile value under test, then looks for
 * that value through Java classes and objects, such as the activity's window manager or the
 * default locale. The host is declared first, so it is disposed last, after the bridge objects
 * held by using.
 */
using Engine.Android;
using Engine.App;
using Platform.Tests.Support;

namespace Platform.Tests.Android;

public sealed class ActivityAndLocaleTests
{
    [Fact]
    public void The_default_display_reports_the_profile_DPI_into_the_metrics_object()
    {
        using var host = new DeviceHost(p => p.Dpi = 320);

        using var player = new AndroidJavaClass(AndroidPlayer.ClassName);
        using var activity = player.GetStatic<AndroidJavaObject>(AndroidPlayer.CurrentActivityField);
        using var windowManager = activity.Call<AndroidJavaObject>("getWindowManager");
        using var display = windowManager.Call<AndroidJavaObject>("getDefaultDisplay");
        using var metrics = new AndroidJavaObject("android.util.DisplayMetrics");
        // The result comes back through the argument: the call fills the metrics object, so its
        // fields are worth reading only afterwards.
        display.Call("getMetrics", metrics);

        Assert.Equal(320f, metrics.Get<float>("xdpi"));
        Assert.Equal(320f, metrics.Get<float>("ydpi"));
        Assert.Equal(Screen.Width, metrics.Get<int>("widthPixels"));
        Assert.Equal(Screen.Height, metrics.Get<int>("heightPixels"));
    }

    [Theory]
    [InlineData("com.kestrom.puzzle", true)]
    [InlineData("com.kestrom.racer", false)]
    [InlineData("", false)]
    public void The_package_manager_answers_installed_apps_from_the_profile(string packageName, bool installed)
    {
        using var host = new DeviceHost(p => p.InstalledApps = ["com.kestrom.puzzle"]);

        using var player = new AndroidJavaClass(AndroidPlayer.ClassName);
        using var activity = player.GetStatic<AndroidJavaObject>(AndroidPlayer.CurrentActivityField);
        using var packageManager = activity.Call<AndroidJavaObject>("getPackageManager");
        // No intent is the answer for an app that isn't installed, and the empty name counts as
        // one, so null is an expected result here, not an error.
        var intent = packageManager.Call<AndroidJavaObject>("getLaunchIntentForPackage", packageName);

        Assert.Equal(installed, intent is not null);
        Assert.Equal("com.android.vending", packageManager.Call<string>("getInstallerPackageName", Application.Identifier));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_billing_library_exists_as_the_profile_says(bool present)
    {
        using var host = new DeviceHost(p => p.BillingLibrary = present);

        // The constructor alone raises the error if the class is missing; Dispose just releases
        // the object when it exists.
        var probe = Record.Exception(() => new AndroidJavaClass("com.android.billingclient.api.BillingClientStateListener").Dispose());

        Assert.Equal(present, probe is null);
        if (!present) Assert.StartsWith("java.lang.ClassNotFoundException", probe!.Message);
    }

    /// <summary>
    /// Both separators are accepted, and a tag without a country gives an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("de-AT", "de", "AT")]
    [InlineData("pt_BR", "pt", "BR")]
    [InlineData("fr", "fr", "")]
    public void The_default_locale_is_the_profile_one(string tag, string language, string country)
    {
        using var host = new DeviceHost(p => p.Locale = tag);

        using var localeClass = new AndroidJavaClass("java.util.Locale");
        using var locale = localeClass.CallStatic<AndroidJavaObject>("getDefault");

        Assert.Equal(language, locale.Call<string>("getLanguage"));
        Assert.Equal(country, locale.Call<string>("getCountry"));
    }
}
