namespace Vantrel.CrossPromo;

/// <summary>The tracking processor on Android: adds the advertising identifier and the OS version macros.</summary>
public class TrackingEventsAndroid : TrackingEvents
{
    private const string AdvertisingIdKey = "{GAID}";

    private const string AndroidOsMarker = "AndroidOS";

    public TrackingEventsAndroid(AdData adData)
        : base(adData)
    {
    }

    internal TrackingEventsAndroid(AdData adData, TrackingMacroSource macroSource)
        : base(adData, macroSource)
    {
    }

    /// <summary>The text before its first "/" (unless it starts with one), every "AndroidOS" removed; nothing trimmed.</summary>
    public static string SanitizeOS(string osName)
    {
        ArgumentNullException.ThrowIfNull(osName);
        var slash = osName.IndexOf('/', StringComparison.Ordinal);
        var cut = slash > 0 ? osName[..slash] : osName;
        return cut.Replace(AndroidOsMarker, "", StringComparison.Ordinal);
    }

    protected override List<KeyValuePair<string, string?>> BuildReplaceMap()
    {
        var map = base.BuildReplaceMap();
        map.Add(new(AdvertisingIdKey, MacroSource.AdvertisingId()));
        map.Add(new(OsVersionKey, MacroSource.OperatingSystem() is { } os ? SanitizeOS(os) : null));
        return map;
    }
}
