/*
 * Drives single services by hand, outside the full start-up: one through its base interface, the
 * other through its type initializer. The configuration switches automatic start off, so the tests
 * decide when each service is created, started and stopped. Results come back through events and
 * callbacks collected in one list, where order matters, and through the log that SdkHost captures.
 */
using Vantrel.Initialization;
using Vantrel.Tests.Support;
using Vantrel.TestServices;

namespace Vantrel.Tests.Services;

public class ServiceBaseTests
{
    private const string Manual = "{\"servicesFacade\":{\"initializeCoreAutomatically\":\"false\"}}";

    [Fact]
    public void AnAsynchronousServiceWarnsOnARepeatAndReportsAStopEvenWhenItNeverStarted()
    {
        using var sdk = new SdkHost(Manual);
        var service = new DeferredAsyncService();
        ICoreServiceBase entry = service;
        var events = new List<string>();
        service.InitializationSucceeded += () => events.Add("succeeded");
        service.Deinitialized += () => events.Add("deinitialized");

        entry.Deinitialize();
        entry.Initialize();
        entry.Initialize();

        // The stop asked for before any start still raises its event, so "deinitialized" comes
        // first; the second Initialize adds a warning but no second "succeeded".
        Assert.Equal(["deinitialized", "succeeded"], events);
        Assert.True(service.IsInitialized);
        Assert.True(sdk.LogsContain("Cannot deinitialize service of type 'Vantrel.TestServices.DeferredAsyncService'. It is not initialized."));
        Assert.True(sdk.LogsContain("Cannot initialize service of type 'Vantrel.TestServices.DeferredAsyncService'. It's already initialized."));
    }

    [Fact]
    public void AnInitializerWhoseServiceRunsAnswersAtOnceWithoutStartingItAgain()
    {
        using var sdk = new SdkHost(Manual);
        var initializer = new TypeCoreServiceInitializer<ICoreService>(typeof(ApplicationMetadataService));
        initializer.CreateServiceInstance();
        var outcomes = new List<bool>();

        initializer.InitializeService(outcomes.Add);
        initializer.InitializeService(outcomes.Add);
        initializer.DeinitializeService(() => outcomes.Add(false));
        ((ICoreServiceBase)initializer.ServiceInstance!).Deinitialize();

        // The second true comes from the instance already running, as the single start line in the
        // log confirms; false is added by the deinitialize callback. The direct Deinitialize then
        // finds a stopped service and logs the warning.
        Assert.Equal([true, true, false], outcomes);
        Assert.Equal(typeof(IApplicationMetadataService), initializer.ServiceIdentifyingType);
        Assert.Equal(1, sdk.Logs.Messages.Count(m => m == "Will initialize service synchronously: IApplicationMetadataService"));
        Assert.True(sdk.LogsContain("Cannot deinitialize service of type 'Vantrel.ApplicationMetadataService'. It is not initialized."));
    }
}
