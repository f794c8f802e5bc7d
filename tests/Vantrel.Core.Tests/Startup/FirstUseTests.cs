using Vantrel.Tests.Support;

namespace Vantrel.Tests.Startup;

public class FirstUseTests
{
    [Fact]
    public void TheFirstReadOfASlotLoadsTheSdkAndSeesTheLoadedValue()
    {
        using var sdk = new SdkHost();

        Assert.NotNull(Core.Config);
    }

    [Fact]
    public void TheFirstReadOfAServiceSlotSeesTheStartedService()
    {
        using var sdk = new SdkHost();

        Assert.NotNull(Core.EngineHost);
    }
}
