/*
 * Starts the business logic service inside a running AdsHost and checks its state after start-up:
 * initialised, holding default configuration values, subscribed to the ad service's impressions
 * and with no purchase recorded.
 */
using System.Text.Json;
using Vantrel.Advertisements.Tests.Support;
using Vantrel.BusinessLogic;
using Vantrel.BusinessLogic.Configuration;

namespace Vantrel.Advertisements.Tests.BusinessLogic;

/// <summary>The business logic in the SDK's own start-up with the built-in configuration.</summary>
public sealed class BusinessLogicStartUpTests : IDisposable
{
    /// <summary>
    /// System.Text.Json skips fields by default. Without this option a field that differs between
    /// the two nodes would be missing from both texts and go unnoticed.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    private readonly AdsHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_service_starts_with_the_built_in_node_which_holds_the_defaults_and_binds_to_the_running_ad_framework()
    {
        host.Enter();
        var service = Core.GetService<IBusinessLogicService>();

        var running = Assert.IsType<BusinessLogicService>(service);
        Assert.True(running.IsInitialized);
        Assert.Equal(JsonSerializer.Serialize(new BusinessLogicConfigNode(), Fields), JsonSerializer.Serialize(running.ConfigNode, Fields));
        // Searches the event's handler list for the tracking object itself, which proves the
        // subscription without raising an impression.
        Assert.Contains(host.Service.AdImpression!.GetInvocationList(), handler => handler.Target == running.AdImpressionTracking);
        Assert.False(running.PurchaseStatus!.WasPurchaseMade);
    }
}
