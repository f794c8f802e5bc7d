using Engine.Android;
using Engine.App;
using Vantrel.Assets;
using Vantrel.Serialization;

namespace Vantrel.CrossPromo;

/// <summary>What the web-view units hand the Android web views, and how they read the views' event data.</summary>
internal static class WebViewPage
{
    public const string AssetPathKey = "$asset_path_0$";
    public const string PauseVideoCall = "document.getElementById('main_video').pause();";
    public const string PlatformNameKey = "$platform_name$";
    public const string DisposedAdMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";
    public const string SetListenerMethod = "SetAdEventListener";

    private static readonly System.Text.Json.JsonSerializerOptions EventFormat = new() { IncludeFields = true };

    /// <summary>The file's address as a URI, characters a URI cannot carry (spaces, "#", "%") escaped.</summary>
    public static string FileUri(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;

    /// <summary>The downloaded file of the asset; a file not downloaded yet has no path.</summary>
    public static string? LocalPath(Asset? asset) => string.IsNullOrEmpty(asset?.LocalUri) ? null : asset.LocalUri;

    public static string PlatformName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "googlePlay",
        RuntimePlatform.IPhonePlayer => "ios",
        _ => "not-supported",
    };

    /// <summary>The replacement pairs of a full-screen page: its creative (when it has one), the pause call, the platform.</summary>
    public static string FullscreenContent(string? localContentAssetUrl, RuntimePlatform platform)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (localContentAssetUrl is not null)
            map[AssetPathKey] = FileUri(localContentAssetUrl);
        map[PauseVideoCall] = "\n";
        map[PlatformNameKey] = PlatformName(platform);
        return Json.SerializeToString(map);
    }

    public static string BannerContent(string? localContentAssetUrl)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (localContentAssetUrl is not null)
            map[AssetPathKey] = FileUri(localContentAssetUrl);
        return Json.SerializeToString(map);
    }

    /// <summary>
    /// Whether the page is a downloaded file of the asset cache: the web views load what they are given, so a path
    /// from anywhere else (a damaged record, a path climbing out with "..") never reaches them.
    /// </summary>
    public static bool IsInAssetCache(string? path)
    {
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(Application.PersistentDataPath))
            return false;
        try
        {
            var cache = Path.GetFullPath(Path.Combine(Application.PersistentDataPath, AssetsUtility.TemporaryDirectory)) + Path.DirectorySeparatorChar;
            return Path.IsPathRooted(path) && Path.GetFullPath(path).StartsWith(cache, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>Refuses a page outside the asset cache with a warning; true when it may be shown.</summary>
    public static bool CheckPage(string unit, string identifier, string? path)
    {
        if (IsInAssetCache(path))
            return true;
        Log.WarningFormat("[CP] Refused to show {0} {1}: its page {2} is not a file of the asset cache.", unit, identifier, path ?? "(null)");
        return false;
    }

    /// <summary>"true" in any letter case, white space around it ignored; anything else is false.</summary>
    public static bool ParseFlag(string? data) => bool.TryParse(data, out var flag) && flag;

    /// <summary>The event's data record, or none (with a warning) when it is not such a JSON object.</summary>
    public static T? ReadEvent<T>(string eventId, string? data)
        where T : class
    {
        try
        {
            if (!string.IsNullOrEmpty(data) && System.Text.Json.JsonSerializer.Deserialize<T>(data, EventFormat) is { } read)
                return read;
        }
        catch (System.Text.Json.JsonException)
        {
        }

        Log.WarningFormat("[CP] Dropped the '{0}' event: its data is not readable: {1}", eventId, data ?? "(null)");
        return null;
    }

    public static void CallStatic(string className, string method, params object?[] args)
    {
        using var androidClass = new AndroidJavaClass(className);
        androidClass.CallStatic(method, args);
    }
}
