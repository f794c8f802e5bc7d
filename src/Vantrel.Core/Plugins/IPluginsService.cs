namespace Vantrel.Plugins;

/// <summary>Contract of the plugins slot. No implementation ships with this build, so the slot stays empty.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/pluginsServiceType", "Vantrel.TestPlugins.TestPluginsService")]
public interface IPluginsService : ICoreService
{
    event Action Initialized;

    IConfig? Config { get; }

    ITracking? Tracking { get; }
}
