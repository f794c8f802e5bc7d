using Vantrel.Tests.Support;
using Vantrel.TestServices;

namespace Vantrel.Tests.Startup;

public class FormerHostNameTests
{
    [Theory]
    [InlineData(nameof(FormerHostClassBoundSlotService))]
    [InlineData(nameof(FormerHostContractBoundSlotService))]
    public void ADependencyOnAnObsoleteHostContractIsMetByTheHostWhichStartsFirst(string service)
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"servicesConfig\":{\"testSlotServiceType\":\"Vantrel.TestServices." + service + "\"}}}");

        Core.Load();

        Assert.True(Core.IsInitialized);
        Assert.Contains("start " + service + " after the host", StartLog.Started);
        var order = Core.Initializers.Select(i => i.ServiceType!.Name).ToList();
        Assert.True(order.IndexOf(nameof(EngineHostService)) < order.IndexOf(service));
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
        Assert.False(sdk.LogsContain("Invalid 'Services Facade Config'."));
    }
}
