/*
 * Holds the start-up settings under the "servicesFacade" key, including the implementation names
 * for the facade slots.
 */
namespace Vantrel.Initialization;

/// <summary>How the SDK starts: automatically or not, which remote-config handler, which slot implementations.</summary>
public class ServicesFacadeConfigNode : ConfigNode
{
    public const string ConfigKey = "servicesFacade";
    public const string DefaultFileName = "Services Facade Config Node";
    /// <summary>
    /// Joins ConfigKey and the servicesConfig field name. Contract keys extend this path, as in
    /// "servicesFacade/servicesConfig/loggerConfiguratorServiceType", so renaming either part means
    /// changing those keys too.
    /// </summary>
    public const string CoreServicesConfigPath = "servicesFacade/servicesConfig";

    public bool initializeCoreAutomatically = true;
    public string remoteConfigHandlerTypeName = typeof(PluginsRemoteConfigHandler).FullName!;
    public bool loadRemoteConfigOnInitializationInEditor = true;
    public bool waitForRemoteConfig;
    public ServicesConfig servicesConfig = new();
    public List<string> ignoredInitializationFailureTypes = [];

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;
}
