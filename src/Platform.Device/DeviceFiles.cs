/*
 * Gives the bare file names that DeviceCore.PathOf joins to the data directory, for settings,
 * install identifiers and recorded calls. Changing a name makes the device look past the file
 * already stored under the old one.
 */
namespace Platform.Device;

/// <summary>The files the device keeps in the data directory.</summary>
public static class DeviceFiles
{
    /// <summary>
    /// Written out with the defaults when DeviceCore finds none.
    /// </summary>
    public const string Profile = "device.json";
    public const string Install = "device-install.json";
    public const string RemoteConfigValues = "remote-config.json";
    public const string RemoteConfigCache = "remote-config-cache.json";
    public const string ConsentChoices = "consent-choices.json";
    public const string Analytics = "analytics.jsonl";
    public const string CrashReports = "crash-reports.jsonl";
    public const string Attribution = "attribution.jsonl";
    public const string Social = "social.jsonl";
    public const string OpenedLinks = "opened-links.jsonl";
    public const string MediationNetwork = "mediation.json";
    public const string Mediation = "mediation.jsonl";
}
