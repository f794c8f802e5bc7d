/*
 * Checks that the engine host can be reached under several names: as the dependency a service
 * declares, as a contract asked of Core, and as a class name in the configuration. Each route must
 * lead to the one EngineHostService, started before the services that depend on it.
 */
using Vantrel.Tests.Support;
using Vantrel.TestServices;

namespace Vantrel.Tests.Startup;

public class FormerHostNameTests
{
    [Theory]
    [InlineData(nameof(FormerHostClassBoundSlotService))]
    [InlineData(nameof(FormerHostContractBoundSlotService))]
    [InlineData(nameof(FrameHostBoundSlotService))]
    public void ADependencyOnAnObsoleteHostContractIsMetByTheHostWhichStartsFirst(string service)
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"servicesConfig\":{\"testSlotServiceType\":\"Vantrel.TestServices." + service + "\"}}}");

        Core.Load();

        Assert.True(Core.IsInitialized);
        // The log entry shows that the host was up when the service started; the index comparison
        // below confirms the same order in Core's list.
        Assert.Contains("start " + service + " after the host", StartLog.Started);
        var order = Core.Initializers.Select(i => i.ServiceType!.Name).ToList();
        Assert.True(order.IndexOf(nameof(EngineHostService)) < order.IndexOf(service));
    }

    [Fact]
    public void TheHostsOtherNameFindsTheSameRunningHostWithItsFocusAndQuitEvents()
    {
        using var sdk = new SdkHost();
        var raised = new List<string>();

#pragma warning disable VANTREL0001 // The name the later modules use.
        var frameHost = Core.GetService<IFrameHostService>();
#pragma warning restore VANTREL0001
        Assert.NotNull(frameHost);
        Assert.Same(Core.GetService<IEngineHostService>(), frameHost);
        Assert.True(frameHost.IsInitialized);
        frameHost.ApplicationFocus += focused => raised.Add("focus " + focused);
        frameHost.ApplicationQuit += () => raised.Add("quit");
        // Driving the engine loop makes the host raise its events; .NET formats the boolean as
        // "False", hence "focus False".
        Engine.EngineLoop.SetApplicationFocused(false);
        Engine.EngineLoop.Shutdown();

        Assert.Equal(["focus False", "quit"], raised);
    }

    [Theory]
    [InlineData("Vantrel.EngineHostModule")]
    [InlineData("Vantrel.EngineHostService")]
    public void TheHostConfiguredByItsFormerClassNameIsStillTheHost(string configured)
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"servicesConfig\":{\"engineHostServiceType\":\"" + configured + "\"}}}");

        Core.Load();

        Assert.True(Core.IsInitialized);
        Assert.IsType<EngineHostService>(Core.EngineHost);
        // A configured type that does not fit its slot's contract is reported with this text, so
        // its absence shows that the name was accepted.
        Assert.False(sdk.LogsContain("Invalid 'Services Facade Config'."));
    }
}
