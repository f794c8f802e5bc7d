/*
 * Checks how a config handler, chosen by type name in the JSON, patches the loaded configuration
 * with values from a plugins service. Each test builds an SdkHost from such a JSON patch, loads
 * Core and reads ActivityConfig back. The service double keeps its remote values and tracked
 * events in static collections, so a test fills them before Core.Load.
 */
using Vantrel.Tests.Support;
using Vantrel.TestServices;

namespace Vantrel.Tests.Startup;

public class RemoteConfigHandlerTests
{
    private const string PluginsHandler = "\"remoteConfigHandlerTypeName\":\"Vantrel.Initialization.PluginsRemoteConfigHandler\"";
    private const string PluginsConfig = "{\"servicesFacade\":{" + PluginsHandler + ",\"servicesConfig\":{\"pluginsServiceType\":\"Vantrel.TestServices.TestPluginsService\"}}}";

    [Fact]
    public void ThePluginsHandlerAppliesTheRemotePatchOnceTheSdkRunsAndAgainOnEachDownload()
    {
        using var sdk = new SdkHost(PluginsConfig);
        // Static collections outlive the host, so entries from another test would change the patch
        // and the event list asserted below.
        TestPluginsService.RemoteValues.Clear();
        TestPluginsService.TrackedEvents.Clear();
        TestPluginsService.RemoteValues["CORE_CONFIG_DIFF"] = "{\"activityConfig\":{\"activityStateKey\":\"remote\"}}";

        Core.Load();
        var node = Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!;
        Assert.Equal("remote", node.activityStateKey);

        ((TestPluginsService)Core.Plugins!).Download("CORE_CONFIG_DIFF", "");
        // An empty download leaves the earlier patch in force.
        Assert.Equal("remote", node.activityStateKey);
        ((TestPluginsService)Core.Plugins!).Download("CORE_CONFIG_DIFF", "{\"activityConfig\":{\"activityStateKey\":\"newer\"}}");
        // The node fetched before the downloads shows the new value, so the patch changes that
        // object in place.
        Assert.Equal("newer", node.activityStateKey);
        Assert.Equal(["core_config_hash_mismatch"], TestPluginsService.TrackedEvents);
    }

    [Fact]
    public void WithoutAPluginsServiceTheHandlerRunsThroughStartAndStopSilently()
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{" + PluginsHandler + "}}");
        Core.Load();
        // Taken before Deinitialize, which sets the property back to null.
        var handler = Core.RemoteConfigHandler;

        Core.Deinitialize();

        Assert.IsType<Initialization.PluginsRemoteConfigHandler>(handler);
        Assert.Null(Core.RemoteConfigHandler);
        Assert.Equal("activity", ConfigTools.LoadConfig().GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
        Assert.DoesNotContain(sdk.Logs.Entries, e => e.Type is Engine.Logging.LogType.Error or Engine.Logging.LogType.Warning);
    }
}
