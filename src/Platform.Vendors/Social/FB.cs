/*
 * Forwards static calls to the SocialSdk of the current engine context, which is looked up afresh
 * on each call. The two state properties answer false when no SDK is installed, while the other
 * calls throw InvalidOperationException through the Sdk property. Init must have completed before
 * logins, events, purchases, graph requests, shares and app requests, because SocialSdk rejects
 * those earlier; LogOut and the Mobile settings work without it.
 */
using Platform.Device;

namespace Platform.Vendors.Social;

/// <summary>The social SDK's C# API, served by the installed simulated device. Results arrive on the main thread.</summary>
public static class FB
{
    public static bool IsInitialized => VendorSdks.Current.Social?.IsInitialized ?? false;

    public static bool IsLoggedIn => VendorSdks.Current.Social?.IsLoggedIn ?? false;

    /// <exception cref="ArgumentException">No app id was given.</exception>
    public static void Init(
        string appId,
        string? clientToken = null,
        bool cookie = true,
        bool logging = true,
        bool status = true,
        bool xfbml = false,
        bool frictionlessRequests = true,
        string? authResponse = null,
        string javascriptSDKLocale = "en_US",
        HideGameViewDelegate? onHideUnity = null,
        InitDelegate? onInitComplete = null) =>
        Sdk.Init(appId, clientToken, logging, onHideUnity, onInitComplete);

    /// <summary>
    /// Shares one path with the publish variant; the flag only changes the name under which the
    /// call is recorded. Null permissions count as an empty list.
    /// </summary>
    public static void LogInWithReadPermissions(IEnumerable<string>? permissions = null, FacebookDelegate<ILoginResult>? callback = null) =>
        Sdk.LogIn(permissions, publish: false, callback);

    public static void LogInWithPublishPermissions(IEnumerable<string>? permissions = null, FacebookDelegate<ILoginResult>? callback = null) =>
        Sdk.LogIn(permissions, publish: true, callback);

    public static void LogOut() => Sdk.LogOut();

    public static void LogAppEvent(string logEvent, float? valueToSum = null, Dictionary<string, object>? parameters = null) =>
        Sdk.LogAppEvent(logEvent, valueToSum, parameters);

    /// <summary>
    /// Only a null currency becomes "USD"; an empty string is passed on as it is.
    /// </summary>
    public static void LogPurchase(float logPurchase, string? currency = null, Dictionary<string, object>? parameters = null) =>
        Sdk.LogPurchase(logPurchase, currency ?? "USD", parameters);

    public static void ActivateApp() => Sdk.ActivateApp();

    /// <summary>
    /// The callback gets a result even when nobody is logged in, with Error set instead of an
    /// exception.
    /// </summary>
    public static void API(string query, HttpMethod method, FacebookDelegate<IGraphResult>? callback = null, IDictionary<string, string>? formData = null) =>
        Sdk.Graph(query, method, callback, formData);

    public static void ShareLink(Uri contentURL, string contentTitle = "", string contentDescription = "", Uri? photoURL = null, FacebookDelegate<IShareResult>? callback = null)
    {
        // Checked before Sdk is read, so a null link is reported as such even with no device
        // installed. Only the link and the callback reach SocialSdk.
        ArgumentNullException.ThrowIfNull(contentURL);
        Sdk.ShareLink(contentURL, callback);
    }

    /// <summary>
    /// Only the message and the callback reach SocialSdk, so the recipients in the result do not
    /// depend on the to argument.
    /// </summary>
    public static void AppRequest(
        string message,
        IEnumerable<string>? to = null,
        IEnumerable<object>? filters = null,
        IEnumerable<string>? excludeIds = null,
        int? maxRecipients = null,
        string data = "",
        string title = "",
        FacebookDelegate<IAppRequestResult>? callback = null) =>
        Sdk.AppRequest(message, callback);

    /// <summary>Calls that only exist on phones.</summary>
    public static class Mobile
    {
        public static void SetDataProcessingOptions(IEnumerable<string> options)
        {
            ArgumentNullException.ThrowIfNull(options);
            Sdk.SetDataProcessingOptions(options);
        }

        public static void SetAutoLogAppEventsEnabled(bool autoLogAppEventsEnabled) => Sdk.SetAutoLogAppEventsEnabled(autoLogAppEventsEnabled);

        public static void SetAdvertiserTrackingEnabled(bool advertiserTrackingEnabled) => Sdk.SetAdvertiserTrackingEnabled(advertiserTrackingEnabled);
    }

    /// <summary>
    /// Not cached, so a device installed or removed later takes effect on the next call.
    /// </summary>
    private static SocialSdk Sdk =>
        VendorSdks.Current.Social ?? throw VendorSdks.NotInstalled("social SDK");
}
