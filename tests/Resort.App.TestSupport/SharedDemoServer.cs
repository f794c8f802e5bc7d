using Vantrel.CrossPromo.Tests.Support;

namespace Resort.App.Tests.Support;

/// <summary>
/// One cross-promotion demo server for the whole test run. The game starts the cross-promotion service, and the ad
/// units' pattern selectors wait for its selector data: without a server that answers they would wait out their time-out.
/// </summary>
public static class SharedDemoServer
{
    private static readonly Lazy<DemoServerProcess> Server = new(() => new DemoServerProcess());

    public static Uri Url => new(Server.Value.Url);
}
