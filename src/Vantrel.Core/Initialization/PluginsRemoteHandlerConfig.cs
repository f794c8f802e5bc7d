/*
 * Holds the name of the remote parameter from which PluginsRemoteConfigHandler reads the
 * configuration patch text.
 */
namespace Vantrel.Initialization;

public class PluginsRemoteHandlerConfig : ConfigNode
{
    public const string ConfigKey = "PluginsRemoteHandlerConfig";
    public const string DefaultFileName = "Plugins Remote Handler Config Node";

    public string coreDiffKey = "CORE_CONFIG_DIFF";

    public override string Key => ConfigKey;
}
